using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// Anything weapons can hurt: soldiers, the hero, tank hulls, and any kind that comes next. Weapons find it on the
/// root object of what they touched and call nothing else, so a new kind implements this on its root and no weapon
/// changes. Each implementation passes the hit to its own damage entry point.
/// </summary>
public interface IDamageable
{
    /// <summary>Remaining health; above 0 is alive. Callers hit only the living, and read it afterwards: 0 means the hit killed.</summary>
    float Health { get; }

    /// <summary>
    /// Armour stops rounds: a bullet ends on it and strikes it once per flight, a blast once per blast, and it neither
    /// bleeds, nor is pushed, nor is hurt by thrown things. Otherwise it is a body: it bleeds, a killing blow pushes
    /// it, and bullets pass through it.
    /// </summary>
    bool Armoured { get; }

    /// <summary>Spawned by the weapon where a body is hit; null for none.</summary>
    Template? BloodEffect { get; }

    /// <summary>What hurt it last, kept from the last hit on.</summary>
    HitSource LastHit { get; }

    /// <summary>Takes the hit through the thing's own damage entry point.</summary>
    void TakeHit(in Hit hit);

    /// <summary>What a thrown object or gun does to a body it hit and left alive; nothing for what cannot be stunned.</summary>
    void Stun();
}
