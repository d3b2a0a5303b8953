using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Stillshot.Platform;

/// <summary>
/// Contacts are pulled after each step, not pushed from inside it: the set of touching collider pairs is rebuilt
/// every step and compared with the previous one, so a pair that ends by deactivation, disabling or removal simply
/// drops out, and a pair that starts again (re-activation gives a collider a fresh serial) reports again.
/// <list type="bullet">
/// <item>Enter events come once per new collider pair (a compound touching a wall with two colliders reports twice).</item>
/// <item>Each side hears it on its collider's own object and, when that differs, on its body's object, as in Unity.</item>
/// <item>Triggers: a pair counts when at least one side has a body (kinematic or dynamic) and neither body has collisions
/// off; triggers meet triggers too. Moving triggers are swept from their pose at the previous step.</item>
/// <item>Collisions: Jitter2's contacts, so kinematic against static or kinematic reports nothing, as in Unity. They are
/// read twice per world step: right after Jitter2's collision detection, and after the step. The first read is the one
/// that sees fast bodies: Jitter2 drops a contact at the end of a step once its points have slid 0.02 units apart (over
/// 12.5 units/s at steps of 0.0016 s, over 1 unit/s at 0.02 s), so a sliding or glancing body that touched all along
/// would have no contact left to read after the step.</item>
/// <item>Delivery runs after the step on the main thread, trigger events first (nearest first per trigger), and skips
/// every remaining call of a pair once either collider has gone (deactivated, disabled, destroyed).</item>
/// </list>
/// </summary>
public sealed partial class PhysicsWorld
{
    struct PendingContact
    {
        public bool IsTrigger;
        public Collider A, B;
        public int SerialA, SerialB;
        public Vector3 Point, Normal;
        public float Order;
        public long Key;
    }

