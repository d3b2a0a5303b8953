using System.Numerics;
using Jitter2.Dynamics;

namespace Stillshot.Platform;

/// <summary>
/// A rigid body: the colliders on its object, and those of descendants without a body of their own, are its shapes.
/// Dynamic bodies write their object's world pose after each step; kinematic bodies follow their object's transform
/// (or <see cref="MovePosition"/>) and push dynamic bodies as if infinitely heavy. Values read and written here apply
/// at once while the body is active; while inactive they are kept and applied on activation.
/// </summary>
public sealed class Rigidbody : Component
{
    float mass = 1f;
    bool isKinematic;
    bool useGravity = true;
    bool detectCollisions = true;
    bool freezeRotation;
    int collisionGroup;
    Vector3 velocity;
    Vector3 angularVelocity;
    CollisionDetectionMode detectionMode;

    // Bookkeeping owned by PhysicsWorld.
    internal RigidBody? Body;
    /// <summary>The Jitter2 body kept (static, shapeless) while inactive, so a pooled object's re-activation allocates nothing.</summary>
    internal RigidBody? ParkedBody;
    internal readonly List<ColliderShape> Shapes = new();
    /// <summary>Centre of mass in the object's rotated frame (world units, from the object's origin).</summary>
    internal Vector3 CenterOfMass;
    internal int Depth;
    internal int Serial;
    /// <summary>Bumped whenever the body's centre of mass may have moved (joints anchored to it must be remade).</summary>
    internal int LayoutVersion;
    internal int SyncedVersion = -1;
    internal Vector3 KinematicTargetPosition;
    internal Quaternion KinematicTargetRotation = Quaternion.Identity;
    internal bool HasMovePosition, HasMoveRotation;
    internal Vector3 MoveTargetPosition;
    internal Quaternion MoveTargetRotation = Quaternion.Identity;
    internal Vector3 PendingForce, PendingAcceleration, PendingTorque;
    internal Vector3 PreStepVelocity;
    internal bool Teleported;
    internal bool KinematicWritten;
    /// <summary>Woken since the last step: Jitter2 reports it awake only once the next step starts.</summary>
    internal bool Woken;

