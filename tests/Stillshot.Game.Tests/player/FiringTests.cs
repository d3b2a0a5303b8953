/*
 * Drives a hero's gun through a headless engine: firing, reloading, swapping and aiming, and what
 * a shot does to the laser and the speed of time. `Ready` builds a hero in play holding a given
 * gun, while the two touch tests build theirs with mobile controls. The tests call the controller
 * or feed input, step frames until a condition holds, then read back gun, display and clock. With
 * no recent shot the time scale rests at 0.08, so game seconds and real seconds run apart, and a
 * limit must be read in the right one.
 */
using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game.Tests.Player;

public class FiringTests
{
    /// <summary>
    /// `IsIngame` is set before `Settle`, so the scene settles with the hero already in play.
    /// </summary>
    static (PlayFixture f, MainController c) Ready(Template gun)
    {
        var f = new PlayFixture();
        var c = f.Player(gun);
        c.IsIngame = true;
        f.Settle();
        return (f, c);
    }

    [Fact]
    public void The_hero_is_armed_with_a_fresh_copy_of_its_starting_gun()
    {
        var (f, c) = Ready(GunTemplates.Shotgun);
        var gun = c.GunScript!;
        Assert.Same(f.Hero, gun.GunOwner);
        Assert.Same(c.GunLocation!.Transform, gun.Transform.Parent);
        Assert.True(gun.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.True(gun.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.False(gun.Drop);
        Assert.Same(gun.Icon, c.WeaponImage!.Sprite);
        Assert.NotNull(c.Animation!.GetClip(WeaponPoses.ShotgunIdle.Name));
        Assert.NotNull(c.Animation.GetClip(WeaponPoses.ShotgunRun.Name));
        Assert.True(gun.LaserLine!.Enabled);
    }

    /// <summary>
    /// The hold is timed in game seconds from the first shot. A second shot goes off at least 0.15
    /// s into it, yet the hold must still end 0.30 to 0.32 s after the first; a restarted hold
    /// would last to 0.45 s or later. The 0.02 s of slack is one fixed time step.
    /// </summary>
    [Fact]
    public void A_shot_gives_03_s_of_normal_time_from_the_shot_and_shots_inside_the_hold_do_not_extend_it()
    {
        var (f, c) = Ready(GunTemplates.Rifle);
        Assert.Equal(0.08f, f.Engine.Time.TimeScale);
        c.FireWeapon(false);
        Assert.True(GameValues.Of(f.Engine).DoSlowMo);
        double shot = f.Engine.Time.GameSeconds;
        f.Host.Frames(2);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        f.RunGameSeconds(0.15);
        int before = c.GunScript!.ammocount;
        // Waiting for the gun's own rate of fire ensures the second shot is accepted; the
        // ammunition check below proves it was.
        Assert.True(f.Host.RunUntil(() => c.GunScript.AllowToFire, 1));
        c.FireWeapon(false);
        Assert.Equal(before - 1, c.GunScript.ammocount);
        Assert.True(f.Host.RunUntil(() => !GameValues.Of(f.Engine).DoSlowMo, 2));
        Assert.InRange(f.Engine.Time.GameSeconds - shot, 0.3, 0.3 + 0.02);
        f.Host.Frames(3);
        Assert.Equal(0.08f, f.Engine.Time.TimeScale);
    }

    /// <summary>
    /// Unlike the slow-time hold, this wait restarts with each shot and counts real seconds. At the
    /// 1.9 s check at least 2.9 s have passed since the first shot, so a timer still counting from
    /// that one would already show the laser.
    /// </summary>
    [Fact]
    public void The_laser_stays_hidden_until_2_s_of_real_time_after_the_last_shot()
    {
        var (f, c) = Ready(GunTemplates.Pistol);
        var laser = c.GunScript!.LaserLine!;
        c.FireWeapon(false);
        f.Host.Frames(2);
        Assert.False(laser.Enabled);
        f.Host.RunFor(1);
        Assert.True(f.Host.RunUntil(() => c.GunScript.AllowToFire, 2));
        double second = f.Engine.Time.RealSeconds;
        c.FireWeapon(false);
        f.Host.RunFor(1.9);
        Assert.False(c.LaserShown);
        Assert.False(laser.Enabled);
        // `LaserShown` is the controller's flag and turns true first; the drawn line may follow
        // some frames later, so it gets its own wait.
        Assert.True(f.Host.RunUntil(() => c.LaserShown, 1));
        Assert.InRange(f.Engine.Time.RealSeconds - second, 2.0, 2.0 + 2 * f.Host.FrameDelta);
        f.Host.RunUntil(() => laser.Enabled, 1);
        Assert.True(laser.Enabled);
    }

    [Fact]
    public void A_refused_shot_changes_neither_the_laser_nor_time()
    {
        var (f, c) = Ready(GunTemplates.Pistol);
        // An empty clip makes the gun refuse, and a refusal must leave both side effects of a shot
        // untouched.
        c.GunScript!.ammocount = 0;
        c.FireWeapon(false);
        Assert.False(GameValues.Of(f.Engine).DoSlowMo);
        Assert.True(c.LaserShown);
    }

    [Fact]
    public void The_aiming_stick_at_its_edge_fires_every_step_within_the_rate_of_fire()
    {
        var f = new PlayFixture();
        var c = f.Player(GunTemplates.Rifle, mobile: true);
        var aimStick = f.Engine.CreateUiRoot("Hud").AddJoystick("AimStick", ButtonNames.Horizontal2, ButtonNames.Vertical2, Vector2.One, new Vector2(-40, -40), new Vector2(260, 260), 60);
        c.AimingJoystick = aimStick;
        f.Engine.Input.AddStick(aimStick.Stick);
        f.Settle();
        aimStick.Stick.TouchDown(Vector2.Zero);
        // The drag of 80 goes past the 60 given to the stick, which puts it at its edge. Pulling
        // toward negative X must turn the hero toward positive X, as the last check shows.
        aimStick.Stick.Drag(new Vector2(-80, 0));
        int start = c.GunScript!.ammocount;
        f.Host.RunFor(1.0);
        int shots = start - c.GunScript.ammocount;
        Assert.InRange(shots, 7, 11);
        Assert.True(f.Hero!.Transform.Forward.X > 0.99f);
    }

    /// <summary>
    /// The pistol starts with 12 in the clip and 60 in reserve. With 3 left, the refill takes 9
    /// from the reserve, giving 12 and 60 - 9 = 51.
    /// </summary>
    [Fact]
    public void A_reload_request_refills_the_held_gun()
    {
        var (f, c) = Ready(GunTemplates.Pistol);
        c.GunScript!.ammocount = 3;
        c.ReloadTheGunNow();
        Assert.True(f.Host.RunUntil(() => c.ReloadPanel!.ActiveSelf, 1));
        Assert.True(f.Host.RunUntil(() => !c.GunScript.IsRealoding, 30));
        f.Host.RunUntil(() => f.Engine.Time.PhysicsStepCount > 0 && !c.ReloadPanel!.ActiveSelf, 1);
        Assert.Equal(12, c.GunScript.ammocount);
        Assert.Equal(51, c.GunScript.TotalAmmo);
        Assert.Equal("12/51", c.AmmoText!.Text);
    }

    /// <summary>
    /// These go through named buttons instead of controller methods, so they also cover the polling
    /// of input. The pick-up is pressed right after a reload has begun, so a running reload must
    /// not block the swap.
    /// </summary>
    [Fact]
    public void The_desktop_buttons_fire_pick_up_and_reload()
    {
        var (f, c) = Ready(GunTemplates.Pistol);
        var input = f.Engine.Input;
        input.PressButton(ButtonNames.PrimaryWeapon);
        Assert.True(f.Host.RunUntil(() => c.GunScript!.ammocount == 11, 1));
        Assert.True(GameValues.Of(f.Engine).DoSlowMo);
        input.PressButton(ButtonNames.Reload);
        Assert.True(f.Host.RunUntil(() => c.GunScript!.IsRealoding, 1));
        var loose = f.Engine.Instantiate(GunTemplates.Shotgun, new Vector3(0.5f, 0.3f, 0.5f), Quaternion.Identity).GetComponent<GunScript>()!;
        f.Host.Frame();
        loose.DropWeapon();
        input.PressButton(ButtonNames.SwitchWeapon);
        Assert.True(f.Host.RunUntil(() => c.GunScript == loose, 1));
    }

    [Fact]
    public void Picking_up_a_loose_gun_throws_the_held_one_forward()
    {
        var (f, c) = Ready(GunTemplates.Pistol);
        var old = c.GunScript!;
        var loose = f.Engine.Instantiate(GunTemplates.Launcher, new Vector3(1, 0.3f, 0), Quaternion.Identity).GetComponent<GunScript>()!;
        f.Host.Frame();
        // Dropping the gun marks it as loose, which is what makes it a candidate for
        // `SwitchWeapon(false)`.
        loose.DropWeapon();
        f.Host.Frames(3);
        c.SwitchWeapon(false);
        Assert.Same(loose, c.GunScript);
        Assert.False(loose.Drop);
        Assert.Same(f.Hero, loose.GunOwner);
        Assert.Same(loose.Icon, c.WeaponImage!.Sprite);
        Assert.True(old.Drop);
        Assert.True(old.IsThrown);
        Assert.Null(old.Transform.Parent);
        // The halo marks a gun lying loose, so after a few frames it must be lit on the thrown gun
        // and dark on the held one.
        f.Host.Frames(4);
        Assert.True(old.halo!.Enabled);
        Assert.False(loose.halo!.Enabled);
    }

    /// <summary>
    /// Gives two rows for each gun, standing and running. Rows carry the gun's name, which the test
    /// turns back into a template with `ByName`.
    /// </summary>
    public static TheoryData<string, bool> GunsAndGaits()
    {
        var data = new TheoryData<string, bool>();
        foreach (var t in GunTemplates.All) { data.Add(t.Name, false); data.Add(t.Name, true); }
        return data;
    }

    [Theory]
    [MemberData(nameof(GunsAndGaits))]
    public void Every_gun_pose_keeps_the_muzzle_pointing_where_the_hero_faces(string gunName, bool running)
    {
        var f = new PlayFixture();
        var c = f.Player(GunTemplates.ByName(gunName), mobile: true);
        f.Settle();
        if (running)
        {
            var stick = new VirtualJoystick(ButtonNames.Horizontal, ButtonNames.Vertical, 60);
            f.Engine.Input.AddStick(stick);
            stick.TouchDown(Vector2.Zero);
            stick.Drag(new Vector2(-60, 0));
        }
        f.Host.RunFor(0.7);
        var gun = c.GunScript!;
        Assert.True(c.Animation!.IsPlaying((running ? gun.RunForward : gun.Idle)!.Name));
        // A dot product above 0.995 allows the muzzle about 5.7 degrees off the hero's facing.
        Assert.True(Vector3.Dot(gun.Pointer!.Forward, f.Hero!.Transform.Forward) > 0.995f);
    }

    [Fact]
    public void A_fire_request_during_a_reload_changes_neither_the_gun_nor_the_laser_nor_time()
    {
        var (f, c) = Ready(GunTemplates.Pistol);
        Assert.Equal(0.08f, f.Engine.Time.TimeScale);
        var gun = c.GunScript!;
        gun.ammocount = 3;
        c.ReloadTheGunNow();
        Assert.True(f.Host.RunUntil(() => gun.IsRealoding, 1));
        // Counts are read once the reload is running, so any later change could only come from the
        // refused shot.
        int inClip = gun.ammocount, reserve = gun.TotalAmmo;
        c.FireWeapon(false);
        Assert.Equal(inClip, gun.ammocount);
        Assert.Equal(reserve, gun.TotalAmmo);
        Assert.Equal(0, PlayFixture.InFlight(gun));
        Assert.False(GameValues.Of(f.Engine).DoSlowMo);
        Assert.True(c.LaserShown);
        f.Host.Frames(5);
        Assert.Equal(0.08f, f.Engine.Time.TimeScale);
        // The reload must still be running here, or the checks above would not have covered the
        // whole wait.
        Assert.True(gun.IsRealoding);
    }
}
