using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>How a bullet moves.</summary>
public enum AmmoType
{
    /// <summary>Kinematic; the bullet moves itself along its forward direction every frame.</summary>
    Bullet = 0,
    /// <summary>Simulated; launched with a velocity and left to physics, its nose following the velocity.</summary>
    Derp = 1,
}

/// <summary>
/// A projectile (or an empty casing). It flies by itself for at most a second, and on every trigger contact decides
/// what it touched: soldiers and the player take damage, bullets of another shooter clash, blockable things in
/// flight and walls deflect it, explosives go off, anything else stops it. Bullets know no sides; only the
/// shooter's own hierarchy is spared. Pooled bullets reset their flight state on every activation.
/// </summary>
public class BulletScript : Behaviour, IReusable
{
    const float FlightSeconds = 1f;
    const float HomingRange = 15f;
    const float ReflectRayLength = 10f;
    // Off a deflecting surface, clear of it by a little more than the largest round's radius.
    const float SurfaceClearance = 0.2f;
    const float EntrySearchMargin = 1f;
    const float ExplosionPush = 300f;
    const float ThrowablePush = 100f;

    public bool IsEmpty = false;
    public float BulletSpeed;
    public float BulletLife = 5;
    public float Recoil = 150;
    public float ForceBullet = 20;
    public float PenetrationPower = 10;
    public SceneObject? CannonOwner;
    public SceneObject? BodyHolder;
    public float Damage;
    public Template? BulletExpolision;
    public AmmoType AmmoType = AmmoType.Bullet;
    public int PassThrough;
    Rigidbody? rig;
    public bool WillExplode = false;
    public float ExplosionRange;
    bool onstart = true;
    float cnt;
    int Pass;
    readonly List<SceneObject> hitted = new(8);
    bool Hasexplode;

    // A launched bullet activated before anyone owned it takes off on its first frame with an owner.
    bool launchPending;
    Collider? ownCollider;
    Trail? trail;
    List<Collider>? overlaps;
    WeaponScratch? scratch;
    WeaponScratch Scratch => scratch ??= WeaponScratch.Of(Engine);
    readonly List<Rigidbody> pushBodies = new(8);

    /// <summary>Seconds of frame time this flight has lasted.</summary>
    public float FlightTime => cnt;
    /// <summary>Bodies hit in this flight.</summary>
    public int HitCount => Pass;
    public bool HasExploded => Hasexplode;

    protected override void OnActivate()
    {
        ownCollider ??= GetComponent<Collider>();
        if (ownCollider != null) ownCollider.Enabled = true;
        cnt = 0;
        rig = GetComponent<Rigidbody>();
        hitted.Clear();
        Hasexplode = false;
        Pass = 0;
        KindSetUp();
        Invoke(nameof(hidebullet), FlightSeconds);
    }

    protected override void OnFirstFrame()
    {
        rig = GetComponent<Rigidbody>();
        KindSetUp();
        onstart = false;
    }

    void KindSetUp()
    {
        if (rig == null) return;
        if (IsEmpty) rig.AddForce(-Transform.Forward * Recoil, ForceMode.Force);
        else if (AmmoType == AmmoType.Bullet) rig.IsKinematic = true;
        else Launch();
    }

    void Launch()
    {
        if (CannonOwner == null)
        {
            launchPending = true;
            return;
        }
        launchPending = false;
        rig!.Velocity = CannonOwner.Transform.Forward * BulletSpeed;
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (!IsEmpty)
        {
            if (AmmoType == AmmoType.Bullet) Transform.Position += Transform.Forward * (BulletSpeed * dt);
            else if (rig != null)
            {
                if (launchPending && CannonOwner != null) Launch();
                var v = rig.Velocity;
                if (v.LengthSquared() > 1e-8f) Transform.LocalRotation = MathUtil.LookRotation(v, Vector3.UnitY);
            }
        }
        cnt += dt;
        if (cnt >= BulletLife)
        {
            cnt = 0;
            SceneObject.SetActive(false);
            return;
        }
        if (IsEmpty && rig != null && rig.Speed <= 0)
        {
            rig.DetectCollisions = false;
            if (ownCollider != null) ownCollider.Enabled = false;
        }
    }

    protected override void OnDeactivate()
    {
        // A bullet torn down with its scene or its gun leaves quietly.
        if (!onstart && !SceneObject.IsDestroyed) ExplodeTrigger();
        trail ??= GetComponentInChildren<Trail>(true);
        trail?.Clear();
        CancelInvoke();
    }

    /// <summary>A pooled round taken back waits for its new launcher, as a fresh copy does, instead of flying off along the last one's aim.</summary>
    void IReusable.OnReuse()
    {
        CannonOwner = null;
        BodyHolder = null;
        launchPending = false;
        rig?.Velocity = Vector3.Zero;
    }

