using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Stillshot.Platform;

/// <summary>
/// Bodies and colliders joining and leaving the world. A collider is a shape of the nearest active body on its object
/// or an ancestor, else a static body of its own. Jitter2 bodies and shapes are kept while their components are
/// inactive, so pooled objects come and go without allocating.
/// </summary>
public sealed partial class PhysicsWorld
{
    internal void AddBody(Rigidbody rb)
    {
        if (rb.Body != null) return;
        var t = rb.Transform;
        var b = rb.ParkedBody ?? NewBody();
        rb.ParkedBody = null;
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
        // A parked body sleeps kinematic; the motion type alone does not wake it when it stays kinematic.
        b.SetActivationState(true);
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
        CollectColliders(t, scratchColliders);
        for (int i = 0; i < scratchColliders.Count; i++)
        {
            var c = scratchColliders[i];
            if (!c.IsActiveAndEnabled || FindOwner(c) != rb) continue;
            DetachCore(c, recomputeMass: false);
            AttachCore(c);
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
        Park(b);
        rb.ParkedBody = b;
        rb.Body = null;
        rb.Shapes.Clear();
        bodies.Remove(rb);
        // Colliders that stay active fall back to the next body above, or become static.
        leavingBody = rb;
        for (int i = 0; i < scratchShapes.Count; i++)
        {
            var c = scratchShapes[i].Owner;
            if (c.IsActiveAndEnabled && c.SceneObject.ActiveInHierarchy) AttachCore(c);
        }
        leavingBody = null;
        scratchShapes.Clear();
    }

    RigidBody NewBody()
    {
        if (spareBodies.TryPop(out var spare)) return spare;
        var b = world.CreateRigidBody();
        b.Friction = 0f;
        b.Restitution = 0f;
        b.BeginCollide += beginCollide;
        unwarmed.Add(b);
        return b;
    }

    /// <summary>
    /// Leaves a shapeless body in the world, kinematic and asleep, touching nothing, ready for the next activation.
    /// Not static: a static body drops its island links (a ragdoll's bones fall apart into islands of their own) and
    /// Jitter2 rebuilds them when the body moves again, reshuffling its pooled islands and growing their sets.
    /// </summary>
    void Park(RigidBody b)
    {
        scratchConstraints.Clear();
        // A ragdoll's switched-off joints stay for its next life; the ragdoll removes them when it goes.
        foreach (var c in b.Constraints) if (!(c.Tag is Ragdoll && !c.IsEnabled)) scratchConstraints.Add(c);
        for (int i = 0; i < scratchConstraints.Count; i++) world.Remove(scratchConstraints[i]);
        scratchConstraints.Clear();
        b.ClearContactCache();
        b.MotionType = MotionType.Kinematic;
        b.Velocity = JVector.Zero;
        b.AngularVelocity = JVector.Zero;
        b.SetActivationState(false);
    }

    /// <summary>Hands the parked body of a destroyed component to the next body made (a reloaded scene's).</summary>
    internal void Release(Rigidbody rb)
    {
        if (rb.ParkedBody != null) { Retire(rb.ParkedBody); rb.ParkedBody = null; }
    }

    internal void Release(Collider c)
    {
        if (c.ParkedStatic != null) { Retire(c.ParkedStatic); c.ParkedStatic = null; }
        c.CachedShape = null;
    }

    // Bodies of destroyed components, kept for the next ones made: Jitter2 sized their sets for play already.
    readonly Stack<RigidBody> spareBodies = new();

    /// <summary>Parks a shapeless body with nothing joined to it, back to Jitter2's defaults, for <see cref="NewBody"/>.</summary>
    void Retire(RigidBody b)
    {
        if (b.Shapes.Count > 0) { world.Remove(b); return; }
        scratchConstraints.Clear();
        foreach (var c in b.Constraints) scratchConstraints.Add(c);
        for (int i = 0; i < scratchConstraints.Count; i++) if (scratchConstraints[i].IsValid) world.Remove(scratchConstraints[i]);
        scratchConstraints.Clear();
        Park(b);
        b.Tag = null;
        b.EnableCcd = false;
        b.AffectedByGravity = true;
        b.AllowedMotion = MotionAxes.All;
        b.Friction = 0f;
        b.Restitution = 0f;
        spareBodies.Push(b);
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
        // A body further on in this activation pass claims the collider itself; a static stand-in would be wasted.
        if (owner == null && HasPendingBody(c)) return;
        var t = c.Transform;
        var scale = t.LossyScale;
        var geometry = c.GeometryKey(scale);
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
            shape = ShapeFor(c, owner, geometry, scale, lp, lr);
            owner.Shapes.Add(shape);
            owner.Body!.AddShape(shape.Shape, MassInertiaUpdateMode.Preserve);
            c.Body = owner;
            c.Shape = shape;
            PlaceShapes(owner);
            // Placing may have rebuilt the shape with an offset.
            shape = c.Shape;
        }
        else
        {
            var b = c.ParkedStatic ?? NewBody();
            c.ParkedStatic = null;
            b.MotionType = MotionType.Static;
            b.Tag = c;
            shape = ShapeFor(c, null, geometry, scale, Vector3.Zero, axis);
            b.AddShape(shape.Shape, MassInertiaUpdateMode.Preserve);
            b.Position = Conv.J(centreWorld);
            b.Orientation = Conv.J(colRot);
            c.StaticBody = b;
            c.StaticVersion = t.Version;
            c.Shape = shape;
            staticColliders.Add(c);
        }
        shapesById[shape.ShapeId] = shape;
        UpdateBounce(c);
        c.Serial = ++nextSerial;
        // The first trigger pass sweeps from here, so a bullet's first step counts too.
        c.PrevPosition = shape.RigidBody.Position;
        c.PrevOrientation = shape.RigidBody.Orientation;
        c.HasPrev = true;
        if (c.IsTrigger) triggers.Add(c);
    }

