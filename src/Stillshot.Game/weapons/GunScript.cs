using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// A gun: clip and reserve, reloads, a minimum real-time interval between shots, a pool of bullets made once,
/// the laser sight and the warhead. The same component is the gun as a loose object in the world
/// (GunScript.Loose.cs).
/// </summary>
public partial class GunScript : Behaviour
{
    /// <summary>Bullets made per gun on its first frame and reused for its whole life.</summary>
    public const int PoolSize = 31;
    const float LaserLength = 100f;
    static readonly Vector3 LaserRaise = new(0, 2, 0);

    public SceneObject? GunOwner;
    public float Damage = 10;
    public float BulletSpeed = 10;
    public int TotalAmmo = 50;
    public int AmmoClip = 10;
    public int ammocount;
    public float RateOfFire = 1;
    public Template? Ammo;
    public Transform? Pointer;
    public Transform[] MultiPointer = Array.Empty<Transform>();
    public Template? MuzzleFlush;
    public AnimationClip? RunForward;
    public AnimationClip? Idle;
    public Sprite? Icon;
    public Halo? halo;
    AudioSource? Audio;
    public AudioClip? ReloadSounds;
    public AudioClip? BodyHit;
    public LaserLine? LaserLine;
    public int PassThrouhg = 0;
    public bool IsWarHead = false;
    public SceneObject? Warhead;
    Rigidbody? rig;
    int TotalAmmoHolder = 50;
    readonly List<SceneObject> Bullets = new(PoolSize);
    Vector3 PointerLaser;
    public bool IsThrown;
    public bool Drop;
    float DropCount = 0;
    float ThrowForce = 15;
    public bool AllowToFire = true;
    public bool IsRealoding;
    /// <summary>The reload sequence started last; whoever starts a reload records it here.</summary>
    public SequenceHandle EnumReload;
    SequenceHandle EnumROF;
    bool bypassBullet;

    // The pool's bullet components, parallel to Bullets, so a shot does no component lookups.
    readonly List<BulletScript?> pool = new(PoolSize);

    /// <summary>The pooled bullets, in the order shots take them.</summary>
    public IReadOnlyList<SceneObject> BulletPool => Bullets;
    /// <summary>The reserve as it was on the first frame; a bypass reload restores it.</summary>
    public int ReserveAtStart => TotalAmmoHolder;
    /// <summary>Origin of the laser line at its last drawing (2 units above the muzzle).</summary>
    public Vector3 LaserOrigin => PointerLaser;
    /// <summary>The gun's own audio source, found on the first frame.</summary>
    public AudioSource? GunAudio => Audio;

    protected override void OnFirstFrame()
    {
        Audio = GetComponent<AudioSource>();
        rig = GetComponent<Rigidbody>();
        if (Audio != null) Audio.SpatialBlend = 1;
        ammocount = AmmoClip;
        if (LaserLine != null)
        {
            LaserLine.Enabled = false;
            LaserLine.UseWorldSpace = true;
        }
        TotalAmmoHolder = TotalAmmo;
        // The gun's restartable routines are made with it, not at its first shot or reload in play.
        MakeRoutines();
        if (Ammo == null) return;
        for (int i = 0; i < PoolSize; i++)
        {
            var copy = Instantiate(Ammo);
            copy.SetActive(false);
            Engine.Pools.Adopt(SceneObject, copy);
            Bullets.Add(copy);
            pool.Add(copy.GetComponent<BulletScript>());
        }
    }

    protected override void OnDestroy()
    {
        // A gun that goes (with its holder's body, or a scene) takes its pool along instead of leaving 31 orphans.
        for (int i = Bullets.Count - 1; i >= 0; i--)
            if (!Bullets[i].IsDestroyed) Engine.Destroy(Bullets[i]);
    }

    protected override void OnPhysicsStep()
    {
        HaloCheck();
        float scale = Time.TimeScale;
        if (Audio != null && Audio.Pitch != scale) Audio.Pitch = scale;
        LooseStep();
    }

    /// <summary>Fires toward <paramref name="PointLook"/>'s rotation when the gate is open and the clip holds a round.</summary>
    public bool FireWeapon(bool ByPass, Transform PointLook)
    {
        if (!AllowToFire || ammocount < 1) return false;
        WarheadDisable(false);
        ResPawnBulletPool(ByPass, PointLook);
        return true;
    }

    /// <summary>Sets off the first free pooled bullet at each muzzle; one round per shot however many muzzles fire.</summary>
    public void ResPawnBulletPool(bool ByPass, Transform PointLook)
    {
        AllowToFire = false;
        bool fired = false;
        // Without a holder no bullet can pass the owner test; trying each one would flash 31 times and make
        // every explosive round that has flown before blow up at the muzzle as it is switched off again.
        if (Pointer != null && GunOwner != null)
        {
            var look = PointLook.Rotation;
            var main = Pointer.Rotation;
            // A component-wise mix of the two rotations, not a product.
            fired |= FireFromPool(ByPass, Pointer.Position, new Quaternion(look.X, look.Y, look.Z, main.W), main);
            for (int m = 0; m < MultiPointer.Length; m++)
            {
                var muzzle = MultiPointer[m];
                if (muzzle == null) continue;
                var r = muzzle.Rotation;
                var mixed = new Quaternion(look.X, r.Y, look.Z, r.W);
                fired |= FireFromPool(ByPass, muzzle.Position, mixed, mixed);
            }
        }
        if (fired)
        {
            if (!ByPass) ammocount--;
            if (ammocount <= 0) EnumReload = StartReload();
            StartFireGate();
        }
        else
        {
            // Nothing left the gun (every pooled bullet in flight, or no holder): reopen the gate after the
            // usual wait rather than leaving it shut until some reload happens to come along.
            StartFireGate();
        }
    }

