/*
 * Checks what becomes of a gun once it leaves a hand: it flies, strikes a soldier, comes to rest,
 * glows, is taken up again or vanishes. The tests build a world through PlayFixture or a
 * HeadlessHost, place guns and soldiers with the static helpers, throw or drop a gun, then run
 * frames until the state to be asserted is reached. The world moves only while frames run, so
 * values to compare against are read just before the step that changes them. ClipCounter takes the
 * place of the audio device where a test counts sounds. The allocation class needs a warm-up throw
 * before it measures.
 */
using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game.Tests.Weapons;

/// <summary>Counts the clips the engine starts, so a test can tell which sounds played.</summary>
sealed class ClipCounter : IAudioDevice
{
    readonly List<AudioClip> started = new();
    public int Count(AudioClip? clip)
    {
        int n = 0;
        // The list is not cleared, so the result covers the whole time since this device was
        // installed; the same clip started on two voices counts as 2.
        foreach (var c in started) if (c == clip) n++;
        return n;
    }
    public void Start(int voice, AudioClip clip, float startSeconds, in VoiceSettings settings) => started.Add(clip);
    public void Update(int voice, in VoiceSettings settings) { }
    public void Stop(int voice) { }
    public void SetPaused(int voice, bool paused) { }
    public void SetListener(Vector3 position, Quaternion rotation) { }
}

public class LooseGunTests
{
    /// <summary>
    /// Built once and shared by the tests of this class. It takes the first entry of the list, so
    /// reordering the soldier templates changes which soldier these tests use.
    /// </summary>
    static readonly Template RealRifleman = SoldierTemplates.BuildAll()[0];

    /// <summary>
    /// IsIngame is set before Settle, so the settling frames already run with the player in the
    /// game.
    /// </summary>
    static (PlayFixture f, MainController c) Armed(Template gun, bool mobile = false)
    {
        var f = new PlayFixture();
        var c = f.Player(gun, mobile: mobile);
        c.IsIngame = true;
        f.Settle();
        return (f, c);
    }

    /// <summary>
    /// The soldier gets two frames to start up, during which it may move or turn. Its navigation is
    /// then stopped and its pose set again, so that it stands exactly where the test's distances
    /// assume. The default yaw of 180 makes it face -z, toward a hero at the origin.
    /// </summary>
    static AIShooter RealSoldier(PlayFixture f, Vector3 at, float yaw = 180)
    {
        var ai = f.Engine.Instantiate(RealRifleman, at, MathUtil.Euler(0, yaw, 0)).GetComponent<AIShooter>()!;
        f.Host.Frames(2);
        ai.NavAI!.IsStopped = true;
        ai.Transform.SetPositionAndRotation(at, MathUtil.Euler(0, yaw, 0));
        return ai;
    }

    static GunScript Loose(PlayFixture f, Template t, Vector3 at)
    {
        var gun = f.Engine.Instantiate(t, at, Quaternion.Identity).GetComponent<GunScript>()!;
        f.Host.Frame();
        gun.DropWeapon();
        return gun;
    }

    /// <summary>Runs whole frames until <paramref name="steps"/> more physics steps have run.</summary>
    static void Steps(PlayFixture f, int steps)
    {
        // One frame may hold no physics step or several, so the loop counts steps instead of
        // frames. It can overshoot when the last frame runs more than one.
        long target = f.Engine.Time.PhysicsStepCount + steps;
        while (f.Engine.Time.PhysicsStepCount < target) f.Host.Frame();
    }

