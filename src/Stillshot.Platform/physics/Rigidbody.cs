using System.Numerics;

namespace Stillshot.Platform;

/// <summary>A rigid body: its object's colliders, and those of descendants without a body of their own, are its shapes.</summary>
public sealed class Rigidbody : Component
{
    public float Mass = 1f;
    /// <summary>Moved by its transform or velocity only; gravity and forces leave it alone.</summary>
    public bool IsKinematic;
    public bool UseGravity = true;
    public Vector3 Velocity;
}
