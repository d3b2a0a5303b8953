using NAudio.Dsp;

namespace Stillshot.Platform;

/// <summary>
/// A low-pass on the master bus whose cut-off follows the time scale: open at normal speed, closing toward
/// <see cref="LowestHz"/> as time slows, so slow time sounds slow and muffled, not only deeper.
/// </summary>
sealed class SlowTimeFilter
{
    public const float OpenHz = 20000f;
    public const float LowestHz = 1200f;
    const float Q = 0.7071f;

    readonly BiQuadFilter left, right;
    readonly int sampleRate;
    float cutoff = OpenHz;
    bool running;

    public SlowTimeFilter(int sampleRate)
    {
        this.sampleRate = sampleRate;
        left = BiQuadFilter.LowPassFilter(sampleRate, OpenHz, Q);
        right = BiQuadFilter.LowPassFilter(sampleRate, OpenHz, Q);
    }

    /// <summary>The cut-off in Hz now.</summary>
    public float Cutoff => cutoff;

    /// <summary>The cut-off for a time scale: proportional to it, within <see cref="LowestHz"/>..<see cref="OpenHz"/>.</summary>
    public static float CutoffFor(float timeScale)
        => float.IsFinite(timeScale) ? Math.Clamp(OpenHz * timeScale, LowestHz, OpenHz) : OpenHz;

    /// <summary>Filters interleaved stereo frames in place; at full speed the filter is skipped.</summary>
    public void Process(Span<float> stereo, float timeScale)
    {
        float target = CutoffFor(timeScale);
        if (target != cutoff)
        {
            // The coefficients change in place; the filter's state carries on, so there is no click.
            left.SetLowPassFilter(sampleRate, target, Q);
            right.SetLowPassFilter(sampleRate, target, Q);
            cutoff = target;
        }
        if (cutoff >= OpenHz) { running = false; return; }
        if (!running)
        {
            // Whatever the filter held from the last slow stretch is stale by now.
            left.ResetState();
            right.ResetState();
            running = true;
        }
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            stereo[i] = left.Transform(stereo[i]);
            stereo[i + 1] = right.Transform(stereo[i + 1]);
        }
    }
}
