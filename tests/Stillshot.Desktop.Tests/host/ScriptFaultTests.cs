/*
 * Feeds the real executable scripts that must fail, and checks for exit code 1 and an stderr
 * message naming the script line at fault. The excerpt test calls ScriptStep directly, covering
 * the shortening that keeps such messages small.
 */
namespace Stillshot.Desktop.Tests;

/// <summary>Scripts that go wrong: a screenshot that cannot be saved fails the run, a huge line is not echoed whole.</summary>
public class ScriptFaultTests : IDisposable
{
    readonly string dir = Executable.TempDir();

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void A_huge_bad_line_is_echoed_as_a_short_prefix()
    {
        string script = Path.Combine(dir, "huge.txt");
        // The first line is a valid step, so the reported number must be 2, which shows that lines
        // are counted from one.
        File.WriteAllText(script, "wait 0.1\n" + new string('x', 2_000_000) + "\n");

        var r = Executable.Run(["--headless", "--script", script, "--data-dir", dir]);

        Assert.Equal(1, r.ExitCode);
        Assert.Contains("script line 2", r.Stderr);
        Assert.Contains("(2000000 characters)", r.Stderr);
        Assert.True(r.Stderr.Length < 2000, $"stderr holds {r.Stderr.Length} characters");
        // The log is bounded as well as stderr, since the two are written separately.
        Assert.True(new FileInfo(Path.Combine(dir, "stillshot.log")).Length < 4000);
    }

    [Theory]
    [InlineData("short", "short")]
    [InlineData(null, "... (500 characters)")]
    public void Excerpts_keep_short_text_whole_and_cut_long_text(string? text, string shown)
    {
        // Null stands for a long text built here, 500 characters.
        text ??= new string('y', 500);
        var e = ScriptStep.Excerpt(text);
        Assert.EndsWith(shown, e);
        // The 30 spare characters leave room for the suffix: "... (500 characters)" takes 20.
        Assert.True(e.Length <= ScriptStep.ExcerptLength + 30);
    }

    [SkippableFact]
    public void A_screenshot_step_that_cannot_be_saved_fails_the_script()
    {
        var reason = Executable.NoDisplayReason();
        // A screenshot needs a window, so without a display the test is skipped, not failed.
        Skip.If(reason != null, reason);
        string blocker = Path.Combine(dir, "a-file");
        File.WriteAllText(blocker, "x");
        string script = Path.Combine(dir, "s.txt");
        // The folder the picture should go to is a file, so nothing can be saved there.
        File.WriteAllText(script, $"wait 0.2\nscreenshot {Path.Combine(blocker, "shot.png")}\nwait 0.2\n");

        var r = Executable.RunWindowed(["--data-dir", dir, "--script", script]);

        Assert.Equal(1, r.ExitCode);
        Assert.Contains("script line 2: screenshot", r.Stderr);
        Assert.Contains("could not be saved", r.Stderr);
    }
}
