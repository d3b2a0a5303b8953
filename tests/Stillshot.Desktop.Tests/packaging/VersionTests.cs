/*
 * Checks the version text and the release options at two levels. Two tests start the real
 * executable and compare its output or its log with BuildInfo.Version; the others call
 * CommandLine.Parse directly, which needs no process. The temporary folder serves as the data
 * folder of the logged run.
 */
using Stillshot.Platform;

namespace Stillshot.Desktop.Tests;

/// <summary>The version a player quotes in a bug report: from --version and from the log's first line.</summary>
public class VersionTests : IDisposable
{
    readonly string dir = Executable.TempDir();

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Version_prints_one_line_and_exits_cleanly_without_a_display()
    {
        var r = Executable.Run(["--version"], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(0, r.ExitCode);
        Assert.Equal($"stillshot {BuildInfo.Version}\n", r.Stdout);
        Assert.Equal("", r.Stderr);
    }

    [Fact]
    public void The_log_starts_with_the_version()
    {
        var r = Executable.Run(["--headless", "--seconds", "0.1", "--data-dir", dir]);
        Assert.Equal(0, r.ExitCode);
        // ReadLines is lazy, so just the opening line is read.
        var first = File.ReadLines(Path.Combine(dir, "stillshot.log")).First();
        Assert.Contains($"info: stillshot {BuildInfo.Version} start:", first);
    }

    [Theory]
    [InlineData("--version", true, null)]
    [InlineData("--write-icon out", false, "out")]
    public void The_release_options_are_read(string args, bool version, string? iconDir)
    {
        // Splitting on spaces turns "--write-icon out" into the option and its value.
        var o = CommandLine.Parse(args.Split(' '), out var error);
        Assert.Null(error);
        Assert.Equal((version, iconDir), (o!.Version, o.WriteIcon));
    }

    [Fact]
    public void Write_icon_needs_a_folder()
    {
        // A missing value gives a null result plus an error naming the option.
        Assert.Null(CommandLine.Parse(["--write-icon"], out var error));
        Assert.Contains("--write-icon", error);
    }
}
