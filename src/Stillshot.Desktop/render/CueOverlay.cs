using System.Numerics;
using Raylib_cs;
using Stillshot.Platform;
using static Raylib_cs.Raylib;

namespace Stillshot.Desktop;

/// <summary>
/// Draws the render world's screen cues over the 3D view, under the UI: red damage flashes at the edge toward their
/// source, the hit marker at the pointer and arrows toward threats out of view. Plain 2D shapes in raylib's batch.
/// </summary>
static class CueOverlay
{
    static readonly Color ArrowShade = new(10, 10, 14, 170);

    public static void Draw(Engine engine, int w, int h)
    {
        var cues = engine.Render.Cues;
        DrawFlashes(cues, w, h);
        DrawArrows(cues);
        var pointer = CanvasMapping.For(engine.ScreenSize).ToScreen(engine.Input.PointerCanvasPosition);
        DrawMarker(cues, pointer, MathF.Min(w, h));
    }

    static void DrawFlashes(ScreenCues cues, int w, int h)
    {
        float small = MathF.Min(w, h);
        var flashes = cues.Flashes;
        for (int i = 0; i < flashes.Length; i++)
        {
            float a = cues.FlashAlpha(i);
            if (a <= 0.003f) continue;
            var d = flashes[i].Direction;
            float strength = flashes[i].Strength;
            int depth = (int)(small * (0.1f + 0.12f * strength));
            // The edges facing the source darken red in proportion to how squarely they face it.
            EdgeBand(MathF.Max(0, d.X) * a, 1, depth, w, h);
            EdgeBand(MathF.Max(0, -d.X) * a, 0, depth, w, h);
            EdgeBand(MathF.Max(0, d.Y) * a, 3, depth, w, h);
            EdgeBand(MathF.Max(0, -d.Y) * a, 2, depth, w, h);
            // A hot spot where the line toward the source leaves the screen says exactly where it came from.
            var centre = new Vector2(w * 0.5f, h * 0.5f);
            float sx = MathF.Abs(d.X) > 1e-5f ? centre.X / MathF.Abs(d.X) : float.MaxValue;
            float sy = MathF.Abs(d.Y) > 1e-5f ? centre.Y / MathF.Abs(d.Y) : float.MaxValue;
            var edge = centre + d * MathF.Min(sx, sy);
            float radius = small * (0.2f + 0.18f * strength);
            DrawCircleGradient((int)edge.X, (int)edge.Y, radius, new Color(235, 30, 24, (int)(255 * MathF.Min(1f, a * 1.1f))), new Color(200, 0, 0, 0));
        }
    }

    /// <summary>A red band fading inward from one edge: 0 left, 1 right, 2 top, 3 bottom.</summary>
    static void EdgeBand(float alpha, int side, int depth, int w, int h)
    {
        if (alpha <= 0.01f) return;
        var red = new Color(210, 20, 16, (int)(200 * MathF.Min(1f, alpha)));
        var clear = new Color(210, 20, 16, 0);
        switch (side)
        {
            case 0: DrawRectangleGradientH(0, 0, depth, h, red, clear); break;
            case 1: DrawRectangleGradientH(w - depth, 0, depth, h, clear, red); break;
            case 2: DrawRectangleGradientV(0, 0, w, depth, red, clear); break;
            default: DrawRectangleGradientV(0, h - depth, w, depth, clear, red); break;
        }
    }

    static void DrawArrows(ScreenCues cues)
    {
        var arrows = cues.Arrows;
        for (int i = 0; i < arrows.Length; i++)
        {
            var a = arrows[i];
            Triangle(a.Position, a.Direction, 17f, ArrowShade);
            Triangle(a.Position, a.Direction, 12f, Gl.C(a.Color));
        }
    }

    static void Triangle(Vector2 at, Vector2 d, float size, Color c)
    {
        var side = new Vector2(-d.Y, d.X);
        var tip = at + d * size;
        var left = at - d * (size * 0.55f) + side * (size * 0.75f);
        var right = at - d * (size * 0.55f) - side * (size * 0.75f);
        // raylib keeps one winding; drawing both keeps the arrow whichever way it points.
        DrawTriangle(tip, left, right, c);
        DrawTriangle(tip, right, left, c);
    }

    static void DrawMarker(ScreenCues cues, Vector2 at, float small)
    {
        float a = cues.HitMarker(out float strength);
        if (a <= 0.01f) return;
        float gap = small * 0.012f;
        float len = small * (0.014f + 0.014f * strength) * (1.2f - 0.2f * a);
        var white = new Color(255, 255, 255, (int)(255 * a));
        var shade = new Color(0, 0, 0, (int)(150 * a));
        for (int k = 0; k < 4; k++)
        {
            var d = new Vector2((k & 1) == 0 ? 0.7071f : -0.7071f, k < 2 ? 0.7071f : -0.7071f);
            DrawLineEx(at + d * gap, at + d * (gap + len), 5f, shade);
            DrawLineEx(at + d * gap, at + d * (gap + len), 2.5f, white);
        }
    }
}
