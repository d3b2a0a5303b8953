using System.Numerics;
using System.Text;

namespace Stillshot.Platform;

/// <summary>
/// Records a run as it is played: set it as the engine's <see cref="Engine.Tap"/> before the first scene is built.
/// At each frame start it writes only what changed in the input since the last frame, so a frame where nothing
/// changed costs one byte. Steady frames allocate nothing once the buffers have grown.
/// <para>
/// Every single scene load starts the recording over (see <see cref="IFrameTap.SceneStarting"/>): the stretch since
/// the last load is what a match's own replay holds (<see cref="FreezeStretch"/>), and only it is kept in memory
/// besides the whole session, which is kept too (<see cref="Snapshot"/>), or streamed to a file in bounded blocks
/// (<see cref="StreamTo"/>), or not kept at all. A recording stops short of the largest body a replay file may
/// hold, so every file it writes can be read back: once full it records nothing more and says so through
/// <see cref="Filled"/>.
/// </para>
/// </summary>
public sealed class ReplayRecorder : IFrameTap
{
    /// <summary>What happens to the whole session's frames.</summary>
    public enum SessionKeeping
    {
        /// <summary>Held in memory, for <see cref="Snapshot"/>.</summary>
        Memory,
        /// <summary>Only each stretch since the last scene load is held (a window's match replays).</summary>
        None,
    }

    /// <summary>One recorded stretch: its start, its frames (when held), its marks and time-scale track.</summary>
    sealed class Take(Replay header, ChunkedBuffer? frames)
    {
        public readonly Replay Header = header;
        public ChunkedBuffer? Frames = frames;
        public readonly ChunkedBuffer Track = new(1 << 12, 1 << 12);
        public readonly List<ReplayMarker> Markers = new();
        public int FrameCount;
        public long Length;
        public double RealSeconds, NextSample;
        public readonly double StartReal = header.ClocksAtStart.RealSeconds, StartGame = header.ClocksAtStart.GameSeconds;
    }

    readonly BinaryWriter w;
    readonly Func<string>? values;
    readonly Func<IReadOnlyDictionary<string, string>>? files;
    readonly Take session;
    Take stretch;
    ReplayFileWriter? sink;
    readonly Dictionary<string, int> names = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    readonly Dictionary<string, (byte Bits, long Since)> buttons = new(StringComparer.Ordinal);
    readonly List<string> buttonScratch = new();
    readonly bool[] touchHeld = new bool[InputState.TouchSlots];
    readonly Vector2[] touchAt = new Vector2[InputState.TouchSlots];
    Vector2 pointer = new(float.NaN), pointerCanvas, screen = new(float.NaN);
    int pointerBits = -1;
    // What the body holds besides the frames: the texts and files (the final ones sized as the start ones, with room to grow).
    readonly long fixedBytes;
    float lastDelta = float.NaN;
    long lastTicks, lastAdvance = long.MinValue;

    /// <param name="engine">The engine to record; its clock is read now as the start.</param>
    /// <param name="seed">The seed the run was started with (kept for reference).</param>
    /// <param name="startValues">The game's class-wide values before the first scene.</param>
    /// <param name="startFiles">The data files the run starts from (name to text).</param>
    /// <param name="firstFrameValues">Asked for the game's values as a stretch's first frame starts, and as a scene load starts one over.</param>
    /// <param name="currentFiles">Asked for the data files as a scene load starts the recording over; the start files when null.</param>
    /// <param name="keeping">Whether the whole session is held in memory besides the stretch since the last load.</param>
    public ReplayRecorder(Engine engine, int seed, string startValues, IReadOnlyDictionary<string, string> startFiles,
        Func<string>? firstFrameValues = null, Func<IReadOnlyDictionary<string, string>>? currentFiles = null,
        SessionKeeping keeping = SessionKeeping.Memory)
    {
        values = firstFrameValues;
        files = currentFiles;
        lastTicks = engine.Clock.Now.Ticks;
        var header = NewHeader(engine, seed, startValues, startFiles);
        // A long match fits the first chunk; past it the stream adds chunks without copying what it holds.
        session = new Take(header, keeping == SessionKeeping.Memory ? new ChunkedBuffer(1 << 20, 1 << 20) : null);
        stretch = keeping == SessionKeeping.Memory ? session : new Take(header, NewStretchBuffer());
        w = new BinaryWriter(new Tee(this), Encoding.UTF8, leaveOpen: true);
        fixedBytes = 64 * 1024 + 2L * Encoding.UTF8.GetByteCount(startValues);
        foreach (var (k, v) in startFiles) fixedBytes += 2L * (Encoding.UTF8.GetByteCount(k) + AppFiles.MaxFileBytes);
    }

