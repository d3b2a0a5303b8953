using Stillshot.Platform;

namespace Stillshot.Desktop;

/// <summary>
/// The game's log: every line to stillshot.log in the data folder, warnings and errors also to stderr.
/// Safe to call from any thread, and it never throws: a write that fails (a full disk, a closed stderr) is reported
/// once on the other channel, that channel is given up, and the game plays on.
/// </summary>
sealed class DesktopLog : ILog, IDisposable
{
    const long MaxBytes = 4 * 1024 * 1024;
    readonly object gate = new();
    StreamWriter? file;
    TextWriter? stderr;

    public DesktopLog(string? path, TextWriter stderr)
    {
        // The log notes a broken stderr in its file itself, which a quiet writer would hide from it.
        this.stderr = QuietWriter.Unwrap(stderr);
        if (path == null) return;
        try
        {
            // One older generation is kept, so the log cannot grow without bound over many runs.
            var info = new FileInfo(path);
            // A link planted where the log goes is never written through: it is moved aside like an old log.
            bool link = NativeFiles.KindOf(path, followLinks: false) == FileKind.Link;
            if (link || (info.Exists && info.Length > MaxBytes)) File.Move(path, path + ".old", overwrite: true);
            file = new StreamWriter(NativeFiles.OpenRegularForWrite(path, append: true, followLinks: false)) { AutoFlush = true };
            if (link) Warn($"{path} was a link; it was moved aside as {Path.GetFileName(path)}.old and not followed");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ToStderr($"stillshot: warning: cannot open the log {path}: {e.Message}; logging to stderr only");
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
            if (file != null)
            {
                try { file.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {level}: {message}"); }
                catch (Exception e) when (OutputLines.IsWriteFailure(e))
                {
                    CloseFile();
                    ToStderr($"stillshot: warning: the log file cannot be written ({e.Message}); logging to stderr only");
                }
            }
            if (echo || file == null) ToStderr($"stillshot: {level}: {message}");
        }
    }

    void ToStderr(string line)
    {
        if (stderr == null) return;
        try { stderr.WriteLine(line); }
        catch (Exception e) when (OutputLines.IsWriteFailure(e))
        {
            stderr = null;
            try { file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} warn: stderr cannot be written ({e.Message}); the log file only from here"); }
            catch (Exception again) when (OutputLines.IsWriteFailure(again)) { CloseFile(); }
        }
    }

    void CloseFile()
    {
        var f = file;
        file = null;
        // The writer may still hold the failed line; dropping it must not fail again.
        try { f?.Dispose(); }
        catch (Exception e) when (OutputLines.IsWriteFailure(e)) { }
    }

    public void Dispose()
    {
        lock (gate) CloseFile();
    }
}
