namespace Stillshot.Platform;

/// <summary>
/// One graphics quality level: hints the desktop renderer applies together when the level changes.
/// </summary>
/// <param name="Name">Shown in the graphics menu.</param>
/// <param name="RenderScale">Fraction of the window's resolution the 3D view is drawn at (0.5..1).</param>
/// <param name="DrawDistance">Scene units beyond which objects are not drawn.</param>
/// <param name="Shadows">Draw simple shadows.</param>
/// <param name="Antialiasing">Smooth edges (multisampling where the window allows it).</param>
/// <param name="EffectDetail">0..1 share of particles, trail points and other effects drawn.</param>
public sealed record QualityLevel(string Name, float RenderScale, float DrawDistance, bool Shadows, bool Antialiasing, float EffectDetail);

/// <summary>The graphics quality levels by index and the current one; the renderer listens to <see cref="Changed"/>.</summary>
public sealed class QualitySettings
{
    /// <summary>The level a fresh installation uses.</summary>
    public const int DefaultLevel = 2;

    static readonly QualityLevel[] Defaults =
    {
        new("Low", 0.6f, 60f, false, false, 0.4f),
        new("Medium", 0.8f, 90f, false, false, 0.7f),
        new("High", 1f, 130f, true, false, 1f),
        new("Ultra", 1f, 200f, true, true, 1f),
    };

    readonly ILog log;
    readonly string[] names;

    internal QualitySettings(ILog log)
    {
        this.log = log;
        Levels = Defaults;
        names = new string[Defaults.Length];
        for (int i = 0; i < names.Length; i++) names[i] = Defaults[i].Name;
    }

    /// <summary>The graphics levels, lowest first.</summary>
    public IReadOnlyList<QualityLevel> Levels { get; }
    /// <summary>The level names by index ("Low", "Medium", "High", "Ultra").</summary>
    public IReadOnlyList<string> Names => names;
    /// <summary>Index of the current level.</summary>
    public int Current { get; private set; } = DefaultLevel;
    /// <summary>The current level's settings.</summary>
    public QualityLevel CurrentLevel => Levels[Current];

    /// <summary>
    /// Whether the 3D view may draw smaller to hold the frame rate (the UI stays full size); null lets the renderer
    /// choose (on for a software rasterizer, off elsewhere).
    /// </summary>
    public bool? DynamicResolution { get; set; }

    /// <summary>Raised with the new index after the level changes (not when set to the level it already has).</summary>
    public event Action<int>? Changed;

    /// <summary>Switches to the level at <paramref name="index"/>, clamped to the known levels (an out-of-range index is logged).</summary>
    public void SetLevel(int index)
    {
        int clamped = Math.Clamp(index, 0, Levels.Count - 1);
        if (clamped != index) log.Warn($"quality level {index} does not exist; using {clamped} ({names[clamped]})");
        if (clamped == Current) return;
        Current = clamped;
        Changed?.Invoke(clamped);
    }
}
