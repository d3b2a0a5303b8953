/*
 * Checks things that can be thrown or blown up: whom they strike, how barrels set each other off,
 * and how they meet bullets. Put places a prop, Hand gives ThrowMe a position, a facing and
 * through its parent a thrower, and Gun sets up a shooter for the tests that need a bullet.
 * Explosions are observed by swapping a barrel's effect for a Recording template, whose
 * BlastRecorder writes its position into a list held by the test. Tests run a few frames after
 * placing things and before acting, then run on and compare health, kills and positions.
 */
using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game.Tests.Weapons;

/// <summary>Notes where each copy of a test effect was made, in the order they were made.</summary>
public sealed class BlastRecorder : Component
{
    /// <summary>
    /// Must be assigned before the component activates, because the position is noted at that
    /// moment; with null nothing is noted.
    /// </summary>
    public List<Vector3>? Into;
    protected override void OnActivate() => Into?.Add(Transform.Position);
}

public class ThrowableTests
{
    static Throwable Put(Engine engine, Template template, Vector3 at)
        => engine.Instantiate(template, at, Quaternion.Identity).GetComponent<Throwable>()!;

    /// <summary>
    /// Barrels whose templates share one list leave their blasts in it in order, so its count and
    /// positions tell how a chain went.
    /// </summary>
    static Template Recording(List<Vector3> into) => new("TestBlast", o => o.AddComponent<BlastRecorder>().Into = into);

    /// <summary>A bare hand at <paramref name="at"/> facing <paramref name="facing"/>, optionally held by <paramref name="holder"/>.</summary>
    static SceneObject Hand(Engine engine, Vector3 at, Vector3 facing, SceneObject? holder = null)
    {
        var hand = engine.CreateObject("Hand");
        hand.Transform.SetPositionAndRotation(at, MathUtil.LookRotation(facing, Vector3.UnitY));
        // Parented with its world pose kept, so the position and facing given above still hold
        // under the holder.
        if (holder != null) hand.Transform.SetParent(holder.Transform, true);
        return hand;
    }

    /// <summary>A test gun held by a bare owner at <paramref name="at"/>, its muzzle facing +z at the owner's height.</summary>
    static GunScript Gun(EnemyFixture f, Vector3 at)
    {
        var owner = f.Engine.CreateObject("Shooter");
        owner.Transform.Position = at;
        var g = f.Engine.Instantiate(TestGuns.Gun, at, Quaternion.Identity);
        g.Transform.SetParent(owner.Transform, true);
        var gun = g.GetComponent<GunScript>()!;
        // The owner is set by hand, as no controller or soldier picks this gun up.
        gun.GunOwner = owner;
        return gun;
    }

    [Fact]
    public void A_thrown_crate_hurts_and_stuns_the_first_soldier_it_strikes_and_no_other()
    {
        var f = new EnemyFixture();
        // Side by side, both in the crate's way: it reaches them in the same step.
        var pair = new[] { f.Soldier(f.Rifleman, new Vector3(-0.45f, 0, 5)), f.Soldier(f.Rifleman, new Vector3(0.45f, 0, 5)) };
        // Lies 3 to the side, yet strikes soldiers around x = 0: the throw starts from the hand
        // and not from where the crate lay.
        var crate = Put(f.Engine, PropTemplates.Crate, new Vector3(3, 0.35f, 0));
        f.Frames(2);
        crate.ThrowMe(Hand(f.Engine, new Vector3(0, 1.1f, 0), Vector3.UnitZ));
        Assert.True(crate.IsThrown);
        f.Frames(40);
        int hurt = 0;
        foreach (var ai in pair)
        {
            // Which of the two is struck is left open; the untouched one must also be free of
            // stun, and the count below demands exactly one hit.
            if (ai.Health == ai.StartingHealth)
            {
                Assert.False(ai.Stunned);
                continue;
            }
            hurt++;
            Assert.Equal(ai.StartingHealth - crate.Damage, ai.Health);
            Assert.True(ai.Stunned);
        }
        Assert.Equal(1, hurt);
        Assert.False(crate.IsThrown);
        Assert.Equal(0, f.Status.Kills);
    }

    [Fact]
    public void A_thrown_object_passes_its_thrower_and_a_lying_one_strikes_nobody()
    {
        var f = new EnemyFixture();
        var thrower = f.Soldier(f.Rifleman, new Vector3(0, 0, 0));
        var bystander = f.Soldier(f.Rifleman, new Vector3(4, 0, 0));
        var cleaver = Put(f.Engine, PropTemplates.Cleaver, new Vector3(4, 0.03f, -3));
        // Placed 0.2 from the bystander's middle, so it overlaps that soldier without having been
        // thrown.
        var lying = Put(f.Engine, PropTemplates.Sawblade, new Vector3(4.2f, 0.5f, 0));
        f.Frames(2);
        // Thrown from inside the thrower's own body, straight up: it touches only the thrower.
        cleaver.ThrowMe(Hand(f.Engine, new Vector3(0, 1f, 0), Vector3.UnitY, thrower.SceneObject));
        // The thrower is worked out from the hand's parent, and that is what lets the cleaver pass
        // through this soldier.
        Assert.Same(thrower.SceneObject, cleaver.Thrower);
        f.Frames(30);
        Assert.Equal(thrower.StartingHealth, thrower.Health);
        Assert.Equal(bystander.StartingHealth, bystander.Health);
        Assert.False(lying.IsThrown);
    }

