using Stillshot.Platform;

namespace Stillshot.Desktop;

/// <summary>
/// The game's log: every line to stillshot.log in the data folder, warnings and errors also to stderr.
/// Safe to call from any thread. If the file cannot be opened, lines go to stderr only.
/// </summary>
sealed class DesktopLog : ILog, IDisposable
{
    const long MaxBytes = 4 * 1024 * 1024;
    readonly object gate = new();
    readonly StreamWriter? file;
    readonly TextWriter stderr;

    public DesktopLog(string? path, TextWriter stderr)
    {
        this.stderr = stderr;
        if (path == null) return;
        try
        {
            // One older generation is kept, so the log cannot grow without bound over many runs.
            var info = new FileInfo(path);
            if (info.Exists && info.Length > MaxBytes) File.Move(path, path + ".old", overwrite: true);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"stillshot: warning: cannot open the log {path}: {e.Message}; logging to stderr only");
        }
    }

    public int Warnings { get; private set; }
    public int Errors { get; private set; }

    public void Info(string message) => Write("info", message, false);
    public void Warn(string message) { Warnings++; Write("warn", message, true); }
    public void Error(string message) { Errors++; Write("error", message, true); }

    void Write(string level, string message, bool echo)
    {
        lock (gate)
        {
            file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {level}: {message}");
            if (echo || file == null) stderr.WriteLine($"stillshot: {level}: {message}");
        }
    }

    public void Dispose()
    {
        lock (gate) file?.Dispose();
    }
}
