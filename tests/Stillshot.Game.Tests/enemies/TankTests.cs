/*
 * Tests the tank from its single parts up to its place in a whole match. TankRig sets up one tank
 * facing an undying player and offers its components and a few measurements; the driving, aiming
 * and firing tests build on it. Hull arithmetic runs on a bare TankButtom, and bullets and blasts
 * are tried in a PlayFixture. TankMapTests plays the shipped maps to see when tanks wake and
 * whether one hunts the hero. Many waits count game time, because time can run slowly here.
 */
using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game.Tests;

/// <summary>
/// A real tank in the soldier arena (one 0.02 s physics step per frame), with the player's body, which cannot die,
/// placed before the tank's first frame.
/// </summary>
sealed class TankRig
{
    /// <summary>
    /// Created by its initialiser, before the constructor body runs, so the arena and its player
    /// are there when the tank is made.
    /// </summary>
    public readonly EnemyFixture F = new();
    public readonly SceneObject Root;
    public readonly AITank Ai;
    public readonly TankButtom Hull;
    public readonly TankUpper Upper;
    public readonly WeaponScript Launcher;

    /// <summary>
    /// The order matters. The player is in place and has had a frame before the tank exists, so the
    /// tank never sees it anywhere else. The before hook runs once the parts are known but ahead of
    /// the tank's first frame, the last moment to change a value that the start-up reads. The fixed
    /// seed makes random choices, such as where to evade to, the same on every run.
    /// </summary>
    public TankRig(Vector3 player, float yaw = 0, Action<TankRig>? before = null, Vector3 at = default)
    {
        F.Engine.Random.InitState(7);
        F.Player.Transform.Position = player;
        F.Controller.LiveForEver = true;
        F.Frames(1);
        Root = F.Engine.Instantiate(TankTemplates.Tank, at, MathUtil.Euler(0, yaw, 0));
        Ai = Root.GetComponent<AITank>()!;
        Hull = Root.GetComponent<TankButtom>()!;
        Upper = Root.GetComponent<TankUpper>()!;
        Launcher = Upper.Primary!;
        before?.Invoke(this);
    }

    public Transform Turret => Upper.Turret!.Transform;
    public Vector3 PlayerAt => F.Player.Transform.Position;

    /// <summary>
    /// Finds rockets among the scene's root objects by the name of their template. Destroyed ones
    /// are left out, so this tells how many are present now, not how many have ever been fired.
    /// </summary>
    public int Rockets()
    {
        var roots = new List<SceneObject>();
        F.Engine.Scenes.ActiveScene.GetRootObjects(roots);
        return roots.FindAll(o => o.Name == TankEffects.Rocket.Name && !o.IsDestroyed).Count;
    }

    /// <summary>
    /// Measured from the tank's root, while the aim below is measured from the turret, which sits
    /// elsewhere on the tank.
    /// </summary>
    public float DistanceToPlayer => Vector3.Distance(Root.Transform.Position, PlayerAt);

    public Quaternion LookAtPlayer => MathUtil.LookRotation(PlayerAt - Turret.Position, Vector3.UnitY);

    /// <summary>
    /// The cosine of the angle between the turret's forward direction and the player: 1 is dead on,
    /// 0 is ninety degrees off.
    /// </summary>
    public float AimDot => Vector3.Dot(Vector3.Normalize(PlayerAt - Turret.Position), Turret.Forward);

    public void RunGameSeconds(double s)
    {
        // The small slack absorbs rounding: a sum of many 0.02 s steps can end a hair below the
        // target and would cost one frame too many.
        double end = F.Engine.Time.GameSeconds + s;
        while (F.Engine.Time.GameSeconds < end - 1e-9) F.Frames(1);
    }

