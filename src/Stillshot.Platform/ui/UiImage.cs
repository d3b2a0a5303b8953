namespace Stillshot.Platform;

/// <summary>Shows a <see cref="Sprite"/> in the object's rectangle, tinted by <see cref="Color"/>.</summary>
public sealed class UiImage : Component
{
    /// <summary>The picture; null draws the tint as a plain rectangle.</summary>
    public Sprite? Sprite;
    /// <summary>Tint multiplied into the sprite, or the fill colour without one.</summary>
    public Rgba Color = Rgba.White;
    /// <summary>Fit the sprite's aspect ratio inside the rectangle, centred, instead of stretching it.</summary>
    public bool PreserveAspect;

    /// <summary>The part of <paramref name="rect"/> the picture covers, honouring <see cref="PreserveAspect"/>.</summary>
    public CanvasRect FitInto(in CanvasRect rect)
    {
        if (!PreserveAspect || Sprite == null || Sprite.Aspect <= 0 || rect.Height <= 0) return rect;
        float aspect = Sprite.Aspect;
        float w = rect.Width, h = rect.Height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        return new CanvasRect(rect.X + (rect.Width - w) * 0.5f, rect.Y + (rect.Height - h) * 0.5f, w, h);
    }
}
