namespace Stillshot.Platform;

/// <summary>A point of note in a recording (the game gives kinds their meaning: a kill, a hit taken, a death).</summary>
public readonly record struct ReplayMarker(int Frame, byte Kind, float RealSeconds);

/// <summary>
/// One recorded run: how it started (seed, wall clock, the game's class-wide values, the data files it read, and for a
/// run that began at a scene load mid-session, the clocks and the shared generator then) and, per frame, the real
/// delta, the wall clock and the input the game read. Played into a fresh engine that starts the same way, it repeats
/// the run exactly. Read and written by <see cref="ReplayFile"/>.
/// </summary>
public sealed class Replay
{
    /// <summary>Seconds of real time between two samples of <see cref="TimeScaleTrack"/>.</summary>
    public const float TrackInterval = 0.1f;

    /// <summary>The build that recorded it, as the host names it; another build may play the same input differently.</summary>
    public string Build { get; set; } = "";
    /// <summary>The engine seed the run was started with.</summary>
    public int Seed { get; set; }
    /// <summary>The wall clock (ticks) before the first scene was built.</summary>
    public long ClockStartTicks { get; set; }
    /// <summary>The game's class-wide values before the first scene was built, as the game wrote them.</summary>
    public string StartValues { get; set; } = "";
    /// <summary>The game's values as the first frame started (after the host's own set-up).</summary>
    public string FirstFrameValues { get; set; } = "";
    /// <summary>Data-folder files (name to text) as the run started; a name missing here was missing then.</summary>
    public Dictionary<string, string> StartFiles { get; set; } = new(StringComparer.Ordinal);
    /// <summary>The same files when the recording was taken, for checking that a playback ends the same way.</summary>
    public Dictionary<string, string> FinalFiles { get; set; } = new(StringComparer.Ordinal);
    /// <summary>The shared generator's state as the first scene was built (a fresh engine's, seeded, for a run from launch).</summary>
    public uint[] RandomAtStart { get; set; } = new uint[4];
    /// <summary>The engine's clocks as the first scene was built: all zero for a run from launch, the session's for a match.</summary>
    public ClockState ClocksAtStart { get; set; } = ClockState.Fresh;
    /// <summary>The shared generator's state as the first frame started.</summary>
    public uint[] RandomAtFirstFrame { get; set; } = new uint[4];
    /// <summary>Frames recorded.</summary>
    public int FrameCount { get; set; }
    /// <summary>Real seconds the recorded frames span.</summary>
    public double RealSeconds { get; set; }
    /// <summary>Game seconds the recorded frames span.</summary>
    public double GameSeconds { get; set; }
    /// <summary>The frames the file is about (a match in a longer session); the whole run when not set.</summary>
    public int FocusStart { get; set; }
    /// <summary>The frame after the focused stretch; -1 for the end of the recording.</summary>
    public int FocusEnd { get; set; } = -1;
    /// <summary>The score of the focused stretch (best-of keeping); 0 when the host gave none.</summary>
    public int Score { get; set; }
    /// <summary>Game-given marks on frames (kills, hits, the death), in frame order.</summary>
    public List<ReplayMarker> Markers { get; set; } = new();
    /// <summary>The time scale every <see cref="TrackInterval"/> real seconds, 0..1 as 0..255.</summary>
    public byte[] TimeScaleTrack { get; set; } = [];
    /// <summary>Per frame: input changes, presses by name and the frame's delta and clock (see <see cref="ReplayRecorder"/>).</summary>
    internal byte[] Frames { get; set; } = [];

    /// <see cref="FocusEnd"/>, or <see cref="FrameCount"/> when it is not set.
    public int FocusEndOrLast => FocusEnd >= 0 ? FocusEnd : FrameCount;
}
