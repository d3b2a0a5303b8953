/*
 * Records a bot's match with the real executable, plays the recording back in a second process,
 * and compares what the two runs report; damaged recordings must be refused. Runs are judged from
 * outside, by exit code, output streams and the files they leave. xUnit builds a new instance for
 * each test case, so each has its own temporary folder, which Dispose deletes.
 */
using System.Text.Json;
using Stillshot.Platform;

namespace Stillshot.Desktop.Tests;

/// <summary>--record and --replay through the real executable, headless: a bot's match repeats from its recording.</summary>
public class ReplayRunTests : IDisposable
{
    readonly string dir = Executable.TempDir();

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// The exit code is checked first so that a failed run shows its stderr instead of a JSON parse
    /// error. The clone is needed because the document is disposed on return, and its elements
    /// cannot be read after that.
    /// </summary>
    internal static JsonElement Stats(Executable.Result r)
    {
        Assert.True(r.ExitCode == 0, r.Stderr);
        using var json = JsonDocument.Parse(Assert.Single(r.Stdout.Trim().Split('\n')));
        return json.RootElement.Clone();
    }

    [Fact]
    public void A_headless_bot_run_played_back_from_its_recording_reports_the_same_match_and_ends_with_the_same_settings()
    {
        string played = Path.Combine(dir, "played"), watched = Path.Combine(dir, "watched"), file = Path.Combine(dir, "r.bin");
        var recorded = Stats(Executable.Run(["--headless", "--bot", "--seed", "4", "--seconds", "300", "--record", file, "--stats", "--data-dir", played], timeoutSeconds: 120));
        var replayed = Stats(Executable.Run(["--headless", "--replay", file, "--stats", "--data-dir", watched], timeoutSeconds: 120));

        // Without a finished match the comparison below could pass on counters that are all zero.
        Assert.True(recorded.GetProperty("deaths").GetInt32() >= 1, "the bot should finish at least one match in 300 s");
        foreach (var key in new[] { "matches", "kills", "deaths", "shots", "soldiersSpawned", "frames", "physicsSteps", "simSeconds" })
            Assert.True(recorded.GetProperty(key).GetDouble() == replayed.GetProperty(key).GetDouble(), $"{key}: recorded {recorded.GetProperty(key)}, replayed {replayed.GetProperty(key)}");
        Assert.True(replayed.GetProperty("replayEndedAsRecorded").GetBoolean());

        // The recording's own end record is the settings file the played run left behind.
        var replay = ReplayFile.Load(file, out var error);
        Assert.Null(error);
        Assert.Equal(File.ReadAllText(Path.Combine(played, "gamesettings.json")), replay!.FinalFiles["gamesettings.json"]);
        // Playback works in a private folder: the watcher's own settings are never written.
        Assert.False(File.Exists(Path.Combine(watched, "gamesettings.json")));
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("not a Stillshot replay")]
    public void A_bad_recording_is_refused_with_one_line_and_exit_code_two(string expected)
    {
        string file = Path.Combine(dir, "bad.bin");
        if (expected == "truncated")
        {
            Assert.Equal(0, Executable.Run(["--headless", "--seconds", "2", "--record", file, "--data-dir", dir]).ExitCode);
            var bytes = File.ReadAllBytes(file);
            // Keeps the first two thirds, so 900 bytes would become 600: the start is genuine and
            // the end is missing.
            File.WriteAllBytes(file, bytes[..(bytes.Length * 2 / 3)]);
        }
        else File.WriteAllText(file, "hello");
        var r = Executable.Run(["--headless", "--replay", file, "--stats", "--data-dir", dir]);
        Assert.Equal(2, r.ExitCode);
        // Trim drops the final newline, which Split would otherwise turn into a second, empty
        // entry.
        var line = Assert.Single(r.Stderr.Trim().Split('\n'));
        Assert.StartsWith("stillshot: the replay ", line);
        Assert.Contains(expected, line);
        Assert.Equal("", r.Stdout);
    }
}