    [Fact]
    public void A_gun_thrown_at_a_soldier_stuns_it_without_damage_and_sounds_one_body_hit()
    {
        // Touch mode, so the hero keeps facing the soldier instead of the pointer.
        var (f, c) = Armed(GunTemplates.Pistol, mobile: true);
        f.Hero!.Transform.Rotation = Quaternion.Identity;
        var sounds = new ClipCounter();
        // Installed after settling and before the throw, so clips started while the scene was set
        // up are not counted.
        f.Engine.Audio.Device = sounds;
        var soldier = RealSoldier(f, new Vector3(0.3f, 0, 3.5f));
        float health = soldier.Health;
        // Kept before the switch, because afterwards the controller holds another gun.
        var thrown = c.GunScript!;
        // The rifle lies about 0.75 from the hero, within reach, so the switch becomes an
        // exchange: the hero takes the rifle and throws the pistol.
        Loose(f, GunTemplates.Rifle, new Vector3(-0.6f, 0.2f, -0.4f));
        c.SwitchWeapon(false);
        Assert.True(thrown.IsThrown);

        // Standing still, the hero's time runs slow: allow a few real seconds.
        Assert.True(f.Host.RunUntil(() => soldier.Stunned, 10), $"gun at {thrown.Transform.Position}");
        Assert.Equal(health, soldier.Health);
        // The rest of the flight is played out before counting, so a second strike on the same
        // soldier would show as a second sound or as lost health.
        f.Host.RunUntil(() => !thrown.IsThrown, 30);
        Assert.Equal(1, sounds.Count(WeaponSounds.BodyHit));
        Assert.Equal(health, soldier.Health);
    }

    [Fact]
    public void Neither_a_dropped_gun_nor_a_thrown_gun_in_its_throwers_own_body_hits_anybody()
    {
        var f = new PlayFixture();
        var sounds = new ClipCounter();
        f.Engine.Audio.Device = sounds;
        var thrower = RealSoldier(f, new Vector3(0, 0, 0), yaw: 0);
        var below = RealSoldier(f, new Vector3(4, 0, 0));
        // Thrown from inside its thrower, but aimed away from anyone else.
        var gun = thrower.gunmode!;
        // A yaw of -90 turns the facing from +z to -x, while the other soldier stands at x = 4.
        thrower.Transform.Rotation = MathUtil.Euler(0, -90, 0);
        gun.Throw(false);
        // Dropped straight onto another soldier's head.
        var dropped = f.Engine.Instantiate(GunTemplates.Shotgun, new Vector3(4, 2.2f, 0), Quaternion.Identity).GetComponent<GunScript>()!;
        f.Host.Frame();
        dropped.DropWeapon();
        // A fall of 2.2 takes about 0.7 s under ordinary gravity, so 1.5 s covers the drop onto
        // the soldier and the start of the other gun's flight.
        f.Host.RunFor(1.5);
        Assert.False(thrower.Stunned);
        Assert.False(below.Stunned);
        Assert.Equal(0, sounds.Count(WeaponSounds.BodyHit));
    }

    /// <summary>
    /// The two speeds sit on either side of the limit and show that 10 itself already counts as
    /// lying.
    /// </summary>
    [Theory]
    [InlineData(10f, false)]
    [InlineData(10.5f, true)]
    public void A_thrown_gun_lies_down_once_its_speed_is_10_or_less(float speed, bool stillFlying)
    {
        var f = new PlayFixture();
        var owner = f.Engine.CreateObject("Owner");
        var gun = f.Engine.Instantiate(GunTemplates.Pistol, new Vector3(0, 20, 0), Quaternion.Identity).GetComponent<GunScript>()!;
        gun.GunOwner = owner;
        f.Host.Frame();
        var body = gun.GetComponent<Rigidbody>()!;
        // Without gravity the speed checked after one step is the one set below; a falling gun
        // would gain speed and spoil the case of exactly 10.
        body.UseGravity = false;
        gun.Throw(false);
        // Set after Throw, so it replaces the launch speed.
        body.Velocity = new Vector3(speed, 0, 0);
        Steps(f, 1);
        Assert.Equal(stillFlying, gun.IsThrown);
        // Drop is true in both cases, so it does not tell flying from lying; IsThrown does.
        Assert.True(gun.Drop);
    }

    /// <summary>
    /// One delta is longer and one shorter than a physics step of 0.02 s, so frames with several
    /// steps and frames with none both occur.
    /// </summary>
    public static TheoryData<float> FrameDeltas => new() { 1f / 30, 1f / 144 };

