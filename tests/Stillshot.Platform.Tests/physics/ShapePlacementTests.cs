using System.Numerics;

namespace Stillshot.Platform.Tests.Physics;

/// <summary>
/// A collider on its body's centre of mass is the bare primitive; a turn, or a second collider that moves the centre
/// of mass off it, places it. Either way rays, overlaps and contacts find it where it is drawn.
/// </summary>
public class ShapePlacementTests
{
    public static TheoryData<string, bool> Layouts => new()
    {
        { "static", false },
        { "body", false },
        // The body's centre of mass follows its one collider, so an offset alone needs no placing.
        { "body, offset centre", false },
        { "body, capsule along x", true },
        { "body with a second collider on a child", true },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_box_is_bare_only_on_its_centre_of_mass_and_rays_find_it_where_it_stands(string layout, bool placed)
    {
        var s = new PhysicsScene();
        s.Physics.Gravity = Vector3.Zero;
        var o = s.Engine.CreateObject("thing");
        o.Transform.Position = new Vector3(2, 1, 0);
        Collider c;
        if (layout.Contains("capsule"))
        {
            var cap = o.AddComponent<CapsuleCollider>();
            cap.Direction = 0;
            cap.Radius = 0.5f;
            cap.Height = 3f;
            c = cap;
        }
        else
        {
            var box = o.AddComponent<BoxCollider>();
            box.Size = Vector3.One;
            if (layout.Contains("offset")) box.Center = new Vector3(0, 1, 0);
            c = box;
        }
        if (layout.StartsWith("body")) o.AddComponent<Rigidbody>().IsKinematic = true;
        if (layout.Contains("child"))
        {
            var child = s.Engine.CreateObject("part");
            child.Transform.SetParent(o.Transform, false);
            child.Transform.LocalPosition = new Vector3(0, 0, 3);
            child.AddComponent<SphereCollider>().Radius = 0.25f;
        }
        s.Step();
        Assert.Equal(placed, c.Shape!.IsPlaced);

        // From above the box's (or capsule's) centre: its top face is half a unit over the centre.
        float centreY = layout.Contains("offset") ? 2f : 1f;
        Assert.True(s.Physics.Raycast(new Vector3(2, 10, 0), -Vector3.UnitY, out var hit, 20f));
        Assert.Same(c, hit.Collider);
        Assert.Equal(centreY + 0.5f, hit.Point.Y, 3);
        // The capsule reaches 1.5 units along x; the box half a unit.
        float reach = layout.Contains("capsule") ? 1.5f : 0.5f;
        Assert.True(s.Physics.Raycast(new Vector3(10, centreY, 0), -Vector3.UnitX, out hit, 20f));
        Assert.Equal(2f + reach, hit.Point.X, 3);
        var found = new List<Collider>();
        s.Physics.OverlapSphere(new Vector3(2, centreY, 0), 0.1f, found);
        Assert.Contains(c, found);
    }

    [Theory]
    [InlineData(7, false)]
    [InlineData(8, true)]
    [InlineData(0, true)]
    public void A_trigger_hears_bodies_outside_its_own_collision_group_only(int otherGroup, bool heard)
    {
        var s = new PhysicsScene();
        s.Physics.Gravity = Vector3.Zero;
        var sensor = s.KinematicSphere("sensor", Vector3.Zero, 0.5f, trigger: true);
        sensor.CollisionGroup = 7;
        var log = s.Listen<ContactLog>(sensor.SceneObject);
        var bone = s.DynamicBox("bone", new Vector3(0.5f, 0, 0));
        bone.CollisionGroup = otherGroup;
        s.Step(3);
        Assert.Equal(heard ? 1 : 0, log.Triggers.Count);
    }
}