    Replay NewHeader(Engine engine, int seed, string startValues, IReadOnlyDictionary<string, string> startFiles)
    {
        engine.Random.GetState(out uint a, out uint b, out uint c, out uint d);
        var header = new Replay
        {
            Seed = seed,
            ClockStartTicks = lastTicks,
            StartValues = startValues,
            RandomAtStart = [a, b, c, d],
            ClocksAtStart = engine.Time.State,
        };
        foreach (var (k, v) in startFiles) header.StartFiles[k] = v;
        return header;
    }

    static ChunkedBuffer NewStretchBuffer() => new(1 << 18, 1 << 18);

    /// <summary>The largest body the recording may grow to; the replay file's own bound.</summary>
    internal long MaxBodyBytes { get; set; } = ReplayFile.MaxBodyLength;

    /// <summary>True once the recording stopped at <see cref="MaxBodyBytes"/>; later frames are not in it.</summary>
    public bool Full { get; private set; }

    /// <summary>Raised once, on the frame the recording stops for being full (the host says so and keeps the files of that moment).</summary>
    public event Action? Filled;

    /// <summary>Set when streaming to the file failed (a phrase, said once in the log); the session's file is then lost.</summary>
    public string? StreamFault { get; private set; }

    // Room for one more frame of input at its largest, besides what is written already: the session's file when
    // there is one (in memory or streamed), else the stretch since the last load.
    bool HasRoom()
    {
        var held = KeepsSession ? session : stretch;
        return fixedBytes + held.Header.FirstFrameValues.Length * 3L + held.Length + held.Track.Length
            + held.Markers.Count * 9L + 64 * 1024 <= MaxBodyBytes;
    }

    /// <summary>Names the build in every snapshot (see <see cref="Replay.Build"/>).</summary>
    public string Build { get; set; } = "";

    /// <summary>Frames recorded so far in the session.</summary>
    public int FrameCount => session.FrameCount;
    /// <summary>Frames recorded since the recording last started over (at a scene load).</summary>
    public int StretchFrameCount => stretch.FrameCount;
    /// <summary>Bytes of frame data so far in the session (before compression).</summary>
    public long Length => session.Length;

    /// <summary>
    /// From now on the session's frames go to <paramref name="output"/> as a replay file, in blocks of bounded
    /// size, instead of memory; call before the first frame. <see cref="EndStream"/> writes the file's end.
    /// A failed write stops the streaming and is handed once to <paramref name="failed"/> (the reason, cleaned for
    /// the log); the run and the recording of its stretches go on.
    /// </summary>
    public void StreamTo(Stream output, Action<string> failed)
    {
        if (session.FrameCount > 0 || session.Length > 0) throw new InvalidOperationException("a recording streams from its start");
        streamFailed = failed;
        Guard(() => sink = new ReplayFileWriter(output));
        if (ReferenceEquals(stretch, session)) stretch = new Take(session.Header, NewStretchBuffer());
        // The session's frames are streamed; what stays in memory is only the stretch since the last load.
        session.Frames = null;
    }

    Action<string>? streamFailed;

    /// <summary>
    /// Ends a streamed session's file: the last frames and the end (counts, marks, the data files now), flushed.
    /// False when streaming failed (see <see cref="StreamFault"/>).
    /// </summary>
    public bool EndStream(Engine engine, IReadOnlyDictionary<string, string> finalFiles)
    {
        if (sink == null) return StreamFault == null;
        w.Flush();
        var end = Frozen(session, engine, finalFiles).Build(withFrames: false);
        var s = sink;
        sink = null;
        return Guard(() => s.End(end));
    }

    bool Guard(Action write)
    {
        try
        {
            write();
            return true;
        }
        catch (Exception e) when (IsWriteFault(e))
        {
            Failed(e);
            return false;
        }
    }

    static bool IsWriteFault(Exception e) => e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException;