    /// <summary>Sets off the first free pooled bullet at a muzzle; the flash takes its own rotation (the main muzzle's, unmixed).</summary>
    bool FireFromPool(bool ByPass, Vector3 position, Quaternion rotation, Quaternion flashRotation)
    {
        for (int i = 0; i < Bullets.Count; i++)
        {
            var obj = Bullets[i];
            if (obj.IsDestroyed || obj.ActiveInHierarchy) continue;
            var b = pool[i];
            if (b == null) continue;
            Configure(b, ByPass);
            obj.Transform.SetPositionAndRotation(position, rotation);
            if (MuzzleFlush != null) Instantiate(MuzzleFlush, position, flashRotation);
            obj.SetActive(true);
            if (b.CannonOwner != null && b.BodyHolder != null)
            {
                b.BulletSpeed = BulletSpeed;
                return true;
            }
            obj.SetActive(false);
        }
        return false;
    }

    void Configure(BulletScript b, bool ByPass)
    {
        b.CannonOwner = GunOwner;
        b.BodyHolder = GunOwner;
        b.Damage = Damage;
        b.PassThrough = PassThrouhg;
        bypassBullet = ByPass;
    }

    /// <summary>Fires fresh copies of the bullet template instead of pooled ones.</summary>
    public void RespawnDynamics(bool ByPass)
    {
        AllowToFire = false;
        if (Ammo == null || Pointer == null) return;
        var main = Instantiate(Ammo, Pointer.Position, Pointer.Rotation);
        bypassBullet = ByPass;
        var mainBullet = main.GetComponent<BulletScript>();
        if (mainBullet != null) Configure(mainBullet, ByPass);
        if (MuzzleFlush != null) Instantiate(MuzzleFlush, Pointer.Position, Pointer.Rotation);
        for (int m = 0; m < MultiPointer.Length; m++)
        {
            var muzzle = MultiPointer[m];
            if (muzzle == null) continue;
            var extra = Instantiate(Ammo, muzzle.Position, muzzle.Rotation);
            var b = extra.GetComponent<BulletScript>();
            if (b != null) Configure(b, ByPass);
            if (GunOwner != null && b?.BodyHolder != null) b.BulletSpeed = BulletSpeed;
            else Engine.Destroy(extra);
        }
        if (mainBullet != null && mainBullet.CannonOwner != null && mainBullet.BodyHolder != null) mainBullet.BulletSpeed = BulletSpeed;
        else Engine.Destroy(main);
        ammocount--;
        if (ammocount <= 0) EnumReload = StartReload();
        StartFireGate();
    }

    /// <summary>The reload: waits for the reload sound to end, then fills the clip from the reserve (see <see cref="StartReload"/>).</summary>
    public IEnumerator<Wait> ReloadCount_Count()
    {
        if (TotalAmmo >= 1 && ammocount < AmmoClip)
        {
            AllowToFire = false;
            IsRealoding = true;
            Audio?.PlayOneShot(ReloadSounds);
            CaptionReload();
            yield return Wait.Frame;
            while (Audio != null && Audio.IsPlaying) yield return Wait.Frame;
            int n = AmmoClip - ammocount;
            ammocount = AmmoClip;
            TotalAmmo -= n;
            if (TotalAmmo <= 0) TotalAmmo = 0;
            if (bypassBullet)
            {
                TotalAmmo = TotalAmmoHolder;
                ammocount = AmmoClip;
            }
            AllowToFire = true;
            WarheadDisable(true);
        }
        IsRealoding = false;
        StopSequence(EnumReload);
    }

    /// <summary>The hero's reload is captioned for a player who cannot hear it (accessibility).</summary>
    internal void CaptionReload()
    {
        if (GunOwner != null && GunOwner.CompareTag(GameTags.Player)) SoundCaptions.Of(Engine)?.Post(Engine, SoundCaptions.Reloading);
    }

    /// <summary>Closes the fire gate for <see cref="RateOfFire"/> seconds of real time.</summary>
    public IEnumerator<Wait> RateofFire_Count()
    {
        AllowToFire = false;
        yield return Wait.ForReal(RateOfFire);
        AllowToFire = true;
        StopSequence(EnumROF);
    }

    /// <summary>Starts a reload; it does nothing but clear the reload flag when the clip is full or the reserve empty.</summary>
    public void ReloadGun() => EnumReload = StartReload();

    /// <summary>Shows the laser sight and redraws it from 2 units above the muzzle to what lies ahead (at most 100 units).</summary>
    public void ActivateLaser()
    {
        if (LaserLine == null || Pointer == null) return;
        if (!LaserLine.Enabled)
        {
            LaserLine.Enabled = true;
            if (!LaserLine.UseWorldSpace) LaserLine.UseWorldSpace = true;
        }
        var origin = Pointer.Position + LaserRaise;
        PointerLaser = origin;
        var direction = Pointer.Forward;
        LaserLine.SetPosition(0, origin);
        LaserLine.SetPosition(1, Engine.Physics.Raycast(origin, direction, out var hit, LaserLength, Layers.DefaultRaycastMask)
            ? hit.Point
            : origin + LaserLength * direction);
    }

    public void DisableLaser()
    {
        if (LaserLine != null && LaserLine.Enabled) LaserLine.Enabled = false;
    }

    /// <summary>Shows or hides the warhead of a warhead gun; other guns ignore it.</summary>
    public void WarheadDisable(bool Action)
    {
        if (IsWarHead) Warhead?.SetActive(Action);
    }
}
