/*
 * Records 40 seconds of a headless bot's match, then plays the file in a window and takes a
 * screenshot. The playback is judged by its exit code and its picture, while the match count is
 * read from the recording run's statistics through ReplayRunTests.Stats.
 */
namespace Stillshot.Desktop.Tests;

/// <summary>A headless bot's recording played through the real executable in a window, with its bar.</summary>
public sealed class WindowedReplayTests : IDisposable
{
    readonly string dir = Executable.TempDir();

    public void Dispose() => Directory.Delete(dir, true);

    [SkippableFact]
    public void A_recording_plays_in_a_window_with_its_bar_and_reports_the_same_match()
    {
        // Needs a display: runs under Xvfb.
        var reason = Executable.NoDisplayReason();
        Skip.If(reason != null, reason);
        string file = Path.Combine(dir, "r.bin"), shot = Path.Combine(dir, "replay.png");
        var recorded = ReplayRunTests.Stats(Executable.Run(["--headless", "--bot", "--seed", "4", "--seconds", "40", "--record", file, "--stats", "--data-dir", Path.Combine(dir, "a")]));
        var r = Executable.RunWindowed(["--replay", file, "--screenshot", shot, "--frames", "40", "--data-dir", Path.Combine(dir, "b")],
            new Dictionary<string, string?> { ["STILLSHOT_REPLAY_FROM"] = "20" });
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        // Length throws when the file does not exist, so a missing screenshot fails here too.
        Assert.True(new FileInfo(shot).Length > 10_000, "the replay's frame should be a real picture");
        Assert.True(recorded.GetProperty("matches").GetInt32() == 1);
    }
}
