using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// Run totals for --stats and soak tests: matches started, kills, deaths, the player's shots and soldiers
/// summoned. One record per engine; it watches the game's own state once per frame (the respawn machine waking,
/// the status component's kill count and death report, the held gun's clip, the spawner's summon count), so the
/// game needs no hooks and logs nothing. The game registers it with the engine at start-up
/// (<see cref="GameEntry.Register"/>); find it with <c>engine.GetSystem&lt;GameCounters&gt;()</c>.
/// </summary>
public sealed class GameCounters : IFrameSystem
{
    public int Matches { get; private set; }
    public int Kills { get; private set; }
    public int Deaths { get; private set; }
    public int Shots { get; private set; }
    public int SoldiersSpawned { get; private set; }
    /// <summary>Game seconds from each match's start to its hero's death, in match order (finished matches only).</summary>
    public IReadOnlyList<double> SurvivalSeconds => survival;

    /// <summary>The median of <see cref="SurvivalSeconds"/>; 0 before the first death.</summary>
    public double MedianSurvivalSeconds
    {
        get
        {
            if (survival.Count == 0) return 0;
            var sorted = new List<double>(survival);
            sorted.Sort();
            int n = sorted.Count;
            return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) * 0.5;
        }
    }

    readonly List<double> survival = new();
    double matchStartedAt = -1;

    int boundLoad = -1;
    GameSetUp? setup;
    // Found while the maps are whole: a match start dissolves the chosen map's container, details and all.
    readonly List<SceneObject> machines = new();
    bool matchCounted;
    StatusChecker? status;
    int statusKills;
    bool deathCounted;
    GunScript? gun;
    int gunClip;
    GameMainManager? spawner;
    int spawnerSummons;
    double now;

    internal GameCounters() { }

    /// <summary>Called by the engine once per frame, after the frame callbacks.</summary>
    public void OnFrame(Engine engine) => Sample(engine);

    /// <summary>Brings the totals up to date with the game's state now; the frame does this itself.</summary>
    public void Sample(Engine engine)
    {
        now = engine.Time.GameSeconds;
        if (engine.Scenes.LoadCount != boundLoad)
        {
            boundLoad = engine.Scenes.LoadCount;
            setup = null;
            machines.Clear();
            matchCounted = false;
        }
        if (setup == null || setup.IsDestroyed)
        {
            setup = engine.FindWithTag(GameTags.GameBrain)?.GetComponent<GameSetUp>();
            if (setup == null) return;
        }
        // Start-up has not run yet: the panels and the hero are still as the scene built them.
        if (setup.GameDataFile == null) return;
        if (machines.Count == 0) FindMachines();
        SampleMatch();
        SampleStatus();
        SampleGun();
    }

    void FindMachines()
    {
        var maps = setup!.Maps;
        for (int i = 0; i < maps.Length; i++)
        {
            var machine = maps[i] != null && !maps[i].IsDestroyed ? maps[i].GetComponent<MapDetails>()?.RespawnMachine : null;
            if (machine != null) machines.Add(machine);
        }
    }

    void SampleMatch()
    {
        for (int i = 0; i < machines.Count; i++)
        {
            var machine = machines[i];
            if (machine.IsDestroyed || !machine.ActiveSelf) continue;
            // A match is the one time a scene's respawn machine wakes; the way back to the menu reloads the scene.
            if (!matchCounted)
            {
                matchCounted = true;
                Matches++;
                matchStartedAt = now;
            }
            var manager = machine.GetComponent<GameMainManager>();
            if (manager != spawner)
            {
                spawner = manager;
                spawnerSummons = 0;
            }
            if (manager != null && manager.SummonCount > spawnerSummons)
            {
                SoldiersSpawned += manager.SummonCount - spawnerSummons;
                spawnerSummons = manager.SummonCount;
            }
        }
    }

    void SampleStatus()
    {
        var body = setup!.CharacterPlayer;
        var s = body != null && !body.IsDestroyed ? body.GetComponent<StatusChecker>() : null;
        if (s != status)
        {
            status = s;
            statusKills = 0;
            deathCounted = false;
        }
        if (s == null) return;
        if (s.Kills > statusKills)
        {
            Kills += s.Kills - statusKills;
            statusKills = s.Kills;
        }
        if (s.DeathReported && !deathCounted)
        {
            deathCounted = true;
            Deaths++;
            if (matchStartedAt >= 0) survival.Add(now - matchStartedAt);
            matchStartedAt = -1;
        }
    }

    void SampleGun()
    {
        var controller = setup!.MainCont;
        var g = controller != null && !controller.IsDestroyed ? controller.GunScript : null;
        if (g != gun)
        {
            gun = g;
            gunClip = g?.ammocount ?? 0;
            return;
        }
        if (g == null) return;
        // Every shot takes one round from the clip; a reload fills it again, which only moves the mark up.
        if (g.ammocount < gunClip) Shots += gunClip - g.ammocount;
        gunClip = g.ammocount;
    }
}
