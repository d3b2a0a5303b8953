using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// The player's one damage entry point on the hero body. Soldiers ask it for the player's health every step;
/// the first such query after the hero's death turns the body into a ragdoll and reports the death, with the
/// match's kills, once.
/// </summary>
public class StatusChecker : Behaviour, IDamageable
{
    MainController? PlayerStat;
    public Template? BloodEffect;
    int kills;
    GameSetUp? GameData;
    bool IsCastDeath = false;

    /// <summary>Kills of this hero body's match.</summary>
    public int Kills => kills;
    /// <summary>Whether the death has been reported.</summary>
    public bool DeathReported => IsCastDeath;

    protected override void OnFirstFrame()
    {
        GameData = Engine.FindWithTag(GameTags.GameBrain)?.GetComponent<GameSetUp>();
        PlayerStat = Engine.FindWithTag(Tags.MainCamera)?.GetComponent<MainController>();
    }

    /// <summary>The player's health; after death every call switches the ragdoll on and the first one reports the death.</summary>
    public float GetHealth()
    {
        if (PlayerStat != null && PlayerStat.Health <= 0)
        {
            PlayerStat.DisableEnableRag(false);
            if (!IsCastDeath)
            {
                IsCastDeath = true;
                GameData?.TriggerDeath(kills);
            }
        }
        return PlayerStat != null ? PlayerStat.Health : 0;
    }

    /// <summary>Passes damage to the player controller; callers test that the player is alive first.</summary>
    public void HealthPlayer(float IncDamage) => PlayerStat?.HealthPlayer(IncDamage);

    /// <summary>Damage as above, noting where it came from (world units) so the screen can point there.</summary>
    public void HealthPlayer(float IncDamage, Vector3 from)
    {
        LastHurtFrom = from;
        LastHurtDamage = IncDamage;
        HurtCount++;
        HealthPlayer(IncDamage);
    }

    // The weapons' way in. The hero cannot be stunned.
    float IDamageable.Health => GetHealth();
    bool IDamageable.Armoured => false;
    Template? IDamageable.BloodEffect => BloodEffect;
    void IDamageable.Stun() { }

    /// <summary>
    /// What hurt the hero last: after a death, what killed it (no hit lands on a dead hero). <see cref="HitSource.By"/>
    /// is the shooter's, thrower's or blast-setter's root: a soldier (its name is its kind's template name), a tank,
    /// or the hero's own body (its own rocket or barrel).
    /// </summary>
    public HitSource LastHit { get; private set; }

    void IDamageable.TakeHit(in Hit hit)
    {
        LastHit = hit.Source;
        if (hit.From is Vector3 from) HealthPlayer(hit.Damage, from);
        else HealthPlayer(hit.Damage);
    }

    /// <summary>Notes that a shot of this hero hurt a soldier, for the hit marker.</summary>
    public void LandedHit(float damage)
    {
        LastLandedDamage = damage;
        LandedCount++;
    }

    /// <summary>Where the last damage with a known source came from; <see cref="HurtCount"/> rises with each.</summary>
    public Vector3 LastHurtFrom { get; private set; }
    public float LastHurtDamage { get; private set; }
    public int HurtCount { get; private set; }
    /// <summary>Hits this hero's shots have landed on soldiers, and the damage of the last.</summary>
    public int LandedCount { get; private set; }
    public float LastLandedDamage { get; private set; }

    /// <summary>Counts a dead soldier: one kill plus <paramref name="Bonus"/>.</summary>
    public void UpdateKill(int Bonus)
    {
        kills = SaturatingMath.Add(SaturatingMath.Add(kills, Bonus), 1);
        CountStandKill();
    }

    int standKills, mostInOneStand, standOfKills = -1;

    /// <summary>The most soldiers this match killed inside one stand of the hero (<see cref="MainController.Standing"/>).</summary>
    public int MostKillsInOneStand => mostInOneStand;

    // A kill while walking belongs to no stand; the first kill of a new stand starts its count again.
    void CountStandKill()
    {
        if (PlayerStat == null || !PlayerStat.Standing) return;
        if (PlayerStat.StandNumber != standOfKills)
        {
            standOfKills = PlayerStat.StandNumber;
            standKills = 0;
        }
        standKills++;
        if (standKills > mostInOneStand) mostInOneStand = standKills;
    }
}
