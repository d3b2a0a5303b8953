using System.Numerics;
using Stillshot.Platform;
using Color = Raylib_cs.Color;

namespace Stillshot.Desktop;

/// <summary>
/// The one place where the engine's left-handed axes become OpenGL's right-handed ones (mirror z) and engine
/// colours become raylib's. Every position, direction and rotation bound for the GPU goes through here.
/// </summary>
static class Gl
{
    public static Vector3 P(Vector3 v) => new(v.X, v.Y, -v.Z);

    public static Quaternion Q(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);

    public static Color C(Rgba c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.G * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.A * 255f + 0.5f, 0f, 255f));

    public static Vector3 V3(Rgba c) => new(c.R, c.G, c.B);

    /// <summary>
    /// An instance matrix as the GPU reads it (System.Numerics' row layout is GL's column-major one of the same
    /// transform), with the colour packed into the row of the shader's matrix that affine transforms never use:
    /// r, g, b and 1 + alpha (+2 when emissive).
    /// </summary>
    public static Matrix4x4 Instance(in Matrix4x4 glWorld, Rgba color, bool emissive)
    {
        var m = glWorld;
        m.M14 = color.R;
        m.M24 = color.G;
        m.M34 = color.B;
        m.M44 = 1f + Math.Clamp(color.A, 0f, 1f) + (emissive ? 2f : 0f);
        return m;
    }

    /// <summary>An instance matrix in raylib's own convention, for its instanced call (which reorders it for the GPU).</summary>
    public static Matrix4x4 ForRaylib(in Matrix4x4 instance) => Matrix4x4.Transpose(instance);

    /// <summary>A System.Numerics world matrix in GL space for engine position, rotation and scale.</summary>
    public static Matrix4x4 World(Vector3 enginePos, Quaternion engineRot, Vector3 scale)
        => Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Q(engineRot)) * Matrix4x4.CreateTranslation(P(enginePos));
}
