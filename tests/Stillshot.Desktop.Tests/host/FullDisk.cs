using System.Diagnostics;

namespace Stillshot.Desktop.Tests;

/// <summary>
/// A real full disk for the tests that need one: a small tmpfs mounted under the test's folder, unmounted on
/// dispose. Mounting takes root; elsewhere <see cref="Start"/> gives null and the test is skipped.
/// </summary>
sealed class FullDisk : IDisposable
{
    public string Folder { get; }

    FullDisk(string folder) => Folder = folder;

    /// <summary>A tmpfs of <paramref name="kilobytes"/> KiB under <paramref name="parent"/>, filled to the last byte when <paramref name="fill"/>.</summary>
    public static FullDisk? Start(string parent, int kilobytes, bool fill)
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return null;
        string folder = Path.Combine(parent, "disk");
        Directory.CreateDirectory(folder);
        if (!Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", folder)) return null;
        var disk = new FullDisk(folder);
        if (fill)
        {
            try
            {
                using var f = new FileStream(Path.Combine(folder, "fill"), FileMode.Create);
                var block = new byte[4096];
                while (true) f.Write(block);
            }
            catch (IOException) { }
        }
        return disk;
    }

    static bool Run(string file, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    public void Dispose() => Run("umount", "-l", Folder);
}
