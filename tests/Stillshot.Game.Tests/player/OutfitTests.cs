/*
 * Checks how an outfit is bound to a character's body and how a head turns to its target.
 * `DressFixture` builds a small character whose `SuitInStandAlone` does its work once frames run,
 * so a test can still change the setup between construction and the first frame. Dressing moves
 * the outfit beside the body, gives it the same bones and root bone, and destroys what hung below
 * the body. The later tests use the real hero templates, a lone `HeadRotator` and a soldier.
 */
using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game.Tests.Player;

/// <summary>A character with a three-bone body mesh, and a loose outfit that is not yet bound to anything.</summary>
sealed class DressFixture
{
    public readonly HeadlessHost Host;
    /// <summary>
    /// Handed to the engine, so tests can read the warnings written when dressing is refused.
    /// </summary>
    public readonly MemoryLog Log = new();
    public readonly SceneObject Character, BodyObj, OutfitObj;
    public readonly SkinnedMesh Body, Outfit;
    public readonly SuitInStandAlone Suit;
    /// <summary>
    /// The objects below the body that dressing is expected to destroy; the outfit is not listed
    /// even when it is kept there.
    /// </summary>
    public readonly List<SceneObject> Hanging = new();

    /// <param name="hanging">How many objects hang below the body mesh before dressing.</param>
    /// <param name="outfitUnderBody">Whether the outfit itself is kept below the body mesh.</param>
    public DressFixture(int hanging, bool outfitUnderBody = false)
    {
        Host = new HeadlessHost(new Engine(new VirtualClock(new DateTime(2026, 1, 1)), log: Log));
        var engine = Host.Engine;
        Character = engine.CreateObject("Character");
        Character.Transform.Position = new Vector3(3, 0, 2);
        var hips = Character.CreateChild("Hips");
        hips.Transform.LocalPosition = new Vector3(0, 1, 0);
        var torso = hips.CreateChild("Torso");
        torso.Transform.LocalPosition = new Vector3(0, 0.4f, 0);
        var head = torso.CreateChild("Head");
        head.Transform.LocalPosition = new Vector3(0, 0.5f, 0);

        BodyObj = Character.CreateChild("Body");
        Body = BodyObj.AddComponent<SkinnedMesh>();
        // The order hips, torso, head matters: outfit bones are compared by position in the list,
        // and index 2 is read as the head.
        Body.Bones.Add(hips.Transform);
        Body.Bones.Add(torso.Transform);
        Body.Bones.Add(head.Transform);
        Body.RootBone = hips.Transform;
        for (int i = 0; i < hanging; i++) Hanging.Add(BodyObj.CreateChild("Hanging" + i));

        var rack = engine.CreateObject("Rack");
        // The rack stands away from the character, so a move that failed to keep the world
        // position would show. The outfit starts at (-4.5, 2, 7) there.
        rack.Transform.Position = new Vector3(-5, 2, 7);
        OutfitObj = (outfitUnderBody ? BodyObj : rack).CreateChild("Outfit");
        OutfitObj.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        Outfit = OutfitObj.AddComponent<SkinnedMesh>();

        Suit = Character.AddComponent<SuitInStandAlone>();
        Suit.Dress = Outfit;
        Suit.Body = Body;
    }
}

public class OutfitTests
{
    /// <summary>
    /// The third row keeps the outfit itself below the body. It has to be moved out before the
    /// body's children are destroyed, or it would go with them.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(3, false)]
    [InlineData(2, true)]
    public void The_outfit_moves_beside_the_body_takes_its_bones_in_order_and_what_hung_below_the_body_goes(int hanging, bool outfitUnderBody)
    {
        var f = new DressFixture(hanging, outfitUnderBody);
        var world = f.OutfitObj.Transform.Position;
        f.Host.Frame();

        Assert.Same(f.Character.Transform, f.OutfitObj.Transform.Parent);
        // The parent changes but the place in the world must not, apart from rounding.
        Assert.True(Vector3.Distance(world, f.OutfitObj.Transform.Position) < 1e-4f);
        Assert.Equal(f.Body.Bones, f.Outfit.Bones);
        Assert.Same(f.Body.RootBone, f.Outfit.RootBone);
        Assert.All(f.Hanging, h => Assert.True(h.IsDestroyed));
        Assert.Empty(f.BodyObj.Transform.Children);
        Assert.False(f.OutfitObj.IsDestroyed);
        Assert.False(f.BodyObj.IsDestroyed);
        // The body mesh stays visible and keeps its own three bones; the outfit goes over it and
        // does not replace it.
        Assert.True(f.Body.Visible && f.Body.IsActiveAndEnabled);
        Assert.Equal(3, f.Body.Bones.Count);
    }

