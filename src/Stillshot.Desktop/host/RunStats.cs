using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Stillshot.Platform;

namespace Stillshot.Desktop;

/// <summary>
/// What --stats prints: frame work times (input, simulation, drawing and the swap, without the limiter's wait),
/// physics step times from the engine, allocations per frame after a warm-up (over every frame, and over play
/// alone, without the frames that build a scene), collections and memory.
/// </summary>
sealed class RunStats
{
    const int Capacity = 1 << 17;
    readonly float[] frameMs = new float[Capacity];
    readonly Stopwatch wall = Stopwatch.StartNew();
    readonly double warmupSeconds;
    long frames;
    long baselineBytes = -1, baselineFrames;
    readonly long startBytes = GC.GetAllocatedBytesForCurrentThread();
    // The first frame builds and compiles what play needs; the hitches that count come after it.
    public const double LongFrameMs = 50;
    double longestMs;
    long longestFrame, longFrames;

    /// <param name="runSeconds">The planned run length, when known: the warm-up is 10 s, or half the run when that is shorter.</param>
    public RunStats(double? runSeconds) => warmupSeconds = runSeconds is double s ? Math.Min(10.0, s / 2) : 10.0;

    public long Frames => frames;
    /// <summary>The drawer's per-phase times in a windowed run; null headless, where a frame is all simulation.</summary>
    public FrameBreakdown? Breakdown { get; set; }
    /// <summary>The render-bare yardstick's figures, when the run measured it.</summary>
    public IReadOnlyDictionary<string, object>? RenderBare { get; set; }
    /// <summary>Set after a playback ran to its end: whether the data files ended as the recorded run's did.</summary>
    public bool? ReplayEndedAsRecorded { get; set; }

    /// <summary>Told of each frame after the first that took over <see cref="TellOverMs"/>: its number and milliseconds.</summary>
    public Action<long, double>? LongFrame { get; set; }
    public double TellOverMs { get; set; } = LongFrameMs;
    /// <summary>With <see cref="LongFrame"/> set: milliseconds and methods compiled on the game thread in the last frame.</summary>
    public double LastFrameJitMs { get; private set; }
    public long LastFrameJitMethods { get; private set; }
    TimeSpan jitSoFar;
    long jitMethodsSoFar;

    /// <summary>Starts the wall clock over at the first frame, so start-up (window, fonts, scene build) is not counted.</summary>
    public void StartClock() => wall.Restart();
    public double WallSeconds => wall.Elapsed.TotalSeconds;

    /// <summary>Records one frame's work in stopwatch ticks; <paramref name="realSeconds"/> is the run's clock after it.</summary>
    public void RecordFrame(long ticks, double realSeconds)
    {
        double ms = ticks * 1000.0 / Stopwatch.Frequency;
        if (LongFrame != null)
        {
            // Compile time inside this frame on the game thread, for the long-frame log.
            var jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            LastFrameJitMs = (jit - jitSoFar).TotalMilliseconds;
            LastFrameJitMethods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - jitMethodsSoFar;
            jitSoFar = jit;
            jitMethodsSoFar += LastFrameJitMethods;
        }
        frameMs[frames++ & (Capacity - 1)] = (float)ms;
        if (frames > 1)
        {
            if (ms > longestMs) { longestMs = ms; longestFrame = frames; }
            if (ms > LongFrameMs) longFrames++;
            if (ms > TellOverMs) LongFrame?.Invoke(frames, ms);
        }
        if (baselineBytes < 0 && realSeconds >= warmupSeconds)
        {
            baselineBytes = GC.GetAllocatedBytesForCurrentThread();
            baselineFrames = frames;
            Breakdown?.Reset();
        }
        RecordPlayBytes(realSeconds);
    }

    /// <summary>
    /// Scenes built so far (<see cref="SceneManager.BuildCount"/>), read after each frame: a frame that built a scene,
    /// and the new scene's first frame (its start-up calls fill its pools), are loading and left out of the play figure.
    /// </summary>
    public Func<int>? SceneBuilds { get; set; }

    /// <summary>
    /// Bytes of load work done inside play frames so far (<see cref="PhysicsWorld.LoadWarmUpBytes"/>: the physics
    /// world taking in a new scene's warm-up in its first step, several frames after the build;
    /// <see cref="TemplatePools.PrewarmBytes"/>: the pools a new scene fills over its first frames); not play.
    /// </summary>
    public Func<long>? LoadWorkBytes { get; set; }
    long lastLoadWork;

    // Play only: frames after the warm-up that built no scene and were not a new scene's first frame.
    long lastBytes = -1, playBytes, playFrames;
    int lastBuilds = -1;
    bool afterBuild;

