/*
 * Draws every laser as one strip and every trail as a chain of strips, all inside a single rlgl
 * triangle batch. Strip widens each segment into a quad turned towards the eye, and Vertex emits
 * its corners. Blending and depth writes are not set here, so the caller must set them first.
 */
using System.Numerics;
using Raylib_cs;
using Stillshot.Platform;

namespace Stillshot.Desktop;

/// <summary>Laser lines and trails as camera-facing strips in rlgl's batch (unlit, blended, no depth writes).</summary>
static class Ribbons
{
    static readonly Rgba Core = new(1f, 0.98f, 0.9f);

    public static void Draw(RenderWorld world, double now, Vector3 eye)
    {
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Triangles);
        var lasers = world.Lasers.Items;
        for (int i = 0; i < lasers.Count; i++)
        {
            var l = lasers[i];
            l.GetWorldPoints(out var a, out var b);
            Strip(a, b, l.Width, l.Width, l.Color, l.Color, eye);
        }
        var trails = world.Trails.Items;
        for (int i = 0; i < trails.Count; i++)
        {
            var t = trails[i];
            int n = t.PointCount;
            // A single point makes no segment.
            if (n < 2) continue;
            // The floor keeps the age divisions below finite when a trail's time is zero.
            float life = MathF.Max(t.Time, 1e-3f);
            var prev = t.GetPoint(0, now, out float prevAge);
            for (int k = 1; k < n; k++)
            {
                var p = t.GetPoint(k, now, out float age);
                // Fades from 1 at age zero to 0 at the trail's lifetime: age 0.125 of 0.5 seconds
                // gives 0.75 of both width and opacity.
                float f0 = 1f - Math.Clamp(prevAge / life, 0f, 1f);
                float f1 = 1f - Math.Clamp(age / life, 0f, 1f);
                Strip(prev, p, t.Width * f0, t.Width * f1, t.Color.WithAlpha(t.Color.A * f0), t.Color.WithAlpha(t.Color.A * f1), eye);
                // A white-hot core down the middle keeps the streak bright on light floors and in slow time's grey.
                Strip(prev, p, t.Width * f0 * 0.35f, t.Width * f1 * 0.35f, Core.WithAlpha(f0), Core.WithAlpha(f1), eye);
                prev = p;
                prevAge = age;
            }
        }
        Rlgl.End();
        Rlgl.EnableBackfaceCulling();
    }

    static void Strip(Vector3 a, Vector3 b, float wa, float wb, Rgba ca, Rgba cb, Vector3 eye)
    {
        var d = b - a;
        if (d.LengthSquared() < 1e-10f) return;
        // Perpendicular to both the segment and the line to the eye, so the strip shows its broad
        // face.
        var side = Vector3.Cross(d, eye - a);
        // Looking straight along the segment leaves no sideways direction, and normalising it
        // would give NaN.
        if (side.LengthSquared() < 1e-10f) return;
        side = Vector3.Normalize(side);
        var a0 = Gl.P(a - side * (wa * 0.5f));
        var a1 = Gl.P(a + side * (wa * 0.5f));
        var b0 = Gl.P(b - side * (wb * 0.5f));
        var b1 = Gl.P(b + side * (wb * 0.5f));
        var c0 = Gl.C(ca);
        var c1 = Gl.C(cb);
        // Two triangles sharing the a0-b1 diagonal, with the colour blending from one end to the
        // other.
        Vertex(a0, c0); Vertex(b0, c1); Vertex(b1, c1);
        Vertex(a0, c0); Vertex(b1, c1); Vertex(a1, c0);
    }

    static void Vertex(Vector3 p, Color c)
    {
        // rlgl gives a vertex the current colour, so the colour has to come first.
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