    /// <summary>Ends the flight; run as the delayed call scheduled on activation.</summary>
    public void hidebullet() => SceneObject.SetActive(false);

    /// <summary>
    /// An explosive bullet deals every living soldier and the player in range their whole remaining health,
    /// sets off explosives, pushes everything else, then ends its flight. Other bullets ignore this.
    /// </summary>
    public void ExplodeTrigger()
    {
        if (!WillExplode) return;
        if (!Hasexplode)
        {
            Hasexplode = true;
            var position = Transform.Position;
            var found = overlaps ??= new List<Collider>(32);
            Engine.Physics.OverlapSphere(position, ExplosionRange, found, Layers.All);
            Spawn(BulletExpolision, position, Transform.Rotation);
            SoundCaptions.Of(Engine)?.Blast(Engine, position);
            var cause = new HitSource(HitKind.Blast, BodyHolder?.Root, SceneObject);
            for (int i = 0; i < found.Count; i++)
            {
                var c = found[i];
                if (c == null || c.IsDestroyed) continue;
                var r = c.SceneObject.Root;
                if (Blast.Strike(this, c, r, ExplosionPush, PushBlasted, PenetrationPower, hitted, cause)) continue;
                var th = r.GetComponent<Throwable>();
                if (th != null)
                {
                    if (th.Type != ThrowableType.explosive || th.Hasexplode) AddForceToRig(c.SceneObject, ThrowablePush);
                    else th.SetOff(cause.By);
                    continue;
                }
                if (c.SceneObject.GetComponent<Rigidbody>() != null) AddForceToRig(c.SceneObject, ExplosionPush);
            }
            found.Clear();
        }
        SceneObject.SetActive(false);
    }

    // A static method group: the compiler caches its delegate, so a blast allocates nothing for it.
    static void PushBlasted(BulletScript self, SceneObject target, float force) => self.AddForceToRig(target, force);

    /// <summary>Pushes every body of <paramref name="TargetObject"/>'s hierarchy along the bullet's facing; guns held there are stopped instead.</summary>
    public void AddForceToRig(SceneObject TargetObject, float Force)
    {
        var v = Transform.Forward * Force;
        pushBodies.Clear();
        CollectBodies(TargetObject.Transform, pushBodies);
        for (int i = 0; i < pushBodies.Count; i++)
        {
            var b = pushBodies[i];
            if (b.SceneObject.Tag != GameTags.Weapon)
            {
                if (Force > 0) b.AddRelativeForce(v, ForceMode.Impulse);
                else b.Velocity = Vector3.Zero;
            }
            else b.Velocity = Vector3.Zero;
        }
        pushBodies.Clear();
    }

    static void CollectBodies(Transform t, List<Rigidbody> into)
    {
        if (!t.SceneObject.ActiveInHierarchy) return;
        var b = t.SceneObject.GetComponent<Rigidbody>();
        if (b != null) into.Add(b);
        for (int i = 0; i < t.ChildCount; i++) CollectBodies(t.GetChild(i), into);
    }

    /// <summary>The nearest living soldier whose colliders touch the sphere, other than the shooter, this bullet and <paramref name="Exception"/>.</summary>
    public Transform? GetNearestTarget(float Range, Vector3 Center, SceneObject? Exception)
    {
        var found = Scratch.Nearby;
        Engine.Physics.OverlapSphere(Center, Range, found, Layers.All);
        SceneObject? best = null;
        float bestDistance = 2 * Range;
        var holderRoot = BodyHolder?.Root;
        for (int i = 0; i < found.Count; i++)
        {
            var r = found[i].SceneObject.Root;
            float d = Vector3.Distance(r.Transform.Position, Center);
            if (d >= bestDistance || r == holderRoot || r == SceneObject || r == Exception || r.Tag != GameTags.Character) continue;
            var ai = r.GetComponent<AIShooter>();
            if (ai == null || ai.Health <= 0) continue;
            best = r;
            bestDistance = d;
        }
        found.Clear();
        return best?.Transform;
    }

    public bool IsInList(SceneObject target) => hitted.Contains(target);

