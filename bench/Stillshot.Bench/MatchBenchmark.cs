using Stillshot.Game;
using Stillshot.Platform;

namespace Stillshot.Bench;

/// <summary>
/// The real main scene with the bot playing the hardest map, one frame per iteration. The hero cannot die (so no
/// iteration includes a scene reload) and the spawner keeps its most soldiers (RespawnMax + 1) in play: the frames
/// are those of a long match at full load, slow and normal time mixed as the bot plays them. Warm-up runs until
/// the match is on and the arena full, then at least two minutes more, until every pooled soldier has lived and
/// died once.
/// </summary>
public sealed class MatchBenchmark : IBenchmark
{
    HeadlessHost host = null!;
    MainController controller = null!;
    GameMainManager spawner = null!;
    GameCounters counters = null!;
    string dataFolder = "";
    long aliveSum;
    int minAlive = int.MaxValue;
    int iterationsRun;
    int killsBefore, shotsBefore, spawnedBefore;
    long stepsBefore;
    double realBefore, gameBefore;

    public string Name => "match";
    public int DefaultIterations => 4000;
    public int WarmupIterations => 400;

    public void Setup()
    {
        dataFolder = Path.Combine(Path.GetTempPath(), "stillshot-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataFolder);
        // The last map holds the most soldiers; the tutorial is long done.
        var hardest = ContentData.HardestMap.Id;
        var data = new GameData { IsFirst = false, CurrentSelectedMapId = hardest };
        data.UnlocksMap.Add(hardest);
        File.WriteAllText(Path.Combine(dataFolder, "gamesettings.json"), JsonRecords.Serialize(data, SettingsFile.Record));

        var clock = new VirtualClock(new DateTime(2026, 1, 1, 12, 0, 0));
        var engine = new Engine(clock, new AppServices { DataFolder = dataFolder });
        engine.Random.InitState(1);
        // As a seeded headless run steps it, so every run of the benchmark plays the same match.
        engine.Physics.MultiThreaded = false;
        host = new HeadlessHost(engine);
        engine.Scenes.Load(GameEntry.Register(engine)!);
        GameEntry.StartBot(engine);
        counters = engine.GetSystem<GameCounters>();

        if (!host.RunUntil(() => counters.Matches == 1, 30)) throw new InvalidOperationException("the bot did not start a match");
        controller = engine.FindWithTag(Tags.MainCamera)!.GetComponent<MainController>()!;
        controller.LiveForEver = true;
        spawner = ActiveSpawner(engine) ?? throw new InvalidOperationException("the match has no spawner");
        if (!host.RunUntil(() => Alive() > spawner.RespawnMax, 60)) throw new InvalidOperationException("the arena never filled");
        // At least two minutes of the match and until every pooled soldier has lived and died once (a copy's
        // first life and death still make its lazily made parts): the timed frames are steady play, not first uses.
        var died = new HashSet<SceneObject>();
        var pool = spawner.Pool;
        double until = engine.Time.RealSeconds + WarmupSeconds, cap = until + MaxExtraWarmupSeconds;
        while (engine.Time.RealSeconds < until || (died.Count < pool.Count && engine.Time.RealSeconds < cap))
        {
            TopUp();
            host.Frame();
            for (int i = 0; i < pool.Count; i++)
                if (pool[i].ActiveInHierarchy && pool[i].GetComponent<AIShooter>() is { Health: <= 0 }) died.Add(pool[i]);
        }
        warmupSeconds = engine.Time.RealSeconds;
        poolDied = died.Count;
    }

    const float WarmupSeconds = 120f;
    const float MaxExtraWarmupSeconds = 600f;
    double warmupSeconds;
    int poolDied;

    // The hero never runs dry, so the fight goes on however the bot fares with pickups.
    void TopUp()
    {
        if (controller.GunScript is { } g && g.TotalAmmo < 500) g.TotalAmmo = 500;
    }

    static GameMainManager? ActiveSpawner(Engine engine)
    {
        // The match start dissolves the chosen map, so its respawn machine is a root object of its own.
        foreach (var root in engine.Scenes.ActiveScene.RootObjects)
            if (root.ActiveSelf && root.GetComponent<GameMainManager>() is { } m) return m;
        return null;
    }

    int Alive()
    {
        int n = 0;
        var pool = spawner.Pool;
        for (int i = 0; i < pool.Count; i++)
        {
            var o = pool[i];
            if (o.ActiveInHierarchy && o.GetComponent<AIShooter>() is { Health: > 0 }) n++;
        }
        return n;
    }

    public void Iterate()
    {
        // The harness runs the warm-up through here too; the figures count the timed iterations only.
        if (iterationsRun == WarmupIterations) Begin();
        TopUp();
        host.Frame();
        iterationsRun++;
        if (iterationsRun <= WarmupIterations) return;
        int alive = Alive();
        aliveSum += alive;
        if (alive < minAlive) minAlive = alive;
    }

    void Begin()
    {
        var e = host.Engine;
        e.Stats.Reset();
        stepsBefore = e.Time.PhysicsStepCount;
        realBefore = e.Time.RealSeconds;
        gameBefore = e.Time.GameSeconds;
        killsBefore = counters.Kills;
        shotsBefore = counters.Shots;
        spawnedBefore = counters.SoldiersSpawned;
    }

    public IReadOnlyDictionary<string, object> Figures()
    {
        var e = host.Engine;
        var figures = new Dictionary<string, object>
        {
            ["respawnMax"] = spawner.RespawnMax,
            ["warmupSeconds"] = Math.Round(warmupSeconds, 1),
            ["poolSoldiersDiedInWarmup"] = $"{poolDied}/{spawner.Pool.Count}",
            ["soldiersAliveMean"] = Math.Round((double)aliveSum / Math.Max(1, iterationsRun - WarmupIterations), 2),
            ["soldiersAliveMin"] = minAlive,
            ["physicsSteps"] = e.Time.PhysicsStepCount - stepsBefore,
            ["stepMsP50"] = Math.Round(e.Stats.StepPercentile(0.5), 4),
            ["stepMsP99"] = Math.Round(e.Stats.StepPercentile(0.99), 4),
            ["realSeconds"] = Math.Round(e.Time.RealSeconds - realBefore, 2),
            ["gameSeconds"] = Math.Round(e.Time.GameSeconds - gameBefore, 2),
            ["kills"] = counters.Kills - killsBefore,
            ["shots"] = counters.Shots - shotsBefore,
            ["soldiersSpawned"] = counters.SoldiersSpawned - spawnedBefore,
        };
        try { Directory.Delete(dataFolder, true); } catch (IOException) { }
        return figures;
    }
}
