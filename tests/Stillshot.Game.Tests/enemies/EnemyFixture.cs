using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game.Tests;

/// <summary>
/// A small arena for soldier tests: a floor, a player body with its status component (its controller disabled, so
/// only its health counts) and the real soldier templates, armed with a test gun whose numbers the tests control.
/// Every frame runs exactly one physics step of 0.02 s at normal speed.
/// </summary>
public sealed class EnemyFixture
{
    public const float Step = 0.02f;
    public readonly HeadlessHost Host;
    public readonly SceneObject Player;
    public readonly MainController Controller;
    public readonly StatusChecker Status;
    public readonly Template Rifleman;
    public readonly Template Heavy;

    public Engine Engine => Host.Engine;

    public EnemyFixture(bool withPlayer = true)
    {
        Host = new HeadlessHost(frameDelta: Step);
        var floor = Engine.CreateObject("Floor");
        floor.Layer = GameLayers.Floor;
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(80, 1, 80);

        var soldiers = SoldierTemplates.BuildAll(TestGuns.ByName);
        Rifleman = soldiers[0];
        Heavy = soldiers[1];

        if (!withPlayer)
        {
            Player = null!;
            Controller = null!;
            Status = null!;
            return;
        }
        Player = Engine.CreateObject("Hero");
        Player.Tag = GameTags.Player;
        Player.Transform.Position = new Vector3(0, 0, 100);
        var body = Player.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var capsule = Player.AddComponent<CapsuleCollider>();
        capsule.Height = 1.8f;
        capsule.Radius = 0.35f;
        capsule.Center = new Vector3(0, 0.9f, 0);
        Status = Player.AddComponent<StatusChecker>();

        var rig = Engine.CreateObject("Rig");
        rig.Tag = Tags.MainCamera;
        Controller = rig.AddComponent<MainController>();
        Controller.Enabled = false;
        Controller.Character = Player;
        Controller.Health = 100;
        Controller.LiveForEver = true;
        Host.Frame();
    }

    /// <summary>A soldier set up and armed (its gun past its own first frame), standing at <paramref name="at"/> facing <paramref name="yaw"/> degrees, with no path.</summary>
    public AIShooter Soldier(Template template, Vector3 at, float yaw = 0)
    {
        var o = Engine.Instantiate(template, at, MathUtil.Euler(0, yaw, 0));
        var ai = o.GetComponent<AIShooter>()!;
        var keep = Player?.Transform.Position ?? Vector3.Zero;
        if (Player != null) Player.Transform.Position = new Vector3(0, 0, 500);
        Host.Frames(2);
        if (Player != null) Player.Transform.Position = keep;
        Place(ai, at, yaw);
        return ai;
    }

    /// <summary>Puts a soldier at a spot and facing, with its agent idle.</summary>
    public static void Place(AIShooter ai, Vector3 at, float yaw = 0)
    {
        ai.NavAI!.ResetPath();
        ai.NavAI.IsStopped = false;
        ai.Transform.SetPositionAndRotation(at, MathUtil.Euler(0, yaw, 0));
    }

    public void Frames(int n) => Host.Frames(n);

    /// <summary>
    /// Moves the player and runs one frame so its body is where ray casts see it, then puts the soldiers back
    /// where they stood, as they were, with their guns ready.
    /// </summary>
    public void MovePlayer(Vector3 to, params AIShooter[] soldiers)
    {
        Player.Transform.Position = to;
        var at = new Vector3[soldiers.Length];
        var rot = new Quaternion[soldiers.Length];
        for (int i = 0; i < soldiers.Length; i++) { at[i] = soldiers[i].Transform.Position; rot[i] = soldiers[i].Transform.Rotation; }
        Host.Frame();
        for (int i = 0; i < soldiers.Length; i++)
        {
            soldiers[i].NavAI!.ResetPath();
            soldiers[i].NavAI!.IsStopped = false;
            soldiers[i].Transform.SetPositionAndRotation(at[i], rot[i]);
            soldiers[i].gunmode!.ammocount = soldiers[i].gunmode!.AmmoClip;
            soldiers[i].gunmode!.AllowToFire = true;
        }
    }

    /// <summary>A static wall of the given size centred at <paramref name="at"/>.</summary>
    public SceneObject Wall(Vector3 at, Vector3 size)
    {
        var w = Engine.CreateObject("Wall");
        w.Transform.Position = at;
        w.AddComponent<BoxCollider>().Size = size;
        return w;
    }

    /// <summary>Shots the soldier's gun has fired since its clip was full.</summary>
    public static int Shots(AIShooter ai) => ai.gunmode!.AmmoClip - ai.gunmode.ammocount;
}

/// <summary>Guns for the soldier tests: a huge clip and no wait between shots, so every ready step can fire.</summary>
public static class TestGuns
{
    public static readonly Template Bullet = new("TestRound", root =>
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
    });

    public static readonly AnimationClip Idle = new("TestIdle", 1f);
    public static readonly AnimationClip Run = new("TestRun", 0.6f);

    public static readonly Template Gun = new("TestGun", root =>
    {
        root.Tag = GameTags.Weapon;
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.1f, 0.2f, 0.6f);
        box.IsTrigger = true;
        root.AddComponent<AudioSource>();
        var gun = root.AddComponent<GunScript>();
        gun.Damage = 10;
        gun.BulletSpeed = 40;
        gun.AmmoClip = 1000;
        gun.TotalAmmo = 1000;
        gun.RateOfFire = 0f;
        gun.Ammo = Bullet;
        gun.Idle = Idle;
        gun.RunForward = Run;
        var muzzle = root.CreateChild("Pointer");
        muzzle.Tag = GameTags.Weapon;
        muzzle.Transform.LocalPosition = new Vector3(0, 0, 0.4f);
        gun.Pointer = muzzle.Transform;
    });

    public static Template? ByName(string name) => Gun;
}
