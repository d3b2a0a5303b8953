/*
 * Checks how rigidbodies move: falling and resting, forces and impulses, sleep and waking,
 * materials, drag, kinematic motion, teleports and bad input. Most tests build a PhysicsScene, let
 * bodies settle where that matters, act on them, step, and compare position or velocity with
 * limits worked out from simple mechanics. Several repeat a scene at steps of 0.02 and 0.0016 s,
 * because results must not depend on step length. Others run a local function several times and
 * compare its results, to check determinism or the effect of one setting.
 */
using System.Numerics;

namespace Stillshot.Platform.Tests.Physics;

public class RigidbodyTests
{
    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.0016f)]
    public void A_box_dropped_on_the_floor_comes_to_rest_on_it(float dt)
    {
        var s = new PhysicsScene(dt);
        s.Floor();
        var box = s.DynamicBox("box", new Vector3(0, 3, 0));
        s.StepFor(3f);
        // A unit box at rest on a floor at y = 0 has its centre at 0.5; the range allows 0.03 of
        // sinking and 0.02 of lift.
        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.52f);
        Assert.True(box.Speed < 0.05f, $"speed {box.Speed}");
        // Once asleep the body reports exactly zero, as game rules test "speed <= 0".
        s.StepFor(1.5f);
        Assert.False(box.IsAwake);
        Assert.Equal(0f, box.Speed);
    }

    [Fact]
    public void Frame_loop_steps_move_the_transform_of_a_dynamic_body()
    {
        var host = new HeadlessHost();
        var o = host.Engine.CreateObject("ball");
        o.Transform.Position = new Vector3(0, 10, 0);
        o.AddComponent<SphereCollider>();
        o.AddComponent<Rigidbody>();
        // Time advances through the host's own frame loop here, not through direct calls to the
        // physics step, so this covers the route from frames to steps.
        host.RunFor(1.0);
        // Free fall for about a second: 10 - g/2.
        Assert.InRange(o.Transform.Position.Y, 4.6f, 5.5f);
    }

    [Fact]
    public void An_impulse_in_local_axes_turns_with_the_body_while_one_in_world_axes_does_not()
    {
        var s = new PhysicsScene();
        s.Physics.Gravity = Vector3.Zero;
        var local = s.DynamicBox("local", new Vector3(0, 0, 0), mass: 2f);
        var world = s.DynamicBox("world", new Vector3(10, 0, 0), mass: 2f);
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        local.Transform.Rotation = yaw;
        world.Transform.Rotation = yaw;
        s.Step();
        // Velocity is read below with no step in between, so an impulse has to show in it
        // immediately.
        local.AddRelativeForce(new Vector3(0, 0, 4), ForceMode.Impulse);
        world.AddForce(new Vector3(0, 0, 4), ForceMode.Impulse);
        // Local +z of a body yawed 90 degrees is world +x; 4 units of momentum on 2 kg give 2 units per second.
        Assert.True(Vector3.Distance(local.Velocity, new Vector3(2, 0, 0)) < 1e-3f, $"local {local.Velocity}");
        Assert.True(Vector3.Distance(world.Velocity, new Vector3(0, 0, 2)) < 1e-3f, $"world {world.Velocity}");
    }

    [Theory]
    [InlineData(ForceMode.Force, 1f)]          // 10 N on 2 kg for 10 steps of 0.02 s
    [InlineData(ForceMode.Acceleration, 2f)]   // 10 u/s² for 0.2 s
    [InlineData(ForceMode.Impulse, 5f)]        // 10 units of momentum on 2 kg, once
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Force_modes_change_velocity_as_their_units_say(ForceMode mode, float expectedSpeed)
    {
        var s = new PhysicsScene();
        s.Physics.Gravity = Vector3.Zero;
        var rb = s.DynamicBox("b", Vector3.Zero, mass: 2f);
        if (mode is ForceMode.Force or ForceMode.Acceleration)
        {
            // Continuous modes are applied again before every step. Force adds 10 / 2 * 0.02 = 0.1
            // per step, so ten steps give 1; Acceleration ignores the mass and gives 2.
            for (int i = 0; i < 10; i++) { rb.AddForce(new Vector3(10, 0, 0), mode); s.Step(); }
        }
        else
        {
            // The other two modes act once, and the step afterwards must not apply them again.
            rb.AddForce(new Vector3(10, 0, 0), mode);
            s.Step();
        }
        Assert.InRange(rb.Velocity.X, expectedSpeed * 0.98f, expectedSpeed * 1.02f);
    }

    [Fact]
    public void Materials_set_bounce_and_slide_per_pair()
    {
        (float bounce, float slide) Run(float bounciness, float friction)
        {
            var s = new PhysicsScene();
            var floor = s.Floor();
            // The floor, ball and box share this material, so both sides of each contact carry the
            // same values.
            var mat = new PhysicMaterial { Bounciness = bounciness, Friction = friction };
            floor.GetComponent<BoxCollider>()!.Material = mat;
            var ball = s.Engine.CreateObject("ball");
            ball.Transform.Position = new Vector3(0, 2.5f, 0);
            ball.AddComponent<SphereCollider>().Material = mat;
            ball.AddComponent<Rigidbody>().FreezeRotation = true;
            s.StepFor(0.75f); // first impact at about 0.64 s
            float top = 0;
            // Watching starts after the first impact, so the drop height of 2.5 is not mistaken
            // for a bounce. A ball that stays down has its centre at about 0.5.
            for (int i = 0; i < 60; i++) { s.Step(); top = MathF.Max(top, ball.Transform.Position.Y); }
            var box = s.DynamicBox("box", new Vector3(5, 0.5f, 0));
            box.GetComponent<BoxCollider>()!.Material = mat;
            // Lets the box settle before it is thrown. At 5 units per second for 3 s it can go at
            // most 15, within the floor's reach of 20.
            s.StepFor(0.3f);
            box.Velocity = new Vector3(0, 0, 5);
            s.StepFor(3f);
            return (top, box.Transform.Position.Z);
        }
        var dull = Run(0f, 0.6f);
        var lively = Run(0.8f, 0.1f);
        Assert.True(dull.bounce < 0.6f, $"dull bounce {dull.bounce}");
        Assert.True(lively.bounce > 1.2f, $"lively bounce {lively.bounce}");
        Assert.True(lively.slide > dull.slide * 3f, $"slides {dull.slide} vs {lively.slide}");
    }

    [Theory]
    [InlineData(ForceMode.Force)]
    [InlineData(ForceMode.Acceleration)]
    [InlineData(ForceMode.Impulse)]
    [InlineData(ForceMode.VelocityChange)]
    public void A_sleeping_body_wakes_for_every_kind_of_push(ForceMode mode)
    {
        var s = new PhysicsScene();
        s.Floor();
        var box = s.DynamicBox("box", new Vector3(0, 0.5f, 0));
        s.StepFor(2.5f);
        // Confirms that the box is asleep, as otherwise the push would say nothing about waking.
        Assert.False(box.IsAwake);
        // Evens out the modes: 500 for one step of 0.02 s on 1 kg gives 10 units per second, the
        // same as an impulse or velocity change of 10.
        float amount = mode is ForceMode.Force or ForceMode.Acceleration ? 500f : 10f;
        box.AddForce(new Vector3(0, 0, amount), mode);
        s.Step(5);
        Assert.True(box.Transform.Position.Z > 0.05f, $"moved to {box.Transform.Position}");
    }

    [Fact]
    public void Kinematic_bodies_ignore_forces_and_gravity()
    {
        var s = new PhysicsScene();
        var rb = s.DynamicBox("k", new Vector3(0, 5, 0));
        rb.IsKinematic = true;
        rb.AddForce(new Vector3(100, 0, 0), ForceMode.Impulse);
        rb.AddExplosionForce(1000, new Vector3(0, 4, 0), 5, 0, ForceMode.Impulse);
        s.Step(20);
        // Exact equality is intended: a kinematic body must not move at all under the impulse, the
        // explosion or twenty steps of gravity.
        Assert.Equal(new Vector3(0, 5, 0), rb.Transform.Position);
    }

    [Theory]
    [InlineData(0.0f, 0f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.0f, 4f)]   // lobbed: flies, lands and slides
    public void A_box_thrown_along_the_floor_travels_the_same_distance_at_long_and_short_steps(float drag, float up)
    {
        // Settles the box for half a second, throws it along +z and returns how far it got in 4 s
        // at the given step.
        float Throw(float dt)
        {
            var s = new PhysicsScene(dt);
            s.Floor();
            var box = s.DynamicBox("box", new Vector3(0, 0.5f, 0));
            box.Drag = drag;
            s.StepFor(0.5f);
            box.Velocity = new Vector3(0, up, 10);
            s.StepFor(4f);
            return box.Transform.Position.Z;
        }
        float atLong = Throw(0.02f);
        float atShort = Throw(0.0016f);
        // Guards the comparison below, which two boxes that never moved would also pass, since 0
        // lies between 0 and 0.
        Assert.True(atLong > 1f, $"travelled {atLong}");
        Assert.InRange(atShort, atLong * 0.98f, atLong * 1.02f);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.02f)]
    [InlineData(0.0016f)]
    public void Drag_slows_a_body_by_the_same_factor_per_second_at_any_step(float dt)
    {
        var s = new PhysicsScene(dt);
        s.Physics.Gravity = Vector3.Zero;
        var rb = s.DynamicBox("b", Vector3.Zero);
        rb.Drag = 1f;
        rb.Velocity = new Vector3(10, 0, 0);
        s.StepFor(1f);
        // exp(-1) of 10 units per second after one second.
        Assert.InRange(rb.Velocity.X, 10f * MathF.Exp(-1f) * 0.99f, 10f * MathF.Exp(-1f) * 1.01f);
    }

    [Fact]
    public void A_step_length_that_keeps_changing_gains_no_energy_and_gives_no_NaN()
    {
        var s = new PhysicsScene();
        s.Floor();
        var boxes = new List<Rigidbody>();
        // Centres are 1.05 apart for boxes 1 high, so the stack starts with gaps of 0.05 and
        // closes up by falling.
        for (int i = 0; i < 12; i++) boxes.Add(s.DynamicBox("b" + i, new Vector3(0, 0.5f + i * 1.05f, 0)));
        // Mass is 1, so this is kinetic plus potential energy of the stack. Spin is not counted.
        float Energy() => boxes.Sum(b => 0.5f * b.Speed * b.Speed + 9.81f * b.Transform.Position.Y);
        float start = Energy();
        float[] steps = { 0.1f, 0.02f, 0.0016f, 0.02f, 0.005f, 0.0016f };
        for (int i = 0; i < 1500; i++)
        {
            // Integer division keeps each length for seven steps, so the whole pattern repeats
            // every 42. Energy is checked after every step, so a brief gain at a change of length
            // is caught too.
            s.Engine.RunPhysicsStep(steps[i / 7 % steps.Length]);
            Assert.True(Energy() <= start * 1.001f, $"energy {Energy()} above {start} at step {i}");
        }
        foreach (var b in boxes)
        {
            var p = b.Transform.Position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z));
            Assert.True(MathF.Abs(p.X) < 0.2f && MathF.Abs(p.Z) < 0.2f, $"{b.SceneObject.Name} left the stack: {p}");
        }
    }

    [Fact]
    public void The_same_scene_stepped_twice_gives_identical_poses_on_one_thread_or_many()
    {
        Vector3[] Run(bool threads)
        {
            var s = new PhysicsScene();
            s.Physics.MultiThreaded = threads;
            s.Floor();
            var list = new List<Rigidbody>();
            // Unit boxes only 0.7 apart in x and at most 0.8 in z overlap from the start, which
            // gives the solver many contacts whose order could affect the result.
            for (int i = 0; i < 30; i++)
                list.Add(s.DynamicBox("b" + i, new Vector3(i % 5 * 0.7f, 0.5f + i / 5 * 1.1f, i % 3 * 0.4f)));
            for (int i = 0; i < 200; i++) s.Engine.RunPhysicsStep(i % 2 == 0 ? 0.02f : 0.0016f);
            return list.Select(b => b.Transform.Position).ToArray();
        }
        var first = Run(true);
        // Positions are compared exactly, without tolerance, first between two threaded runs and
        // then between threaded and single-threaded ones.
        Assert.Equal(first, Run(true));
        Assert.Equal(first, Run(false));
    }

    [Fact]
    public void An_explosion_pushes_bodies_away_from_its_centre_and_wakes_sleepers()
    {
        var s = new PhysicsScene();
        s.Floor();
        var centre = new Vector3(0, 0.5f, 0);
        // The distances from the centre are 2, 4 and 9 against a radius of 6, so two boxes are in
        // reach and the third is well outside.
        var near = s.DynamicBox("near", new Vector3(2, 0.5f, 0));
        var far = s.DynamicBox("far", new Vector3(0, 0.5f, -4));
        var outside = s.DynamicBox("outside", new Vector3(0, 0.5f, 9));
        s.StepFor(2.5f); // long enough to fall asleep
        Assert.False(near.IsAwake);
        foreach (var b in new[] { near, far, outside }) b.AddExplosionForce(20, centre, 6, 0, ForceMode.Impulse);
        // The near box lies along +x from the centre, so its push should have almost no z part.
        // Velocities are read before any step, while they still hold just the explosion's effect.
        Assert.True(near.Velocity.X > 0 && MathF.Abs(near.Velocity.Z) < 0.01f * near.Speed + 1e-3f, $"near {near.Velocity}");
        Assert.True(far.Velocity.Z < 0, $"far {far.Velocity}");
        Assert.True(near.Speed > far.Speed, "falls off with distance");
        Assert.True(outside.Speed < 1e-3f, $"outside {outside.Velocity}");
        s.Step();
        Assert.True(near.Transform.Position.X > 2f);
    }

    [Fact]
    public void Move_position_carries_a_kinematic_body_and_places_a_dynamic_one()
    {
        var s = new PhysicsScene();
        s.Physics.Gravity = Vector3.Zero;
        var k = s.DynamicBox("k", Vector3.Zero);
        k.IsKinematic = true;
        var d = s.DynamicBox("d", new Vector3(5, 0, 0));
        // Both bodies get the same 0.5 move along z, which is checked after one step. Gravity is
        // off, so the dynamic box is not pulled away from its target.
        k.MovePosition(new Vector3(0, 0, 0.5f));
        d.MovePosition(new Vector3(5, 0, 0.5f));
        s.Step();
        Assert.True(Vector3.Distance(k.Transform.Position, new Vector3(0, 0, 0.5f)) < 1e-4f);
        Assert.True(Vector3.Distance(d.Transform.Position, new Vector3(5, 0, 0.5f)) < 1e-4f);
        // The kinematic body does not keep drifting after its move.
        s.Step(5);
        Assert.True(Vector3.Distance(k.Transform.Position, new Vector3(0, 0, 0.5f)) < 1e-4f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kinematic_pusher_moved_by_its_transform_pushes_a_box(bool boxAsleep)
    {
        var s = new PhysicsScene();
        s.Floor();
        // Centres 1.2 apart leave a gap of 0.2 between the unit boxes, which the pusher closes in
        // five steps of 0.04.
        var box = s.DynamicBox("box", new Vector3(0, 0.5f, 1.2f));
        var pusher = s.DynamicBox("pusher", new Vector3(0, 0.5f, 0));
        pusher.IsKinematic = true;
        var log = s.Listen<ContactLog>(box.SceneObject);
        // In the sleeping case the contact itself has to wake the box, since nothing else acts on
        // it.
        if (boxAsleep) { s.StepFor(2.5f); Assert.False(box.IsAwake); }
        for (int i = 0; i < 50; i++)
        {
            pusher.Transform.Position += new Vector3(0, 0, 0.04f);
            s.Step();
        }
        // The pusher ends at z = 2, so a box in touch with it is near 3. The next check allows up
        // to 0.1 of overlap.
        Assert.True(box.Transform.Position.Z > 2.5f, $"box at {box.Transform.Position}");
        Assert.True(box.Transform.Position.Z - pusher.Transform.Position.Z > 0.9f, "no sinking into the box");
        Assert.Contains(log.Collisions, c => c.SceneObject.Name == "pusher");
    }

    [Fact]
    public void A_teleported_dynamic_body_restarts_from_its_new_place()
    {
        var s = new PhysicsScene();
        s.Floor();
        var box = s.DynamicBox("box", new Vector3(0, 0.5f, 0));
        s.Step(10);
        // Writes the transform of a simulated body directly. The following steps must take the new
        // place as their start and not put the old pose back.
        box.Transform.Position = new Vector3(8, 0.5f, 8);
        s.Step(10);
        Assert.True(Vector3.Distance(box.Transform.Position, new Vector3(8, 0.5f, 8)) < 0.05f, $"{box.Transform.Position}");
    }

    [Fact]
    public void Freeze_rotation_keeps_an_off_centre_hit_from_spinning_the_body()
    {
        var s = new PhysicsScene();
        s.Physics.Gravity = Vector3.Zero;
        var free = s.DynamicBox("free", Vector3.Zero);
        var frozen = s.DynamicBox("frozen", new Vector3(5, 0, 0));
        frozen.FreezeRotation = true;
        // Both boxes are hit 0.5 above their centres, so the same impulse has the same lever arm;
        // the frozen one's point is shifted by its x of 5.
        free.AddForceAtPosition(new Vector3(1, 0, 0), new Vector3(0, 0.5f, 0), ForceMode.Impulse);
        frozen.AddForceAtPosition(new Vector3(1, 0, 0), new Vector3(5, 0.5f, 0), ForceMode.Impulse);
        s.Step(5);
        Assert.True(free.AngularVelocity.Length() > 0.1f);
        Assert.True(frozen.AngularVelocity.Length() < 1e-4f);
        Assert.Equal(Quaternion.Identity, frozen.Transform.Rotation);
    }

    [Fact]
    public void Bodies_with_collisions_off_fall_through_the_floor()
    {
        var s = new PhysicsScene();
        s.Floor();
        var box = s.DynamicBox("box", new Vector3(0, 0.5f, 0));
        s.Step(20);
        box.DetectCollisions = false;
        // One second of free fall carries the box several units down, well past the limit of -0.5.
        s.Step(50);
        Assert.True(box.Transform.Position.Y < -0.5f);
    }

    [Fact]
    public void Non_finite_input_is_ignored_with_a_warning()
    {
        var log = new MemoryLog();
        // Builds the engine by hand because the warning has to be read from a log that is passed
        // in at construction.
        var e = new Engine(new VirtualClock(new DateTime(2026, 1, 1)), log: log);
        var o = e.CreateObject("b");
        o.AddComponent<BoxCollider>();
        var rb = o.AddComponent<Rigidbody>();
        rb.AddForce(new Vector3(float.NaN, 0, 0), ForceMode.Impulse);
        rb.Velocity = new Vector3(float.PositiveInfinity, 0, 0);
        // A bad velocity would reach the position when a step integrates it, so one step runs
        // before the position is checked.
        e.RunPhysicsStep(0.02f);
        Assert.True(float.IsFinite(o.Transform.Position.X));
        Assert.Contains(log.Lines, l => l.Contains("non-finite"));
    }
}
