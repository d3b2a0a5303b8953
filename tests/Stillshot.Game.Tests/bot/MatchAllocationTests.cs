using Stillshot.Platform;

namespace Stillshot.Game.Tests;

/// <summary>
/// A long match on the hardest map at full load, the hero kept alive and armed so no reload interrupts the fight:
/// after the warm-up, shots, hits, blasts and soldiers' deaths and next lives take pooled copies and allocate
/// (almost) nothing.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class MatchAllocationTests
{
    const int Window = 600;
    const int Windows = 6;

    [Fact]
    public void AfterWarmUpAMatchWithSoldiersFiringAndDyingBuildsNothingAndAllocatesAlmostNothing()
    {
        var hardest = ContentData.Maps[^1].Id;
        using var run = new BotRun(5, settings: d =>
        {
            d.IsFirst = false;
            d.CurrentSelectedMapId = hardest;
            d.UnlocksMap.Add(hardest);
        });
        run.RunUntil(() => run.Counters.Matches == 1, 30, "the match");
        var hero = run.Controller!;
        hero.LiveForEver = true;
        // The hero never runs dry either, so the fight goes on however the bot fares with pickups.
        void TopUp()
        {
            if (hero.GunScript is { } g) g.TotalAmmo = Math.Max(g.TotalAmmo, 500);
        }
        for (int s = 0; s < 120; s++)
        {
            TopUp();
            run.Host.RunFor(1);
        }

        var pools = run.Engine.Pools;
        int built = pools.Built, reused = pools.Reused;
        int kills = run.Counters.Kills, shots = run.Counters.Shots, loads = run.Engine.Scenes.LoadCount;
        var perWindow = new long[Windows];
        for (int w = 0; w < Windows; w++)
        {
            TopUp();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < Window; i++) run.Host.Frame();
            perWindow[w] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        long bytes = perWindow.Sum();
        string report = $"{bytes / (double)(Windows * Window):F1} B per frame (windows {string.Join(" ", perWindow)}), "
            + $"{pools.Built - built} copies built, {Built(pools)}; {run.Describe()}";

        Assert.Equal(loads, run.Engine.Scenes.LoadCount);
        Assert.True(run.Counters.Shots - shots > 10 && run.Counters.Kills - kills > 2, $"the fight went on: {report}");
        Assert.True(pools.Reused - reused > 10, report);
        // Effects, guns with their bullets and tank rockets all come back from their pools: nothing is built any more.
        Assert.True(built == pools.Built, report);
        // A flash alone was a kilobyte a shot and a gun thirty a soldier's life. Deaths, reloads, turning bullets,
        // first blasts, a gun's first shot and the HUD's counts allocate nothing now, nor a soldier's summon (parked
        // bodies keep their islands); what is left (under 1 B a frame) is Jitter2's contact bookkeeping still growing.
        Assert.True(bytes < Windows * Window, report);
    }

    static string Built(TemplatePools pools)
    {
        var parts = new List<string>();
        foreach (var t in pools.Templates) parts.Add($"{t.Name} {pools.BuiltOf(t)}");
        return string.Join(", ", parts);
    }
}