    void Failed(Exception e)
    {
        sink = null;
        StreamFault = LogText.Clean(e.Message, 300);
        streamFailed?.Invoke(StreamFault);
    }

    /// <summary>Marks the frame running now (or the one about to run, between frames) with a game-given kind.</summary>
    public void Mark(byte kind)
    {
        if (Full) return;
        if (KeepsSession) AddMark(session, kind);
        if (!ReferenceEquals(stretch, session)) AddMark(stretch, kind);
    }

    // Whether the whole session goes anywhere (memory or its file); else only its counts are kept.
    bool KeepsSession => session.Frames != null || sink != null;

    static void AddMark(Take t, byte kind) => t.Markers.Add(new ReplayMarker(Math.Max(0, t.FrameCount - 1), kind, (float)t.RealSeconds));

    /// <inheritdoc/>
    public void SceneStarting(Engine engine)
    {
        if (Full) return;
        // The session's own start is where the first load builds: nothing to start over.
        if (session.FrameCount == 0 && session.Length == 0) return;
        w.Flush();
        var header = NewHeader(engine, session.Header.Seed, values?.Invoke() ?? session.Header.StartValues, files?.Invoke() ?? session.Header.StartFiles);
        stretch = new Take(header, NewStretchBuffer());
        // Written to the session, and as the stretch's own first op; then every input whole again, every name anew.
        w.Write(ReplayOps.StartOver);
        names.Clear();
        axes.Clear();
        buttons.Clear();
        pointer = new Vector2(float.NaN);
        pointerBits = -1;
        Array.Clear(touchHeld);
        Array.Clear(touchAt);
        screen = new Vector2(float.NaN);
        lastDelta = float.NaN;
        lastAdvance = long.MinValue;
    }

    /// <inheritdoc/>
    public void FrameStarting(Engine engine, float realDelta)
    {
        if (Full) return;
        if (!HasRoom())
        {
            Full = true;
            Filled?.Invoke();
            return;
        }
        if (session.FrameCount == 0) FirstFrame(engine, session);
        if (stretch.FrameCount == 0 && !ReferenceEquals(stretch, session)) FirstFrame(engine, stretch);
        WriteInput(engine);
        long ticks = engine.Clock.Now.Ticks;
        long advance = ticks - lastTicks;
        lastTicks = ticks;
        if (BitConverter.SingleToInt32Bits(realDelta) == BitConverter.SingleToInt32Bits(lastDelta) && advance == lastAdvance)
            w.Write(ReplayOps.FrameSame);
        else
        {
            w.Write(ReplayOps.Frame);
            w.Write(realDelta);
            w.Write7BitEncodedInt64(ReplayOps.ZigZag(advance));
            lastDelta = realDelta;
            lastAdvance = advance;
        }
        float scale = engine.Time.TimeScale;
        Counted(session, realDelta, scale, track: KeepsSession);
        if (!ReferenceEquals(stretch, session)) Counted(stretch, realDelta, scale, track: true);
    }

    void FirstFrame(Engine engine, Take t)
    {
        engine.Random.GetState(out uint a, out uint b, out uint c, out uint d);
        t.Header.RandomAtFirstFrame = [a, b, c, d];
        t.Header.FirstFrameValues = values?.Invoke() ?? "";
        t.Header.Build = Build;
        if (ReferenceEquals(t, session) && sink != null)
        {
            w.Flush();
            var s = sink;
            Guard(() => s.Head(t.Header));
        }
    }

    static void Counted(Take t, float realDelta, float timeScale, bool track)
    {
        t.FrameCount++;
        // The same clamp the engine applies, so the timeline's clock is the game's own.
        t.RealSeconds += Math.Clamp(realDelta, 0f, GameTime.MaxRealDelta);
        while (track && t.RealSeconds >= t.NextSample)
        {
            t.Track.WriteByte((byte)Math.Clamp((int)MathF.Round(timeScale * 255f), 0, 255));
            t.NextSample += Replay.TrackInterval;
        }
    }

    /// <inheritdoc/>
    public void ButtonPressed(Engine engine, string name)
    {
        if (Full) return;
        // A script may set the pointer and press in one go: the press must see the input set before it.
        if (!engine.InFrame) WriteInput(engine);
        int index = NameIndex(name);
        w.Write(engine.InFrame ? ReplayOps.PressInside : ReplayOps.PressBefore);
        w.Write7BitEncodedInt(index);
    }

