using System.Diagnostics;

namespace Stillshot.Desktop;

/// <summary>The parts of a windowed frame that --stats reports one by one.</summary>
enum FramePhase { Simulation, Gather, Shadow, View, Ui, Swap }

/// <summary>
/// Where each drawn frame's time went, so a drawing change can be judged by numbers: the drawer adds the ticks of
/// its phases as it goes, the host closes the frame with the whole frame's work, and simulation is what is left.
/// Recent frames only (a ring); nothing is allocated per frame.
/// </summary>
sealed class FrameBreakdown
{
    public const int PhaseCount = 6;
    const int Capacity = 1 << 15;
    readonly float[][] phaseMs = new float[PhaseCount][];
    readonly int[] drawCalls = new int[Capacity];
    readonly int[] instances = new int[Capacity];
    readonly float[] viewScale = new float[Capacity];
    float openScale = 1f, lowestScale = 1f;
    readonly long[] open = new long[PhaseCount];
    readonly float[] longest = new float[PhaseCount];
    long frames, allFrames, longestTicks;

    public FrameBreakdown()
    {
        for (int i = 0; i < PhaseCount; i++) phaseMs[i] = new float[Capacity];
    }

    public long Frames => frames;

    /// <summary>Forgets the recorded frames (after a warm-up).</summary>
    public void Reset()
    {
        frames = 0;
        lowestScale = 1f;
    }

    /// <summary>Adds <paramref name="ticks"/> (stopwatch ticks) to a phase of the frame being drawn.</summary>
    public void Add(FramePhase phase, long ticks) => open[(int)phase] += ticks;

    /// <summary>A stopwatch reading to pass back to <see cref="Since"/>.</summary>
    public static long Now() => Stopwatch.GetTimestamp();

    /// <summary>Adds the time since <paramref name="start"/> to a phase and returns the new reading, for the next phase.</summary>
    public long Since(FramePhase phase, long start)
    {
        long now = Stopwatch.GetTimestamp();
        open[(int)phase] += now - start;
        return now;
    }

    /// <summary>The share of the window's size the frame being drawn drew its 3D view at.</summary>
    public void SetViewScale(float scale) => openScale = scale;

    /// <summary>Closes a frame whose whole work took <paramref name="frameTicks"/>; the part not drawn counts as simulation.</summary>
    public void EndFrame(long frameTicks, int calls, int drawnInstances)
    {
        long drawn = 0;
        for (int i = 1; i < PhaseCount; i++) drawn += open[i];
        open[(int)FramePhase.Simulation] = Math.Max(0, frameTicks - drawn);
        int slot = (int)(frames++ & (Capacity - 1));
        for (int i = 0; i < PhaseCount; i++)
        {
            phaseMs[i][slot] = (float)(open[i] * 1000.0 / Stopwatch.Frequency);
            open[i] = 0;
        }
        drawCalls[slot] = calls;
        viewScale[slot] = openScale;
        lowestScale = Math.Min(lowestScale, openScale);
        instances[slot] = drawnInstances;
        // The longest frame after the first keeps its phases (a warm-up reset does not forget it).
        if (allFrames++ > 0 && frameTicks > longestTicks)
        {
            longestTicks = frameTicks;
            for (int i = 0; i < PhaseCount; i++) longest[i] = phaseMs[i][slot];
        }
    }

    /// <summary>A phase of the last closed frame, in milliseconds; 0 before the first.</summary>
    public double LastMs(FramePhase phase) => frames > 0 ? phaseMs[(int)phase][(int)((frames - 1) & (Capacity - 1))] : 0;

    /// <summary>A phase of the longest frame after the first, in milliseconds; 0 until there is one.</summary>
    public double LongestMs(FramePhase phase) => longest[(int)phase];

    /// <summary>The median of a phase over the recorded frames, in milliseconds.</summary>
    public double MedianMs(FramePhase phase) => Median(phaseMs[(int)phase]);
    public double MedianDrawCalls => Median(drawCalls);
    public double MedianInstances => Median(instances);
    public double MedianViewScale => Median(viewScale);
    /// <summary>The smallest view scale since the warm-up.</summary>
    public double LowestViewScale => lowestScale;

    double Median<T>(T[] data) where T : struct, IComparable<T>
    {
        int n = (int)Math.Min(frames, Capacity);
        if (n == 0) return 0;
        var copy = new T[n];
        Array.Copy(data, copy, n);
        Array.Sort(copy);
        return Convert.ToDouble(copy[n / 2]);
    }

    /// <summary>The JSON names of the phases, in <see cref="FramePhase"/> order.</summary>
    public static readonly string[] PhaseNames = ["simulationMs", "gatherMs", "shadowMs", "viewMs", "uiMs", "swapMs"];
}
