/*
 * Exercises GunScript through its firing gate, clip and reserve, reloads, bullet pool, laser,
 * warhead and sound. Most tests get a gun from Armed, change its ammo or the clock, call
 * FireWeapon or ReloadGun, and run the host until IsRealoding or AllowToFire changes. Those two
 * flags carry the timing: a shot closes the gate for RateOfFire, and a reload keeps it closed
 * until it ends. Bullets come from a fixed pool of inactive objects, so shots are counted by how
 * many pooled bullets are active.
 */
using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game.Tests.Weapons;

public class GunFiringTests
{
    static readonly Vector3 Ahead = Vector3.UnitZ;

    /// <summary>
    /// Settings go in before the first frame, so the gun starts with them: with AmmoClip 10 the
    /// clip already holds 10 when this returns. Tests that want other amounts overwrite ammocount
    /// and TotalAmmo afterwards.
    /// </summary>
    static (PlayFixture f, GunScript gun) Armed(Template template, Action<GunScript>? settings = null)
    {
        var f = new PlayFixture();
        var gun = f.Shooter(template, Vector3.Zero, Ahead, settings);
        f.Host.Frame();
        return (f, gun);
    }

    [Fact]
    public void A_clip_of_ten_with_fifty_in_reserve_fires_ten_then_reloads_on_its_own_to_ten_and_forty()
    {
        var (f, gun) = Armed(GunTemplates.Pistol, g => { g.AmmoClip = 10; g.TotalAmmo = 50; g.RateOfFire = 0.05f; });
        Assert.Equal(GunScript.PoolSize, gun.BulletPool.Count);
        Assert.Equal(10, gun.ammocount);
        for (int i = 0; i < 10; i++) Assert.True(f.FireWhenReady(gun, gun.Pointer!));
        Assert.Equal(0, gun.ammocount);
        // The tenth shot itself starts the reload; no request is made. It moves 10 rounds, so the
        // reserve goes from 50 to 40.
        Assert.True(gun.IsRealoding);
        Assert.False(gun.FireWeapon(false, gun.Pointer!));
        Assert.True(f.Host.RunUntil(() => !gun.IsRealoding, 10));
        Assert.Equal(10, gun.ammocount);
        Assert.Equal(40, gun.TotalAmmo);
        Assert.True(f.FireWhenReady(gun, gun.Pointer!));
    }

    [Theory]
    [InlineData(0, 3, 10, 0)]   // a short reserve still fills the whole clip
    [InlineData(4, 50, 10, 44)] // a request with 4 left takes 6
    [InlineData(10, 50, 10, 50)] // a full clip does nothing
    [InlineData(2, 0, 2, 0)]    // an empty reserve does nothing
    public void A_reload_fills_the_clip_from_the_reserve(int inClip, int reserve, int clipAfter, int reserveAfter)
    {
        var (f, gun) = Armed(GunTemplates.Pistol, g => g.AmmoClip = 10);
        gun.ammocount = inClip;
        gun.TotalAmmo = reserve;
        gun.ReloadGun();
        Assert.True(f.Host.RunUntil(() => !gun.IsRealoding, 10));
        f.Host.Frame();
        Assert.Equal(clipAfter, gun.ammocount);
        Assert.Equal(reserveAfter, gun.TotalAmmo);
    }

    [Fact]
    public void The_reload_lasts_as_long_as_its_sound()
    {
        var (f, gun) = Armed(GunTemplates.Rifle);
        gun.ammocount = 0;
        double start = f.Engine.Time.RealSeconds;
        gun.ReloadGun();
        Assert.False(gun.AllowToFire);
        Assert.True(f.Host.RunUntil(() => !gun.IsRealoding, 10));
        double took = f.Engine.Time.RealSeconds - start;
        // Measured in real seconds, with 0.05 s of slack above the clip length because the end is
        // only noticed on a frame.
        Assert.InRange(took, WeaponSounds.RifleReload.Length, WeaponSounds.RifleReload.Length + 0.05);
        Assert.True(gun.AllowToFire);
    }

