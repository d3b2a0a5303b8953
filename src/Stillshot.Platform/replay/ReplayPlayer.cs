using System.Numerics;
using System.Text;

namespace Stillshot.Platform;

/// <summary>
/// Plays a recording into an engine that started the way the recording did (see <see cref="Prepare"/>): each
/// <see cref="Step"/> puts back one frame's clock and input, runs the frame, and presses by name what the recorded
/// run pressed, at the same point of the frame. The engine's own devices and bot must stay off.
/// </summary>
public sealed class ReplayPlayer
{
    readonly Replay replay;
    readonly Engine engine;
    readonly FrameClock clock;
    readonly BinaryReader r;
    readonly List<string> names = new();
    readonly Presser presser = new();
    readonly ReplayAds ads = new();
    // The recorded input as a whole: the stream holds only changes, and the engine moves some values on its own
    // between frames (a press is consumed, a release forgotten), so every frame puts all of it back.
    readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    readonly Dictionary<string, (byte Bits, long Since)> buttons = new(StringComparer.Ordinal);
    readonly bool[] touchHeld = new bool[InputState.TouchSlots];
    readonly Vector2[] touchAt = new Vector2[InputState.TouchSlots];
    Vector2 pointer, pointerCanvas;
    Vector2? screen;
    byte pointerBits;
    float delta;
    long advance;
    bool begun;

    /// <summary>Builds the player; the engine must run on <paramref name="clock"/> set to the recording's start.</summary>
    public ReplayPlayer(Replay replay, Engine engine, FrameClock clock)
    {
        this.replay = replay;
        this.engine = engine;
        this.clock = clock;
        r = new BinaryReader(new MemoryStream(replay.Frames, writable: false), Encoding.UTF8);
        // Videos shown in the recorded run end as they ended then, at the same point.
        engine.App.Ads = ads;
    }

    /// <summary>The recording being played.</summary>
    public Replay Replay => replay;
    /// <summary>Recorded frames played so far.</summary>
    public int Frame { get; private set; }
    /// <summary>True once every recorded frame has been played.</summary>
    public bool Finished => Frame >= replay.FrameCount;
    /// <summary>Set when the frame stream turned out to be damaged; playback stops there.</summary>
    public string? Fault { get; private set; }

    /// <summary>
    /// A clock and data folder for a fresh engine that will play <paramref name="replay"/>: writes its start files
    /// into the app's (private) data folder, each by one of <paramref name="knownFiles"/>, the game's own names.
    /// Throws <see cref="InvalidDataException"/>, before writing anything, for a replay that names another file.
    /// </summary>
    public static FrameClock Prepare(Replay replay, AppServices app, IReadOnlyCollection<string> knownFiles)
    {
        var refusal = FileRefusal(replay, knownFiles);
        if (refusal != null) throw new InvalidDataException(refusal);
        var clock = new FrameClock(new DateTime(replay.ClockStartTicks, DateTimeKind.Local));
        foreach (var (name, text) in replay.StartFiles) app.Files.WriteAllText(Path.Join(app.DataFolder, name), text);
        return clock;
    }

    /// <summary>
    /// Sets a fresh engine's clocks and shared generator as the recording found them when its first scene was built
    /// (zero and the seed's for a run from launch, the session's for a match's own replay); call before that build.
    /// </summary>
    public static void StartEngine(Replay replay, Engine engine) => engine.RestoreStart(replay.ClocksAtStart, replay.RandomAtStart);

    /// <summary>
    /// Why the replay's start or end files cannot be taken (a phrase after "the replay FILE", naming the entry):
    /// a file is named by one of <paramref name="knownFiles"/> or not at all. Null when every name is known.
    /// </summary>
    public static string? FileRefusal(Replay replay, IReadOnlyCollection<string> knownFiles)
    {
        foreach (var name in replay.StartFiles.Keys)
            if (!knownFiles.Contains(name) || !ReplayCheck.IsPlainFileName(name))
                return $"is refused: its start file \"{LogText.Clean(name, 64)}\" is not one the game keeps";
        foreach (var name in replay.FinalFiles.Keys)
            if (!knownFiles.Contains(name) || !ReplayCheck.IsPlainFileName(name))
                return $"is refused: its end file \"{LogText.Clean(name, 64)}\" is not one the game keeps";
        return null;
    }

    /// <summary>Plays one recorded frame; false when the recording has ended (or is damaged, see <see cref="Fault"/>).</summary>
    public bool Step()
    {
        if (Finished || Fault != null) return false;
        if (!begun)
        {
            begun = true;
            var s = replay.RandomAtFirstFrame;
            engine.Random.SetState(s[0], s[1], s[2], s[3]);
            // Presses made inside a frame came from the last system of the recorded run (the bot); this stands in its place.
            engine.AddSystem(presser);
        }
        try
        {
            ReadUntilFrame();
            ReadInsidePresses();
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or ArgumentOutOfRangeException or FormatException)
        {
            Fault = $"the replay's frame {Frame} is damaged";
            engine.Log.Error(Fault);
            return false;
        }
        clock.Now = clock.Now.AddTicks(advance);
        engine.RunFrame(delta);
        Frame++;
        return true;
    }

