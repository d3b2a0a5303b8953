namespace Stillshot.Platform;

/// <summary>
/// Keeps the summed mix under <see cref="Ceiling"/>: the gain drops at once to hold a loud frame at the ceiling and
/// climbs back over <see cref="ReleaseSeconds"/>, so a volley of shots ducks the mix instead of clipping it.
/// </summary>
sealed class MasterLimiter
{
    public const float Ceiling = 0.89f; // about -1 dBFS
    public const float ReleaseSeconds = 0.15f;

    readonly float release;
    float gain = 1f;

    public MasterLimiter(int sampleRate) => release = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));

    /// <summary>The gain applied to the last frame (1 when nothing was loud).</summary>
    public float Gain => gain;

    /// <summary>Limits interleaved stereo frames in place.</summary>
    public void Process(Span<float> stereo)
    {
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            float l = stereo[i], r = stereo[i + 1];
            // A voice gone bad must not take the whole mix with it.
            if (!float.IsFinite(l)) l = 0;
            if (!float.IsFinite(r)) r = 0;
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            gain += (1f - gain) * release;
            if (peak * gain > Ceiling) gain = Ceiling / peak;
            stereo[i] = l * gain;
            stereo[i + 1] = r * gain;
        }
    }
}
