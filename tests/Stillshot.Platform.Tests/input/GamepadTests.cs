/*
 * Feeds hand-made gamepad states through a reader and a device frame into an input state, then
 * checks what the named axes and buttons report. Most tests go through Feed, which reads one
 * state, adds it to a new frame and writes that frame into a new input state. The reader is the
 * part that remembers between readings: whether a pad is connected and which way the stick is
 * steering. Tests that depend on that memory therefore keep one reader and give it several states
 * in order.
 */
using System.Numerics;

namespace Stillshot.Platform.Tests;

/// <summary>Recorded gamepad readings (no device is attached here) through the reader and the device frame to the named inputs.</summary>
public class GamepadTests
{
    static readonly DeviceInputNames Names = new("Horizontal", "Vertical", "Horizontal2", "Vertical2",
        "PrimaryWeapon", "SwitchWeapon", "Reload", "Cancel", "Menu");

    /// <summary>
    /// The pad is connected here, whereas a default GamepadState is not, which is how the
    /// unplugging test takes the pad away.
    /// </summary>
    static GamepadState Pad(Vector2 left = default, Vector2 right = default, float trigger = 0, GamepadButtons buttons = 0)
        => new() { Connected = true, Name = "Test Pad", LeftStick = left, RightStick = right, RightTrigger = trigger, Buttons = buttons };

    /// <summary>
    /// The input state and frame are new on each call, so nothing held earlier can leak into the
    /// result except through the reader passed in.
    /// </summary>
    static InputState Feed(GamepadReader reader, in GamepadState state, bool menu = false)
    {
        var input = new InputState();
        var frame = new DeviceFrame();
        reader.Read(state);
        frame.Add(reader, menu);
        frame.WriteTo(input, Names);
        return input;
    }

    // Device y is down; the named axes have up as +1, as the on-screen sticks give.
    public static TheoryData<Vector2, Vector2, Vector2> Sticks => new()
    {
        { new(0.1f, -0.15f), Vector2.Zero, Vector2.Zero },
        { new(0.19f, 0f), Vector2.Zero, Vector2.Zero },
        { new(1f, 0f), new(1f, 0f), Vector2.Zero },
        { new(0f, -1f), new(0f, 1f), Vector2.Zero },
        { new(0.6f, 0f), new(0.5f, 0f), Vector2.Zero },
        { new(1f, 1f), new(0.7071f, -0.7071f), Vector2.Zero },
        { Vector2.Zero, Vector2.Zero, new(0f, -1f) },
        { new(float.NaN, 0f), Vector2.Zero, Vector2.Zero },
    };

    /// <summary>
    /// The dead zone is 0.2 of the stick's length, with the rest stretched to 0..1: 0.6 gives (0.6
    /// - 0.2) / 0.8 = 0.5. It works on length, so (0.1, -0.15), about 0.18 long, gives nothing, and
    /// (1, 1) is cut to length 1, or 0.7071 on each axis.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sticks))]
    public void Sticks_reach_the_named_axes_with_a_dead_zone_rescaled_to_reach_the_rim(Vector2 left, Vector2 move, Vector2 right)
    {
        var input = Feed(new GamepadReader(NullLog.Instance), Pad(left, right));
        Assert.Equal(move.X, input.GetAxis("Horizontal"), 3);
        Assert.Equal(move.Y, input.GetAxis("Vertical"), 3);
        // The right stick's expected values come from the raw reading itself with y negated, which
        // holds only for rows at rest or at the rim.
        Assert.Equal(-right.Y, input.GetAxis("Vertical2"), 3);
        Assert.Equal(right.X, input.GetAxis("Horizontal2"), 3);
    }

    [Fact]
    public void Inverted_aim_flips_the_right_sticks_up_and_down_only()
    {
        var reader = new GamepadReader(NullLog.Instance);
        var input = new InputState();
        input.Bindings.InvertAim = true;
        var frame = new DeviceFrame();
        reader.Read(Pad(left: new Vector2(0, -1), right: new Vector2(0.5f, -1)));
        frame.Add(reader, menu: false);
        frame.WriteTo(input, Names);
        // The reading (0.5, -1) is longer than 1 and is cut to about (0.447, -0.894), so the
        // inverted axis is near -0.89 where it would otherwise be positive.
        Assert.True(input.GetAxis("Vertical2") < -0.8f);
        Assert.True(input.GetAxis("Horizontal2") > 0.3f);
        Assert.Equal(1f, input.GetAxis("Vertical"), 3);
    }

