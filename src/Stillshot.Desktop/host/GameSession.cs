using System.Runtime.InteropServices;
using Stillshot.Game;
using Stillshot.Platform;

namespace Stillshot.Desktop;

/// <summary>The engine and everything around it that the windowed and headless runs share.</summary>
sealed class GameSession
{
    readonly Options options;
    volatile bool stopRequested;
    PosixSignalRegistration? sigterm;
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
    public int Exceptions { get; private set; }
    public bool Started { get; private set; }
    public string? ScriptFailure => Script?.Failure;
    public bool StopRequested => stopRequested;
    public IScriptTarget Target { get; set; } = null!;

    public void RequestStop() => stopRequested = true;

    /// <summary>Builds the engine and loads the first scene; returns an exit code to stop at once, or -1 to run.</summary>
    public int Start(TextWriter stdout, TextWriter stderr)
    {
        // Jitter2's worker pool is process-wide: sized here, once, before any world steps.
        PhysicsWorld.SetWorkerThreads(PhysicsWorld.DefaultWorkerThreads);
        IWallClock clock = Windowed ? new SystemClock() : new VirtualClock(VirtualStart(options.Seed));
        var app = new AppServices(Log);
        try { app.DataFolder = DataDir; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warn($"cannot use the data folder {DataDir}: {e.Message}; settings go to a temporary folder");
        }
        // Store links open a browser only in real play, never in automated runs.
        app.Urls.LaunchEnabled = Windowed && options.Screenshot == null && options.Script == null && !options.Bot;
        Engine = new Engine(clock, app, Log);
        // A measuring aid: start at another graphics level (the game may still apply its saved one).
        if (int.TryParse(Environment.GetEnvironmentVariable("STILLSHOT_QUALITY"), out int level)) app.Quality.SetLevel(level);
        Engine.Random.InitState(options.Seed ?? Environment.TickCount);
        Engine.ExceptionHandler = OnCallbackException;
        Stats = new RunStats(options.Seconds);
        Target = new HeadlessUi(Engine);
        Started = true;

        string first = FirstScene.Register(Engine);
        if (options.Touch) { GameEntry.SetTouchMode(Engine, true); Log.Info("touch mode on"); }
        Engine.Scenes.Load(first);

        if (options.ListButtons)
        {
            foreach (var name in ButtonNames()) stdout.WriteLine(name);
            return 0;
        }
        if (options.Script != null)
        {
            Script = ScriptRunner.Load(options.Script, Log, out var err);
            if (Script == null)
            {
                stderr.WriteLine($"stillshot: {err}");
                Log.Error(err ?? "script");
                return 1;
            }
        }
        if (options.AudioOut != null && !OpenAudioOut(options.AudioOut, stderr)) return 1;
        if (options.Bot) { GameEntry.StartBot(Engine); Log.Info("bot started"); }
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; RequestStop(); };
        sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; RequestStop(); });
        return -1;
    }

    /// <summary>A fixed start for the virtual clock: the seed moves it by whole milliseconds, so the game's re-seeds repeat.</summary>
    static DateTime VirtualStart(int? seed)
        => new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local).AddMilliseconds(seed is int s ? (s % 86_400_000 + 86_400_000) % 86_400_000 : 0);

    void OnCallbackException(Exception e)
    {
        Exceptions++;
        Log.Error($"a game callback threw: {e}");
    }

    public IEnumerable<string> ButtonNames() => Target.ButtonNames(Engine);

    /// <summary>Before each frame: the script's steps, and whether the run should end now.</summary>
    public bool BeforeFrame()
    {
        if (Script != null)
        {
            Script.Tick(Engine, Target);
            if (Script.Finished) return false;
        }
        return !stopRequested;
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
        return Stats.ToJson(Engine, Exceptions, dump);
    }

    /// <summary>Records the mixer's output from the first frame on; headless runs mix on the virtual clock, so a seed repeats the file.</summary>
    bool OpenAudioOut(string path, TextWriter stderr)
    {
        audioOut = WavCapture.Create(path, Log, out var err);
        if (audioOut == null)
        {
            stderr.WriteLine($"stillshot: {err}");
            Log.Error(err ?? "audio out");
            return false;
        }
        Engine.Audio.UseMixer().AddSink(audioOut);
        Log.Info($"recording the sound to {path}");
        return true;
    }

    /// <summary>Ends the run's resources; safe to call twice.</summary>
    public void Dispose()
    {
        sigterm?.Dispose();
        sigterm = null;
        if (audioOut == null) return;
        Engine.Audio.Mixer?.RemoveSink(audioOut);
        audioOut.Dispose();
        var mixer = Engine.Audio.Mixer;
        double slow = mixer == null || mixer.FramesMixed == 0 ? 0 : 100.0 * mixer.SlowFramesMixed / mixer.FramesMixed;
        Log.Info($"sound written: {audioOut.Path} ({audioOut.Frames / (double)Mixer.SampleRate:0.##} s, {slow:0.#}% of it in slow time, {mixer?.DroppedVoices ?? 0} voices over the limit)");
        audioOut = null;
    }
}
