using System.Runtime.InteropServices;

namespace Stillshot.Desktop;

/// <summary>
/// SIGTERM and SIGINT end the game: the frame loop stops at the next frame boundary (saving first), and if it has
/// not got there within <see cref="Grace"/> (a frame that hangs) the process ends at once with 128 + the signal's
/// number, as a process killed by it would. A second signal ends it at once too.
/// </summary>
sealed class StopSignals : IDisposable
{
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(1.5);

    readonly GameSession session;
    readonly List<PosixSignalRegistration> registrations = new();
    readonly ManualResetEventSlim loopStopped = new();
    int received;

    StopSignals(GameSession session) => this.session = session;

    /// <summary>The first signal that asked the game to end ("SIGTERM", "SIGINT"), or null.</summary>
    public string? Received { get; private set; }

    public static StopSignals Listen(GameSession session)
    {
        var s = new StopSignals(session);
        s.registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGTERM, s.OnSignal));
        s.registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGINT, s.OnSignal));
        return s;
    }

    void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        string name = context.Signal == PosixSignal.SIGINT ? "SIGINT" : "SIGTERM";
        int code = 128 + (context.Signal == PosixSignal.SIGINT ? 2 : 15);
        if (Interlocked.Exchange(ref received, 1) == 1)
        {
            if (!loopStopped.IsSet) ExitNow(code, $"{name} again: ending at once");
            return;
        }
        Received = name;
        session.Log.Info($"{name}: ending after this frame");
        session.RequestStop();
        var watchdog = new Thread(() =>
        {
            if (loopStopped.Wait(Grace)) return;
            ExitNow(code, $"{name}: the frame loop did not stop within {Grace.TotalSeconds} s (a frame hangs); ending without saving");
        })
        { IsBackground = true, Name = "stop watchdog" };
        watchdog.Start();
    }

    /// <summary>Called on the main thread once the frame loop has stopped; the watchdog then stands down.</summary>
    public void LoopStopped() => loopStopped.Set();

    void ExitNow(int code, string why)
    {
        session.Log.Error(why);
        session.Log.Dispose();
        // The main thread is stuck and may hold locks an orderly exit waits on; leave without running anything more.
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) _exit(code);
        Environment.Exit(code);
    }

    [DllImport("libc", EntryPoint = "_exit")]
    static extern void _exit(int code);

    public void Dispose()
    {
        LoopStopped();
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