    /// <summary>
    /// The absolute value is needed because q and -q describe the same rotation. A dot product of
    /// 0.99999 allows about half a degree of difference.
    /// </summary>
    public static bool Close(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.99999f;
}

public sealed class TankTests
{
    [Fact]
    public void A_tank_sets_its_agent_from_its_parts_and_starts_its_engine_on_its_first_frame()
    {
        var rig = new TankRig(new Vector3(0, 0, 30));
        rig.F.Frames(1);
        var agent = rig.Ai.NavAI!;
        Assert.Equal(TankTemplates.Speed, agent.Speed);
        Assert.Equal(TankTemplates.RotationSpeed + 100, agent.AngularSpeed);
        // The factor is negative, so the stopping distance lies below zero. The halt in range
        // shows up as IsStopped, as the tests below check.
        Assert.Equal(TankTemplates.WeaponRange * -1.2f, agent.StoppingDistance, 4);
        Assert.True(Vector3.Distance(rig.Hull.TurretLocation!.Transform.Position, rig.Turret.Position) < 1e-4f);
        Assert.True(rig.Ai.EngineSource!.IsPlaying);
        Assert.True(rig.Ai.EngineSource.Loop);
        Assert.Equal("240", rig.Hull.HealthText!.Text);
        // The indicator starts shown, so the first step puts it out and starts the countdown to the first salvo.
        Assert.False(rig.Upper.Notification!.ActiveSelf);
        Assert.True(rig.Ai.CountingDown);
    }

    [Fact]
    public void A_far_tank_drives_toward_the_player_and_holds_fire_until_its_delay_has_passed()
    {
        var rig = new TankRig(new Vector3(0, 0, 26));
        rig.F.Frames(1);
        Assert.True(rig.Ai.Visible);
        float start = rig.DistanceToPlayer;
        rig.RunGameSeconds(2);
        Assert.False(rig.Ai.NavAI!.IsStopped);
        // An advance heads for the player's own position, which tells it from evasion, where the
        // destination lies off to the other side.
        Assert.True(Vector3.Distance(rig.Ai.NavAI.Destination, rig.PlayerAt) < 1e-3f);
        Assert.True(rig.DistanceToPlayer < start - 2.5f, $"only closed to {rig.DistanceToPlayer}");
        Assert.Equal(0, rig.Rockets());
        // The two seconds must stay shorter than ShootDelay, otherwise MayShoot would be true by
        // now.
        Assert.False(rig.Ai.MayShoot);
    }

    [Fact]
    public void In_range_it_stops_aims_fires_a_salvo_then_evades_while_reloading_and_may_fire_again_a_delay_after_the_reload()
    {
        var rig = new TankRig(new Vector3(0, 0, 8));
        rig.F.Frames(1);
        Assert.True(rig.Ai.NavAI!.IsStopped);

        // The first salvo waits for the delay after the indicator went out.
        rig.RunGameSeconds(TankTemplates.ShootDelay - 0.1);
        Assert.Equal(0, rig.Rockets());
        rig.F.Host.RunUntil(() => rig.Rockets() > 0, 2);
        // The launcher counts as reloading from the first rocket on, while the second is still to
        // come; it follows within the next 0.35 s.
        Assert.True(rig.Launcher.IsReloading);
        rig.RunGameSeconds(0.35);
        Assert.Equal(2, rig.Rockets());

        // Reloading: the beacon shows, and a tank within range drives off.
        rig.F.Frames(1);
        Assert.True(rig.Upper.Notification!.ActiveSelf);
        Assert.False(rig.Ai.NavAI.IsStopped);
        float near = rig.DistanceToPlayer;
        rig.RunGameSeconds(2);
        Assert.True(rig.DistanceToPlayer > near + 1f, $"{near} -> {rig.DistanceToPlayer}");

        // The beacon going out marks the end of the reload and starts the next countdown. The
        // checks that follow bracket it: not yet allowed 0.1 s before the delay is up, allowed 0.1
        // s after.
        rig.F.Host.RunUntil(() => !rig.Upper.Notification.ActiveSelf, 10);
        Assert.False(rig.Launcher.IsReloading);
        Assert.False(rig.Ai.MayShoot);
        rig.RunGameSeconds(TankTemplates.ShootDelay - 0.1);
        Assert.False(rig.Ai.MayShoot);
        rig.RunGameSeconds(0.2);
        Assert.True(rig.Ai.MayShoot);
    }

