using System.Numerics;
using System.Text;

namespace Stillshot.Platform;

/// <summary>
/// Records a run as it is played: set it as the engine's <see cref="Engine.Tap"/> before the first scene is built.
/// At each frame start it writes only what changed in the input since the last frame, so a frame where nothing
/// changed costs one byte. Steady frames allocate nothing once the buffers have grown. A recording stops short of
/// the largest body a replay file may hold, so every file it writes can be read back: once full it records nothing
/// more and says so through <see cref="Filled"/>.
/// </summary>
public sealed class ReplayRecorder : IFrameTap
{
    // A long match fits the first chunk; past it the stream adds chunks without copying what it holds.
    readonly ChunkedBuffer stream = new(1 << 20, 1 << 20);
    readonly BinaryWriter w;
    readonly Replay header;
    readonly Func<string>? firstFrameValues;
    readonly Dictionary<string, int> names = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    readonly Dictionary<string, (byte Bits, long Since)> buttons = new(StringComparer.Ordinal);
    readonly List<string> buttonScratch = new();
    readonly List<ReplayMarker> markers = new();
    readonly ChunkedBuffer track = new(1 << 12, 1 << 12);
    readonly bool[] touchHeld = new bool[InputState.TouchSlots];
    readonly Vector2[] touchAt = new Vector2[InputState.TouchSlots];
    Vector2 pointer = new(float.NaN), pointerCanvas, screen = new(float.NaN);
    int pointerBits = -1;
    // What the body holds besides the frames: the texts and files (the final ones sized as the start ones, with room to grow).
    readonly long fixedBytes;
    float lastDelta = float.NaN;
    long lastTicks, lastAdvance = long.MinValue;
    double realSeconds, nextSample;

    /// <param name="engine">The engine to record; its clock is read now as the start.</param>
    /// <param name="seed">The seed the run was started with (kept for reference).</param>
    /// <param name="startValues">The game's class-wide values before the first scene.</param>
    /// <param name="startFiles">The data files the run starts from (name to text).</param>
    /// <param name="firstFrameValues">Asked once, as the first frame starts, for the game's values then.</param>
    public ReplayRecorder(Engine engine, int seed, string startValues, IReadOnlyDictionary<string, string> startFiles, Func<string>? firstFrameValues = null)
    {
        w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        this.firstFrameValues = firstFrameValues;
        lastTicks = engine.Clock.Now.Ticks;
        header = new Replay { Seed = seed, ClockStartTicks = lastTicks, StartValues = startValues };
        foreach (var (k, v) in startFiles) header.StartFiles[k] = v;
        fixedBytes = 64 * 1024 + 2L * Encoding.UTF8.GetByteCount(startValues);
        foreach (var (k, v) in startFiles) fixedBytes += 2L * (Encoding.UTF8.GetByteCount(k) + AppFiles.MaxFileBytes);
    }

    /// <summary>The largest body the recording may grow to; the replay file's own bound.</summary>
    internal long MaxBodyBytes { get; set; } = ReplayFile.MaxBodyLength;

    /// <summary>True once the recording stopped at <see cref="MaxBodyBytes"/>; later frames are not in it.</summary>
    public bool Full { get; private set; }

    /// <summary>Raised once, on the frame the recording stops for being full (the host says so and keeps the files of that moment).</summary>
    public event Action? Filled;

    // Room for one more frame of input at its largest, besides what is written already.
    bool HasRoom() => fixedBytes + header.FirstFrameValues.Length * 3L + stream.Length + track.Length
        + markers.Count * 9L + 64 * 1024 <= MaxBodyBytes;

    /// <summary>Names the build in every snapshot (see <see cref="Replay.Build"/>).</summary>
    public string Build { get; set; } = "";

    /// <summary>Frames recorded so far.</summary>
    public int FrameCount { get; private set; }
    /// <summary>Bytes of frame data so far (before compression).</summary>
    public long Length => stream.Length;

    /// <summary>Marks the frame running now (or the one about to run, between frames) with a game-given kind.</summary>
    public void Mark(byte kind)
    {
        if (!Full) markers.Add(new ReplayMarker(Math.Max(0, FrameCount - 1), kind, (float)realSeconds));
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
        if (FrameCount == 0)
        {
            engine.Random.GetState(out uint a, out uint b, out uint c, out uint d);
            header.RandomAtFirstFrame = [a, b, c, d];
            header.FirstFrameValues = firstFrameValues?.Invoke() ?? "";
        }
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
        FrameCount++;
        // The same clamp the engine applies, so the timeline's clock is the game's own.
        realSeconds += Math.Clamp(realDelta, 0f, GameTime.MaxRealDelta);
        while (realSeconds >= nextSample)
        {
            track.WriteByte((byte)Math.Clamp((int)MathF.Round(engine.Time.TimeScale * 255f), 0, 255));
            nextSample += Replay.TrackInterval;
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

    /// <summary>The recording so far, with the data files as they are now; the recorder can go on afterwards.</summary>
    public Replay Snapshot(Engine engine, IReadOnlyDictionary<string, string> finalFiles) => Freeze(engine, finalFiles).Take();

    /// <summary>
    /// The recording so far, frozen without copying it: <see cref="FrozenRecording.Take"/> then builds the replay on
    /// any thread while this recorder goes on (a death menu's replay is made and saved off the game thread).
    /// </summary>
    public FrozenRecording Freeze(Engine engine, IReadOnlyDictionary<string, string> finalFiles)
    {
        w.Flush();
        return new FrozenRecording(header, Build, FrameCount, engine.Time.RealSeconds, engine.Time.GameSeconds,
            markers.ToArray(), track.Freeze(), stream.Freeze(), finalFiles);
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

    Replay Build(bool withFrames)
    {
        var r = new Replay
        {
            Build = build,
            Seed = header.Seed,
            ClockStartTicks = header.ClockStartTicks,
            StartValues = header.StartValues,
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
