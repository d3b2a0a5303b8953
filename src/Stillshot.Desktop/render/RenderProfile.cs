using Stillshot.Platform;

namespace Stillshot.Desktop;

/// <summary>What the renderer does at one graphics level: render scale (above 1 to smooth edges), shadow map size and area, draw distance, effects share.</summary>
sealed record RenderProfile(float RenderScale, int ShadowMapSize, float ShadowArea, float DrawDistance, float EffectsDensity)
{
    /// <summary>Render scale used for antialiasing: the view is drawn larger and filtered down (multisampling can only be chosen when the window opens).</summary>
    public const float SupersampleScale = 1.5f;

    /// <summary>The profile for the app's quality level; shadow detail rises with the level index.</summary>
    public static RenderProfile From(QualitySettings quality)
    {
        var q = quality.CurrentLevel;
        int shadowSize = !q.Shadows ? 0 : quality.Current >= 3 ? 2048 : 1024;
        float area = quality.Current >= 3 ? 64f : 48f;
        float scale = q.Antialiasing ? SupersampleScale : Math.Clamp(q.RenderScale, 0.25f, 1f);
        return new RenderProfile(scale, shadowSize, area, MathF.Max(10f, q.DrawDistance), Math.Clamp(q.EffectDetail, 0f, 1f));
    }
}
