/*
 * Hands damaged replays, devices and pipes to the game and checks the exit code, the single error
 * line and the folders afterwards. Most tests begin with the valid replay from Sound, change one
 * thing, write it with ReplayFile.ToBytes and start the executable through Run. One test instead
 * builds a GameSession in the test process, because it has to look at the engine's state. The
 * constructor creates the temporary folder that Run passes to the child, so it exists before any
 * run.
 */
using System.Diagnostics;
using Stillshot.Platform;

namespace Stillshot.Desktop.Tests;

/// <summary>
/// Hostile files handed to the real executable, headless: each is refused quickly in one line, writes nothing
/// outside the playback's private folder and leaves no private folder behind. The temporary folder is the test's
/// own, so folders the run leaves there are seen.
/// </summary>
public class HostileReplayRunTests : IDisposable
{
    readonly string dir = Executable.TempDir();
    readonly string temp;

    public HostileReplayRunTests()
    {
        temp = Path.Combine(dir, "tmp");
        Directory.CreateDirectory(temp);
    }

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// A replay the game accepts, so a refusal can only come from what a test changes in it. Its
    /// Build differs from the running game's, which earns a notice but no refusal.
    /// </summary>
    static Replay Sound() => new() { ClockStartTicks = new DateTime(2026, 1, 1).Ticks, Build = "another" };

    Executable.Result Run(params string[] args)
    {
        var watch = Stopwatch.StartNew();
        // TMPDIR sends the child's temporary files to the test's folder, where leftovers can be
        // found. The 60 s timeout ends a run that hangs, and the check after it fails one that
        // finishes but takes 30 s or more, such as by reading an endless device.
        var r = Executable.Run([.. args, "--data-dir", Path.Combine(dir, "data")], new Dictionary<string, string?> { ["TMPDIR"] = temp }, timeoutSeconds: 60);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), $"took {watch.Elapsed}");
        return r;
    }

    /// <summary>
    /// The first value names the case, or for devices is the path itself; the second is text the
    /// error line must contain.
    /// </summary>
    public static TheoryData<string, string> HostileReplays => new()
    {
        { "a start file that climbs out", "start file \"../../escaped.json\"" },
        { "a start file by an absolute path", "is not a plain file name" },
        { "a start file the game does not keep", "start file \"stillshot.log\" is not one the game keeps" },
        { "an impossible clock", "clock start is impossible" },
        { "/dev/zero", "not a regular file" },
        { "/dev/urandom", "not a regular file" },
        { "a pipe", "not a regular file" },
    };

    [Theory]
    [MemberData(nameof(HostileReplays))]
    public void A_hostile_replay_is_refused_in_one_line_and_touches_nothing_outside(string what, string expected)
    {
        // This is where "../../escaped.json" would land from a playback folder directly under tmp:
        // one step up is tmp, two is the test's folder.
        string escaped = Path.Combine(dir, "escaped.json"), file = Path.Combine(dir, "hostile.ssr");
        var replay = Sound();
        switch (what)
        {
            case "a start file that climbs out": replay.StartFiles["../../escaped.json"] = "planted"; break;
            case "a start file by an absolute path": replay.StartFiles[escaped] = "planted"; break;
            case "a start file the game does not keep": replay.StartFiles["stillshot.log"] = "planted"; break;
            // The last tick a DateTime can hold: adding any time to it overflows.
            case "an impossible clock": replay.ClockStartTicks = DateTime.MaxValue.Ticks; break;
            case "a pipe": Process.Start("mkfifo", [file])!.WaitForExit(); break;
            default: file = what; break;
        }
        // Only the cases that begin with "a" describe a replay to write. The devices begin with
        // "/", and the pipe is excluded because opening it for writing would block with no reader.
        if (what.StartsWith('a') && what != "a pipe") File.WriteAllBytes(file, ReplayFile.ToBytes(replay));

        var r = Run("--headless", "--replay", file, "--stats");

        Assert.Equal(2, r.ExitCode);
        var line = Assert.Single(r.Stderr.Trim().Split('\n'));
        Assert.StartsWith("stillshot: ", line);
        Assert.Contains(expected, line);
        // Stats were asked for, so empty output shows that the run was refused before it had any
        // to report.
        Assert.Equal("", r.Stdout);
        Assert.False(File.Exists(escaped));
        Assert.Empty(Directory.GetFileSystemEntries(temp, "stillshot-replay-*"));
        Assert.False(File.Exists(Path.Combine(dir, "data", "stillshot.log.planted")));
    }

    [Fact]
    public void The_build_string_of_a_replay_is_cleaned_before_it_is_logged()
    {
        string file = Path.Combine(dir, "forged.ssr");
        var replay = Sound();
        // The string holds an escape sequence that clears a terminal, a line break that would
        // start a false message, and a mark that reverses the reading direction.
        replay.Build = "1.0\u001b[2J\nstillshot: error: forged line\u202e";
        File.WriteAllBytes(file, ReplayFile.ToBytes(replay));

        var r = Run("--headless", "--replay", file);

        Assert.True(r.ExitCode == 0, r.Stderr);
        var line = Assert.Single(r.Stderr.Trim().Split('\n'));
        Assert.Contains("another build", line);
        Assert.DoesNotContain('\u001b', line);
        Assert.DoesNotContain('\u202e', line);
        string log = File.ReadAllText(Path.Combine(dir, "data", "stillshot.log"));
        // The words may stay in the log as part of a longer line; what must not happen is that
        // they begin a line of their own.
        Assert.DoesNotContain("\nstillshot: error: forged", log);
        Assert.Empty(Directory.GetFileSystemEntries(temp, "stillshot-replay-*"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_windowed_replay_never_opens_a_store_link_where_play_would(bool replay)
    {
        string file = Path.Combine(dir, "r.ssr");
        File.WriteAllBytes(file, ReplayFile.ToBytes(Sound()));
        var options = new Options { DataDir = Path.Combine(dir, "data"), Replay = replay ? file : null };
        using var log = new DesktopLog(null, TextWriter.Null);
        var session = new GameSession(options, log, Path.Combine(dir, "data"), windowed: true);
        try
        {
            // Both cases must get the same result from Start, so the difference checked below
            // comes from the replay alone. The false case shows that links do open in normal play.
            Assert.Equal(-1, session.Start(TextWriter.Null, TextWriter.Null));
            // The clicks a replay holds are someone else's: a store link among them must not start a browser.
            Assert.Equal(!replay, session.Engine.App.Urls.LaunchEnabled);
        }
        finally
        {
            session.Dispose();
            // This session runs in the test process, whose TMPDIR is not redirected, so deleting
            // the test's folder would not reach its playback folder.
            session.Replays?.RemovePlaybackFolder();
        }
    }

    [Theory]
    [InlineData("--script", 1)]
    [InlineData("--audio-out", 1)]
    public void A_pipe_given_as_script_or_sound_file_is_refused_at_once_in_one_line(string option, int exitCode)
    {
        string fifo = Path.Combine(dir, "pipe");
        // Nothing ever opens the other end, so simply opening the pipe to read or write would wait
        // forever. The game has to look at the kind of file first.
        Process.Start("mkfifo", [fifo])!.WaitForExit();

        var r = Run("--headless", "--seconds", "1", option, fifo);

        Assert.Equal(exitCode, r.ExitCode);
        var line = Assert.Single(r.Stderr.Trim().Split('\n'));
        Assert.Contains("not a regular file", line);
    }
}
