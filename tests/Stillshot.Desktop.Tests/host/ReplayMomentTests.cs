using Stillshot.Game;
using Stillshot.Platform;

namespace Stillshot.Desktop.Tests;

/// <summary>One newcomer bot's match, recorded headless as a window records it, kept by the match keeper up to its death card.</summary>
public sealed class RecordedMatch : IDisposable
{
    public readonly string Dir = Executable.TempDir();
    internal readonly DesktopLog Log = new(null, TextWriter.Null);
    public readonly Engine Live;
    public readonly Replay Replay;
    public readonly MatchRecord Record = new();
    readonly MatchKeeper keeper;

    public RecordedMatch()
    {
        Live = new Engine(new VirtualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local)), new AppServices(Log) { DataFolder = Dir }, Log);
        Live.Random.InitState(2);
        string first = FirstScene.Register(Live);
        var recorder = ReplayRun.StartRecording(Live, 2);
        Live.Scenes.Load(first);
        keeper = new MatchKeeper(Live, recorder, Log);
        GameEntry.StartBot(Live, BotSkill.Newcomer);
        var host = new HeadlessHost(Live);
        var timeline = Live.GetSystem<MatchTimeline>();
        while (timeline.Last == null && Live.Time.RealSeconds < 600) host.Frame();
        var last = timeline.Last ?? throw new Xunit.Sdk.XunitException("the newcomer did not die within 600 s");
        Record.Seconds = last.Seconds;
        Record.DeathSeconds = last.DeathSeconds;
        Record.Marks.AddRange(last.Marks);
        Record.ShotKnown = last.ShotKnown;
        Record.ShotFrom = last.ShotFrom;
        Record.HeroAt = last.HeroAt;
        Replay = keeper.Last!;
    }

    public void Dispose()
    {
        keeper.Dispose();
        Directory.Delete(Dir, true);
    }
}

/// <summary>
/// The replay opened from the death card starts where it was asked to, in the match's own clock: a click on the strip
/// at that share of the match, the kill cam five seconds before the death, which it ends at.
/// </summary>
public sealed class ReplayMomentTests(RecordedMatch match) : IClassFixture<RecordedMatch>
{
    // A seek lands on the first recorded frame at or after the moment; headless frames are 1/80 s.
    const double Frame = 1.0 / 80;

    static void SeekOver(ReplayViewer v)
    {
        for (int i = 0; i < 100_000 && v.Seeking; i++) v.Update(1.0 / 60, keys: false);
        Assert.False(v.Seeking, "the seek should end");
    }

    static int MarksUpTo(MatchRecord m, byte kind, double seconds) => m.Marks.Count(k => k.Kind == kind && k.Seconds <= seconds + 1e-4);

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(0.6f)]
    [InlineData(0.95f)]
    [InlineData(1f)]
    public void A_moment_of_the_strip_opens_the_replay_there(float along)
    {
        var moment = MatchTimeline.MomentAt(match.Record, along);
        using var v = ReplayViewer.Open(match.Replay, match.Log, match.Live, moment: moment);
        SeekOver(v);
        // The moment is held in single precision: one that falls on a frame's time may round a hair past it.
        Assert.InRange(v.MatchSeconds, moment.From - 1e-4, moment.From + 2 * Frame);
        // What the replay has played of the match by then is what the strip shows before that point.
        var timeline = v.Engine.GetSystem<MatchTimeline>();
        var replayed = timeline.Current ?? timeline.Last!;
        foreach (var kind in new[] { MatchTimeline.KillMark, MatchTimeline.HitMark, MatchTimeline.DeathMark })
            Assert.Equal(MarksUpTo(match.Record, kind, v.MatchSeconds), replayed.Count(kind));
        Assert.False(v.KillCam);
    }

    [Fact]
    public void The_kill_cam_starts_five_seconds_before_the_death_plays_slowed_and_ends_at_the_death()
    {
        var moment = MatchTimeline.KillCam(match.Record);
        Assert.True(match.Record.DeathSeconds > MatchTimeline.KillCamSeconds, "the match is longer than the kill cam");
        Assert.True(moment.ShotKnown, "the fatal hit named where it came from");
        using var v = ReplayViewer.Open(match.Replay, match.Log, match.Live, moment: moment);
        SeekOver(v);
        Assert.True(v.KillCam);
        Assert.InRange(v.MatchSeconds, match.Record.DeathSeconds - MatchTimeline.KillCamSeconds, match.Record.DeathSeconds - MatchTimeline.KillCamSeconds + 2 * Frame);
        double start = v.MatchSeconds;
        for (int i = 0; i < 10_000 && !v.AtEnd; i++) v.Update(1.0 / 60, keys: false);
        Assert.True(v.AtEnd);
        Assert.InRange(v.MatchSeconds, match.Record.DeathSeconds, match.Record.DeathSeconds + Frame);
        var replayed = v.Engine.GetSystem<MatchTimeline>().Current!;
        Assert.Equal(1, replayed.Count(MatchTimeline.DeathMark));
        // Slowed: the five seconds took twice their length to watch.
        Assert.InRange(v.WallWatched / (v.MatchSeconds - start), 1.8, 2.3);
        // Stopped at the death: more wall time plays nothing further.
        int frame = v.Player.Frame;
        for (int i = 0; i < 30; i++) v.Update(1.0 / 60, keys: false);
        Assert.Equal(frame, v.Player.Frame);
    }
}