    /// <summary>
    /// A rewarded video closed with <paramref name="result"/> (between frames, as a show plays outside the game's
    /// frames); a playback hands the same result to the game at the same point.
    /// </summary>
    public void AdClosed(AdResult result)
    {
        if (Full) return;
        w.Write(ReplayOps.AdClosed);
        w.Write((byte)result);
    }

    /// <summary>The session so far, with the data files as they are now; the recorder can go on afterwards.</summary>
    public Replay Snapshot(Engine engine, IReadOnlyDictionary<string, string> finalFiles) => Freeze(engine, finalFiles).Take();

    /// <summary>
    /// The session so far, frozen without copying it: <see cref="FrozenRecording.Take"/> then builds the replay on
    /// any thread while this recorder goes on. Only a session held in memory has its frames.
    /// </summary>
    public FrozenRecording Freeze(Engine engine, IReadOnlyDictionary<string, string> finalFiles)
    {
        if (session.Frames == null) throw new InvalidOperationException("this recording does not hold the whole session");
        w.Flush();
        return Frozen(session, engine, finalFiles);
    }

    /// <summary>
    /// The stretch since the recording last started over (the scene load before this match), frozen as
    /// <see cref="Freeze"/> does: a replay of it plays in a fresh engine from that load on.
    /// </summary>
    public FrozenRecording FreezeStretch(Engine engine, IReadOnlyDictionary<string, string> finalFiles)
    {
        w.Flush();
        return Frozen(stretch, engine, finalFiles);
    }

    FrozenRecording Frozen(Take t, Engine engine, IReadOnlyDictionary<string, string> finalFiles)
        => new(t.Header, Build, t.FrameCount, engine.Time.RealSeconds - t.StartReal, engine.Time.GameSeconds - t.StartGame,
            t.Markers.ToArray(), t.Track.Freeze(), t.Frames?.Freeze() ?? default, finalFiles);

    /// <summary>Every op goes to the stretch since the last load, to the session (held or streamed), and is counted.</summary>
    sealed class Tee(ReplayRecorder r) : Stream
    {
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            var session = r.session;
            session.Frames?.Write(buffer);
            session.Length += buffer.Length;
            var stretch = r.stretch;
            if (!ReferenceEquals(stretch, session))
            {
                stretch.Frames!.Write(buffer);
                stretch.Length += buffer.Length;
            }
            if (r.sink is { } s)
            {
                try { s.Frames(buffer); }
                catch (Exception e) when (IsWriteFault(e)) { r.Failed(e); }
            }
        }

        public override void WriteByte(byte value)
        {
            Span<byte> one = stackalloc byte[1];
            one[0] = value;
            Write(one);
        }
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => r.session.Length;
        public override long Position { get => r.session.Length; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    void WriteInput(Engine engine)
    {
        var input = engine.Input;
        foreach (var (name, value) in input.DeviceAxes)
        {
            if (axes.TryGetValue(name, out float old) && BitConverter.SingleToInt32Bits(old) == BitConverter.SingleToInt32Bits(value)) continue;
            int index = NameIndex(name);
            axes[name] = value;
            w.Write(ReplayOps.Axis);
            w.Write7BitEncodedInt(index);
            w.Write(value);
        }
        input.CopyButtonNames(buttonScratch);
        for (int i = 0; i < buttonScratch.Count; i++)
        {
            string name = buttonScratch[i];
            byte bits = input.ButtonBits(name, out long since);
            if (buttons.TryGetValue(name, out var old) && old.Bits == bits && old.Since == since) continue;
            int index = NameIndex(name);
            buttons[name] = (bits, since);
            w.Write(ReplayOps.Button);
            w.Write7BitEncodedInt(index);
            w.Write(bits);
            if ((bits & 4) != 0) w.Write7BitEncodedInt64(since);
        }
        if (!Same(input.PointerPosition, pointer) || !Same(input.PointerCanvasPosition, pointerCanvas))
        {
            pointer = input.PointerPosition;
            pointerCanvas = input.PointerCanvasPosition;
            w.Write(ReplayOps.PointerAt);
            w.Write(pointer.X); w.Write(pointer.Y);
            w.Write(pointerCanvas.X); w.Write(pointerCanvas.Y);
        }
        int bitsNow = (input.PointerHeld ? 1 : 0) | (input.PointerPressed ? 2 : 0) | (input.PointerReleased ? 4 : 0);
        if (bitsNow != pointerBits)
        {
            pointerBits = bitsNow;
            w.Write(ReplayOps.PointerBits);
            w.Write((byte)bitsNow);
        }
        for (int s = 0; s < InputState.TouchSlots; s++)
        {
            bool held = input.GetTouch(s, out var at);
            if (held == touchHeld[s] && Same(at, touchAt[s])) continue;
            touchHeld[s] = held;
            touchAt[s] = at;
            w.Write(ReplayOps.Touch);
            w.Write((byte)s);
            w.Write(held);
            w.Write(at.X); w.Write(at.Y);
        }
        if (!Same(engine.ScreenSize, screen))
        {
            screen = engine.ScreenSize;
            w.Write(ReplayOps.Screen);
            w.Write(screen.X); w.Write(screen.Y);
        }
    }

    int NameIndex(string name)
    {
        if (names.TryGetValue(name, out int i)) return i;
        i = names.Count;
        names[name] = i;
        w.Write(ReplayOps.Name);
        w.Write(name);
        return i;
    }

    static bool Same(Vector2 a, Vector2 b)
        => BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);
}

