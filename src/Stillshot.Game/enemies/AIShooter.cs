using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// An enemy soldier, as far as weapons need one: its health, its blood effect and its damage entry points.
/// The soldier's behaviour (decisions, stun, ragdoll, vanish) lives with the enemies.
/// </summary>
public class AIShooter : Behaviour
{
    public float Health = 100;
    public Template? BloodEffect;
    public bool IsStun;
    public bool DiedOnExplosion;

    /// <summary>Damage entry point; callers test that the soldier is alive first.</summary>
    public void HealthAI(float IncDamage, bool DieOnExplosion)
    {
        Health -= IncDamage;
        if (Health <= 0) DiedOnExplosion = DieOnExplosion;
    }

    public void TriggerStun() => IsStun = true;
}
