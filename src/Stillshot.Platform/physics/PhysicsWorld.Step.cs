using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Stillshot.Platform;

public sealed partial class PhysicsWorld
{
    bool reportedNaN;

    /// <summary>
    /// Advances the world by <paramref name="dt"/> game seconds: transforms and move requests in, the step, poses out,
    /// then the step's new trigger and collision contacts are delivered. Called by the frame loop only.
    /// </summary>
    internal void Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        for (int i = 0; i < ragdolls.Count; i++) ragdolls[i].EnsureJoints(this);
        SyncStatics();
        SyncBodies(dt);
        world.SubstepCount = Math.Clamp((int)MathF.Ceiling(dt / MathF.Max(MaxSubstepLength, 1e-4f) - 1e-3f), 1, 16);
        world.Step(dt, MultiThreaded);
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

    void SyncBodies(float dt)
    {
        float inv = 1f / dt;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.Body!;
            var t = rb.Transform;
            rb.Teleported = false;
            rb.PreStepVelocity = Conv.N(b.Velocity);
            // Drag per second, turned into Jitter2's per-step factor so the step length does not change how far bodies go.
            b.Damping = (1f - MathF.Exp(-MathF.Max(0f, rb.Drag) * dt), 1f - MathF.Exp(-MathF.Max(0f, rb.AngularDrag) * dt));
            if (rb.IsKinematic) SyncKinematic(rb, b, t, dt, inv);
            else SyncDynamic(rb, b, t, dt);
        }
    }

    void SyncKinematic(Rigidbody rb, RigidBody b, Transform t, float dt, float inv)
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
        if (sinHalf < 1e-6f) b.AngularVelocity = JVector.Zero;
        else
        {
            float angle = 2f * MathF.Atan2(sinHalf, dq.W);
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
        }
        if (rb.HasMovePosition || rb.HasMoveRotation)
        {
            var r = rb.HasMoveRotation ? rb.MoveTargetRotation : Conv.N(b.Orientation);
            var objPos = rb.HasMovePosition ? rb.MoveTargetPosition : Conv.N(b.Position) - Vector3.Transform(rb.CenterOfMass, Conv.N(b.Orientation));
            b.Position = Conv.J(objPos + Vector3.Transform(rb.CenterOfMass, r));
            b.Orientation = Conv.J(r);
            b.SetActivationState(true);
            rb.HasMovePosition = rb.HasMoveRotation = false;
        }
        var f = rb.PendingForce + rb.PendingAcceleration * rb.Mass;
        if (f != Vector3.Zero)
        {
            // A continuous force acts over this step (Jitter2's own forces would land a step late).
            var j = Conv.J(f * dt);
            b.ApplyImpulse(in j, true);
        }
        if (rb.PendingTorque != Vector3.Zero) b.Torque += Conv.J(rb.PendingTorque);
        rb.PendingForce = rb.PendingAcceleration = rb.PendingTorque = Vector3.Zero;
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
            if (!Conv.Finite(p) || !Conv.Finite(q) || !Conv.Finite(Conv.N(b.Velocity)))
            {
                RecoverFromNaN(rb, b, t);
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

    void RecoverFromNaN(Rigidbody rb, RigidBody b, Transform t)
    {
        if (!reportedNaN)
        {
            reportedNaN = true;
            engine.Log.Error($"Physics: body '{rb.SceneObject.Name}' reached a non-finite state; it was put back at its last pose and stopped.");
        }
        var r = t.Rotation;
        b.Position = Conv.J(t.Position + Vector3.Transform(rb.CenterOfMass, r));
        b.Orientation = Conv.J(r);
        b.Velocity = JVector.Zero;
        b.AngularVelocity = JVector.Zero;
    }
}