    [Theory]
    [MemberData(nameof(FrameDeltas))]
    public void A_gun_lying_10_s_of_game_time_vanishes_with_its_whole_pool_at_any_frame_rate(float frameDelta)
    {
        var f = new PlayFixture();
        var host = new HeadlessHost(frameDelta: frameDelta);
        var floor = host.Engine.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        // A box 1 high centred at -0.5 has its top face at height 0.
        floor.AddComponent<BoxCollider>().Size = new Vector3(50, 1, 50);
        var owner = host.Engine.CreateObject("Owner");
        owner.Transform.Position = new Vector3(0, 1, 0);
        var gun = host.Engine.Instantiate(GunTemplates.Rifle, new Vector3(0, 1, 0), Quaternion.Identity).GetComponent<GunScript>()!;
        gun.GunOwner = owner;
        host.Frame();
        Assert.True(gun.FireWeapon(false, owner.Transform));
        gun.GunOwner = owner;
        gun.DropWeapon();
        double droppedAt = host.Engine.Time.GameSeconds;
        // Copied while the gun still exists, so the bullets can be checked after it is destroyed
        // whatever happens to its own list.
        var pool = new List<SceneObject>(gun.BulletPool);
        Assert.Equal(GunScript.PoolSize, pool.Count);

        // The gun must still be there at 9.9 s and gone within 0.3 s more. The end is seen only
        // between frames, and a frame of 1/30 s can add about 0.03 s, which the range up to 10.1
        // allows for.
        host.RunUntil(() => host.Engine.Time.GameSeconds - droppedAt >= 9.9, 20);
        Assert.False(gun.SceneObject.IsDestroyed);
        Assert.True(gun.halo!.Enabled);
        Assert.True(host.RunUntil(() => gun.SceneObject.IsDestroyed, 0.3));
        Assert.InRange(host.Engine.Time.GameSeconds - droppedAt, 9.95, 10.1);
        Assert.All(pool, b => Assert.True(b.IsDestroyed));
        _ = f;
    }

    [Fact]
    public void A_soldiers_dropped_gun_glows_until_the_hero_takes_it_and_then_outlasts_the_lying_time_in_the_hand()
    {
        var (f, c) = Armed(GunTemplates.Pistol);
        var soldier = RealSoldier(f, new Vector3(0.8f, 0, 0.5f));
        var gun = soldier.gunmode!;
        Assert.False(gun.halo!.Enabled);
        // Damage equal to the soldier's whole health kills it, which is what makes it let go of
        // the gun.
        soldier.HealthAI(soldier.Health, false);
        Assert.True(f.Host.RunUntil(() => gun.halo.Enabled, 0.2));
        var gunBody = gun.SceneObject.GetComponent<Rigidbody>()!;
        Assert.NotEqual(0, gunBody.CollisionGroup); // lies with the corpse without being kicked away
        f.RunGameSeconds(5);
        Assert.True(gun.LooseSeconds > 4.9f);

        // Read before the button is pressed, since the exchange replaces the controller's gun.
        var old = c.GunScript!;
        f.Engine.Input.PressButton(ButtonNames.SwitchWeapon);
        Assert.True(f.Host.RunUntil(() => c.GunScript == gun, 0.5));
        Steps(f, 2);
        Assert.False(gun.halo.Enabled);
        Assert.True(old.halo!.Enabled);
        // In a hand the gun no longer belongs to the corpse: thrown later, it must meet that soldier's next life.
        Assert.Equal(0, gunBody.CollisionGroup);

        // Caught back at once while it still flies: it must not "land" in the hand, loose again.
        Assert.True(old.IsThrown);
        c.SwitchWeapon(false);
        Assert.Same(old, c.GunScript);
        // Longer than the 10 s lying time: had the caught gun still been counting, it would be
        // gone. The soldier's gun would also be gone if it had kept its earlier 5 s, as it would
        // have needed only about 5 more.
        f.RunGameSeconds(11);
        Assert.False(old.SceneObject.IsDestroyed);
        Assert.False(old.Drop);
        Assert.False(old.halo.Enabled);
        Assert.Same(c.GunLocation!.Transform, old.Transform.Parent);
        // The soldier's gun, thrown at its 5 s, started counting afresh when it came to rest.
        Assert.False(gun.SceneObject.IsDestroyed);
        f.RunGameSeconds(1.5);
        Assert.True(gun.SceneObject.IsDestroyed);
    }

