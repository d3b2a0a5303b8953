/*
 * Checks which contacts the physics scene reports to behaviours, how often, and to whom. Each test
 * builds a small scene, attaches listeners that record trigger and collision callbacks, moves
 * bodies by transform or lets them fall, and steps. A move is noticed only at the next step, so
 * moves come before the step that should report them. The rule under test is one report per touch
 * on each side, repeated only after the touch has ended. Further tests cover fast bullets,
 * callbacks that hide their object or throw, sleep, collision groups and pooled bodies.
 */
using System.Numerics;

namespace Stillshot.Platform.Tests.Physics;

public class ContactTests
{
    /// <summary>A kinematic trigger sphere moved by its transform straight through a static trigger-free box.</summary>
    static (PhysicsScene s, Rigidbody mover, ContactLog moverLog, ContactLog boxLog) Corridor(float dt, bool boxIsTrigger, bool moverIsTrigger)
    {
        // The box spans z 4 to 6 and the mover starts at z 0 with radius 0.25, so they begin well
        // apart. The two flags decide which side is a trigger, and the callers set at least one,
        // so contacts arrive as triggers and not as collisions.
        var s = new PhysicsScene(dt);
        var box = s.StaticBox("box", new Vector3(0, 0, 5), new Vector3(2, 2, 2));
        box.GetComponent<BoxCollider>()!.IsTrigger = boxIsTrigger;
        var mover = s.KinematicSphere("mover", Vector3.Zero, 0.25f, moverIsTrigger);
        return (s, mover, s.Listen<ContactLog>(mover.SceneObject), s.Listen<ContactLog>(box));
    }

    [Theory]
    [InlineData(0.02f, true, false)]
    [InlineData(0.02f, false, true)]
    [InlineData(0.0016f, true, true)]
    public void A_kinematic_sphere_moved_through_a_trigger_box_reports_one_enter_on_each_side(float dt, bool boxTrigger, bool moverTrigger)
    {
        var (s, mover, moverLog, boxLog) = Corridor(dt, boxTrigger, moverTrigger);
        float speed = 3f;
        // Four seconds at 3 units per second is about 12 units, enough to enter the box and leave
        // it on the far side. The mover is inside for many steps, 0.06 units each at dt 0.02, so a
        // report per step would show up as extra entries.
        for (float t = 0; t < 4f; t += dt)
        {
            mover.Transform.Position += new Vector3(0, 0, speed * dt);
            s.Step();
        }
        Assert.True(mover.Transform.Position.Z > 9f);
        Assert.Single(moverLog.Triggers);
        Assert.Single(boxLog.Triggers);
        Assert.Equal("box", moverLog.Triggers[0].SceneObject.Name);
        Assert.Equal("mover", boxLog.Triggers[0].SceneObject.Name);
        Assert.Empty(moverLog.Collisions);
    }

    [Fact]
    public void Two_trigger_bullets_flying_through_each_other_hear_each_other_once()
    {
        var s = new PhysicsScene(0.02f);
        var a = s.KinematicSphere("a", new Vector3(0, 0, -3), 0.05f, true);
        var b = s.KinematicSphere("b", new Vector3(0, 0, 3), 0.05f, true);
        var la = s.Listen<ContactLog>(a.SceneObject);
        var lb = s.Listen<ContactLog>(b.SceneObject);
        // The bullets close by 1.2 units a step while their radii add up to only 0.1. They
        // coincide near z 0 after five steps and are 1.2 apart one step before and after, so the
        // touch lasts a single step at most.
        for (int i = 0; i < 20; i++)
        {
            a.Transform.Position += new Vector3(0, 0, 0.6f);
            b.Transform.Position -= new Vector3(0, 0, 0.6f);
            s.Step();
        }
        Assert.Single(la.Triggers);
        Assert.Single(lb.Triggers);
    }

