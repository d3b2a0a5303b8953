namespace Stillshot.Platform;

/// <summary>What claiming the data folder found.</summary>
public enum DataFolderClaim
{
    /// <summary>This instance owns the folder and may write to it.</summary>
    Owned,
    /// <summary>Another running copy owns the folder; this one reads but never writes.</summary>
    HeldByAnother,
    /// <summary>The folder cannot be used at all (not a folder, no permission, no space for the lock file).</summary>
    Unusable,
}

/// <summary>
/// One running game owns a data folder: an advisory lock on a lock file in it, held while the file stays open and
/// released by the system when the process ends, however it ends.
/// </summary>
sealed class DataFolderLock : IDisposable
{
    public const string FileName = "data-folder.lock";
    FileStream? held;

    public DataFolderClaim Claim(string folder, out string? why)
    {
        why = null;
        if (held != null) return DataFolderClaim.Owned;
        if (!Directory.Exists(folder))
        {
            why = File.Exists(folder) ? "it is a file, not a folder" : "it does not exist and cannot be created";
            return DataFolderClaim.Unusable;
        }
        string path = Path.Combine(folder, FileName);
        try
        {
            // On Unix .NET takes FileShare.None as an exclusive advisory lock on the open file.
            held = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return DataFolderClaim.Owned;
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            why = "another copy of the game is using it";
            return DataFolderClaim.HeldByAnother;
        }
        catch (Exception e) when (AppFiles.IsIo(e))
        {
            why = e.Message;
            return DataFolderClaim.Unusable;
        }
    }

    // EWOULDBLOCK from the lock (and the same-process share check) surface as this HResult on Unix; 32 on Windows.
    static bool IsSharingViolation(IOException e) => e.HResult is 11 or 32 or unchecked((int)0x80070020);

    public void Dispose()
    {
        held?.Dispose();
        held = null;
    }
}