    [Fact]
    public void Two_reload_requests_in_a_row_refill_the_clip_once()
    {
        var (f, gun) = Armed(GunTemplates.Pistol, g => { g.AmmoClip = 10; g.TotalAmmo = 50; });
        gun.ammocount = 4;
        gun.ReloadGun();
        gun.ReloadGun();
        Assert.True(f.Host.RunUntil(() => !gun.IsRealoding, 10));
        // The further frames give a second refill time to show. One refill takes 10 - 4 = 6 and
        // leaves 44; two taking 6 apiece would leave 38.
        f.Host.Frames(5);
        Assert.Equal(10, gun.ammocount);
        Assert.Equal(44, gun.TotalAmmo);
    }

    [Fact]
    public void A_gun_with_four_further_muzzles_fires_five_fanned_bullets_for_one_round()
    {
        var (f, gun) = Armed(GunTemplates.Shotgun);
        Assert.Equal(4, gun.MultiPointer.Length);
        int before = gun.ammocount;
        Assert.True(gun.FireWeapon(false, gun.Pointer!));
        Assert.Equal(before - 1, gun.ammocount);
        Assert.Equal(5, PlayFixture.InFlight(gun));
        // Headings are kept as whole degrees around the vertical axis, with 0 meaning straight
        // along z. A set drops duplicates, so five entries prove that no two bullets share a
        // direction.
        var headings = new HashSet<int>();
        foreach (var b in gun.BulletPool)
            if (b.ActiveInHierarchy) headings.Add((int)MathF.Round(MathF.Atan2(b.Transform.Forward.X, b.Transform.Forward.Z) * 180 / MathF.PI));
        Assert.Equal(5, headings.Count);
    }

    [Fact]
    public void A_closed_gate_or_an_empty_clip_refuses_and_changes_nothing()
    {
        var (f, gun) = Armed(GunTemplates.Pistol);
        Assert.True(gun.FireWeapon(false, gun.Pointer!));
        int clip = gun.ammocount;
        // The first shot has just closed the gate, so this one must be refused without touching
        // the clip or the pool. Waiting for the gate before emptying the clip makes the last
        // refusal depend on the clip alone.
        Assert.False(gun.FireWeapon(false, gun.Pointer!));
        Assert.Equal(clip, gun.ammocount);
        Assert.Equal(1, PlayFixture.InFlight(gun));
        Assert.True(f.Host.RunUntil(() => gun.AllowToFire, 5));
        gun.ammocount = 0;
        Assert.False(gun.FireWeapon(false, gun.Pointer!));
    }

    [Fact]
    public void In_slow_time_the_interval_between_shots_stays_real_time()
    {
        var (f, gun) = Armed(GunTemplates.Pistol, g => g.RateOfFire = 0.5f);
        f.Engine.Time.TimeScale = 0.08f;
        // Scaled along with the time scale: 0.0016 / 0.08 = 0.02, so a physics step still spans
        // 0.02 s of real time.
        f.Engine.Time.FixedDeltaTime = 0.0016f;
        Assert.True(gun.FireWeapon(false, gun.Pointer!));
        double real = f.Engine.Time.RealSeconds, game = f.Engine.Time.GameSeconds;
        Assert.True(f.Host.RunUntil(() => gun.AllowToFire, 5));
        // The wait is 0.5 s on the real clock, which is only 0.5 * 0.08 = 0.04 s of game time.
        // Both ranges allow two frames of lateness.
        Assert.InRange(f.Engine.Time.RealSeconds - real, 0.5, 0.5 + 2 * f.Host.FrameDelta);
        Assert.InRange(f.Engine.Time.GameSeconds - game, 0.5 * 0.08 - 1e-3, 0.5 * 0.08 + 2 * f.Host.FrameDelta * 0.08);
    }

