using Stillshot.Platform;

namespace Stillshot.Desktop;

/// <summary>Throwaway data folders for an engine that must not touch the player's own (a replay, the bot's highlight).</summary>
static class PrivateFolder
{
    /// <summary>A fresh path under the temporary folder; nothing is created yet.</summary>
    public static string NewPath(string kind) => Path.Combine(Path.GetTempPath(), $"stillshot-{kind}-{Guid.NewGuid():N}");

    /// <summary>Removes the folder and all in it; a failure is a warning, never an exception.</summary>
    public static void Remove(string folder, ILog log)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Warn($"cannot remove {folder}: {e.Message}"); }
    }
}
