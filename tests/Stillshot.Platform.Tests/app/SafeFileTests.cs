/*
 * Runs the file reads and writes of AppServices against real links, folders, pipes and devices. A
 * test takes a fresh data folder, puts something awkward at the record's path or beside it, then
 * writes or reads through app.Files. It checks the returned flag, the content left on disk and the
 * log, since failures are reported that way and not by exceptions. Some tests count the folder's
 * entries, so they rely on it being empty at the start.
 */
using System.Diagnostics;

namespace Stillshot.Platform.Tests;

/// <summary>Writes that never go through a planted link, keep a backup, and reads that refuse what is not a small regular file.</summary>
public class SafeFileTests
{
    /// <summary>
    /// The path lies inside the app's own data folder, and the log is the one the app writes to, so
    /// tests can look for its messages there.
    /// </summary>
    static (AppServices app, string path, MemoryLog log) Fresh()
    {
        var log = new MemoryLog();
        var app = new AppServices(log);
        return (app, app.DataPath("record.json"), log);
    }

    [Theory]
    [InlineData(".tmp")]
    [InlineData(".bak")]
    public void A_link_planted_beside_the_file_is_left_alone_and_nothing_is_written_through_it(string suffix)
    {
        var (app, path, _) = Fresh();
        string outside = Path.Combine(Path.GetTempPath(), "stillshot-outside-" + Guid.NewGuid().ToString("N"));
        try
        {
            File.WriteAllText(outside, "not yours");
            File.CreateSymbolicLink(path + suffix, outside);
            // Written without a backup path, so "first" is in place to become the backup at the
            // second write.
            app.Files.WriteAllText(path, "first");

            Assert.True(app.Files.WriteAllText(path, "second", path + ".bak"));

            Assert.Equal("second", File.ReadAllText(path));
            Assert.Equal("not yours", File.ReadAllText(outside));
            // A link at the temporary name must still be a link, which shows the write used
            // another name. One at the backup name gives way to a regular file.
            if (suffix == ".tmp") Assert.NotNull(new FileInfo(path + suffix).LinkTarget);
            else Assert.Equal("first", File.ReadAllText(path + ".bak")); // the link itself was replaced, not its target
        }
        finally { File.Delete(outside); }
    }

    [Fact]
    public void Each_write_keeps_the_previous_content_as_the_backup()
    {
        var (app, path, _) = Fresh();
        string bak = path + ".bak";

        Assert.True(app.Files.WriteAllText(path, "one", bak));
        // The first write has no previous content, so it must not create an empty backup.
        Assert.False(File.Exists(bak));
        Assert.True(app.Files.WriteAllText(path, "two", bak));
        Assert.True(app.Files.WriteAllText(path, "three", bak));

        Assert.Equal("three", File.ReadAllText(path));
        Assert.Equal("two", File.ReadAllText(bak));
        // Just the file and its backup: no temporary file stays behind.
        Assert.Equal(2, Directory.GetFileSystemEntries(app.DataFolder).Length);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("pipe")]
    public void Something_not_a_file_where_the_backup_goes_is_moved_aside_and_saving_goes_on(string what)
    {
        var (app, path, log) = Fresh();
        string bak = path + ".bak";
        Assert.True(app.Files.WriteAllText(path, "one", bak));
        // The inner folder makes this one non-empty, so a plain delete of the folder would fail.
        if (what == "folder") Directory.CreateDirectory(Path.Combine(bak, "inside"));
        else Process.Start("mkfifo", [bak])!.WaitForExit();

        Assert.True(app.Files.WriteAllText(path, "two", bak));
        // By this write the path is free again, so the backup advances to "two" and nothing more
        // is moved or logged.
        Assert.True(app.Files.WriteAllText(path, "three", bak));

        Assert.Equal("three", File.ReadAllText(path));
        Assert.Equal("two", File.ReadAllText(bak));
        Assert.Single(Directory.GetFileSystemEntries(app.DataFolder, "record.json.bak.aside-*"));
        Assert.Single(log.Lines, l => l.Contains("moved aside"));
    }

    [Fact]
    public void An_oversized_file_is_refused()
    {
        var (app, path, log) = Fresh();
        // One byte over the cap, the smallest size that must be refused.
        File.WriteAllBytes(path, new byte[AppFiles.MaxFileBytes + 1]);

        Assert.False(app.Files.TryReadAllText(path, out _, out var why));
        Assert.Contains("larger than", why);
        Assert.Null(app.Files.ReadAllText(path));
        Assert.Contains(log.Lines, l => l.Contains("larger than"));
    }

    [Fact]
    public void A_file_at_the_cap_still_reads()
    {
        var (app, path, _) = Fresh();
        // Each 'x' takes one byte in UTF-8 and no byte order mark is written, so the file is
        // exactly at the cap.
        File.WriteAllText(path, new string('x', AppFiles.MaxFileBytes));

        Assert.True(app.Files.TryReadAllText(path, out var text, out _));
        Assert.Equal(AppFiles.MaxFileBytes, text.Length);
    }

    [Fact]
    public void A_pipe_or_an_endless_device_is_refused_at_once()
    {
        if (!OperatingSystem.IsLinux()) return;
        var (app, path, _) = Fresh();
        // Opening a pipe for reading normally blocks until someone writes to it, so the kind of
        // file has to be checked without such a wait.
        Process.Start("mkfifo", [path])!.WaitForExit();
        var watch = Stopwatch.StartNew();

        Assert.False(app.Files.TryReadAllText(path, out _, out var why));
        Assert.Contains("not a regular file", why);
        // A device is refused by what it is, before a byte of it is read.
        Assert.False(app.Files.TryReadAllText("/dev/zero", out _, out why));
        Assert.Contains("not a regular file", why);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5));
    }

    [Fact]
    public void A_write_failure_such_as_a_full_disk_leaves_no_temporary_file()
    {
        var (app, path, log) = Fresh();
        app.Files.WriteAllText(path, "kept");
        // The hook throws before the new content takes the file's place, which imitates a disk
        // that fills up during a save.
        app.Files.BeforeReplace = _ => throw new IOException("No space left on device");

        Assert.False(app.Files.WriteAllText(path, "lost", path + ".bak"));

        Assert.Equal("kept", File.ReadAllText(path));
        // The single entry is the record itself, so neither a temporary file nor a backup was
        // left.
        Assert.Single(Directory.GetFileSystemEntries(app.DataFolder));
        Assert.Contains(log.Lines, l => l.StartsWith("error:") && l.Contains("No space left"));
    }

    [Fact]
    public void Temporary_names_are_told_apart_from_other_files()
    {
        Assert.True(AppFiles.IsTemporaryOf("/d/a.json.tmp", "/d/a.json"));
        Assert.True(AppFiles.IsTemporaryOf("/d/a.json.0a1b2c.tmp", "/d/a.json"));
        // Temporary files of the backup belong to the record too, so a clean-up by record path
        // covers both.
        Assert.True(AppFiles.IsTemporaryOf("/d/a.json.bak.0a1b2c.tmp", "/d/a.json"));
        // A shared prefix isn't enough: a dot has to follow the full file name.
        Assert.False(AppFiles.IsTemporaryOf("/d/a.jsonx.tmp", "/d/a.json"));
        Assert.False(AppFiles.IsTemporaryOf("/d/a.json", "/d/a.json"));
        Assert.False(AppFiles.IsTemporaryOf("/d/b.json.tmp", "/d/a.json"));
    }
}
