namespace Stillshot.Desktop.Tests;

/// <summary>The executable under faults around it: an unusable data folder, a second copy, closed or full output.</summary>
public class FaultRunTests : IDisposable
{
    readonly string dir = Executable.TempDir();

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void A_data_folder_that_is_a_file_is_one_clear_error_with_exit_two()
    {
        string file = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(file, "x");

        var r = Executable.Run(["--headless", "--seconds", "1", "--data-dir", file]);

        Assert.Equal(2, r.ExitCode);
        var line = Assert.Single(r.Stderr.Trim().Split('\n'));
        Assert.StartsWith("stillshot: cannot use the data folder", line);
        Assert.Equal("x", File.ReadAllText(file));
    }

    [Fact]
    public void A_headless_second_copy_on_a_folder_in_use_says_so_and_exits_with_two()
    {
        Assert.Equal(0, Executable.Run(["--headless", "--seconds", "0.5", "--data-dir", dir]).ExitCode);
        string before = File.ReadAllText(Path.Combine(dir, "gamesettings.json"));
        // This test process stands for the first copy: it holds the folder's lock as a running game does.
        using (new FileStream(Path.Combine(dir, "data-folder.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            var r = Executable.Run(["--headless", "--seconds", "1", "--data-dir", dir]);

            Assert.Equal(2, r.ExitCode);
            var line = Assert.Single(r.Stderr.Trim().Split('\n'));
            Assert.Contains("another copy of the game is using the data folder", line);
        }
        Assert.Equal(before, File.ReadAllText(Path.Combine(dir, "gamesettings.json")));
        Assert.Equal(0, Executable.Run(["--headless", "--seconds", "0.5", "--data-dir", dir]).ExitCode);
    }
}
