/*
 * Checks which camera Camera.Main picks and how screen points and world points convert into each
 * other. MakeCamera places a camera object and turns it to a point, and each test builds its own
 * HeadlessHost, so no camera carries over from one test to another. The screen tests go from pixel
 * to ray, and one goes on from a point on that ray back to the pixel, so an error in either
 * direction shows.
 */
using System.Numerics;

namespace Stillshot.Platform.Tests;

public class CameraTests
{
    static Camera MakeCamera(Engine engine, string name, Vector3 position, Vector3 lookAt, string tag = Tags.Untagged)
    {
        var o = engine.CreateObject(name);
        o.Tag = tag;
        o.Transform.Position = position;
        o.Transform.LookAt(lookAt);
        return o.AddComponent<Camera>();
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_else_the_deepest_enabled_one()
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        Assert.Null(Camera.Main(e));
        var low = MakeCamera(e, "low", Vector3.Zero, Vector3.UnitZ);
        var high = MakeCamera(e, "high", Vector3.Zero, Vector3.UnitZ);
        high.Depth = 5;
        Assert.Same(high, Camera.Main(e));
        var tagged = MakeCamera(e, "tagged", Vector3.Zero, Vector3.UnitZ, Tags.MainCamera);
        tagged.Depth = -10;
        Assert.Same(tagged, Camera.Main(e));
        // A disabled camera loses its place even with the tag, so the choice falls back to depth,
        // where high with 5 wins.
        tagged.Enabled = false;
        Assert.Same(high, Camera.Main(e));
        high.SceneObject.SetActive(false);
        Assert.Same(low, Camera.Main(e));
        e.Destroy(low.SceneObject);
        host.Frame();
        Assert.Null(Camera.Main(e));
    }

    /// <summary>
    /// The last two values are the pixel measured from the screen centre, with y turned up: px /
    /// 640 - 1 and 1 - py / 360. Pixel (320, 540) gives (-0.5, -0.5).
    /// </summary>
    [Theory]
    [InlineData(640, 360, 0, 0)]
    [InlineData(0, 360, -1, 0)]
    [InlineData(1280, 0, 1, 1)]
    [InlineData(320, 540, -0.5f, -0.5f)]
    public void Screen_rays_go_through_the_pixel_y_down_and_map_back(float px, float py, float nx, float ny)
    {
        var e = new HeadlessHost().Engine;
        e.ScreenSize = new Vector2(1280, 720);
        // Looking straight along +z makes ray.Direction.Z the forward part of the ray, which the
        // expected direction and the near plane check rely on.
        var cam = MakeCamera(e, "cam", new Vector3(1, 2, 3), new Vector3(1, 2, 13));
        cam.FieldOfView = 90;
        var ray = cam.ScreenPointToRay(new Vector2(px, py));
        // With a 90 degree vertical view, the edge of the screen is at 45 degrees: y = 1 at distance 1.
        var expected = Vector3.Normalize(new Vector3(nx * 16f / 9f, ny, 1));
        Assert.True(Vector3.Distance(expected, ray.Direction) < 1e-4f, $"{ray.Direction} vs {expected}");
        // The ray starts on the near plane, not at the camera. Dividing Near by the forward part
        // gives the length along a slanted ray that reaches that depth.
        Assert.True(Vector3.Distance(ray.Origin, new Vector3(1, 2, 3) + ray.Direction * (cam.Near / ray.Direction.Z)) < 1e-4f);
        var back = cam.WorldToScreenPoint(ray.GetPoint(10));
        Assert.Equal(px, back.X, 2);
        Assert.Equal(py, back.Y, 2);
        Assert.True(back.Z > 0);
    }

    [Fact]
    public void A_turned_camera_turns_its_rays_and_points_behind_it_have_negative_depth()
    {
        var e = new HeadlessHost().Engine;
        var cam = MakeCamera(e, "cam", Vector3.Zero, new Vector3(-5, 0, 0));
        var centre = cam.ScreenPointToRay(e.ScreenSize / 2);
        Assert.True(Vector3.Distance(centre.Direction, -Vector3.UnitX) < 1e-4f);
        // Looking down -x in left-handed axes, the screen's right is +z.
        var right = cam.ScreenPointToRay(new Vector2(e.ScreenSize.X, e.ScreenSize.Y / 2));
        Assert.True(right.Direction.Z > 0.3f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(4, 0, 0)).Z < 0);
    }
}