    void RecordPlayBytes(double realSeconds)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        int builds = SceneBuilds?.Invoke() ?? 0;
        long loadWork = LoadWorkBytes?.Invoke() ?? 0;
        bool built = lastBuilds >= 0 && builds != lastBuilds;
        if (lastBytes >= 0 && realSeconds >= warmupSeconds && !built && !afterBuild)
        {
            playBytes += now - lastBytes - (loadWork - lastLoadWork);
            playFrames++;
        }
        lastLoadWork = loadWork;
        afterBuild = built;
        lastBuilds = builds;
        lastBytes = now;
    }

    /// <summary>The one-line JSON object; game counters come from the game's dump when it has them.</summary>
    public string ToJson(Engine engine, int exceptions, IReadOnlyDictionary<string, object?> dump)
    {
        double wallSeconds = WallSeconds;
        long nowBytes = GC.GetAllocatedBytesForCurrentThread();
        double perFrame = baselineBytes >= 0 && frames > baselineFrames
            ? (nowBytes - baselineBytes) / (double)(frames - baselineFrames)
            : frames > 0 ? (nowBytes - startBytes) / (double)frames : 0;
        using var proc = Process.GetCurrentProcess();
        var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteNumber("frames", frames);
            w.WriteNumber("physicsSteps", engine.Time.PhysicsStepCount);
            w.WriteNumber("simSeconds", Round(engine.Time.GameSeconds));
            w.WriteNumber("realSeconds", Round(engine.Time.RealSeconds));
            w.WriteNumber("wallSeconds", Round(wallSeconds));
            foreach (var (key, source) in GameCounters) w.WriteNumber(key, Counter(dump, source));
            WriteSurvival(w, dump);
            w.WriteNumber("exceptions", exceptions);
            w.WriteNumber("frameMsP50", Round(Percentile(0.5)));
            w.WriteNumber("frameMsP99", Round(Percentile(0.99)));
            w.WriteNumber("frameMsMax", Round(longestMs));
            w.WriteNumber("frameMaxAt", longestFrame);
            w.WriteNumber("framesOver50Ms", longFrames);
            w.WriteNumber("stepMsP50", Round(engine.Stats.StepPercentile(0.5)));
            w.WriteNumber("stepMsP99", Round(engine.Stats.StepPercentile(0.99)));
            w.WriteNumber("allocatedBytesPerFrame", Round(perFrame));
            w.WriteNumber("playAllocatedBytesPerFrame", Round(playFrames > 0 ? playBytes / (double)playFrames : 0));
            w.WriteNumber("playFrames", playFrames);
            w.WriteNumber("gen0", GC.CollectionCount(0));
            w.WriteNumber("gen1", GC.CollectionCount(1));
            w.WriteNumber("gen2", GC.CollectionCount(2));
            w.WriteNumber("peakWorkingSetMb", Round(proc.PeakWorkingSet64 / (1024.0 * 1024.0)));
            w.WriteNumber("fps", Round(wallSeconds > 0 ? frames / wallSeconds : 0));
            if (Breakdown is { Frames: > 0 } b)
            {
                // Medians per drawn frame after the warm-up; they need not add up to the frame's median.
                w.WriteStartObject("breakdown");
                for (int i = 0; i < FrameBreakdown.PhaseCount; i++) w.WriteNumber(FrameBreakdown.PhaseNames[i] + "P50", Round(b.MedianMs((FramePhase)i)));
                w.WriteNumber("drawCallsP50", b.MedianDrawCalls);
                w.WriteNumber("instancesP50", b.MedianInstances);
                w.WriteNumber("viewScaleP50", Round(b.MedianViewScale));
                w.WriteNumber("viewScaleMin", Round(b.LowestViewScale));
                w.WriteEndObject();
                w.WriteStartObject("longestFrame");
                for (int i = 0; i < FrameBreakdown.PhaseCount; i++) w.WriteNumber(FrameBreakdown.PhaseNames[i], Round(b.LongestMs((FramePhase)i)));
                w.WriteEndObject();
            }
            if (RenderBare != null)
            {
                w.WriteStartObject("renderBare");
                foreach (var (key, value) in RenderBare) w.WriteNumber(key, Convert.ToDouble(value, CultureInfo.InvariantCulture));
                w.WriteEndObject();
            }
            if (ReplayEndedAsRecorded is bool same) w.WriteBoolean("replayEndedAsRecorded", same);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    // The run's totals by their dump names; the dump's own "kills" is the current match's.
    static readonly (string Key, string Source)[] GameCounters =
        [("matches", "matches"), ("kills", "runKills"), ("deaths", "deaths"), ("shots", "shots"), ("soldiersSpawned", "soldiersSpawned")];

    /// <summary>Game seconds each finished match lasted, and their median.</summary>
    static void WriteSurvival(Utf8JsonWriter w, IReadOnlyDictionary<string, object?> dump)
    {
        w.WriteStartArray("survivalSeconds");
        if (dump.TryGetValue("survivalSeconds", out var v) && v is IReadOnlyList<double> list)
            foreach (double s in list) w.WriteNumberValue(Round(s));
        w.WriteEndArray();
        w.WriteNumber("survivalMedianSeconds", Round(Counter(dump, "survivalMedianSeconds")));
    }

    static double Counter(IReadOnlyDictionary<string, object?> dump, string key)
    {
        if (!dump.TryGetValue(key, out var v) || v == null) return 0;
        return v switch
        {
            int i => i,
            long l => l,
            float f => f,
            double d => d,
            short s => s,
            uint u => u,
            _ => double.TryParse(Convert.ToString(v, CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture, out var p) ? p : 0,
        };
    }

    double Percentile(double q)
    {
        int n = (int)Math.Min(frames, Capacity);
        if (n == 0) return 0;
        var copy = new float[n];
        Array.Copy(frameMs, copy, n);
        Array.Sort(copy);
        return copy[(int)Math.Clamp(Math.Ceiling(q * n) - 1, 0, n - 1)];
    }

    static double Round(double v) => Math.Round(v, 3);
}
