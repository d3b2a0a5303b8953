namespace Stillshot.Desktop;

/// <summary>What one graphics level costs and shows. Index 2 is the default.</summary>
sealed record QualityLevel(string Name, float RenderScale, int ShadowMapSize, float ShadowArea, float EffectsDensity)
{
    public static readonly QualityLevel[] All =
    [
        new("Fastest", 0.5f, 0, 0, 0.25f),
        new("Fast", 0.75f, 0, 0, 0.5f),
        new("Good", 1f, 1024, 48f, 1f),
        new("Beautiful", 1f, 2048, 64f, 1f),
    ];

    public const int Default = 2;

    /// <summary>The level at that index; out-of-range indices are clamped.</summary>
    public static QualityLevel At(int index) => All[Math.Clamp(index, 0, All.Length - 1)];
}
