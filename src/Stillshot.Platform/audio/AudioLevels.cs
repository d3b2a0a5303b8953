namespace Stillshot.Platform;

/// <summary>
/// The mix's gains: a level per bus set by the game's content (how loud music sits against shots) times the
/// player's volume per bus, then the master volume and mute. Read by the mixer every block; cheap to set any time.
/// </summary>
public sealed class AudioLevels
{
    readonly float[] level = [1f, 1f, 1f];
    readonly float[] volume = [1f, 1f, 1f];

    /// <summary>0..1, the player's master volume.</summary>
    public float Master { get; set => field = Clamp01(value); } = 1f;
    /// <summary>Silences the whole mix without touching the volumes.</summary>
    public bool Muted { get; set; }

    /// <summary>Positional voices this close to the ear (world units) play at full volume.</summary>
    public float NearDistance { get; set => field = float.IsFinite(value) ? MathF.Max(0f, value) : 2f; } = 2f;
    /// <summary>Beyond <see cref="NearDistance"/>, every this many units more halves, then thirds... the volume (1 / (1 + extra / this)).</summary>
    public float FalloffDistance { get; set => field = float.IsFinite(value) ? MathF.Max(0.01f, value) : 12f; } = 12f;

    /// <summary>The content's level for a bus, 0..2 (above 1 lifts it).</summary>
    public float Level(AudioBus bus) => level[(int)bus];
    /// <summary>Sets the content's level for a bus, kept within 0..2; a non-number resets it to 1.</summary>
    public void SetLevel(AudioBus bus, float value) => level[(int)bus] = float.IsFinite(value) ? Math.Clamp(value, 0f, 2f) : 1f;

    /// <summary>The player's volume for a bus, 0..1.</summary>
    public float Volume(AudioBus bus) => volume[(int)bus];
    /// <summary>Sets the player's volume for a bus, kept within 0..1.</summary>
    public void SetVolume(AudioBus bus, float value) => volume[(int)bus] = Clamp01(value);

    /// <summary>What a bus is multiplied by before the master: level x volume.</summary>
    public float BusGain(AudioBus bus) => level[(int)bus] * volume[(int)bus];

    /// <summary>
    /// The content's lift of the whole mix before the limiter, 0..8: what brings the mix to its loudness target while
    /// the limiter keeps the loudest moments under the ceiling. A non-number resets it to 1.
    /// </summary>
    public float Makeup { get; set => field = float.IsFinite(value) ? Math.Clamp(value, 0f, 8f) : 1f; } = 1f;

    /// <summary>What the summed mix is multiplied by: 0 when muted, else the master volume times the makeup.</summary>
    public float MasterGain => Muted ? 0f : Master * Makeup;

    static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
}
