using System.Text.Json;

namespace Stillshot.Desktop.Tests;

/// <summary>Windowed runs of the real executable under Xvfb (skipped without Xvfb or a DISPLAY).</summary>
public class WindowedRunTests : IDisposable
{
    readonly string dir = Executable.TempDir();

    public void Dispose() => Directory.Delete(dir, true);

    [SkippableFact]
    public void Without_a_sound_card_the_game_runs_silently_with_one_warning_and_still_reports()
    {
        var reason = Executable.NoDisplayReason();
        Skip.If(reason != null, reason);
        // No PulseAudio server and an ALSA default that cannot open: no sound device, whatever the machine has.
        var xdg = Path.Combine(dir, "xdg", "alsa");
        Directory.CreateDirectory(xdg);
        File.WriteAllText(Path.Combine(xdg, "asoundrc"), "pcm.!default { type hw card 99 }\nctl.!default { type hw card 99 }\n");
        var env = new Dictionary<string, string?>
        {
            ["XDG_CONFIG_HOME"] = Path.Combine(dir, "xdg"),
            ["PULSE_SERVER"] = "unix:" + Path.Combine(dir, "no-pulse"),
        };
        // The run's length is the game's own clock, which a frame moves by 0.1 s at most: a busy machine makes the
        // run take longer, never shorter than 15 frames. (--seconds counts the wall from the first frame, and under
        // load the first frames' shader and code compiles took most of a 1.5 s run.)
        string script = Path.Combine(dir, "s.txt");
        File.WriteAllText(script, "wait 1.5\nquit\n");
        var r = Executable.RunWindowed(["--data-dir", dir, "--script", script, "--stats"], env);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var log = File.ReadAllLines(Path.Combine(dir, "stillshot.log"));
        Assert.Single(log, l => l.Contains("warn:") && l.Contains("sound"));
        Assert.Single(r.Stderr.Split('\n'), l => l.Contains("sound"));
        using var stats = JsonDocument.Parse(r.Stdout.Trim());
        // It played the whole script: an early stop shows here, however fast or slow the machine.
        Assert.True(stats.RootElement.GetProperty("realSeconds").GetDouble() >= 1.5, r.Stdout);
        Assert.True(stats.RootElement.GetProperty("frames").GetInt32() > 10, r.Stdout);
        Assert.True(stats.RootElement.GetProperty("frameMsP50").GetDouble() > 0);
        var breakdown = stats.RootElement.GetProperty("breakdown");
        Assert.True(breakdown.GetProperty("drawCallsP50").GetDouble() > 0);
        Assert.True(breakdown.GetProperty("swapMsP50").GetDouble() > 0);
    }

    [SkippableFact]
    public void A_second_windowed_copy_shows_on_screen_that_it_does_not_save()
    {
        var reason = Executable.NoDisplayReason();
        Skip.If(reason != null, reason);
        string shot = Path.Combine(dir, "second.png");
        Stillshot.Platform.AppServices first = new() { DataFolder = Path.Combine(dir, "data") };
        Assert.Equal(Stillshot.Platform.DataFolderClaim.Owned, first.ClaimDataFolder(out _));
        try
        {
            var r = Executable.RunWindowed(["--data-dir", Path.Combine(dir, "data"), "--screenshot", shot, "--frames", "20"]);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        }
        finally { first.ReleaseDataFolder(); }

        // The banner along the top: its dark red behind the middle of the window's first rows.
        var pixels = Png.Load(shot, out int w, out _);
        int red = 0;
        for (int y = 2; y < 12; y++)
            for (int x = w / 2 - 100; x < w / 2 + 100; x++)
            {
                var c = pixels[y * w + x];
                if (c.R > 90 && c.G < 60 && c.B < 60) red++;
            }
        Assert.True(red > 1000, $"{red} banner pixels");
        Assert.False(Directory.Exists(Path.Combine(dir, "data", "replays")));
    }

    [SkippableFact]
    public void A_windowed_run_ends_by_the_wall_clock_after_its_seconds()
    {
        var reason = Executable.NoDisplayReason();
        Skip.If(reason != null, reason);
        // Counted from the first frame, so on a busy machine it may be few frames, but never a shorter run.
        var r = Executable.RunWindowed(["--data-dir", dir, "--seconds", "1", "--stats"]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        using var stats = JsonDocument.Parse(r.Stdout.Trim());
        Assert.True(stats.RootElement.GetProperty("wallSeconds").GetDouble() >= 1, r.Stdout);
        Assert.True(stats.RootElement.GetProperty("frames").GetInt32() >= 1, r.Stdout);
    }

    [SkippableFact]
    public void A_script_screenshot_and_dump_work_in_a_window()
    {
        var reason = Executable.NoDisplayReason();
        Skip.If(reason != null, reason);
        string shot = Path.Combine(dir, "step.png"), dump = Path.Combine(dir, "d.json"), script = Path.Combine(dir, "s.txt");
        File.WriteAllText(script, $"wait 0.3\nscreenshot {shot}\nwait 0.1\ndump {dump}\n");
        var r = Executable.RunWindowed(["--data-dir", dir, "--script", script]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.True(new FileInfo(shot).Length > 1000);
        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.True(json.RootElement.TryGetProperty("activePanels", out _));
    }

    [SkippableFact]
    public void A_reloaded_scene_frees_the_portraits_the_scene_before_it_drew()
    {
        var reason = Executable.NoDisplayReason();
        Skip.If(reason != null, reason);
        // The tutorial's slides are portraits: shown, then a match and back to the menu (a reload), then shown again.
        string script = Path.Combine(dir, "s.txt");
        File.WriteAllText(script, string.Join('\n',
            "wait 0.5", "press TutorialButton", "wait 0.3", "press TutorialPreviewNextButton", "wait 0.3", "press TutorialCloseButton",
            "wait 0.3", "press StartButton", "wait 0.5", "press TutorialNextButton", "wait 0.2", "press TutorialNextButton",
            "wait 0.2", "press TutorialNextButton", "wait 0.5", "press InGameMenuButton", "wait 0.3", "press InGameBackButton",
            "wait 0.8", "press TutorialButton", "wait 0.3", "press TutorialPreviewNextButton", "wait 0.3"));
        var r = Executable.RunWindowed(["--data-dir", dir, "--script", script]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var drawn = File.ReadAllLines(Path.Combine(dir, "stillshot.log")).Where(l => l.Contains("portrait drawn for")).ToList();
        var held = drawn.Select(l => int.Parse(System.Text.RegularExpressions.Regex.Match(l, @", (\d+) held\)$").Groups[1].Value)).ToList();
        // Four pictures in the first scene; after the reload the count starts again from one.
        Assert.True(held.Count >= 6, string.Join('\n', drawn));
        Assert.Equal(4, held[3]);
        Assert.Equal([1, 2], held[4..]);
    }
}
