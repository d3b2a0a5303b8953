using static Stillshot.Game.Tests.FocusWalk;

namespace Stillshot.Game.Tests;

/// <summary>
/// Every control on a match's screens (its tutorial, the pause menu and what opens from it, the death card, the rating
/// prompt) pressed from its focus alone, with the keys and with a fed gamepad (see <see cref="FocusWalk"/>).
/// </summary>
public sealed class MatchFocusPressTests
{
    [Theory]
    [MemberData(nameof(ScreensOfAMatch), MemberType = typeof(FocusWalk))]
    public void Every_control_on_the_screen_is_pressed_from_its_focus(string device, string screen, string path)
        => PressEveryControl(device, screen, path);
}
