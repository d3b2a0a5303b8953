namespace Stillshot.Platform;

/// <summary>
/// Friction and bounciness of a collider's surface. Two touching colliders use the average of their frictions and
/// the larger bounciness; a collider without a material uses <see cref="Default"/>. Changes of the values apply to
/// contacts that start afterwards (bounciness once the collider is re-activated or its material re-assigned).
/// </summary>
public sealed class PhysicMaterial
{
    /// <summary>The values a collider without a material uses.</summary>
    public static readonly PhysicMaterial Default = new();

    /// <summary>Coulomb friction coefficient, 0 (ice) and up.</summary>
    public float Friction = 0.4f;
    /// <summary>Restitution, 0 (no bounce) to 1 (keeps all its speed).</summary>
    public float Bounciness;
}
