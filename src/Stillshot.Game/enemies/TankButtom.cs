using System.Globalization;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// A tank's hull: its drive numbers, armour and health, the health label, and the explosion that is spawned once
/// its health is gone and then kept on the wreck. Hits come in through <see cref="HealthDamage"/>.
/// </summary>
public class TankButtom : Behaviour, IDamageable
{
    public SceneObject? Body;
    public float Speed;
    public float rotationspeed = 5;
    public float Armor;
    public float Health;
    public SceneObject? TurretLocation;
    public Template? ExplosionEffect;
    public UiLabel? HealthText;
    new bool IsDestroyed;
    SceneObject? Explosion;

    /// <summary>Whether the explosion has been spawned.</summary>
    public bool HasExploded => IsDestroyed;
    /// <summary>The spawned explosion, or null before it (or once it has burnt out).</summary>
    public SceneObject? SpawnedExplosion => Explosion != null && !Explosion.IsDestroyed ? Explosion : null;

    protected override void OnFirstFrame()
    {
        if (HealthText != null) HealthText.Text = Health.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnPhysicsStep()
    {
        if (Health > 0) return;
        if (!IsDestroyed)
        {
            if (ExplosionEffect != null) Explosion = Instantiate(ExplosionEffect, Transform.Position, Transform.Rotation);
            IsDestroyed = true;
        }
        else if (Body != null && !Body.IsDestroyed && Explosion != null && !Explosion.IsDestroyed)
            Explosion.Transform.Position = Body.Transform.Position;
    }

    // The weapons' way in: armour, so rounds stop on it and nothing bleeds or is stunned.
    float IDamageable.Health => Health;
    bool IDamageable.Armoured => true;
    Template? IDamageable.BloodEffect => null;
    public HitSource LastHit { get; private set; }
    void IDamageable.TakeHit(in Hit hit)
    {
        LastHit = hit.Source;
        HealthDamage(hit.Damage, hit.ArmourPenetration);
    }
    void IDamageable.Stun() { }

    /// <summary>
    /// The tanks' damage entry point: armour, softened by <paramref name="ArmorPen"/> percent, takes a share of
    /// <paramref name="Damage"/>; health below 1 becomes 0. Callers test that the hull is alive first.
    /// </summary>
    public void HealthDamage(float Damage, float ArmorPen)
    {
        // Past 100 % penetration the armour would turn negative and a hit could heal; it bottoms out at none.
        float armour = MathF.Max(0f, Armor * (1 - ArmorPen / 100));
        float loss = Damage > 0 && float.IsFinite(Damage) && float.IsFinite(armour) ? Damage * Damage / (armour + Damage) : 0f;
        Health -= loss;
        if (Health < 1) Health = 0;
        if (HealthText != null) HealthText.Text = ((int)Health).ToString(CultureInfo.InvariantCulture);
    }
}
