using Stillshot.Game;
using Stillshot.Platform;

namespace Stillshot.Desktop;

/// <summary>The engine and everything around it that the windowed and headless runs share.</summary>
sealed class GameSession
{
    readonly Options options;
    volatile bool stopRequested;
    StopSignals? signals;
    readonly double? hangAt = double.TryParse(Environment.GetEnvironmentVariable("STILLSHOT_FAULT_HANG_AT"),
        System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var h) ? h : null;
    WavCapture? audioOut;

    public GameSession(Options options, DesktopLog log, string dataDir, bool windowed)
    {
        this.options = options;
        Log = log;
        DataDir = dataDir;
        Windowed = windowed;
    }

    public Options Options => options;
    public DesktopLog Log { get; }
    public string DataDir { get; }
    public bool Windowed { get; }
    public Engine Engine { get; private set; } = null!;
    public RunStats Stats { get; private set; } = null!;
    public ScriptRunner? Script { get; private set; }
    /// <summary>Callback exceptions, plus physics bodies reset after a non-finite state.</summary>
    public int Exceptions => callbackExceptions + (int)Math.Min(int.MaxValue, Engine?.Physics.NonFiniteResets ?? 0);
    int callbackExceptions;
    public bool Started { get; private set; }
    public string? ScriptFailure => Script?.Failure;
    public bool StopRequested => stopRequested;
    public IScriptTarget Target { get; set; } = null!;
    public ReplayRun Replays { get; private set; } = null!;
    /// <summary>The game's code compiling on workers; a host waits for it just before its first frame.</summary>
    public JitWarmup? CompileAhead { get; set; }

    /// <summary>Waits for the compiling ahead to end, so the first match does not stop to compile (at most a second).</summary>
    public void WaitForCompileAhead() => CompileAhead?.Wait(TimeSpan.FromSeconds(1), Log);

    public void RequestStop() => stopRequested = true;

    /// <summary>Builds the engine and loads the first scene; returns an exit code to stop at once, or -1 to run.</summary>
    public int Start(TextWriter stdout, TextWriter stderr)
    {
        var replays = ReplayRun.Open(options, Log, stderr);
        if (replays == null) return 2;
        Replays = replays;
        // A window's clock is read once per frame, so a recording can give a replay the same instants.
        IWallClock clock = Windowed ? new FrameClock(DateTime.Now) : new VirtualClock(VirtualStart(options.Seed));
        var app = new AppServices(Log);
        try { app.DataFolder = DataDir; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warn($"cannot use the data folder {DataDir}: {e.Message}; settings go to a temporary folder");
        }
        // A playback works in a private folder of its own; the real one is only read for the log and photos.
        if (replays.Playback != null) clock = replays.PreparePlayback(app);
        else
        {
            int? refused = ClaimDataFolder(app, stderr);
            if (refused != null) return refused.Value;
        }
        // Store links open a browser only in real play, never in automated runs nor for the clicks a replay holds.
        app.Urls.LaunchEnabled = Windowed && options.Screenshot == null && options.Script == null && !options.Bot && replays.Playback == null;
        Engine = new Engine(clock, app, Log);
        Engine.Scenes.CollectAtLoad = true;
        // A map to play directly is read before anything runs: a refused one ends the run in its one line.
        MapFile? directMap = null;
        if (options.Map != null && !GameEntry.ReadMap(app.Files, options.Map, out directMap, out var mapRefused))
        {
            Refuse(mapRefused, stderr);
            return 2;
        }
        MapFile? editMap = null;
        // A file that is not there yet is a new map of that name; one that is there must be a map.
        if (options.Edit != null && app.Files.Exists(options.Edit) && !MapFiles.TryLoad(app.Files, options.Edit, out editMap, out var editRefused))
        {
            Refuse(editRefused, stderr);
            return 2;
        }
        // A measuring aid: start at another graphics level (the game may still apply its saved one).
        if (int.TryParse(Environment.GetEnvironmentVariable("STILLSHOT_QUALITY"), out int level)) app.Quality.SetLevel(level);
        // Another: keep this many soldiers alive on every map, to time a crowd.
        if (int.TryParse(Environment.GetEnvironmentVariable("STILLSHOT_SOLDIERS"), out int soldiers) && soldiers is > 0 and <= 64)
        {
            GameValues.Of(Engine).AliveForMeasuring = soldiers;
            Log.Info($"measuring with {soldiers} soldiers alive");
        }
        int seed = replays.Playback?.Seed ?? options.Seed ?? Environment.TickCount;
        Engine.Random.InitState(seed);
        Engine.ExceptionHandler = OnCallbackException;
        Stats = new RunStats(options.Seconds);
        // A measuring aid: STILLSHOT_LONG_FRAMES=MS says in the log what each frame over MS milliseconds was.
        if (double.TryParse(Environment.GetEnvironmentVariable("STILLSHOT_LONG_FRAMES"), System.Globalization.NumberStyles.Float,
                System.Globalization.CultureInfo.InvariantCulture, out double longMs) && longMs > 0)
        {
            Stats.TellOverMs = longMs;
            Stats.LongFrame = LogLongFrame;
        }
        Target = new HeadlessUi(Engine);
        Started = true;

        string first = FirstScene.Register(Engine);
        if (directMap != null) GameEntry.PlayMap(Engine, directMap);
        if (options.Edit != null) first = GameEntry.EditMap(Engine, editMap ?? NewMapNamedAfter(options.Edit));
        var scenes = Engine.Scenes;
        Stats.SceneBuilds = () => scenes.BuildCount;
        var physics = Engine.Physics;
        var pools = Engine.Pools;
        Stats.LoadWorkBytes = () => physics.LoadWarmUpBytes + pools.PrewarmBytes;
        if (options.Touch) { GameEntry.SetTouchMode(Engine, true); Log.Info("touch mode on"); }
        replays.BeforeFirstScene(Engine, seed, record: options.Record != null || (Windowed && options.Screenshot == null), options.Record);
        Engine.Scenes.Load(first);

        if (options.ListButtons)
        {
            return OutputLines.TryWrite(stdout, stderr, ButtonNames()) ? 0 : OutputLines.FailedExitCode;
        }
        if (options.Script != null)
        {
            Script = ScriptRunner.Load(options.Script, Log, out var err);
            if (Script == null)
            {
                Refuse(err ?? "the script cannot be used", stderr);
                return 1;
            }
        }
        if (options.AudioOut != null && !OpenAudioOut(options.AudioOut, stderr)) return 1;
        if (options.Bot) { GameEntry.StartBot(Engine, options.BotSkill); Log.Info("bot started"); }
        replays.BeforeFirstFrame(Engine);
        signals = StopSignals.Listen(this);
        return -1;
    }

