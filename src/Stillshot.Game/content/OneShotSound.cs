using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>The sound an effect or a round makes where it appears: played once at once, in the world, at the game's pitch.</summary>
public static class OneShotSound
{
    /// <summary>Adds to <paramref name="root"/> a positional source that plays <paramref name="clip"/> on activation, its pitch following the time scale.</summary>
    public static AudioSource Add(SceneObject root, AudioClip clip, float volume = 1f)
    {
        var source = root.AddComponent<AudioSource>();
        source.Clip = clip;
        source.SpatialBlend = 1f;
        source.Volume = volume;
        source.Pitch = root.Engine?.Time.TimeScale ?? 1f;
        source.PlayOnActivate = true;
        root.AddComponent<SounModifer>();
        return source;
    }
}
