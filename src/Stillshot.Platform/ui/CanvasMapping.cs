using System.Numerics;

namespace Stillshot.Platform;

/// <summary>
/// How the 1280x720 reference canvas sits in a window: scaled uniformly to fit and centred, so the UI keeps its
/// shape on any window (bands at the sides or top and bottom show the 3D view only). The desktop uses the same
/// mapping to draw the UI and to turn pointer pixels into canvas units, so the two always agree.
/// </summary>
public readonly record struct CanvasMapping(float Scale, Vector2 Offset)
{
    /// <summary>The mapping for a window of <paramref name="screenSize"/> pixels; a degenerate size maps 1:1.</summary>
    public static CanvasMapping For(Vector2 screenSize)
    {
        if (screenSize.X <= 0 || screenSize.Y <= 0) return new CanvasMapping(1f, Vector2.Zero);
        float scale = MathF.Min(screenSize.X / UiSystem.CanvasWidth, screenSize.Y / UiSystem.CanvasHeight);
        var used = new Vector2(UiSystem.CanvasWidth, UiSystem.CanvasHeight) * scale;
        return new CanvasMapping(scale, (screenSize - used) * 0.5f);
    }

    /// <summary>
    /// The whole window in canvas units: the canvas plus the bands beside or above and below it. Layout starts from
    /// it, so elements anchored to an edge or filling their parent reach the window's edge at any aspect ratio,
    /// while centred ones stay where the canvas puts them.
    /// </summary>
    public CanvasRect Window(Vector2 screenSize)
    {
        if (screenSize.X <= 0 || screenSize.Y <= 0) return CanvasRect.Canvas;
        var min = ToCanvas(Vector2.Zero);
        var size = screenSize / Scale;
        return new CanvasRect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>Window pixels (y down) to canvas units; points outside the canvas map outside 0..1280 x 0..720.</summary>
    public Vector2 ToCanvas(Vector2 screen) => (screen - Offset) / Scale;

    /// <summary>Canvas units to window pixels.</summary>
    public Vector2 ToScreen(Vector2 canvas) => canvas * Scale + Offset;

    /// <summary>A canvas rectangle in window pixels.</summary>
    public CanvasRect ToScreen(in CanvasRect r) => new(r.X * Scale + Offset.X, r.Y * Scale + Offset.Y, r.Width * Scale, r.Height * Scale);
}