    /// <summary>
    /// One running game owns the data folder. A second windowed copy says so in one line and plays without saving;
    /// headless, it stops with exit code 2, as does a folder that cannot be used at all. Null to go on.
    /// </summary>
    int? ClaimDataFolder(AppServices app, TextWriter stderr)
    {
        var claim = app.ClaimDataFolder(out var why);
        if (claim == DataFolderClaim.Owned) return null;
        string line = claim == DataFolderClaim.HeldByAnother
            ? $"another copy of the game is using the data folder {DataDir}" + (Windowed ? "; this one plays on without saving" : "")
            : $"cannot use the data folder {DataDir}: {why}";
        Log.Info(line);
        stderr.WriteLine($"stillshot: {line}");
        return Windowed && claim == DataFolderClaim.HeldByAnother ? null : 2;
    }

    /// <summary>A new map for --edit of a file not there yet, named after the file (its name is data, never a path).</summary>
    static MapFile NewMapNamedAfter(string path)
    {
        string name = new string(Path.GetFileNameWithoutExtension(path).ToUpperInvariant()
            .Select(c => c is >= 'A' and <= 'Z' or >= '0' and <= '9' ? c : ' ').ToArray()).Trim();
        if (name.Length > MapCheck.MaxNameLength) name = name[..MapCheck.MaxNameLength].Trim();
        return MapEditing.NewMap(name.Length > 0 ? name : "MY MAP");
    }

    // One line on stderr; the log keeps it too, without echoing it a second time.
    void Refuse(string line, TextWriter stderr)
    {
        stderr.WriteLine($"stillshot: {line}");
        Log.Info("refused: " + line);
    }

