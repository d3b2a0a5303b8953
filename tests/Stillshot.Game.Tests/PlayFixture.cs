using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game.Tests;

/// <summary>
/// A small play area built from the real gun templates: a floor, and on request a hero with its camera rig (the
/// player controller), plain shooters holding guns, and target soldiers. Each has its own engine, so its own
/// class-wide values.
/// </summary>
public sealed class PlayFixture
{
    public readonly HeadlessHost Host = new();
    public Engine Engine => Host.Engine;
    public MainController? Controller;
    public SceneObject? Hero;

    public PlayFixture(bool floor = true)
    {
        if (!floor) return;
        var ground = Engine.CreateObject("Floor");
        ground.Layer = GameLayers.Floor;
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
    }

    /// <summary>A plain object holding a copy of <paramref name="template"/> at its muzzle height, facing <paramref name="facing"/>.</summary>
    public GunScript Shooter(Template template, Vector3 position, Vector3 facing, Action<GunScript>? settings = null, string name = "Shooter")
    {
        var owner = Engine.CreateObject(name);
        owner.Transform.SetPositionAndRotation(position, MathUtil.LookRotation(facing, Vector3.UnitY));
        var gunObject = Engine.Instantiate(template, position + new Vector3(0, 1.2f, 0), owner.Transform.Rotation);
        gunObject.Transform.SetParent(owner.Transform, true);
        var gun = gunObject.GetComponent<GunScript>()!;
        gun.GunOwner = owner;
        settings?.Invoke(gun);
        return gun;
    }

    /// <summary>A target soldier: a kinematic capsule tagged "Character" on the "Targetable" layer.</summary>
    public AIShooter Soldier(Vector3 position, float health = 100)
    {
        var o = Engine.CreateObject("Soldier");
        o.Tag = GameTags.Character;
        o.Layer = GameLayers.Targetable;
        o.Transform.Position = position;
        var body = o.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Height = 1.8f;
        capsule.Radius = 0.35f;
        capsule.Center = new Vector3(0, 0.9f, 0);
        var ai = o.AddComponent<AIShooter>();
        ai.Health = health;
        ai.BloodEffect = WeaponEffects.BloodBurst;
        return ai;
    }

    /// <summary>The hero body and its camera rig, armed with <paramref name="startingGun"/>, in desktop mode unless told otherwise.</summary>
    public MainController Player(Template? startingGun, Vector3 position = default, float health = 100, bool mobile = false)
    {
        var c = Rigs.HeroRig.Build(Engine, startingGun, position, health, mobile);
        Controller = c;
        Hero = c.Character;
        return c;
    }

    /// <summary>Runs until the controller's time control has run a few steps (its first frame sets a long first step).</summary>
    public void Settle()
    {
        long target = Engine.Time.PhysicsStepCount + 3;
        Host.RunUntil(() => Engine.Time.PhysicsStepCount >= target, 5);
        Host.Frame();
    }

    public StatusChecker Status => Hero!.GetComponent<StatusChecker>()!;

    /// <summary>Bullets of the gun now in flight.</summary>
    public static int InFlight(GunScript gun)
    {
        int n = 0;
        foreach (var b in gun.BulletPool) if (b.ActiveInHierarchy) n++;
        return n;
    }

    public static BulletScript? FirstInFlight(GunScript gun)
    {
        foreach (var b in gun.BulletPool) if (b.ActiveInHierarchy) return b.GetComponent<BulletScript>();
        return null;
    }

    /// <summary>Runs frames until the gun's fire gate opens, then fires at its own muzzle's facing.</summary>
    public bool FireWhenReady(GunScript gun, Transform aim, bool byPass = false)
    {
        if (!Host.RunUntil(() => gun.AllowToFire && gun.ammocount >= 1, 20)) return false;
        return gun.FireWeapon(byPass, aim);
    }

    public void RunGameSeconds(double seconds)
    {
        double end = Engine.Time.GameSeconds + seconds;
        while (Engine.Time.GameSeconds < end) Host.Frame();
    }
}
