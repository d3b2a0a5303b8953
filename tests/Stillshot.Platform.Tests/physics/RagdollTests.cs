/*
 * Checks a humanoid ragdoll through its life: bones that follow their transforms, the switch to
 * dynamic, the fall, and pooling. Each test builds the bones under a root object with
 * RagdollBuilder and steps the scene while they are still animated or inactive as needed.
 * SetRagdoll(true) then hands the bones to the simulation, often with a shove to the spine, and
 * further steps let them fall. Joints are judged by the live constraint count and by how far bones
 * drift from their neighbours.
 */
using System.Numerics;

namespace Stillshot.Platform.Tests.Physics;

public class RagdollTests
{
    static readonly string[] AllBones =
    {
        "pelvis", "spine", "head", "upperArm_L", "lowerArm_L", "upperArm_R", "lowerArm_R",
        "upperLeg_L", "lowerLeg_L", "upperLeg_R", "lowerLeg_R",
    };

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.0016f)]
    public void A_ragdoll_switched_to_dynamic_falls_and_settles_with_every_bone_near_its_neighbours(float dt)
    {
        var s = new PhysicsScene(dt);
        s.Floor();
        var root = s.Engine.CreateObject("soldier");
        var rag = RagdollBuilder.BuildHumanoid(root, 1.8f);
        // Sorts both sides, so the set of bone names is checked and the build order is left free.
        Assert.Equal(AllBones.OrderBy(n => n), rag.Bones.Select(b => b.SceneObject.Name).OrderBy(n => n));

        // Joint offsets in the rest pose: each bone's origin seen from its parent bone.
        var rest = rag.Bones
            .Where(b => b.SceneObject.Parent?.GetComponent<Rigidbody>() != null)
            .Select(b => (child: b, parent: b.SceneObject.Parent!.GetComponent<Rigidbody>()!,
                local: b.SceneObject.Parent!.Transform.InverseTransformPoint(b.Transform.Position)))
            .ToList();
        // Of the eleven bones, the pelvis has no parent bone with a body, which leaves ten parent
        // and child pairs.
        Assert.Equal(10, rest.Count);

        // The joints are counted after some steps but before the switch, so they have to exist
        // while the bones are still animated.
        s.StepFor(0.2f);
        Assert.True(rag.LiveConstraintCount > 0);
        float pelvisStart = rag.Bone("pelvis")!.Transform.Position.Y;
        // Animated bones stay where their transforms are.
        Assert.Equal(0.95f, pelvisStart, 3);

        rag.SetRagdoll(true);
        rag.Bone("spine")!.AddForce(new Vector3(0, 0, 200), ForceMode.Impulse);
        s.StepFor(4f);

        foreach (var b in rag.Bones)
        {
            var p = b.Transform.Position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{b.SceneObject.Name} NaN");
            // The floor's top is at y = 0. The lower bound allows slight sinking, and the upper
            // one fails a ragdoll that is still sitting or standing.
            Assert.True(p.Y > -0.05f && p.Y < 0.6f, $"{b.SceneObject.Name} at {p}");
            Assert.True(b.Speed < 0.3f, $"{b.SceneObject.Name} still moving at {b.Speed}");
        }
        foreach (var (child, parent, local) in rest)
        {
            // Carries the rest offset through the parent's present pose to find where the child's
            // origin belongs; the distance from there is the stretch of the joint.
            float gap = Vector3.Distance(parent.Transform.TransformPoint(local), child.Transform.Position);
            Assert.True(gap < 0.06f, $"{child.SceneObject.Name} drifted {gap:F3} from {parent.SceneObject.Name}");
        }
        // From a start of 0.95 the pelvis has to end below 0.45, so a ragdoll that never fell
        // cannot pass.
        Assert.True(rag.Bone("pelvis")!.Transform.Position.Y < pelvisStart - 0.5f);
    }

    [Fact]
    public void Bone_colliders_switched_on_at_death_keep_the_joints_together()
    {
        var s = new PhysicsScene();
        s.Floor();
        var root = s.Engine.CreateObject("soldier");
        var rag = RagdollBuilder.BuildHumanoid(root);
        var colliders = new List<Collider>();
        root.GetComponentsInChildren(colliders);
        // The living soldier keeps its ragdoll colliders off, as the game's ragdoll switch does.
        foreach (var c in colliders) c.Enabled = false;
        s.StepFor(0.5f);
        rag.SetRagdoll(true);
        // Colliders come on after the switch, so bones that already overlap begin to collide while
        // they are dynamic. The joints must hold through that.
        foreach (var c in colliders) c.Enabled = true;
        rag.Bone("spine")!.AddForce(new Vector3(0, 0, 150), ForceMode.Impulse);
        s.StepFor(3f);
        var pelvis = rag.Bone("pelvis")!.Transform;
        var spine = rag.Bone("spine")!.Transform;
        // The point 0.1 above the pelvis origin is where the spine is attached, so this distance
        // is the stretch of that joint.
        Assert.True(Vector3.Distance(pelvis.TransformPoint(new Vector3(0, 0.1f, 0)), spine.Position) < 0.05f);
        Assert.True(pelvis.Position.Y < 0.5f);
    }

    [Fact]
    public void A_character_capsule_left_on_at_death_does_not_shove_its_bones()
    {
        var s = new PhysicsScene();
        s.Floor();
        var root = s.Engine.CreateObject("hero");
        var capsule = root.AddComponent<CapsuleCollider>();
        // Centre 0.9 and height 1.8 make the capsule reach from the feet at y = 0 to 1.8, around
        // the bones.
        capsule.Center = new Vector3(0, 0.9f, 0);
        capsule.Height = 1.8f;
        capsule.Radius = 0.35f;
        var own = root.AddComponent<Rigidbody>();
        own.IsKinematic = true;
        var rag = RagdollBuilder.BuildHumanoid(root);
        // Building the ragdoll has to bring the root's existing body into the bones' collision
        // group, so the body must be added first.
        Assert.Equal(rag.CollisionGroup, own.CollisionGroup);
        s.Step(3);
        rag.SetRagdoll(true);
        // Three steps of free fall add about 0.6 units per second, so a limit of 1 leaves room for
        // gravity but not for a shove.
        s.Step(3);
        // Bones inside the capsule would be thrown out at speed if they collided with it.
        Assert.All(rag.Bones, b => Assert.True(b.Speed < 1f, $"{b.SceneObject.Name} at {b.Speed}"));
    }

    [Fact]
    public void Animated_bones_follow_their_transforms_and_rays_see_them_there()
    {
        var s = new PhysicsScene();
        var root = s.Engine.CreateObject("hero");
        var rag = RagdollBuilder.BuildHumanoid(root, 1.8f);
        s.Step(3);
        // Moves the root alone; the bones are its descendants, and their bodies have to catch up
        // in the steps that follow.
        root.Transform.Position = new Vector3(3, 0, 0);
        s.Step(2);
        Assert.True(s.Physics.Raycast(new Vector3(3, 1.59f, -5), Vector3.UnitZ, out var hit));
        Assert.Equal("head", hit.SceneObject.Name);
        Assert.False(rag.IsRagdoll);
        Assert.All(rag.Bones, b => Assert.True(b.IsKinematic));
    }

    [Fact]
    public void A_pooled_ragdoll_deactivated_and_reactivated_rebuilds_its_joints()
    {
        var s = new PhysicsScene();
        s.Floor();
        var root = s.Engine.CreateObject("soldier");
        var rag = RagdollBuilder.BuildHumanoid(root);
        s.Step();
        int joints = rag.LiveConstraintCount;
        Assert.True(joints > 0);
        root.SetActive(false);
        // Deactivation has to drop the joints at once, with no step in between. After reactivation
        // they are counted once a step has run.
        Assert.Equal(0, rag.LiveConstraintCount);
        s.Step();
        root.SetActive(true);
        s.Step();
        Assert.Equal(joints, rag.LiveConstraintCount);
        rag.SetRagdoll(true);
        // A perfectly balanced ragdoll can stand on straight knees; a shove topples it.
        rag.Bone("spine")!.AddForce(new Vector3(0, 0, 150), ForceMode.Impulse);
        s.StepFor(2f);
        Assert.True(rag.Bone("head")!.Transform.Position.Y < 0.6f);
    }

    [Fact]
    public void Ragdoll_groups_are_numbered_per_engine_so_a_run_does_not_depend_on_other_engines()
    {
        // Each call makes a new engine with two ragdolls. A counter shared by the whole process
        // would give the second call different numbers and fail the last comparison.
        int[] Groups()
        {
            var s = new PhysicsScene();
            var a = RagdollBuilder.BuildHumanoid(s.Engine.CreateObject("a"));
            var b = RagdollBuilder.BuildHumanoid(s.Engine.CreateObject("b"));
            return new[] { a.CollisionGroup, b.CollisionGroup };
        }
        var first = Groups();
        Assert.NotEqual(first[0], first[1]);
        Assert.Equal(first, Groups());
    }
}
