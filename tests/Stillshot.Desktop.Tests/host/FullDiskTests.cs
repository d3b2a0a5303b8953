using Stillshot.Platform;

namespace Stillshot.Desktop.Tests;

/// <summary>
/// Every output lost to a full disk is said, in one line, and the run ends with exit code 1; no empty or partial
/// file is left to look like a saved one. The disk is a real small tmpfs (root only; skipped elsewhere).
/// </summary>
public class FullDiskTests : IDisposable
{
    readonly string dir = Executable.TempDir();

    public void Dispose() => Directory.Delete(dir, true);

    static FullDisk Disk(string parent, int kilobytes, bool fill)
    {
        var disk = FullDisk.Start(parent, kilobytes, fill);
        Skip.If(disk == null, "mounting a small tmpfs needs root");
        return disk!;
    }

    static string[] Lines(Executable.Result r) => r.Stderr.Trim().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    static IEnumerable<string> Leftovers(string folder) => Directory.GetFiles(folder).Select(Path.GetFileName).Where(n => n != "fill")!;

    [SkippableFact]
    public void A_recording_that_does_not_fit_is_said_and_the_run_fails()
    {
        using var disk = Disk(dir, 64, fill: true);
        var r = Executable.Run(["--headless", "--bot", "--seed", "3", "--seconds", "5", "--record", Path.Combine(disk.Folder, "r.ssr"), "--data-dir", Path.Combine(dir, "data")]);

        Assert.Equal(1, r.ExitCode);
        Assert.Contains("cannot write the replay", Assert.Single(Lines(r)));
        Assert.Empty(Leftovers(disk.Folder));
    }

    [SkippableFact]
    public void A_sound_file_that_fills_the_disk_mid_run_is_said_once_and_the_run_fails()
    {
        // A quarter of a megabyte: the header fits, about half a second of sound does not.
        using var disk = Disk(dir, 256, fill: false);
        var r = Executable.Run(["--headless", "--seconds", "3", "--audio-out", Path.Combine(disk.Folder, "a.wav"), "--data-dir", Path.Combine(dir, "data")]);

        Assert.Equal(1, r.ExitCode);
        Assert.Contains("writing the audio file", Assert.Single(Lines(r)));
    }

    [SkippableFact]
    public void A_sound_file_whose_header_does_not_fit_is_refused_and_leaves_no_file()
    {
        using var disk = Disk(dir, 64, fill: true);
        var r = Executable.Run(["--headless", "--seconds", "1", "--audio-out", Path.Combine(disk.Folder, "a.wav"), "--data-dir", Path.Combine(dir, "data")]);

        Assert.Equal(1, r.ExitCode);
        Assert.Contains("cannot write the audio file", Assert.Single(Lines(r)));
        Assert.Empty(Leftovers(disk.Folder));
    }

    [SkippableFact]
    public void A_settings_save_on_a_full_disk_is_said_leaves_no_temporary_file_and_the_run_fails()
    {
        using var disk = Disk(dir, 256, fill: false);
        string data = Path.Combine(disk.Folder, "data");
        // A first run writes the settings and log; then the disk is filled to the last byte.
        Assert.Equal(0, Executable.Run(["--headless", "--seconds", "1", "--data-dir", data]).ExitCode);
        string before = File.ReadAllText(Path.Combine(data, "gamesettings.json"));
        try
        {
            using var f = new FileStream(Path.Combine(disk.Folder, "fill"), FileMode.Create);
            while (true) f.Write(new byte[4096]);
        }
        catch (IOException) { }

        var r = Executable.Run(["--headless", "--bot", "--seed", "4", "--seconds", "300", "--data-dir", data], timeoutSeconds: 120);

        Assert.Equal(1, r.ExitCode);
        Assert.Contains(Lines(r), l => l.Contains("Could not write the settings file") && l.Contains("No space left"));
        Assert.Equal(before, File.ReadAllText(Path.Combine(data, "gamesettings.json")));
        Assert.DoesNotContain(Directory.GetFiles(data), f => f.EndsWith(AppFiles.TempSuffix, StringComparison.Ordinal));
    }

    [SkippableFact]
    public void A_screenshot_that_does_not_fit_is_not_called_saved()
    {
        // Needs a display: runs under Xvfb.
        var reason = Executable.NoDisplayReason();
        Skip.If(reason != null, reason);
        using var disk = Disk(dir, 64, fill: true);
        string shot = Path.Combine(disk.Folder, "shot.png");
        var r = Executable.RunWindowed(["--screenshot", shot, "--frames", "3", "--data-dir", Path.Combine(dir, "data")]);

        Assert.Equal(1, r.ExitCode);
        Assert.Single(Lines(r), l => l.Contains("screenshot"));
        Assert.False(File.Exists(shot), "a file that does not hold the picture must not be left");
        Assert.Empty(Leftovers(disk.Folder));
    }
}
