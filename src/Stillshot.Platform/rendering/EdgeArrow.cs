using System.Numerics;

namespace Stillshot.Platform;

/// <summary>Where an arrow toward something out of view sits on the screen's edge.</summary>
public static class EdgeArrow
{
    /// <summary>
    /// False while <paramref name="target"/> shows on screen. Otherwise the point on the screen's edge, inset by
    /// <paramref name="margin"/> pixels, in the target's direction from the centre, and that direction (x right,
    /// y down). Works behind the camera too, where a plain projection would mirror the point.
    /// </summary>
    public static bool Place(Camera camera, Vector2 screen, Vector3 target, float margin, out Vector2 position, out Vector2 direction)
    {
        var p = camera.WorldToScreenPoint(target);
        position = default;
        direction = default;
        if (p.Z > camera.Near && p.X >= 0 && p.X <= screen.X && p.Y >= 0 && p.Y <= screen.Y) return false;

        // The camera-space offset across the view says which way to turn, in front of the camera or behind it.
        Vector2 d;
        if (p.Z > camera.Near) d = new Vector2(p.X - screen.X * 0.5f, p.Y - screen.Y * 0.5f);
        else
        {
            var t = camera.Transform;
            var local = t.InverseTransformDirection(target - t.Position);
            d = new Vector2(local.X, -local.Y);
        }
        direction = d.LengthSquared() > 1e-8f ? Vector2.Normalize(d) : new Vector2(0, 1);

        var half = screen * 0.5f;
        float hx = MathF.Max(1f, half.X - margin), hy = MathF.Max(1f, half.Y - margin);
        float sx = MathF.Abs(direction.X) > 1e-6f ? hx / MathF.Abs(direction.X) : float.MaxValue;
        float sy = MathF.Abs(direction.Y) > 1e-6f ? hy / MathF.Abs(direction.Y) : float.MaxValue;
        position = half + direction * MathF.Min(sx, sy);
        return true;
    }
}
