using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>What kind of throwable an object is.</summary>
public enum ThrowableType
{
    /// <summary>Can be thrown; no contact damage; pushed by explosions.</summary>
    grenade = 0,
    /// <summary>Explodes when a bullet touches it, when it touches a bullet in flight, or when an explosion reaches it.</summary>
    explosive = 1,
    /// <summary>Hurts the first living body it strikes while thrown.</summary>
    sharpobject = 2,
    /// <summary>As a sharp object; in flight it also deflects bullets.</summary>
    blockable = 3,
    /// <summary>Can be thrown; no rule of its own.</summary>
    destroyable = 4,
    /// <summary>Never thrown nor offered for pick-up; always deflects bullets.</summary>
    Wall = 5,
}

/// <summary>
/// A map object the player can hurl. A thrown sharp or blockable object hurts the first living body it strikes and
/// stuns a soldier that survives; explosives blow up when bullets or other explosions reach them, kill everything
/// near and set each other off in a chain. Every explosion push runs time at normal speed for the moment.
/// </summary>
public class Throwable : Behaviour
{
    const float SlowestFlight = 4f;
    const float KillPush = 300f;
    const float ThrowablePush = 100f;
    const float StrikePush = 80f;
    const float NormalFixedStep = 0.02f;

    public Template? effects;
    public float Damage = 30;
    public float ThrowForce = 30;
    public float Range = 2;
    Rigidbody? rig;
    public ThrowableType Type = ThrowableType.blockable;
    AudioSource? Audio;
    public AudioClip? BodyHit;
    public bool IsThrown;
    public SceneObject? Thrower;
    public bool Hasexplode;

    // Each throwable keeps its own buffers, made with it (a first blast in play must not allocate): a chain
    // explosion runs inside another's loop over its buffer.
    readonly List<Collider> overlaps = new(32);
    readonly List<Rigidbody> pushBodies = new(8);
    readonly List<SceneObject> struckTanks = new(2);

    protected override void OnFirstFrame()
    {
        rig = GetComponent<Rigidbody>();
        Audio = GetComponent<AudioSource>();
        if (Audio != null) Audio.SpatialBlend = 1;
    }

    protected override void OnFrame()
    {
        if (IsThrown && Type != ThrowableType.Wall && rig != null && rig.Speed <= SlowestFlight) IsThrown = false;
    }

    protected override void OnPhysicsStep()
    {
        float scale = Time.TimeScale;
        if (Audio != null && Audio.Pitch != scale) Audio.Pitch = scale;
    }

    /// <summary>Throws the object from <paramref name="WhoThrow"/>'s position along its facing at <see cref="ThrowForce"/>; a wall stays put.</summary>
    public void ThrowMe(SceneObject WhoThrow)
    {
        if (Type == ThrowableType.Wall) return;
        IsThrown = true;
        Transform.Position = WhoThrow.Transform.Position;
        rig ??= GetComponent<Rigidbody>();
        if (rig != null)
        {
            // A throwable lying frozen must fly like any other.
            rig.IsKinematic = false;
            rig.Velocity = WhoThrow.Transform.Forward * ThrowForce;
        }
        Thrower = WhoThrow.Root;
    }

    protected override void OnTrigger(Collider other)
    {
        if (!IsThrown || other == null) return;
        var r = other.SceneObject.Root;
        var own = SceneObject.Root;
        if (r == own) return;
        if (r.Tag == GameTags.Ammo)
        {
            if (Type == ThrowableType.explosive) SetOff(r.GetComponent<BulletScript>()?.BodyHolder?.Root);
            return;
        }
        if (r == Thrower || (Type != ThrowableType.sharpobject && Type != ThrowableType.blockable)) return;
        Strike(r);
    }

    void Strike(SceneObject r)
    {
        var target = r.GetComponent<IDamageable>();
        if (target == null || target.Armoured || target.Health <= 0) return;
        target.TakeHit(new Hit(Damage, new HitSource(HitKind.Thrown, Thrower, SceneObject), From: Transform.Position));
        IsThrown = false;
        Spawn(target.BloodEffect, Transform.Position, Transform.Rotation);
        if (target.Health <= 0) AddForceToRig_Throw(r, StrikePush);
        else target.Stun();
        PlayHit();
    }

    void PlayHit()
    {
        if (Audio != null && BodyHit != null) Audio.PlayOneShot(BodyHit);
    }

