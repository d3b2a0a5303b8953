using System.Diagnostics;
using Stillshot.Game;
using Stillshot.Platform;

namespace Stillshot.Desktop;

/// <summary>No window, no sound: each frame advances a virtual clock by 1/80 s, as fast as the machine allows.</summary>
static class HeadlessRun
{
    public static int Run(GameSession s)
    {
        var engine = s.Engine;
        var host = new HeadlessHost(engine);
        double? limit = s.Options.Seconds;
        // A measuring aid: STILLSHOT_KEEP_MATCHES=1 with --record keeps every match in replays/ as a window does.
        var keeper = Environment.GetEnvironmentVariable("STILLSHOT_KEEP_MATCHES") == "1" && s.Replays.Recorder is { } recorder
            ? new MatchKeeper(engine, recorder, s.Log) : null;
        // Another: STILLSHOT_HEAP_EACH_MATCH=1 logs what the managed heap holds after a full collection at each death menu.
        if (Environment.GetEnvironmentVariable("STILLSHOT_HEAP_EACH_MATCH") == "1")
            engine.GetSystem<MatchTimeline>().Ended += _ => s.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"heap after a full collection: {GC.GetTotalMemory(forceFullCollection: true) / 1048576.0:0.0} MB at {engine.Time.RealSeconds / 60:0.0} min"));
        s.WaitForCompileAhead();
        s.Stats.StartClock();
        while (true)
        {
            long start = Stopwatch.GetTimestamp();
            if (!s.BeforeFrame()) break;
            var player = s.Replays.Player;
            if (player != null) { if (!player.Step()) break; }
            else host.Frame();
            s.Stats.RecordFrame(Stopwatch.GetTimestamp() - start, engine.Time.RealSeconds);
            if (limit is double l && engine.Time.RealSeconds >= l - 1e-9) break;
        }
        keeper?.Dispose();
        s.Dispose();
        return 0;
    }
}
