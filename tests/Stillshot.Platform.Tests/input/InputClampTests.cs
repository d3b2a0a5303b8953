/*
 * Feeds out-of-range, infinite and NaN values into the input state and checks that what is read
 * back is bounded. Axes stay within -1 to 1, and pointer and touch positions stay on the canvas,
 * or on the whole window once an engine has a screen size of another shape. The last test carries
 * a huge axis value on into the physics to show why the bound matters.
 */
using System.Numerics;

namespace Stillshot.Platform.Tests;

public class InputClampTests
{
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1e25f, 1f)]
    [InlineData(-1e25f, -1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Axis_values_are_kept_within_one_either_way(float given, float read)
    {
        var input = new InputState();
        input.SetAxis("Horizontal", given);
        Assert.Equal(read, input.GetAxis("Horizontal"));
    }

    [Theory]
    [InlineData(640f, 360f, 640f, 360f)]
    [InlineData(-5f, 1e30f, 0f, 720f)]
    [InlineData(float.NaN, float.NegativeInfinity, 0f, 0f)]
    [InlineData(9000f, -1f, 1280f, 0f)]
    public void Pointer_and_touch_positions_stay_on_the_canvas(float x, float y, float cx, float cy)
    {
        // With no engine behind it, the input state bounds positions to 1280 x 720. NaN becomes 0,
        // while infinities go to the nearer edge.
        var input = new InputState { PointerCanvasPosition = new Vector2(x, y), PointerPosition = new Vector2(x, y) };
        input.SetTouch(0, true, new Vector2(x, y));

        Assert.Equal(new Vector2(cx, cy), input.PointerCanvasPosition);
        input.GetTouch(0, out var touch);
        Assert.Equal(new Vector2(cx, cy), touch);
        Assert.True(float.IsFinite(input.PointerPosition.X) && float.IsFinite(input.PointerPosition.Y));
    }

    [Theory]
    [InlineData(800f, 600f, 640f, 1e30f, 640f, 840f)]
    [InlineData(800f, 600f, float.NaN, -1e30f, 0f, -120f)]
    [InlineData(2880f, 1080f, -1e30f, 900f, -320f, 720f)]
    public void On_an_odd_window_positions_stay_within_the_whole_window_not_the_canvas(float w, float h, float x, float y, float cx, float cy)
    {
        var engine = new Engine(new VirtualClock(new DateTime(2026, 1, 1)));
        // The canvas is fitted inside the window and the rest lies outside it. At 800 x 600 the
        // scale is 800 / 1280 = 0.625, so the height is 600 / 0.625 = 960 and y runs from -120 to
        // 840. At 2880 x 1080 the scale is 1.5, and x runs from -320 to 1600.
        engine.ScreenSize = new Vector2(w, h);
        engine.Input.PointerCanvasPosition = new Vector2(x, y);
        engine.Input.SetTouch(0, true, new Vector2(x, y));

        Assert.Equal(new Vector2(cx, cy), engine.Input.PointerCanvasPosition);
        engine.Input.GetTouch(0, out var touch);
        Assert.Equal(new Vector2(cx, cy), touch);
    }

    [Fact]
    public void A_huge_axis_from_a_script_leaves_the_physics_finite()
    {
        var engine = new Engine(new VirtualClock(new DateTime(2026, 1, 1)));
        var o = engine.CreateObject("mover");
        o.AddComponent<SphereCollider>();
        var rb = o.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        engine.Input.SetAxis("Horizontal", 1e25f);

        for (int i = 0; i < 20; i++)
        {
            // Unclamped, 1e25 x 1e30 would overflow a float to infinity at once. With the axis
            // held to 1 the push is 1e30, which a float can hold.
            rb.AddForce(new Vector3(engine.Input.GetAxis("Horizontal") * 1e30f, 0, 0), ForceMode.VelocityChange);
            engine.RunFrame(1 / 80f);
        }

        Assert.True(float.IsFinite(o.Transform.Position.X));
    }
}