    [Fact]
    public void A_bypass_shot_uses_no_round_and_the_next_reload_restores_the_first_reserve()
    {
        var (f, gun) = Armed(GunTemplates.Pistol, g => { g.AmmoClip = 10; g.TotalAmmo = 50; });
        Assert.True(gun.FireWeapon(true, gun.Pointer!));
        Assert.Equal(10, gun.ammocount);
        // A normal reload would need 8 rounds and use up this reserve of 5. After a bypass shot
        // the reserve is expected back at its starting 50 instead.
        gun.ammocount = 2;
        gun.TotalAmmo = 5;
        gun.ReloadGun();
        Assert.True(f.Host.RunUntil(() => !gun.IsRealoding, 10));
        Assert.Equal(10, gun.ammocount);
        Assert.Equal(50, gun.TotalAmmo);
    }

    [Fact]
    public void The_laser_with_nothing_ahead_ends_100_units_from_a_point_2_above_the_muzzle()
    {
        var (f, gun) = Armed(GunTemplates.Rifle);
        Assert.False(gun.LaserLine!.Enabled);
        gun.ActivateLaser();
        Assert.True(gun.LaserLine.Enabled);
        var origin = gun.Pointer!.Position + new Vector3(0, 2, 0);
        Assert.Equal(origin, gun.LaserLine.GetPosition(0));
        Assert.Equal(origin, gun.LaserOrigin);
        // Point 0 of the line is its start and point 1 its end. The end is compared by distance
        // with a small tolerance, since it comes from float arithmetic.
        Assert.True(Vector3.Distance(origin + 100 * gun.Pointer.Forward, gun.LaserLine.GetPosition(1)) < 1e-3f);
        gun.DisableLaser();
        Assert.False(gun.LaserLine.Enabled);
    }

