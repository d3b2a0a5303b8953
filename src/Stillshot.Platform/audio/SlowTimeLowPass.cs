using NAudio.Dsp;

namespace Stillshot.Platform;

/// <summary>
/// A voice's low-pass for slow time. Pitching a voice down already moves its whole spectrum down with it, so a
/// cut-off that merely followed the pitch would remove nothing; this one closes faster (20 kHz x pitch squared), so
/// a voice at a twelfth of its pitch keeps little above its lowest notes: slow time sounds muffled and far, not only
/// deeper, while a voice slowed only a little keeps its top.
/// Open (skipped) at normal speed; voices that keep their pitch in slow time (menu music) are not touched.
/// </summary>
sealed class SlowTimeLowPass
{
    public const float OpenHz = 20000f;
    public const float LowestHz = 150f;
    const float Q = 0.7071f;

    readonly BiQuadFilter filter;
    readonly int sampleRate;
    float cutoff = OpenHz;
    bool running;

    public SlowTimeLowPass(int sampleRate)
    {
        this.sampleRate = sampleRate;
        filter = BiQuadFilter.LowPassFilter(sampleRate, OpenHz, Q);
    }

    /// <summary>The cut-off in Hz now.</summary>
    public float Cutoff => cutoff;

    /// <summary>The cut-off for a pitch: open at 1 and above, 20 kHz x pitch squared below, never under <see cref="LowestHz"/>.</summary>
    public static float CutoffFor(float pitch)
        => !float.IsFinite(pitch) || pitch >= 0.999f ? OpenHz : Math.Clamp(OpenHz * pitch * pitch, LowestHz, OpenHz);

    /// <summary>Filters mono samples in place.</summary>
    public void Process(Span<float> mono, float pitch)
    {
        float target = CutoffFor(pitch);
        if (target != cutoff)
        {
            // The coefficients change in place; the filter's state carries on, so there is no click.
            filter.SetLowPassFilter(sampleRate, target, Q);
            cutoff = target;
        }
        if (cutoff >= OpenHz)
        {
            running = false;
            return;
        }
        if (!running)
        {
            // Whatever the filter held from the last slow stretch is stale by now.
            filter.ResetState();
            running = true;
        }
        for (int i = 0; i < mono.Length; i++) mono[i] = filter.Transform(mono[i]);
    }

    public void Reset()
    {
        filter.ResetState();
        running = cutoff < OpenHz;
    }
}
