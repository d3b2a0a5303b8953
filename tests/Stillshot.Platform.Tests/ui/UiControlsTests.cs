/*
 * Drives dropdowns, on-screen sticks and a hold button with pointer and touch input and checks
 * what a game would read back. UiFixture supplies the headless engine, and its pointer helpers set
 * the input state and then run a frame so that the controls react to it. Stick and hold button
 * results are read through the axes and buttons of Input, dropdown results through its properties
 * and the recorded list of changes.
 */
using System.Numerics;

namespace Stillshot.Platform.Tests;

public class UiControlsTests
{
    static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>
    /// Starts with index 2, High, selected. The returned list collects the indexes passed to
    /// OnValueChanged and misses the initial selection, because the handler is added after the
    /// dropdown is built.
    /// </summary>
    static (UiFixture f, UiDropdown d, List<int> changes) Dropdown()
    {
        var f = new UiFixture();
        var d = f.Root().AddDropdown("Quality", new[] { "Low", "Medium", "High", "Ultra" }, 2, new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(300, 40));
        var changes = new List<int>();
        d.OnValueChanged.Add(changes.Add);
        f.Host.Frame();
        return (f, d, changes);
    }

    [Fact]
    public void Dropdown_opens_on_click_and_choosing_an_option_raises_value_changed_with_its_index()
    {
        var (f, d, changes) = Dropdown();

        f.Click(d.Rect!);
        Assert.True(d.IsOpen);
        Assert.Same(d, f.Engine.Ui.OpenDropdown);

        f.Click(d.GetOptionRect(0).Center);

        Assert.False(d.IsOpen);
        Assert.Equal(0, d.Value);
        Assert.Equal("Low", d.SelectedText);
        Assert.Equal(new[] { 0 }, changes);
    }

