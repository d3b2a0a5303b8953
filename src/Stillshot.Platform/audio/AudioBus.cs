namespace Stillshot.Platform;

/// <summary>The mixer's groups of voices; each has its own level, so music sits under shots and hits.</summary>
public enum AudioBus
{
    /// <summary>Shots, hits, blasts, engines, clicks: the default.</summary>
    Effects,
    /// <summary>Menu and match music.</summary>
    Music,
    /// <summary>Hurt and death cries.</summary>
    Voices,
}