    [Fact]
    public void A_trigger_that_leaves_and_returns_reports_again()
    {
        var (s, mover, moverLog, _) = Corridor(0.02f, true, false);
        // Set down in the middle of the box at once; the extra steps show that staying inside adds
        // no reports.
        mover.Transform.Position = new Vector3(0, 0, 5);
        s.Step(3);
        // At z 2 the sphere ends at 2.25, well short of the box face at 4, so the touch really
        // ends and the next one counts as new.
        mover.Transform.Position = new Vector3(0, 0, 2);
        s.Step(3);
        mover.Transform.Position = new Vector3(0, 0, 5);
        s.Step(3);
        Assert.Equal(2, moverLog.Triggers.Count);
    }

    [Fact]
    public void Re_enabling_a_collider_inside_a_trigger_reports_a_new_enter()
    {
        var (s, mover, moverLog, _) = Corridor(0.02f, true, false);
        mover.Transform.Position = new Vector3(0, 0, 5);
        s.Step(2);
        var c = mover.GetComponent<SphereCollider>()!;
        // The sphere never moves here. Switching its collider off for two steps is what ends the
        // touch, and switching it on starts another.
        c.Enabled = false;
        s.Step(2);
        c.Enabled = true;
        s.Step(2);
        Assert.Equal(2, moverLog.Triggers.Count);
    }

    [Theory]
    [InlineData("disabled collider")]
    [InlineData("inactive object")]
    [InlineData("disabled body")]
    public void Disabled_colliders_and_inactive_objects_report_nothing_and_are_not_hit_by_rays(string how)
    {
        var s = new PhysicsScene();
        var zone = s.StaticBox("zone", new Vector3(0, 0, 5), new Vector3(2, 2, 2));
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var zoneLog = s.Listen<ContactLog>(zone);
        var mover = s.KinematicSphere("mover", Vector3.Zero, 0.25f, false);
        var log = s.Listen<ContactLog>(mover.SceneObject);
        switch (how)
        {
            case "disabled collider": mover.GetComponent<SphereCollider>()!.Enabled = false; break;
            case "inactive object": mover.SceneObject.SetActive(false); break;
            case "disabled body": mover.Enabled = false; break;
        }
        // 200 moves of 0.05 carry the mover about 10 units, right through the zone at z 4 to 6. It
        // is then put back in the middle, so the queries below look where it would be found if it
        // still counted.
        for (int i = 0; i < 200; i++) { mover.Transform.Position += new Vector3(0, 0, 0.05f); s.Step(); }
        mover.Transform.Position = new Vector3(0, 0, 5);
        s.Step();
        if (how == "disabled body")
        {
            // Without its body the collider is static: static against static reports nothing either, but rays still see it.
            Assert.Empty(zoneLog.Triggers);
            return;
        }
        Assert.Empty(log.Triggers);
        Assert.Empty(zoneLog.Triggers);
        s.Physics.QueriesHitTriggers = false; // look past the zone, straight at the mover
        // The ray starts beyond the zone and runs back through z 5 with reach to spare, so a miss
        // can only mean that the mover is left out.
        Assert.False(s.Physics.Raycast(new Vector3(0, 0, 10), -Vector3.UnitZ, out _, 20, Layers.All));
        Assert.Equal(0, s.Physics.OverlapSphere(new Vector3(0, 0, 5), 0.5f, new List<Collider>()));
    }

    [Fact]
    public void A_box_landing_on_the_floor_reports_one_collision_on_each_side_with_normals_towards_each()
    {
        var s = new PhysicsScene();
        var floor = s.Floor();
        var box = s.DynamicBox("box", new Vector3(0, 1.5f, 0));
        var boxLog = s.Listen<ContactLog>(box.SceneObject);
        var floorLog = s.Listen<ContactLog>(floor);
        s.StepFor(2f);
        Assert.Single(boxLog.Collisions);
        Assert.Single(floorLog.Collisions);
        // The normal points towards the listener's own object: up for the box, down for the floor,
        // though it is the same contact.
        Assert.True(boxLog.Normals[0].Y > 0.9f, $"box normal {boxLog.Normals[0]}");
        Assert.True(floorLog.Normals[0].Y < -0.9f, $"floor normal {floorLog.Normals[0]}");
        Assert.Empty(boxLog.Triggers);
    }

