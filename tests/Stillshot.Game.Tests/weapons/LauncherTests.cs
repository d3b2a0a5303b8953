/*
 * Checks how WeaponScript turns triggers into projectiles: a Gun fires from its launch points at
 * once, a Missile spaces them out over game time, and a Melee type does nothing. Rig builds a
 * hull, a turret with a launcher and the points, then tests call TriggerWeapon and look up the
 * copies by template name among the scene roots. LaunchStamp sits on the round and flash templates
 * and records when and where a copy was made, which lets spacing and facing be checked afterwards.
 * Triggers are counted towards a reload, during which further ones are ignored.
 */
using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game.Tests;

/// <summary>Notes the game time and placement at which a projectile or flash copy was made.</summary>
public sealed class LaunchStamp : Behaviour
{
    public double MadeAt;
    /// <summary>
    /// Kept beside the game time because the two clocks drift apart once the time scale is not 1.
    /// </summary>
    public double MadeAtReal;
    public Vector3 MadeWhere;
    public Quaternion MadeFacing;

    /// <summary>
    /// Runs as the copy is made, so a projectile launched within TriggerWeapon carries the time of
    /// that very call, before a further frame has passed.
    /// </summary>
    protected override void OnCreate()
    {
        MadeAt = Engine.Time.GameSeconds;
        MadeAtReal = Engine.Time.RealSeconds;
        MadeWhere = Transform.Position;
        MadeFacing = Transform.Rotation;
    }
}

public sealed class LauncherTests
{
    // A kinematic round that stamps itself when it is made (after it has been placed).
    static readonly Template Round = new("TestLauncherRound", root =>
    {
        root.Tag = GameTags.Ammo;
        root.Layer = Layers.IgnoreRaycast;
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var sphere = root.AddComponent<SphereCollider>();
        sphere.Radius = 0.1f;
        sphere.IsTrigger = true;
        root.AddComponent<BulletScript>();
        root.AddComponent<LaunchStamp>();
    });

    static readonly Template Flash = new("TestLauncherFlash", root => root.AddComponent<LaunchStamp>());

    /// <summary>
    /// A launcher ready to trigger. The points are children of the turret, so turning the turret
    /// turns their launch direction too, and the default of 20 shots before a reload keeps reloads
    /// out of tests that do not ask for one.
    /// </summary>
    sealed class Rig
    {
        public readonly PlayFixture F = new();
        public readonly SceneObject Turret;
        public readonly SceneObject Hull;
        public readonly WeaponScript Launcher;
        public readonly Transform[] Points;

        public Rig(TypeofWeapon type, int points, float reloadAfter = 20, float reloadTime = 2)
        {
            Hull = F.Engine.CreateObject("Hull");
            Hull.Transform.Position = new Vector3(0, 0, 0);
            Turret = Hull.CreateChild("Turret");
            Turret.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
            Launcher = Turret.AddComponent<WeaponScript>();
            Launcher.Type = type;
            Launcher.Ballistic = Round;
            Launcher.MuzzleFlash = Flash;
            Launcher.BallisticSpeed = 12;
            Launcher.Damage = 35;
            Launcher.Penetration = 40;
            Launcher.ReloadAfterShots = reloadAfter;
            Launcher.ReloadingTime = reloadTime;
            Launcher.CannonOwner = Turret;
            Launcher.BodyHolder = Hull;
            Points = new Transform[points];
            var list = new WeaponProperties[points];
            for (int i = 0; i < points; i++)
            {
                var p = Turret.CreateChild("Point" + i);
                // Spreads the points one unit apart, centred on the turret: two points sit at x
                // -0.5 and 0.5, four at -1.5, -0.5, 0.5 and 1.5. Dividing by 2f keeps the halves.
                p.Transform.LocalPosition = new Vector3(i - (points - 1) / 2f, 0.2f, 1f);
                Points[i] = p.Transform;
                list[i] = new WeaponProperties { LaunchLocation = p.Transform };
            }
            Launcher.LaunchLocations = list;
            F.Host.Frame();
        }

        /// <summary>
        /// Searches the scene afresh on each call and leaves out destroyed objects. A test that
        /// wants to see copies being destroyed must therefore keep a list from before.
        /// </summary>
        public List<SceneObject> Copies(string name)
        {
            var roots = new List<SceneObject>();
            F.Engine.Scenes.ActiveScene.GetRootObjects(roots);
            return roots.FindAll(o => o.Name == name && !o.IsDestroyed);
        }

        public List<SceneObject> Rounds => Copies(Round.Name);
        public List<SceneObject> Flashes => Copies(Flash.Name);
    }

