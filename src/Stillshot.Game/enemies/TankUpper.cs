using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>A tank's turret settings: the turret, how fast it turns, its launcher, its range and the reload indicator.</summary>
public class TankUpper : Component
{
    public SceneObject? Turret;
    public float TurretRotationSpeed = 5;
    public WeaponScript? Primary;
    public float WeaponRange = 10;
    public SceneObject? Notification;
}
