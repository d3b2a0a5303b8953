using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Stillshot.Desktop.Tests;

/// <summary>SIGTERM and SIGINT end a headless run within two seconds, saving first when the loop is healthy.</summary>
public class StopSignalTests : IDisposable
{
    readonly string dir = Executable.TempDir();

    public void Dispose() => Directory.Delete(dir, true);

    [SkippableTheory]
    [InlineData("TERM", null, 0)]
    [InlineData("INT", null, 0)]
    [InlineData("TERM", "0.5", 143)]
    [InlineData("INT", "0.5", 130)]
    public void A_signal_ends_the_game_within_two_seconds_even_when_a_frame_hangs(string signal, string? hangAt, int exitCode)
    {
        if (!OperatingSystem.IsLinux()) return;
        // A shell's background job starts with SIGINT ignored, and every process it starts inherits that: the game
        // run from such a job never hears the signal, as no program would.
        Skip.If(signal == "INT" && Ignored(SigInt), "SIGINT is ignored by this test process (a background job) and so by the game it starts");
        var env = new Dictionary<string, string?> { ["STILLSHOT_FAULT_HANG_AT"] = hangAt };
        // Long enough that the run is still going when the signal comes, however fast the machine plays it.
        using var p = Executable.StartHeadless(["--headless", "--seconds", "36000", "--data-dir", dir], env);
        try { Signal(p, signal, hangAt, exitCode); }
        finally { if (!p.HasExited) p.Kill(entireProcessTree: true); }
    }

    void Signal(Process p, string signal, string? hangAt, int exitCode)
    {
        string log = Path.Combine(dir, "stillshot.log");
        // Wait until the game is past start-up (its first saves are in the log's folder) and, for a hang, stuck.
        Assert.True(WaitFor(() => File.Exists(Path.Combine(dir, "gamesettings.json")), 30), "the game did not start");
        Thread.Sleep(1500);
        Assert.False(p.HasExited);

        // Timed from the signal itself: starting a kill process first took a good part of the window on a busy machine.
        var signalled = DateTime.Now;
        var watch = Stopwatch.StartNew();
        Assert.Equal(0, kill(p.Id, signal == "INT" ? SigInt : SigTerm));
        Assert.True(p.WaitForExit(5000), "still running 5 s after the signal");
        watch.Stop();

        // The log's times show where a slow end spent its time: reaching the handler, the loop, or the exit.
        string text = File.ReadAllText(log);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(2), $"took {watch.Elapsed.TotalSeconds:0.00} s; signalled at {signalled:HH:mm:ss.fff}; the log:\n{text}");
        Assert.Equal(exitCode, p.ExitCode);
        if (hangAt == null) Assert.Contains($"SIG{signal}: progress saved", text);
        else Assert.Contains("did not stop within", text);
    }

    const int SigInt = 2, SigTerm = 15;

    /// <summary>Whether this process ignores the signal, from the kernel's mask of ignored signals.</summary>
    static bool Ignored(int signal)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
                return (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (signal - 1))) != 0;
        return false;
    }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    static bool WaitFor(Func<bool> condition, double seconds)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            if (condition()) return true;
            Thread.Sleep(50);
        }
        return condition();
    }
}
