using Stillshot.Platform;

namespace Stillshot.Desktop;

/// <summary>
/// What the renderer does at one graphics level: render scale (above 1 to smooth edges), shadow map size and area,
/// draw distance, effects share, and how coarse small spheres may be (1 as at High, larger for coarser).
/// </summary>
sealed record RenderProfile(float RenderScale, int ShadowMapSize, float ShadowArea, float DrawDistance, float EffectsDensity, float SphereCoarseness = 1f)
{
    /// <summary>Render scale used for antialiasing: the view is drawn larger and filtered down (multisampling can only be chosen when the window opens).</summary>
    public const float SupersampleScale = 1.5f;

    /// <summary>The profile for the app's quality level; shadow detail rises with the level index.</summary>
    /// <param name="quality">The app's graphics levels, the current one chosen.</param>
    /// <param name="softwareGl">
    /// On a CPU rasterizer the lower levels draw at full size and save on sphere detail instead, and the top level
    /// draws at full size with finer spheres rather than a supersampled view; the view's size is then left to the
    /// dynamic resolution, which shrinks it only when the frame needs it.
    /// </param>
    public static RenderProfile From(QualitySettings quality, bool softwareGl = false)
    {
        var q = quality.CurrentLevel;
        int shadowSize = !q.Shadows ? 0 : quality.Current >= 3 ? 2048 : 1024;
        float area = quality.Current >= 3 ? 64f : 48f;
        float scale = q.Antialiasing ? SupersampleScale : Math.Clamp(q.RenderScale, 0.25f, 1f);
        float coarse = 1f;
        if (softwareGl && MathF.Abs(scale - 1f) > 0.001f)
        {
            // A smaller view is spent as coarser spheres, a supersampled one (every pixel's cost times 2.25) as finer ones.
            coarse = 1f / scale;
            scale = 1f;
        }
        return new RenderProfile(scale, shadowSize, area, MathF.Max(10f, q.DrawDistance), Math.Clamp(q.EffectDetail, 0f, 1f), coarse);
    }
}