    [Fact]
    public void While_the_launcher_reloads_a_tank_within_range_evades_away_from_the_player()
    {
        var rig = new TankRig(new Vector3(0, 0, 5), before: r =>
        {
            r.Launcher.IsReloading = true;
            // Far longer than the test, so the reload cannot end and let the tank stop to aim.
            r.Launcher.ReloadingTime = 100;
        });
        rig.F.Frames(1);
        Assert.True(rig.Upper.Notification!.ActiveSelf);
        Assert.False(rig.Ai.NavAI!.IsStopped);
        // With the tank near the origin and the player at z = 5, away is about (0, 0, -5), which
        // centres the choice of destination on z = -5.
        var pos = rig.Root.Transform.Position;
        var away = pos - rig.PlayerAt;
        // Destination: own position, plus the way away from the player, plus up to a weapon range in any direction.
        Assert.True(Vector3.Distance(rig.Ai.NavAI.Destination, pos + away) <= TankTemplates.WeaponRange + 1e-3f);
        float start = rig.DistanceToPlayer;
        rig.RunGameSeconds(3);
        Assert.True(rig.DistanceToPlayer > start + 2f, $"{start} -> {rig.DistanceToPlayer}");
        Assert.Equal(0, rig.Rockets());
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void A_visible_target_off_the_facing_turns_the_turret_once_or_twice_a_step_at_its_rate(bool canShoot, int turns)
    {
        // Ninety degrees to the right: far beyond the aim, so no shot either way.
        var rig = new TankRig(new Vector3(8, 0, 0), before: r => r.Ai.ShootDelay = canShoot ? 0 : 100);
        // The first frame puts out the indicator and begins the countdown, so a delay of 0 allows
        // the shot from here on and one of 100 never does in this test.
        rig.F.Frames(1);
        Assert.Equal(canShoot, rig.Ai.MayShoot);
        var q = rig.Turret.Rotation;
        float f = TankTemplates.TurretRotationSpeed * EnemyFixture.Step;
        var look = rig.LookAtPlayer;
        // Replays the expected turn. Each slerp takes the fraction f of what is left, so at f =
        // 0.1 an offset of 90 degrees becomes 81 after one turn and 72.9 after two. A tank that
        // may shoot turns twice in a step, one that may not turns once.
        for (int i = 0; i < turns; i++) q = Quaternion.Slerp(q, look, f);

        rig.F.Frames(1);
        Assert.True(TankRig.Close(q, rig.Turret.Rotation), $"{q} vs {rig.Turret.Rotation}");
        Assert.Equal(0, rig.Rockets());
    }

    [Fact]
    public void The_tank_fires_only_once_the_turret_points_at_the_player()
    {
        var rig = new TankRig(new Vector3(8, 0, 0), before: r =>
        {
            r.Ai.ShootDelay = 0;
            // Freezes the turret. Permission, sight and a loaded launcher are all given, as
            // checked below, so the aim is the only thing that holds back the shot.
            r.Upper.TurretRotationSpeed = 0;
        });
        rig.RunGameSeconds(2);
        Assert.True(rig.Ai.MayShoot);
        Assert.True(rig.Ai.Visible);
        Assert.Equal(0, rig.Rockets());
        Assert.False(rig.Launcher.IsReloading);

        rig.Turret.Rotation = rig.LookAtPlayer;
        // A dot product above 0.95 means within about 18 degrees.
        Assert.True(rig.AimDot > 0.95f);
        rig.F.Frames(1);
        // The rocket leaves on the very next step, and only one of the salvo is out by then.
        Assert.Equal(1, rig.Rockets());
        Assert.True(rig.Launcher.IsReloading);
    }

    [Theory]
    [InlineData(30f, false)]
    [InlineData(60f, true)]
    public void A_hidden_target_in_range_turns_the_turret_only_while_it_is_more_than_about_thirty_seven_degrees_off(float degrees, bool turns)
    {
        float a = degrees * MathUtil.Deg2Rad;
        var player = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * 8f;
        var rig = new TankRig(player, before: r =>
        {
            // A tall wall across the line of sight, halfway.
            var wall = r.F.Wall(player * 0.5f + new Vector3(0, 2.5f, 0), new Vector3(4, 5, 0.4f));
            // Turns the wall's broad face square to the line of sight, so it blocks the view
            // equally at both angles.
            wall.Transform.Rotation = MathUtil.LookRotation(player, Vector3.UnitY);
        });
        rig.F.Frames(1);
        Assert.False(rig.Ai.Visible);
        var before = rig.Turret.Rotation;
        rig.RunGameSeconds(3);
        Assert.Equal(turns, !TankRig.Close(before, rig.Turret.Rotation));
        // The turning stops once the dot product passes 0.8, the cosine of 36.9 degrees, so the
        // turret ends just beyond it; 0.83 is 33.9 degrees. From 30 degrees the dot product is
        // already 0.87 and nothing moves, while 60 degrees starts at 0.5.
        if (turns) Assert.InRange(rig.AimDot, 0.8f, 0.83f);
        Assert.Equal(0, rig.Rockets());
    }

    /// <summary>
    /// The loss is damage * damage / (armour + damage), with the armour first multiplied by 1 -
    /// penetration / 100. In the third row the armour of 20 becomes 10, the loss is 900 / 40 = 22.5
    /// and 77.5 remains. The label drops the fraction and shows 77.
    /// </summary>
    [Theory]
    // Armour, health, damage, penetration, health after, label after.
    [InlineData(50f, 100f, 50f, 0f, 75f, "75")]
    [InlineData(50f, 100f, 50f, 100f, 50f, "50")]
    [InlineData(20f, 100f, 30f, 50f, 77.5f, "77")]
    [InlineData(200f, 100f, 10f, 0f, 100f - 100f / 210f, "99")]
    [InlineData(0f, 10f, 9.5f, 0f, 0f, "0")]
    [InlineData(50f, 100f, 10f, 300f, 90f, "90")]
    [InlineData(0f, 100f, 0f, 0f, 100f, "100")]
    [InlineData(10f, 100f, -20f, 0f, 100f, "100")]
    public void Hull_damage_is_squared_over_armour_plus_damage_with_armour_cut_by_penetration(
        float armour, float health, float damage, float pen, float expected, string label)
    {
        var host = new HeadlessHost();
        var o = host.Engine.CreateObject("Hull");
        var hull = o.AddComponent<TankButtom>();
        hull.Armor = armour;
        hull.Health = health;
        hull.HealthText = o.CreateChild("Label").AddComponent<UiLabel>();
        // The later rows hold the edges. A remainder below 1, here 0.5, becomes 0. Penetration
        // over 100 takes the armour to 0 and no further, so 10 damage costs exactly 10. No damage
        // against no armour would be 0 / 0, yet health stays as it was, and negative damage does
        // not heal. No frame runs, so health and label must change within the call.
        hull.HealthDamage(damage, pen);
        Assert.Equal(expected, hull.Health, 3);
        Assert.Equal(label, hull.HealthText.Text);
    }

    [Fact]
    public void The_health_label_shows_the_starting_health_in_the_general_format()
    {
        var host = new HeadlessHost();
        var o = host.Engine.CreateObject("Hull");
        var hull = o.AddComponent<TankButtom>();
        hull.Health = 62.5f;
        hull.HealthText = o.CreateChild("Label").AddComponent<UiLabel>();
        // The starting text is written by the first frame, with no damage dealt, and keeps its
        // fraction, unlike the label after a hit.
        host.Frame();
        Assert.Equal("62.5", hull.HealthText.Text);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void A_dead_hull_explodes_once_the_fire_follows_the_wreck_and_the_tank_is_gone_ten_game_seconds_later_with_no_kill(float timeScale)
    {
        var rig = new TankRig(new Vector3(0, 0, 8));
        rig.F.Frames(2);
        rig.F.Engine.Time.TimeScale = timeScale;
        // Full penetration cancels the armour, so the damage counts whole and leaves 0.5, which
        // the hull rounds down to death.
        rig.Hull.HealthDamage(rig.Hull.Health - 0.5f, 100);
        Assert.Equal(0, rig.Hull.Health);
        Assert.Equal("0", rig.Hull.HealthText!.Text);

        rig.F.Host.RunUntil(() => rig.Hull.HasExploded, 1);
        // The moment is noted in game time, because the ten seconds until the wreck goes are game
        // seconds and must hold at half speed too.
        double died = rig.F.Engine.Time.GameSeconds;
        var fire = rig.Hull.SpawnedExplosion!;
        Assert.NotNull(fire);
        Assert.True(fire.GetComponent<AudioSource>()!.IsPlaying);
        Assert.True(Vector3.Distance(fire.Transform.Position, rig.Root.Transform.Position) < 1e-3f);
        // The driving part notices the death of the hull on its own, so the test waits for it
        // before looking at the agent and the engine sound.
        rig.F.Host.RunUntil(() => rig.Ai.IsVanishing, 1);
        Assert.True(rig.Ai.NavAI!.IsStopped);
        Assert.False(rig.Ai.EngineSource!.IsPlaying);

        // The wreck is shoved: the fire goes with it, and only one explosion was ever made.
        rig.Root.Transform.Position += new Vector3(3, 0, 0);
        rig.RunGameSeconds(0.1);
        Assert.True(Vector3.Distance(fire.Transform.Position, rig.Hull.Body!.Transform.Position) < 1e-3f);
        var roots = new List<SceneObject>();
        rig.F.Engine.Scenes.ActiveScene.GetRootObjects(roots);
        Assert.Single(roots.FindAll(r => r.Name == TankEffects.WreckExplosion.Name));

        // Takes off the time already spent since the explosion. The wreck is still there at 9.7 s
        // and gone by 10.2 s, which brackets the ten.
        rig.RunGameSeconds(9.7 - (rig.F.Engine.Time.GameSeconds - died));
        Assert.False(rig.Root.IsDestroyed);
        rig.RunGameSeconds(0.5);
        Assert.True(rig.Root.IsDestroyed);
        Assert.Equal(0, rig.F.Status.Kills);
    }

    [Fact]
    public void A_players_bullet_stops_at_the_tank_and_hurts_the_hull_through_its_armour_once()
    {
        var f = new PlayFixture();
        var tank = f.Engine.Instantiate(TankTemplates.Tank, new Vector3(0, 0, 6), Quaternion.Identity);
        var hull = tank.GetComponent<TankButtom>()!;
        var gun = f.Shooter(GunTemplates.Pistol, Vector3.Zero, Vector3.UnitZ);
        f.Host.Frames(2);
        Assert.True(f.FireWhenReady(gun, gun.Pointer!, true));
        // Fetched while it is still flying, because its damage and penetration are needed for the
        // expected value.
        var bullet = PlayFixture.FirstInFlight(gun)!;
        float d = bullet.Damage;
        float armour = TankTemplates.Armor * (1 - bullet.PenetrationPower / 100);
        f.Host.RunUntil(() => PlayFixture.InFlight(gun) == 0, 2);
        // The same squared rule as for the bare hull. A second hit by the same bullet would leave
        // less health than this.
        Assert.Equal(TankTemplates.Health - d * d / (armour + d), hull.Health, 3);
        // The tank's centre is at z = 6, so the bullet came to rest before it instead of passing
        // through.
        Assert.True(bullet.Transform.Position.Z < 6);
    }

    [Fact]
    public void A_blast_offers_the_hull_its_whole_health_once_though_it_touches_several_of_its_colliders()
    {
        var f = new PlayFixture();
        var tank = f.Engine.Instantiate(TankTemplates.Tank, Vector3.Zero, Quaternion.Identity);
        var hull = tank.GetComponent<TankButtom>()!;
        f.Host.Frames(2);
        var rocket = f.Engine.Instantiate(TankEffects.Rocket, new Vector3(1.6f, 0.9f, 0), Quaternion.Identity);
        var bullet = rocket.GetComponent<BulletScript>()!;
        // Gives the rocket an owner other than the tank it is about to hurt.
        bullet.BodyHolder = f.Engine.CreateObject("SomeoneElse");
        bullet.PenetrationPower = 30;
        var found = new List<Collider>();
        f.Engine.Physics.OverlapSphere(rocket.Transform.Position, TankEffects.RocketBlastRadius, found);
        // At least two of the tank's colliders must lie within the blast; with one, striking the
        // hull once would be no achievement.
        Assert.True(found.FindAll(c => c.SceneObject.Root == tank).Count >= 2);

        bullet.ExplodeTrigger();
        float h = TankTemplates.Health;
        float armour = TankTemplates.Armor * 0.7f;
        // The blast's damage equals the hull's full health h, so the armour alone lets the tank
        // survive. With h = 240 and 60 of armour left, the loss would be 57600 / 300 = 192,
        // leaving 48.
        Assert.Equal(h - h * h / (armour + h), hull.Health, 3);
        Assert.False(rocket.ActiveSelf);
    }

    [Theory]
    [InlineData("rocket")]
    [InlineData("barrel")]
    public void Bullet_blasts_and_barrel_blasts_strike_a_hull_by_one_rule_once(string source)
    {
        var f = new PlayFixture();
        var tank = f.Engine.Instantiate(TankTemplates.Tank, Vector3.Zero, Quaternion.Identity);
        var hull = tank.GetComponent<TankButtom>()!;
        f.Host.Frames(2);
        var at = new Vector3(1.6f, 0.9f, 0);
        float h = TankTemplates.Health;
        float armour = TankTemplates.Armor * (1 - Blast.DefaultPenetration / 100);
        if (source == "rocket")
        {
            var rocket = f.Engine.Instantiate(BulletTemplates.Rocket, at, Quaternion.Identity).GetComponent<BulletScript>()!;
            rocket.BodyHolder = f.Engine.CreateObject("SomeoneElse");
            // The rocket must carry the default penetration, or the single expected value below
            // could not serve both sources.
            Assert.Equal(Blast.DefaultPenetration, rocket.PenetrationPower);
            rocket.ExplodeTrigger();
        }
        else
        {
            var barrel = f.Engine.Instantiate(PropTemplates.Barrel, at, Quaternion.Identity).GetComponent<Throwable>()!;
            f.Host.Frame();
            barrel.ExplodeTrigger();
        }
        Assert.Equal(h - h * h / (armour + h), hull.Health, 3);
        // An explosion follows the fatal damage only on a later step, so one more frame is needed
        // to show that the hull survived.
        f.Host.Frame();
        Assert.False(hull.HasExploded);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.08f)]
    public void A_standing_engine_idles_at_a_rough_pitch_that_follows_the_time_scale(float timeScale)
    {
        var rig = new TankRig(new Vector3(0, 0, 8));
        rig.F.Frames(1);
        rig.F.Engine.Time.TimeScale = timeScale;
        var seen = new HashSet<float>();
        for (int i = 0; i < 40; i++)
        {
            long steps = rig.F.Engine.Time.PhysicsStepCount;
            // Waits for a physics step instead of a frame: at a scale of 0.08 a frame of 0.02 s
            // moves game time by 0.0016 s, so a step comes about every twelve or thirteen frames.
            rig.F.Host.RunUntil(() => rig.F.Engine.Time.PhysicsStepCount > steps, 5);
            Assert.True(rig.Ai.NavAI!.IsStopped);
            float p = rig.Ai.EngineSource!.Pitch;
            // The idle pitch wanders between 0.8 and 1.2 and is multiplied by the time scale,
            // which at 0.08 gives 0.064 to 0.096.
            Assert.InRange(p, 0.8f * timeScale - 1e-5f, 1.2f * timeScale + 1e-5f);
            seen.Add(p);
        }
        // Several different values among forty show that the pitch keeps changing and is not
        // merely some constant within the range.
        Assert.True(seen.Count > 5);
    }

    [Fact]
    public void A_rocket_is_heard_leaving_its_pod_under_its_flash()
    {
        var rig = new TankRig(new Vector3(0, 0, 8), before: r => r.Ai.ShootDelay = 0);
        rig.F.Host.RunUntil(() => rig.Rockets() > 0, 3);
        var roots = new List<SceneObject>();
        rig.F.Engine.Scenes.ActiveScene.GetRootObjects(roots);
        var rocket = roots.Find(o => o.Name == TankEffects.Rocket.Name)!;
        Assert.True(rocket.GetComponent<AudioSource>()!.IsPlaying);
        // The flash is looked up among the scene's roots, so it must be an object of its own and
        // not a child of the tank or the rocket.
        Assert.NotNull(roots.Find(o => o.Name == TankEffects.LaunchFlash.Name));
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.05f, true)]
    public void A_target_exactly_at_weapon_range_is_not_advanced_on(float beyond, bool advances)
    {
        var rig = new TankRig(new Vector3(0, 0, 50), before: r =>
        {
            // Level with the hull's body, straight ahead: the distance is the range itself, to the last bit.
            var body = r.Hull.Body!.Transform.Position;
            // Done in the hook because the position of the hull's body is known only once the tank
            // exists. The distance is taken from that body, not from the tank's root.
            r.F.Player.Transform.Position = body + new Vector3(0, 0, TankTemplates.WeaponRange + beyond);
        });
        var start = rig.Root.Transform.Position;
        Assert.Equal(TankTemplates.WeaponRange + beyond, Vector3.Distance(rig.Hull.Body!.Transform.Position, rig.PlayerAt));
        rig.F.Frames(1);
        var agent = rig.Ai.NavAI!;
        // Both parts are needed: an evading tank is not stopped either, but its destination is not
        // the player.
        bool advancing = !agent.IsStopped && Vector3.Distance(agent.Destination, rig.PlayerAt) < 1e-3f;
        Assert.Equal(advances, advancing);
        rig.F.Frames(20);
        if (!advances) Assert.True(Vector3.Distance(start, rig.Root.Transform.Position) < 0.05f);
    }