    [Fact]
    public void A_volley_fires_one_filled_projectile_per_point_in_the_same_frame_without_flashes()
    {
        var rig = new Rig(TypeofWeapon.Gun, 2);
        double at = rig.F.Engine.Time.GameSeconds;
        rig.Launcher.TriggerWeapon();

        var rounds = rig.Rounds;
        Assert.Equal(2, rounds.Count);
        Assert.Empty(rig.Flashes);
        for (int i = 0; i < 2; i++)
        {
            var stamp = rounds[i].GetComponent<LaunchStamp>()!;
            // No frame has run since the time was read, so equal stamps mean both rounds were made
            // inside the trigger call.
            Assert.Equal(at, stamp.MadeAt);
            Assert.True(Vector3.Distance(rig.Points[i].Position, rounds[i].Transform.Position) < 1e-4f);
            var bullet = rounds[i].GetComponent<BulletScript>()!;
            Assert.Same(rig.Turret, bullet.CannonOwner);
            Assert.Same(rig.Hull, bullet.BodyHolder);
            Assert.Equal(35, bullet.Damage);
            Assert.Equal(40, bullet.PenetrationPower);
            Assert.Equal(12, bullet.BulletSpeed);
        }
        // The count goes up once per trigger, not once per projectile: two rounds left, but this
        // is 1.
        Assert.Equal(1, rig.Launcher.ShotsSinceReload);

        // They fly from their points along the points' facing.
        var start = rounds[0].Transform.Position;
        rig.F.RunGameSeconds(0.1);
        // Speed 12 for 0.1 s covers 1.2 units; asking for 0.9 leaves room for a late start or a
        // step not yet taken.
        Assert.True(rounds[0].Transform.Position.Z > start.Z + 0.9f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.25f)]
    public void A_salvo_spaces_its_projectiles_three_tenths_apart_in_game_time_each_with_a_flash(float timeScale)
    {
        var rig = new Rig(TypeofWeapon.Missile, 4);
        rig.F.Engine.Time.TimeScale = timeScale;
        // The time scale is in force for a whole frame before the trigger, so the measured gaps
        // lie entirely in scaled time.
        rig.F.Host.Frame();
        double at = rig.F.Engine.Time.GameSeconds;
        rig.Launcher.TriggerWeapon();
        Assert.Single(rig.Rounds);
        Assert.Single(rig.Flashes);

        // The turret turns between launches: later projectiles leave along the new facing.
        rig.Turret.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        rig.F.Host.RunUntil(() => rig.Rounds.Count == 4, 10);
        rig.F.Host.Frame();

        var rounds = rig.Rounds;
        // Sorted by creation time so that the gaps below compare neighbouring launches whatever
        // order the scene lists its roots in.
        rounds.Sort((a, b) => a.GetComponent<LaunchStamp>()!.MadeAt.CompareTo(b.GetComponent<LaunchStamp>()!.MadeAt));
        Assert.Equal(4, rounds.Count);
        Assert.Equal(4, rig.Flashes.Count);
        // One frame expressed in game time, the most by which a launch may come late: a frame at
        // scale 0.25 advances the game by a quarter of its real length.
        double frame = rig.F.Host.FrameDelta * timeScale;
        // The first leaves within the trigger; each next one 0.3 s after the one before, to the frame.
        Assert.Equal(at, rounds[0].GetComponent<LaunchStamp>()!.MadeAt);
        for (int i = 1; i < 4; i++)
        {
            double gap = rounds[i].GetComponent<LaunchStamp>()!.MadeAt - rounds[i - 1].GetComponent<LaunchStamp>()!.MadeAt;
            Assert.InRange(gap, 0.3 - 1e-6, 0.3 + frame + 1e-6);
        }
        var last = rounds[3].GetComponent<LaunchStamp>()!;
        // A turn of 90 degrees about the vertical swings forward from z to x, so a dot product
        // near 1 with x shows that the facing was read at launch, not at the trigger.
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, last.MadeFacing), Vector3.UnitX) > 0.99f);
        // In slow time the same game-time spacing takes longer in real time.
        double realSpan = last.MadeAtReal - rounds[0].GetComponent<LaunchStamp>()!.MadeAtReal;
        // Three gaps of 0.3 make 0.9 s of game time, which is 0.9 s real at scale 1 and 3.6 s at
        // scale 0.25.
        Assert.True(realSpan >= 0.9 / timeScale - rig.F.Host.FrameDelta - 1e-6);
    }

    [Fact]
    public void The_trigger_that_reaches_the_count_fires_then_triggers_are_ignored_until_the_reload_ends()
    {
        var rig = new Rig(TypeofWeapon.Gun, 1, reloadAfter: 3, reloadTime: 2);
        // The third trigger reaches the limit and still fires. It then starts the reload and sets
        // the count back to 0, so the two triggers after it neither fire nor count.
        for (int i = 0; i < 3; i++) rig.Launcher.TriggerWeapon();
        Assert.Equal(3, rig.Rounds.Count);
        Assert.True(rig.Launcher.IsReloading);
        Assert.Equal(0, rig.Launcher.ShotsSinceReload);

        rig.Launcher.TriggerWeapon();
        rig.Launcher.TriggerWeapon();
        Assert.Equal(3, rig.Rounds.Count);
        Assert.Equal(0, rig.Launcher.ShotsSinceReload);

        double start = rig.F.Engine.Time.GameSeconds;
        rig.F.Host.RunUntil(() => !rig.Launcher.IsReloading, 10);
        double took = rig.F.Engine.Time.GameSeconds - start;
        // The reload may end up to a frame either side of 2 s, since it only advances once per
        // frame.
        Assert.InRange(took, 2 - rig.F.Host.FrameDelta, 2 + rig.F.Host.FrameDelta + 1e-6);
        Assert.Equal(0, rig.Launcher.ReloadElapsed);

        rig.Launcher.TriggerWeapon();
        Assert.Equal(1, rig.Launcher.ShotsSinceReload);
    }

    [Fact]
    public void The_reload_counts_frame_time_so_slow_time_stretches_it()
    {
        var rig = new Rig(TypeofWeapon.Gun, 1, reloadAfter: 1, reloadTime: 1);
        rig.F.Engine.Time.TimeScale = 0.1f;
        rig.Launcher.TriggerWeapon();
        double real = rig.F.Engine.Time.RealSeconds;
        rig.F.Host.RunUntil(() => !rig.Launcher.IsReloading, 30);
        // One second of game time at scale 0.1 takes about 10 s of real time; the bound of 9.9
        // allows for frame rounding.
        Assert.True(rig.F.Engine.Time.RealSeconds - real >= 9.9);
    }

    [Fact]
    public void A_melee_launcher_never_fires_nor_counts_nor_reloads()
    {
        // With a limit of one shot, a single counted trigger would start a reload, so the checks
        // below would catch it. The 50 frames leave time for a delayed launch to appear.
        var rig = new Rig(TypeofWeapon.Melee, 2, reloadAfter: 1);
        for (int i = 0; i < 5; i++) rig.Launcher.TriggerWeapon();
        rig.F.Host.Frames(50);
        Assert.Empty(rig.Rounds);
        Assert.False(rig.Launcher.IsReloading);
        Assert.Equal(0, rig.Launcher.ShotsSinceReload);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void Without_an_owner_or_body_holder_every_copy_is_removed_but_the_trigger_still_counts(bool owner, bool holder)
    {
        var rig = new Rig(TypeofWeapon.Gun, 2);
        if (!owner) rig.Launcher.CannonOwner = null;
        if (!holder) rig.Launcher.BodyHolder = null;
        rig.Launcher.TriggerWeapon();
        // The count rises within the trigger, while the removal of the copies is checked only
        // after the next frame.
        Assert.Equal(1, rig.Launcher.ShotsSinceReload);
        rig.F.Host.Frame();
        Assert.Empty(rig.Rounds);
    }

    [Fact]
    public void An_empty_point_list_or_a_missing_template_fires_nothing_but_counts()
    {
        var rig = new Rig(TypeofWeapon.Missile, 0, reloadAfter: 2);
        rig.Launcher.TriggerWeapon();
        rig.Launcher.Ballistic = null;
        // One entry has no launch location and the other has one but no template to copy, so
        // neither can launch. Together with the earlier trigger on an empty list this makes two,
        // which reaches the limit and starts the reload.
        rig.Launcher.LaunchLocations = new[] { new WeaponProperties(), new WeaponProperties { LaunchLocation = rig.Turret.Transform } };
        rig.Launcher.TriggerWeapon();
        rig.F.Host.Frames(40);
        Assert.Empty(rig.Rounds);
        Assert.True(rig.Launcher.IsReloading);
    }

    [Fact]
    public void Spent_projectiles_are_removed_once_their_flight_has_ended()
    {
        var rig = new Rig(TypeofWeapon.Gun, 2);
        rig.Launcher.TriggerWeapon();
        // Kept from before the flight ends, because Rounds leaves out destroyed objects and would
        // come back without them later.
        var rounds = rig.Rounds;
        rig.F.RunGameSeconds(1.1);
        Assert.All(rounds, r => Assert.True(r.IsDestroyed));
        // The launcher's own tally must drop back too, so spent projectiles do not pile up in it.
        Assert.Equal(0, rig.Launcher.LaunchedCount);
    }
}
