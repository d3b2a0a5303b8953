using System.Numerics;

namespace Stillshot.Platform;

/// <summary>A half-line in world space; <see cref="Direction"/> is normalised on construction.</summary>
public readonly struct Ray
{
    /// <summary>Where the ray starts (world units).</summary>
    public readonly Vector3 Origin;
    /// <summary>The ray's direction, of length 1.</summary>
    public readonly Vector3 Direction;

    /// <summary>A ray from <paramref name="origin"/> along <paramref name="direction"/>, normalized here; a zero direction becomes +Z.</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    /// <summary>The point <paramref name="distance"/> units along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