    [Fact]
    public void The_laser_ends_on_what_stands_in_front_of_the_muzzle()
    {
        var (f, gun) = Armed(GunTemplates.Rifle);
        var wall = f.Engine.CreateObject("Wall");
        // The wall is 1 deep and centred on z 12, so its near face lies at 11.5. It spans y -2 to
        // 8, tall enough to stop a beam that starts 2 above the muzzle.
        wall.Transform.Position = new Vector3(0, 3, 12);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10, 10, 1);
        f.Host.Frame();
        gun.ActivateLaser();
        Assert.Equal(11.5f, gun.LaserLine!.GetPosition(1).Z, 2);
    }

    [Fact]
    public void A_warhead_gun_hides_its_warhead_at_the_first_shot_and_shows_it_only_after_a_reload()
    {
        var (f, gun) = Armed(GunTemplates.Launcher);
        var warhead = gun.Warhead!;
        Assert.True(warhead.ActiveSelf);
        Assert.True(gun.FireWeapon(false, gun.Pointer!));
        Assert.False(warhead.ActiveSelf);
        Assert.True(gun.IsRealoding);
        // Runs past the wait between shots while the reload is still going, to show that the end
        // of that wait alone does not bring the warhead back.
        f.Host.RunFor(gun.RateOfFire + 0.05);
        Assert.True(gun.IsRealoding);
        Assert.False(warhead.ActiveSelf);
        Assert.True(f.Host.RunUntil(() => !gun.IsRealoding, 10));
        Assert.True(warhead.ActiveSelf);
    }

    [Theory]
    [InlineData(false)] // every pooled bullet is in flight
    [InlineData(true)]  // nobody holds the gun
    public void A_fire_request_that_fires_nothing_uses_no_round_and_reopens_the_gate_after_the_wait(bool ownerMissing)
    {
        // A clip of 100 outlasts the 31 shots that empty the pool, so no reload gets in the way,
        // and the short wait keeps the early bullets flying while the rest are fired.
        var (f, gun) = Armed(GunTemplates.Rifle, g => { g.RateOfFire = 0.01f; g.AmmoClip = 100; });
        if (ownerMissing) gun.GunOwner = null;
        else
            for (int i = 0; i < GunScript.PoolSize; i++) Assert.True(f.FireWhenReady(gun, gun.Pointer!));
        int clip = gun.ammocount;
        Assert.True(f.Host.RunUntil(() => gun.AllowToFire, 1));
        // The call returns true even though no bullet leaves: the request is accepted and closes
        // the gate, but the clip and the number in flight stay as they were.
        Assert.True(gun.FireWeapon(false, gun.Pointer!));
        Assert.Equal(clip, gun.ammocount);
        Assert.Equal(ownerMissing ? 0 : GunScript.PoolSize, PlayFixture.InFlight(gun));
        Assert.False(gun.AllowToFire);
        Assert.True(f.Host.RunUntil(() => gun.AllowToFire, 0.1));
    }

    [Fact]
    public void A_launcher_nobody_holds_neither_fires_nor_sets_off_its_rockets()
    {
        var (f, gun) = Armed(GunTemplates.Launcher, g => g.BulletSpeed = 40);
        Assert.True(gun.FireWeapon(false, gun.Pointer!));
        var rocket = PlayFixture.FirstInFlight(gun)!;
        f.Host.RunUntil(() => !rocket.SceneObject.ActiveSelf, 5);
        // Both conditions matter, because a request during the reload or the wait would be refused
        // and would not reach the missing owner.
        Assert.True(f.Host.RunUntil(() => !gun.IsRealoding && gun.AllowToFire, 10));
        gun.GunOwner = null;
        // Counted after the first rocket is spent, so an increase could only come from the
        // ownerless request.
        int effects = f.Engine.Render.Effects.Count;
        Assert.True(gun.FireWeapon(false, gun.Pointer!));
        Assert.Equal(effects, f.Engine.Render.Effects.Count);
        Assert.Equal(0, PlayFixture.InFlight(gun));
        Assert.Equal(1, gun.ammocount);
    }

    [Fact]
    public void Gun_sounds_follow_the_time_scale()
    {
        var (f, gun) = Armed(GunTemplates.Pistol);
        f.Engine.Time.TimeScale = 0.08f;
        f.Engine.Time.FixedDeltaTime = 0.0016f;
        f.Host.Frames(4);
        Assert.Equal(0.08f, gun.GunAudio!.Pitch);
    }

    [Theory]
    [InlineData("Pistol")]
    [InlineData("Rifle")]
    [InlineData("Shotgun")]
    [InlineData("Launcher")]
    public void Every_gun_makes_exactly_31_bullets_once_and_fires_only_those(string name)
    {
        var (f, gun) = Armed(GunTemplates.ByName(name)!, g => g.TotalAmmo = 1000);
        // A copy of the list, so the later comparison would notice a bullet added, replaced or
        // reordered in the gun's own pool.
        var pool = gun.BulletPool.ToList();
        Assert.Equal(31, pool.Count);
        Assert.Equal(31, pool.Distinct().Count());
        Assert.All(pool, b => Assert.False(b.ActiveSelf));
        Assert.All(pool, b => Assert.Null(b.Parent));
        // Forty requests exceed the 31 bullets, so a gun that made new ones on demand would be
        // caught by the pool comparison or the root count.
        for (int shot = 0; shot < 40; shot++) f.FireWhenReady(gun, gun.Pointer!, true);
        Assert.Equal(pool, gun.BulletPool);
        var roots = new List<SceneObject>();
        f.Engine.Scenes.ActiveScene.GetRootObjects(roots);
        // Pooled bullets have no parent, so they appear among the scene roots and can be counted
        // by the name of the ammo template.
        Assert.Equal(31, roots.Count(r => r.Name == gun.Ammo!.Name));
    }
}

/// <summary>
/// Bullets are scene roots and not children of the gun, so destroying the holder's hierarchy does
/// not reach them by itself; the gun's end has to take them along, including the one in flight.
/// </summary>
public class GunPoolLifetimeTests
{
    [Fact]
    public void A_destroyed_gun_takes_its_bullet_pool_along()
    {
        var f = new PlayFixture();
        var gun = f.Shooter(GunTemplates.Rifle, Vector3.Zero, Vector3.UnitZ);
        f.Host.Frame();
        Assert.True(gun.FireWeapon(false, gun.Pointer!));
        var pool = gun.BulletPool.ToList();
        f.Engine.Destroy(gun.GunOwner!);
        f.Host.Frame();
        Assert.All(pool, b => Assert.True(b.IsDestroyed));
    }
}