    /// <summary>Who set this off (the root of the shooter, thrower or first prop-setter of a chain); null until then, or if nobody did.</summary>
    public SceneObject? SetOffBy { get; private set; }

    /// <summary>Explodes as <see cref="ExplodeTrigger"/> does, noting <paramref name="by"/> as who set it off if it had not gone off yet.</summary>
    public void SetOff(SceneObject? by)
    {
        if (Hasexplode) return;
        SetOffBy = by;
        ExplodeTrigger();
    }

    /// <summary>
    /// Explodes once: every living soldier and the player within <see cref="Range"/> get their whole remaining health
    /// as damage, explosives not yet set off go off at once (before this one's loop goes on), everything else is
    /// pushed; then the object is destroyed at the end of the frame. Later calls do nothing.
    /// </summary>
    public void ExplodeTrigger()
    {
        if (Hasexplode) return;
        Hasexplode = true;
        IsThrown = false;
        var position = Transform.Position;
        var found = overlaps;
        Engine.Physics.OverlapSphere(position, Range, found, Layers.All);
        Spawn(effects, position, Transform.Rotation);
        SoundCaptions.Of(Engine)?.Blast(Engine, position);
        var cause = new HitSource(HitKind.Blast, SetOffBy, SceneObject);
        for (int i = 0; i < found.Count; i++)
        {
            var c = found[i];
            if (c == null || c.IsDestroyed) continue;
            var r = c.SceneObject.Root;
            if (Blast.Strike(this, c, r, KillPush, PushBlasted, Blast.DefaultPenetration, struckTanks, cause)) continue;
            var th = r.GetComponent<Throwable>();
            if (th != null)
            {
                if (th.Type != ThrowableType.explosive || th.Hasexplode) AddForceToRig(c.SceneObject, ThrowablePush);
                else th.SetOff(SetOffBy);
                continue;
            }
            if (c.SceneObject.GetComponent<Rigidbody>() != null) AddForceToRig(c.SceneObject, KillPush);
        }
        found.Clear();
        struckTanks.Clear();
        Engine.Destroy(SceneObject);
    }

    // A static method group: the compiler caches its delegate, so a blast allocates nothing for it.
    static void PushBlasted(Throwable self, SceneObject target, float force) => self.AddForceToRig(target, force);

    /// <summary>
    /// The explosion push: every body of <paramref name="TargetObject"/>'s hierarchy gets an explosion impulse of
    /// <paramref name="Force"/> from this object's position, with radius <paramref name="Force"/>. Each push sets time
    /// to normal speed (fixed step 0.02 s) and ends the hold after a shot.
    /// </summary>
    public void AddForceToRig(SceneObject TargetObject, float Force)
    {
        var bodies = CollectBodies(TargetObject);
        var centre = Transform.Position;
        for (int i = 0; i < bodies.Count; i++)
        {
            var time = Time;
            time.TimeScale = 1;
            time.FixedDeltaTime = time.TimeScale * NormalFixedStep;
            GameValues.Of(Engine).DoSlowMo = false;
            bodies[i].AddExplosionForce(Force, centre, Force, 0, ForceMode.Impulse);
        }
        bodies.Clear();
    }

    /// <summary>
    /// The push given to a body killed by a thrown object: this object's facing times <paramref name="Force"/>, as a
    /// world impulse and again in each body's own axes. Bodies not of the player stop colliding.
    /// </summary>
    public void AddForceToRig_Throw(SceneObject TargetObject, float Force)
    {
        var v = Transform.Forward * Force;
        var bodies = CollectBodies(TargetObject);
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            b.AddForce(v, ForceMode.Impulse);
            b.AddRelativeForce(v, ForceMode.Impulse);
            if (b.SceneObject.Root.Tag != GameTags.Player) b.DetectCollisions = false;
        }
        bodies.Clear();
    }

    List<Rigidbody> CollectBodies(SceneObject target)
    {
        var into = pushBodies;
        into.Clear();
        Collect(target.Transform, into);
        return into;
    }

    static void Collect(Transform t, List<Rigidbody> into)
    {
        if (!t.SceneObject.ActiveInHierarchy) return;
        var b = t.SceneObject.GetComponent<Rigidbody>();
        if (b != null) into.Add(b);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }

    void Spawn(Template? effect, Vector3 position, Quaternion rotation)
    {
        if (effect != null) Instantiate(effect, position, rotation);
    }
}
