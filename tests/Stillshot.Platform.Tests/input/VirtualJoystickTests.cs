/*
 * Covers the on-screen stick by itself and then its part in the input state. A stick takes a
 * touch-down, then drags, then a lift, and turns the displacement from the touch-down point into
 * an axis value. The input state adds registered sticks to the device value under the same axis
 * name, and keeps on-screen buttons apart from keys that share a name.
 */
using System.Numerics;

namespace Stillshot.Platform.Tests;

public class VirtualJoystickTests
{
    [Theory]
    // drag to (x, y) from a touch-down at the origin, radius 50, multiplier 2 -> axis, edge
    [InlineData(0f, 0f, 0f, 0f, false)]
    [InlineData(25f, 0f, 1f, 0f, false)]
    [InlineData(0f, -50f, 0f, -2f, false)] // exactly at the radius is not beyond it
    [InlineData(30f, 40f, 1.2f, 1.6f, false)]
    [InlineData(0f, 50.5f, 0f, 2f, true)]
    [InlineData(300f, 400f, 1.2f, 1.6f, true)] // clamped to the radius along the drag
    [InlineData(-100f, 0f, -2f, 0f, true)]
    public void Axis_is_the_clamped_displacement_over_the_radius_times_the_multiplier(float x, float y, float ax, float ay, bool edge)
    {
        var stick = new VirtualJoystick("H", "V", movementRadius: 50) { ValueMultiplier = 2 };
        // Touching down away from zero shows that the axis comes from the displacement and not
        // from the raw position.
        stick.TouchDown(new Vector2(100, 100));

        stick.Drag(new Vector2(100 + x, 100 + y));

        Assert.True(stick.IsHeld);
        // The drag (30, 40) is exactly 50 long and so not at the edge. The drag (300, 400) is 500
        // long, is cut back to (30, 40), and then gives 30 / 50 x 2 = 1.2 and 40 / 50 x 2 = 1.6.
        Assert.Equal(edge, stick.IsPushedToEdge);
        Assert.Equal(ax, stick.Axis.X, 4);
        Assert.Equal(ay, stick.Axis.Y, 4);
    }

    [Fact]
    public void Edge_flag_is_re_evaluated_on_every_drag_and_lift_clears_everything()
    {
        var stick = new VirtualJoystick("H", "V", movementRadius: 50);
        Assert.False(stick.IsHeld);
        stick.TouchDown(Vector2.Zero);
        Assert.True(stick.IsHeld);
        Assert.False(stick.IsPushedToEdge);

        stick.Drag(new Vector2(80, 0));
        Assert.True(stick.IsPushedToEdge);
        stick.Drag(new Vector2(20, 0));
        Assert.False(stick.IsPushedToEdge);
        stick.Drag(new Vector2(0, 90));
        // The lift comes while the stick is pushed to the edge, so the flag and the axis both have
        // something to clear.
        stick.Lift();

        Assert.False(stick.IsHeld);
        Assert.False(stick.IsPushedToEdge);
        Assert.Equal(Vector2.Zero, stick.Axis);
        stick.Drag(new Vector2(90, 0)); // a drag after the lift is ignored
        Assert.Equal(Vector2.Zero, stick.Axis);
    }

    [Fact]
    public void Named_axes_sum_the_device_value_and_every_stick_feeding_them_and_unknown_names_read_zero()
    {
        var input = new InputState();
        var stick = new VirtualJoystick("Horizontal", "Vertical", 10);
        input.AddStick(stick);
        stick.TouchDown(Vector2.Zero);
        // This drag is about 9.4 long, inside the radius of 10, so no clamping blurs the sums: the
        // axes are 0.5 and -0.8.
        stick.Drag(new Vector2(5, -8));
        input.SetAxis("Horizontal", 0.25f);

        Assert.Equal(0.75f, input.GetAxis("Horizontal"), 4);
        // The on-screen reading leaves out the device's 0.25.
        Assert.Equal(0.5f, input.GetOnScreenAxis("Horizontal"), 4);
        Assert.Equal(-0.8f, input.GetAxis("Vertical"), 4);
        Assert.Equal(0f, input.GetAxis("Horizontal2"));
        // Removing the stick while it is still held must take its share away at once, leaving the
        // device value.
        input.RemoveStick(stick);
        Assert.Equal(0.25f, input.GetAxis("Horizontal"), 4);
    }

    [Fact]
    public void A_key_and_an_on_screen_button_on_the_same_name_do_not_cancel_each_other()
    {
        var input = new InputState();
        input.SetOnScreenButton("SwitchWeapon", true);
        Assert.True(input.GetButtonDown("SwitchWeapon"));
        input.SetButton("SwitchWeapon", false); // the keyboard reports "not held" every frame
        Assert.True(input.GetButton("SwitchWeapon"));
        input.SetOnScreenButton("SwitchWeapon", false);
        // The name is released only when neither source holds it; the key already reported "not
        // held" above.
        Assert.False(input.GetButton("SwitchWeapon"));
        Assert.True(input.GetButtonUp("SwitchWeapon"));
    }
}
