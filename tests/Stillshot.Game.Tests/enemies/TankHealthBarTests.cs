/*
 * Places a camera, an anchor and a UI frame by hand, lets the bar run for two frames, then
 * compares the frame's offset with the anchor's own projection through screen to canvas
 * coordinates.
 */
using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game.Tests;

public class TankHealthBarTests
{
    [Theory]
    [InlineData(0f, false)]  // straight ahead: the bar sits on the tank's screen point
    [InlineData(9f, true)]   // high up the screen: the bar slides below the HUD's top strip
    public void The_bar_follows_the_tank_but_keeps_clear_of_the_hud_strip(float anchorHeight, bool clamped)
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        var camObject = e.CreateObject("Cam");
        camObject.Tag = Tags.MainCamera;
        camObject.AddComponent<Camera>();
        var anchor = e.CreateObject("Anchor");
        anchor.Transform.Position = new Vector3(0, anchorHeight, 10);
        var frame = e.CreateObject("Frame").AddComponent<UiRect>();
        // With a zero anchor the offset is a plain canvas position and can be compared with the
        // projection directly.
        frame.Anchor = Vector2.Zero;
        var bar = e.CreateObject("Bar").AddComponent<TankHealthBar>();
        bar.Anchor = anchor.Transform;
        bar.Frame = frame;
        host.Frames(2);

        var screen = Camera.Main(e)!.WorldToScreenPoint(anchor.Transform.Position);
        var canvas = CanvasMapping.For(e.ScreenSize).ToCanvas(new Vector2(screen.X, screen.Y));
        Assert.Equal(canvas.X, frame.Offset.X, 3);
        if (clamped)
        {
            // Canvas Y grows downward, so a smaller value lies inside the top strip. This confirms
            // that the row really needs clamping.
            Assert.True(canvas.Y < bar.TopMargin);
            Assert.Equal(bar.TopMargin, frame.Offset.Y - frame.Pivot.Y * frame.Size.Y, 3); // the bar's top edge
        }
        else Assert.Equal(canvas.Y, frame.Offset.Y, 3);
    }
}
