using System.Diagnostics;

namespace Stillshot.Desktop.Tests;

/// <summary>
/// Runs the real game executable: the Desktop project's own build output (built by the project reference, in the
/// configuration the tests were built in). Windowed runs go under Xvfb: the current DISPLAY when there is one,
/// else a private server started through xvfb-run.
/// </summary>
static class Executable
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    static readonly Lazy<string> DllPath = new(FindDll);

    static string FindDll()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // .../tests/Stillshot.Desktop.Tests/bin/<Configuration>/net10.0/
        string configuration = dir.Parent!.Name;
        string tfm = dir.Name;
        var root = dir;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Stillshot.slnx"))) root = root.Parent;
        if (root == null) throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
        var path = Path.Combine(root.FullName, "src", "Stillshot.Desktop", "bin", configuration, tfm, "stillshot.dll");
        if (!File.Exists(path)) throw new InvalidOperationException("the executable was not built: " + path);
        return path;
    }

    /// <summary>Why windowed runs cannot happen here, or null when they can.</summary>
    public static string? NoDisplayReason()
    {
        if (HasDisplay()) return null;
        return FindOnPath("xvfb-run") == null ? "no DISPLAY and no xvfb-run: install xvfb (and xauth) to run the window tests" : null;
    }

    static bool HasDisplay() => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    static string? FindOnPath(string name)
    {
        foreach (var d in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            if (d.Length == 0) continue;
            var p = Path.Combine(d, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>Runs headless-safe commands with the given environment changes (null value removes a variable).</summary>
    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutSeconds = 60)
        => Start("dotnet", [DllPath.Value, .. args], env, timeoutSeconds);

    /// <summary>Starts the game without waiting; output is discarded. The caller ends and disposes the process.</summary>
    public static Process StartHeadless(IEnumerable<string> args, IDictionary<string, string?>? env = null)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(DllPath.Value);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null)
            foreach (var kv in env)
            {
                if (kv.Value == null) psi.Environment.Remove(kv.Key);
                else psi.Environment[kv.Key] = kv.Value;
            }
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>Runs with stdout sent to <paramref name="stdoutPath"/> (a device such as /dev/full) through the shell.</summary>
    public static Result RunWithStdout(IEnumerable<string> args, string stdoutPath, int timeoutSeconds = 60)
        => Start("/bin/sh", ["-c", "exec dotnet \"$@\" >\"$STILLSHOT_TEST_STDOUT\"", "sh", DllPath.Value, .. args],
            new Dictionary<string, string?> { ["STILLSHOT_TEST_STDOUT"] = stdoutPath }, timeoutSeconds);

    /// <summary>Runs with a display: directly on DISPLAY, else inside xvfb-run with a 1280x720 screen.</summary>
    public static Result RunWindowed(IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutSeconds = 90)
    {
        if (HasDisplay()) return Run(args, env, timeoutSeconds);
        return Start(FindOnPath("xvfb-run")!, ["-a", "-s", "-screen 0 1280x720x24", "dotnet", DllPath.Value, .. args], env, timeoutSeconds);
    }

    static Result Start(string file, IEnumerable<string> args, IDictionary<string, string?>? env, int timeoutSeconds)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null)
            foreach (var kv in env)
            {
                if (kv.Value == null) psi.Environment.Remove(kv.Key);
                else psi.Environment[kv.Key] = kv.Value;
            }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish in {timeoutSeconds} s");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>A fresh folder under the system's temporary folder, removed by the caller.</summary>
    public static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "stillshot-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }
}
