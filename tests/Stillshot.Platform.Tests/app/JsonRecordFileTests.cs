/*
 * Exercises JsonRecordFile on real files in a temporary folder, using a small record of three
 * fields. The tests write damaged, missing or leftover files by hand, then load and save through
 * the class and check the record, the files left on disk and the log lines. Saving goes by way of
 * a claim on the data folder held by AppServices, so several tests open the same folder twice to
 * play two running copies. One test also saves and reads from two threads at once.
 */
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Stillshot.Platform.Tests;

public partial class JsonRecordFileTests
{
    [JsonSourceGenerationOptions(IncludeFields = true, IgnoreReadOnlyProperties = true)]
    [JsonSerializable(typeof(Progress))]
    sealed partial class ProgressRecords : JsonSerializerContext;

    static readonly JsonTypeInfo<Progress> Type = JsonRecords.Record<Progress>(ProgressRecords.Default);

    /// <summary>
    /// The data sits in public fields, which the serializer skips unless IncludeFields is set on
    /// the context. The initial values matter too: a member that can't be recovered keeps them, as
    /// "none" does for Name.
    /// </summary>
    public sealed class Progress
    {
        public int Coins;
        public string Name = "none";
        public bool Done;
    }

    /// <summary>
    /// A folder with a unique name for one test, deleted with all its content on dispose, so tests
    /// can't see each other's files.
    /// </summary>
    sealed class Folder : IDisposable
    {
        public readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "stillshot-records-" + Guid.NewGuid().ToString("N"));
        public Folder() => Directory.CreateDirectory(Path);
        public void Dispose() => Directory.Delete(Path, true);
    }

    /// <summary>
    /// Each call makes its own AppServices and log, so two calls on one folder behave like two
    /// copies of the game competing for it. No claim is asked for here; tests that need one ask for
    /// it or save.
    /// </summary>
    static (JsonRecordFile<Progress> file, MemoryLog log, AppServices app) Open(string folder)
    {
        var log = new MemoryLog();
        var app = new AppServices(log) { DataFolder = folder };
        return (new JsonRecordFile<Progress>(app, "progress.json", "progress file", Type), log, app);
    }

    /// <summary>
    /// The intact record that serves as the backup, with values that differ from the damaged files'
    /// so an assertion shows which file a member came from.
    /// </summary>
    const string Good = "{\"Coins\": 7, \"Name\": \"ada\", \"Done\": true}";

    // Each case: the damaged newer file, what the log says, and the record the game goes on from. The backup holds
    // (7, "ada", true); a member of the newer file that still parses beats the backup's.
    [Theory]
    [InlineData("{\"Coins\": 9, \"Nbme\": \"bob\", \"Done\": false}", "lacks members", 9, "ada", false)]
    [InlineData("{\"Coins\": \"9\", \"Name\": \"bob\", \"Done\": false}", "cannot be used", 7, "bob", false)]
    [InlineData("{\"coins\": 9, \"name\": \"bob\", \"done\": false}", "no member the game knows", 7, "ada", true)]
    [InlineData("{\"Coins\": 9, \"Name\": \"bob\"", "cannot be used", 7, "ada", true)]
    [InlineData("", "cannot be used", 7, "ada", true)]
    public void A_damaged_file_is_kept_aside_and_its_surviving_members_go_over_the_backup(string damaged, string said, int coins, string name, bool done)
    {
        using var folder = new Folder();
        var (file, log, _) = Open(folder.Path);
        File.WriteAllText(file.Path, damaged);
        File.WriteAllText(file.BackupPath, Good);

        Assert.True(file.TryLoad(out var record));

        Assert.Equal((coins, name, done), (record.Coins, record.Name, record.Done));
        // Both are kept: the newer file aside, the backup where it was (and a copy aside when the two were merged).
        Assert.Equal(Good, File.ReadAllText(file.BackupPath));
        // Coins 7 with the name "ada" means the record came from the backup alone, so no merge
        // took place. With 9 and "ada", or 7 and "bob", members of both files were combined and
        // the backup is copied aside.
        if (coins != 7 || name != "ada") Assert.Equal(Good, File.ReadAllText(file.BackupPath + ".bad"));
        Assert.Equal(damaged, File.ReadAllText(file.AsidePath));
        // The damaged file has been moved, not copied, so the next save can't turn it into the
        // backup.
        Assert.False(File.Exists(file.Path));
        var line = Assert.Single(log.Lines);
        Assert.Contains(said, line);
        Assert.Contains("progress.json.bad", line);
        Assert.Contains("backup", line);
    }

    [Fact]
    public void Without_a_backup_what_the_file_still_holds_is_used_and_the_original_kept()
    {
        using var folder = new Folder();
        var (file, log, _) = Open(folder.Path);
        const string Damaged = "{\"Coins\": 9, \"Nbme\": \"ada\", \"Done\": true}";
        File.WriteAllText(file.Path, Damaged);

        Assert.True(file.TryLoad(out var record));

        // "Nbme" matches no member, so Name stays at its initial "none", while Coins and Done are
        // taken from the damaged file.
        Assert.Equal((9, "none", true), (record.Coins, record.Name, record.Done));
        Assert.Equal(Damaged, File.ReadAllText(file.AsidePath));
        Assert.Contains("\"Name\"", Assert.Single(log.Lines));
    }

    [Fact]
    public void A_missing_file_with_a_backup_goes_on_from_the_backup_and_says_so()
    {
        using var folder = new Folder();
        var (file, log, _) = Open(folder.Path);
        File.WriteAllText(file.BackupPath, Good);

        Assert.True(file.TryLoad(out var record));
        Assert.Equal(7, record.Coins);
        Assert.Contains("is missing", Assert.Single(log.Lines));
    }

    [Fact]
    public void A_whole_file_loads_quietly_and_saves_keep_the_previous_one_as_backup()
    {
        using var folder = new Folder();
        var (file, log, _) = Open(folder.Path);
        // With neither file nor backup there is nothing to load: the result is false, and the
        // empty log at the end shows that this isn't reported.
        Assert.False(file.TryLoad(out _));
        // The name follows the pattern of the temporary files used for saving. It must be gone
        // after the saves and the load below.
        File.WriteAllText(file.Path + ".0badc0de.tmp", "left by a crash");

        Assert.True(file.Save(new Progress { Coins = 1 }));
        Assert.True(file.Save(new Progress { Coins = 2 }));

        Assert.True(file.TryLoad(out var record));
        Assert.Equal(2, record.Coins);
        // The first save had no earlier file to keep; the second made the record with Coins 1 the
        // backup.
        Assert.Contains("\"Coins\": 1", File.ReadAllText(file.BackupPath));
        Assert.False(File.Exists(file.Path + ".0badc0de.tmp"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_second_instance_on_the_folder_reads_but_never_writes_and_says_so_once()
    {
        using var folder = new Folder();
        var (first, _, firstApp) = Open(folder.Path);
        var (second, log, secondApp) = Open(folder.Path);
        // This save gives the first instance the claim on the folder, so it has to come before the
        // second one asks for it.
        Assert.True(first.Save(new Progress { Coins = 5 }));
        File.WriteAllText(first.Path, "{ broken");

        Assert.Equal(DataFolderClaim.HeldByAnother, secondApp.ClaimDataFolder(out var why));
        Assert.Contains("another copy", why);
        Assert.False(second.TryLoad(out _));
        Assert.False(second.Save(new Progress { Coins = 99 }));
        // A repeated refusal returns false again but must not add another "without saving" line to
        // the log.
        Assert.False(second.Save(new Progress { Coins = 98 }));

        Assert.Equal("{ broken", File.ReadAllText(first.Path)); // not even kept aside: that is the owner's to do
        Assert.False(File.Exists(first.AsidePath));
        Assert.Single(log.Lines, l => l.Contains("without saving"));

        // Without this release the claim would still be held and the third instance's save would
        // fail like the second's.
        firstApp.ReleaseDataFolder();
        var (third, _, _) = Open(folder.Path);
        Assert.True(third.Save(new Progress { Coins = 6 }));
    }

    [Fact]
    public async Task While_one_instance_saves_over_and_over_a_reader_never_sees_an_empty_or_partial_file()
    {
        using var folder = new Folder();
        var (writer, _, _) = Open(folder.Path);
        writer.Save(new Progress { Coins = 0 });
        int bad = 0, reads = 0;
        using var stop = new CancellationTokenSource();
        var reader = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                string text;
                // A missing or locked file raises an IOException and counts as bad, because the
                // file must be readable at each moment of a save.
                try { text = File.ReadAllText(writer.Path); }
                catch (IOException) { bad++; continue; }
                reads++;
                if (!JsonRecords.TryDeserialize(text, Type, out _, out _)) bad++;
            }
        });

        // Two hundred saves at least, and on until the reader has read as often: on a busy machine the reader's
        // thread can start late, and reads that never overlapped the saves would prove nothing.
        int saves = 0;
        // The upper bound of 100,000 ends the loop even if the reader never gets going; the last
        // assertion then fails with the counts.
        while (saves < 200 || (Volatile.Read(ref reads) < 200 && saves < 100_000))
        {
            saves++;
            // The name's length runs from 0 to 499 characters, so the file keeps growing and
            // shrinking and a half-written one wouldn't parse.
            Assert.True(writer.Save(new Progress { Coins = saves, Name = new string('n', saves % 500) }));
        }
        stop.Cancel();
        // Waiting for the reader to finish makes its counts final before they are compared, and
        // rethrows whatever it threw.
        await reader;

        Assert.Equal(0, bad);
        Assert.True(reads >= 200, $"{reads} reads over {saves} saves");
    }

    [Fact]
    public void A_data_folder_that_is_a_file_cannot_be_claimed()
    {
        using var folder = new Folder();
        string notAFolder = Path.Combine(folder.Path, "plain-file");
        File.WriteAllText(notAFolder, "x");
        var app = new AppServices(new MemoryLog()) { DataFolder = notAFolder };

        Assert.Equal(DataFolderClaim.Unusable, app.ClaimDataFolder(out var why));
        Assert.Contains("not a folder", why);
    }

    [Fact]
    public void A_save_of_what_the_file_already_holds_writes_nothing_and_a_change_or_a_lost_file_is_written()
    {
        using var folder = new Folder();
        var (file, _, app) = Open(folder.Path);
        Assert.True(file.Save(new Progress { Coins = 1 }));
        Assert.True(file.Save(new Progress { Coins = 2 }));
        // Holds the record with Coins 1; an unneeded save would replace it with the one with Coins
        // 2.
        string older = File.ReadAllText(file.BackupPath);

        // The same record again (a scene's start-up saves what it just read): the file and its backup stay as they were.
        var again = new JsonRecordFile<Progress>(app, "progress.json", "progress file", Type);
        Assert.True(again.TryLoad(out var read));
        // An old date serves as a marker: any write to the file would move it to the present.
        File.SetLastWriteTimeUtc(file.Path, new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        Assert.True(again.Save(read));
        // A new object with equal values is skipped as well, so the comparison goes by content and
        // not by reference.
        Assert.True(again.Save(new Progress { Coins = 2 }));
        Assert.Equal(new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc), File.GetLastWriteTimeUtc(file.Path));
        Assert.Equal(older, File.ReadAllText(file.BackupPath));

        // A change is written, with the last file as the backup.
        Assert.True(again.Save(new Progress { Coins = 3 }));
        Assert.Contains("3", File.ReadAllText(file.Path));
        Assert.Contains("2", File.ReadAllText(file.BackupPath));

        // A file removed behind the game's back is written again, even with nothing changed.
        File.Delete(file.Path);
        Assert.True(again.Save(new Progress { Coins = 3 }));
        Assert.Contains("3", File.ReadAllText(file.Path));
    }
}
