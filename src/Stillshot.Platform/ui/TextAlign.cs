namespace Stillshot.Platform;

/// <summary>Where a label's text sits inside its rectangle.</summary>
public enum TextAlign
{
    /// <summary>Top edge, left end.</summary>
    TopLeft,
    /// <summary>Top edge, centred.</summary>
    Top,
    /// <summary>Top edge, right end.</summary>
    TopRight,
    /// <summary>Middle height, left end.</summary>
    Left,
    /// <summary>Middle of the rectangle.</summary>
    Center,
    /// <summary>Middle height, right end.</summary>
    Right,
    /// <summary>Bottom edge, left end.</summary>
    BottomLeft,
    /// <summary>Bottom edge, centred.</summary>
    Bottom,
    /// <summary>Bottom edge, right end.</summary>
    BottomRight,
}
