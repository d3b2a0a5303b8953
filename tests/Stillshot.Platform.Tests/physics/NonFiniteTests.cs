/*
 * Feeds NaN or infinity into bodies and checks that the physics step recovers by itself. The first
 * test spoils one body beside a healthy one and compares it with a pose read just beforehand; the
 * second spoils the same body again and again to tell the counter from the log.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Stillshot.Platform.Tests.Physics;

/// <summary>A body that reaches a non-finite state is put back, counted and logged once; the rest of the world steps on.</summary>
public class NonFiniteTests
{

    [Theory]
    [InlineData("velocity")]
    [InlineData("position")]
    [InlineData("huge force")]
    public void A_non_finite_body_goes_back_to_its_last_good_pose_and_the_world_steps_on(string fault)
    {
        var scene = new PhysicsScene();
        scene.Floor();
        var bad = scene.DynamicBox("bad", new Vector3(0, 0.5f, 0));
        var good = scene.DynamicBox("good", new Vector3(4, 3, 0));
        // Gives the scene some finite steps, so there is a good pose to go back to; it must be
        // read before the fault goes in.
        scene.Step(5);
        var lastGood = bad.Transform.Position;

        switch (fault)
        {
            // Written straight to the Jitter body behind the Rigidbody, so the bad value is in
            // place when the next step starts.
            case "velocity": bad.Body!.Velocity = new JVector(float.NaN, 0, 0); break;
            case "position": bad.Body!.Position = new JVector(0, float.PositiveInfinity, 0); break;
            case "huge force":
                bad.AddForce(new Vector3(3e38f, 0, 0));
                bad.AddForce(new Vector3(3e38f, 0, 0)); // finite each, past float range together
                break;
        }
        scene.Step();
        scene.Step(10);

        // Still one after ten further steps, so the reset removed the bad state and did not have
        // to be repeated.
        Assert.Equal(1, scene.Physics.NonFiniteResets);
        Assert.True(Vector3.Distance(lastGood, bad.Transform.Position) < 0.05f, $"{bad.Transform.Position}");
        Assert.True(Conv.Finite(bad.Velocity));
        Assert.True(good.Transform.Position.Y < 2.9f, "the other body fell as usual");
        Assert.True(Conv.Finite(good.Transform.Position));
    }

    [Fact]
    public void Only_the_first_reset_is_logged_and_every_one_is_counted()
    {
        var log = new MemoryLog();
        var engine = new Engine(new VirtualClock(new DateTime(2026, 1, 1)), null, log);
        var o = engine.CreateObject("box");
        o.AddComponent<BoxCollider>();
        var rb = o.AddComponent<Rigidbody>();

        for (int i = 0; i < 3; i++)
        {
            // Each pass spoils the body again after the previous step restored it, so three passes
            // make three separate resets.
            rb.Body!.Velocity = new JVector(float.NaN, 0, 0);
            engine.RunPhysicsStep(0.02f);
        }

        Assert.Equal(3, engine.Physics.NonFiniteResets);
        // The single error line has to name the object, so that a reader of the log can find the
        // body.
        Assert.Single(log.Lines, l => l.StartsWith("error:") && l.Contains("'box'"));
    }
}