    /// <summary>
    /// Start has two rows because one press has to raise both Menu and Cancel.
    /// </summary>
    public static TheoryData<GamepadButtons, float, string> Buttons => new()
    {
        { 0, 0.31f, "PrimaryWeapon" },
        { GamepadButtons.X, 0, "Reload" },
        { GamepadButtons.Y, 0, "SwitchWeapon" },
        { GamepadButtons.Start, 0, "Menu" },
        { GamepadButtons.Start, 0, "Cancel" },
        { GamepadButtons.A, 0, UiNavigation.Submit },
        { GamepadButtons.DPadUp, 0, UiNavigation.Up },
        { GamepadButtons.DPadLeft, 0, UiNavigation.Left },
        { GamepadButtons.RightShoulder, 0, UiNavigation.Next },
        { GamepadButtons.LeftShoulder, 0, UiNavigation.Previous },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Buttons_and_the_trigger_reach_their_named_inputs(GamepadButtons held, float trigger, string name)
    {
        var input = Feed(new GamepadReader(NullLog.Instance), Pad(buttons: held, trigger: trigger));
        Assert.True(input.GetButton(name));
        Assert.True(input.GetButtonDown(name));
        // With 0.31 firing and 0.29 not, the trigger threshold is pinned between the two.
        var idle = Feed(new GamepadReader(NullLog.Instance), Pad(trigger: 0.29f));
        Assert.False(idle.GetButton(name));
    }

    [Fact]
    public void In_a_menu_the_left_stick_steers_the_focus_not_the_hero_and_B_backs_out_only_there()
    {
        var reader = new GamepadReader(NullLog.Instance);
        var menu = Feed(reader, Pad(left: new Vector2(0, -0.9f), buttons: GamepadButtons.B), menu: true);
        Assert.Equal(0f, menu.GetAxis("Vertical"));
        Assert.True(menu.GetButton(UiNavigation.Up));
        Assert.True(menu.GetButton("Cancel"));

        // The same reading without the menu flag moves the hero: (0.9 - 0.2) / 0.8 = 0.875.
        var play = Feed(reader, Pad(left: new Vector2(0, -0.9f), buttons: GamepadButtons.B));
        Assert.True(play.GetAxis("Vertical") > 0.8f);
        Assert.False(play.GetButton("Cancel"));
    }

    [Fact]
    public void A_stick_direction_catches_high_and_lets_go_low_so_it_does_not_flicker()
    {
        var reader = new GamepadReader(NullLog.Instance);
        // Order matters: 0.5 is too weak to catch at the start, 0.4 keeps a direction already
        // caught, and after the release at 0.3 a reading of 0.5 is again too weak.
        var readings = new (float x, bool right)[] { (0.5f, false), (0.6f, true), (0.4f, true), (0.3f, false), (0.5f, false) };
        foreach (var (x, right) in readings)
        {
            reader.Read(Pad(left: new Vector2(x, 0)));
            Assert.Equal(right, reader.NavRight);
        }
    }

    [Fact]
    public void Plugging_in_and_out_is_announced_once_each_and_an_unplugged_pad_holds_nothing()
    {
        var log = new MemoryLog();
        var reader = new GamepadReader(log);
        var held = Pad(left: new Vector2(1, 0), trigger: 1, buttons: GamepadButtons.A | GamepadButtons.X);
        for (int i = 0; i < 5; i++) reader.Read(held);
        reader.Read(default);
        reader.Read(default);
        // The line break in the name has to come out as a space, so that one event stays one log
        // line.
        reader.Read(held with { Name = "Other\nPad" });

        lock (log.Lines)
            Assert.Equal(["info: gamepad connected: Test Pad", "info: gamepad disconnected: Test Pad", "info: gamepad connected: Other Pad"], log.Lines);
        var input = Feed(reader, default);
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        Assert.False(input.GetButton("PrimaryWeapon"));
        Assert.False(input.GetButton(UiNavigation.Submit));
    }
}
