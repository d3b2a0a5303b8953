using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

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
    // Every shape of a scene with a 64-soldier crowd, its ragdolls and guns, and room for the next scene's before this one's go.
    readonly Dictionary<ulong, ColliderShape> shapesById = new(8192);
    readonly List<Ragdoll> ragdolls = new();
    readonly List<Collider> scratchColliders = new();
    readonly List<ColliderShape> scratchShapes = new();
    readonly List<Jitter2.Dynamics.Constraints.Constraint> scratchConstraints = new();
    readonly Action<Arbiter> beginCollide;
    int nextSerial;
    /// <summary>The body being removed: its colliders must not wait for it to come back.</summary>
    Rigidbody? leavingBody;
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
        world.PreSubStep += OnPreSubStep;
        rayPre = RayPre;
        rayPost = RayPost;
        WarmUpEmptyWorld();
    }

    /// <summary>Gravity in units per second squared (default (0, -9.81, 0)).</summary>
    public Vector3 Gravity { get => Conv.N(world.Gravity); set { if (Conv.Finite(value)) world.Gravity = Conv.J(value); } }

    /// <summary>Whether ray casts and overlaps report trigger colliders (on by default, as in Unity).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>
    /// Steps on Jitter2's worker threads. A seeded run plays the same either way (the solver runs in its deterministic
    /// mode, and contacts and tree queries reach the game in a fixed order). Off by default: with the game's crowds one
    /// thread measured faster, in the median and more so in the 99th percentile on a loaded machine.
    /// </summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Jitter2's worker threads, shared by every world of the process.</summary>
    public static int WorkerThreads => Jitter2.Parallelization.ThreadPool.Instance.ThreadCount;

    /// <summary>The worker count a host should ask for: one core left to the main thread, at most 4 (more measured no faster).</summary>
    public static int DefaultWorkerThreads => Math.Clamp(Environment.ProcessorCount - 1, 1, 4);

    /// <summary>
    /// Sets the size of Jitter2's process-wide worker pool. The host calls it once at start-up, before any world
    /// steps multi-threaded; worlds stepping at that moment would race the change.
    /// </summary>
    public static void SetWorkerThreads(int count) => Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(Math.Max(1, count));

    int nextCollisionGroup = 1 << 20;

    /// <summary>A collision group number no other caller of this world has had (ragdolls take one each); never 0.</summary>
    internal int NewCollisionGroup() => ++nextCollisionGroup;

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

    /// <summary>
    /// Per-pair surfaces: friction is the average of the two materials (Unity's default); bounciness is the larger
    /// one, because Jitter2 sizes a contact's bounce from its bodies' values before this handler can change it.
    /// </summary>
    void OnBeginCollide(Arbiter arb)
    {
        ref var data = ref arb.Handle.Data;
        if (!shapesById.TryGetValue(data.Key.Key1, out var a) || !shapesById.TryGetValue(data.Key.Key2, out var b)) return;
        var ma = a.Owner.EffectiveMaterial;
        var mb = b.Owner.EffectiveMaterial;
        data.Friction = MathF.Max(0f, (ma.Friction + mb.Friction) * 0.5f);
        data.Restitution = Math.Clamp(MathF.Max(ma.Bounciness, mb.Bounciness), 0f, 1f);
    }

    /// <summary>Keeps triggers out of the solver and lets bodies opt out of collisions (read-only, safe on worker threads).</summary>
    sealed class PairFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ITaggedShape { Info: var a } || proxyB is not ITaggedShape { Info: var b }) return true;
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
