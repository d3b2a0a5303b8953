using System.Numerics;

namespace Stillshot.Platform;

/// <summary>What a playing voice should sound like; sent to the device when a voice starts and whenever it changes.</summary>
/// <param name="Volume">0..1, the source's volume times the one-shot's volume scale.</param>
/// <param name="Pitch">Playback speed factor, 0 or more; 0 holds the voice still (the device should pause it).</param>
/// <param name="Loop">The voice wraps at the clip's end instead of stopping.</param>
/// <param name="SpatialBlend">0 plays flat (2D), 1 fully positional (3D).</param>
/// <param name="Position">World position of the source.</param>
/// <param name="Bus">The mixer bus the voice is summed on.</param>
public readonly record struct VoiceSettings(float Volume, float Pitch, bool Loop, float SpatialBlend, Vector3 Position, AudioBus Bus = AudioBus.Effects);

/// <summary>
/// The sound output, implemented by the desktop. The engine's <see cref="AudioSystem"/> decides what plays and
/// keeps the playback positions; the device only follows. Every call comes from the main thread during the
/// frame's audio update or from a source's Play/Stop; voice ids are stable per source and one-shot slot, so a
/// device can keep a fixed table of voices and needs no allocation per frame.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Starts (or restarts) voice <paramref name="voice"/> playing <paramref name="clip"/> from <paramref name="startSeconds"/>.</summary>
    void Start(int voice, AudioClip clip, float startSeconds, in VoiceSettings settings);
    /// <summary>The voice's settings changed (pitch, volume, position...). Called at most once per voice per frame.</summary>
    void Update(int voice, in VoiceSettings settings);
    /// <summary>Stops the voice; its id may be started again later.</summary>
    void Stop(int voice);
    /// <summary>Pauses or resumes the voice where it is.</summary>
    void SetPaused(int voice, bool paused);
    /// <summary>Where the ear is, once per frame (world position and rotation of the active listener).</summary>
    void SetListener(Vector3 position, Quaternion rotation);
}

/// <summary>The device of headless runs and tests: plays nothing.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    /// <summary>The one instance.</summary>
    public static readonly SilentAudioDevice Instance = new();
    /// <inheritdoc/>
    public void Start(int voice, AudioClip clip, float startSeconds, in VoiceSettings settings) { }
    /// <inheritdoc/>
    public void Update(int voice, in VoiceSettings settings) { }
    /// <inheritdoc/>
    public void Stop(int voice) { }
    /// <inheritdoc/>
    public void SetPaused(int voice, bool paused) { }
    /// <inheritdoc/>
    public void SetListener(Vector3 position, Quaternion rotation) { }
}
