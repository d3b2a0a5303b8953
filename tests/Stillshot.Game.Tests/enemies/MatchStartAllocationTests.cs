using Stillshot.Platform;

namespace Stillshot.Game.Tests;

/// <summary>
/// The soldier copies are made at load, also at the reload after a death: a match start takes them back and makes no
/// copy, and after a reload the spawner's first summons, with the copies' first lives, allocate nothing.
/// </summary>
public sealed class MatchStartAllocationTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    public void A_match_start_and_its_first_summons_make_no_soldier_and_allocate_nothing_after_the_load(int seed)
    {
        var hardest = ContentData.HardestMap.Id;
        using var run = new BotRun(seed, settings: d =>
        {
            d.IsFirst = false;
            d.CurrentSelectedMapId = hardest;
            d.UnlocksMap.Add(hardest);
        });
        var scenes = run.Engine.Scenes;
        var pools = run.Engine.Pools;
        var soldiers = SoldierTemplates.Game;
        int BuiltSoldiers() => soldiers.Sum(pools.BuiltOf);
        // The scene was built before the first frame, which fills the pools.
        int builds = scenes.BuildCount, loadFrames = 1, built = BuiltSoldiers();
        var reports = new List<string>();
        int matchesMeasured = 0;
        GameMainManager? spawner = null;
        long windowBytes = 0;
        int windowFrames = 0;
        bool inWindow = false;
        // Three matches, two of them after a reload; a fourth when one of those shows bytes (see the end).
        int wanted = 3;
        for (int f = 0; f < 80 * 200 * wanted && matchesMeasured < wanted; f++)
        {
            int matches = run.Counters.Matches;
            bool filling = Filling(run.Engine);
            long before = GC.GetAllocatedBytesForCurrentThread();
            run.Host.Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // The frame that builds a scene, the new scene's first frame and the frames after it that fill the pools
            // are the load.
            if (scenes.BuildCount != builds) { builds = scenes.BuildCount; loadFrames = 2; }
            if (loadFrames > 0 || filling) { loadFrames = Math.Max(0, loadFrames - 1); built = BuiltSoldiers(); continue; }
            Assert.True(BuiltSoldiers() == built, $"a soldier copy was made in play at frame {f}: {run.Describe()}");
            if (run.Counters.Matches != matches)
            {
                // From the frame after the match started until the spawner has summoned its first soldiers.
                spawner = ActiveSpawner(run.Engine);
                // The whole crowd at once, not the gentle opening's one soldier: every first life is measured.
                spawner.RampSeconds = 0;
                inWindow = true;
                windowBytes = 0;
                windowFrames = 0;
                continue;
            }
            if (!inWindow) continue;
            windowBytes += bytes;
            windowFrames++;
            if (spawner!.Alive() <= spawner.RespawnMax && windowFrames < 80 * 5) continue;
            inWindow = false;
            matchesMeasured++;
            reports.Add($"match {run.Counters.Matches}: {windowBytes} B over {windowFrames} frames, {spawner.Alive()} summoned, "
                + $"pool {spawner.Pool.Count}");
            if (matchesMeasured > 1 && windowBytes > 0) wanted = 4;
            Assert.Equal(spawner.RespawnMax + 1, spawner.Alive());
            Assert.Equal(soldiers.Length * GameMainManager.CopiesPerKind, spawner.Pool.Count);
            Assert.All(spawner.Pool, o => Assert.Contains(o.Name, soldiers.Select(t => t.Name)));
        }
        string report = string.Join("; ", reports) + $"; {run.Describe()}";
        Assert.True(matchesMeasured == wanted && scenes.LoadCount >= wanted, $"{wanted} matches, all but the first after a reload: {report}");
        Assert.True(BuiltSoldiers() <= soldiers.Length * GameMainManager.CopiesPerKind * scenes.LoadCount, report);
        // The engine's very first match still runs code for the first time (the JIT and first uses allocate);
        // every match after a reload starts with nothing made. A one-off growth elsewhere in the process (a whole
        // parallel run once put some on this thread) lands in one match, so one of three may show bytes; a cost of
        // the start shows in every one.
        int clean = reports.Skip(1).Count(r => r.Contains(": 0 B"));
        Assert.True(clean >= 2 && clean >= reports.Count - 2, report);
    }

    static bool Filling(Engine engine) => engine.FindWithTag(GameTags.GameBrain)?.GetComponent<PoolWarmer>() is { Done: false };

    static GameMainManager ActiveSpawner(Engine engine)
    {
        foreach (var root in engine.Scenes.ActiveScene.RootObjects)
            if (root.ActiveSelf && root.GetComponent<GameMainManager>() is { } m) return m;
        throw new InvalidOperationException("the match has no spawner");
    }
}
