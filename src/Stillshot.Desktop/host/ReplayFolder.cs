using System.Collections.Concurrent;
using Stillshot.Game;
using Stillshot.Platform;

namespace Stillshot.Desktop;

/// <summary>
/// The replays folder as untrusted ground: anyone may drop files in it (a shared replay, a planted one), so only
/// regular files count, a folder that is a link is not used at all, and which replay is best comes from the
/// figures inside a file that reads whole and sound, never from its name.
/// </summary>
static class ReplayFolder
{
    // Verified scores by path, kept while the file's size and time stay the same: pruning after every match
    // would otherwise unpack every kept replay again.
    static readonly ConcurrentDictionary<string, (long Length, DateTime Written, int Score)> Scores = new(StringComparer.Ordinal);

    /// <summary>Why the folder cannot hold replays (a link, not a folder), or null when it can (or does not exist yet).</summary>
    public static string? Refusal(string dir) => NativeFiles.KindOf(dir, followLinks: false) switch
    {
        FileKind.Missing or FileKind.Folder => null,
        FileKind.Link => $"{LogText.Clean(dir, 200)} is a link, which the game does not follow",
        _ => $"{LogText.Clean(dir, 200)} is not a folder",
    };

    /// <summary>The regular files named PREFIX*SUFFIX in the folder, in name order (oldest first); none when the folder is refused.</summary>
    public static List<string> Entries(string dir, string prefix, string suffix, ILog log)
    {
        var entries = new List<string>();
        if (Refusal(dir) != null || !Directory.Exists(dir)) return entries;
        try
        {
            foreach (var f in Directory.EnumerateFiles(dir, prefix + "*" + suffix))
                if (NativeFiles.KindOf(f, followLinks: false) == FileKind.Regular) entries.Add(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Warn($"cannot list {LogText.Clean(dir, 200)}: {LogText.Clean(e.Message, 200)}"); }
        entries.Sort(StringComparer.Ordinal);
        return entries;
    }

    /// <summary>Removes all but the newest <paramref name="keep"/> replays and the best one.</summary>
    public static void Prune(string dir, string prefix, string suffix, int keep, ILog log)
    {
        var files = Entries(dir, prefix, suffix, log);
        if (files.Count <= keep) return;
        string? best = Best(files, log);
        for (int i = 0; i < files.Count - keep; i++)
        {
            if (files[i] == best) continue;
            try { File.Delete(files[i]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Warn($"cannot remove {LogText.Clean(files[i], 200)}: {LogText.Clean(e.Message, 200)}"); }
            Scores.TryRemove(files[i], out _);
        }
    }

    /// <summary>The sound replay with the highest score inside it (the newest among equals); null when there is none.</summary>
    public static string? Best(string dir, string prefix, string suffix, ILog log) => Best(Entries(dir, prefix, suffix, log), log);

    static string? Best(List<string> files, ILog log)
    {
        string? best = null;
        int bestScore = -1;
        foreach (var f in files)
        {
            int s = VerifiedScore(f, log);
            if (s > bestScore || (s == bestScore && s >= 0 && string.CompareOrdinal(f, best) > 0)) { best = f; bestScore = s; }
        }
        return best;
    }

    /// <summary>The score a replay file holds, when it reads whole and sound; -1 when it does not.</summary>
    static int VerifiedScore(string path, ILog log)
    {
        FileInfo info;
        try
        {
            info = new FileInfo(path);
            if (!info.Exists) return -1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return -1; }
        if (Scores.TryGetValue(path, out var known) && known.Length == info.Length && known.Written == info.LastWriteTimeUtc) return known.Score;
        var r = ReplayValues.Load(path, out var error);
        int score = r != null && r.FocusEnd >= 0 ? r.Score : -1;
        if (r == null) log.Info($"not counted among the kept replays: {error}");
        Scores[path] = (info.Length, info.LastWriteTimeUtc, score);
        return score;
    }
}
