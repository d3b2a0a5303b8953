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

    /// <summary>Fills the pools; runs on the scene's first frame (a started prewarm cannot run inside the scene build).</summary>
    public static void Prewarm(Engine engine)
    {
        foreach (var (template, copies) in AtLoad) engine.Pools.Prewarm(template, copies);
        // A crowd kept alive for measuring may all carry one kind of gun: each kind gets a copy per soldier more.
        int crowd = GameValues.Of(engine).AliveForMeasuring is int alive and > 0 ? alive : 0;
        foreach (var (template, copies) in Guns) engine.Pools.Prewarm(template, copies + crowd, started: true);
        // Every map's spawner takes its soldiers from these at its match start.
        foreach (var soldier in SoldierTemplates.Game)
            engine.Pools.Prewarm(soldier, GameMainManager.CopiesFor(GameValues.Of(engine).AliveForMeasuring), started: false, RehearseSoldier);
    }

    static void RehearseSoldier(SceneObject copy) => copy.GetComponent<AIShooter>()?.Rehearse();
}

/// <summary>Fills the pools on the scene's first frame, before any match.</summary>
public sealed class PoolWarmer : Behaviour
{
    protected override void OnFirstFrame() => EffectPools.Prewarm(Engine);
}
