namespace Stillshot.Platform;

/// <summary>A filled rectangle with an optional border; the backdrop of menus and buttons.</summary>
public sealed class UiPanel : Component
{
    /// <summary>Fill colour.</summary>
    public Rgba Color = new(0.1f, 0.1f, 0.12f, 0.85f);
    /// <summary>Border line width in canvas units; 0 draws none.</summary>
    public float BorderWidth;
    /// <summary>Border colour, drawn when <see cref="BorderWidth"/> is above 0.</summary>
    public Rgba BorderColor = Rgba.White;
    /// <summary>Corner rounding, 0 (square) to 1 (fully round ends).</summary>
    public float Roundness;
}
