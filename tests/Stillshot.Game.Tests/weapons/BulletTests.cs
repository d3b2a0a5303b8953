/*
 * Tests bullets in flight from the shot to their end: lifetime, hits, piercing, explosions,
 * bullets meeting each other and deflection by shields. A typical test sets up a PlayFixture with
 * a shooter firing along +z, runs a frame, fires, takes the bullet with FirstInFlight and advances
 * game time before it reads health and active state. A bullet that has ended is recognised by its
 * inactive scene object. Two further classes measure that flying bullets and blasts allocate no
 * managed memory, and the last one covers the steel shield.
 */
using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game.Tests.Weapons;

public class BulletTests
{
    [Fact]
    public void A_gun_bullet_lives_one_second_although_its_own_life_is_longer()
    {
        var f = new PlayFixture();
        var gun = f.Shooter(GunTemplates.Pistol, Vector3.Zero, Vector3.UnitZ);
        f.Host.Frame();
        Assert.True(gun.FireWeapon(false, gun.Pointer!));
        var bullet = PlayFixture.FirstInFlight(gun)!;
        // The bullet's own life of 5 is checked first, so its end after one second must come from
        // the gun's limit.
        Assert.Equal(5f, bullet.BulletLife);
        var start = bullet.Transform.Position;
        f.RunGameSeconds(0.9);
        Assert.True(bullet.SceneObject.ActiveSelf);
        // Confirms that it was flying all along: 0.9 seconds must cover more than 0.8 seconds'
        // worth of speed.
        Assert.True(bullet.Transform.Position.Z - start.Z > 0.8f * gun.BulletSpeed);
        f.RunGameSeconds(0.15);
        Assert.False(bullet.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_bullet_hits_a_soldier_once_and_stops_in_it()
    {
        var f = new PlayFixture();
        var soldier = f.Soldier(new Vector3(0, 0, 8));
        var gun = f.Shooter(GunTemplates.Pistol, Vector3.Zero, Vector3.UnitZ);
        f.Host.Frame();
        Assert.True(gun.FireWeapon(false, gun.Pointer!));
        var bullet = PlayFixture.FirstInFlight(gun)!;
        f.RunGameSeconds(0.5);
        // The exact figure rules out a second hit by the same bullet while it is inside the
        // soldier.
        Assert.Equal(100 - gun.Damage, soldier.Health);
        Assert.False(bullet.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_fast_round_stops_at_a_thin_wall_at_normal_speed()
    {
        var f = new PlayFixture();
        var wall = f.Engine.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0, 1.2f, 10);
        // At a step of 0.02 s, a round faster than 2.5 units a second moves farther than this 0.05
        // thickness in one step, so testing only where it lands could skip the wall.
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 0.05f);
        // Stands just behind the wall, so its full health shows that the round ended at the wall
        // and not in the soldier.
        var behind = f.Soldier(new Vector3(0, 0, 11));
        var gun = f.Shooter(GunTemplates.Rifle, Vector3.Zero, Vector3.UnitZ);
        f.Host.Frame();
        Assert.True(gun.FireWeapon(false, gun.Pointer!));
        var bullet = PlayFixture.FirstInFlight(gun)!;
        f.RunGameSeconds(0.5);
        Assert.False(bullet.SceneObject.ActiveSelf);
        Assert.Equal(100, behind.Health);
    }

    [Fact]
    public void A_rifle_round_pierces_two_soldiers_and_passes_the_dead()
    {
        var f = new PlayFixture();
        // First in the line of fire, so a dead body that used up a pierce would save the second
        // living soldier and fail the test.
        var dead = f.Soldier(new Vector3(0, 0, 4), health: 0);
        var first = f.Soldier(new Vector3(0, 0, 8));
        var second = f.Soldier(new Vector3(0, 0, 12));
        var third = f.Soldier(new Vector3(0, 0, 16));
        // Two hits are allowed: the soldiers at 8 and 12 use them up and the one at 16 stays
        // unhurt.
        var gun = f.Shooter(GunTemplates.Rifle, Vector3.Zero, Vector3.UnitZ, g => g.PassThrouhg = 2);
        f.Host.Frame();
        Assert.True(gun.FireWeapon(false, gun.Pointer!));
        f.RunGameSeconds(0.8);
        Assert.Equal(0, dead.Health);
        Assert.Equal(100 - gun.Damage, first.Health);
        Assert.Equal(100 - gun.Damage, second.Health);
        Assert.Equal(100, third.Health);
    }

    [Fact]
    public void An_explosive_round_that_hits_nothing_explodes_after_one_second_and_kills_the_player_in_range()
    {
        var f = new PlayFixture();
        // At speed 3 the round is about 3 units along after its second of flight, which leaves the
        // player beside its path, unhit, but within the blast.
        var c = f.Player(GunTemplates.Pistol, new Vector3(2.5f, 0, 4));
        // Cleared so that the blast can take the player's health.
        c.LiveForEver = false;
        var gun = f.Shooter(GunTemplates.Launcher, Vector3.Zero, Vector3.UnitZ, g => g.BulletSpeed = 3);
        f.Host.Frames(2);
        Assert.True(gun.FireWeapon(false, gun.Pointer!));
        var rocket = PlayFixture.FirstInFlight(gun)!;
        f.RunGameSeconds(0.9);
        Assert.True(rocket.SceneObject.ActiveSelf);
        Assert.Equal(100, c.Health);
        f.RunGameSeconds(0.2);
        Assert.False(rocket.SceneObject.ActiveSelf);
        Assert.True(rocket.HasExploded);
        Assert.Equal(0, c.Health);
        Assert.True(f.Status.DeathReported);
    }

    [Fact]
    public void An_explosion_deals_every_living_soldier_in_range_its_whole_health()
    {
        var f = new PlayFixture();
        // With 500 health instead of the usual 100, a death here shows that the damage follows the
        // victim's health. The soldier stands 1.5 to the side of the path, so the blast at the
        // wall reaches it and not the round itself.
        var near = f.Soldier(new Vector3(1.5f, 0, 6), health: 500);
        var far = f.Soldier(new Vector3(12, 0, 6), health: 500);
        var gun = f.Shooter(GunTemplates.Launcher, Vector3.Zero, Vector3.UnitZ, g => g.BulletSpeed = 20);
        var wall = f.Engine.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0, 1, 7);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1, 4, 0.5f);
        f.Host.Frame();
        Assert.True(gun.FireWeapon(false, gun.Pointer!));
        f.RunGameSeconds(0.6);
        Assert.Equal(0, near.Health);
        Assert.True(near.DiedOnExplosion);
        Assert.Equal(500, far.Health);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Bullets_of_different_shooters_wipe_each_other_out_and_those_of_one_shooter_pass(bool sameShooter)
    {
        var f = new PlayFixture();
        var a = f.Shooter(GunTemplates.Pistol, new Vector3(0, 0, 0), Vector3.UnitZ, name: "A");
        var b = f.Shooter(GunTemplates.Pistol, new Vector3(0, 0, 10), -Vector3.UnitZ, name: "B");
        // The owner is what marks bullets as coming from one shooter; sharing it makes the two
        // pass through each other.
        if (sameShooter) b.GunOwner = a.GunOwner;
        f.Host.Frame();
        Assert.True(a.FireWeapon(false, a.Pointer!));
        Assert.True(b.FireWeapon(false, b.Pointer!));
        var ba = PlayFixture.FirstInFlight(a)!;
        var bb = PlayFixture.FirstInFlight(b)!;
        f.RunGameSeconds(0.25);
        // Both bullets are checked because the rule works both ways: either both survive or both
        // are gone.
        Assert.Equal(sameShooter, ba.SceneObject.ActiveSelf);
        Assert.Equal(sameShooter, bb.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_pooled_bullet_starts_every_flight_fresh()
    {
        var f = new PlayFixture();
        var soldiers = new[] { f.Soldier(new Vector3(0, 0, 5), 1000), f.Soldier(new Vector3(0, 0, 9), 1000), f.Soldier(new Vector3(0, 0, 13), 1000) };
        // Three pierces are just enough for the three soldiers, so a second flight that began with
        // a used-up count or remembered its earlier victims would hurt fewer of them.
        var gun = f.Shooter(GunTemplates.Rifle, Vector3.Zero, Vector3.UnitZ, g => { g.PassThrouhg = 3; g.RateOfFire = 0.01f; });
        f.Host.Frame();
        for (int shot = 1; shot <= 2; shot++)
        {
            Assert.True(f.FireWhenReady(gun, gun.Pointer!));
            // Longer than the one-second life, so the first flight is over before the next shot.
            f.RunGameSeconds(1.1);
            foreach (var s in soldiers) Assert.Equal(1000 - shot * gun.Damage, s.Health);
        }
    }

    [Fact]
    public void A_launched_round_activated_before_it_has_an_owner_takes_off_once_it_has_one()
    {
        var f = new PlayFixture();
        var owner = f.Engine.CreateObject("Launcher");
        // Created straight from the template, not fired by a gun, so the round is already active
        // when its owner and speed are set below.
        var copy = f.Engine.Instantiate(BulletTemplates.Rocket, new Vector3(0, 1, 0), Quaternion.Identity);
        var rocket = copy.GetComponent<BulletScript>()!;
        rocket.CannonOwner = owner;
        rocket.BodyHolder = owner;
        rocket.BulletSpeed = 10;
        f.Host.Frames(10);
        Assert.True(copy.Transform.Position.Z > 0.5f);
        var velocity = copy.GetComponent<Rigidbody>()!.Velocity;
        Assert.Equal(10f, velocity.Z, 1);
    }

    [Fact]
    public void A_bullet_flying_into_a_wall_throwable_turns_toward_the_nearest_living_soldier()
    {
        var f = new PlayFixture();
        var wall = f.Engine.CreateObject("Shield");
        wall.Tag = GameTags.Throwable;
        wall.Transform.Position = new Vector3(0, 1.2f, 6);
        wall.AddComponent<BoxCollider>().Size = new Vector3(3, 3, 0.3f);
        wall.AddComponent<Throwable>().Type = ThrowableType.Wall;
        // Stands off to the side and nearer than the shield, where a bullet flying straight along
        // z cannot hit it; only a turned one can.
        var soldier = f.Soldier(new Vector3(8, 0.6f, 3));
        var gun = f.Shooter(GunTemplates.Pistol, Vector3.Zero, Vector3.UnitZ);
        f.Host.Frame();
        Assert.True(gun.FireWeapon(false, gun.Pointer!));
        f.RunGameSeconds(0.8);
        Assert.Equal(100 - gun.Damage, soldier.Health);
    }

    [Fact]
    public void The_players_own_rocket_bursting_close_by_kills_the_player()
    {
        var f = new PlayFixture();
        // Touch mode: no pointer turns the hero away from the wall.
        var c = f.Player(GunTemplates.Launcher, health: 100, mobile: true);
        c.IsIngame = true;
        var wall = f.Engine.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0, 1.2f, 2.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 2.4f, 0.4f);
        f.Settle();
        // The gun may not be ready at once. If the wait ran out, the count of one bullet in flight
        // below would catch it.
        f.Host.RunUntil(() => c.GunScript!.AllowToFire, 5);
        c.FireWeapon(false);
        Assert.Equal(1, PlayFixture.InFlight(c.GunScript!));
        // Long enough for the rocket to burst at the wall, whose near face is at z 2.3.
        f.RunGameSeconds(1.2);
        Assert.Equal(0, PlayFixture.InFlight(c.GunScript!));
        Assert.Equal(0, c.Health);
    }
}

public class BulletAllocationTests
{
    [Fact]
    public void A_volley_of_31_bullets_in_flight_allocates_nothing_per_frame()
    {
        var f = new PlayFixture();
        f.Player(GunTemplates.Rifle);
        // Two volleys of a whole pool need more rounds than a normal clip may hold, and a reload
        // would break up the volley.
        var gun = f.Shooter(GunTemplates.Rifle, new Vector3(0, 0, -20), Vector3.UnitZ, g => g.AmmoClip = 1000);
        var aim = gun.GunOwner!.CreateChild("Aim").Transform;
        f.Host.RunFor(3);
        // The first volley also grows the physics world's buffers to what a spreading volley needs.
        for (int volley = 0; volley < 2; volley++)
        {
            for (int i = 0; i < GunScript.PoolSize; i++)
            {
                // Steps of 6 degrees spread 31 bullets from 90 to 270 degrees, a half circle
                // toward -z, so they do not fly into one another.
                aim.Rotation = MathUtil.Euler(0, 90 + 6f * i, 0);
                // Skips the wait between shots, so the whole volley leaves without a frame in
                // between.
                gun.AllowToFire = true;
                Assert.True(gun.FireWeapon(true, aim));
            }
            f.Host.Frames(100);
            Assert.Equal(GunScript.PoolSize, PlayFixture.InFlight(gun));
            // The second volley needs the whole pool back. In slow time a one-second life lasts
            // about 1 / 0.08 = 12.5 real seconds, so a limit of 30 leaves room.
            if (volley == 0) Assert.True(f.Host.RunUntil(() => PlayFixture.InFlight(gun) == 0, 30));
        }
        // The same 600 frames as three windows, and the least of them: a per-frame cost shows in each, while a
        // one-off growth elsewhere in the process (seen once in a whole parallel run: 7712 B) lands in one.
        var windows = new long[3];
        for (int w = 0; w < windows.Length; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.Host.Frames(200);
            windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.True(windows.Min() == 0, $"bytes per 200-frame window: {string.Join(" ", windows)}");
        // Shows that the windows measured a full volley; bullets that had ended early would have
        // made the zero meaningless.
        Assert.Equal(GunScript.PoolSize, PlayFixture.InFlight(gun));
    }
}

public class BlastAllocationTests
{
    // The dead are passed over and the props only pushed, so whatever is left is the blast rule's own cost.
    [Fact]
    public void A_blast_over_dead_soldiers_and_a_prop_allocates_nothing()
    {
        var f = new PlayFixture();
        f.Soldier(new Vector3(0.5f, 0, 3), health: 0);
        f.Soldier(new Vector3(-0.5f, 0, 3), health: 0);
        f.Engine.Instantiate(PropTemplates.Crate, new Vector3(0, 0.35f, 4), Quaternion.Identity);
        // With no speed the rocket stays at the muzzle, so repeated blasts happen at the same
        // place with the same bodies around it.
        var gun = f.Shooter(GunTemplates.Launcher, Vector3.Zero, Vector3.UnitZ, g => g.BulletSpeed = 0);
        f.Host.Frames(2);
        Assert.True(gun.FireWeapon(false, gun.Pointer!));
        var rocket = PlayFixture.FirstInFlight(gun)!;
        rocket.ExplosionRange = 6;
        // With this set to null, its cost stays out of the measurement.
        rocket.BulletExpolision = null;
        f.Host.Frame();
        // Warm-up blasts take the first-use allocations before anything is counted.
        for (int i = 0; i < 20; i++) Blow(rocket);
        // In a full run a one-off growth elsewhere in the process (seen: 1 to 7 KB, never twice) can land in the first
        // window; a steady cost of the blast shows in every window, so the least of a few is the figure.
        long least = long.MaxValue;
        // Stops at the first window that allocated nothing, since the least can fall no lower.
        for (int w = 0; w < 4 && least > 0; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++) Blow(rocket);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        // Guards against a zero that comes from blasts that never ran.
        Assert.True(rocket.HasExploded);
    }

    /// <summary>
    /// An explosion switches the rocket off, so it is made active again before the next trigger.
    /// </summary>
    static void Blow(BulletScript rocket)
    {
        rocket.SceneObject.SetActive(true);
        rocket.ExplodeTrigger();
    }
}

/// <summary>A steel shield between a shooter and the player, with no soldier near to turn the bullets toward.</summary>
public class ShieldTests
{
    /// <summary>
    /// The z of the shield's centre; the player's and soldiers' places and the face checks are
    /// reckoned from it.
    /// </summary>
    const float ShieldZ = 6f;

    [Theory]
    [InlineData("Pistol", 1.5f, false)]
    [InlineData("Pistol", 5f, false)]
    [InlineData("Pistol", 11f, false)]
    [InlineData("Pistol", 1.5f, true)]
    [InlineData("Pistol", 5f, true)]
    [InlineData("Pistol", 11f, true)]
    [InlineData("Rifle", 1.5f, false)]
    [InlineData("Rifle", 11f, false)]
    [InlineData("Rifle", 11f, true)]
    public void No_bullet_passes_a_shield_to_the_player_behind_it(string gunName, float behind, bool slowTime)
    {
        var f = new PlayFixture();
        var shield = f.Engine.Instantiate(PropTemplates.Shield, new Vector3(0, PropTemplates.ShieldSize.Y / 2, ShieldZ), Quaternion.Identity);
        // Health far above ten shots' worth is not needed for survival alone: any hit at all shows
        // as a loss from exactly 1000.
        var c = f.Player(GunTemplates.Pistol, new Vector3(0, 0, ShieldZ + behind), health: 1000);
        f.Hero!.Transform.Rotation = MathUtil.LookRotation(-Vector3.UnitZ, Vector3.UnitY);
        // The gun is passed by name because attribute arguments must be constants, and the
        // ammunition is raised so that ten shots cannot run out.
        var gun = f.Shooter(GunTemplates.ByName(gunName)!, Vector3.Zero, Vector3.UnitZ, g => g.TotalAmmo = 1000);
        f.Settle();
        // The hero stands still, so time crawls; the hold a shot would give keeps it at normal speed instead.
        GameValues.Of(f.Engine).DoSlowMo = !slowTime;
        // Settles again so that the new setting has reached the time scale before it is checked.
        f.Settle();
        Assert.Equal(slowTime ? 0.08f : 1f, f.Engine.Time.TimeScale);
        float back = ShieldZ + PropTemplates.ShieldSize.Z / 2;
        for (int shot = 0; shot < 10; shot++)
        {
            Assert.True(f.FireWhenReady(gun, gun.Pointer!, true));
            var bullet = PlayFixture.FirstInFlight(gun)!;
            var last = bullet.Transform.Position;
            while (bullet.SceneObject.ActiveInHierarchy)
            {
                // Read before the frame runs, so it keeps the last place where the bullet was
                // active, whatever happens to the object once it is switched off.
                last = bullet.Transform.Position;
                f.Host.Frame();
            }
            // Turned back or stopped on the shooter's side; one that got through ends behind the shield.
            Assert.True(last.Z < back, $"shot {shot} ended at z {last.Z}");
        }
        Assert.Equal(1000, c.Health);
        Assert.False(shield.IsDestroyed);
    }

    [Fact]
    public void A_soldier_behind_the_shield_does_not_draw_bullets_through_it()
    {
        var f = new PlayFixture();
        f.Engine.Instantiate(PropTemplates.Shield, new Vector3(0, PropTemplates.ShieldSize.Y / 2, ShieldZ), Quaternion.Identity);
        // A deflected bullet turns toward the nearest living soldier, and here the only one is on
        // the far side; the turn must not lead it through the shield.
        var behind = f.Soldier(new Vector3(2, 0, ShieldZ + 3));
        var gun = f.Shooter(GunTemplates.Pistol, Vector3.Zero, Vector3.UnitZ);
        f.Host.Frames(2);
        for (int shot = 0; shot < 5; shot++)
        {
            Assert.True(f.FireWhenReady(gun, gun.Pointer!, true));
            f.Host.RunUntil(() => PlayFixture.InFlight(gun) == 0, 2);
        }
        Assert.Equal(100, behind.Health);
    }

    [Fact]
    public void A_launched_round_that_does_not_explode_only_turns_its_nose_at_a_shield_and_keeps_its_course()
    {
        var f = new PlayFixture();
        f.Engine.Instantiate(PropTemplates.Shield, new Vector3(0, PropTemplates.ShieldSize.Y / 2, ShieldZ), Quaternion.Identity);
        var owner = f.Engine.CreateObject("Launcher");
        owner.Transform.Position = new Vector3(0, 1, 0);
        var round = f.Engine.Instantiate(BulletTemplates.Rocket, new Vector3(0, 1, 1), Quaternion.Identity).GetComponent<BulletScript>()!;
        // An exploding round would burst at the shield; this one has to go on so that its course
        // can be checked.
        round.WillExplode = false;
        round.CannonOwner = owner;
        round.BodyHolder = owner;
        round.BulletSpeed = 20;
        var body = round.GetComponent<Rigidbody>()!;
        // Ends on either outcome, so a stopped round fails the assertions below instead of using
        // up the wait.
        f.Host.RunUntil(() => !round.SceneObject.ActiveInHierarchy || round.Transform.Position.Z > ShieldZ + 1, 1);
        // The nose is turned at the shield; these frames let it swing back along the velocity.
        f.Host.Frames(2);

        // Deflected, not stopped: on through the shield, on its own velocity, its nose along it again.
        Assert.True(round.SceneObject.ActiveInHierarchy);
        Assert.True(round.Transform.Position.Z > ShieldZ + 1);
        // Set off at 20, so anything above 19 means the shield neither slowed nor turned its
        // motion.
        Assert.True(body.Velocity.Z > 19f, $"velocity {body.Velocity}");
        Assert.True(Vector3.Dot(round.Transform.Forward, Vector3.Normalize(body.Velocity)) > 0.99f);
    }

    [Fact]
    public void A_bullet_meeting_a_shield_square_on_comes_back_toward_the_shooter()
    {
        var f = new PlayFixture();
        f.Engine.Instantiate(PropTemplates.Shield, new Vector3(0, PropTemplates.ShieldSize.Y / 2, ShieldZ), Quaternion.Identity);
        var gun = f.Shooter(GunTemplates.Pistol, Vector3.Zero, Vector3.UnitZ);
        f.Host.Frames(2);
        Assert.True(gun.FireWeapon(true, gun.Pointer!));
        var bullet = PlayFixture.FirstInFlight(gun)!;
        // Catches the bullet in the first frame in which it points back, or ends the wait if it
        // was stopped instead.
        f.Host.RunUntil(() => !bullet.SceneObject.ActiveInHierarchy || bullet.Transform.Forward.Z < 0, 2);
        Assert.True(bullet.SceneObject.ActiveInHierarchy);
        Assert.True(bullet.Transform.Forward.Z < -0.99f);
        // The near face lies half the shield's depth before its centre, so the bullet must be
        // wholly back on the shooter's side.
        Assert.True(bullet.Transform.Position.Z < ShieldZ - PropTemplates.ShieldSize.Z / 2);
    }
}