    /// <summary>Mass in kilograms (values at or below 0 fall back to 0.0001).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            float m = float.IsFinite(value) && value > 1e-4f ? value : 1e-4f;
            if (mass == m) return;
            mass = m;
            World?.UpdateMass(this);
        }
    }

    /// <summary>Moved by its transform or <see cref="MovePosition"/> only; gravity and forces leave it alone.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set { if (isKinematic == value) return; isKinematic = value; World?.UpdateMotionType(this); }
    }

    /// <summary>Whether gravity pulls the body (dynamic bodies only).</summary>
    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (Body != null) Body.AffectedByGravity = value; }
    }

    /// <summary>
    /// Set while building an object whose colliders stay triggers for its whole life (a bullet): such a body never
    /// touches another, so the physics warm-up at load skips it. Changes nothing else.
    /// </summary>
    public bool TriggersOnly { get; set; }

    /// <summary>Off: the body's colliders touch nothing and report no contacts (rays still hit them).</summary>
    public bool DetectCollisions
    {
        get => detectCollisions;
        set { if (detectCollisions == value) return; detectCollisions = value; World?.PurgeContacts(this); }
    }

    /// <summary>Locks rotation: contacts and forces move the body but never turn it.</summary>
    public bool FreezeRotation
    {
        get => freezeRotation;
        set { freezeRotation = value; if (Body != null) Body.AllowedMotion = value ? MotionAxes.Linear : MotionAxes.All; }
    }

    /// <summary>Continuous modes sweep the body so that it does not tunnel through thin colliders at high speed.</summary>
    public CollisionDetectionMode CollisionDetectionMode
    {
        get => detectionMode;
        set { detectionMode = value; if (Body != null) Body.EnableCcd = value != CollisionDetectionMode.Discrete; }
    }

    /// <summary>Bodies sharing a non-zero group never collide with each other (a ragdoll's bones share one).</summary>
    public int CollisionGroup
    {
        get => collisionGroup;
        set { if (collisionGroup == value) return; collisionGroup = value; World?.PurgeContacts(this); }
    }

    /// <summary>Linear drag per second: speed falls by the factor exp(-Drag * t), whatever the step length.</summary>
    public float Drag { get; set; }
    /// <summary>Angular drag per second, like <see cref="Drag"/>.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>
    /// World velocity in units per second; exactly zero while the body sleeps. Writing it wakes the body; on a
    /// kinematic body it is overwritten by the next step, which drives the body towards its transform.
    /// </summary>
    public Vector3 Velocity
    {
        get => Body != null ? (Body.IsActive || Woken ? Conv.N(Body.Velocity) : Vector3.Zero) : velocity;
        set
        {
            if (!Conv.Finite(value)) { World?.WarnBadInput(this, "velocity"); return; }
            velocity = value;
            if (Body != null) { Body.Velocity = Conv.J(value); Woken = true; }
        }
    }

    /// <summary>World angular velocity in radians per second; zero while the body sleeps.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? (Body.IsActive || Woken ? Conv.N(Body.AngularVelocity) : Vector3.Zero) : angularVelocity;
        set
        {
            if (!Conv.Finite(value)) { World?.WarnBadInput(this, "angular velocity"); return; }
            angularVelocity = value;
            if (Body != null) { Body.AngularVelocity = Conv.J(value); Woken = true; }
        }
    }

    /// <summary>Length of <see cref="Velocity"/>.</summary>
    public float Speed => Velocity.Length();

    /// <summary>World position of the centre of mass.</summary>
    public Vector3 WorldCenterOfMass => Body != null ? Conv.N(Body.Position) : Transform.Position + Vector3.Transform(CenterOfMass, Transform.Rotation);

    /// <summary>False while the body sleeps (it wakes on impulses, velocity writes and moves).</summary>
    public bool IsAwake => Body != null && Body.IsActive;

    PhysicsWorld? World => Body != null ? Engine.Physics : null;

    /// <summary>
    /// Brings the body to <paramref name="position"/>. A kinematic body travels there during the next step, pushing
    /// what is in the way (the last request before a step wins over a transform move). A dynamic body is placed
    /// there at once, transform included, so that later moves of the transform in the same step add to it.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!Conv.Finite(position)) { SceneObject.Engine?.Physics.WarnBadInput(this, "move position"); return; }
        if (!isKinematic) { Transform.Position = position; return; }
        HasMovePosition = true;
        MoveTargetPosition = position;
    }

    /// <summary>Like <see cref="MovePosition"/> for the rotation.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!Conv.Finite(rotation) || rotation.LengthSquared() < 1e-8f) { SceneObject.Engine?.Physics.WarnBadInput(this, "move rotation"); return; }
        if (!isKinematic) { Transform.Rotation = rotation; return; }
        HasMoveRotation = true;
        MoveTargetRotation = Quaternion.Normalize(rotation);
    }

    /// <summary>Adds a world-space force; kinematic and inactive bodies ignore it. Impulses wake a sleeping body.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Conv.Finite(force)) { SceneObject.Engine?.Physics.WarnBadInput(this, "force"); return; }
        if (Body == null || isKinematic) return;
        Woken = true;
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; Body.SetActivationState(true); break;
            case ForceMode.Acceleration: PendingAcceleration += force; Body.SetActivationState(true); break;
            case ForceMode.Impulse: { var j = Conv.J(force); Body.ApplyImpulse(in j, true); break; }
            case ForceMode.VelocityChange: { var j = Conv.J(force * Body.Mass); Body.ApplyImpulse(in j, true); break; }
        }
    }

    /// <summary>Adds a force given in the body's local axes, so the push turns with the body.</summary>
    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force)
    {
        var rot = Body != null ? Conv.N(Body.Orientation) : Transform.Rotation;
        AddForce(Vector3.Transform(localForce, rot), mode);
    }

    /// <summary>Adds a world-space force at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!Conv.Finite(force) || !Conv.Finite(position)) { SceneObject.Engine?.Physics.WarnBadInput(this, "force"); return; }
        if (Body == null || isKinematic) return;
        Woken = true;
        var arm = position - Conv.N(Body.Position);
        if (mode is ForceMode.Impulse or ForceMode.VelocityChange)
        {
            var j = Conv.J(mode == ForceMode.VelocityChange ? force * Body.Mass : force);
            var p = Conv.J(position);
            Body.ApplyImpulse(in j, in p, true);
            return;
        }
        var f = mode == ForceMode.Acceleration ? force * Body.Mass : force;
        PendingForce += f;
        PendingTorque += Vector3.Cross(arm, f);
        Body.SetActivationState(true);
    }

    /// <summary>
    /// A push away from <paramref name="explosionPosition"/>, as Unity defines it: applied at the point of the body's
    /// bounds nearest the centre, along the line from the centre (lowered by <paramref name="upwardsModifier"/>) to that
    /// point, scaled by 1 - distance / radius and nothing beyond the radius (a radius of 0 means no fall-off).
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(explosionForce) || !Conv.Finite(explosionPosition) || !float.IsFinite(explosionRadius) || !float.IsFinite(upwardsModifier))
        {
            SceneObject.Engine?.Physics.WarnBadInput(this, "explosion");
            return;
        }
        if (Body == null || isKinematic) return;
        Engine.Physics.ApplyExplosion(this, explosionForce, explosionPosition, explosionRadius, upwardsModifier, mode);
    }

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp()
    {
        if (Body == null) return;
        Body.SetActivationState(true);
        Woken = true;
    }

    /// <inheritdoc/>
    protected internal override void OnActivate() => Engine.Physics.AddBody(this);
    /// <inheritdoc/>
    protected internal override void OnDeactivate() => Engine.Physics.RemoveBody(this);
    /// <inheritdoc/>
    protected internal override void OnDestroy() => Engine.Physics.Release(this);

    /// <summary>Stored values the world applies to a freshly made Jitter2 body.</summary>
    internal Vector3 StoredVelocity => velocity;
    internal Vector3 StoredAngularVelocity => angularVelocity;

    /// <summary>Keeps the values across a deactivation, as a re-activated body resumes with them.</summary>
    internal void StoreState()
    {
        if (Body == null) return;
        // A kinematic body's velocity is only its drive towards the transform; it means nothing once it stops.
        velocity = isKinematic ? Vector3.Zero : Conv.N(Body.Velocity);
        angularVelocity = isKinematic ? Vector3.Zero : Conv.N(Body.AngularVelocity);
    }
}
