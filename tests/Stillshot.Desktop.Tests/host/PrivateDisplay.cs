using System.Diagnostics;

namespace Stillshot.Desktop.Tests;

/// <summary>
/// A private Xvfb server for one windowed run. The server picks its own free display number (-displayfd) and says
/// which: choosing the number beforehand, as xvfb-run -a does, races with every other server being started on the
/// machine, and the loser's run then lands on someone else's display or ends with the wrapper's own exit code.
/// </summary>
sealed class PrivateDisplay : IDisposable
{
    static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(30);
    readonly Process server;

    PrivateDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    /// <summary>The DISPLAY value to reach it, such as ":3".</summary>
    public string Name { get; }

    public static PrivateDisplay Start()
    {
        var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        var log = p.StandardError.ReadToEndAsync();
        // The number comes once the server listens, so a client started after it always finds the server up.
        var line = p.StandardOutput.ReadLineAsync();
        if (line.Wait(StartLimit) && int.TryParse(line.Result, out int number)) return new PrivateDisplay(p, ":" + number);
        Stop(p);
        throw new InvalidOperationException($"Xvfb gave no display number within {StartLimit.TotalSeconds} s: {(log.IsCompleted ? log.Result : "")}");
    }

    static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
        catch (InvalidOperationException) { }
        p.Dispose();
    }

    public void Dispose() => Stop(server);
}
