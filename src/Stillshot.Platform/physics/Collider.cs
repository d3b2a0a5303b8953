using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Stillshot.Platform;

/// <summary>
/// A collision shape on a scene object. It belongs to the nearest active rigid body on its object or an ancestor;
/// without one it is static. The shape is built from the object's lossy scale when the collider is activated or a
/// setting changes; a later change of scale, or of a child collider's placement under its body, needs a re-activation.
/// </summary>
public abstract class Collider : Component
{
    bool isTrigger;
    PhysicMaterial? material;
    Vector3 center;

    // Bookkeeping owned by PhysicsWorld.
    internal ColliderShape? Shape;
    internal Rigidbody? Body;
    internal Jitter2.Dynamics.RigidBody? StaticBody;
    /// <summary>Kept while inactive so that a pooled object's re-activation allocates nothing.</summary>
    internal Jitter2.Dynamics.RigidBody? ParkedStatic;
    internal ColliderShape? CachedShape;
    /// <summary>Fresh number for every attachment: orders query results and keys contact pairs.</summary>
    internal int Serial;
    internal int StaticVersion;
    internal Jitter2.LinearMath.JVector PrevPosition;
    internal Jitter2.LinearMath.JQuaternion PrevOrientation;
    internal bool HasPrev;

    /// <summary>Touches report <see cref="Behaviour.OnTrigger"/> but push nothing.</summary>
    public bool IsTrigger { get => isTrigger; set { if (isTrigger == value) return; isTrigger = value; Rebuild(); } }
    /// <summary>Surface values; null uses <see cref="PhysicMaterial.Default"/>. Assigning it applies to contacts that start afterwards.</summary>
    public PhysicMaterial? Material
    {
        get => material;
        set
        {
            material = value;
            if (Shape != null) Engine.Physics.UpdateBounce(this);
        }
    }
    /// <summary>Offset of the shape's centre in the object's local space (scaled by the lossy scale).</summary>
    public Vector3 Center { get => center; set { if (center == value) return; center = value; Rebuild(); } }

    /// <summary>The body this collider is a shape of, or null while static or inactive.</summary>
    public Rigidbody? AttachedRigidbody => Body;
    /// <summary>True while the collider takes part in the world (active, enabled, attached).</summary>
    public bool IsAttached => Shape != null;

    internal PhysicMaterial EffectiveMaterial => material ?? PhysicMaterial.Default;

    /// <summary>The primitive in the collider's own frame, centred on its origin, scaled by <paramref name="scale"/>.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale, ColliderShape info);
    /// <summary>What <see cref="CreateShape"/> would build, to tell whether a cached shape still fits.</summary>
    internal abstract Vector4 GeometryKey(Vector3 scale);

    /// <inheritdoc/>
    protected internal override void OnActivate() => Engine.Physics.Attach(this);
    /// <inheritdoc/>
    protected internal override void OnDeactivate() => Engine.Physics.Detach(this);
    /// <inheritdoc/>
    protected internal override void OnDestroy() => Engine.Physics.Release(this);

    /// <summary>Rebuilds the shape after a setting changed (no-op while inactive).</summary>
    protected void Rebuild()
    {
        if (Shape != null) Engine.Physics.Reattach(this);
    }

    internal static float SafeSize(float v) => MathF.Max(MathF.Abs(v), 1e-3f);
}

/// <summary>A box collider; <see cref="Size"/> is the full extent along each local axis.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    /// <summary>Full extents in local units.</summary>
    public Vector3 Size { get => size; set { if (size == value) return; size = value; Rebuild(); } }

    internal override RigidBodyShape CreateShape(Vector3 scale, ColliderShape info)
    {
        var k = GeometryKey(scale);
        return new TaggedBox(info, k.X, k.Y, k.Z);
    }

    internal override Vector4 GeometryKey(Vector3 scale)
        => new(SafeSize(size.X * scale.X), SafeSize(size.Y * scale.Y), SafeSize(size.Z * scale.Z), 0);
}

/// <summary>A sphere collider, scaled by the largest axis of the lossy scale.</summary>
public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    /// <summary>Radius in local units.</summary>
    public float Radius { get => radius; set { if (radius == value) return; radius = value; Rebuild(); } }

    internal override RigidBodyShape CreateShape(Vector3 scale, ColliderShape info) => new TaggedSphere(info, GeometryKey(scale).X);

    internal override Vector4 GeometryKey(Vector3 scale)
    {
        float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        return new Vector4(SafeSize(radius * s), 0, 0, 1);
    }
}

/// <summary>A capsule collider along local x, y or z.</summary>
public sealed class CapsuleCollider : Collider
{
    float radius = 0.5f;
    float height = 2f;
    int direction = 1;

    /// <summary>Radius in local units (scaled by the larger of the two cross axes).</summary>
    public float Radius { get => radius; set { if (radius == value) return; radius = value; Rebuild(); } }
    /// <summary>Total height, caps included; below twice the radius the capsule is a sphere.</summary>
    public float Height { get => height; set { if (height == value) return; height = value; Rebuild(); } }
    /// <summary>Axis of the capsule: 0 x, 1 y, 2 z (other values fall back to y).</summary>
    public int Direction { get => direction; set { if (direction == value) return; direction = value; Rebuild(); } }

    internal int Axis => direction is 0 or 2 ? direction : 1;

    internal override RigidBodyShape CreateShape(Vector3 scale, ColliderShape info)
    {
        var k = GeometryKey(scale);
        return k.Y <= 1e-4f ? new TaggedSphere(info, k.X) : new TaggedCapsule(info, k.X, k.Y);
    }

    internal override Vector4 GeometryKey(Vector3 scale)
    {
        var a = new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z));
        float along = Axis == 0 ? a.X : Axis == 2 ? a.Z : a.Y;
        float across = Axis == 0 ? MathF.Max(a.Y, a.Z) : Axis == 2 ? MathF.Max(a.X, a.Y) : MathF.Max(a.X, a.Z);
        float r = SafeSize(radius * across);
        float length = MathF.Max(0f, height * along - 2f * r);
        return new Vector4(r, length, Axis, 2);
    }
}
