using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

// The gun as a physical object: taken into a hand, let go, thrown. The halo shows while the gun lies loose, a thrown
// gun stuns whom it hits, and a gun left lying for 10 seconds of game time goes, its bullets with it.
public partial class GunScript
{
    /// <summary>Seconds of game time a loose gun lies before it is removed.</summary>
    public const float LooseLifetime = 10f;
    const float LandingSpeed = 10f;
    const float HitPush = 3f;

    readonly List<Rigidbody> pushBodies = new(16);
    readonly List<Collider> touching = new(16);
    // The body this flight hit last: a gun meeting a soldier's capsule and the gun in its hand in one go is one hit.
    SceneObject? lastHit;
    bool removing;

    /// <summary>Seconds the gun has lain loose, counted in physics-step lengths; cleared while a throw flies.</summary>
    public float LooseSeconds => DropCount;

    /// <summary>Throws the gun away from its holder: physical again, loose, flying along the holder's facing.</summary>
    public void Throw(bool IsDestroy)
    {
        IsThrown = true;
        lastHit = null;
        if (rig != null) rig.IsKinematic = false;
        if (LaserLine != null)
        {
            LaserLine.Enabled = false;
            LaserLine.UseWorldSpace = false;
        }
        Drop = true;
        var box = GetComponent<BoxCollider>();
        if (box != null) box.IsTrigger = false;
        Transform.SetParent(null, true);
        if (GunOwner != null) Transform.Rotation = GunOwner.Transform.Rotation;
        if (IsDestroy)
        {
            Engine.Destroy(SceneObject);
            return;
        }
        if (rig != null) rig.Velocity = (GunOwner?.Transform.Forward ?? Transform.Forward) * ThrowForce;
    }

    /// <summary>Lets the gun fall where it is; a dropped gun hits nobody.</summary>
    public void DropWeapon()
    {
        if (LaserLine != null)
        {
            LaserLine.Enabled = false;
            LaserLine.UseWorldSpace = false;
        }
        Transform.SetParent(null, true);
        var box = GetComponent<BoxCollider>();
        if (box != null) box.IsTrigger = false;
        Drop = true;
        if (rig != null)
        {
            rig.IsKinematic = false;
            rig.Velocity = Vector3.Zero;
        }
    }

    /// <summary>Marks the gun as held: no longer loose, kinematic in the hand. The loose time is kept.</summary>
    public void EquipWeapon()
    {
        Drop = false;
        // A gun caught while still flying would otherwise "land" in the hand, loose again, and vanish from it.
        IsThrown = false;
        rig ??= GetComponent<Rigidbody>();
        if (rig != null)
        {
            rig.IsKinematic = true;
            // A dropped gun shares its corpse's collision group so the body does not kick it; in a hand that ends,
            // or the gun would pass through the same soldier's next life when thrown.
            rig.CollisionGroup = 0;
        }
    }

    /// <summary>Adds an impulse along the gun's facing times <paramref name="Force"/> to every body under <paramref name="TargetObject"/>, its own included; guns are left alone.</summary>
    public void AddForceToRig(SceneObject TargetObject, float Force)
    {
        var push = Transform.Forward * Force;
        TargetObject.GetComponentsInChildren(pushBodies, true);
        for (int i = 0; i < pushBodies.Count; i++)
        {
            var body = pushBodies[i];
            if (body.SceneObject.Tag == GameTags.Weapon) continue;
            body.AddForce(push, ForceMode.Impulse);
        }
        pushBodies.Clear();
    }

    void HaloCheck()
    {
        if (halo != null && halo.Enabled != Drop) halo.Enabled = Drop;
    }

    /// <summary>The flight and the abandonment count, once per physics step so that the count is game time at any frame rate.</summary>
    void LooseStep()
    {
        if (removing) return;
        if (IsThrown)
        {
            DropCount = 0;
            if (rig == null || rig.Speed <= LandingSpeed)
            {
                IsThrown = false;
                Drop = true;
            }
            else FlightHits();
        }
        if (!Drop) return;
        DropCount += Time.FixedDeltaTime;
        if (DropCount < LooseLifetime) return;
        removing = true;
        for (int i = Bullets.Count - 1; i >= 0; i--)
            if (!Bullets[i].IsDestroyed) Engine.Destroy(Bullets[i]);
        Engine.Destroy(SceneObject);
    }

    protected override void OnTrigger(Collider other) => ThrownHit(other);

    // A thrown gun's box is solid, and so are the bodies it flies into: they meet as a collision, not a trigger.
    protected override void OnCollision(Collision contact) => ThrownHit(contact.Collider);

    /// <summary>
    /// What the flying gun touches this step. Contact events alone miss a fast, tumbling box against a body, so the
    /// flight asks for itself; the body hit last is not hit again until the gun meets another.
    /// </summary>
    void FlightHits()
    {
        if (GunOwner == null) return;
        var box = GetComponent<BoxCollider>();
        float reach = 0.15f;
        if (box != null)
        {
            var size = box.Size * Transform.LossyScale;
            reach = MathF.Max(reach, 0.5f * MathF.Max(MathF.Abs(size.X), MathF.Max(MathF.Abs(size.Y), MathF.Abs(size.Z))));
        }
        var centre = box != null ? Transform.TransformPoint(box.Center) : Transform.Position;
        Engine.Physics.OverlapSphere(centre, reach, touching, Layers.All);
        for (int i = 0; i < touching.Count && IsThrown; i++) ThrownHit(touching[i]);
        touching.Clear();
    }

    void ThrownHit(Collider? c)
    {
        if (!IsThrown || c == null || GunOwner == null) return;
        var root = c.SceneObject.Root;
        if (root == GunOwner.Root || root.Tag == GameTags.Ammo || root == lastHit) return;
        var target = root.GetComponent<IDamageable>();
        if (target == null || target.Armoured || target.Health <= 0) return;
        lastHit = root;
        target.TakeHit(new Hit(0, new HitSource(HitKind.ThrownGun, GunOwner.Root, SceneObject)));
        Audio?.PlayOneShot(BodyHit);
        if (target.Health > 0) target.Stun();
        else AddForceToRig(root, HitPush);
    }
}
