using System.Globalization;
using Stillshot.Game;
using Stillshot.Platform;

namespace Stillshot.Desktop;

/// <summary>
/// Keeps every windowed match as a replay under replays/ in the data folder: the session's recording up to the
/// death menu, focused on the match. The last ten stay, and the best-scoring one of all; the score is in the name
/// ("match-YYYYMMDD-HHMMSS-SCORE.ssr"), so pruning reads no file.
/// </summary>
sealed class MatchKeeper
{
    public const int KeepLast = 10;
    public const string Folder = "replays";
    const string Prefix = "match-", Suffix = ".ssr";
    // A match replay starts a second before the match, so its first moments are not cut.
    const int LeadFrames = 80;

    readonly Engine engine;
    readonly ReplayRecorder recorder;
    readonly DesktopLog log;
    int matchStart;

    public MatchKeeper(Engine engine, ReplayRecorder recorder, DesktopLog log)
    {
        this.engine = engine;
        this.recorder = recorder;
        this.log = log;
        var timeline = engine.GetSystem<MatchTimeline>();
        timeline.Marked += OnMarked;
        timeline.Ended += OnEnded;
    }

    /// <summary>The replay of the match that ended last, once its death menu showed.</summary>
    public Replay? Last { get; private set; }
    public string? LastPath { get; private set; }

    void OnMarked(byte kind)
    {
        // The recording itself takes the marks from the session (every recording has them).
        if (kind == MatchTimeline.StartMark) matchStart = recorder.FrameCount - 1;
    }

    void OnEnded(MatchRecord match)
    {
        var r = recorder.Snapshot(engine, ReplayValues.ReadFiles(engine));
        r.FocusStart = Math.Max(0, matchStart - LeadFrames);
        r.FocusEnd = recorder.FrameCount;
        r.Score = match.Points;
        Last = r;
        string dir = engine.App.DataPath(Folder);
        string path = Path.Combine(dir, $"{Prefix}{DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}-{Math.Max(0, match.Points):D4}{Suffix}");
        if (!ReplayFile.Save(r, path, out var error)) { log.Warn(error!); return; }
        LastPath = path;
        log.Info($"match replay saved: {path} ({new FileInfo(path).Length} bytes)");
        Prune(dir, log);
    }

    /// <summary>Removes all but the newest <see cref="KeepLast"/> match replays and the best-scoring one.</summary>
    public static void Prune(string dir, ILog log)
    {
        string[] files;
        try { files = Directory.GetFiles(dir, Prefix + "*" + Suffix); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Warn($"cannot list {dir}: {e.Message}"); return; }
        Array.Sort(files, StringComparer.Ordinal);
        string? best = Best(files);
        for (int i = 0; i < files.Length - KeepLast; i++)
        {
            if (files[i] == best) continue;
            try { File.Delete(files[i]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Warn($"cannot remove {files[i]}: {e.Message}"); }
        }
    }

    /// <summary>The highest-scoring match replay in the folder (the newest among equals); null when there is none.</summary>
    public static string? Best(string dir)
    {
        try { return Best(Directory.GetFiles(dir, Prefix + "*" + Suffix)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return null; }
    }

    static string? Best(string[] files)
    {
        string? best = null;
        int bestScore = -1;
        foreach (var f in files)
        {
            int s = ScoreOf(f);
            if (s > bestScore || (s == bestScore && string.CompareOrdinal(f, best) > 0)) { best = f; bestScore = s; }
        }
        return best;
    }

    static int ScoreOf(string path)
    {
        string name = Path.GetFileNameWithoutExtension(path);
        int dash = name.LastIndexOf('-');
        return dash >= 0 && int.TryParse(name.AsSpan(dash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int s) ? s : -1;
    }
}
