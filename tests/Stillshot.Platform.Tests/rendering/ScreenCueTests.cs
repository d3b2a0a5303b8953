/*
 * Checks the screen hints that tell a player about things out of view or just happened:
 * EdgeArrow.Place, and the flashes, hit marker and kick held by ScreenCues. The arrow test aims
 * one fixed camera at the ground and moves the target around it. The cue test drives a single
 * ScreenCues by hand through Advance, with no engine, so its steps depend on one another's order.
 */
using System.Numerics;

namespace Stillshot.Platform.Tests;

public class ScreenCueTests
{
    /// <summary>
    /// The camera stands 10 up and 10 back from the origin, so it looks down at 45 degrees.
    /// </summary>
    static Camera LookingDown(Engine engine)
    {
        engine.ScreenSize = new Vector2(1280, 720);
        var o = engine.CreateObject("Camera");
        o.Transform.Position = new Vector3(0, 10, -10);
        o.Transform.LookAt(Vector3.Zero);
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        return cam;
    }

    [Theory]
    // target -> shown (no arrow), else the edge it sits on: 0 left, 1 right, 2 top, 3 bottom
    [InlineData(0f, 0f, 0f, -1)]
    [InlineData(40f, 0f, 0f, 1)]
    [InlineData(-40f, 0f, 0f, 0)]
    [InlineData(0f, 0f, 40f, 2)]
    // behind the camera on the ground: a plain projection mirrors it to the top; the arrow must point down
    [InlineData(0f, 1f, -25f, 3)]
    [InlineData(0f, 1f, -12f, 3)]
    public void An_arrow_sits_on_the_edge_toward_a_target_out_of_view_and_none_shows_for_one_in_view(float x, float y, float z, int edge)
    {
        // The last two targets lie on either side of the camera's plane: (0, 1, -25) has a depth
        // of about -4.2 and (0, 1, -12) about +4.9. Both must end at the bottom edge.
        var engine = new Engine();
        var cam = LookingDown(engine);
        var screen = engine.ScreenSize;
        bool shown = EdgeArrow.Place(cam, screen, new Vector3(x, y, z), 30f, out var p, out var d);
        Assert.Equal(edge >= 0, shown);
        if (!shown) return;
        Assert.Equal(1f, d.Length(), 3);
        Assert.InRange(p.X, 29.9f, screen.X - 29.9f);
        Assert.InRange(p.Y, 29.9f, screen.Y - 29.9f);
        // Screen y grows downwards, so the top edge is p.Y = 30 and an arrow pointing up has a
        // negative d.Y.
        switch (edge)
        {
            case 0: Assert.Equal(30f, p.X, 1); Assert.True(d.X < -0.5f); break;
            case 1: Assert.Equal(screen.X - 30f, p.X, 1); Assert.True(d.X > 0.5f); break;
            case 2: Assert.Equal(30f, p.Y, 1); Assert.True(d.Y < -0.5f); break;
            default: Assert.Equal(screen.Y - 30f, p.Y, 1); Assert.True(d.Y > 0.5f); break;
        }
    }

    [Fact]
    public void Flashes_marker_and_kick_fade_in_real_time_and_a_fifth_flash_takes_the_oldest_slot()
    {
        var cues = new ScreenCues();
        cues.AddFlash(new Vector2(1, 0), 1f);
        cues.Advance(cues.FlashSeconds * 0.5f);
        Assert.Equal(0.5f, cues.FlashAlpha(0), 3);
        for (int i = 0; i < 4; i++) cues.AddFlash(new Vector2(0, 1), 0.5f);
        // The half-faded flash was the oldest: every slot now points down.
        for (int i = 0; i < ScreenCues.MaxFlashes; i++) Assert.Equal(new Vector2(0, 1), cues.Flashes[i].Direction);
        cues.Advance(cues.FlashSeconds);
        // Compared without tolerance: a flash that has run its full time must be exactly zero, not
        // merely faint.
        for (int i = 0; i < ScreenCues.MaxFlashes; i++) Assert.Equal(0f, cues.FlashAlpha(i));

        cues.AddHitMarker(1f);
        cues.Kick(1f);
        Assert.Equal(1f, cues.HitMarker(out _));
        // A kick starts at its full distance and fades from there; the one second below outlasts
        // both it and the marker.
        Assert.Equal(cues.KickDistance, cues.KickOffset, 4);
        cues.Advance(1f);
        Assert.Equal(0f, cues.HitMarker(out _));
        Assert.Equal(0f, cues.KickOffset);
    }
}