    [Theory]
    [InlineData(30f, false)]
    [InlineData(6f, true)]
    public void A_driving_aiming_or_evading_tank_allocates_nothing_per_step(float distance, bool reloading)
    {
        var rig = new TankRig(new Vector3(3, 0, distance), before: r =>
        {
            // Neither the delay nor the reload can run out during the test, so no rocket is made
            // and the count covers only driving, aiming and evading.
            r.Ai.ShootDelay = 1000;
            r.Launcher.IsReloading = reloading;
            r.Launcher.ReloadingTime = 1000;
        });
        // A second of warm-up lets the first steps do their one-off work before anything is
        // measured.
        rig.RunGameSeconds(1);
        // The least of three windows: a steady per-step allocation shows in each, while the runtime's own one-off
        // work (methods recompiled as they warm up, early in a process) can land in any single one.
        long least = long.MaxValue;
        // Ends early at the first window with no allocation, since the least cannot fall below 0.
        for (int w = 0; w < 3 && least > 0; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            rig.F.Frames(200);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        Assert.False(rig.Root.IsDestroyed);
    }
}

public sealed class TankMapTests
{
    /// <summary>
    /// Starts a game with the given map selected. The settings are written before Start, so the
    /// game comes up with that map, and the two later maps are unlocked so that they can be chosen.
    /// </summary>
    static GameRun OnMap(string id)
    {
        var run = new GameRun(start: false);
        run.WriteSettings(d =>
        {
            d.UnlocksMap.Add("002");
            d.UnlocksMap.Add("003");
            d.CurrentSelectedMapId = id;
            d.IsFirst = false;
        });
        run.Start();
        return run;
    }

