/*
 * Copies packaging/install-linux.sh into a made-up game folder, runs it under bash and checks its
 * exit code, its messages and the files it leaves. Each test calls Unpacked to build the folder
 * and then Script to run the copy there, with an environment holding nothing but what the test
 * chose. All paths lie under root, which Dispose deletes. ExecProgram decodes the installed
 * entry's command so that it can be compared with the executable's real path.
 */
using System.Diagnostics;

namespace Stillshot.Desktop.Tests;

/// <summary>
/// packaging/install-linux.sh run from an unpacked game folder, with HOME pointed at a temporary folder, so the
/// desktop entry and icons land there and nowhere else.
/// </summary>
public class InstallScriptTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case has a folder of its own.
    /// </summary>
    readonly string root = Executable.TempDir();

    public void Dispose() => Directory.Delete(root, true);

    /// <summary>An unpacked package: the script, a stand-in executable and the icons, in a folder of that name.</summary>
    string Unpacked(string folderName)
    {
        var game = Path.Combine(root, folderName);
        Directory.CreateDirectory(game);
        File.Copy(Path.Combine(RepoRoot(), "packaging", "install-linux.sh"), Path.Combine(game, "install-linux.sh"));
        File.WriteAllText(Path.Combine(game, "stillshot"), "#!/bin/sh\n");
        // A newly written text file has no execute bit; setting Unix modes throws on Windows,
        // hence the check.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path.Combine(game, "stillshot"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Assert.Equal(0, IconFiles.WriteAll(Path.Combine(game, "icons"), TextWriter.Null, TextWriter.Null));
        return game;
    }

    (int Code, string Out, string Err) Script(string game, string? home, string? xdgDataHome = null, params string[] args)
    {
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(game, "install-linux.sh"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Without this the caller's own HOME or XDG_DATA_HOME would reach the script. A null home
        // therefore means the variable is absent, not empty.
        psi.Environment.Clear();
        psi.Environment["PATH"] = "/usr/bin:/bin";
        if (home != null) psi.Environment["HOME"] = home;
        if (xdgDataHome != null) psi.Environment["XDG_DATA_HOME"] = xdgDataHome;
        using var p = Process.Start(psi)!;
        string o = p.StandardOutput.ReadToEnd(), e = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(30_000));
        return (p.ExitCode, o, e);
    }

    static readonly int[] IconSizes = [16, 32, 48, 64, 128, 256];

    /// <summary>
    /// The second folder name is nested and holds spaces, quotes, a dollar, backticks, a percent
    /// sign and a backslash, all of which need care in a shell or an Exec line.
    /// </summary>
    [Theory]
    [InlineData("stillshot-0.1.0-linux-x64")]
    [InlineData("my games/it's \"quoted\" $HOME `x` 100%\\")]
    public void Install_puts_the_entry_and_icons_in_home_and_uninstall_takes_them_away(string folderName)
    {
        var game = Unpacked(folderName);
        var home = Path.Combine(root, "home");
        var share = Path.Combine(home, ".local", "share");
        // An entry belonging to some other program, which must outlive the uninstall.
        var other = Path.Combine(share, "applications", "other.desktop");
        Directory.CreateDirectory(Path.GetDirectoryName(other)!);
        File.WriteAllText(other, "[Desktop Entry]\n");

        var r = Script(game, home);
        Assert.True(r.Code == 0, r.Err);
        var entry = File.ReadAllLines(Path.Combine(share, "applications", "stillshot.desktop"));
        Assert.Equal("[Desktop Entry]", entry[0]);
        Assert.Contains("Type=Application", entry);
        Assert.Contains("Name=Stillshot", entry);
        Assert.Contains("Icon=stillshot", entry);
        Assert.Contains("Terminal=false", entry);
        // Single fails on a missing or repeated Exec line; the range drops the five characters of
        // "Exec=".
        string exec = Assert.Single(entry, l => l.StartsWith("Exec=", StringComparison.Ordinal))[5..];
        Assert.Equal(Path.Combine(game, "stillshot"), ExecProgram(exec));
        foreach (int s in IconSizes)
            Assert.Equal(File.ReadAllBytes(Path.Combine(game, "icons", $"stillshot-{s}.png")),
                File.ReadAllBytes(Path.Combine(share, "icons", "hicolor", $"{s}x{s}", "apps", "stillshot.png")));

        Assert.Equal(0, Script(game, home).Code); // again, over the first install

        r = Script(game, home, null, "--uninstall");
        Assert.True(r.Code == 0, r.Err);
        Assert.False(File.Exists(Path.Combine(share, "applications", "stillshot.desktop")));
        Assert.Empty(Directory.GetFiles(Path.Combine(share, "icons"), "stillshot.png", SearchOption.AllDirectories));
        Assert.True(File.Exists(other));
        // Only files are listed, so empty folders left behind do not fail this.
        Assert.Equal(new[] { other }, Directory.GetFiles(home, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void Xdg_data_home_wins_over_home()
    {
        var game = Unpacked("game");
        var xdg = Path.Combine(root, "xdg");
        Assert.Equal(0, Script(game, Path.Combine(root, "home"), xdg).Code);
        Assert.True(File.Exists(Path.Combine(xdg, "applications", "stillshot.desktop")));
        // The test never creates this folder, so its absence shows that the script wrote nothing
        // there.
        Assert.False(Directory.Exists(Path.Combine(root, "home")));
    }

    [Fact]
    public void Without_a_home_or_a_game_it_refuses_with_a_message()
    {
        var game = Unpacked("game");
        var r = Script(game, null);
        Assert.Equal(1, r.Code);
        Assert.Contains("HOME", r.Err);

        File.Delete(Path.Combine(game, "stillshot"));
        r = Script(game, Path.Combine(root, "home"));
        Assert.Equal(1, r.Code);
        Assert.Contains("unpacked game folder", r.Err);
        Assert.False(File.Exists(Path.Combine(root, "home", ".local", "share", "applications", "stillshot.desktop")));

        // The executable is still missing here, yet the code is 2 and not 1: the unknown option is
        // what gets reported.
        Assert.Equal(2, Script(game, Path.Combine(root, "home"), null, "--bogus").Code);
    }

    /// <summary>The program of an Exec value, undoing the entry's string escapes and then its quoting.</summary>
    static string ExecProgram(string exec)
    {
        var s = new System.Text.StringBuilder();
        for (int i = 0; i < exec.Length; i++)
        {
            // First pass: a backslash and its follower become one character. A dollar stored as
            // \\$ leaves here as \$, and the quoting pass below reduces that to $.
            if (exec[i] == '\\' && i + 1 < exec.Length) { i++; s.Append(exec[i] switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', _ => exec[i] }); }
            else s.Append(exec[i]);
        }
        string value = s.ToString().Replace("%%", "%");
        Assert.StartsWith("\"", value);
        var program = new System.Text.StringBuilder();
        int j = 1;
        for (; j < value.Length && value[j] != '"'; j++)
        {
            // Inside the quotes only a double quote, backtick, dollar or backslash may follow a
            // backslash.
            if (value[j] == '\\') { j++; Assert.Contains(value[j], "\"`$\\"); }
            program.Append(value[j]);
        }
        // The closing quote must be the last character, so an unclosed quote or any argument after
        // the program fails.
        Assert.Equal(value.Length - 1, j);
        return program.ToString();
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the first one holding Stillshot.slnx; past the
    /// filesystem root Parent is null and it throws.
    /// </summary>
    static string RepoRoot()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "Stillshot.slnx"))) d = d.Parent;
        return d?.FullName ?? throw new InvalidOperationException("repository root not found");
    }
}
