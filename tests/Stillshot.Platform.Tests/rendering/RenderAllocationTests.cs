/*
 * Runs a scene of circling capsules with trails and laser lines until it settles, then requires
 * that further frames, and the camera and tint queries made beside them, allocate nothing.
 */
using System.Numerics;

namespace Stillshot.Platform.Tests;

public class RenderAllocationTests
{
    sealed class Mover : Behaviour
    {
        protected internal override void OnFrame()
        {
            float t = (float)Engine.Time.GameSeconds;
            Transform.Position = new Vector3(MathF.Cos(t), 1, MathF.Sin(t)) * 3;
        }
    }

    [Fact]
    public void Steady_frames_with_trails_lasers_and_shapes_allocate_nothing()
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        for (int i = 0; i < 20; i++)
        {
            var o = e.CreateObject("bullet" + i);
            MeshRenderer.Add(o, Shape.Capsule, Rgba.White, new Vector3(0.1f, 0.3f, 0.1f));
            o.AddComponent<Trail>();
            o.AddComponent<Mover>();
            o.AddComponent<LaserLine>().SetPosition(1, Vector3.One);
        }
        var cam = e.CreateObject("cam").AddComponent<Camera>();
        // Growth and first-call costs fall in these frames, ahead of the measured window. The 50
        // that follow run at the slow time scale the window uses, so the change of pace is not
        // measured either.
        host.Frames(200);
        e.Time.TimeScale = 0.08f;
        host.Frames(50);
        Assert.Equal(0, AllocationWindow.Least(() =>
        {
            for (int i = 0; i < 600; i++)
            {
                host.Frame();
                _ = Camera.Main(e);
                _ = e.Render.CurrentTint();
                _ = cam.ScreenPointToRay(new Vector2(100, 100));
            }
        }));
    }
}