    /// <summary>
    /// The outfit must hold the body's own transforms. Copies taken while dressing would pass a
    /// comparison of positions at that moment but stay behind when the head is moved afterwards.
    /// </summary>
    [Fact]
    public void A_dressed_outfit_follows_the_body_bones_when_they_move()
    {
        var f = new DressFixture(1);
        f.Host.Frame();
        var head = f.Body.Bones[2];
        head.Position = new Vector3(9, 9, 9);
        Assert.Equal(new Vector3(9, 9, 9), f.Outfit.Bones[2].Position);
    }

    /// <summary>
    /// With either mesh missing, nothing may be half done: parent, bone list and hanging objects
    /// all stay, and a warning is logged.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_missing_outfit_or_body_leaves_everything_as_it_was_and_says_so(bool noDress, bool noBody)
    {
        var f = new DressFixture(2);
        if (noDress) f.Suit.Dress = null;
        if (noBody) f.Suit.Body = null;
        var parent = f.OutfitObj.Transform.Parent;
        f.Host.Frames(2);

        Assert.Same(parent, f.OutfitObj.Transform.Parent);
        Assert.Empty(f.Outfit.Bones);
        Assert.All(f.Hanging, h => Assert.False(h.IsDestroyed));
        Assert.Contains(f.Log.Lines, l => l.StartsWith("warn:") && l.Contains("undressed"));
    }

    /// <summary>
    /// Here the body's parent is the outfit, so moving the outfit beside the body would make it its
    /// own parent. The suit must notice this and leave both in place.
    /// </summary>
    [Fact]
    public void A_body_kept_below_its_own_outfit_is_left_undressed_instead_of_failing()
    {
        var f = new DressFixture(1);
        f.BodyObj.Transform.SetParent(f.OutfitObj.Transform);
        f.Host.Frame();
        Assert.Same(f.OutfitObj.Transform, f.BodyObj.Transform.Parent);
        Assert.False(f.Hanging[0].IsDestroyed);
        Assert.Contains(f.Log.Lines, l => l.Contains("undressed"));
    }

    [Fact]
    public void Every_hero_puts_on_its_outfit_over_its_own_bones_and_the_outfit_rides_the_ragdoll()
    {
        var host = new HeadlessHost();
        foreach (var template in HeroTemplates.BuildAll())
        {
            var hero = host.Engine.Instantiate(template, new Vector3(0, 0, 0), Quaternion.Identity);
            host.Frame();
            var body = hero.Transform.Find("Body")!.SceneObject.GetComponent<SkinnedMesh>()!;
            var outfit = hero.Transform.Find("Outfit")!.SceneObject.GetComponent<SkinnedMesh>()!;
            // Seven bones are expected for each hero, in the same order as the body's.
            Assert.Equal(7, outfit.Bones.Count);
            Assert.Equal(body.Bones, outfit.Bones);
            Assert.Same(hero.Transform.Find("Hips"), outfit.RootBone);
            Assert.Empty(body.Transform.Children);
            // Every bone carries a ragdoll body: the outfit draws from those same transforms.
            Assert.All(outfit.Bones, b => Assert.NotNull(b.SceneObject.GetComponent<Rigidbody>()));
            // The hero is removed and a frame run before the next one, so two heroes never stand
            // in the scene together.
            host.Engine.Destroy(hero);
            host.Frame();
        }
    }

