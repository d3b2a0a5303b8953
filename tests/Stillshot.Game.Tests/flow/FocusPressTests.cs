using Stillshot.Platform;
using static Stillshot.Game.Tests.FocusWalk;

namespace Stillshot.Game.Tests;

/// <summary>
/// Every control on every screen pressed from its focus alone, with the keys and with a fed gamepad (see
/// <see cref="FocusWalk"/>).
/// </summary>
public sealed class FocusPressTests
{
    [Theory]
    [MemberData(nameof(Screens), MemberType = typeof(FocusWalk))]
    public void Every_control_on_the_screen_is_pressed_from_its_focus(string device, string screen, string path)
    {
        List<string> names;
        using (var run = Open(device, path, out _)) names = ControlsOn(run, screen).ConvertAll(c => c.SceneObject.Name);
        foreach (var name in names)
        {
            using var run = Open(device, path, out var hands);
            var control = ControlsOn(run, screen).Find(c => c.SceneObject.Name == name)!;
            hands.Goto(name);
            switch (control)
            {
                case UiButton b:
                    int clicks = 0;
                    b.OnClick.Add(() => clicks++);
                    hands.Nav(UiNavigation.Submit);
                    Assert.True(clicks == 1, $"{device}: Submit on {name} ({screen}) clicked {clicks} times");
                    break;
                case UiSlider s:
                    float was = s.Value;
                    hands.Nav(was > 0.5f ? UiNavigation.Left : UiNavigation.Right);
                    Assert.NotEqual(was, s.Value);
                    break;
                case UiDropdown d:
                    hands.Nav(UiNavigation.Submit);
                    Assert.True(d.IsOpen, $"{device}: Submit did not open {name}");
                    break;
                default:
                    Assert.Fail($"{name} is a {control.GetType().Name}, which focus does not press");
                    break;
            }
        }
    }
}