    [Fact]
    public void A_soldier_killed_by_a_thrown_cleaver_counts_one_kill_stops_colliding_and_is_hittable_in_its_next_life()
    {
        var f = new EnemyFixture();
        var ai = f.Soldier(f.Rifleman, new Vector3(0, 0, 5));
        var cleaver = Put(f.Engine, PropTemplates.Cleaver, new Vector3(3, 0.03f, 0));
        // The test needs a kill in one hit, so this stops it early if damage or health values are
        // changed.
        Assert.True(cleaver.Damage >= ai.Health);
        f.Frames(2);
        cleaver.ThrowMe(Hand(f.Engine, new Vector3(0, 1.1f, 0), Vector3.UnitZ));
        f.Frames(30);
        Assert.Equal(0, ai.Health);
        Assert.False(ai.DiedOnExplosion);
        Assert.Equal(1, f.Status.Kills);
        // The held weapon is left out, since it is a body of its own and need not stop colliding
        // when its soldier dies.
        foreach (var b in ai.SceneObject.GetComponentsInChildren<Rigidbody>())
            if (b.SceneObject.Tag != GameTags.Weapon) Assert.False(b.DetectCollisions);

        // The dead soldier's object is switched off after a while; switching it on again starts
        // its next life.
        Assert.True(f.Host.RunUntil(() => !ai.SceneObject.ActiveSelf, 10));
        ai.SceneObject.SetActive(true);
        f.Frames(2);
        foreach (var b in ai.SceneObject.GetComponentsInChildren<Rigidbody>()) Assert.True(b.DetectCollisions);
        var gun = Gun(f, new Vector3(0, 1.1f, -3));
        EnemyFixture.Place(ai, new Vector3(0, 0, 5));
        f.Frames(2);
        Assert.True(gun.FireWeapon(false, gun.Pointer!));
        f.Frames(20);
        // Full health minus one bullet's damage shows both that health was restored and that the
        // body can be hit again.
        Assert.Equal(ai.StartingHealth - gun.Damage, ai.Health);
    }

    [Fact]
    public void A_barrel_shot_by_a_bullet_explodes_once_kills_the_soldier_in_range_for_one_kill_and_pushes_a_crate_away()
    {
        var f = new EnemyFixture();
        var near = f.Soldier(f.Heavy, new Vector3(2.2f, 0, 6));
        var far = f.Soldier(f.Rifleman, new Vector3(0, 0, 12));
        var barrel = Put(f.Engine, PropTemplates.Barrel, new Vector3(0, 0.55f, 6));
        var crate = Put(f.Engine, PropTemplates.Crate, new Vector3(-1.6f, 0.35f, 6));
        var blasts = new List<Vector3>();
        barrel.effects = Recording(blasts);
        var gun = Gun(f, new Vector3(0, 0.6f, 0));
        // Lets the scene settle first, so that the crate's start position below is its resting
        // one.
        f.Frames(30);
        var crateStart = crate.Transform.Position;
        Assert.True(gun.FireWeapon(false, gun.Pointer!));
        f.Frames(20);

        Assert.True(barrel.Hasexplode);
        Assert.True(barrel.SceneObject.IsDestroyed);
        Assert.Single(blasts);
        Assert.Equal(0, near.Health);
        Assert.True(near.DiedOnExplosion);
        Assert.Equal(1, f.Status.Kills);
        Assert.Equal(far.StartingHealth, far.Health);
        // The crate stands on the -x side of the barrel, so being pushed away means a smaller x.
        Assert.True(crate.Transform.Position.X < crateStart.X - 1f, $"crate at {crate.Transform.Position}");

        // Triggering a barrel that has already gone off must leave no second entry in the list.
        barrel.ExplodeTrigger();
        Assert.Single(blasts);
    }

