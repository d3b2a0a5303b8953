using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game.Rigs;

/// <summary>
/// A bare hero built by hand, without the hero templates: a capsule body tagged "Player" with its status component,
/// a torso, an arm and a hand, and the camera rig that carries the player controller, with its HUD labels. The game
/// tests' play fixture and the player benchmark share it (this file is compiled into both).
/// </summary>
public static class HeroRig
{
    /// <summary>Builds the hero at <paramref name="position"/>, armed with <paramref name="startingGun"/>, in desktop mode unless told otherwise.</summary>
    public static MainController Build(Engine engine, Template? startingGun, Vector3 position = default, float health = 100, bool mobile = false)
    {
        var hero = engine.CreateObject("Hero");
        hero.Tag = GameTags.Player;
        hero.Transform.Position = position;
        var body = hero.AddComponent<Rigidbody>();
        body.Mass = 70;
        body.FreezeRotation = true;
        var capsule = hero.AddComponent<CapsuleCollider>();
        capsule.Height = 1.8f;
        capsule.Radius = 0.35f;
        capsule.Center = new Vector3(0, 0.9f, 0);
        var hum = hero.AddComponent<AudioSource>();
        hum.Clip = AudioClip.Silence("hum", 2f);
        hum.Loop = true;
        hero.AddComponent<ClipPlayer>();
        var status = hero.AddComponent<StatusChecker>();
        status.BloodEffect = WeaponEffects.BloodBurst;
        var torso = hero.CreateChild("Torso");
        torso.Transform.LocalPosition = new Vector3(0, 1.3f, 0);
        torso.AddComponent<Rigidbody>().IsKinematic = true;
        var box = torso.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.5f, 0.5f, 0.3f);
        box.Enabled = false;
        var armR = torso.CreateChild("ArmR");
        armR.Transform.LocalPosition = new Vector3(0.38f, 0, 0);
        var hand = armR.CreateChild("GunLocation");
        hand.Transform.LocalPosition = new Vector3(0, -0.2f, 0.3f);
        var aim = hero.CreateChild("Centerpoint");
        aim.Transform.LocalPosition = new Vector3(0, 1.3f, 0);

        var pivot = engine.CreateObject("CameraPivot");
        var rig = pivot.CreateChild("MainCamera");
        rig.Tag = Tags.MainCamera;
        rig.Transform.LocalPosition = new Vector3(0, 13, 10);
        var camera = rig.AddComponent<Camera>();
        rig.AddComponent<AudioSource>();
        var c = rig.AddComponent<MainController>();
        c.PLayerCam = rig.Transform;
        c.Centerpoint = pivot.Transform;
        c.PlayCam = camera;
        c.mouseXposition = 0;
        c.mouseZposition = 0;
        c.Character = hero;
        c.GunLocation = hand;
        c.CenterPoint_Gun = aim.Transform;
        c.StartingGun = startingGun;
        c.Health = health;
        c.movespeed = 4;
        c.MobileF = mobile;
        c.HurtAudio = new[] { AudioClip.Silence("hurt", 0.2f) };
        c.DeathAudio = new[] { AudioClip.Silence("death", 0.5f) };
        var hud = engine.CreateObject("Hud");
        c.HealthText = hud.CreateChild("HealthText").AddComponent<UiLabel>();
        c.AmmoText = hud.CreateChild("AmmoText").AddComponent<UiLabel>();
        c.WeaponImage = hud.CreateChild("WeaponImage").AddComponent<UiImage>();
        c.ReloadPanel = hud.CreateChild("ReloadPanel");
        return c;
    }
}
