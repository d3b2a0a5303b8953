using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Stillshot.Platform;

public sealed partial class PhysicsWorld
{
    bool reportedNaN;
    const float MaxWorldStep = 0.02f;
    const float EpaThreshold = 0.02f;

    /// <summary>
    /// How many times a body was found with a non-finite position, velocity or force at a step and put back at its
    /// last good pose, at rest. Each counts as one exception of the run; only the first is logged.
    /// </summary>
    public long NonFiniteResets { get; private set; }

    /// <summary>Time Jitter2's own step took in the last physics step (milliseconds), for statistics.</summary>
    public double LastWorldStepMs { get; private set; }

    /// <summary>
    /// Advances the world by <paramref name="dt"/> game seconds: transforms and move requests in, the step, poses out,
    /// then the step's new trigger and collision contacts are delivered. Called by the frame loop only.
    /// </summary>
    internal void Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        for (int i = 0; i < ragdolls.Count; i++) ragdolls[i].EnsureJoints(this);
        // Long steps (start-up takes one of 0.1 s) run as several world steps, each with fresh collision detection.
        int steps = Math.Clamp((int)MathF.Ceiling(dt / MaxWorldStep - 1e-3f), 1, 64);
        float h = dt / steps;
        SyncStatics();
        SyncBodies(dt, h);
        world.SubstepCount = Math.Clamp((int)MathF.Ceiling(h / MathF.Max(MaxSubstepLength, 1e-4f) - 1e-3f), 1, 8);
        BeginCollisionContacts();
        WarmUpNewBodies();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int k = 0; k < steps; k++)
        {
            awaitingDetection = true;
            long before = warmingForLoad ? GC.GetAllocatedBytesForCurrentThread() : 0;
            world.Step(h, MultiThreaded);
            if (warmingForLoad) LoadWarmUpBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            FinishWarmUp();
        }
        awaitingDetection = false;
        LastWorldStepMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        WritePoses();
        FindTriggerContacts();
        FindCollisionContacts();
        DeliverEvents();
    }

    void SyncStatics()
    {
        for (int i = 0; i < staticColliders.Count; i++)
        {
            var c = staticColliders[i];
            var t = c.Transform;
            if (t.Version == c.StaticVersion) continue;
            c.StaticVersion = t.Version;
            var b = c.StaticBody!;
            b.Position = Conv.J(t.Position + Vector3.Transform(c.Center * t.LossyScale, t.Rotation));
            b.Orientation = Conv.J(t.Rotation);
        }
    }

    void SyncBodies(float dt, float worldStep)
    {
        float inv = 1f / dt;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.Body!;
            var t = rb.Transform;
            rb.Teleported = false;
            rb.Woken = false;
            rb.PreStepVelocity = Conv.N(b.Velocity);
            // Drag per second, turned into Jitter2's per-world-step factor so the step length does not change how far bodies go.
            b.Damping = (1f - MathF.Exp(-MathF.Max(0f, rb.Drag) * worldStep), 1f - MathF.Exp(-MathF.Max(0f, rb.AngularDrag) * worldStep));
            if (rb.IsKinematic) SyncKinematic(rb, b, t, inv);
            else SyncDynamic(rb, b, t, dt);
        }
    }

    void SyncKinematic(Rigidbody rb, RigidBody b, Transform t, float inv)
    {
        if (t.Version != rb.SyncedVersion)
        {
            rb.SyncedVersion = t.Version;
            rb.KinematicTargetPosition = t.Position;
            rb.KinematicTargetRotation = t.Rotation;
        }
        if (rb.HasMovePosition) rb.KinematicTargetPosition = rb.MoveTargetPosition;
        if (rb.HasMoveRotation) rb.KinematicTargetRotation = rb.MoveTargetRotation;
        var rot = rb.KinematicTargetRotation;
        var target = rb.KinematicTargetPosition + Vector3.Transform(rb.CenterOfMass, rot);
        var pos = Conv.N(b.Position);
        var cur = Conv.N(b.Orientation);
        var d = target - pos;
        if (d.LengthSquared() > KinematicTeleportDistance * KinematicTeleportDistance)
        {
            // A jump, not a motion: place it there without sweeping through what lies between.
            b.Position = Conv.J(target);
            b.Orientation = Conv.J(rot);
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            rb.Teleported = true;
            return;
        }
        // Driven through velocity: contacts stay clean and what it pushes moves with it.
        b.Velocity = Conv.J(d * inv);
        var dq = rot * Quaternion.Conjugate(cur);
        if (dq.W < 0) dq = -dq;
        float sinHalf = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
        float angle = 2f * MathF.Atan2(sinHalf, dq.W);
        if (sinHalf < 1e-6f) b.AngularVelocity = JVector.Zero;
        else if (angle > MathF.PI / 2)
        {
            // A snap turn (look-at, respawn) is a jump too: sweeping it would bat away everything around.
            b.Orientation = Conv.J(rot);
            b.AngularVelocity = JVector.Zero;
        }
        else
        {
            var axis = new Vector3(dq.X, dq.Y, dq.Z) / sinHalf;
            b.AngularVelocity = Conv.J(axis * (angle * inv));
        }
    }

    void SyncDynamic(Rigidbody rb, RigidBody b, Transform t, float dt)
    {
        if (t.Version != rb.SyncedVersion)
        {
            // Game code moved the object: the body jumps there and keeps its velocity.
            rb.SyncedVersion = t.Version;
            var r = t.Rotation;
            b.Position = Conv.J(t.Position + Vector3.Transform(rb.CenterOfMass, r));
            b.Orientation = Conv.J(r);
            b.SetActivationState(true);
            Depenetrate(rb, b);
        }
        var f = rb.PendingForce + rb.PendingAcceleration * rb.Mass;
        // Finite pushes can still add up past float range; one such body must not poison the whole world's step.
        if (!Conv.Finite(f * dt) || !Conv.Finite(rb.PendingTorque) || !IsFinite(b))
        {
            rb.PendingForce = rb.PendingAcceleration = rb.PendingTorque = Vector3.Zero;
            ResetNonFinite(rb, b, t, "force or velocity before the step");
            return;
        }
        if (f != Vector3.Zero)
        {
            // A continuous force acts over this step (Jitter2's own forces would land a step late).
            var j = Conv.J(f * dt);
            b.ApplyImpulse(in j, true);
        }
        if (rb.PendingTorque != Vector3.Zero) b.Torque += Conv.J(rb.PendingTorque);
        rb.PendingForce = rb.PendingAcceleration = rb.PendingTorque = Vector3.Zero;
    }

    /// <summary>
    /// A dynamic body that game code moved into static or kinematic geometry is pushed back out before the step, as
    /// Unity's solver does; Jitter2's soft contacts alone would let a body pushed down every step sink into the floor.
    /// </summary>
    void Depenetrate(Rigidbody rb, RigidBody b)
    {
        if (!rb.DetectCollisions) return;
        for (int pass = 0; pass < 3; pass++)
        {
            bool moved = false;
            for (int si = 0; si < rb.Shapes.Count; si++)
            {
                var s = rb.Shapes[si];
                if (s.IsTrigger) continue;
                var box = s.WorldBoundingBox;
                QueryTree(in box);
                for (int k = 0; k < candidates.Count; k++)
                {
                    if (candidates[k] is not ITaggedShape { Info: var o } || o.IsTrigger || o.RigidBody == b) continue;
                    var ob = o.Body;
                    if (ob != null && (!ob.IsKinematic || !ob.DetectCollisions)) continue;
                    if (ob != null && rb.CollisionGroup != 0 && ob.CollisionGroup == rb.CollisionGroup) continue;
                    var orb = o.RigidBody;
                    var op = orb.Position;
                    var oq = orb.Orientation;
                    var bp = b.Position;
                    var bq = b.Orientation;
                    var osh = o.Shape;
                    var ssh = s.Shape;
                    if (!NarrowPhase.MprEpa(in osh, in ssh, in oq, in bq, in op, in bp, out _, out _, out var n, out float depth, EpaThreshold)) continue;
                    if (!(depth > 0.01f) || !float.IsFinite(depth) || depth > 10f) continue;
                    b.Position = bp + n * (depth - 0.005f);
                    moved = true;
                }
            }
            if (!moved) break;
        }
        candidates.Clear();
    }

    void WritePoses()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.Body!;
            var t = rb.Transform;
            if (rb.IsKinematic)
            {
                if (rb.HasMovePosition || rb.HasMoveRotation)
                {
                    rb.HasMovePosition = rb.HasMoveRotation = false;
                    rb.KinematicWritten = true;
                    t.SetPositionAndRotation(rb.KinematicTargetPosition, rb.KinematicTargetRotation);
                }
                continue;
            }
            if (!b.IsActive && t.Version == rb.SyncedVersion) continue;
            var q = Conv.N(b.Orientation);
            var p = Conv.N(b.Position);
            if (!IsFinite(b))
            {
                ResetNonFinite(rb, b, t, "state after the step");
                continue;
            }
            q = Quaternion.Normalize(q);
            t.SetPositionAndRotation(p - Vector3.Transform(rb.CenterOfMass, q), q);
        }
        // Record versions only after every write: a parent's write moves its children's transforms too.
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.IsKinematic) rb.SyncedVersion = rb.Transform.Version;
            else if (rb.KinematicWritten) { rb.KinematicWritten = false; rb.SyncedVersion = rb.Transform.Version; }
        }
    }

    static bool IsFinite(RigidBody b)
        => Conv.Finite(Conv.N(b.Position)) && Conv.Finite(Conv.N(b.Orientation))
        && Conv.Finite(Conv.N(b.Velocity)) && Conv.Finite(Conv.N(b.AngularVelocity));

    /// <summary>Puts the body back at its transform, the last pose a good step wrote, with no motion.</summary>
    void ResetNonFinite(Rigidbody rb, RigidBody b, Transform t, string what)
    {
        NonFiniteResets++;
        if (!reportedNaN)
        {
            reportedNaN = true;
            engine.Log.Error($"Physics: body '{rb.SceneObject.Name}' had a non-finite {what}; it was put back at its last good pose and stopped (later cases are counted, not logged).");
        }
        var r = t.Rotation;
        b.Position = Conv.J(t.Position + Vector3.Transform(rb.CenterOfMass, r));
        b.Orientation = Conv.J(r);
        b.Velocity = JVector.Zero;
        b.AngularVelocity = JVector.Zero;
    }
}
