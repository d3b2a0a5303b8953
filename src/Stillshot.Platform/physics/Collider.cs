using System.Numerics;

namespace Stillshot.Platform;

/// <summary>Friction and bounciness of a collider's surface.</summary>
public sealed class PhysicMaterial
{
    public float Friction = 0.4f;
    public float Bounciness;
}

/// <summary>A collision shape on a scene object. Without a rigid body above it, it is static.</summary>
public abstract class Collider : Component
{
    /// <summary>Touches report enter events but push nothing.</summary>
    public bool IsTrigger;
    public PhysicMaterial? Material;
    /// <summary>Offset of the shape's centre in the object's local space.</summary>
    public Vector3 Center;
}

public sealed class BoxCollider : Collider
{
    /// <summary>Full extents in local units.</summary>
    public Vector3 Size = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;
}

public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    /// <summary>Total height, caps included.</summary>
    public float Height = 2f;
    /// <summary>Axis of the capsule: 0 x, 1 y, 2 z.</summary>
    public int Direction = 1;
}

/// <summary>A solid contact that started this step, as seen from the receiving behaviour's side.</summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;
    /// <summary>The other object (its body's object, or the collider's own).</summary>
    public SceneObject SceneObject { get; internal set; } = null!;
    public Vector3 Point { get; internal set; }
    public Vector3 Normal { get; internal set; }
    public Vector3 RelativeVelocity { get; internal set; }
}
