/*
 * Checks how the hero loses health and dies, first on a small fixture and then in whole matches
 * run by `GameRun`. Damage enters through `StatusChecker.HealthPlayer`, which lowers the
 * controller's health; the display text catches up in later frames. Death has two stages: the
 * fatal hit stops the animation and restores normal time, while the next `GetHealth` call turns
 * the ragdoll on and reports the death. Tests must therefore query the health after the kill
 * before they look for a report.
 */
using Stillshot.Platform;

namespace Stillshot.Game.Tests.Player;

public class HealthTests
{
    static (PlayFixture f, MainController c) Ready(float health = 100)
    {
        var f = new PlayFixture();
        var c = f.Player(GunTemplates.Pistol, health: health);
        f.Settle();
        return (f, c);
    }

    /// <summary>
    /// The two rows cover damage equal to the health and far above it: 100 - 250 must stop at 0 and
    /// not go to -150. Time starts at 0.08, so the return to 1 is a real change.
    /// </summary>
    [Theory]
    [InlineData(100f)]
    [InlineData(250f)]
    public void Damage_equal_to_or_above_the_health_kills_with_health_exactly_0_and_time_at_normal_speed(float damage)
    {
        var (f, c) = Ready();
        Assert.Equal(0.08f, f.Engine.Time.TimeScale);
        f.Status.HealthPlayer(damage);
        Assert.Equal(0f, c.Health);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        Assert.Equal(0.02f, f.Engine.Time.FixedDeltaTime);
        Assert.False(c.Animation!.Enabled);
        // The sound keeps the slow pitch of 0.08 although time itself is back at 1.
        Assert.Equal(0.08f, c.RigAudio!.Pitch);
        f.Host.Frames(2);
        Assert.Equal("0", c.HealthText!.Text);
    }

    [Fact]
    public void A_hit_lowers_health_and_the_display_shows_it()
    {
        var (f, c) = Ready();
        f.Status.HealthPlayer(27.5f);
        // 100 - 27.5 leaves 72.5, shown with a point as decimal separator and with no padding.
        f.Host.RunUntil(() => c.HealthText!.Text == "72.5", 1);
        Assert.Equal("72.5", c.HealthText!.Text);
        Assert.Equal("12/60", c.AmmoText!.Text);
    }

    /// <summary>
    /// The hit still plays its sound, but health stays at 100, and querying it afterwards must not
    /// count as a death.
    /// </summary>
    [Fact]
    public void Live_for_ever_keeps_the_health_under_any_damage()
    {
        var (f, c) = Ready();
        c.LiveForEver = true;
        f.Status.HealthPlayer(1000);
        Assert.True(c.RigAudio!.IsPlaying);
        f.Status.HealthPlayer(0);
        Assert.Equal(100f, c.Health);
        Assert.True(f.Status.GetHealth() > 0);
        Assert.False(f.Status.DeathReported);
    }

