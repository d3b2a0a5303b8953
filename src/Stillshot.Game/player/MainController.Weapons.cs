using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

// Firing, the laser-off window and slow-time hold after each shot, switching and picking up guns, reloads.
public partial class MainController
{
    const float SlowMoHoldSeconds = 0.3f;
    const float LaserOffRealSeconds = 2f;

    // Room for a whole crowd within reach: the search fills it in play.
    readonly List<Collider> pickUpColliders = new(256);

    /// <summary>Fires the held gun toward the aim point; a shot that fires hides the laser and holds normal time 0.3 s.</summary>
    public void FireWeapon(bool AutoLock)
    {
        _ = AutoLock;
        if (GunScript == null || CenterPoint_Gun == null) return;
        if (GunLocation != null) CenterPoint_Gun.Rotation = Mix(CenterPoint_Gun.Rotation, GunLocation.Transform.Rotation);
        if (!GunScript.FireWeapon(false, CenterPoint_Gun)) return;
        if (!DisLaser.IsEmpty) StopSequence(DisLaser);
        // One routine kept and restarted for every shot: an iterator per shot was the hero's only allocation in a fight.
        DisLaser = StartSequence(LaserOff().Restart());
        if (!DoSlowMo)
        {
            DoSlowMo = true;
            Invoke(nameof(TriggerSlowMo), SlowMoHoldSeconds);
        }
    }

    /// <summary>(x, y, z) of the first rotation with w of the second, made unit length again.</summary>
    static Quaternion Mix(Quaternion q1, Quaternion q2) => Quaternion.Normalize(new Quaternion(q1.X, q1.Y, q1.Z, q2.W));

    /// <summary>Ends the slow-time hold of the last shot; run as a delayed call.</summary>
    void TriggerSlowMo() => DoSlowMo = false;

    /// <summary>Hides the laser for 2 s of real time after a shot.</summary>
    ReusableWait? laserOff;

    // Made with the hero (its first frame), not at its first shot in play.
    ReusableWait LaserOff() => laserOff ??= new ReusableWait(() => ShowLaser = false, Wait.ForReal(LaserOffRealSeconds), () => ShowLaser = true);

    /// <summary>Desktop buttons: fire, then switch, then reload.</summary>
    void CharacterAction()
    {
        var input = Engine.Input;
        if (input.GetButtonDown(ButtonNames.PrimaryWeapon) && !MobileF) FireWeapon(false);
        if (input.GetButtonDown(ButtonNames.SwitchWeapon) && !MobileF) SwitchWeapon(false);
        // The desktop's reload key does what the on-screen reload control does.
        if (input.GetButtonDown(ButtonNames.Reload) && !MobileF) ReloadTheGunNow();
    }

    /// <summary>True: arms the hero with a fresh copy of the starting gun. False: picks up the nearest loose gun or throws the nearest throwable.</summary>
    public void SwitchWeapon(bool IsStartingGun)
    {
        SceneObject g;
        if (IsStartingGun)
        {
            if (StartingGun == null) return;
            var place = GunLocation?.Transform;
            g = place != null ? Instantiate(StartingGun, place.Position, place.Rotation) : Instantiate(StartingGun);
            if (g.GetComponent<GunScript>() == null)
            {
                Engine.Destroy(g);
                return;
            }
            AnimationRemove();
        }
        else
        {
            if (Character == null) return;
            var center = Character.Transform.Position;
            Engine.Physics.OverlapSphere(center, Range, pickUpColliders, Layers.All);
            var n = GetNearestFromCollider(pickUpColliders, center);
            pickUpColliders.Clear();
            if (n == null) return;
            var found = n.SceneObject;
            if (found.GetComponent<GunScript>() == null)
            {
                var th = found.GetComponent<Throwable>();
                if (th != null && !th.IsThrown && GunScript?.Pointer != null && CenterPoint_Gun != null && GunLocation != null)
                {
                    var pointer = GunScript.Pointer;
                    pointer.Rotation = Mix(CenterPoint_Gun.Rotation, GunLocation.Transform.Rotation);
                    th.ThrowMe(pointer.SceneObject);
                    if (rigid != null) rigid.Velocity = Vector3.Zero;
                }
                return;
            }
            g = found;
            AnimationRemove();
            GunScript?.Throw(false);
        }
        TakeGun(g);
    }

    void TakeGun(SceneObject g)
    {
        var box = g.GetComponent<BoxCollider>();
        if (box != null) box.IsTrigger = true;
        GunScript = g.GetComponent<GunScript>();
        AnimationSetup();
        GunScript!.GunOwner = Character;
        if (WeaponImage != null) WeaponImage.Sprite = GunScript.Icon;
        if (GunLocation != null)
        {
            var place = GunLocation.Transform;
            g.Transform.SetPositionAndRotation(place.Position, place.Rotation);
            g.Transform.SetParent(place, true);
        }
        var body = g.GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
        GunScript.EquipWeapon();
    }

    /// <summary>Clears the hero's default clip; the clips added before stay.</summary>
    void AnimationRemove()
    {
        if (Anim != null && Anim.ClipCount >= 1) Anim.Clip = null;
    }

    /// <summary>Adds the held gun's idle and run clips under their own names.</summary>
    void AnimationSetup()
    {
        if (Anim == null || GunScript == null) return;
        if (GunScript.Idle != null) Anim.AddClip(GunScript.Idle, GunScript.Idle.Name);
        if (GunScript.RunForward != null) Anim.AddClip(GunScript.RunForward, GunScript.RunForward.Name);
    }

    /// <summary>Asks the held gun to reload; the gun decides whether a reload takes place.</summary>
    public void ReloadTheGunNow()
    {
        if (GunScript == null) return;
        GunScript.EnumReload = GunScript.StartReload();
    }
}
