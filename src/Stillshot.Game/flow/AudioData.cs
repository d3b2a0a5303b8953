namespace Stillshot.Game;

/// <summary>The player's sound settings, kept in their own file beside the settings file: volumes 0..1 and mute.</summary>
public sealed class AudioData
{
    public float Master = 1f;
    public float Music = 1f;
    public float Effects = 1f;
    public bool Muted;
}