    /// <summary>A fixed start for the virtual clock: the seed moves it by whole milliseconds, so the game's re-seeds repeat.</summary>
    static DateTime VirtualStart(int? seed)
        => new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local).AddMilliseconds(seed is int s ? (s % 86_400_000 + 86_400_000) % 86_400_000 : 0);

    void LogLongFrame(long frame, double ms)
    {
        var line = new System.Text.StringBuilder();
        line.Append(System.Globalization.CultureInfo.InvariantCulture,
            $"long frame {frame}: {ms:0.0} ms at {Engine.Time.RealSeconds:0.00} s (gc {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}, jit {Stats.LastFrameJitMs:0.0} ms for {Stats.LastFrameJitMethods} methods)");
        if (Stats.Breakdown is FrameBreakdown b)
            for (int i = 0; i < FrameBreakdown.PhaseCount; i++)
                line.Append(System.Globalization.CultureInfo.InvariantCulture, $" {FrameBreakdown.PhaseNames[i]} {b.LastMs((FramePhase)i):0.0}");
        Log.Info(line.ToString());
    }

    void OnCallbackException(Exception e)
    {
        callbackExceptions = callbackExceptions == int.MaxValue ? int.MaxValue : callbackExceptions + 1;
        Log.Error($"a game callback threw: {e}");
    }

    public IEnumerable<string> ButtonNames() => Target.ButtonNames(Engine);

    /// <summary>Before each frame: the script's steps, and whether the run should end now.</summary>
    public bool BeforeFrame()
    {
        // A fault-injection aid: hang the frame loop from this real second on, to test that signals still end the game.
        if (hangAt is double at && Engine.Time.RealSeconds >= at) Thread.Sleep(Timeout.Infinite);
        if (Script != null)
        {
            Script.Tick(Engine, Target);
            if (Script.Finished) { signals?.LoopStopped(); return false; }
        }
        if (Engine.App.QuitRequested)
        {
            Log.Info("quit from the menu");
            signals?.LoopStopped();
            return false;
        }
        if (!stopRequested) return true;
        if (signals?.Received is string signal) SaveBeforeStop(signal);
        signals?.LoopStopped();
        return false;
    }

    /// <summary>A signal ends a healthy loop here, between frames: the progress is written first, as a return to the menu would.</summary>
    void SaveBeforeStop(string signal)
    {
        try
        {
            if (GameEntry.SaveProgress(Engine)) Log.Info($"{signal}: progress saved");
        }
        catch (Exception e)
        {
            Log.Error($"{signal}: saving the progress failed: {e}");
        }
    }

    public string StatsJson()
    {
        IReadOnlyDictionary<string, object?> dump;
        try { dump = GameEntry.Dump(Engine); }
        catch (Exception e)
        {
            Log.Error($"the game's dump failed: {e.Message}");
            dump = new Dictionary<string, object?>();
        }
        Stats.ReplayEndedAsRecorded = Replays.EndedAsRecorded;
        return Stats.ToJson(Engine, Exceptions, dump);
    }

    /// <summary>Records the mixer's output from the first frame on; headless runs mix on the virtual clock, so a seed repeats the file.</summary>
    bool OpenAudioOut(string path, TextWriter stderr)
    {
        audioOut = WavCapture.Create(path, Log, out var err);
        if (audioOut == null)
        {
            Refuse(err ?? "the audio file cannot be written", stderr);
            return false;
        }
        Engine.Audio.UseMixer().AddSink(audioOut);
        Log.Info($"recording the sound to {path}");
        return true;
    }

    /// <summary>
    /// Outputs the run was asked for and did not deliver whole (the --record file, the --audio-out file, a settings
    /// save), each already said in the log; the run then ends with exit code 1.
    /// </summary>
    public int LostOutputs => (Replays?.RecordingLost == true ? 1 : 0) + (soundLost || audioOut?.Failed == true ? 1 : 0) + (Engine?.App.LostWrites ?? 0);
    bool soundLost;

    /// <summary>Ends the run's resources; safe to call twice.</summary>
    public void Dispose()
    {
        signals?.Dispose();
        signals = null;
        Replays?.Finish(Engine);
        if (audioOut == null) return;
        Engine.Audio.Mixer?.RemoveSink(audioOut);
        audioOut.Dispose();
        soundLost = audioOut.Failed;
        var mixer = Engine.Audio.Mixer;
        double slow = mixer == null || mixer.FramesMixed == 0 ? 0 : 100.0 * mixer.SlowFramesMixed / mixer.FramesMixed;
        Log.Info($"sound written: {audioOut.Path} ({audioOut.Frames / (double)Mixer.SampleRate:0.##} s, {slow:0.#}% of it in slow time, {mixer?.DroppedVoices ?? 0} voices over the limit)");
        audioOut = null;
    }
}
