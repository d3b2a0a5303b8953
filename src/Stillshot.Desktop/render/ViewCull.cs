using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Desktop;

/// <summary>
/// The camera's view volume in engine space, for dropping shapes that cannot show. Bounding spheres are tested
/// against the near, far and four side planes; a sphere touching the volume counts as visible.
/// </summary>
struct ViewCull
{
    Vector3 eye, forward, right, up;
    float near, far, tanX, tanY, secX, secY, pixelsPerSlope;
    public bool Enabled;
    /// <summary>The frame's shadow map; not enabled when nothing casts shadows.</summary>
    public SunFrame Sun;

    public static ViewCull From(Camera cam, Vector2 screen, in SunFrame sun)
    {
        var t = cam.Transform;
        float tanY = MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 170f) * 0.5f * MathUtil.Deg2Rad);
        float aspect = screen.Y > 0 ? screen.X / screen.Y : 16f / 9f;
        float tanX = tanY * aspect;
        return new ViewCull
        {
            eye = t.Position,
            forward = t.Forward,
            right = t.Right,
            up = t.Up,
            near = cam.Near,
            far = cam.Far,
            tanX = tanX,
            tanY = tanY,
            secX = MathF.Sqrt(1 + tanX * tanX),
            secY = MathF.Sqrt(1 + tanY * tanY),
            pixelsPerSlope = screen.Y / tanY,
            Enabled = true,
            Sun = sun,
        };
    }

    public readonly bool Visible(Vector3 centre, float radius)
    {
        if (!Enabled) return true;
        var d = centre - eye;
        float z = Vector3.Dot(d, forward);
        if (z < near - radius || z > far + radius) return false;
        float x = MathF.Abs(Vector3.Dot(d, right));
        float y = MathF.Abs(Vector3.Dot(d, up));
        return x - z * tanX <= radius * secX && y - z * tanY <= radius * secY;
    }

    /// <summary>About how many pixels tall a sphere of <paramref name="radius"/> at <paramref name="centre"/> shows; large when unknown.</summary>
    public readonly float PixelDiameter(Vector3 centre, float radius)
    {
        if (!Enabled) return float.MaxValue;
        float z = Vector3.Dot(centre - eye, forward);
        return z > radius ? radius * pixelsPerSlope / z : float.MaxValue;
    }

    /// <summary>Whether a shadow caster goes into the shadow map: it lands in the map and its shadow can fall into the view.</summary>
    public readonly bool CastsIntoView(Vector3 centre, float radius, bool inView)
    {
        if (!Sun.Covers(centre, radius)) return false;
        if (inView) return true;
        Sun.ShadowReach(centre, radius, out var reach, out float reachRadius);
        return Visible(reach, reachRadius);
    }
}
