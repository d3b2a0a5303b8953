using Stillshot.Platform;

namespace Stillshot.Game.Tests;

/// <summary>
/// Records a seeded bot run of the real game as the desktop does (the recorder tapping the engine from before the
/// first scene), and plays a recording into a fresh engine started the same way. Cleans up its data folders.
/// </summary>
public sealed class ReplayRig : IDisposable
{
    readonly List<string> folders = new();

    string Folder()
    {
        var d = Path.Combine(Path.GetTempPath(), "stillshot-replayrig-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        folders.Add(d);
        return d;
    }

    public Replay Record(int seed, double seconds)
    {
        var app = new AppServices { DataFolder = Folder() };
        var clock = new FrameClock(new DateTime(2026, 1, 1, 12, 0, 0).AddMilliseconds(seed));
        var engine = new Engine(clock, app);
        engine.Random.InitState(seed);
        string first = GameEntry.Register(engine)!;
        var recorder = new ReplayRecorder(engine, seed, ReplayValues.Capture(engine), ReplayValues.ReadFiles(engine), () => ReplayValues.Capture(engine));
        engine.Tap = recorder;
        engine.GetSystem<MatchTimeline>().Marked += recorder.Mark;
        engine.Scenes.Load(first);
        GameEntry.StartBot(engine);
        for (int i = 0; i < seconds / HeadlessHost.DefaultFrameDelta; i++)
        {
            clock.Now = clock.Now.AddTicks((long)(HeadlessHost.DefaultFrameDelta * TimeSpan.TicksPerSecond));
            engine.RunFrame(HeadlessHost.DefaultFrameDelta);
        }
        return recorder.Snapshot(engine, ReplayValues.ReadFiles(engine));
    }

    /// <summary>What the live session saw of one match: its own replay (from the load before it), kills and survival.</summary>
    public sealed record KeptMatch(Replay Replay, int Kills, double SurvivalSeconds);

    /// <summary>
    /// A seeded bot session as a window plays it, keeping each match's own replay at its death menu as the desktop
    /// does (only the stretch since the load before the match), until <paramref name="matches"/> have ended.
    /// <paramref name="prepare"/> may lay files in the data folder first.
    /// </summary>
    public List<KeptMatch> RecordMatches(int seed, int matches, double maxSeconds, Action<string>? prepare = null)
    {
        var app = new AppServices { DataFolder = Folder() };
        prepare?.Invoke(app.DataFolder);
        var clock = new FrameClock(new DateTime(2026, 1, 1, 12, 0, 0).AddMilliseconds(seed));
        var engine = new Engine(clock, app);
        engine.Random.InitState(seed);
        string first = GameEntry.Register(engine)!;
        var recorder = new ReplayRecorder(engine, seed, ReplayValues.Capture(engine), ReplayValues.ReadFiles(engine),
            () => ReplayValues.Capture(engine), () => ReplayValues.ReadFiles(engine), ReplayRecorder.SessionKeeping.None);
        engine.Tap = recorder;
        var timeline = engine.GetSystem<MatchTimeline>();
        timeline.Marked += recorder.Mark;
        var kept = new List<KeptMatch>();
        timeline.Ended += m => kept.Add(new KeptMatch(recorder.FreezeStretch(engine, ReplayValues.ReadFiles(engine)).Take(),
            m.Kills, engine.GetSystem<GameCounters>().SurvivalSeconds[^1]));
        engine.Scenes.Load(first);
        GameEntry.StartBot(engine);
        for (int i = 0; i < maxSeconds / HeadlessHost.DefaultFrameDelta && kept.Count < matches; i++)
        {
            clock.Now = clock.Now.AddTicks((long)(HeadlessHost.DefaultFrameDelta * TimeSpan.TicksPerSecond));
            engine.RunFrame(HeadlessHost.DefaultFrameDelta);
        }
        return kept;
    }

    /// <summary>A fresh engine ready to play <paramref name="replay"/>; step it with the player.</summary>
    public (Engine Engine, ReplayPlayer Player) Playback(Replay replay)
    {
        var app = new AppServices { DataFolder = Folder() };
        var clock = ReplayPlayer.Prepare(replay, app, ReplayValues.DataFiles);
        ReplayMaps.Lay(replay, app);
        var engine = new Engine(clock, app);
        engine.Random.InitState(replay.Seed);
        ReplayPlayer.StartEngine(replay, engine);
        string first = GameEntry.Register(engine)!;
        ReplayValues.Apply(engine, replay.StartValues);
        ReplayMaps.PlayDirect(replay, engine);
        engine.Scenes.Load(first);
        ReplayValues.Apply(engine, replay.FirstFrameValues);
        return (engine, new ReplayPlayer(replay, engine, clock));
    }

    public void Dispose()
    {
        foreach (var d in folders) if (Directory.Exists(d)) Directory.Delete(d, true);
    }
}
