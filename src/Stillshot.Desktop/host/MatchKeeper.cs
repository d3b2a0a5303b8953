using System.Globalization;
using Stillshot.Game;
using Stillshot.Platform;

namespace Stillshot.Desktop;

/// <summary>
/// Keeps every windowed match as a replay under replays/ in the data folder: the recording from the scene load before
/// the match (the return to the main menu, or the launch) to its death menu, focused on the match, which a fresh
/// engine plays alone. The last ten stay, and the best-scoring one of all; the score is in the name
/// ("match-YYYYMMDD-HHMMSS-SCORE.ssr") for people, but the best is the one whose own verified figures say so
/// (see <see cref="ReplayFolder"/>). The game thread only freezes the recording; the replay is made, compressed
/// and written on a worker, so a death costs the frame next to nothing. A copy of the game that does not own the
/// data folder keeps the last match for WATCH REPLAY but writes and prunes nothing there.
/// </summary>
sealed class MatchKeeper : IDisposable
{
    public const int KeepLast = 10;
    public const string Folder = "replays";
    const string Prefix = "match-", Suffix = ".ssr";
    // A match replay starts a second before the match, so its first moments are not cut.
    const int LeadFrames = 80;

    readonly Engine engine;
    readonly ReplayRecorder recorder;
    readonly DesktopLog log;
    // Saves and prunes run one at a time, in the order the matches ended: each waits for the one before.
    Task? pending;
    // The last match as frozen: its replay is built only when asked for (watching it copies the frames once).
    FrozenRecording? lastFrozen;
    int lastFocusStart, lastScore;
    int matchStart;
    readonly bool saves;

    public MatchKeeper(Engine engine, ReplayRecorder recorder, DesktopLog log)
    {
        this.engine = engine;
        saves = engine.App.OwnsDataFolder;
        this.recorder = recorder;
        this.log = log;
        var timeline = engine.GetSystem<MatchTimeline>();
        timeline.Marked += OnMarked;
        timeline.Ended += OnEnded;
    }

    /// <summary>The replay of the match that ended last, once its death menu showed; waits for it when it is still being made.</summary>
    public Replay? Last
    {
        get
        {
            pending?.Wait();
            if (lastFrozen == null) return null;
            var r = lastFrozen.Take();
            r.FocusStart = lastFocusStart;
            r.FocusEnd = lastFrozen.FrameCount;
            r.Score = lastScore;
            return r;
        }
    }

    void OnMarked(byte kind)
    {
        // The recording itself takes the marks from the session (every recording has them).
        if (kind == MatchTimeline.StartMark) matchStart = recorder.StretchFrameCount - 1;
    }

    void OnEnded(MatchRecord match)
    {
        // A recording that filled up before this match ended does not hold it whole.
        if (recorder.Full) return;
        var frozen = recorder.FreezeStretch(engine, ReplayValues.ReadFiles(engine));
        int focusStart = Math.Max(0, matchStart - LeadFrames), score = match.Points;
        var ended = DateTime.Now;
        string dir = engine.App.DataPath(Folder);
        pending = (pending ?? Task.CompletedTask).ContinueWith(_ => Keep(frozen, focusStart, score, ended, dir), TaskScheduler.Default);
    }

    void Keep(FrozenRecording frozen, int focusStart, int score, DateTime ended, string dir)
    {
        try
        {
            (lastFrozen, lastFocusStart, lastScore) = (frozen, focusStart, score);
            if (!saves) return;
            if (ReplayFolder.Refusal(dir) is string refused) { log.Warn($"match replays are not kept: {refused}"); return; }
            string path = Path.Combine(dir, $"{Prefix}{ended.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}-{Math.Max(0, score):D4}{Suffix}");
            if (!ReplayFile.Save(frozen.ToFileBytes(focusStart, frozen.FrameCount, score), path, out var error)) { log.Warn(error!); return; }
            log.Info($"match replay saved: {path} ({new FileInfo(path).Length} bytes, {frozen.FrameCount} frames)");
            Prune(dir, log);
        }
        catch (Exception e)
        {
            // A worker's fault would go unseen otherwise; the match itself is not hurt by a lost replay.
            log.Error($"the match replay could not be kept: {e}");
        }
    }

    /// <summary>Waits for a replay still being written, so the run does not end before its file is whole.</summary>
    public void Dispose() => pending?.Wait();

    /// <summary>Removes all but the newest <see cref="KeepLast"/> match replays and the best-scoring one.</summary>
    public static void Prune(string dir, ILog log) => ReplayFolder.Prune(dir, Prefix, Suffix, KeepLast, log);

    /// <summary>The highest-scoring sound match replay in the folder (the newest among equals); null when there is none.</summary>
    public static string? Best(string dir, ILog log) => ReplayFolder.Best(dir, Prefix, Suffix, log);
}
