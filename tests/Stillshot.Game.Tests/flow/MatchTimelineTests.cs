using Stillshot.Platform;

namespace Stillshot.Game.Tests;

/// <summary>The match timeline and the death card's strip drawn from it, over a real bot match.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class MatchTimelineTests
{
    [Fact]
    public void TheStripOnTheDeathCardShowsEveryKillHitAndTheDeathOfTheMatch()
    {
        using var run = new BotRun(4);
        var timeline = run.Engine.GetSystem<MatchTimeline>();
        int marked = 0;
        timeline.Marked += _ => marked++;
        int healthDrops = 0;
        float last = float.NaN;
        run.RunUntil(() =>
        {
            var c = run.Controller;
            if (c != null && c.IsIngame) { if (c.Health < last) healthDrops++; last = c.Health; }
            return timeline.Last != null;
        }, 300, "the first death menu");
        var m = timeline.Last!;

        Assert.Equal(run.Counters.Kills, m.Count(MatchTimeline.KillMark));
        Assert.Equal(1, m.Count(MatchTimeline.DeathMark));
        Assert.Equal(1, m.Count(MatchTimeline.StartMark));
        // Every drop of health is a hit taken, but the last one, which kills.
        Assert.Equal(healthDrops - 1, m.Count(MatchTimeline.HitMark));
        Assert.Equal(m.Marks.Count, marked);
        for (int i = 1; i < m.Marks.Count; i++) Assert.True(m.Marks[i].Seconds >= m.Marks[i - 1].Seconds);
        Assert.InRange(m.Marks[^1].Seconds, 0, m.Seconds);
        Assert.InRange(m.Scales.Count, m.Seconds / Replay.TrackInterval - 2, m.Seconds / Replay.TrackInterval + 2);
        Assert.Contains(m.Scales, s => s < 64);   // the bot stood still at times: slow time
        Assert.Contains(m.Scales, s => s > 200);  // and moved

        var strip = run.Engine.Scenes.ActiveScene.Find(MatchTimeline.StripName)!;
        int Count(string name)
        {
            int n = 0;
            for (int i = 0; i < strip.Transform.ChildCount; i++) if (strip.Transform.GetChild(i).SceneObject.Name == name) n++;
            return n;
        }
        Assert.Equal(m.Count(MatchTimeline.KillMark), Count("KillMarker"));
        Assert.Equal(m.Count(MatchTimeline.HitMark), Count("HitMarker"));
        Assert.Equal(1, Count("DeathMarker"));
        Assert.True(Count("Slice") > 20);
    }
}
