using System.Numerics;

namespace Stillshot.Desktop;

/// <summary>
/// The game's icon, drawn in code so the window, the Windows executable and the Linux desktop entry share one
/// picture at any size: a dark tile, an amber sight ring, and a bullet held still in its centre with a fading trail.
/// </summary>
static class AppIcon
{
    /// <summary>The sizes written for packages and handed to the window.</summary>
    public static readonly int[] Sizes = [16, 32, 48, 64, 128, 256];

    static readonly Vector4 TileTop = Rgb(30, 36, 50), TileBottom = Rgb(12, 15, 22), Edge = Rgb(70, 80, 102);
    static readonly Vector4 Amber = Rgb(255, 184, 28), Glow = Rgb(255, 226, 150);
    const int Samples = 4; // per axis: 16 samples a pixel keep the small sizes smooth

    /// <summary>Straight (not premultiplied) RGBA bytes, rows from the top.</summary>
    public static byte[] Pixels(int size)
    {
        var rgba = new byte[size * size * 4];
        float step = 1f / (size * Samples);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var sum = Vector4.Zero; // premultiplied
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2((x * Samples + sx + 0.5f) * step, (y * Samples + sy + 0.5f) * step);
                        sum += Sample(p);
                    }
                sum /= Samples * Samples;
                int i = (y * size + x) * 4;
                float a = sum.W;
                if (a > 0)
                {
                    rgba[i] = ToByte(sum.X / a);
                    rgba[i + 1] = ToByte(sum.Y / a);
                    rgba[i + 2] = ToByte(sum.Z / a);
                }
                rgba[i + 3] = ToByte(a);
            }
        return rgba;
    }

    /// <summary>The premultiplied colour at a point of the unit square (y down).</summary>
    static Vector4 Sample(Vector2 p)
    {
        var c = new Vector2(0.5f, 0.5f);
        float tile = RoundedBox(p - c, new Vector2(0.46f, 0.46f), 0.11f);
        if (tile > 0) return Vector4.Zero;
        var color = Vector4.Lerp(TileTop, TileBottom, p.Y);
        if (tile > -0.022f) color = Edge;

        var d = p - c;
        float r = d.Length();
        // The sight: a ring with four ticks pointing in.
        if (MathF.Abs(r - 0.29f) < 0.035f) color = Amber;
        if (Tick(d) || Tick(new Vector2(d.Y, -d.X)) || Tick(-d) || Tick(new Vector2(-d.Y, d.X))) color = Amber;
        // The trail: behind the bullet toward the lower left, fading out.
        var along = Vector2.Normalize(new Vector2(-1, 1));
        float t = Vector2.Dot(d, along), side = MathF.Abs(d.X * along.Y - d.Y * along.X);
        if (t > 0 && t < 0.26f && side < 0.045f * (1 - t / 0.26f))
            color = Vector4.Lerp(color, Glow, 0.85f * (1 - t / 0.26f));
        if (r < 0.075f) color = Glow;
        if (r < 0.05f) color = Amber;
        return new Vector4(color.X, color.Y, color.Z, 1);
    }

    static bool Tick(Vector2 d) => MathF.Abs(d.X) < 0.026f && d.Y < -0.16f && d.Y > -0.40f;

    /// <summary>Signed distance to a box with rounded corners: negative inside.</summary>
    static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    static Vector4 Rgb(byte r, byte g, byte b) => new(r / 255f, g / 255f, b / 255f, 1);
    static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
}