    static ColliderShape ShapeFor(Collider c, Rigidbody? owner, Vector4 geometry, Vector3 scale, Vector3 lp, Quaternion lr)
    {
        var cached = c.CachedShape;
        if (cached != null && cached.Fits(owner, geometry, lp, lr))
        {
            cached.Refit(lp, lr);
            return cached;
        }
        var shape = new ColliderShape(c, owner, scale, geometry, lp, lr, offCentre: false);
        c.CachedShape = shape;
        return shape;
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
                rb.Body.RemoveShape(shape.Shape, MassInertiaUpdateMode.Preserve);
                if (recomputeMass) PlaceShapes(rb);
            }
        }
        else if (c.StaticBody != null)
        {
            c.StaticBody.RemoveShape(shape.Shape, MassInertiaUpdateMode.Preserve);
            c.ParkedStatic = c.StaticBody;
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

    /// <summary>Active colliders of the subtree, without the enumerator allocations of the scene lookups.</summary>
    static void CollectColliders(Transform t, List<Collider> results)
    {
        var comps = t.SceneObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c.IsActiveAndEnabled) results.Add(c);
        for (int i = 0; i < t.ChildCount; i++) CollectColliders(t.GetChild(i), results);
    }

    bool HasPendingBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb != leavingBody && rb.Body == null && !rb.Activated && rb.Enabled && !rb.IsDestroyed && rb.SceneObject.ActiveInHierarchy)
                    return true;
        }
        return false;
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
        for (int i = 0; i < rb.Shapes.Count; i++)
            if (!rb.Shapes[i].Recentre(com)) PlaceOffCentre(rb, i, com);
        rb.CenterOfMass = com;
        rb.LayoutVersion++;
        var t = rb.Transform;
        var rot = t.Rotation;
        b.Position = Conv.J(t.Position + Vector3.Transform(com, rot));
        b.Orientation = Conv.J(rot);
        ApplyMass(rb);
    }

    /// <summary>
    /// A bare primitive whose body's centre of mass moved off it (another collider joined the body) is swapped for a
    /// placed one. It is kept as the collider's cached shape, so the next activation of a pooled object reuses it.
    /// </summary>
    void PlaceOffCentre(Rigidbody rb, int index, Vector3 com)
    {
        var old = rb.Shapes[index];
        var c = old.Owner;
        var placed = new ColliderShape(c, rb, c.Transform.LossyScale, old.Geometry, old.LocalPosition, old.LocalRotation, offCentre: true);
        placed.Recentre(com);
        var b = rb.Body!;
        b.RemoveShape(old.Shape, MassInertiaUpdateMode.Preserve);
        b.AddShape(placed.Shape, MassInertiaUpdateMode.Preserve);
        rb.Shapes[index] = placed;
        if (shapesById.Remove(old.ShapeId)) shapesById[placed.ShapeId] = placed;
        if (c.Shape == old) c.Shape = placed;
        c.CachedShape = placed;
    }

    internal void UpdateMass(Rigidbody rb) => ApplyMass(rb);

    /// <summary>Jitter2 bounces with its bodies' own values: each body carries the largest bounciness of its colliders.</summary>
    internal void UpdateBounce(Collider c)
    {
        if (c.StaticBody != null) { c.StaticBody.Restitution = Math.Clamp(c.EffectiveMaterial.Bounciness, 0f, 1f); return; }
        var rb = c.Body;
        if (rb?.Body == null) return;
        float bounce = 0;
        foreach (var s in rb.Shapes) bounce = MathF.Max(bounce, s.Owner.EffectiveMaterial.Bounciness);
        rb.Body.Restitution = Math.Clamp(bounce, 0f, 1f);
    }

    void ApplyMass(Rigidbody rb)
    {
        var b = rb.Body!;
        var inertia = JSymmetricMatrix.Zero;
        float m = 0;
        foreach (var s in rb.Shapes)
        {
            if (s.IsTrigger) continue;
            s.Shape.CalculateMassInertia(out var si, out _, out float sm);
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
}
