using System.Numerics;

namespace Stillshot.Platform;

/// <summary>An axis-aligned rectangle on the reference canvas (y down, origin top-left), in canvas units.</summary>
public readonly record struct CanvasRect(float X, float Y, float Width, float Height)
{
    /// <summary>The whole reference canvas.</summary>
    public static readonly CanvasRect Canvas = new(0, 0, UiSystem.CanvasWidth, UiSystem.CanvasHeight);

    /// <summary>The right edge, X + Width.</summary>
    public float Right => X + Width;
    /// <summary>The bottom edge, Y + Height.</summary>
    public float Bottom => Y + Height;
    /// <summary>The centre point.</summary>
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    /// <summary>The top-left corner.</summary>
    public Vector2 Min => new(X, Y);
    /// <summary>Width and height.</summary>
    public Vector2 Size => new(Width, Height);

    /// <summary>Inclusive of the top-left edges, exclusive of the bottom-right ones, so neighbours never share a point.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < X + Width && p.Y < Y + Height;
}
