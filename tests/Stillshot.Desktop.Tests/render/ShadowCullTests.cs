using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Desktop.Tests;

/// <summary>
/// Which shadow casters the sun's pass draws: a camera 12 units up and 12 back from the origin looks down at it;
/// the sun shines from +x and above (toward -x), so shadows fall toward -x.
/// </summary>
public class ShadowCullTests
{
    static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(-1f, -1f, 0f));

    static ViewCull Cull(float shadowArea)
    {
        var engine = new Engine(new VirtualClock(new DateTime(2026, 1, 1)), new AppServices());
        var cam = engine.CreateObject("Cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 12, -12);
        cam.Transform.LookAt(Vector3.Zero);
        var sun = new SunFrame(SunDirection, cam.Transform.Position, cam.Transform.Forward, shadowArea);
        return ViewCull.From(cam, new Vector2(1280, 720), sun);
    }

    [Theory]
    // In view and in the sun's map: lit and casting.
    [InlineData(48f, 0f, 1f, 0f, true, true)]
    // Out of view to the sun's side (+x), its shadow thrown back into the view: only into the map.
    [InlineData(48f, 24f, 8f, 0f, false, true)]
    // Out of view on the far side (-x), in the map: its shadow falls further away from the view.
    [InlineData(48f, -24f, 1f, 0f, false, false)]
    // Behind the camera: nothing of it or of its shadow shows.
    [InlineData(48f, 0f, 1f, -30f, false, false)]
    // In view but outside a small map (16 across, centred a little ahead of the camera): lit, left out of the sun pass.
    [InlineData(16f, 0f, 1f, 20f, true, false)]
    [InlineData(16f, 0f, 1f, 0f, true, true)]
    public void A_caster_goes_into_the_sun_pass_only_when_it_lands_in_the_map_and_its_shadow_can_reach_the_view(
        float area, float x, float y, float z, bool seen, bool casts)
    {
        var cull = Cull(area);
        var centre = new Vector3(x, y, z);
        bool inView = cull.Visible(centre, 0.5f);
        Assert.Equal(seen, inView);
        Assert.Equal(casts, cull.CastsIntoView(centre, 0.5f, inView));
    }

    [Fact]
    public void Without_shadows_nothing_casts_and_what_is_in_view_still_shows()
    {
        var cull = Cull(0f);
        Assert.True(cull.Visible(new Vector3(0, 1, 0), 0.5f));
        Assert.False(cull.CastsIntoView(new Vector3(0, 1, 0), 0.5f, true));
        Assert.False(cull.CastsIntoView(new Vector3(24, 8, 0), 0.5f, false));
    }
}
