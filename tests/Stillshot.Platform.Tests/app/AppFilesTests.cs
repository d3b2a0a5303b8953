/*
 * Checks that text files are written whole or not at all, against real files on disk. A write puts
 * the text in a temporary file beside the target and then replaces the target, so a failure in
 * between leaves the old text readable. Failures come back as false or null rather than as
 * exceptions.
 */
namespace Stillshot.Platform.Tests;

public class AppFilesTests
{
    /// <summary>
    /// New services get their own data folder, so tests do not see each other's files and can count
    /// the entries in it.
    /// </summary>
    static (AppServices app, string path) Fresh()
    {
        var app = new AppServices(new MemoryLog());
        return (app, app.DataPath("gamesettings.json"));
    }

    [Fact]
    public void Write_then_read_gives_the_text_back_as_utf8_without_a_byte_order_mark()
    {
        var (app, path) = Fresh();

        Assert.False(app.Files.Exists(path));
        Assert.True(app.Files.WriteAllText(path, "{ \"name\": \"Ünïcode\" }"));

        Assert.True(app.Files.Exists(path));
        Assert.Equal("{ \"name\": \"Ünïcode\" }", app.Files.ReadAllText(path));
        // A UTF-8 byte order mark would put 0xEF first instead of the brace.
        Assert.Equal((byte)'{', File.ReadAllBytes(path)[0]);
        // A single entry shows that the temporary file is gone after a successful write.
        Assert.Single(Directory.GetFileSystemEntries(app.DataFolder));
    }

    [Fact]
    public void A_crash_before_the_rename_leaves_the_old_file_whole()
    {
        var (app, path) = Fresh();
        app.Files.WriteAllText(path, "old");
        // The hook runs between finishing the temporary file and replacing the target; its
        // IOException stands for the crash and must surface as a false result.
        app.Files.BeforeReplace = temp =>
        {
            Assert.Equal("new and longer", File.ReadAllText(temp)); // the new text is complete and on disk by now
            throw new IOException("power cut");
        };

        Assert.False(app.Files.WriteAllText(path, "new and longer"));

        Assert.Equal("old", app.Files.ReadAllText(path));
    }

    [Fact]
    public void A_half_written_temporary_file_from_a_crash_is_never_read_and_the_next_write_replaces_it()
    {
        var (app, path) = Fresh();
        app.Files.WriteAllText(path, "{\"Points\": 5}");
        File.WriteAllText(path + AppFiles.TempSuffix, "{\"Poi"); // what a crash mid-write would leave

        Assert.Equal("{\"Points\": 5}", app.Files.ReadAllText(path));
        Assert.True(app.Files.WriteAllText(path, "{\"Points\": 6}"));
        Assert.Equal("{\"Points\": 6}", app.Files.ReadAllText(path));
        // Only the folder's owner clears what a crash left, since another copy's write in progress looks the same.
        app.Files.RemoveStaleTemporaries(path);
        Assert.False(File.Exists(path + AppFiles.TempSuffix));
        Assert.Single(Directory.GetFileSystemEntries(app.DataFolder));
    }

    [Fact]
    public void Reading_a_missing_file_gives_null_and_a_log_line()
    {
        var log = new MemoryLog();
        var app = new AppServices(log);

        Assert.Null(app.Files.ReadAllText(app.DataPath("missing.json")));
        Assert.Contains(log.Lines, l => l.Contains("missing.json"));
    }

    [Fact]
    public void Writing_where_no_file_can_be_made_fails_cleanly()
    {
        var (app, path) = Fresh();
        // The target path is taken by a folder, so the replacement cannot succeed; the write must
        // return false and leave the folder alone.
        Directory.CreateDirectory(path); // a folder in the file's place

        Assert.False(app.Files.WriteAllText(path, "x"));
        Assert.True(Directory.Exists(path));
    }

    [Fact]
    public void Each_services_instance_has_its_own_data_folder_unless_the_host_sets_one()
    {
        var a = new AppServices();
        var b = new AppServices();
        Assert.NotEqual(a.DataFolder, b.DataFolder);
        Assert.True(Directory.Exists(a.DataFolder));

        // This folder does not exist yet; assigning DataFolder has to create it.
        var chosen = Path.Combine(a.DataFolder, "chosen");
        b.DataFolder = chosen;
        Assert.True(Directory.Exists(chosen));
        Assert.Equal(Path.Combine(chosen, "gamesettings.json"), b.DataPath("gamesettings.json"));
    }
}
