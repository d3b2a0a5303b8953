using Stillshot.Game;
using Stillshot.Platform;

namespace Stillshot.Desktop;

/// <summary>
/// Where a highlight comes from: the best kept match, or, before any is kept, a short match the bot plays on the
/// spot without a window (seeded, so it is always the same one). Made fresh rather than shipped as a file, so it
/// always fits the game it runs in.
/// </summary>
static class BotHighlight
{
    const int Seed = 4;
    const double BotSeconds = 70;
    // Kills counted over this many recorded frames pick the liveliest stretch.
    const int Window = 80 * 30;
    const int Lead = 80 * 2;

    public static Replay? Source(string replaysDir, DesktopLog log, Engine live)
    {
        var best = MatchKeeper.Best(replaysDir, log);
        if (best != null)
        {
            var r = ReplayValues.Load(best, out var error);
            if (r != null) return r;
            log.Warn(error!);
        }
        return RecordBot(log, live);
    }

    static Replay RecordBot(DesktopLog log, Engine live)
    {
        string liveValues = ReplayValues.Capture(live);
        string folder = PrivateFolder.NewPath("highlight");
        try
        {
            var app = new AppServices(log) { DataFolder = folder };
            var clock = new FrameClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local).AddMilliseconds(Seed));
            var engine = new Engine(clock, app, log);
            engine.Random.InitState(Seed);
            engine.ExceptionHandler = e => log.Error($"a game callback threw in the bot's highlight: {e}");
            string first = FirstScene.Register(engine);
            var recorder = ReplayRun.StartRecording(engine, Seed, ReplayRecorder.SessionKeeping.Memory);
            engine.Scenes.Load(first);
            GameEntry.StartBot(engine);
            float dt = HeadlessHost.DefaultFrameDelta;
            for (int i = 0; i < BotSeconds / dt; i++)
            {
                clock.Now = clock.Now.AddTicks((long)(dt * TimeSpan.TicksPerSecond));
                engine.RunFrame(dt);
            }
            log.Info("recorded a bot match for the highlight");
            return recorder.Snapshot(engine, ReplayValues.ReadFiles(engine));
        }
        finally
        {
            ReplayValues.Apply(live, liveValues);
            PrivateFolder.Remove(folder, log);
        }
    }

    /// <summary>The frame to start at: a little before the stretch with the most kills.</summary>
    public static int Start(Replay r)
    {
        int start = r.FocusStart, end = r.FocusEndOrLast, best = -1;
        var kills = new List<int>();
        foreach (var m in r.Markers) if (m.Kind == MatchTimeline.KillMark && m.Frame >= start && m.Frame <= end) kills.Add(m.Frame);
        int chosen = start;
        for (int i = 0; i < kills.Count; i++)
        {
            int n = 0;
            for (int j = i; j < kills.Count && kills[j] - kills[i] <= Window; j++) n++;
            if (n > best) { best = n; chosen = kills[i]; }
        }
        return Math.Max(start, chosen - Lead);
    }
}
