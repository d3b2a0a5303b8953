/*
 * Starts the built game as a child process and judges it by what a caller sees: exit code, stdout,
 * stderr and the files it writes. Tests that drive the game write a script into the temporary
 * folder, run it, then read back the JSON that its dump step or --stats produced. The exit codes
 * expected here are 0 for a finished run, 1 for a script that fails or is missing, and 2 for bad
 * options or no display. Runs within one test share the data folder unless they are given none.
 */
using System.Text.Json;

namespace Stillshot.Desktop.Tests;

/// <summary>The executable without a window: exit codes, stats, scripts, the button list. No display needed.</summary>
public class HeadlessRunTests : IDisposable
{
    readonly string dir = Executable.TempDir();

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void A_windowed_run_without_a_display_explains_and_exits_with_two()
    {
        // A null value removes the variable from the child's environment, so the outcome is the
        // same on a machine that has a desktop session.
        var r = Executable.Run(["--data-dir", dir], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("no display", r.Stderr);
        Assert.Contains("--headless", r.Stderr);
        Assert.Single(r.Stderr.Trim().Split('\n'));
    }

    [Fact]
    public void Bad_options_print_one_error_line_and_the_usage()
    {
        var r = Executable.Run(["--window", "huge"]);
        Assert.Equal(2, r.ExitCode);
        // The text is split untrimmed, so the error must be the very first line and the usage must
        // follow directly. Further usage lines are allowed.
        var lines = r.Stderr.Split('\n');
        Assert.StartsWith("stillshot: --window", lines[0]);
        Assert.StartsWith("usage: stillshot", lines[1]);
        Assert.Equal("", r.Stdout);
    }

    [Fact]
    public void Headless_seconds_run_exits_cleanly_and_reports_stats_on_one_line()
    {
        var r = Executable.Run(["--headless", "--seconds", "3", "--seed", "4", "--stats", "--data-dir", dir]);
        Assert.Equal(0, r.ExitCode);
        // Stdout must hold the JSON and nothing else, so that a caller can parse it whole.
        var line = Assert.Single(r.Stdout.Trim().Split('\n'));
        using var json = JsonDocument.Parse(line);
        var root = json.RootElement;
        foreach (var key in new[] { "frames", "physicsSteps", "simSeconds", "wallSeconds", "matches", "kills", "deaths", "shots", "soldiersSpawned",
                     "exceptions", "frameMsP50", "frameMsP99", "frameMsMax", "framesOver50Ms", "stepMsP50", "stepMsP99", "allocatedBytesPerFrame", "gen0", "gen1", "gen2", "peakWorkingSetMb", "fps" })
            Assert.True(root.TryGetProperty(key, out _), $"stats lack '{key}'");
        // 3 s of virtual time at 1/80 s a frame.
        Assert.Equal(240, root.GetProperty("frames").GetInt32());
        Assert.Equal(0, root.GetProperty("exceptions").GetInt32());
        // The longest frame after the first is at least the 99th percentile, which is the third longest of 240.
        Assert.True(root.GetProperty("frameMsMax").GetDouble() >= root.GetProperty("frameMsP99").GetDouble());
        // The first frame is left out of this count too, so 240 frames give 239 at most.
        Assert.InRange(root.GetProperty("framesOver50Ms").GetInt32(), 0, 239);
        Assert.True(File.Exists(Path.Combine(dir, "stillshot.log")));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("0")]
    public void The_games_code_is_compiled_ahead_before_the_first_frame_unless_turned_off(string? setting)
    {
        // For the null case the variable is removed from the child, so a value set in the
        // developer's shell cannot turn the step off and fail the test.
        var r = Executable.Run(["--headless", "--seconds", "0.1", "--data-dir", dir], new Dictionary<string, string?> { ["STILLSHOT_JIT_WARMUP"] = setting });
        Assert.Equal(0, r.ExitCode);
        var said = File.ReadAllLines(Path.Combine(dir, "stillshot.log")).Where(l => l.Contains("compiled ahead")).ToList();
        // Four digits or more asks for at least a thousand methods, and "(0 refused)" makes the
        // test fail as soon as a single one is refused. With "0" the log must not mention the step
        // at all.
        if (setting == "0") Assert.Empty(said);
        else Assert.Matches(@"info: \d{4,} methods compiled ahead in \d+ ms \(0 refused\), \d+ ms waited$", Assert.Single(said));
    }

    [Fact]
    public void The_same_seed_repeats_a_headless_run_exactly()
    {
        string script = Path.Combine(dir, "s.txt");
        string a = Path.Combine(dir, "a.json"), b = Path.Combine(dir, "b.json");
        File.WriteAllText(script, $"wait 2\ndump {a}\n");
        Assert.Equal(0, Executable.Run(["--headless", "--seed", "11", "--script", script, "--data-dir", dir]).ExitCode);
        // The script differs only in the file it dumps to, which keeps the first result for
        // comparison. Both runs use the same data folder, so the state must match even though the
        // second run finds what the first left there.
        File.WriteAllText(script, $"wait 2\ndump {b}\n");
        Assert.Equal(0, Executable.Run(["--headless", "--seed", "11", "--script", script, "--data-dir", dir]).ExitCode);
        Assert.Equal(File.ReadAllText(a), File.ReadAllText(b));
    }

    [Fact]
    public void List_buttons_prints_the_scene_buttons_and_needs_no_display()
    {
        var r = Executable.Run(["--list-buttons", "--data-dir", dir], new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.Equal(0, r.ExitCode);
        var names = r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.NotEmpty(names);
        // Scripts press buttons by name, so a name printed twice would be ambiguous.
        Assert.Equal(names.Length, names.Distinct().Count());
    }

    [Fact]
    public void A_script_presses_buttons_and_dumps_the_ui_state()
    {
        var list = Executable.Run(["--list-buttons", "--data-dir", dir]);
        // The name comes from the game's own list, so the test does not depend on how a particular
        // button is called.
        string first = list.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        string script = Path.Combine(dir, "press.txt"), dump = Path.Combine(dir, "dump.json");
        // The script also carries a comment and a blank line, to show that a run from a file skips
        // them. The dump must come before quit, since nothing after quit is run.
        File.WriteAllText(script, $"# press the first button\nwait 0.5\n\npress {first}\nwait 0.2\ndump {dump}\nquit\nwait 100\n");
        var r = Executable.Run(["--headless", "--script", script, "--data-dir", dir, "--stats"]);
        Assert.Equal(0, r.ExitCode);
        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        var root = json.RootElement;
        Assert.True(root.TryGetProperty("timeScale", out _));
        Assert.True(root.TryGetProperty("fixedDeltaTime", out _));
        Assert.Equal(JsonValueKind.Array, root.GetProperty("activePanels").ValueKind);
        Assert.NotEmpty(root.GetProperty("labels").EnumerateObject());
        // "quit" ends the run before the long wait after it.
        using var stats = JsonDocument.Parse(r.Stdout.Trim());
        Assert.True(stats.RootElement.GetProperty("realSeconds").GetDouble() < 5);
    }

    [Fact]
    public void A_script_that_presses_start_at_once_waits_for_the_scene_to_be_set_up()
    {
        string script = Path.Combine(dir, "start.txt"), dump = Path.Combine(dir, "dump.json");
        // There is deliberately no wait before the press: it is the first step, and so meets the
        // scene at its earliest.
        File.WriteAllText(script, $"press StartButton\nwait 0.5\ndump {dump}\n");
        var r = Executable.Run(["--headless", "--script", script, "--data-dir", dir, "--stats"]);
        Assert.Equal(0, r.ExitCode);
        using var stats = JsonDocument.Parse(r.Stdout.Trim());
        // The exceptions counter is checked besides the exit code, so an exception the game
        // counted but survived still fails the test.
        Assert.Equal(0, stats.RootElement.GetProperty("exceptions").GetInt32());
        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        // The main menu being gone shows that the press took effect and was not merely accepted.
        Assert.DoesNotContain("MainMenu", json.RootElement.GetProperty("activePanels").EnumerateArray().Select(e => e.GetString()));
    }

    /// <summary>
    /// The two cases fail at different stages. "press NoSuchButton" is a well-formed step whose
    /// button does not exist, so the error names the button; "wiggle" is no known step, so the
    /// error names the line.
    /// </summary>
    [Theory]
    [InlineData("press NoSuchButton", "NoSuchButton")]
    [InlineData("wiggle 3", "line 1")]
    public void A_failing_script_stops_with_exit_code_one_and_says_why(string step, string named)
    {
        string script = Path.Combine(dir, "bad.txt");
        File.WriteAllText(script, step + "\nwait 1\n");
        var r = Executable.Run(["--headless", "--script", script, "--data-dir", dir]);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains(named, r.Stderr);
    }

    [Fact]
    public void A_missing_script_file_is_reported_not_thrown()
    {
        var r = Executable.Run(["--headless", "--script", Path.Combine(dir, "missing.txt"), "--data-dir", dir]);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("missing.txt", r.Stderr);
        // Finding this word would mean that a raw exception text or stack trace had reached the
        // user.
        Assert.DoesNotContain("Exception", r.Stderr);
    }
}
