using System.Text;

namespace Stillshot.Platform;

/// <summary>
/// Whole-file text access for settings and saves. A write goes to a temporary file beside the target, is flushed
/// to disk and then renamed over the target, so a crash leaves either the old file or the new one, never half a
/// file. Failures are logged and reported through the return value; nothing here throws for I/O trouble.
/// </summary>
public sealed class AppFiles
{
    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
    readonly ILog log;

    internal AppFiles(ILog log) => this.log = log;

    /// <summary>
    /// Runs after the temporary file is complete and flushed, just before it replaces the target; receives the
    /// temporary path. Tests throw from it to stand for a crash at the worst moment.
    /// </summary>
    public Action<string>? BeforeReplace { get; set; }

    /// <summary>The suffix of the temporary file a write uses; a stale one (from a crash) is overwritten by the next write.</summary>
    public const string TempSuffix = ".tmp";

    public bool Exists(string path)
    {
        try { return File.Exists(path); }
        catch (Exception e) when (IsIo(e)) { log.Warn($"cannot check '{path}': {e.Message}"); return false; }
    }

    /// <summary>The whole file as UTF-8 text, or null (logged) when it is missing or cannot be read.</summary>
    public string? ReadAllText(string path)
    {
        try { return File.ReadAllText(path, Utf8); }
        catch (Exception e) when (IsIo(e))
        {
            log.Warn($"cannot read '{path}': {e.Message}");
            return null;
        }
    }

    /// <summary>Replaces the file with <paramref name="text"/> (UTF-8, no byte-order mark) atomically; false (logged) on failure, the old file then intact.</summary>
    public bool WriteAllText(string path, string text)
    {
        string temp = path + TempSuffix;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var bytes = Utf8.GetBytes(text ?? "");
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(temp);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (IsIo(e) || e is InvalidOperationException)
        {
            log.Error($"cannot write '{path}': {e.Message}");
            TryDelete(temp);
            return false;
        }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (IsIo(e)) { }
    }

    static bool IsIo(Exception e) => e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException
        or System.Security.SecurityException;
}