    [Fact]
    public void Health_queries_after_death_turn_the_ragdoll_on_every_time_and_report_once()
    {
        var (f, c) = Ready();
        var bone = f.Hero!.Transform.Find("Torso")!.SceneObject;
        Assert.True(bone.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.False(bone.GetComponent<BoxCollider>()!.Enabled);
        // One call with 2 makes 3 kills, so the argument is not the count itself; it fits argument
        // plus one.
        f.Status.UpdateKill(2);
        f.Status.HealthPlayer(100);
        // The fatal hit alone reports nothing. The first of the ten queries below does, and the
        // other nine must not add to the kills.
        Assert.False(f.Status.DeathReported);
        for (int i = 0; i < 10; i++) Assert.Equal(0f, f.Status.GetHealth());
        Assert.True(f.Status.DeathReported);
        Assert.Equal(3, f.Status.Kills);
        Assert.False(bone.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(bone.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(c.Body!.IsKinematic);
        // The held gun has a rigid body of its own below the hero, and the ragdoll switch must
        // pass it over.
        Assert.True(c.GunScript!.GetComponent<Rigidbody>()!.IsKinematic);
    }

    [Fact]
    public void After_death_only_the_status_display_runs()
    {
        var (f, c) = Ready();
        f.Status.HealthPlayer(100);
        var pivot = c.Centerpoint!.Position;
        f.Engine.Input.SetAxis(ButtonNames.Vertical, 1);
        f.Host.RunFor(0.5);
        Assert.Equal(pivot, c.Centerpoint.Position);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        // The counts are written straight into the gun so that only a display still running after
        // death could show 7/40.
        c.GunScript!.ammocount = 7;
        c.GunScript.TotalAmmo = 40;
        f.Host.Frames(3);
        Assert.Equal("7/40", c.AmmoText!.Text);
    }
}

/// <summary>
/// Repeats the death and the display in the full main scene, where the game flow, touch controls
/// and key legend are present as well.
/// </summary>
public class DeathInTheMainSceneTests
{
    [Fact]
    public void A_death_in_a_match_is_reported_to_the_game_flow_once_with_its_kills()
    {
        using var run = new GameRun();
        run.StartMatch();
        int points = run.Setup.Point;
        var status = run.HeroBody.GetComponent<StatusChecker>()!;
        status.UpdateKill(0);
        status.UpdateKill(1);
        // Damage equal to the current health kills exactly, whatever health the chosen hero has.
        // The kills 0 and 1 are worth 1 + 2 = 3 points, and twenty queries must bank them once.
        status.HealthPlayer(run.Controller.Health);
        for (int i = 0; i < 20; i++) status.GetHealth();
        Assert.Equal(points + 3, run.Setup.Point);
        Assert.Equal(1, run.Values.RateMyAppCount);
    }

    [Fact]
    public void The_hero_of_the_main_scene_holds_its_own_gun()
    {
        using var run = new GameRun();
        run.Host.Frames(3);
        var gun = run.Controller.GunScript;
        Assert.NotNull(gun);
        Assert.Same(run.HeroBody, gun!.GunOwner);
        Assert.Equal(run.HeroBody.GetComponent<CharacterDetails>()!.DefaultWeapon!.Name, gun.SceneObject.Name);
        // Passing true includes inactive objects, so a hidden spare gun would fail this too.
        Assert.Single(run.HeroBody.GetComponentsInChildren<GunScript>(true));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void In_a_match_the_status_display_shows_health_ammunition_icon_and_the_reload(bool touch)
    {
        using var run = new GameRun(touch: touch);
        run.StartMatch();
        var c = run.Controller;
        var gun = c.GunScript!;
        run.Host.RunUntil(() => c.AmmoText!.Text.Length > 0, 5);
        Assert.Equal($"{gun.ammocount}/{gun.TotalAmmo}", c.AmmoText!.Text);
        Assert.Equal(c.Health.ToString(System.Globalization.CultureInfo.InvariantCulture), c.HealthText!.Text);
        Assert.Same(gun.Icon, c.WeaponImage!.Sprite);
        // Touch play gets the sticks; keyboard-and-mouse play gets its key legend instead.
        Assert.Equal(touch, c.AimingJoystick != null && c.AimingJoystick.SceneObject.ActiveInHierarchy);
        // A legend that is absent from the scene counts as not shown.
        Assert.Equal(!touch, run.Engine.Scenes.ActiveScene.Find("KeyLegend")?.ActiveInHierarchy ?? false);
        gun.ammocount = 1;
        run.Press(ButtonNames.ReloadButton);
        Assert.True(run.Host.RunUntil(() => c.ReloadPanel!.ActiveInHierarchy, 5));
        // The panel must be seen open first, otherwise this wait would pass before the reload had
        // begun.
        Assert.True(run.Host.RunUntil(() => !c.ReloadPanel!.ActiveSelf, 60));
        Assert.Equal(gun.AmmoClip, gun.ammocount);
    }
}

/// <summary>
/// Takes one hero through all gun templates in a running match, with movement and shooting going
/// through the input.
/// </summary>
public class ArmedMatchTests
{
    [Fact]
    public void Every_gun_fires_reloads_and_switches_in_a_real_match()
    {
        using var run = new GameRun();
        run.StartMatch();
        var c = run.Controller;
        // The soldiers' luck is not what this is about: a hero killed on the way would leave the last guns untried.
        c.LiveForEver = true;
        var input = run.Engine.Input;
        foreach (var template in GunTemplates.All)
        {
            c.StartingGun = template;
            // With true the controller swaps to `StartingGun`, so no loose gun has to lie nearby.
            c.SwitchWeapon(true);
            var gun = c.GunScript!;
            Assert.Equal(template.Name, gun.SceneObject.Name);
            int shots = 0;
            for (int i = 0; i < 240 && c.Health > 0; i++)
            {
                // The direction flips every 60 frames, so the hero paces to and fro and 240 frames
                // make two round trips.
                input.SetAxis(ButtonNames.Horizontal, (i / 60) % 2 == 0 ? 0.8f : -0.8f);
                if (gun.AllowToFire && gun.ammocount > 0) { input.PressButton(ButtonNames.PrimaryWeapon); shots++; }
                run.Host.Frame();
            }
            Assert.True(shots >= 2);
            // Either count may show the firing: a refilled clip is full again, but then the
            // reserve has gone down.
            Assert.True(gun.TotalAmmo < gun.ReserveAtStart || gun.ammocount < gun.AmmoClip);
        }
        input.SetAxis(ButtonNames.Horizontal, 0);
        run.Host.RunFor(2);
    }
}
