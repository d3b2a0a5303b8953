using System.Numerics;

namespace Stillshot.Platform;

/// <summary>Result of a ray cast; the references stay valid only while the hit objects stay active.</summary>
public struct RaycastHit
{
    /// <summary>World point where the ray met the collider.</summary>
    public Vector3 Point;
    /// <summary>Surface normal at the hit point (unit length).</summary>
    public Vector3 Normal;
    /// <summary>Distance from the ray origin, in units.</summary>
    public float Distance;
    /// <summary>The collider hit.</summary>
    public Collider Collider;
    /// <summary>The body the collider belongs to; null for a static collider.</summary>
    public Rigidbody? Rigidbody;

    /// <summary>The reported object: the body's object, or the collider's own object when it has no body.</summary>
    public readonly SceneObject SceneObject => Rigidbody != null ? Rigidbody.SceneObject : Collider.SceneObject;
    /// <summary>Transform of the reported object.</summary>
    public readonly Transform Transform => SceneObject.Transform;
}