    static List<AITank> Tanks(GameRun run)
    {
        var all = new List<AITank>();
        var roots = new List<SceneObject>();
        run.Engine.Scenes.ActiveScene.GetRootObjects(roots);
        // Inactive objects are included because waiting tanks are switched off. The search adds to
        // the one list for each root, so it ends up holding the tanks of the whole scene.
        foreach (var r in roots) r.GetComponentsInChildren(all, includeInactive: true);
        return all;
    }

    [Theory]
    [InlineData("001", 0)]
    [InlineData("002", 1)]
    [InlineData("003", 1)]
    public void Tanks_wait_in_their_map_through_the_menus_and_wake_when_the_match_starts(string map, int tanksInMap)
    {
        using var run = OnMap(map);
        run.Host.RunFor(2);
        var mapObject = run.Setup.SelectedMap!;
        var inMap = new List<AITank>();
        mapObject.GetComponentsInChildren(inMap, includeInactive: true);
        Assert.Equal(tanksInMap, inMap.Count);
        // The scene holds the tanks of all maps, not just of the selected one, and none of them
        // may be awake in the menus.
        Assert.Equal(ContentData.Maps.Sum(m => m.Tanks.Count), Tanks(run).Count);
        Assert.All(Tanks(run), t => Assert.False(t.SceneObject.ActiveInHierarchy));

        // The hero stands through the wait: at the game's crawl that is 500 s of frames. Half speed is a quarter of
        // them and still sets game time well apart from real time.
        run.Values.SlowTime = 0.5f;
        // Read before the match starts, so that the joining time can be reckoned from here.
        double started = run.Engine.Time.GameSeconds;
        run.StartMatch();
        run.Host.RunFor(0.5);
        // The opening is the soldiers' alone: the tanks roll in a while into the match, in game time.
        Assert.All(inMap, t => Assert.False(t.SceneObject.ActiveInHierarchy));
        double join = started + TankTemplates.JoinAfterSeconds;
        run.Controller.LiveForEver = true;
        // Checked one second before the joining time and again half a second after it, which pins
        // the wake-up between the two. The hero cannot die meanwhile, however long the soldiers
        // fire.
        run.Host.RunUntil(() => run.Engine.Time.GameSeconds >= join - 1, 1200);
        Assert.All(inMap, t => Assert.False(t.SceneObject.ActiveInHierarchy));
        run.Host.RunUntil(() => run.Engine.Time.GameSeconds >= join + 0.5, 60);
        foreach (var t in inMap)
        {
            Assert.True(t.SceneObject.ActiveInHierarchy);
            Assert.Equal(GameTags.Tank, t.SceneObject.Root.Tag);
            // The tank began as a child of its map and is now its own root, so whatever looks at
            // the root's tag finds a tank and not the map.
            Assert.Same(t.SceneObject, t.SceneObject.Root);
            Assert.True(t.EngineSource!.IsPlaying);
        }
    }

