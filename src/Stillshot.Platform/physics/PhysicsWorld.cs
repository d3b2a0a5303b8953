using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Stillshot.Platform;

/// <summary>
/// The rigid-body world of one engine (Jitter2 underneath), stepped by the frame loop with the current fixed step
/// length. Bodies and colliders join and leave it through their activation; queries see the poses of the last step
/// plus every activation since. Everything here runs on the main thread.
/// </summary>
public sealed partial class PhysicsWorld
{
    readonly Engine engine;
    readonly World world;
    /// <summary>Every active body, parents before children, so pose writes leave children where physics put them.</summary>
    readonly List<Rigidbody> bodies = new();
    readonly List<Collider> staticColliders = new();
    readonly List<Collider> triggers = new();
    readonly Dictionary<ulong, ColliderShape> shapesById = new();
    readonly List<Ragdoll> ragdolls = new();
    readonly List<Collider> scratchColliders = new();
    readonly List<ColliderShape> scratchShapes = new();
    readonly Action<Arbiter> beginCollide;
    int nextSerial;
    bool warnedBadInput;

    internal PhysicsWorld(Engine engine)
    {
        this.engine = engine;
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            BroadPhaseFilter = new PairFilter(),
        };
        beginCollide = OnBeginCollide;
        rayPre = RayPre;
        rayPost = RayPost;
    }

    /// <summary>Gravity in units per second squared (default (0, -9.81, 0)).</summary>
    public Vector3 Gravity { get => Conv.N(world.Gravity); set { if (Conv.Finite(value)) world.Gravity = Conv.J(value); } }

    /// <summary>Whether ray casts and overlaps report trigger colliders (on by default, as in Unity).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>
    /// Steps on Jitter2's worker threads; results are identical either way (deterministic solver). On by default when
    /// the machine has four or more cores: at full load it measured about 30 % faster with four workers.
    /// </summary>
    public bool MultiThreaded { get; set; } = Environment.ProcessorCount >= 4;

    /// <summary>Jitter2's worker threads, shared by every world of the process (at most 4: more measured no faster).</summary>
    public static int WorkerThreads => Jitter2.Parallelization.ThreadPool.Instance.ThreadCount;

    static PhysicsWorld()
    {
        Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(Math.Clamp(Environment.ProcessorCount - 1, 1, 4));
    }

    /// <summary>Bodies at rest for a second of game time fall asleep until something wakes them.</summary>
    public bool AllowSleeping { get => world.AllowDeactivation; set => world.AllowDeactivation = value; }

    /// <summary>A kinematic body whose target lies farther than this from its body in one step is placed there, not swept (units).</summary>
    public float KinematicTeleportDistance { get; set; } = 5f;

    /// <summary>Longest sub-step the world takes; a longer fixed step is split (seconds).</summary>
    public float MaxSubstepLength { get; set; } = 0.01f;

    /// <summary>Active rigid bodies.</summary>
    public int BodyCount => bodies.Count;
    /// <summary>Active colliders without a body.</summary>
    public int StaticColliderCount => staticColliders.Count;
    /// <summary>Active trigger colliders, with or without a body.</summary>
    public int TriggerCount => triggers.Count;

    internal World JitterWorld => world;

    // ---- registration -------------------------------------------------------------------------------------------

    internal void AddBody(Rigidbody rb)
    {
        if (rb.Body != null) return;
        var t = rb.Transform;
        var b = world.CreateRigidBody();
        b.Tag = rb;
        rb.Body = b;
        rb.Serial = ++nextSerial;
        rb.CenterOfMass = Vector3.Zero;
        b.Position = Conv.J(t.Position);
        b.Orientation = Conv.J(t.Rotation);
        b.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = rb.UseGravity;
        b.AllowedMotion = rb.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
        b.EnableCcd = rb.CollisionDetectionMode != CollisionDetectionMode.Discrete;
        b.Friction = 0f;
        b.Restitution = 0f;
        b.BeginCollide += beginCollide;
        rb.Depth = DepthOf(t);
        int at = bodies.Count;
        while (at > 0 && bodies[at - 1].Depth > rb.Depth) at--;
        bodies.Insert(at, rb);
        rb.SyncedVersion = t.Version;
        rb.KinematicTargetPosition = t.Position;
        rb.KinematicTargetRotation = t.Rotation;
        rb.HasMovePosition = rb.HasMoveRotation = false;
        rb.PendingForce = rb.PendingAcceleration = rb.PendingTorque = Vector3.Zero;

        // Colliders already active below this body become its shapes.
        scratchColliders.Clear();
        rb.SceneObject.GetComponentsInChildren(scratchColliders);
        for (int i = 0; i < scratchColliders.Count; i++)
        {
            var c = scratchColliders[i];
            if (c.Shape != null && FindOwner(c) == rb) { DetachCore(c, recomputeMass: false); AttachCore(c); }
        }
        scratchColliders.Clear();
        PlaceShapes(rb);
        if (!rb.IsKinematic)
        {
            b.Velocity = Conv.J(rb.StoredVelocity);
            b.AngularVelocity = Conv.J(rb.StoredAngularVelocity);
        }
    }

    internal void RemoveBody(Rigidbody rb)
    {
        var b = rb.Body;
        if (b == null) return;
        rb.StoreState();
        scratchShapes.Clear();
        scratchShapes.AddRange(rb.Shapes);
        for (int i = 0; i < scratchShapes.Count; i++) DetachCore(scratchShapes[i].Owner, recomputeMass: false);
        world.Remove(b);
        rb.Body = null;
        rb.Shapes.Clear();
        bodies.Remove(rb);
        // Colliders that stay active fall back to the next body above, or become static.
        for (int i = 0; i < scratchShapes.Count; i++)
        {
            var c = scratchShapes[i].Owner;
            if (c.IsActiveAndEnabled && c.SceneObject.ActiveInHierarchy) AttachCore(c);
        }
        scratchShapes.Clear();
    }

    internal void Attach(Collider c)
    {
        if (c.Shape != null) DetachCore(c, recomputeMass: true);
        AttachCore(c);
    }

    internal void Detach(Collider c) => DetachCore(c, recomputeMass: true);

    internal void Reattach(Collider c)
    {
        DetachCore(c, recomputeMass: true);
        if (c.IsActiveAndEnabled) AttachCore(c);
    }

    void AttachCore(Collider c)
    {
        var owner = FindOwner(c);
        var t = c.Transform;
        var scale = t.LossyScale;
        var inner = c.CreateShape(scale);
        var axis = AxisRotation(c);
        var colRot = t.Rotation;
        var centreWorld = t.Position + Vector3.Transform(c.Center * scale, colRot);
        ColliderShape shape;
        if (owner != null)
        {
            var bt = owner.Transform;
            var inv = Quaternion.Inverse(bt.Rotation);
            var lp = Vector3.Transform(centreWorld - bt.Position, inv);
            var lr = Quaternion.Normalize(inv * colRot * axis);
            shape = new ColliderShape(c, owner, inner, lp, lr);
            owner.Shapes.Add(shape);
            owner.Body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.Body = owner;
            c.Shape = shape;
            PlaceShapes(owner);
        }
        else
        {
            var b = world.CreateRigidBody();
            b.MotionType = MotionType.Static;
            b.Tag = c;
            shape = new ColliderShape(c, null, inner, Vector3.Zero, axis);
            b.AddShape(shape, MassInertiaUpdateMode.Preserve);
            b.Position = Conv.J(centreWorld);
            b.Orientation = Conv.J(colRot);
            c.StaticBody = b;
            c.StaticVersion = t.Version;
            c.Shape = shape;
            staticColliders.Add(c);
        }
        shapesById[shape.ShapeId] = shape;
        c.Serial = ++nextSerial;
        // The first trigger pass sweeps from here, so a bullet's first step counts too.
        c.PrevPosition = shape.RigidBody.Position;
        c.PrevOrientation = shape.RigidBody.Orientation;
        c.HasPrev = true;
        if (c.IsTrigger) triggers.Add(c);
    }

    void DetachCore(Collider c, bool recomputeMass)
    {
        var shape = c.Shape;
        if (shape == null) return;
        shapesById.Remove(shape.ShapeId);
        if (c.Body != null)
        {
            var rb = c.Body;
            rb.Shapes.Remove(shape);
            if (rb.Body != null)
            {
                rb.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                if (recomputeMass) PlaceShapes(rb);
            }
        }
        else if (c.StaticBody != null)
        {
            world.Remove(c.StaticBody);
            staticColliders.Remove(c);
        }
        if (shape.IsTrigger) triggers.Remove(c);
        c.Shape = null;
        c.Body = null;
        c.StaticBody = null;
    }

    static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.Body != null) return rb;
        }
        return null;
    }

    static int DepthOf(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    /// <summary>Capsules are built along Jitter2's local y; turn them onto the collider's chosen axis.</summary>
    static Quaternion AxisRotation(Collider c) => c is CapsuleCollider cap
        ? cap.Axis switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
            _ => Quaternion.Identity,
        }
        : Quaternion.Identity;

    /// <summary>Puts the body's centre of mass at the volume-weighted centre of its solid shapes and sets mass and inertia.</summary>
    void PlaceShapes(Rigidbody rb)
    {
        var b = rb.Body!;
        var com = Vector3.Zero;
        float volume = 0;
        foreach (var s in rb.Shapes)
        {
            if (s.IsTrigger) continue;
            com += s.LocalPosition * s.Volume;
            volume += s.Volume;
        }
        com = volume > 0 ? com / volume : Vector3.Zero;
        foreach (var s in rb.Shapes) s.Recentre(com);
        rb.CenterOfMass = com;
        rb.LayoutVersion++;
        var t = rb.Transform;
        var rot = t.Rotation;
        b.Position = Conv.J(t.Position + Vector3.Transform(com, rot));
        b.Orientation = Conv.J(rot);
        ApplyMass(rb);
    }

    internal void UpdateMass(Rigidbody rb) => ApplyMass(rb);

    void ApplyMass(Rigidbody rb)
    {
        var b = rb.Body!;
        var inertia = JSymmetricMatrix.Zero;
        float m = 0;
        foreach (var s in rb.Shapes)
        {
            if (s.IsTrigger) continue;
            s.CalculateMassInertia(out var si, out _, out float sm);
            inertia = inertia + si;
            m += sm;
        }
        float mass = rb.Mass;
        if (m > 1e-9f) inertia = inertia * (mass / m);
        else inertia = JSymmetricMatrix.Identity * (0.1f * mass);
        b.SetMassInertia(in inertia, mass, false);
    }

    internal void UpdateMotionType(Rigidbody rb)
    {
        var b = rb.Body;
        if (b == null) return;
        var t = rb.Transform;
        if (rb.IsKinematic)
        {
            b.MotionType = MotionType.Kinematic;
            rb.KinematicTargetPosition = t.Position;
            rb.KinematicTargetRotation = t.Rotation;
            rb.SyncedVersion = t.Version;
        }
        else
        {
            b.MotionType = MotionType.Dynamic;
            ApplyMass(rb);
            b.SetActivationState(true);
        }
    }

    /// <summary>Drops the body's contacts so a changed collision rule applies to bodies already touching.</summary>
    internal void PurgeContacts(Rigidbody rb)
    {
        var b = rb.Body;
        if (b == null) return;
        b.ClearContactCache();
        b.SetActivationState(true);
    }

    internal void AddRagdoll(Ragdoll r)
    {
        if (!ragdolls.Contains(r)) ragdolls.Add(r);
    }

    internal void RemoveRagdoll(Ragdoll r) => ragdolls.Remove(r);

    internal void WarnBadInput(Rigidbody rb, string what)
    {
        if (warnedBadInput) return;
        warnedBadInput = true;
        engine.Log.Warn($"Physics: ignored a non-finite {what} on '{rb.SceneObject.Name}' (further ones are ignored silently).");
    }

    /// <summary>Per-pair surfaces: the average of the two materials, as Unity combines them by default.</summary>
    void OnBeginCollide(Arbiter arb)
    {
        ref var data = ref arb.Handle.Data;
        if (!shapesById.TryGetValue(data.Key.Key1, out var a) || !shapesById.TryGetValue(data.Key.Key2, out var b)) return;
        var ma = a.Owner.EffectiveMaterial;
        var mb = b.Owner.EffectiveMaterial;
        data.Friction = MathF.Max(0f, (ma.Friction + mb.Friction) * 0.5f);
        data.Restitution = Math.Clamp((ma.Bounciness + mb.Bounciness) * 0.5f, 0f, 1f);
    }

    /// <summary>Keeps triggers out of the solver and lets bodies opt out of collisions (read-only, safe on worker threads).</summary>
    sealed class PairFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
            if (a.IsTrigger || b.IsTrigger) return false;
            var ra = a.Body;
            var rb = b.Body;
            if (ra != null && !ra.DetectCollisions) return false;
            if (rb != null && !rb.DetectCollisions) return false;
            if (ra != null && rb != null && ra.CollisionGroup != 0 && ra.CollisionGroup == rb.CollisionGroup) return false;
            return true;
        }
    }
}
