namespace Stillshot.Platform;

/// <summary>What a <see cref="Wait"/> waits for.</summary>
public enum WaitKind : byte
{
    /// <summary>The next frame, after the frame callbacks.</summary>
    Frame,
    /// <summary>A span of game time.</summary>
    GameSeconds,
    /// <summary>A span of real time.</summary>
    RealSeconds,
    /// <summary>The end of the next physics step.</summary>
    PhysicsStep,
}

/// <summary>What a timed sequence waits for before it resumes. A value type, so yielding allocates nothing.</summary>
public readonly struct Wait
{
    /// <summary>What the sequence waits for.</summary>
    public readonly WaitKind Kind;
    /// <summary>Seconds to wait, for the game- and real-time kinds.</summary>
    public readonly float Seconds;

    Wait(WaitKind kind, float seconds) { Kind = kind; Seconds = seconds; }

    /// <summary>Resume on the next frame, after the frame callbacks.</summary>
    public static Wait Frame => new(WaitKind.Frame, 0);
    /// <summary>Resume after this many seconds of game time (stretched by slow time).</summary>
    public static Wait For(float seconds) => new(WaitKind.GameSeconds, seconds);
    /// <summary>Resume after this many seconds of real time (unaffected by the time scale).</summary>
    public static Wait ForReal(float seconds) => new(WaitKind.RealSeconds, seconds);
    /// <summary>Resume right after the next physics step.</summary>
    public static Wait PhysicsStep => new(WaitKind.PhysicsStep, 0);
}

/// <summary>Refers to one run of a timed sequence; stays safe to stop after the run ended.</summary>
public readonly struct SequenceHandle
{
    internal readonly Sequence? Sequence;
    internal readonly int Generation;
    internal SequenceHandle(Sequence s) { Sequence = s; Generation = s.Generation; }

    /// <summary>True for the default handle, which refers to no run.</summary>
    public bool IsEmpty => Sequence == null;
    /// <summary>The run has not ended and was not stopped.</summary>
    public bool IsRunning => Sequence != null && Sequence.Generation == Generation && Sequence.Routine != null;
}
