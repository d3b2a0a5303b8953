using System.Numerics;

namespace Stillshot.Platform;

/// <summary>The scene's lighting: one sun, a sky/ground ambient blend and distance fog. Plain data, read by the renderer every frame.</summary>
public sealed class LightSettings
{
    /// <summary>The direction the sunlight travels, in world axes; need not be normalised.</summary>
    public Vector3 Direction { get; set; } = new(0.35f, -1f, -0.5f);
    /// <summary>The sunlight's colour.</summary>
    public Rgba SunColor { get; set; } = new(1f, 0.96f, 0.88f);
    /// <summary>Ambient for surfaces facing up.</summary>
    public Rgba SkyAmbient { get; set; } = new(0.48f, 0.54f, 0.66f);
    /// <summary>Ambient for surfaces facing down.</summary>
    public Rgba GroundAmbient { get; set; } = new(0.30f, 0.27f, 0.24f);
    /// <summary>The colour far things fade to.</summary>
    public Rgba FogColor { get; set; } = new(0.64f, 0.72f, 0.82f);
    /// <summary>Distance from the camera (units) where fog starts.</summary>
    public float FogStart { get; set; } = 30f;
    /// <summary>Distance from the camera (units) where fog hides everything; at or below <see cref="FogStart"/> fog is off.</summary>
    public float FogEnd { get; set; } = 140f;
    /// <summary>Whether shapes cast shadows from the sun (the quality level may still turn them off).</summary>
    public bool Shadows { get; set; } = true;
}
