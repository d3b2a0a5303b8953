/*
 * Drives the desktop log and the standard output writer into failing targets: a full disk, a link
 * in place of the log file, and writers that throw. The log tests build a DesktopLog in process
 * with a StringWriter or BrokenWriter as its stderr, then read back what reached the file and what
 * reached stderr. The last test starts the real executable with its stdout on a full device and
 * checks the exit code and the one line of complaint.
 */
namespace Stillshot.Desktop.Tests;

/// <summary>The log and stdout when the disk is full or the streams are closed: play goes on, nothing throws.</summary>
public class LogFaultTests
{
    /// <summary>
    /// Attempts goes up before the throw, so it counts tries, not successes. Overriding Write(char)
    /// also catches the base class's other Write overloads, which end in it.
    /// </summary>
    sealed class BrokenWriter : TextWriter
    {
        public int Attempts;
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public override void Write(char value) { Attempts++; throw new IOException("Broken pipe"); }
        public override void WriteLine(string? value) { Attempts++; throw new IOException("Broken pipe"); }
    }

    [SkippableFact]
    public void A_log_on_a_full_disk_falls_back_to_stderr_once_and_never_throws()
    {
        string dir = Executable.TempDir();
        try
        {
            // The small disk is filled before the log opens, so there is no room from its first
            // line on. Start gives null where the mount is not possible, and the test is then
            // skipped, not failed.
            using var disk = FullDisk.Start(dir, 64, fill: true);
            Skip.If(disk == null, "mounting a small tmpfs needs root");
            var stderr = new StringWriter();
            using var log = new DesktopLog(Path.Combine(disk!.Folder, "stillshot.log"), stderr);

            for (int i = 0; i < 5; i++) { log.Info("frame " + i); log.Warn("warn " + i); }

            var lines = stderr.ToString().Trim().Split('\n');
            Assert.Single(lines, l => l.Contains("the log file cannot be written"));
            Assert.Contains(lines, l => l.Contains("info: frame 4")); // with no file, info lines reach stderr instead
            // Five Warn calls give five: the log's own notice about its file does not add to the
            // count.
            Assert.Equal(5, log.Warnings);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_link_planted_as_the_log_is_moved_aside_and_never_written_through()
    {
        string dir = Executable.TempDir();
        try
        {
            string target = Path.Combine(dir, "victim.txt"), path = Path.Combine(dir, "stillshot.log");
            File.WriteAllText(target, "not yours");
            File.CreateSymbolicLink(path, target);
            var stderr = new StringWriter();
            // The log is disposed at the end of this statement, before the files are read below.
            using (var log = new DesktopLog(path, stderr)) log.Info("a line");

            Assert.Equal("not yours", File.ReadAllText(target));
            Assert.Null(new FileInfo(path).LinkTarget);
            Assert.Contains("info: a line", File.ReadAllText(path));
            Assert.Contains("was a link", stderr.ToString());
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_log_with_a_closed_stderr_keeps_writing_its_file()
    {
        string path = Path.Combine(Path.GetTempPath(), "stillshot-log-" + Guid.NewGuid().ToString("N") + ".log");
        try
        {
            var broken = new BrokenWriter();
            using (var log = new DesktopLog(path, broken))
            {
                log.Warn("first");
                log.Error("second");
            }
            // Only the first warning tries stderr. The second message must go to the file without
            // another attempt, or the count would be 2.
            Assert.Equal(1, broken.Attempts);
            string text = File.ReadAllText(path);
            Assert.Contains("warn: first", text);
            Assert.Contains("stderr cannot be written", text);
            Assert.Contains("error: second", text);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_failed_stdout_write_is_one_line_on_stderr()
    {
        var stderr = new StringWriter();
        Assert.False(OutputLines.TryWrite(new BrokenWriter(), stderr, ["a", "b"]));
        Assert.Equal("stillshot: cannot write to standard output: Broken pipe", stderr.ToString().Trim());
        // With both streams broken there is nowhere left to report to, and the call must still
        // return false and not throw.
        Assert.False(OutputLines.TryWrite(new BrokenWriter(), QuietWriter.Wrap(new BrokenWriter()), "c"));
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("--list-buttons")]
    [InlineData("--stats")]
    public void Stdout_on_a_full_device_exits_with_one_and_one_line(string what)
    {
        // Writes to this device fail with "no space left". On a system without it the test returns
        // early and passes with nothing checked.
        if (!File.Exists("/dev/full")) return;
        string dir = Executable.TempDir();
        try
        {
            // The statistics come from a run, so this case plays half a second headless; the other
            // two options are passed without a run length.
            string[] args = what == "--stats" ? ["--headless", "--seconds", "0.5", "--stats", "--data-dir", dir] : [what, "--data-dir", dir];
            var r = Executable.RunWithStdout(args, "/dev/full");
            Assert.Equal(1, r.ExitCode);
            Assert.Equal("stillshot: cannot write to standard output: No space left on device", r.Stderr.Trim());
        }
        finally { Directory.Delete(dir, true); }
    }
}