    [Fact]
    public void On_the_second_map_the_tank_comes_for_the_hero()
    {
        using var run = OnMap("002");
        TankOpening.RollInAtOnce(run);
        run.StartMatch();
        run.Controller.LiveForEver = true;
        // From the map's own start, where the tank has the hero in sight over open ground.
        var own = Array.Find(MapFiles.ShippedMaps, m => m.Id == "002")!.HeroStart;
        var hero = run.HeroBody.Transform;
        // Only X and Z come from the map; the hero keeps its height and its heading.
        hero.SetPositionAndRotation(new Vector3(own.X, hero.Position.Y, own.Z), hero.Rotation);
        var tank = Tanks(run).Find(t => t.SceneObject.ActiveInHierarchy)!;
        run.Host.Frames(2);
        float start = Vector3.Distance(tank.Transform.Position, run.HeroBody.Transform.Position);
        // The hero stands still, so time crawls: count game time.
        double end = run.Engine.Time.GameSeconds + 3;
        run.Host.RunUntil(() => run.Engine.Time.GameSeconds >= end, 120);
        float now = Vector3.Distance(tank.Transform.Position, run.HeroBody.Transform.Position);
        // Either result will do, because a tank within weapon range stops and need not come a full
        // unit closer.
        Assert.True(now < start - 1f || now <= TankTemplates.WeaponRange, $"{start} -> {now}");

        // It sees the hero over its own hull and fires once aimed.
        var launcher = tank.GetComponent<TankUpper>()!.Primary!;
        bool saw = false;
        end = run.Engine.Time.GameSeconds + 20;
        run.Host.RunUntil(() =>
        {
            // Collected over the frames, since the tank may lose sight of the hero again before it
            // fires.
            saw |= tank.Visible;
            // A reloading launcher is the sign that a rocket has left. The time limit ends the
            // wait without one, and the last check then fails.
            return launcher.IsReloading || run.Engine.Time.GameSeconds >= end;
        }, 600);
        Assert.True(saw);
        Assert.True(launcher.IsReloading);
    }
}

/// <summary>
/// Shortens the opening for tests that are about the tank itself. Call it once the run has started,
/// so that a map is selected, and before StartMatch, so that the delay is 0 when the match begins.
/// </summary>
static class TankOpening
{
    /// <summary>Has the selected map's tanks roll in with the match rather than after the opening.</summary>
    public static void RollInAtOnce(GameRun run)
        => run.Setup.SelectedMap!.GetComponent<MapDetails>()!.RespawnMachine!.GetComponent<TankWaker>()!.Delay = 0;
}
