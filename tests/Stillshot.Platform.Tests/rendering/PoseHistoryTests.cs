using System.Numerics;

namespace Stillshot.Platform.Tests;

public class PoseHistoryTests
{
    /// <summary>Moves its object along x at a constant speed, in physics steps only.</summary>
    sealed class StepMover : Behaviour
    {
        public float Speed = 2f;
        protected internal override void OnPhysicsStep() => Transform.Position += new Vector3(Speed * Time.DeltaTime, 0, 0);
    }

    /// <summary>Records where the drawer would put each watched transform, and where it really is.</summary>
    sealed class PoseDrawer(params Transform[] watched) : IFrameDrawer
    {
        public readonly List<Vector3[]> Drawn = new();
        public readonly List<Vector3[]> Raw = new();
        public void Draw(Engine engine)
        {
            var d = new Vector3[watched.Length];
            var r = new Vector3[watched.Length];
            for (int i = 0; i < watched.Length; i++)
            {
                d[i] = engine.Poses.PositionOf(watched[i]);
                r[i] = watched[i].Position;
            }
            Drawn.Add(d);
            Raw.Add(r);
        }
    }

    [Theory]
    // frame delta, time scale, fixed step: frames with no step (slow time, fast frames) and frames with two
    [InlineData(0.0125f, 0.08f, 0.0016f)]
    [InlineData(0.0125f, 1f, 0.02f)]
    [InlineData(0.033f, 1f, 0.02f)]
    [InlineData(0.007f, 1f, 0.02f)]
    public void A_body_at_constant_speed_is_drawn_evenly_spaced_whether_or_not_a_frame_steps(float frameDelta, float scale, float fixedStep)
    {
        var host = new HeadlessHost(frameDelta: frameDelta);
        var engine = host.Engine;
        engine.Time.TimeScale = scale;
        engine.Time.FixedDeltaTime = fixedStep;
        var mover = engine.CreateObject("mover").AddComponent<StepMover>();
        var drawer = new PoseDrawer(mover.Transform);
        engine.Drawer = drawer;
        host.Frames(10);
        drawer.Drawn.Clear();
        drawer.Raw.Clear();
        host.Frames(40);

        float expected = mover.Speed * frameDelta * scale;
        int stilled = 0;
        for (int i = 1; i < drawer.Drawn.Count; i++)
        {
            Assert.Equal(expected, drawer.Drawn[i][0].X - drawer.Drawn[i - 1][0].X, 4);
            if (drawer.Raw[i][0].X == drawer.Raw[i - 1][0].X) stilled++;
        }
        // The raw pose stalls on frames without a step; the drawn one must not.
        if (frameDelta * scale < fixedStep) Assert.True(stilled > 0);
    }

    [Fact]
    public void Parts_posed_each_frame_ride_on_their_roots_blend_and_a_jump_between_steps_is_not_drawn_sliding()
    {
        var host = new HeadlessHost(frameDelta: 0.0125f);
        var engine = host.Engine;
        engine.Time.TimeScale = 0.08f;
        engine.Time.FixedDeltaTime = 0.0016f;
        var mover = engine.CreateObject("body").AddComponent<StepMover>();
        var arm = mover.SceneObject.CreateChild("arm").Transform;
        var drawer = new PoseDrawer(mover.Transform, arm);
        engine.Drawer = drawer;
        for (int i = 0; i < 30; i++)
        {
            // An animation sets the arm's local pose every frame, after the steps.
            arm.LocalPosition = new Vector3(0, 1f + 0.01f * i, 0);
            host.Frame();
            var d = drawer.Drawn[^1];
            Assert.Equal(arm.LocalPosition.Y, d[1].Y - d[0].Y, 5);
            Assert.Equal(d[0].X, d[1].X, 5);
        }

        // Moved by frame code (a respawn): drawn where it now is, at once.
        mover.Transform.Position = new Vector3(50, 0, 0);
        host.Frame();
        host.Frame();
        Assert.InRange(drawer.Drawn[^1][0].X, 50f, 50.01f);
    }

    [Fact]
    public void Transforms_no_longer_drawn_are_forgotten()
    {
        var host = new HeadlessHost();
        var engine = host.Engine;
        var o = engine.CreateObject("a");
        engine.Drawer = new PoseDrawer(o.Transform);
        host.Frames(3);
        Assert.Equal(1, engine.Poses.Count);
        engine.Drawer = null;
        host.Frames(3);
        Assert.Equal(0, engine.Poses.Count);
    }
}