    [Fact]
    public void A_child_collider_reports_on_its_own_object_and_on_its_body_object()
    {
        var s = new PhysicsScene();
        s.Floor();
        var root = s.Engine.CreateObject("body");
        root.Transform.Position = new Vector3(0, 2, 0);
        var child = root.CreateChild("part");
        child.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        child.AddComponent<BoxCollider>();
        // The body is added to the parent after the child has its collider, and the collider still
        // has to join it. The final height confirms this: the part comes to rest with its centre
        // about 0.5 above the floor, so it fell with the body.
        root.AddComponent<Rigidbody>();
        var rootLog = s.Listen<ContactLog>(root);
        var childLog = s.Listen<ContactLog>(child);
        s.StepFor(2f);
        Assert.Single(rootLog.Collisions);
        Assert.Single(childLog.Collisions);
        Assert.InRange(child.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(120f)]
    public void A_small_fast_trigger_bullet_does_not_pass_through_a_thin_wall(float speed)
    {
        // The wall spans z 2.9 to 3.1. At speed 120 the bullet moves 2.4 a step and stops at 2.4
        // and then 4.8, never overlapping the wall at the end of a step, so only a sweep along its
        // path can find it.
        var s = new PhysicsScene(0.02f);
        var wall = s.StaticBox("wall", new Vector3(0, 0, 3), new Vector3(4, 4, 0.2f));
        var bullet = s.KinematicSphere("bullet", Vector3.Zero, 0.05f, true);
        var log = s.Listen<ContactLog>(bullet.SceneObject);
        for (int i = 0; i < 30; i++)
        {
            // Moved in frame time, as bullets are, then stepped.
            bullet.Transform.Position += new Vector3(0, 0, speed * 0.02f);
            s.Step();
        }
        Assert.Single(log.Triggers);
        Assert.Same(wall.GetComponent<BoxCollider>(), log.Triggers[0]);
    }

    [Fact]
    public void A_bullet_sweeps_its_first_step_from_where_it_was_activated()
    {
        var s = new PhysicsScene(0.02f);
        s.StaticBox("wall", new Vector3(0, 0, 0.3f), new Vector3(4, 4, 0.2f));
        var bullet = s.KinematicSphere("bullet", Vector3.Zero, 0.05f, true);
        var log = s.Listen<ContactLog>(bullet.SceneObject);
        // Moved before any step has run, from one side of the wall (z 0.2 to 0.4) to the other.
        // The activation position has to be remembered, or the first sweep would have no start.
        bullet.Transform.Position = new Vector3(0, 0, 0.6f);
        s.Step();
        Assert.Single(log.Triggers);
    }

    [Fact]
    public void A_sweeping_bullet_meets_the_nearer_wall_first()
    {
        var s = new PhysicsScene(0.02f);
        // The far wall is made first, so reporting in creation order would fail the test.
        var far = s.StaticBox("far", new Vector3(0, 0, 1.4f), new Vector3(4, 4, 0.2f));
        var near = s.StaticBox("near", new Vector3(0, 0, 0.9f), new Vector3(4, 4, 0.2f));
        var bullet = s.KinematicSphere("bullet", Vector3.Zero, 0.05f, true);
        var log = s.Listen<ContactLog>(bullet.SceneObject);
        // This step leaves the bullet at the origin, so the next one sweeps from 0 to 2 across
        // both walls.
        s.Step();
        bullet.Transform.Position = new Vector3(0, 0, 2f);
        s.Step();
        Assert.Equal(new[] { "near", "far" }, log.Triggers.Select(c => c.SceneObject.Name));
    }

    sealed class SelfHider : Behaviour
    {
        public int Calls;
        /// <summary>
        /// Deactivates its own object from inside the callback, while the same step still has a
        /// contact with another wall to report.
        /// </summary>
        protected internal override void OnTrigger(Collider other) { Calls++; SceneObject.SetActive(false); }
    }

    [Fact]
    public void A_bullet_that_hides_itself_on_its_first_contact_hears_no_more_and_the_rest_hear_nothing()
    {
        var s = new PhysicsScene(0.02f);
        var near = s.StaticBox("near", new Vector3(0, 0, 0.9f), new Vector3(4, 4, 0.2f));
        var far = s.StaticBox("far", new Vector3(0, 0, 1.4f), new Vector3(4, 4, 0.2f));
        var farLog = s.Listen<ContactLog>(far);
        var bullet = s.KinematicSphere("bullet", Vector3.Zero, 0.05f, true);
        var hider = s.Listen<SelfHider>(bullet.SceneObject);
        s.Step();
        bullet.Transform.Position = new Vector3(0, 0, 2f);
        s.Step();
        Assert.Equal(1, hider.Calls);
        // The far wall was crossed in the same sweep, but its contact is dropped because the
        // bullet was already inactive when its turn came.
        Assert.Empty(farLog.Triggers);
    }

    sealed class Thrower : Behaviour
    {
        protected internal override void OnTrigger(Collider other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_throwing_contact_callback_goes_to_the_handler_and_the_others_still_run()
    {
        var s = new PhysicsScene();
        var errors = new List<Exception>();
        // Collects what callbacks throw, so the count below shows that the exception was passed on
        // once and did not escape from the step.
        s.Engine.ExceptionHandler = errors.Add;
        var zone = s.StaticBox("zone", new Vector3(0, 0, 0), new Vector3(2, 2, 2));
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        // Added before the log on the same object, so the test covers a later listener on the zone
        // as well as the one on the mover.
        s.Listen<Thrower>(zone);
        var zoneLog = s.Listen<ContactLog>(zone);
        var mover = s.KinematicSphere("mover", Vector3.Zero, 0.25f, false);
        var log = s.Listen<ContactLog>(mover.SceneObject);
        s.Step();
        Assert.Single(errors);
        Assert.Single(zoneLog.Triggers);
        Assert.Single(log.Triggers);
    }

    [Fact]
    public void A_sleeping_box_inside_a_static_trigger_zone_stays_inside()
    {
        var s = new PhysicsScene();
        s.Floor();
        // The zone spans y 0.1 to 1.9, so the resting box stays partly inside it. Four seconds let
        // the box fall asleep, and the single report shows that sleeping neither ends the touch
        // nor starts a new one.
        var zone = s.StaticBox("zone", new Vector3(0, 1, 0), new Vector3(3, 1.8f, 3));
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var zoneLog = s.Listen<ContactLog>(zone);
        var box = s.DynamicBox("box", new Vector3(0, 0.5f, 0));
        s.StepFor(4f);
        Assert.False(box.IsAwake);
        Assert.Single(zoneLog.Triggers);
    }

    [Fact]
    public void Bones_of_one_collision_group_do_not_collide()
    {
        var s = new PhysicsScene();
        // Without gravity, any speed could only come from the two overlapping boxes pushing each
        // other apart.
        s.Physics.Gravity = Vector3.Zero;
        var a = s.DynamicBox("a", Vector3.Zero);
        var b = s.DynamicBox("b", new Vector3(0.5f, 0, 0));
        a.CollisionGroup = b.CollisionGroup = 7;
        s.Step(10);
        Assert.True(a.Speed < 1e-4f && b.Speed < 1e-4f, "overlapping bodies of one group are not pushed apart");
    }

    /// <summary>
    /// Both orders matter because a collider without a body counts as static. Added first, it has
    /// to be moved over to the body when that arrives, and each reactivation must manage this
    /// without allocating.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Re_activating_a_pooled_body_allocates_nothing(bool colliderFirst)
    {
        var s = new PhysicsScene();
        s.Floor();
        var o = s.Engine.CreateObject("bullet");
        if (colliderFirst) o.AddComponent<SphereCollider>().IsTrigger = true;
        o.AddComponent<Rigidbody>().IsKinematic = true;
        if (!colliderFirst) o.AddComponent<SphereCollider>().IsTrigger = true;
        void Rounds()
        {
            for (int i = 0; i < 50; i++)
            {
                o.SetActive(false);
                o.Transform.Position = new Vector3(i % 5, 1, 0);
                o.SetActive(true);
                s.Step();
            }
        }
        Rounds(); // warms up lazily grown buffers
        Assert.Equal(0, AllocationWindow.Least(Rounds));
        Assert.Equal(1, s.Physics.StaticColliderCount); // the floor only: no static stand-in left behind
    }
}
