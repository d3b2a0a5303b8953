/*
 * Turns an icon name into a few filled raylib shapes, laid out as fractions of a radius taken from
 * the target rectangle. It keeps no state, so each call redraws the icon from scratch and has to
 * run while a frame is being drawn.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Stillshot.Desktop;

/// <summary>The built-in icons images can name, drawn with plain shapes so they stay sharp at any size.</summary>
static class Icons
{
    public static void Draw(string name, Rectangle r, Color tint)
    {
        var c = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        // The shorter side sets the radius, so a 40x20 rectangle gives a centred icon of radius
        // 10, not a stretched one.
        float rad = MathF.Min(r.Width, r.Height) * 0.5f;
        var dark = new Color((byte)(tint.R * 0.7f), (byte)(tint.G * 0.7f), (byte)(tint.B * 0.7f), tint.A);
        switch (name)
        {
            case "coin":
                DrawCircleV(c, rad, dark);
                DrawCircleV(c, rad * 0.8f, tint);
                DrawRing(c, rad * 0.45f, rad * 0.58f, 0, 360, 32, dark);
                break;
            case "lock":
                // With y pointing down, 180 to 360 degrees is the upper half of the ring, which
                // stands on the body's top edge.
                DrawRing(new Vector2(c.X, c.Y - rad * 0.15f), rad * 0.32f, rad * 0.48f, 180, 360, 24, tint);
                DrawRectangleRounded(new Rectangle(c.X - rad * 0.62f, c.Y - rad * 0.15f, rad * 1.24f, rad * 0.95f), 0.25f, 6, tint);
                DrawCircleV(new Vector2(c.X, c.Y + rad * 0.25f), rad * 0.13f, dark);
                break;
            case "star":
                DrawPoly(c, 5, rad * 0.45f, -54, tint);
                for (int i = 0; i < 5; i++)
                {
                    // Tips sit 72 degrees apart starting straight up; 0.6283 radians is 36
                    // degrees, half that step, so neighbouring points share a notch.
                    float a = (-90 + i * 72) * MathF.PI / 180f, a1 = a - 0.6283f, a2 = a + 0.6283f;
                    var tip = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad;
                    var l = c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * rad * 0.45f;
                    var rr = c + new Vector2(MathF.Cos(a2), MathF.Sin(a2)) * rad * 0.45f;
                    // Raylib culls triangles by winding, so both orders are drawn and one of them
                    // shows.
                    DrawTriangle(tip, l, rr, tint);
                    DrawTriangle(tip, rr, l, tint);
                }
                break;
            default:
                DrawCircleV(c, rad, tint);
                break;
        }
    }
}