    [Fact]
    public void Three_barrels_in_a_row_go_off_one_after_the_other_each_once()
    {
        var f = new EnemyFixture();
        var blasts = new List<Vector3>();
        var barrels = new Throwable[3];
        for (int i = 0; i < 3; i++)
        {
            barrels[i] = Put(f.Engine, PropTemplates.Barrel, new Vector3(i * 3f, 0.55f, 0));
            barrels[i].effects = Recording(blasts);
        }
        // Stands 8.5 from the first barrel but 2.5 from the third at x = 6, so its death shows
        // that the chain reached the end.
        var beyond = f.Soldier(f.Rifleman, new Vector3(8.5f, 0, 0));
        f.Frames(5);
        barrels[0].ExplodeTrigger();
        // No frame has run since the trigger, so the whole chain is carried out inside that one
        // call.
        Assert.Equal(3, blasts.Count);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(i * 3f, blasts[i].X, 1);
            Assert.True(barrels[i].Hasexplode);
        }
        Assert.Equal(0, beyond.Health);
        Assert.Equal(1, f.Status.Kills);
    }

    [Fact]
    public void Barrels_all_within_reach_of_each_other_explode_once_each_without_endless_chaining()
    {
        var f = new EnemyFixture();
        var blasts = new List<Vector3>();
        var ring = new List<Throwable>();
        for (int i = 0; i < 8; i++)
        {
            // Eight barrels 45 degrees apart on a circle of radius 1.2. Opposite ones are 2.4
            // apart, less than the spacing of 3 that already chains in the row of three.
            float a = i * MathF.Tau / 8;
            var b = Put(f.Engine, PropTemplates.Barrel, new Vector3(MathF.Cos(a) * 1.2f, 0.55f, MathF.Sin(a) * 1.2f));
            b.effects = Recording(blasts);
            ring.Add(b);
        }
        f.Frames(5);
        ring[3].ExplodeTrigger();
        // This barrel has already gone off in the chain started by the first call, so the count
        // must stay at 8.
        ring[5].ExplodeTrigger();
        Assert.Equal(8, blasts.Count);
        // The objects are checked for destruction after one more frame, while the blast count is
        // complete at once.
        f.Frames(1);
        foreach (var b in ring) Assert.True(b.SceneObject.IsDestroyed);
    }

    [Fact]
    public void An_explosion_in_slow_time_runs_time_at_normal_speed_and_ends_the_shot_hold()
    {
        var f = new EnemyFixture();
        var barrel = Put(f.Engine, PropTemplates.Barrel, new Vector3(0, 0.55f, 0));
        Put(f.Engine, PropTemplates.Crate, new Vector3(1.5f, 0.35f, 0));
        f.Frames(5);
        f.Engine.Time.TimeScale = 0.08f;
        // Matches the slowed scale: 0.02 * 0.08 = 0.0016.
        f.Engine.Time.FixedDeltaTime = 0.0016f;
        GameValues.Of(f.Engine).DoSlowMo = true;
        barrel.ExplodeTrigger();
        // Read straight after the trigger with no frame between, so the explosion itself must
        // restore normal time and clear DoSlowMo.
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        Assert.Equal(0.02f, f.Engine.Time.FixedDeltaTime, 5);
        Assert.False(GameValues.Of(f.Engine).DoSlowMo);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bullet_meeting_a_crate_in_flight_turns_toward_the_nearest_soldier_and_one_lying_still_stops_it(bool inFlight)
    {
        var f = new PlayFixture();
        // Seen from the crate near (0, 6), this soldier is about 8.5 away and the other 13. Both
        // stand well off the bullet's straight path along +z, so a hit proves that the bullet was
        // turned.
        var near = f.Soldier(new Vector3(8, 0.6f, 3));
        var far = f.Soldier(new Vector3(-13, 0.6f, 6));
        var crate = f.Engine.Instantiate(PropTemplates.Crate, new Vector3(-0.4f, 1.2f, 6), Quaternion.Identity).GetComponent<Throwable>()!;
        crate.GetComponent<Rigidbody>()!.UseGravity = false;
        // A weak throw without gravity keeps the crate near the line of fire while the bullet
        // arrives; it starts at x = -0.4 and drifts across x = 0.
        crate.ThrowForce = 6;
        var gun = f.Shooter(GunTemplates.Pistol, Vector3.Zero, Vector3.UnitZ);
        f.Host.Frame();
        if (inFlight) crate.ThrowMe(Hand(f.Engine, new Vector3(-0.4f, 1.2f, 6), Vector3.UnitX));
        Assert.True(gun.FireWeapon(false, gun.Pointer!));
        // Held from the start, as the bullet is inactive by the time it is checked.
        var bullet = PlayFixture.FirstInFlight(gun)!;
        f.RunGameSeconds(0.8);
        Assert.Equal(inFlight ? 100 - gun.Damage : 100, near.Health);
        Assert.Equal(100, far.Health);
        Assert.False(bullet.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_player_throws_a_crate_lying_within_reach_at_a_soldier_ahead()
    {
        var f = new PlayFixture();
        var c = f.Player(GunTemplates.Pistol, mobile: true);
        var soldier = f.Soldier(new Vector3(0, 0, 6));
        // About 1.4 from the hero and behind him, while the soldier stands ahead: the throw
        // follows the hero's facing, not the crate's place.
        var crate = f.Engine.Instantiate(PropTemplates.Crate, new Vector3(1, 0.35f, -1), Quaternion.Identity).GetComponent<Throwable>()!;
        f.Settle();
        var held = c.GunScript;
        // The same call that exchanges guns elsewhere throws the crate here, and the hero must
        // still hold his gun afterwards.
        c.SwitchWeapon(false);
        Assert.True(crate.IsThrown);
        Assert.Same(f.Hero, crate.Thrower);
        f.RunGameSeconds(0.6);
        Assert.Same(held, c.GunScript);
        Assert.Equal(100 - crate.Damage, soldier.Health);
        Assert.Equal(100, c.Health);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_barrel_in_flight_explodes_on_touching_a_bullet_by_its_own_rule(bool thrown)
    {
        var f = new EnemyFixture(withPlayer: false);
        // A round with no shooter: its own hit rules ignore every contact, so only the barrel's rule can act.
        var round = f.Engine.Instantiate(TestGuns.Bullet, new Vector3(0, 1.1f, 4), Quaternion.Identity);
        var barrel = Put(f.Engine, PropTemplates.Barrel, new Vector3(0, 0.55f, 0.5f));
        f.Frames(2);
        // Both branches bring the barrel to the round at z = 4, one by a throw and the other by
        // moving it there, so being in flight is the difference under test.
        if (thrown) barrel.ThrowMe(Hand(f.Engine, new Vector3(0, 1.1f, 0.5f), Vector3.UnitZ));
        else barrel.Transform.Position = new Vector3(0, 0.55f, 4);
        f.Frames(15);
        // A round that is still active has not been used up by a hit of its own.
        Assert.True(round.ActiveSelf);
        Assert.Equal(thrown, barrel.Hasexplode);
    }

    [Fact]
    public void A_wall_is_never_thrown()
    {
        var f = new PlayFixture();
        var shield = f.Engine.Instantiate(PropTemplates.Shield, new Vector3(0, 0.9f, 3), Quaternion.Identity).GetComponent<Throwable>()!;
        f.Host.Frame();
        // The hand is placed away from the shield, so a throw that took effect would show as a
        // changed position even before any flight.
        shield.ThrowMe(Hand(f.Engine, new Vector3(5, 1, 0), Vector3.UnitX));
        Assert.False(shield.IsThrown);
        Assert.Equal(new Vector3(0, 0.9f, 3), shield.Transform.Position);
    }

    [Theory]
    [InlineData("gun")]
    [InlineData("Cleaver")]
    [InlineData("Crate")]
    public void A_thrown_gun_or_thing_flies_through_a_bullet_and_still_strikes_the_soldier_beyond(string thrown)
    {
        var f = new EnemyFixture();
        var soldier = f.Soldier(f.Rifleman, new Vector3(0, 0, 6), yaw: 180);
        var other = f.Engine.CreateObject("OtherShooter");
        var bullet = f.Engine.Instantiate(BulletTemplates.PistolRound, new Vector3(0, 1, 2.5f), Quaternion.Identity).GetComponent<BulletScript>()!;
        bullet.BodyHolder = other;
        bullet.CannonOwner = other;
        // The bullet hangs still at z = 2.5, between the hand and the soldier at z = 6, so the
        // thrown thing is sure to pass through it.
        bullet.BulletSpeed = 0;
        var hand = Hand(f.Engine, new Vector3(0, 1, 0), Vector3.UnitZ);
        if (thrown == "gun")
        {
            var gun = f.Engine.Instantiate(TestGuns.Gun, hand.Transform.Position, Quaternion.Identity).GetComponent<GunScript>()!;
            gun.GunOwner = hand;
            f.Frames(1);
            gun.Throw(false);
            Assert.True(f.Host.RunUntil(() => soldier.Stunned, 1));
            // After the strike the gun may still be flying or may have come to rest; either is
            // accepted.
            Assert.True(gun.IsThrown || gun.Drop);
        }
        else
        {
            var template = thrown == "Cleaver" ? PropTemplates.Cleaver : PropTemplates.Crate;
            var th = Put(f.Engine, template, hand.Transform.Position);
            // Keeps the flight level at height 1, through the bullet and into the soldier.
            th.GetComponent<Rigidbody>()!.UseGravity = false;
            f.Frames(1);
            th.ThrowMe(hand);
            Assert.True(f.Host.RunUntil(() => soldier.Health < soldier.StartingHealth, 1));
            // Health stops at 0, which matters for the cleaver, as its damage is at least a
            // rifleman's full health.
            Assert.Equal(MathF.Max(0, soldier.StartingHealth - th.Damage), soldier.Health);
        }
    }
}
