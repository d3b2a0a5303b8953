using System.Buffers;
using System.Text;

namespace Stillshot.Platform;

/// <summary>
/// Whole-file text access for settings and saves. A write goes to a temporary file of its own, created new in the
/// target's folder (never through a link), flushed to disk and then renamed over the target, and the folder is
/// flushed after; a crash leaves either the old file or the new one, never half a file. Reads take only regular
/// files up to <see cref="MaxFileBytes"/>. Failures are logged and reported through the return value; nothing here
/// throws for I/O trouble.
/// </summary>
public sealed class AppFiles
{
    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    readonly ILog log;

    internal AppFiles(ILog log) => this.log = log;

    /// <summary>
    /// Runs after the temporary file is complete and flushed, just before it replaces the target; receives the
    /// temporary path. Tests throw from it to stand for a crash at the worst moment.
    /// </summary>
    public Action<string>? BeforeReplace { get; set; }

    /// <summary>The end of every temporary file name; a write's temporary file is "NAME.RANDOM.tmp" beside the target.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>The largest file a read accepts: records are small, and an endless or huge file must not fill memory.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>True when the file exists; an error checking is logged and counts as false.</summary>
    public bool Exists(string path)
    {
        try { return File.Exists(path); }
        catch (Exception e) when (IsIo(e)) { log.Warn($"cannot check '{path}': {e.Message}"); return false; }
    }

    /// <summary>The whole file as UTF-8 text, or null (logged) when it is missing or cannot be read.</summary>
    public string? ReadAllText(string path)
    {
        if (TryReadAllText(path, out var text, out var why)) return text;
        log.Warn($"cannot read '{path}': {why}");
        return null;
    }

    /// <summary>
    /// The whole file as UTF-8 text; false with the reason when it is missing, not a regular file (a pipe, a
    /// device), larger than <see cref="MaxFileBytes"/>, not UTF-8, or unreadable. Logs nothing.
    /// </summary>
    public bool TryReadAllText(string path, out string text, out string why) => TryReadText(path, out text, out why);

    /// <summary>The same capped, non-blocking read as <see cref="TryReadAllText"/>, for callers with no services of their own.</summary>
    public static bool TryReadText(string path, out string text, out string why) => TryReadText(path, MaxFileBytes, out text, out why);

    /// <summary>The same read with a cap of the caller's own (<paramref name="maxBytes"/>), for files other than records.</summary>
    public static bool TryReadText(string path, int maxBytes, out string text, out string why)
    {
        text = "";
        try
        {
            using var fs = NativeFiles.OpenRegularForRead(path);
            // A rented buffer: a replay kept at each death reads the settings, and only the text need be new.
            var buffer = ArrayPool<byte>.Shared.Rent(Math.Min(maxBytes + 1, Math.Max(4096, SafeLength(fs, maxBytes) + 1)));
            try
            {
                int total = 0;
                // Read one byte past the cap: a device that never ends, or a file that grew, is refused the same way.
                while (total <= maxBytes)
                {
                    if (total == buffer.Length)
                    {
                        var larger = ArrayPool<byte>.Shared.Rent(Math.Min(maxBytes + 1, buffer.Length * 2));
                        buffer.AsSpan(0, total).CopyTo(larger);
                        ArrayPool<byte>.Shared.Return(buffer);
                        buffer = larger;
                    }
                    int n = fs.Read(buffer, total, Math.Min(buffer.Length, maxBytes + 1) - total);
                    if (n <= 0) break;
                    total += n;
                }
                if (total > maxBytes)
                {
                    why = $"larger than {maxBytes / 1024} KiB";
                    return false;
                }
                int skip = total >= 3 && buffer[0] == 0xEF && buffer[1] == 0xBB && buffer[2] == 0xBF ? 3 : 0;
                text = Utf8.GetString(buffer, skip, total - skip);
                why = "";
                return true;
            }
            finally { ArrayPool<byte>.Shared.Return(buffer); }
        }
        catch (Exception e) when (IsIo(e) || e is DecoderFallbackException)
        {
            why = e is DecoderFallbackException ? "not UTF-8 text" : e.Message;
            return false;
        }
    }

    /// <summary>
    /// A regular file's bytes, read without blocking (see <see cref="NativeFiles.OpenRegularForRead"/>); throws
    /// <see cref="IOException"/> for anything else or a file over <paramref name="maxBytes"/>, before reading it.
    /// </summary>
    public static byte[] ReadCapped(string path, int maxBytes)
    {
        using var fs = NativeFiles.OpenRegularForRead(path);
        long size = fs.Length;
        if (size > maxBytes) throw new IOException($"it is {size} bytes, over the {maxBytes} it may take");
        // The size said now; a file that grows while it is read is cut there.
        var buffer = new byte[size];
        int total = 0;
        while (total < buffer.Length)
        {
            int n = fs.Read(buffer, total, buffer.Length - total);
            if (n <= 0) break;
            total += n;
        }
        return total == buffer.Length ? buffer : buffer[..total];
    }