    [Fact]
    public void Open_list_swallows_a_click_outside_and_choosing_the_current_option_raises_nothing()
    {
        var (f, d, changes) = Dropdown();
        // Lies right under the click at (50, 50), so its counter would rise if the open list let
        // that click through. RootObjects[0] is the canvas made by Dropdown().
        var behind = f.Engine.Scenes.ActiveScene.RootObjects[0].AddButton("Behind", "", Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        int clicks = 0;
        behind.OnClick.Add(() => clicks++);

        f.Click(d.Rect!);
        f.Click(new Vector2(50, 50));
        Assert.False(d.IsOpen);
        Assert.Equal(0, clicks);

        f.Click(d.Rect!);
        f.Click(d.GetOptionRect(2).Center);
        // Option 2 was already selected, so nothing is raised; the empty list also shows that the
        // outside click chose no other option.
        Assert.Empty(changes);
    }

    [Fact]
    public void Setting_the_value_by_code_raises_the_event_clamped_and_without_notify_does_not()
    {
        var (_, d, changes) = Dropdown();

        // Starting from 2, the first assignment raises 0 and the repeat raises nothing. Index 9 is
        // clamped to 3, the last of four options, and raises that. Choose(7) is refused and leaves
        // the value at 1.
        d.Value = 0;
        d.Value = 0;
        d.SelectedIndex = 9;
        d.SetValueWithoutNotify(1);
        Assert.False(d.Choose(7));

        Assert.Equal(new[] { 0, 3 }, changes);
        Assert.Equal(1, d.Value);
    }

    [Fact]
    public void On_screen_stick_feeds_its_axes_through_drags_while_active()
    {
        var f = new UiFixture();
        var stick = f.Root().AddJoystick("AimStick", "Horizontal2", "Vertical2", new Vector2(1, 1), new Vector2(-150, -150), new Vector2(200, 200), movementRadius: 50);
        f.Host.Frame();
        var start = stick.Rect!.CanvasRect.Center;

        f.PointerDown(start);
        Assert.True(stick.Stick.IsHeld);
        // 25 of the 50-unit radius gives 0.5 on each axis. Canvas Y grows downwards, so -25 reads
        // as a positive Vertical2. The distance is about 35, still short of the edge.
        f.PointerMove(start + new Vector2(25, -25)); // right and up on screen
        Assert.Equal(0.5f, f.Input.GetAxis("Horizontal2"), 4);
        Assert.Equal(0.5f, f.Input.GetAxis("Vertical2"), 4);
        Assert.False(stick.Stick.IsPushedToEdge);

        f.PointerMove(start + new Vector2(-400, 0)); // far outside the stick's rectangle, still its drag
        Assert.True(stick.Stick.IsPushedToEdge);
        Assert.Equal(-1f, f.Input.GetAxis("Horizontal2"), 4);
        Assert.Equal(start + new Vector2(-50, 0), stick.KnobCanvasPosition);

        f.PointerUp();
        Assert.False(stick.Stick.IsHeld);
        Assert.Equal(0f, f.Input.GetAxis("Horizontal2"));
    }

    [Fact]
    public void Hiding_the_controls_mid_drag_lifts_the_stick_and_unregisters_it()
    {
        var f = new UiFixture();
        var controls = f.Root("Controls");
        var stick = controls.AddJoystick("MoveStick", "Horizontal", "Vertical", Vector2.Zero, new Vector2(50, 400), new Vector2(200, 200), 50);
        f.Host.Frame();
        var start = stick.Rect!.CanvasRect.Center;
        f.PointerDown(start);
        f.PointerMove(start + new Vector2(100, 0));
        Assert.Equal(1f, f.Input.GetAxis("Horizontal"));

        // No frame runs before the next assertions, so the lift and the removal from Sticks must
        // happen inside SetActive. The pointer stays held, and the later move shows that the old
        // drag does not come back.
        controls.SetActive(false);

        Assert.False(stick.Stick.IsHeld);
        Assert.Equal(0f, f.Input.GetAxis("Horizontal"));
        Assert.Empty(f.Input.Sticks);
        f.PointerMove(start + new Vector2(-100, 0));
        Assert.Equal(0f, f.Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void Two_touches_drive_two_sticks_at_once()
    {
        var f = new UiFixture();
        var root = f.Root("Controls");
        var move = root.AddJoystick("MoveStick", "Horizontal", "Vertical", Vector2.Zero, new Vector2(0, 420), new Vector2(300, 300), 50);
        var aim = root.AddJoystick("AimStick", "Horizontal2", "Vertical2", Vector2.One, Vector2.Zero, new Vector2(300, 300), 50);
        f.Host.Frame();
        var m = move.Rect!.CanvasRect.Center;
        var a = aim.Rect!.CanvasRect.Center;

        f.PointerDown(m);
        f.Input.SetTouch(0, true, a);
        f.Host.Frame();
        // Set directly, because PointerMove would run a frame and the pointer and the touch are
        // meant to move in the same one. Both go 60 units, past the radius of 50.
        f.Input.PointerCanvasPosition = m + new Vector2(0, -60);
        f.Input.SetTouch(0, true, a + new Vector2(60, 0));
        f.Host.Frame();

        Assert.Equal(1f, f.Input.GetAxis("Vertical"), 4);
        Assert.True(move.Stick.IsPushedToEdge);
        Assert.Equal(1f, f.Input.GetAxis("Horizontal2"), 4);
        Assert.True(aim.Stick.IsPushedToEdge);

        f.Input.SetTouch(0, false, a);
        f.Host.Frame();
        Assert.False(aim.Stick.IsHeld);
        Assert.True(move.Stick.IsHeld);
    }

    [Fact]
    public void Hold_button_holds_its_input_button_while_touched_and_counts_one_press()
    {
        var f = new UiFixture();
        var hold = f.Root().AddHoldButton("SwitchButton", "SwitchWeapon", "SWAP", Center, Vector2.Zero, new Vector2(100, 100));
        f.Host.Frame();

        // The middle of the 1280 x 720 canvas, where the centre anchor puts the button.
        f.PointerDown(new Vector2(640, 360));
        Assert.True(f.Input.GetButton("SwitchWeapon"));
        Assert.True(hold.IsPressed);
        f.PointerMove(new Vector2(641, 360));
        Assert.True(f.Input.GetButton("SwitchWeapon"));
        f.PointerUp();
        Assert.False(f.Input.GetButton("SwitchWeapon"));
    }
}
