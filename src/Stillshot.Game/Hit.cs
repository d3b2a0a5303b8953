using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>How a hit was dealt.</summary>
public enum HitKind
{
    /// <summary>A round that struck directly (a rocket too, before it burst).</summary>
    Bullet = 0,
    /// <summary>An explosion: a round that burst or an explosive prop.</summary>
    Blast = 1,
    /// <summary>A thrown prop.</summary>
    Thrown = 2,
    /// <summary>A thrown gun.</summary>
    ThrownGun = 3,
}

/// <summary>
/// Where a hit came from. <see cref="By"/> is the root of whoever fired, threw or set it off (a soldier, a tank, the
/// hero), null when nobody did; <see cref="Through"/> is what flew or burst (the round, the prop, the gun). A blast of
/// a prop names who set off the first prop of its chain. Two references: a hit costs no allocation.
/// </summary>
public readonly record struct HitSource(HitKind Kind, SceneObject? By, SceneObject? Through);

/// <summary>
/// One hit as weapons hand it to <see cref="IDamageable.TakeHit"/>: the damage, whether it is an explosion, the armour
/// it pierces (percent), where it came from for the hero's hit cues (null: unknown), and its source.
/// </summary>
public readonly record struct Hit(float Damage, HitSource Source, bool Explosion = false, float ArmourPenetration = 0f, Vector3? From = null);