    /// <summary>Appends tree candidates to a reused list without allocating.</summary>
    struct ProxySink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> Items;
        public void Add(in IDynamicTreeProxy item) => Items.Add(item);
    }

    /// <summary>A shape swept along a straight move: the exact convex hull of its start and end placements (rotation taken at the end).</summary>
    struct SweptShape : ISupportMappable
    {
        public RigidBodyShape Shape;
        public JVector LocalDelta;

        public void SupportMap(in JVector direction, out JVector result)
        {
            Shape.SupportMap(in direction, out result);
            if (JVector.Dot(direction, LocalDelta) > 0) result += LocalDelta;
        }

        public void GetCenter(out JVector point)
        {
            Shape.GetCenter(out point);
            point += LocalDelta * 0.5f;
        }
    }

    // Sized up front so that steps do not allocate while the game is busy. A blast that drops a packed crowd of 64
    // soldiers at once starts about 2500 touching pairs in one step (limbs on limbs, guns on limbs).
    const int MostNewPairs = 4096;
    HashSet<long> triggerPairs = new(1024), triggerPairsPrev = new(1024);
    HashSet<long> collisionPairs = new(2 * MostNewPairs), collisionPairsPrev = new(2 * MostNewPairs);
    readonly List<PendingContact> pending = new(MostNewPairs);
    /// <summary>New collision pairs of this step, delivered after the trigger events.</summary>
    readonly List<PendingContact> collisionPending = new(MostNewPairs);
    readonly List<IDynamicTreeProxy> candidates = new(512);
    readonly Collision collisionRecord = new();

    static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    void FindTriggerContacts()
    {
        (triggerPairs, triggerPairsPrev) = (triggerPairsPrev, triggerPairs);
        triggerPairs.Clear();
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            var ts = t.Shape!;
            var tb = ts.RigidBody;
            var pos = tb.Position;
            var ori = tb.Orientation;
            var start = t.HasPrev && !(t.Body?.Teleported ?? false) ? t.PrevPosition : pos;
            t.PrevPosition = pos;
            t.PrevOrientation = ori;
            t.HasPrev = true;
            if (t.Body != null && !t.Body.DetectCollisions) continue;

            var delta = pos - start;
            var box = ts.WorldBoundingBox;
            if (delta.LengthSquared() > 0)
            {
                var back = new JBoundingBox(box.Min - delta, box.Max - delta);
                box = JBoundingBox.CreateMerged(box, back);
            }
            var swept = new SweptShape { Shape = ts.Shape, LocalDelta = JVector.ConjugatedTransform(-delta, ori) };
            // The swept hull starts at the end placement and reaches back to the start.
            QueryTree(in box);
            int firstNew = pending.Count;
            for (int k = 0; k < candidates.Count; k++)
            {
                if (candidates[k] is not ITaggedShape { Info: var o } || o == ts) continue;
                var ob = o.RigidBody;
                if (ob == tb) continue;
                if (t.Body == null && o.Body == null) continue;
                if (o.Body != null && !o.Body.DetectCollisions) continue;
                // Bodies of one group never meet, triggers included: a ragdoll's own bones are never its hits.
                if (t.Body != null && o.Body != null && t.Body.CollisionGroup != 0 && t.Body.CollisionGroup == o.Body.CollisionGroup) continue;
                long key = PairKey(t.Serial, o.Owner.Serial);
                if (triggerPairs.Contains(key)) continue;
                var opos = ob.Position;
                var oori = ob.Orientation;
                var os = o.Shape;
                if (!NarrowPhase.Overlap(in swept, in os, in ori, in oori, in pos, in opos)) continue;
                triggerPairs.Add(key);
                if (triggerPairsPrev.Contains(key)) continue;
                pending.Add(new PendingContact
                {
                    IsTrigger = true, A = t, B = o.Owner, SerialA = t.Serial, SerialB = o.Owner.Serial,
                    Order = DistanceToBox(start, o.WorldBoundingBox),
                });
            }
            // Nearest first along the sweep, so a bullet meets the wall before what stands behind it.
            for (int a = firstNew + 1; a < pending.Count; a++)
            {
                var e = pending[a];
                int b = a - 1;
                while (b >= firstNew && pending[b].Order > e.Order) { pending[b + 1] = pending[b]; b--; }
                pending[b + 1] = e;
            }
        }
    }

    /// <summary>
    /// The tree's candidates for <paramref name="box"/> into <see cref="candidates"/>, by collider activation. The tree's
    /// own order follows the order Jitter2 woke bodies in, which follows a hash set seeded anew in every process:
    /// anything that takes the first of several hits, or moves a body hit by hit, would part seeded runs.
    /// </summary>
    void QueryTree(in JBoundingBox box)
    {
        candidates.Clear();
        var sink = new ProxySink { Items = candidates };
        world.DynamicTree.Query(ref sink, in box);
        for (int a = 1; a < candidates.Count; a++)
        {
            var e = candidates[a];
            int serial = SerialOf(e);
            int b = a - 1;
            while (b >= 0 && SerialOf(candidates[b]) > serial) { candidates[b + 1] = candidates[b]; b--; }
            candidates[b + 1] = e;
        }
    }

    static int SerialOf(IDynamicTreeProxy p) => p is ITaggedShape { Info: var s } ? s.Owner.Serial : -1;

    static float DistanceToBox(in JVector p, in JBoundingBox box)
    {
        float dx = MathF.Max(0, MathF.Max(box.Min.X - p.X, p.X - box.Max.X));
        float dy = MathF.Max(0, MathF.Max(box.Min.Y - p.Y, p.Y - box.Max.Y));
        float dz = MathF.Max(0, MathF.Max(box.Min.Z - p.Z, p.Z - box.Max.Z));
        return MathF.Sqrt(dx * dx + dy * dy + dz * dz);
    }

    /// <summary>Set before each world step; the first sub-step of that step follows Jitter2's collision detection.</summary>
    bool awaitingDetection;

    void BeginCollisionContacts()
    {
        (collisionPairs, collisionPairsPrev) = (collisionPairsPrev, collisionPairs);
        collisionPairs.Clear();
    }

    /// <summary>Runs inside the world step on the calling thread: the step's contacts as detected, before the solver moves anything.</summary>
    void OnPreSubStep(Jitter2.TimeStep _)
    {
        if (!awaitingDetection) return;
        awaitingDetection = false;
        FindCollisionContacts();
    }

    /// <summary>Adds the pairs touching now to this step's set; new ones wait in <see cref="collisionPending"/> for delivery.</summary>
    void FindCollisionContacts()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var contacts = bodies[i].Body!.Contacts;
            if (contacts.Count == 0) continue;
            foreach (var arb in contacts) CollectContact(arb);
        }
    }

    void CollectContact(Arbiter arb)
    {
        ref var data = ref arb.Handle.Data;
        if ((data.UsageMask & 0xF) == 0) return;
        if (!shapesById.TryGetValue(data.Key.Key1, out var s1) || !shapesById.TryGetValue(data.Key.Key2, out var s2)) return;
        if (s1.RigidBody != arb.Body1) (s1, s2) = (s2, s1);
        long key = PairKey(s1.Owner.Serial, s2.Owner.Serial);
        if (collisionPairs.Contains(key)) return;
        // Predicted contacts (continuous detection) exist before the shapes meet; count only real touches.
        var p1 = arb.Body1.Position;
        var p2 = arb.Body2.Position;
        bool touching = false;
        Vector3 point = default, normal = default;
        for (int c = 0; c < 4 && !touching; c++)
        {
            if ((data.UsageMask & (1u << c)) == 0) continue;
            ref var ct = ref c == 0 ? ref data.Contact0 : ref c == 1 ? ref data.Contact1 : ref c == 2 ? ref data.Contact2 : ref data.Contact3;
            var w1 = p1 + ct.RelativePosition1;
            var w2 = p2 + ct.RelativePosition2;
            var n = ct.Normal;
            if (JVector.Dot(w1 - w2, n) < -0.01f) continue;
            touching = true;
            point = Conv.N(w1);
            normal = Conv.N(n);
        }
        if (!touching) return;
        collisionPairs.Add(key);
        if (collisionPairsPrev.Contains(key)) return;
        collisionPending.Add(new PendingContact
        {
            IsTrigger = false, A = s1.Owner, B = s2.Owner, SerialA = s1.Owner.Serial, SerialB = s2.Owner.Serial,
            Point = point, Normal = normal, Key = key,
        });
    }

    /// <summary>
    /// Jitter2 finds contacts in the order of a hash set whose hashing is seeded anew in every process, so the order
    /// they are read in differs from run to run; delivered in that order, a seeded run would not repeat. By pair instead.
    /// </summary>
    void SortCollisions()
    {
        for (int a = 1; a < collisionPending.Count; a++)
        {
            var e = collisionPending[a];
            int b = a - 1;
            while (b >= 0 && collisionPending[b].Key > e.Key) { collisionPending[b + 1] = collisionPending[b]; b--; }
            collisionPending[b + 1] = e;
        }
    }

    static bool Live(Collider c, int serial) => c.Shape != null && c.Serial == serial;

    void DeliverEvents()
    {
        SortCollisions();
        for (int i = 0; i < collisionPending.Count; i++) pending.Add(collisionPending[i]);
        collisionPending.Clear();
        // Callbacks may activate or deactivate anything: each delivery checks that both colliders are still there.
        // Without an exception handler a throwing callback ends the step; the rest of its events are dropped, not replayed.
        try
        {
            for (int i = 0; i < pending.Count; i++)
            {
                var e = pending[i];
                if (!Live(e.A, e.SerialA) || !Live(e.B, e.SerialB)) continue;
                // Jitter2's normal points from A (Body1) to B; each side gets it pointing towards itself.
                DeliverSide(e, e.A, e.SerialA, e.B, e.SerialB, e.Normal);
                if (!Live(e.A, e.SerialA) || !Live(e.B, e.SerialB)) continue;
                DeliverSide(e, e.B, e.SerialB, e.A, e.SerialA, -e.Normal);
            }
        }
        finally { pending.Clear(); }
    }

    /// <summary>The collider's own object hears it, and so does its body's object when that is another one.</summary>
    void DeliverSide(in PendingContact e, Collider self, int selfSerial, Collider other, int otherSerial, Vector3 normalTowardsOther)
    {
        var own = self.SceneObject;
        DeliverTo(own, e, self, selfSerial, other, otherSerial, -normalTowardsOther);
        var bodyObject = self.Body?.SceneObject;
        if (bodyObject != null && bodyObject != own && Live(self, selfSerial) && Live(other, otherSerial))
            DeliverTo(bodyObject, e, self, selfSerial, other, otherSerial, -normalTowardsOther);
    }

    void DeliverTo(SceneObject target, in PendingContact e, Collider self, int selfSerial, Collider other, int otherSerial, Vector3 normal)
    {
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.Activated) continue;
            if (!Live(self, selfSerial) || !Live(other, otherSerial)) return;
            try
            {
                if (e.IsTrigger) b.OnTrigger(other);
                else
                {
                    var rec = collisionRecord;
                    rec.Collider = other;
                    rec.ThisCollider = self;
                    rec.Rigidbody = other.Body;
                    rec.SceneObject = other.Body != null ? other.Body.SceneObject : other.SceneObject;
                    rec.Point = e.Point;
                    rec.Normal = normal;
                    var vo = other.Body?.PreStepVelocity ?? Vector3.Zero;
                    var vs = self.Body?.PreStepVelocity ?? Vector3.Zero;
                    rec.RelativeVelocity = vo - vs;
                    b.OnCollision(rec);
                }
            }
            catch (Exception ex) when (engine.ExceptionHandler != null) { engine.ExceptionHandler(ex); }
        }
    }
}
