using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>The player's damage entry point on the hero body; reports the hero's death, with the match's kills, once.</summary>
public class StatusChecker : Behaviour
{
    MainController? PlayerStat;
    public Template? BloodEffect;
    int kills;
    GameSetUp? GameData;
    bool IsCastDeath = false;

    /// <summary>Kills of this hero body's match.</summary>
    public int Kills => kills;

    protected override void OnFirstFrame()
    {
        GameData = Engine.FindWithTag("GameBrain")?.GetComponent<GameSetUp>();
        PlayerStat = Engine.FindWithTag(Tags.MainCamera)?.GetComponent<MainController>();
    }

    /// <summary>The player's health; the first query after death turns on the ragdoll and reports the death once.</summary>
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

    public void HealthPlayer(float IncDamage) => PlayerStat?.HealthPlayer(IncDamage);

    public void UpdateKill(int Bonus) => kills = kills + Bonus + 1;
}
