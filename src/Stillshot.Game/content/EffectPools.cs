using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// The pooled copies made on the scene's first frame, so that shots, hits, blasts and soldiers' next lives in play
/// only take parked ones back. Effect templates are pooled anyway (a new one needs no entry here); listing one just
/// moves its first copies to load. Guns are made started, so their 31 bullets are made then too; soldiers are
/// rehearsed, so their first life and death make nothing either.
/// </summary>
public static class EffectPools
{
    // Each gun's muzzle flashes first (a flash lives as long as its shot's sound), then the rest.
    static readonly (Template Template, int Copies)[] AtLoad =
    [
        .. GunKinds.All.Select(k => (k.Flash, k.FlashesAtLoad)),
        (WeaponEffects.Impact, 12), (WeaponEffects.BloodBurst, 12), (SoldierTemplates.Blood, 16), (WeaponEffects.Explosion, 4),
        (TankEffects.LaunchFlash, 4), (TankEffects.WreckExplosion, 2), (PropEffects.BarrelBlast, 8), (TankEffects.Rocket, 4),
    ];

    // The soldiers' guns are held by the soldiers alive and lie where soldiers fell for ten seconds; the hero's own
    // kinds are held by the hero alone.
    static readonly (Template Template, int Copies)[] Guns =
        [.. GunKinds.All.Concat(GunKinds.SoldierGuns).Where(k => k.GunsAtLoad > 0)
            .Select(k => (GunTemplates.All.Concat(GunTemplates.SoldierGuns).First(t => t.Name == k.Name), k.GunsAtLoad))];

    /// <summary>The effect templates made at load.</summary>
    public static IEnumerable<Template> Templates
    {
        get { foreach (var (template, _) in AtLoad) yield return template; }
    }

    /// <summary>Fills the pools at once (a started prewarm cannot run inside the scene build).</summary>
    public static void Prewarm(Engine engine)
    {
        for (int step = 0; step < Steps; step++) PrewarmStep(engine, step);
    }

    /// <summary>The fill in parts: the effects, then one part per gun kind, then one per soldier kind.</summary>
    public static int Steps => 1 + Guns.Length + SoldierTemplates.Game.Length;

    /// <summary>One part of the fill; a part already full builds nothing.</summary>
    public static void PrewarmStep(Engine engine, int step)
    {
        int alive = GameValues.Of(engine).AliveForMeasuring is int n and > 0 ? n : 0;
        if (step == 0)
        {
            foreach (var (template, copies) in AtLoad) engine.Pools.Prewarm(template, copies);
            // A measuring crowd fires together: each kind's flashes get a copy per soldier more (the soldiers' guns
            // share the hero kinds' flashes).
            if (alive > 0)
                foreach (var kind in GunKinds.All) engine.Pools.Prewarm(kind.Flash, kind.FlashesAtLoad + alive);
            return;
        }
        if (--step < Guns.Length)
        {
            // A crowd kept alive for measuring may all carry one kind of gun: each kind gets a copy per soldier more.
            var (template, copies) = Guns[step];
            engine.Pools.Prewarm(template, copies + alive, started: true);
            return;
        }
        // Every map's spawner takes its soldiers from these at its match start.
        var soldier = SoldierTemplates.Game[step - Guns.Length];
        engine.Pools.Prewarm(soldier, GameMainManager.CopiesFor(GameValues.Of(engine).AliveForMeasuring), started: false, RehearseSoldier);
    }

    static void RehearseSoldier(SceneObject copy) => copy.GetComponent<AIShooter>()?.Rehearse();
}

/// <summary>
/// Fills the pools over the scene's first frames, one part a frame, before any match: a reload after a death refills
/// the soldiers and guns that were in play, 15-25 ms of work that made the longest frame of a session when done at once.
/// A match that starts sooner finishes the fill first (<see cref="Finish"/>).
/// </summary>
public sealed class PoolWarmer : Behaviour
{
    int next;

    /// <summary>True once every pool is full.</summary>
    public bool Done => next >= EffectPools.Steps;

    protected override void OnFirstFrame() => Step();

    protected override void OnFrame()
    {
        if (Done) { Enabled = false; return; }
        Step();
    }

    /// <summary>Fills what is left now; a match start calls it so its spawner finds its soldiers parked.</summary>
    public void Finish()
    {
        while (!Done) Step();
    }

    void Step()
    {
        if (!Done) EffectPools.PrewarmStep(Engine, next++);
    }
}
