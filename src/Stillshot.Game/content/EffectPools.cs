using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// The effect copies made while the scene loads, so that shots, hits and blasts in play only take parked ones back.
/// Effect templates are pooled anyway (a new one needs no entry here); listing one just moves its first copies to load.
/// </summary>
public static class EffectPools
{
    static readonly (Template Template, int Copies)[] AtLoad =
    {
        // A flash lives as long as its shot's sound, and a shotgun fires several at once.
        (WeaponEffects.PistolFlash, 12), (WeaponEffects.RifleFlash, 12), (WeaponEffects.ShotgunFlash, 16), (WeaponEffects.LauncherFlash, 4),
        (WeaponEffects.Impact, 12), (WeaponEffects.BloodBurst, 12), (SoldierTemplates.Blood, 16), (WeaponEffects.Explosion, 4),
        (TankEffects.LaunchFlash, 4), (TankEffects.WreckExplosion, 2), (PropEffects.BarrelBlast, 8),
    };

    /// <summary>The templates made at load.</summary>
    public static IEnumerable<Template> Templates
    {
        get { foreach (var (template, _) in AtLoad) yield return template; }
    }

    public static void Prewarm(Engine engine)
    {
        foreach (var (template, copies) in AtLoad) engine.Pools.Prewarm(template, copies);
    }
}