/// <summary>A recording as it stood when <see cref="ReplayRecorder.Freeze"/> was called.</summary>
public sealed class FrozenRecording
{
    readonly Replay header;
    readonly string build, firstFrameValues;
    // The recorder swaps these in on its first frame (never writes into them), so the references are the freeze.
    readonly uint[] randomAtFirstFrame;
    readonly int frameCount;
    readonly double realSeconds, gameSeconds;
    readonly ReplayMarker[] markers;
    readonly ChunkedBuffer.Written track, frames;
    readonly IReadOnlyDictionary<string, string> finalFiles;

    internal FrozenRecording(Replay header, string build, int frameCount, double realSeconds, double gameSeconds,
        ReplayMarker[] markers, ChunkedBuffer.Written track, ChunkedBuffer.Written frames, IReadOnlyDictionary<string, string> finalFiles)
    {
        this.header = header;
        this.build = build;
        firstFrameValues = header.FirstFrameValues;
        randomAtFirstFrame = header.RandomAtFirstFrame;
        this.frameCount = frameCount;
        this.realSeconds = realSeconds;
        this.gameSeconds = gameSeconds;
        this.markers = markers;
        this.track = track;
        this.frames = frames;
        this.finalFiles = finalFiles;
    }

    /// <summary>Frames recorded when it was frozen.</summary>
    public int FrameCount => frameCount;

    /// <summary>
    /// The replay file's bytes of the frozen recording, focused on frames <paramref name="focusStart"/> to
    /// <paramref name="focusEnd"/> with <paramref name="score"/>; the frames are packed where they lie, not copied.
    /// </summary>
    public byte[] ToFileBytes(int focusStart, int focusEnd, int score)
    {
        var r = Build(withFrames: false);
        r.FocusStart = focusStart;
        r.FocusEnd = focusEnd;
        r.Score = score;
        return ReplayFile.ToBytes(r, frames.Pieces());
    }

    /// <summary>A new replay of the frozen recording; safe on any thread, as often as asked.</summary>
    public Replay Take() => Build(withFrames: true);

    internal Replay Build(bool withFrames)
    {
        var r = new Replay
        {
            Build = build,
            Seed = header.Seed,
            ClockStartTicks = header.ClockStartTicks,
            StartValues = header.StartValues,
            RandomAtStart = (uint[])header.RandomAtStart.Clone(),
            ClocksAtStart = header.ClocksAtStart,
            FirstFrameValues = firstFrameValues,
            RandomAtFirstFrame = (uint[])randomAtFirstFrame.Clone(),
            FrameCount = frameCount,
            RealSeconds = realSeconds,
            GameSeconds = gameSeconds,
            Markers = new List<ReplayMarker>(markers),
            TimeScaleTrack = track.ToArray(),
            Frames = withFrames ? frames.ToArray() : [],
        };
        foreach (var (k, v) in header.StartFiles) r.StartFiles[k] = v;
        foreach (var (k, v) in finalFiles) r.FinalFiles[k] = v;
        return r;
    }
}