    protected override void OnTrigger(Collider other)
    {
        if (other == null || BodyHolder == null) return;
        var r = other.SceneObject.Root;
        if (r == BodyHolder.Root || other.SceneObject.Tag == GameTags.Weapon) return;

        ExplodeTrigger();

        if (r.Tag == GameTags.Ammo)
        {
            var otherBullet = r.GetComponent<BulletScript>();
            if (otherBullet != null && otherBullet.BodyHolder != BodyHolder)
            {
                // A pair of touching bullets hears one contact between them; both must vanish, so this one ends the other too.
                if (otherBullet.SceneObject.ActiveInHierarchy) otherBullet.Stop();
                Stop();
            }
            return;
        }

        var target = r.GetComponent<IDamageable>();
        if (target != null)
        {
            var source = new HitSource(HitKind.Bullet, BodyHolder.Root, SceneObject);
            if (target.Armoured)
            {
                // Armour stops every round; a living hull takes its share of the hit once per flight.
                if (target.Health > 0 && !IsInList(r))
                {
                    hitted.Add(r);
                    target.TakeHit(new Hit(Damage, source, ArmourPenetration: PenetrationPower));
                }
                Stop();
                return;
            }
            if (target.Health <= 0 || IsInList(r)) return;
            hitted.Add(r);
            target.TakeHit(new Hit(Damage, source, From: CannonOwner != null ? CannonOwner.Transform.Position : Transform.Position - Transform.Forward * 5f));
            // The hero's hit marker: a shot can never strike its own shooter, so only others' bodies count.
            CannonOwner?.GetComponent<StatusChecker>()?.LandedHit(Damage);
            Spawn(target.BloodEffect, Transform.Position, Transform.Rotation);
            if (target.Health <= 0) AddForceToRig(r, ForceBullet);
            CountPass();
            return;
        }

        if (r.Tag == GameTags.Throwable)
        {
            var th = r.GetComponent<Throwable>();
            if (th != null && ((th.Type == ThrowableType.blockable && th.IsThrown) || th.Type == ThrowableType.Wall))
            {
                Deflect(r, other);
                return;
            }
            if (th != null && th.Type == ThrowableType.explosive)
            {
                th.SetOff(BodyHolder.Root);
                SceneObject.SetActive(false);
                return;
            }
            Stop();
            return;
        }

        Stop();
    }

    void Deflect(SceneObject root, Collider touched)
    {
        Spawn(BulletExpolision, Transform.Position, Transform.Rotation);
        AddForceToRig(root, ForceBullet);
        var forward = Transform.Forward;
        // Contacts arrive after the move, so the bullet may be deep inside the surface or already through it, where a
        // ray ahead starts inside and misses. It turns where it came in, so it never passes through.
        if (!EntryPoint(touched, forward, out var point, out var normal))
        {
            // Its line never meets the surface: only its edge grazed it (or it moved away), so nothing lies in the way.
            var near = GetNearestTarget(HomingRange, Transform.Position, touched.SceneObject);
            if (near != null) Transform.LookAt(near.Position);
            else if (Engine.Physics.Raycast(Transform.Position, forward, out var ahead, ReflectRayLength, Layers.DefaultRaycastMask))
                Transform.Rotation = MathUtil.LookRotation(Vector3.Reflect(forward, ahead.Normal), Vector3.UnitY);
            return;
        }
        var position = point + normal * SurfaceClearance;
        // A launched round only turns its nose: its velocity, and so its course, stays, and its next frame points the
        // nose along the velocity again. Only a bullet that moves itself is put back outside the surface.
        if (AmmoType != AmmoType.Derp) Transform.Position = position;
        var target = GetNearestTarget(HomingRange, position, touched.SceneObject);
        if (target != null && Vector3.Dot(target.Position - point, normal) > 0) Transform.LookAt(target.Position);
        else Transform.Rotation = MathUtil.LookRotation(Vector3.Reflect(forward, normal), Vector3.UnitY);
    }

    /// <summary>Where a ray along this flight, cast from well behind the bullet, first meets <paramref name="touched"/>, with the surface's outward normal.</summary>
    bool EntryPoint(Collider touched, Vector3 forward, out Vector3 point, out Vector3 normal)
    {
        point = normal = default;
        // Far enough back to cover the longest frame's flight and then some.
        float back = BulletSpeed * GameTime.MaxRealDelta + EntrySearchMargin;
        var from = Transform.Position - forward * back;
        var hits = Scratch.RayHits;
        Engine.Physics.RaycastAll(from, forward, hits, back + EntrySearchMargin, Layers.All);
        bool found = false;
        for (int i = 0; i < hits.Count; i++)
        {
            if (hits[i].Collider != touched) continue;
            point = hits[i].Point;
            normal = hits[i].Normal;
            found = normal.LengthSquared() > 1e-8f;
            break;
        }
        hits.Clear();
        if (!found) return false;
        normal = Vector3.Normalize(normal);
        if (Vector3.Dot(normal, forward) > 0) normal = -normal;
        return true;
    }

    void CountPass()
    {
        Pass++;
        if (Pass < PassThrough) return;
        if (ownCollider != null) ownCollider.Enabled = false;
        SceneObject.SetActive(false);
    }

    void Stop()
    {
        Spawn(BulletExpolision, Transform.Position, Transform.Rotation);
        SceneObject.SetActive(false);
    }

    void Spawn(Template? effect, Vector3 position, Quaternion rotation)
    {
        if (effect != null) Instantiate(effect, position, rotation);
    }
}
