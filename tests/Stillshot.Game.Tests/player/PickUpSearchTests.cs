/*
 * Exercises how the hero's controller picks a target along a ray and a loose gun from nearby
 * colliders. Guns are laid out through Loose, which leaves them dropped in the world, and most
 * tests then hand their box colliders straight to GetNearestFromCollider. That way distance, list
 * order, the range limit and the hero's own colliders are each tested apart. The last test goes
 * through the switch button instead and checks the whole exchange of guns.
 */
using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game.Tests.Player;

public class PickUpSearchTests
{
    static readonly Template RealRifleman = SoldierTemplates.BuildAll()[0];

    /// <summary>
    /// Runs one frame between creating the gun and dropping it, so the drop acts on a gun that is
    /// already part of the running scene. The returned gun is loose, as the search requires.
    /// </summary>
    static GunScript Loose(PlayFixture f, Template t, Vector3 at)
    {
        var gun = f.Engine.Instantiate(t, at, Quaternion.Identity).GetComponent<GunScript>()!;
        f.Host.Frame();
        gun.DropWeapon();
        return gun;
    }

    static Collider Box(GunScript g) => g.GetComponent<BoxCollider>()!;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ragdoll_bone_on_the_ray_is_never_locked_while_the_living_soldier_is(bool boneOnTargetable)
    {
        var f = new PlayFixture();
        var c = f.Player(GunTemplates.Pistol, mobile: true);
        var live = f.Engine.Instantiate(RealRifleman, new Vector3(-6, 0, 10), Quaternion.Identity).GetComponent<AIShooter>()!;
        var dead = f.Engine.Instantiate(RealRifleman, new Vector3(6, 0, 10), Quaternion.Identity).GetComponent<AIShooter>()!;
        f.Host.Frames(2);
        // Damage equal to its remaining health kills the soldier and leaves a ragdoll.
        dead.HealthAI(dead.Health, false);
        var torso = dead.Transform.FindDeep(SoldierBones.Torso)!;
        // Puts the bone on the layer that targets use, so in this case a layer filter alone cannot
        // explain the null below.
        if (boneOnTargetable) torso.SceneObject.Layer = GameLayers.Targetable;
        f.Host.Frame();
        // Without an attached collider the ray would miss the bone anyway and the null would prove
        // nothing.
        Assert.True(torso.SceneObject.GetComponent<BoxCollider>()!.IsAttached);

        var probe = f.Engine.CreateObject("Probe");
        // Aims level from the z axis at the height of the point. The one probe is moved on each
        // call, so a returned transform is good only until the next call.
        Transform Aim(Vector3 at)
        {
            var from = new Vector3(0, at.Y, 0);
            probe.Transform.SetPositionAndRotation(from, MathUtil.LookRotation(at - from, Vector3.UnitY));
            return probe.Transform;
        }
        Assert.Null(c.GetTargetOnPoint(Aim(torso.Position), 30));
        Assert.Same(live.Transform, c.GetTargetOnPoint(Aim(live.Transform.Position + new Vector3(0, 1, 0)), 30));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_strictly_nearer_loose_gun_wins_whatever_the_order(bool nearFirst)
    {
        var f = new PlayFixture();
        var c = f.Player(GunTemplates.Pistol);
        f.Settle();
        // Measured from the origin the rifle is about 1.02 away and the shotgun about 1.51, so the
        // rifle must win in both list orders.
        var near = Loose(f, GunTemplates.Rifle, new Vector3(1, 0.2f, 0));
        var far = Loose(f, GunTemplates.Shotgun, new Vector3(0, 0.2f, 1.5f));
        var list = nearFirst ? new List<Collider> { Box(near), Box(far) } : new List<Collider> { Box(far), Box(near) };
        Assert.Same(near.Transform, c.GetNearestFromCollider(list, Vector3.Zero));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Of_two_loose_guns_at_the_same_distance_the_one_listed_first_wins(bool rifleFirst)
    {
        var f = new PlayFixture();
        var c = f.Player(GunTemplates.Pistol);
        f.Settle();
        // The guns mirror each other, 1.2 to either side of the centre and at its height, so only
        // their order in the list can decide.
        var rifle = Loose(f, GunTemplates.Rifle, new Vector3(1.2f, 0.2f, 0));
        var shotgun = Loose(f, GunTemplates.Shotgun, new Vector3(-1.2f, 0.2f, 0));
        var centre = new Vector3(0, 0.2f, 0);
        var list = rifleFirst ? new List<Collider> { Box(rifle), Box(shotgun) } : new List<Collider> { Box(shotgun), Box(rifle) };
        Assert.Same(rifleFirst ? rifle.Transform : shotgun.Transform, c.GetNearestFromCollider(list, centre));
    }

    [Theory]
    [InlineData(3.9f, true)]
    [InlineData(4f, false)]
    public void A_loose_gun_counts_only_nearer_than_twice_the_range(float distance, bool chosen)
    {
        var f = new PlayFixture();
        var c = f.Player(GunTemplates.Pistol);
        f.Settle();
        // Pins the range the two cases rest on: the limit is 2 x 2 = 4, so 3.9 is inside, while
        // exactly 4 is already out.
        Assert.Equal(2f, c.Range);
        var gun = Loose(f, GunTemplates.Rifle, new Vector3(distance, 0, 0));
        var found = c.GetNearestFromCollider(new List<Collider> { Box(gun) }, Vector3.Zero);
        Assert.Equal(chosen, found == gun.Transform);
    }

    [Fact]
    public void Neither_the_held_gun_nor_the_heros_own_colliders_are_picked_up()
    {
        var f = new PlayFixture();
        var c = f.Player(GunTemplates.Pistol);
        f.Settle();
        var held = c.GunScript!;
        // The search starts at the hero itself, so distance cannot rule these two out; they must
        // be refused for what they are.
        var list = new List<Collider> { Box(held), f.Hero!.GetComponent<CapsuleCollider>()! };
        Assert.Null(c.GetNearestFromCollider(list, f.Hero.Transform.Position));
        // With nothing to take, the switch must leave the held gun in hand rather than drop it.
        c.SwitchWeapon(false);
        Assert.Same(held, c.GunScript);
        Assert.False(held.Drop);
    }

    [Fact]
    public void The_switch_button_takes_the_nearest_loose_gun_and_throws_the_held_one_forward()
    {
        var f = new PlayFixture();
        var c = f.Player(GunTemplates.Pistol);
        c.IsIngame = true;
        f.Settle();
        var old = c.GunScript!;
        // The farther gun (about 1.51 from the origin, against 0.97) is created first, so taking
        // the first one made would fail.
        var far = Loose(f, GunTemplates.Launcher, new Vector3(-1.5f, 0.2f, 0));
        var near = Loose(f, GunTemplates.Shotgun, new Vector3(0.9f, 0.2f, -0.3f));
        f.Host.Frames(3);
        f.Engine.Input.PressButton(ButtonNames.SwitchWeapon);
        Assert.True(f.Host.RunUntil(() => c.GunScript != old, 1));
        Assert.Same(near, c.GunScript);
        // A held gun hangs on the hand, is kinematic and has a trigger collider; the thrown gun
        // below must show the reverse, with no parent and a solid collider.
        Assert.Same(c.GunLocation!.Transform, near.Transform.Parent);
        Assert.True(near.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(near.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.True(far.Drop);

        Assert.Null(old.Transform.Parent);
        Assert.True(old.IsThrown && old.Drop);
        Assert.False(old.GetComponent<BoxCollider>()!.IsTrigger);
        var v = old.GetComponent<Rigidbody>()!.Velocity;
        var facing = f.Hero!.Transform.Forward;
        // Height is left out of the velocity, so only speed along the ground in the hero's
        // direction counts toward the 10.
        Assert.True(Vector3.Dot(new Vector3(v.X, 0, v.Z), facing) > 10f, $"thrown at {v}, hero faces {facing}");
    }
}
