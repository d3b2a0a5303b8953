using Stillshot.Game;
using Stillshot.Platform;

namespace Stillshot.Desktop;

/// <summary>
/// The executable from start to exit: options, data folder and log, the engine and the game's scenes, then a
/// windowed or headless run. Exit codes: 0 clean, 1 an exception escaped the loop, a script failed or an output
/// was lost (the recording, the sound file, a settings save), 2 bad options or no display for a windowed run.
/// </summary>
public static class DesktopApp
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        stderr = QuietWriter.Wrap(stderr);
        var options = CommandLine.Parse(args, out var error);
        if (options == null)
        {
            stderr.WriteLine($"stillshot: {error}");
            stderr.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            return OutputLines.TryWrite(stdout, stderr, CommandLine.Usage) ? 0 : OutputLines.FailedExitCode;
        }
        if (options.Version)
        {
            stdout.WriteLine($"stillshot {BuildInfo.Version}");
            return 0;
        }
        if (options.WriteIcon != null) return IconFiles.WriteAll(options.WriteIcon, stdout, stderr);
        bool windowed = !options.Headless && !options.ListButtons;
        if (windowed && !DataLocation.HasDisplay())
        {
            stderr.WriteLine("stillshot: no display (neither DISPLAY nor WAYLAND_DISPLAY is set); run with --headless to play without a window, or start it under xvfb-run");
            return 2;
        }

        // Jitter2's worker pool is process-wide and resizing it races any other thread that touches it (the compile
        // ahead below steps a world of its own): it is sized here, once, before any other thread starts.
        PhysicsWorld.SetWorkerThreads(PhysicsWorld.DefaultWorkerThreads);
        // The music takes a good part of start-up to make; it is made while the rest starts.
        GameSounds.StartSynthesis();
        var compileAhead = windowed
            ? JitWarmup.Start(typeof(GameSounds).Assembly, typeof(Engine).Assembly, typeof(Jitter2.World).Assembly, typeof(DesktopApp).Assembly, typeof(Raylib_cs.Raylib).Assembly)
            : JitWarmup.Start(typeof(GameSounds).Assembly, typeof(Engine).Assembly, typeof(Jitter2.World).Assembly);
        string dataDir = DataLocation.Resolve(options.DataDir);
        string? logPath = null;
        try
        {
            Directory.CreateDirectory(dataDir);
            logPath = Path.Combine(dataDir, "stillshot.log");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Playing a whole run that saves nothing would look like success; say it once and stop.
            stderr.WriteLine($"stillshot: cannot use the data folder {dataDir}: {e.Message}");
            return 2;
        }
        using var log = new DesktopLog(logPath, stderr);
        log.Info($"stillshot {BuildInfo.Version} start: {string.Join(' ', args)} (data folder {dataDir})");
        foreach (var problem in BuildInfo.Problems) log.Warn(problem);
        var session = new GameSession(options, log, dataDir, windowed);
        int code;
        try
        {
            session.CompileAhead = compileAhead;
            code = session.Start(stdout, stderr);
            if (code < 0) code = windowed ? WindowHost.Run(session) : HeadlessRun.Run(session);
        }
        catch (Exception e)
        {
            log.Error($"the game loop stopped: {e}");
            code = 1;
        }
        // A run that ended by an exception still closes its files (the WAV header needs its lengths), saves its
        // recording and removes a replay's private folder.
        if (session.Started) session.Dispose();
        // Also when the start itself failed half way.
        session.Replays?.RemovePlaybackFolder();
        if (session.ScriptFailure != null) code = Math.Max(code, 1);
        // Every output asked for and lost has been said; the exit code says it too.
        if (session.Started && session.LostOutputs > 0) code = Math.Max(code, 1);
        if (options.Stats && session.Started && !OutputLines.TryWrite(stdout, stderr, session.StatsJson())) code = OutputLines.FailedExitCode;
        log.Info($"exit {code}");
        return code;
    }
}
