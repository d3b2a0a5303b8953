using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// How loud each bus sits in the mix before the player's own volumes: the music well under the shots and hits,
/// the cries a little under the guns so a firefight stays readable; then one makeup gain lifts the whole mix to about
/// -18 LUFS integrated over a bot match while the limiter holds the shots under its ceiling. The makeup squeezes the
/// shots against the ceiling and lifts the music with everything else, so the music sits lower than it would alone.
/// Measured on a 120 s bot match with a loudness meter; change them together with the clip level checks.
/// </summary>
public static class MixLevels
{
    public const float Music = 0.25f;
    public const float Effects = 1f;
    public const float Voices = 0.85f;
    /// <summary>The whole mix's lift before the limiter.</summary>
    public const float Makeup = 3f;
    /// <summary>The ear is on the camera, this far from the hero: what happens around the hero is heard at full volume.</summary>
    public const float NearDistance = 18f;
    public const float FalloffDistance = 14f;

    public static void Apply(Engine engine)
    {
        var levels = engine.Audio.Levels;
        levels.SetLevel(AudioBus.Music, Music);
        levels.SetLevel(AudioBus.Effects, Effects);
        levels.SetLevel(AudioBus.Voices, Voices);
        levels.Makeup = Makeup;
        levels.NearDistance = NearDistance;
        levels.FalloffDistance = FalloffDistance;
    }
}
