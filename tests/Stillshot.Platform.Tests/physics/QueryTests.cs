/*
 * Checks rays and sphere overlaps against scenes of a few colliders: what they hit, what they
 * skip, and which object and body a hit names. Most scenes are queried without a step, so
 * colliders have to be found as soon as they are placed. Many expected distances are a box centre
 * less its half size of 0.5. The last test repeats the queries to show that they allocate nothing
 * once warm.
 */
using System.Numerics;

namespace Stillshot.Platform.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void A_ray_with_a_layer_mask_skips_other_layers_and_the_default_mask_skips_ignore_raycast()
    {
        // The three boxes stand in line on different layers, so the name of the hit tells which
        // layers the mask let through.
        const int Target = 8, Floorish = 9;
        var s = new PhysicsScene();
        s.StaticBox("ignored", new Vector3(0, 0, 2), Vector3.One, Layers.IgnoreRaycast);
        s.StaticBox("target", new Vector3(0, 0, 4), Vector3.One, Target);
        s.StaticBox("floorish", new Vector3(0, 0, 6), Vector3.One, Floorish);

        // The box at z 2 is passed over by the default mask. The next has its centre at 4 and its
        // face at 3.5.
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("target", hit.SceneObject.Name);
        Assert.Equal(3.5f, hit.Distance, 3);
        Assert.True(Vector3.Distance(hit.Point, new Vector3(0, 0, 3.5f)) < 1e-3f);
        Assert.True(Vector3.Distance(hit.Normal, -Vector3.UnitZ) < 1e-3f);

        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100, 1 << Floorish));
        Assert.Equal("floorish", hit.SceneObject.Name);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100, Layers.All));
        Assert.Equal("ignored", hit.SceneObject.Name);
        // A reach of 3.4 ends just before the face at 3.5, so the limit is kept.
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 3.4f));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]          // zero direction
    [InlineData(float.NaN, 0f, 1f)]
    public void Bad_rays_hit_nothing(float x, float y, float z)
    {
        var s = new PhysicsScene();
        s.StaticBox("box", new Vector3(0, 0, 2), Vector3.One);
        Assert.False(s.Physics.Raycast(Vector3.Zero, new Vector3(x, y, z), out _));
        // A negative reach also hits nothing, even though this direction is valid and points at
        // the box.
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, -1f));
    }

    [Fact]
    public void The_reported_object_of_a_hit_on_a_child_collider_is_the_body_object()
    {
        var s = new PhysicsScene();
        s.Physics.Gravity = Vector3.Zero;
        var root = s.Engine.CreateObject("soldier");
        root.Transform.Position = new Vector3(0, 0, 5);
        var arm = root.CreateChild("arm");
        // The collider sits one unit above the body's object, so a ray at y 1 can meet only the
        // arm, at 5 - 0.5 = 4.5.
        arm.Transform.LocalPosition = new Vector3(0, 1, 0);
        var armCollider = arm.AddComponent<BoxCollider>();
        var body = root.AddComponent<Rigidbody>();
        var wall = s.StaticBox("wall", new Vector3(0, 1, 10), Vector3.One);

        Assert.True(s.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit));
        Assert.Same(armCollider, hit.Collider);
        Assert.Same(body, hit.Rigidbody);
        Assert.Same(root, hit.SceneObject);
        Assert.Equal(4.5f, hit.Distance, 3);

        // Starts at z 8, past the soldier. The wall has no body, so the hit names the collider's
        // own object and a null Rigidbody.
        Assert.True(s.Physics.Raycast(new Vector3(0, 1, 8), Vector3.UnitZ, out hit));
        Assert.Same(wall, hit.SceneObject);
        Assert.Null(hit.Rigidbody);
    }

    [Fact]
    public void A_template_copy_with_a_child_collider_built_before_its_body_reports_the_body()
    {
        var s = new PhysicsScene();
        // The builder adds the child's collider before the root's body, so for a moment the
        // collider has no body to belong to.
        var template = new Template("crate", root =>
        {
            var part = root.CreateChild("part");
            part.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
            part.AddComponent<BoxCollider>();
            root.AddComponent<Rigidbody>().IsKinematic = true;
        });
        var copy = s.Engine.Instantiate(template, new Vector3(0, 0, 5), Quaternion.Identity);
        // Zero shows that the collider went over to the body and left no static one behind.
        Assert.Equal(0, s.Physics.StaticColliderCount);
        Assert.True(s.Physics.Raycast(new Vector3(0, 0.5f, 0), Vector3.UnitZ, out var hit));
        Assert.Same(copy, hit.SceneObject);
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    [Fact]
    public void A_collider_whose_body_component_is_destroyed_becomes_static()
    {
        var s = new PhysicsScene();
        var box = s.DynamicBox("box", new Vector3(0, 0, 5));
        // Destroys the Rigidbody component only. The object and its collider remain, and the
        // collider has to count as static without a step in between.
        s.Engine.Destroy(box);
        Assert.Equal(1, s.Physics.StaticColliderCount);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Null(hit.Rigidbody);
        Assert.Same(box.SceneObject, hit.SceneObject);
    }

    [Fact]
    public void Rays_see_triggers_but_not_a_collider_they_start_inside()
    {
        var s = new PhysicsScene();
        var zone = s.StaticBox("zone", new Vector3(0, 0, 3), Vector3.One);
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        // This box encloses the ray's origin, and its far side at z 0.5 must not be reported
        // either.
        s.StaticBox("around", Vector3.Zero, Vector3.One);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("zone", hit.SceneObject.Name);
        // With the trigger left out, only the enclosing box remains, so the ray finds nothing.
        s.Physics.QueriesHitTriggers = false;
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
    }

    [Fact]
    public void Ray_cast_all_lists_every_hit_nearest_first()
    {
        var s = new PhysicsScene();
        // Placed farthest first, so the expected order cannot come from the order of creation.
        for (int i = 3; i >= 1; i--) s.StaticBox("b" + i, new Vector3(0, 0, i * 2), Vector3.One);
        var hits = new List<RaycastHit>();
        Assert.Equal(3, s.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits));
        Assert.Equal(new[] { "b1", "b2", "b3" }, hits.Select(h => h.SceneObject.Name));
    }

    [Fact]
    public void An_overlap_returns_every_collider_touching_the_sphere_and_nothing_outside()
    {
        var s = new PhysicsScene();
        s.Physics.Gravity = Vector3.Zero;
        // Spheres of radius 0.5 around a query of radius 2: centres up to 2.5 away touch.
        var inside = new List<string>();
        for (int i = 0; i < 8; i++)
        {
            // Half the spheres sit 0.05 inside the touching distance and half 0.05 outside it, 45
            // degrees apart around the query.
            float d = i < 4 ? 2.45f : 2.55f;
            var dir = Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.PI / 4));
            var o = s.Engine.CreateObject((i < 4 ? "in" : "out") + i);
            o.Transform.Position = dir * d;
            o.AddComponent<SphereCollider>();
            // Every other sphere gets a body, so the query has to find both static colliders and
            // those on bodies.
            if (i % 2 == 0) o.AddComponent<Rigidbody>();
            if (i < 4) inside.Add(o.Name);
        }
        // A sphere off the diagonal: its bounds reach into the query sphere, the sphere itself does not.
        var corner = s.Engine.CreateObject("corner");
        // The centre is 1.8 * 1.414 = 2.546 away, just over 2.5, while the nearest corner of its
        // bounds at (1.3, 1.3) is only 1.84 away. A test on bounds alone would wrongly include it.
        corner.Transform.Position = new Vector3(1.8f, 1.8f, 0);
        corner.AddComponent<SphereCollider>();
        var trigger = s.StaticBox("trigger", new Vector3(0, 1.5f, 0), Vector3.One);
        trigger.GetComponent<BoxCollider>()!.IsTrigger = true;
        inside.Add("trigger");
        s.Step();

        // Starts with a stale entry to show that the query clears the list before filling it.
        var results = new List<Collider> { null! };
        int n = s.Physics.OverlapSphere(Vector3.Zero, 2f, results);
        Assert.Equal(inside.Count, n);
        // This comparison is ordered, so results have to follow the order in which the objects
        // were made, bodies and static colliders mixed.
        Assert.Equal(inside, results.Select(c => c.SceneObject.Name));

        // The mask takes in all layers except Default, where these objects are.
        n = s.Physics.OverlapSphere(Vector3.Zero, 2f, results, ~Layers.GetMask("Default"));
        Assert.Equal(0, n);
    }

    [Fact]
    public void Queries_allocate_nothing()
    {
        var s = new PhysicsScene();
        // Integer division lays the boxes out in four rows of five, at z 2 to 5.
        for (int i = 0; i < 20; i++) s.StaticBox("b" + i, new Vector3(i % 5, 0, i / 5 + 2), new Vector3(0.5f, 0.5f, 0.5f));
        // Room for 64 entries is more than the 20 boxes can fill, so the lists never grow while
        // being measured.
        var results = new List<Collider>(64);
        var hits = new List<RaycastHit>(64);
        void Queries()
        {
            for (int i = 0; i < 100; i++)
            {
                s.Physics.Raycast(new Vector3(i % 5, 0, 0), Vector3.UnitZ, out _, 50f);
                s.Physics.OverlapSphere(new Vector3(2, 0, 3), 2, results);
                s.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits);
            }
        }
        Queries(); // warms up lazily grown buffers
        Assert.Equal(0, AllocationWindow.Least(Queries));
    }
}