    /// <summary>
    /// Head and target start at the same height, 5 units apart along Z, so the head's first turn is
    /// level.
    /// </summary>
    static (HeadlessHost host, HeadRotator rot, SceneObject head, SceneObject target) Rotator()
    {
        var host = new HeadlessHost();
        var head = host.Engine.CreateObject("Head");
        head.Transform.Position = new Vector3(0, 1.6f, 0);
        var target = host.Engine.CreateObject("Target");
        target.Transform.Position = new Vector3(0, 1.6f, 5);
        var rot = head.AddComponent<HeadRotator>();
        rot.Head = head;
        rot.Target = target;
        return (host, rot, head, target);
    }

    [Fact]
    public void The_head_faces_a_moving_target_in_the_same_frame_with_world_up_kept_up()
    {
        var (host, _, head, target) = Rotator();
        for (int i = 0; i < 40; i++)
        {
            float a = i * 0.3f;
            // The target circles at a radius of 4 while rising and sinking by up to 1, so it stays
            // within about 14 degrees of level, well away from straight up, where keeping the head
            // upright would have no clear answer.
            target.Transform.Position = new Vector3(MathF.Sin(a) * 4, 1.6f + MathF.Sin(a * 0.7f), MathF.Cos(a) * 4);
            host.Frame();
            var want = Vector3.Normalize(target.Transform.Position - head.Transform.Position);
            // The check comes after one frame, so a head that lagged a frame behind would fail:
            // 0.9999 allows less than one degree.
            Assert.True(Vector3.Dot(want, head.Transform.Forward) > 0.9999f, $"frame {i}");
            // A level right axis means the head may turn and nod but not tilt sideways.
            Assert.True(MathF.Abs(head.Transform.Right.Y) < 1e-4f, $"frame {i}: head rolled");
        }
    }

    [Theory]
    [InlineData("no head")]
    [InlineData("no target")]
    [InlineData("target destroyed")]
    [InlineData("target on the head")]
    public void Without_a_head_or_a_target_to_look_at_nothing_turns(string missing)
    {
        var (host, rot, head, target) = Rotator();
        switch (missing)
        {
            case "no head": rot.Head = null; break;
            case "no target": rot.Target = null; break;
            case "target destroyed": host.Engine.Destroy(target); host.Frame(); break;
            // On the same spot the direction has zero length and cannot be normalised, so the head
            // has to keep its rotation.
            default: target.Transform.Position = head.Transform.Position; break;
        }
        // Set after the case is prepared, so turns made before do not count. A yaw of 70 degrees
        // also differs from facing the target, so any turning would show.
        var still = MathUtil.Euler(0, 70, 0);
        head.Transform.Rotation = still;
        host.Frames(3);
        Assert.True(Quaternion.Dot(still, head.Transform.Rotation) > 0.99999f);
    }

    [Fact]
    public void A_soldier_keeps_its_face_on_the_player_while_alive_and_stops_when_dead()
    {
        var f = new EnemyFixture();
        var ai = f.Soldier(f.Rifleman, new Vector3(0, 0, 0));
        var face = ai.Transform.FindDeep(SoldierBones.Face)!;
        // Worked out anew on each call, because both the player and the face move between checks.
        Vector3 Want() => Vector3.Normalize(f.Player.Transform.Position - face.Position);

        foreach (var at in new[] { new Vector3(6, 0, 8), new Vector3(-7, 3, 4), new Vector3(2, 0, 12) })
        {
            f.Player.Transform.Position = at;
            f.Frames(1);
            Assert.True(Vector3.Dot(Want(), face.Forward) > 0.999f, $"player at {at}");
        }

        ai.HealthAI(1000, false);
        f.Frames(2);
        // Face and parent rotations are taken together after death. The ragdoll may go on turning
        // the parent, so only the face's rotation relative to it can be compared later.
        var dead = face.Rotation;
        var bone = face.Parent!.Rotation;
        // The player jumps to the opposite side, where a face that still followed would have to
        // turn far.
        f.Player.Transform.Position = new Vector3(-9, 0, -9);
        f.Frames(2);
        // Whatever the ragdoll does, the face no longer turns by itself on its head.
        var rel = Quaternion.Inverse(face.Parent!.Rotation) * face.Rotation;
        var relDead = Quaternion.Inverse(bone) * dead;
        // The absolute value is needed because a quaternion and its negative describe the same
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(rel, relDead)) > 0.9999f);
    }
}