    void ReadUntilFrame()
    {
        while (true)
        {
            byte op = r.ReadByte();
            switch (op)
            {
                case ReplayOps.Name: names.Add(r.ReadString()); break;
                case ReplayOps.StartOver: names.Clear(); break;
                case ReplayOps.FrameSame: ApplyInput(); return;
                case ReplayOps.Frame:
                    delta = r.ReadSingle();
                    advance = ReplayOps.UnZigZag(r.Read7BitEncodedInt64());
                    ApplyInput();
                    return;
                case ReplayOps.Axis: axes[NameAt(r.Read7BitEncodedInt())] = r.ReadSingle(); break;
                case ReplayOps.Button:
                    {
                        string name = NameAt(r.Read7BitEncodedInt());
                        byte bits = r.ReadByte();
                        long since = (bits & 4) != 0 ? r.Read7BitEncodedInt64() : 0;
                        buttons[name] = (bits, since);
                        break;
                    }
                case ReplayOps.PointerAt:
                    pointer = new Vector2(r.ReadSingle(), r.ReadSingle());
                    pointerCanvas = new Vector2(r.ReadSingle(), r.ReadSingle());
                    break;
                case ReplayOps.PointerBits: pointerBits = r.ReadByte(); break;
                case ReplayOps.Touch:
                    {
                        int slot = r.ReadByte();
                        if (slot >= InputState.TouchSlots) throw new FormatException();
                        touchHeld[slot] = r.ReadBoolean();
                        touchAt[slot] = new Vector2(r.ReadSingle(), r.ReadSingle());
                        break;
                    }
                case ReplayOps.PressBefore:
                    ApplyInput();
                    engine.Ui.PressButton(NameAt(r.Read7BitEncodedInt()));
                    break;
                case ReplayOps.Screen: screen = new Vector2(r.ReadSingle(), r.ReadSingle()); break;
                case ReplayOps.AdClosed:
                    {
                        byte result = r.ReadByte();
                        if (result > (byte)AdResult.Finished) throw new FormatException();
                        ads.Close((AdResult)result);
                        break;
                    }
                default: throw new FormatException();
            }
        }
    }

    void ApplyInput()
    {
        var input = engine.Input;
        // Aim rays are cast through the recorded window, whatever size the one showing the replay has; its size
        // comes first, as it bounds the pointer.
        if (screen is Vector2 size) engine.ScreenSize = size;
        foreach (var (name, value) in axes) input.SetAxis(name, value);
        foreach (var (name, b) in buttons) input.SetButtonBits(name, b.Bits, b.Since);
        input.PointerPosition = pointer;
        input.PointerCanvasPosition = pointerCanvas;
        input.PointerHeld = (pointerBits & 1) != 0;
        input.PointerPressed = (pointerBits & 2) != 0;
        input.PointerReleased = (pointerBits & 4) != 0;
        for (int i = 0; i < InputState.TouchSlots; i++) input.SetTouch(i, touchHeld[i], touchAt[i]);
    }

    void ReadInsidePresses()
    {
        presser.Count = 0;
        var s = r.BaseStream;
        while (s.Position < s.Length)
        {
            // Names defined for these presses come right before them.
            long at = s.Position;
            byte op = r.ReadByte();
            if (op == ReplayOps.Name) { names.Add(r.ReadString()); continue; }
            if (op != ReplayOps.PressInside) { s.Position = at; return; }
            presser.Add(NameAt(r.Read7BitEncodedInt()));
        }
    }

    string NameAt(int index) => (uint)index < (uint)names.Count ? names[index] : throw new FormatException();

    /// <summary>Always ready; a show waits for the recording to say how it ended.</summary>
    sealed class ReplayAds : IRewardedAds
    {
        Action<AdResult>? pending;
        public bool IsReady(string placement) => true;
        public void Show(string placement, Action<AdResult> onResult) => pending = onResult;
        public void Close(AdResult result)
        {
            var p = pending;
            pending = null;
            p?.Invoke(result);
        }
    }

    sealed class Presser : IFrameSystem
    {
        readonly List<string> queue = new();
        public int Count;

        public void Add(string name)
        {
            if (Count < queue.Count) queue[Count] = name;
            else queue.Add(name);
            Count++;
        }

        public void OnFrame(Engine engine)
        {
            for (int i = 0; i < Count; i++) engine.Ui.PressButton(queue[i]);
            Count = 0;
        }
    }
}