    [Theory]
    [MemberData(nameof(GunNames))]
    public void Every_object_of_a_gun_is_tagged_Weapon(string name)
    {
        var f = new PlayFixture();
        var gun = f.Engine.Instantiate(GunTemplates.ByName(name)!);
        var all = new List<Transform>();
        Collect(gun.Transform, all);
        Assert.All(all, t => Assert.Equal(GameTags.Weapon, t.SceneObject.Tag));
        // A gun made of a single object would pass the tag check without showing that children are
        // tagged too.
        Assert.True(all.Count > 1);
    }

    public static TheoryData<string> GunNames()
    {
        var data = new TheoryData<string>();
        foreach (var t in GunTemplates.All) data.Add(t.Name);
        return data;
    }

    /// <summary>
    /// Adds the transform itself first and then walks down through its children, so the root is
    /// checked as well.
    /// </summary>
    static void Collect(Transform t, List<Transform> into)
    {
        into.Add(t);
        foreach (var child in t.Children) Collect(child, into);
    }

    [Fact]
    public void AddForceToRig_pushes_every_body_of_the_hierarchy_along_the_guns_facing_but_not_a_gun()
    {
        // With no floor and gravity switched off on the target's bodies, the velocities read below
        // come from the push alone.
        var f = new PlayFixture(floor: false);
        var gun = f.Engine.Instantiate(GunTemplates.Pistol, new Vector3(0, 10, 0), MathUtil.Euler(0, 90, 0)).GetComponent<GunScript>()!;
        var target = f.Engine.CreateObject("Target");
        target.Transform.Position = new Vector3(0, 10, 5);
        var own = target.AddComponent<Rigidbody>();
        own.UseGravity = false;
        own.Mass = 2;
        target.AddComponent<SphereCollider>();
        var limb = target.CreateChild("Limb");
        limb.Transform.LocalPosition = new Vector3(3, 0, 0);
        var limbBody = limb.AddComponent<Rigidbody>();
        limbBody.UseGravity = false;
        limb.AddComponent<SphereCollider>();
        var held = target.CreateChild("HeldGun");
        // The tag sets this body apart from the limb, which is built the same way and does get
        // pushed.
        held.Tag = GameTags.Weapon;
        held.Transform.LocalPosition = new Vector3(-3, 0, 0);
        var heldBody = held.AddComponent<Rigidbody>();
        heldBody.UseGravity = false;
        held.AddComponent<SphereCollider>();
        f.Host.Frame();

        // The gun is yawed by 90, so it pushes along +x. Speed gained is force over mass: 3 / 2 =
        // 1.5 for the root, and 3 for the limb, whose mass is left at its default.
        gun.AddForceToRig(target, 3);
        Assert.True(Vector3.Distance(new Vector3(1.5f, 0, 0), own.Velocity) < 1e-3f, $"{own.Velocity}");
        Assert.True(Vector3.Distance(new Vector3(3f, 0, 0), limbBody.Velocity) < 1e-3f, $"{limbBody.Velocity}");
        Assert.Equal(Vector3.Zero, heldBody.Velocity);
    }
}

public class LooseGunAllocationTests
{
    [Fact]
    public void A_throw_its_flight_and_the_lying_count_allocate_nothing_per_frame()
    {
        var f = new PlayFixture();
        var owner = f.Engine.CreateObject("Owner");
        owner.Transform.Position = new Vector3(0, 1.2f, 0);
        var gun = f.Engine.Instantiate(GunTemplates.Rifle, owner.Transform.Position, Quaternion.Identity).GetComponent<GunScript>()!;
        gun.Transform.SetParent(owner.Transform, true);
        gun.GunOwner = owner;
        f.Host.Frames(3);
        void ThrowFromHand()
        {
            // Equipping comes first to end the loose state of the previous round; the gun is then
            // put back at the owner, so both throws start alike.
            gun.EquipWeapon();
            gun.Transform.SetPositionAndRotation(owner.Transform.Position, Quaternion.Identity);
            gun.Transform.SetParent(owner.Transform, true);
            gun.Throw(false);
        }
        // The first flight grows the physics world's contact buffers.
        ThrowFromHand();
        f.Host.Frames(240);
        ThrowFromHand();
        // Read after the throw call, so the difference covers the 240 frames that follow. It
        // counts this thread's allocations only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Host.Frames(240);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the measured frames held both the flight and part of the lying time.
        Assert.False(gun.IsThrown);
        Assert.True(gun.LooseSeconds > 0);
    }
}
