/*
 * Copies vectors and quaternions component by component between the two maths libraries, without
 * scaling or normalising, and tests values for NaN and infinity.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Stillshot.Platform;

/// <summary>Conversions between the engine's System.Numerics types and Jitter2's; Jitter2 types stay inside physics/.</summary>
internal static class Conv
{
    public static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 N(in JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion N(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    /// <summary>
    /// Checks components only, not length: (0, 0, 0, 0) passes although it is no rotation, while
    /// one NaN gives false.
    /// </summary>
    public static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
