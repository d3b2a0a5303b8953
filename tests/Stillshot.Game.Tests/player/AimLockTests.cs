/*
 * Exercises the player's targeting in a small PlayFixture scene instead of a full match: the aim
 * lock on mobile, the pick-up search and pointer aim. Each test places its objects, calls Settle
 * before acting, then runs frames or calls the controller and reads the lock, the weapon or the
 * hero's facing.
 */
using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game.Tests.Player;

public class AimLockTests
{
    /// <summary>
    /// The range limit lies between the last two cases: 30 must lock and 31 must not. With the 0.2
    /// sideways offset the soldier's centre at 30 is really about 30.0007 away and must still lock.
    /// </summary>
    [Theory]
    [InlineData(20f, true)]
    [InlineData(30f, true)]
    [InlineData(31f, false)]
    public void A_soldier_on_the_facing_ray_within_30_units_is_locked_and_faced(float distance, bool locked)
    {
        var f = new PlayFixture();
        var c = f.Player(GunTemplates.Pistol, mobile: true);
        // A little to the side, so that facing it means turning.
        var soldier = f.Soldier(new Vector3(0.2f, 0, distance));
        f.Settle();
        // Set after Settle so that the hero starts out looking straight along +Z, whatever
        // settling did to its rotation.
        f.Hero!.Transform.Rotation = Quaternion.Identity;
        // The result is ignored on purpose of the theory: at 31 units the wait is expected to run
        // out.
        f.Host.RunUntil(() => c.LockedTarget != null, 0.5);
        Assert.Equal(locked, c.LockedTarget == soldier.Transform);
        var toSoldier = Vector3.Normalize(new Vector3(0.2f, 0, distance));
        if (locked) Assert.True(Vector3.Dot(f.Hero.Transform.Forward, toSoldier) > 0.9999f);
        else Assert.Equal(Quaternion.Identity, f.Hero.Transform.Rotation);
    }

    [Fact]
    public void Another_targetable_collider_in_front_blocks_the_lock()
    {
        // The soldier stands at 20 units, a distance that locks when nothing is in the way, so the
        // box at 10 is what prevents it. The box shares the Targetable layer, and the nearest hit
        // on that layer decides.
        var f = new PlayFixture();
        var c = f.Player(GunTemplates.Pistol, mobile: true);
        f.Soldier(new Vector3(0, 0, 20));
        var cover = f.Engine.CreateObject("Cover");
        cover.Layer = GameLayers.Targetable;
        cover.Transform.Position = new Vector3(0, 0.5f, 10);
        cover.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 1);
        f.Settle();
        f.Host.Frames(20);
        Assert.Null(c.LockedTarget);
    }

    [Fact]
    public void The_pick_up_search_prefers_a_nearer_unthrown_throwable_over_a_loose_gun()
    {
        var f = new PlayFixture();
        var c = f.Player(GunTemplates.Pistol);
        var loose = f.Engine.Instantiate(GunTemplates.Rifle, new Vector3(1, 0.3f, 0), Quaternion.Identity).GetComponent<GunScript>()!;
        var crate = f.Engine.CreateObject("Crate");
        crate.Tag = GameTags.Throwable;
        crate.Transform.Position = new Vector3(0, 0.3f, 0.5f);
        // Kinematic, so gravity does not move the crate from its place half a unit from the
        // origin; the rifle lies one unit away.
        crate.AddComponent<Rigidbody>().IsKinematic = true;
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
        var throwable = crate.AddComponent<Throwable>();
        throwable.Type = ThrowableType.grenade;
        f.Settle();
        loose.DropWeapon();
        var held = c.GunScript;
        c.SwitchWeapon(false);
        // One call has to show both halves: the held gun is unchanged, so the rifle was not taken,
        // and the crate is marked as thrown.
        Assert.Same(held, c.GunScript);
        Assert.True(throwable.IsThrown);
    }

    [Fact]
    public void Pointer_aim_turns_the_hero_only_where_the_pointer_meets_the_floor()
    {
        var f = new PlayFixture(floor: false);
        // Solid ground everywhere, but only a patch of it is floor the pointer can aim at.
        var ground = f.Engine.CreateObject("Ground");
        // The ground's top is at -0.5 + 0.5 = 0 and the patch's at -0.49 + 0.5 = 0.01, so over the
        // patch a ray from above meets the floor layer first.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        var patch = f.Engine.CreateObject("FloorPatch");
        patch.Layer = GameLayers.Floor;
        patch.Transform.Position = new Vector3(6, -0.49f, 0);
        patch.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 2);
        var c = f.Player(GunTemplates.Pistol);
        f.Settle();
        var camera = c.PlayCam!;
        var input = f.Engine.Input;
        // Projects a world point through the play camera to find the pointer position that aims at
        // it, so the test does not depend on the camera's placing.
        var onPatch = camera.WorldToScreenPoint(new Vector3(6, 0, 0));
        input.PointerPosition = new Vector2(onPatch.X, onPatch.Y);
        f.Host.Frames(3);
        Assert.True(f.Hero!.Transform.Forward.X > 0.99f);

        // The mirrored point has solid ground but no floor layer. If any collider counted, the
        // hero would turn towards -X; it must keep facing +X.
        var offPatch = camera.WorldToScreenPoint(new Vector3(-6, 0, 0));
        input.PointerPosition = new Vector2(offPatch.X, offPatch.Y);
        f.Host.Frames(10);
        Assert.True(f.Hero.Transform.Forward.X > 0.99f);
    }
}