    static int SafeLength(FileStream fs, int maxBytes)
    {
        try { return (int)Math.Min(fs.Length, maxBytes); }
        catch (IOException) { return 0; }
    }

    /// <summary>Replaces the file with <paramref name="text"/> (UTF-8, no byte-order mark) atomically; false (logged) on failure, the old file then intact.</summary>
    public bool WriteAllText(string path, string text) => WriteAllText(path, text, null);

    /// <summary>
    /// Like <see cref="WriteAllText(string, string)"/>, and when <paramref name="backupPath"/> is given the file's
    /// previous content first becomes that backup (itself replaced atomically), so there is always a previous good copy.
    /// </summary>
    public bool WriteAllText(string path, string text, string? backupPath)
    {
        if (TryWriteAllText(path, text, backupPath, out var error)) return true;
        log.Error($"cannot write '{path}': {error}");
        return false;
    }

    /// <summary>
    /// <see cref="WriteAllText(string, string, string?)"/> that leaves the saying to the caller: false with the
    /// reason in <paramref name="error"/>, logging nothing but a folder that could not be flushed.
    /// </summary>
    public bool TryWriteAllText(string path, string text, string? backupPath, out string? error)
    {
        error = Replace(path, Utf8.GetBytes(text ?? ""), backupPath, BeforeReplace, log, out bool folderFlushed);
        if (error != null) return false;
        if (!folderFlushed) log.Warn($"cannot flush the folder of '{path}' to disk");
        return true;
    }

    /// <summary>
    /// Replaces the file with <paramref name="bytes"/> the same safe way as <see cref="WriteAllText(string, string)"/>
    /// (a new temporary file flushed to disk, renamed over the target, the folder flushed), for callers with no log
    /// of their own: false with the reason in <paramref name="error"/>, the old file then intact. Any thread.
    /// </summary>
    public static bool TryWriteAllBytes(string path, byte[] bytes, out string? error)
    {
        // The file itself is on disk; a folder that cannot be flushed only delays the rename reaching it.
        error = Replace(path, bytes, null, null, null, out _);
        return error == null;
    }

