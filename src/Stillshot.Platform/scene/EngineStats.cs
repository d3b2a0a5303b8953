using System.Diagnostics;

namespace Stillshot.Platform;

/// <summary>Timings the frame loop records for --stats and benchmarks: recent frame and step durations in milliseconds.</summary>
public sealed class EngineStats
{
    const int Capacity = 1 << 16;
    readonly float[] frameMs = new float[Capacity];
    readonly float[] stepMs = new float[Capacity];
    long frames, steps;

    /// <summary>Frames recorded since the last <see cref="Reset"/>.</summary>
    public long Frames => frames;
    /// <summary>Physics steps recorded since the last <see cref="Reset"/>.</summary>
    public long Steps => steps;

    internal void RecordFrame(long ticks) => frameMs[frames++ & (Capacity - 1)] = (float)(ticks * 1000.0 / Stopwatch.Frequency);
    internal void RecordStep(long ticks) => stepMs[steps++ & (Capacity - 1)] = (float)(ticks * 1000.0 / Stopwatch.Frequency);

    /// <summary>The q-quantile (0..1) of the recorded frame times of the loop, without drawing done outside it.</summary>
    public double FramePercentile(double q) => Percentile(frameMs, frames, q);
    /// <summary>The q-quantile (0..1) of the recorded physics step times, in milliseconds.</summary>
    public double StepPercentile(double q) => Percentile(stepMs, steps, q);

    /// <summary>Forgets the recorded timings (a benchmark does this after its warm-up).</summary>
    public void Reset() { frames = 0; steps = 0; }

    static double Percentile(float[] data, long count, double q)
    {
        int n = (int)Math.Min(count, Capacity);
        if (n == 0) return 0;
        var copy = new float[n];
        Array.Copy(data, copy, n);
        Array.Sort(copy);
        int idx = (int)Math.Clamp(Math.Ceiling(q * n) - 1, 0, n - 1);
        return copy[idx];
    }
}
