using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// How loud each bus sits in the mix before the player's own volumes: the music well under the shots and hits,
/// the cries a little under the guns so a firefight stays readable. Measured on a bot match (peaks and loudness
/// per window); change them together with the clip level checks.
/// </summary>
public static class MixLevels
{
    public const float Music = 0.5f;
    public const float Effects = 1f;
    public const float Voices = 0.85f;
    /// <summary>The ear is on the camera, this far from the hero: what happens around the hero is heard at full volume.</summary>
    public const float NearDistance = 18f;
    public const float FalloffDistance = 14f;

    public static void Apply(Engine engine)
    {
        var levels = engine.Audio.Levels;
        levels.SetLevel(AudioBus.Music, Music);
        levels.SetLevel(AudioBus.Effects, Effects);
        levels.SetLevel(AudioBus.Voices, Voices);
        levels.NearDistance = NearDistance;
        levels.FalloffDistance = FalloffDistance;
    }
}
