using System.Numerics;

namespace Stillshot.Platform;

/// <summary>
/// A solid contact that started this step, as seen from the receiving behaviour's side.
/// The engine reuses one record for every call: read it inside <see cref="Behaviour.OnCollision"/>, never keep it.
/// </summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;
    /// <summary>The other object (its body's object, or the collider's own).</summary>
    public SceneObject SceneObject { get; internal set; } = null!;
    /// <summary>The other collider's body; null for a static collider.</summary>
    public Rigidbody? Rigidbody { get; internal set; }
    /// <summary>The receiving side's own collider.</summary>
    public Collider ThisCollider { get; internal set; } = null!;
    /// <summary>A world point of the contact.</summary>
    public Vector3 Point { get; internal set; }
    /// <summary>Unit normal pointing from the other collider towards the receiver.</summary>
    public Vector3 Normal { get; internal set; }
    /// <summary>Velocity of the other body relative to the receiver just before the step (units per second).</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}
