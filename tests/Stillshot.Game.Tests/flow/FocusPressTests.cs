using static Stillshot.Game.Tests.FocusWalk;

namespace Stillshot.Game.Tests;

/// <summary>
/// Every control on the main menu's screens pressed from its focus alone, with the keys and with a fed gamepad (see
/// <see cref="FocusWalk"/>).
/// </summary>
public sealed class FocusPressTests
{
    [Theory]
    [MemberData(nameof(ScreensOfTheMenu), MemberType = typeof(FocusWalk))]
    public void Every_control_on_the_screen_is_pressed_from_its_focus(string device, string screen, string path)
        => PressEveryControl(device, screen, path);
}
