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
        (WeaponEffects.PistolFlash, 8), (WeaponEffects.RifleFlash, 8), (WeaponEffects.ShotgunFlash, 8), (WeaponEffects.LauncherFlash, 4),
        (WeaponEffects.Impact, 12), (WeaponEffects.BloodBurst, 12), (WeaponEffects.Explosion, 4),
        (TankEffects.LaunchFlash, 4), (TankEffects.WreckExplosion, 2), (PropEffects.BarrelBlast, 4),
    };

    public static void Prewarm(Engine engine)
    {
        foreach (var (template, copies) in AtLoad) engine.Pools.Prewarm(template, copies);
    }
}
