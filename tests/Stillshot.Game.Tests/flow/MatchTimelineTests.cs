/*
 * Checks the match timeline twice over, once from real play and once from records made by hand.
 * The first test lets a bot play until a finished match has left a record, then compares it with
 * counts the test kept itself and with the panels on the death card. The second feeds records from
 * Record straight to DrawStrip and reads the strip back through Shown, to check panel reuse,
 * allocation and growth. Both tests count panels by name and active state, because panels not
 * needed by a drawing stay in the strip as inactive children.
 */
using Stillshot.Platform;

namespace Stillshot.Game.Tests;

/// <summary>The match timeline and the death card's strip drawn from it, over a real bot match.</summary>
public sealed class MatchTimelineTests
{
    [Fact]
    public void The_strip_on_the_death_card_shows_every_kill_hit_and_the_death_of_the_match()
    {
        using var run = new BotRun(4);
        var timeline = run.Engine.GetSystem<MatchTimeline>();
        int marked = 0;
        // Subscribed before the bot plays, so the start mark is counted as well; the total must
        // later equal the length of the whole mark list.
        timeline.Marked += _ => marked++;
        int healthDrops = 0;
        // A comparison with NaN is false, so the first reading of health cannot count as a drop.
        float last = float.NaN;
        run.RunUntil(() =>
        {
            var c = run.Controller;
            // Only a fall counts as a hit; a rise, such as a fresh hero at full health, just moves
            // the baseline.
            if (c != null && c.IsIngame) { if (c.Health < last) healthDrops++; last = c.Health; }
            return timeline.Last != null;
        }, 900, "the first death menu");
        var m = timeline.Last!;

        Assert.Equal(run.Counters.Kills, m.Count(MatchTimeline.KillMark));
        Assert.Equal(1, m.Count(MatchTimeline.DeathMark));
        Assert.Equal(1, m.Count(MatchTimeline.StartMark));
        // Every drop of health is a hit taken, the last one, which kills, too.
        Assert.Equal(healthDrops, m.Count(MatchTimeline.HitMark));
        Assert.Equal(m.Marks.Count, marked);
        // Equal times are allowed, since two marks can fall at the same moment.
        for (int i = 1; i < m.Marks.Count; i++) Assert.True(m.Marks[i].Seconds >= m.Marks[i - 1].Seconds);
        Assert.InRange(m.Marks[^1].Seconds, 0, m.Seconds);
        // One scale sample is expected per TrackInterval, with two samples of slack either way for
        // the ends of the match.
        Assert.InRange(m.Scales.Count, m.Seconds / Replay.TrackInterval - 2, m.Seconds / Replay.TrackInterval + 2);
        Assert.Contains(m.Scales, s => s < 64);   // the bot stood still at times: slow time
        Assert.Contains(m.Scales, s => s > 200);  // and moved

        var strip = run.Engine.Scenes.ActiveScene.Find(MatchTimeline.StripName)!;
        int Count(string name)
        {
            int n = 0;
            for (int i = 0; i < strip.Transform.ChildCount; i++)
            {
                var child = strip.Transform.GetChild(i).SceneObject;
                if (child.ActiveSelf && child.Name == name) n++;
            }
            return n;
        }
        Assert.Equal(m.Count(MatchTimeline.KillMark), Count("KillMarker"));
        Assert.Equal(m.Count(MatchTimeline.HitMark), Count("HitMarker"));
        Assert.Equal(1, Count("DeathMarker"));
        Assert.True(Count("Slice") > 20);
    }

    /// <summary>
    /// Builds a finished match without playing one. The marks are grouped by kind, not sorted by
    /// time, so DrawStrip gets hits that are earlier than kills already in the list.
    /// </summary>
    static MatchRecord Record(float seconds, int kills, int hits)
    {
        var m = new MatchRecord { Seconds = seconds, Kills = kills };
        m.Marks.Add(new MatchMark(0, MatchTimeline.StartMark));
        // Dividing by kills + 2 keeps the kills strictly between start and death: 12 kills in 90
        // seconds run from about 6.4 to 77.1.
        for (int i = 0; i < kills; i++) m.Marks.Add(new MatchMark(seconds * (i + 1) / (kills + 2), MatchTimeline.KillMark));
        for (int i = 0; i < hits; i++) m.Marks.Add(new MatchMark(seconds * (i + 1) / (hits + 2), MatchTimeline.HitMark));
        m.Marks.Add(new MatchMark(seconds, MatchTimeline.DeathMark));
        // One sample in seven is slow, beginning with the first, so the columns differ in height
        // or look as in real play.
        for (int i = 0; i < seconds / Replay.TrackInterval; i++) m.Scales.Add((byte)(i % 7 == 0 ? 20 : 255));
        return m;
    }

    /// <summary>
    /// Counts the active direct children with this name; inactive ones are left over from a fuller
    /// drawing.
    /// </summary>
    static int Shown(SceneObject strip, string name)
    {
        int n = 0;
        for (int i = 0; i < strip.Transform.ChildCount; i++)
        {
            var child = strip.Transform.GetChild(i).SceneObject;
            if (child.ActiveSelf && child.Name == name) n++;
        }
        return n;
    }

    [Fact]
    public void The_strip_is_drawn_from_panels_made_with_the_menu_and_a_death_after_the_first_allocates_nothing()
    {
        using var run = new GameRun();
        var menu = run.Setup.MenuDeath;
        var strip = run.Engine.Scenes.ActiveScene.Find(MatchTimeline.StripName)!;
        int made = strip.Transform.ChildCount;
        var longMatch = Record(90, kills: 12, hits: 5);
        var shortMatch = Record(4, kills: 1, hits: 9);
        // The first drawing is the code's first run; the later ones are what every other death costs.
        MatchTimeline.DrawStrip(menu, longMatch);
        // The counter covers this thread only, so allocations on other threads cannot disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        MatchTimeline.DrawStrip(menu, shortMatch);
        // Going from short back to long covers both directions: hiding surplus panels and showing
        // them again must each be free of allocation.
        MatchTimeline.DrawStrip(menu, longMatch);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(made, strip.Transform.ChildCount);
        Assert.Equal((12, 5, 1), (Shown(strip, "KillMarker"), Shown(strip, "HitMarker"), Shown(strip, "DeathMarker")));
        Assert.Equal(110, Shown(strip, "Slice"));

        // A short match has a column per sample; one with more marks than ever makes room and shows them all.
        MatchTimeline.DrawStrip(menu, shortMatch);
        Assert.Equal((1, 9, 1, shortMatch.Scales.Count), (Shown(strip, "KillMarker"), Shown(strip, "HitMarker"), Shown(strip, "DeathMarker"), Shown(strip, "Slice")));
        // The child count is not checked here, because this many kills may need panels beyond
        // those made with the menu.
        MatchTimeline.DrawStrip(menu, Record(300, kills: 250, hits: 0));
        Assert.Equal(250, Shown(strip, "KillMarker"));
    }
}
