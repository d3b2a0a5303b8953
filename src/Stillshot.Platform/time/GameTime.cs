namespace Stillshot.Platform;

/// <summary>
/// The engine's clocks. Game code reads and writes <see cref="TimeScale"/> and <see cref="FixedDeltaTime"/>;
/// the frame loop advances the rest. All values are seconds.
/// </summary>
public sealed class GameTime
{
    float timeScale = 1f;
    float fixedDeltaTime = 0.02f;

    /// <summary>Longest real delta one frame may count, so a stall does not fast-forward the game.</summary>
    public const float MaxRealDelta = 0.1f;
    /// <summary>Most physics steps one frame runs; any remaining backlog is dropped.</summary>
    public const int MaxStepsPerFrame = 8;

    /// <summary>Multiplier from real to game time (0 pauses). Negative values are treated as 0.</summary>
    public float TimeScale { get => timeScale; set => timeScale = MathF.Max(0f, value); }

    /// <summary>Game-time length of one physics step; values below 0.0001 s are raised to it.</summary>
    public float FixedDeltaTime { get => fixedDeltaTime; set => fixedDeltaTime = MathF.Max(0.0001f, value); }

    /// <summary>Game delta of the current frame, or the fixed step length while a physics step runs.</summary>
    public float DeltaTime => InPhysicsStep ? fixedDeltaTime : FrameDeltaTime;
    /// <summary>Game delta of the current frame (real delta x time scale).</summary>
    public float FrameDeltaTime { get; internal set; }
    /// <summary>Real delta of the current frame, clamped to <see cref="MaxRealDelta"/>.</summary>
    public float UnscaledDeltaTime { get; internal set; }
    /// <summary>Game seconds since the engine started (the physics clock while a step runs).</summary>
    public float Time => InPhysicsStep ? (float)FixedTime : (float)GameSeconds;
    /// <summary>Game seconds since the engine started, at the current frame.</summary>
    public double GameSeconds { get; internal set; }
    /// <summary>Game seconds of physics stepped so far, advanced by each fixed step.</summary>
    public double FixedTime { get; internal set; }
    /// <summary>Real seconds since the engine started.</summary>
    public double RealSeconds { get; internal set; }
    /// <summary>Frames run so far, counting the current one.</summary>
    public int FrameCount { get; internal set; }
    /// <summary>Physics steps run so far.</summary>
    public long PhysicsStepCount { get; internal set; }
    /// <summary>True while a physics step runs (behaviour step callbacks and the world step).</summary>
    public bool InPhysicsStep { get; internal set; }
    /// <summary>Frames per second the host should aim for; -1 leaves it to the host.</summary>
    public int TargetFrameRate { get; set; } = -1;

    internal double Accumulator;

    /// <summary>Every counter and setting of the clocks as they stand, for a recording to start from.</summary>
    public ClockState State => new(FrameCount, PhysicsStepCount, RealSeconds, GameSeconds, FixedTime, Accumulator,
        timeScale, fixedDeltaTime, FrameDeltaTime, UnscaledDeltaTime);

    /// <summary>Puts the clocks back as <paramref name="s"/> had them (a fresh engine playing a recording that began mid-run).</summary>
    internal void Restore(in ClockState s)
    {
        FrameCount = s.FrameCount;
        PhysicsStepCount = s.PhysicsSteps;
        RealSeconds = s.RealSeconds;
        GameSeconds = s.GameSeconds;
        FixedTime = s.FixedTime;
        Accumulator = s.Accumulator;
        TimeScale = s.TimeScale;
        FixedDeltaTime = s.FixedDeltaTime;
        FrameDeltaTime = s.FrameDeltaTime;
        UnscaledDeltaTime = s.UnscaledDeltaTime;
    }
}

/// <summary>The engine's clocks at one moment: counters, accumulated seconds and the scale and step length in force.</summary>
public readonly record struct ClockState(int FrameCount, long PhysicsSteps, double RealSeconds, double GameSeconds, double FixedTime,
    double Accumulator, float TimeScale, float FixedDeltaTime, float FrameDeltaTime, float UnscaledDeltaTime)
{
    /// <summary>The clocks of an engine that has run no frame.</summary>
    public static ClockState Fresh => new(0, 0, 0, 0, 0, 0, 1f, 0.02f, 0, 0);
}
