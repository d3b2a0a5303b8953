namespace Stillshot.Platform;

/// <summary>A line (or lines, split at '\n') of text inside the object's rectangle.</summary>
public sealed class UiLabel : Component
{
    string text = "";

    /// <summary>The text shown; null becomes empty. Each change bumps <see cref="Version"/> so the desktop can cache.</summary>
    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (value == text) return;
            text = value;
            Version++;
        }
    }

    /// <summary>Letter height in canvas units.</summary>
    public float FontSize = 24;
    /// <summary>Text colour.</summary>
    public Rgba Color = Rgba.White;
    /// <summary>Where the text sits inside the rectangle.</summary>
    public TextAlign Align = TextAlign.Center;
    /// <summary>Counts text changes; compare with a cached value to skip re-encoding unchanged text.</summary>
    public int Version { get; private set; }
}
