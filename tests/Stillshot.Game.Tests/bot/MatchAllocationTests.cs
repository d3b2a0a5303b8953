using Stillshot.Platform;

namespace Stillshot.Game.Tests;

/// <summary>
/// A long match on the hardest map at full load, the hero kept alive and armed so no reload interrupts the fight:
/// after the warm-up, shots, hits, blasts and soldiers' deaths and next lives take pooled copies and allocate
/// nothing.
/// </summary>
public sealed class MatchAllocationTests
{
    const int Window = 600;
    const int Windows = 6;

    [Fact]
    public void After_warm_up_a_match_with_soldiers_firing_and_dying_builds_nothing_and_allocates_nothing()
    {
        var hardest = ContentData.HardestMap.Id;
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
        // Two minutes of the match, and on until every pooled soldier has lived and died once: a copy's first life
        // and death still make its lazily made parts (its first frame's set-up, its ragdoll's joints and shapes).
        var spawner = ActiveSpawner(run.Engine);
        var died = new HashSet<SceneObject>();
        for (int s = 0; s < 120 || (died.Count < spawner.Pool.Count && s < 600); s++)
        {
            TopUp();
            for (int f = 0; f < 80; f++)
            {
                run.Host.Frame();
                foreach (var o in spawner.Pool)
                    if (o.ActiveInHierarchy && o.GetComponent<AIShooter>() is { Health: <= 0 }) died.Add(o);
            }
        }
        Assert.True(died.Count == spawner.Pool.Count, $"every pooled soldier died in the warm-up: {died.Count} of {spawner.Pool.Count}");

        var pools = run.Engine.Pools;
        int built = pools.Built, loads = run.Engine.Scenes.LoadCount;
        // A series of windows, measured again once if it shows bytes, and the lesser taken: a cost of the fight shows
        // in both (each series has its own shots, hits and deaths), while a one-off growth elsewhere in the process
        // (a whole parallel run once put some on this thread) lands in one.
        var reports = new List<string>();
        long bytes = long.MaxValue;
        for (int series = 0; series < 2 && bytes > 0; series++)
        {
            int kills = run.Counters.Kills, shots = run.Counters.Shots, reused = pools.Reused;
            var perWindow = new long[Windows];
            for (int w = 0; w < Windows; w++)
            {
                TopUp();
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < Window; i++) run.Host.Frame();
                perWindow[w] = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            bytes = Math.Min(bytes, perWindow.Sum());
            reports.Add($"{perWindow.Sum() / (double)(Windows * Window):F1} B per frame (windows {string.Join(" ", perWindow)}), "
                + $"{run.Counters.Shots - shots} shots, {run.Counters.Kills - kills} kills, {pools.Reused - reused} reused");
            Assert.True(run.Counters.Shots - shots > 10 && run.Counters.Kills - kills > 2, $"the fight went on: {reports[^1]}");
            Assert.True(pools.Reused - reused > 10, reports[^1]);
        }
        string report = $"{string.Join("; ", reports)}; {pools.Built - built} copies built, {Built(pools)}; {run.Describe()}";

        Assert.Equal(loads, run.Engine.Scenes.LoadCount);
        // Effects, guns with their bullets and tank rockets all come back from their pools: nothing is built any more.
        Assert.True(built == pools.Built, report);
        // A flash alone was a kilobyte a shot and a gun thirty a soldier's life. Deaths, reloads, turning bullets,
        // first blasts, a gun's first shot, the HUD's counts, a soldier's summon (parked bodies keep their islands)
        // and Jitter2's contact and island bookkeeping (sized while bodies are made) allocate nothing.
        Assert.True(bytes == 0, report);
    }

    static GameMainManager ActiveSpawner(Engine engine)
    {
        // The match start dissolves the chosen map, so its respawn machine is a root object of its own.
        foreach (var root in engine.Scenes.ActiveScene.RootObjects)
            if (root.ActiveSelf && root.GetComponent<GameMainManager>() is { } m) return m;
        throw new InvalidOperationException("the match has no spawner");
    }

    static string Built(TemplatePools pools)
    {
        var parts = new List<string>();
        foreach (var t in pools.Templates) parts.Add($"{t.Name} {pools.BuiltOf(t)}");
        return string.Join(", ", parts);
    }
}
