using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>What a synthesized clip is for, which sets the level it should have.</summary>
public enum ClipRole { Shot, Reload, Hit, Blast, Cry, Loop }

/// <summary>Every clip the game synthesizes, by role: for the level checks and for anything that wants them made early.</summary>
public static class SoundCatalog
{
    public static IEnumerable<(AudioClip Clip, ClipRole Role)> All()
    {
        foreach (var gun in GunKinds.All) yield return (gun.Shot, ClipRole.Shot);
        yield return (TankSounds.RocketLaunch.Value, ClipRole.Shot);
        foreach (var gun in GunKinds.All) yield return (gun.Reload, ClipRole.Reload);
        foreach (var c in new[] { WeaponSounds.BodyHit, PropSounds.ImpactThud })
            yield return (c, ClipRole.Hit);
        foreach (var c in new[] { WeaponSounds.ExplosionRumble, PropSounds.BarrelBoom, TankSounds.HullExplosion.Value })
            yield return (c, ClipRole.Blast);
        foreach (var set in new[] { PlayerSounds.Hurt, PlayerSounds.Death, EnemySounds.RiflemanHurt.Value, EnemySounds.RiflemanDeath.Value, EnemySounds.HeavyHurt.Value, EnemySounds.HeavyDeath.Value })
            foreach (var c in set) yield return (c, ClipRole.Cry);
        foreach (var c in new[] { GameSounds.MenuMusic, GameSounds.MatchMusic, GameSounds.SlowTimeHum, TankSounds.EngineHum.Value })
            yield return (c, ClipRole.Loop);
    }
}