    /// <summary>
    /// A new temporary file beside <paramref name="path"/> to write a long output into as it is made (a recording);
    /// <see cref="TryCommitTemporary"/> then flushes it and moves it over <paramref name="path"/>. The stream is
    /// buffered in blocks the caller writes; never an existing name or a link.
    /// </summary>
    public static FileStream CreateTemporaryFor(string path, out string temp)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full) ?? ".");
        for (int attempt = 0; ; attempt++)
        {
            temp = full + "." + Guid.NewGuid().ToString("N")[..12] + TempSuffix;
            try { return new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0); }
            catch (IOException) when (attempt < 3 && File.Exists(temp)) { }
        }
    }

    /// <summary>
    /// Ends a file from <see cref="CreateTemporaryFor"/>: flushed to disk, closed and moved over <paramref name="path"/>
    /// (its folder flushed); false with the reason when any of it fails, the temporary file then removed.
    /// </summary>
    public static bool TryCommitTemporary(FileStream stream, string temp, string path, out string? error)
    {
        try
        {
            stream.Flush(flushToDisk: true);
            stream.Dispose();
            string full = Path.GetFullPath(path);
            File.Move(temp, full, overwrite: true);
            NativeFiles.FlushFolder(Path.GetDirectoryName(full) ?? ".");
            error = null;
            return true;
        }
        catch (Exception e) when (IsIo(e) || e is InvalidOperationException)
        {
            DropTemporary(stream, temp);
            error = e.Message;
            return false;
        }
    }

    /// <summary>Closes and removes a file from <see cref="CreateTemporaryFor"/> that will not be kept.</summary>
    public static void DropTemporary(FileStream stream, string temp)
    {
        try { stream.Dispose(); }
        catch (Exception e) when (IsIo(e)) { }
        TryDelete(temp);
    }

    /// <summary>The safe replace both writes share; null when done, else the reason, the old file then intact.</summary>
    static string? Replace(string path, byte[] bytes, string? backupPath, Action<string>? beforeReplace, ILog? log, out bool folderFlushed)
    {
        folderFlushed = false;
        string? temp = null;
        try
        {
            string full = Path.GetFullPath(path);
            string dir = Path.GetDirectoryName(full) ?? ".";
            Directory.CreateDirectory(dir);
            temp = WriteTemporary(full, bytes);
            beforeReplace?.Invoke(temp);
            if (backupPath != null && log != null) KeepBackup(full, Path.GetFullPath(backupPath), log);
            File.Move(temp, full, overwrite: true);
            temp = null;
            folderFlushed = NativeFiles.FlushFolder(dir);
            return null;
        }
        catch (Exception e) when (IsIo(e) || e is InvalidOperationException)
        {
            if (temp != null) TryDelete(temp);
            return e.Message;
        }
    }

    /// <summary>A new temporary file beside <paramref name="full"/> holding the bytes, flushed to disk; its path.</summary>
    static string WriteTemporary(string full, byte[] bytes)
    {
        for (int attempt = 0; ; attempt++)
        {
            // A random name per write: two copies of the game, or a crash and a restart, never share one.
            string temp = full + "." + Guid.NewGuid().ToString("N")[..12] + TempSuffix;
            FileStream fs;
            // CreateNew refuses any existing name, a planted link included, so nothing is ever written through one.
            // Unbuffered, so a full disk fails the write itself and closing has nothing left to fail on.
            try { fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0); }
            catch (IOException) when (attempt < 3 && File.Exists(temp)) { continue; }
            try
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(flushToDisk: true);
                fs.Dispose();
            }
            catch
            {
                // A failed write must not leave its empty or partial file behind, even when closing fails too.
                try { fs.Dispose(); }
                catch (Exception e) when (IsIo(e)) { }
                TryDelete(temp);
                throw;
            }
            return temp;
        }
    }

    static void KeepBackup(string full, string backup, ILog log)
    {
        byte[] previous;
        try
        {
            var info = new FileInfo(full);
            if (!info.Exists || info.LinkTarget != null || info.Length > MaxFileBytes) return;
            previous = ReadCapped(full, MaxFileBytes);
        }
        catch (Exception e) when (IsIo(e)) { log.Warn($"cannot keep a backup of '{full}': {e.Message}"); return; }
        // Something that is not a file where the backup goes (a folder, a pipe) would fail every save: it is moved
        // aside, and when even that fails the save goes on without a backup, said once per save.
        var kind = NativeFiles.KindOf(backup, followLinks: false);
        if (kind is not (FileKind.Missing or FileKind.Regular or FileKind.Link) && !MoveAside(backup, log)) return;
        string temp = WriteTemporary(backup, previous);
        try { File.Move(temp, backup, overwrite: true); }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Renames what stands at <paramref name="path"/> to "PATH.aside-RANDOM"; false (logged) when it cannot.</summary>
    static bool MoveAside(string path, ILog log)
    {
        string aside = path + ".aside-" + Guid.NewGuid().ToString("N")[..8];
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
            log.Warn($"'{path}' was not a file; it was moved aside as '{Path.GetFileName(aside)}'");
            return true;
        }
        catch (Exception e) when (IsIo(e))
        {
            log.Warn($"'{path}' is not a file and cannot be moved aside ({e.Message}); saving goes on without a backup");
            return false;
        }
    }

    /// <summary>
    /// Deletes temporary files a crash left beside <paramref name="path"/>. Only the data folder's owner calls it,
    /// since another running copy's write in progress looks the same.
    /// </summary>
    public void RemoveStaleTemporaries(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string dir = Path.GetDirectoryName(full) ?? ".";
            string name = Path.GetFileName(full);
            foreach (var f in Directory.EnumerateFiles(dir, name + "*" + TempSuffix))
                if (IsTemporaryOf(f, full)) TryDelete(f);
        }
        catch (Exception e) when (IsIo(e)) { log.Warn($"cannot clear old temporary files of '{path}': {e.Message}"); }
    }

    /// <summary>True when <paramref name="candidate"/> is a temporary file name a write of <paramref name="path"/> uses (or used).</summary>
    public static bool IsTemporaryOf(string candidate, string path)
    {
        string c = Path.GetFileName(candidate), name = Path.GetFileName(path);
        return c.Length >= name.Length + TempSuffix.Length && c.StartsWith(name, StringComparison.Ordinal)
            && c.EndsWith(TempSuffix, StringComparison.Ordinal)
            && (c.Length == name.Length + TempSuffix.Length || c[name.Length] == '.');
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (IsIo(e)) { }
    }

    internal static bool IsIo(Exception e) => e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException
        or System.Security.SecurityException;
}
