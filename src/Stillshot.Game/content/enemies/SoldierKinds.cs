using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>How a soldier kind is built.</summary>
public enum SoldierBuild { Rifleman, Heavy }

/// <summary>One kind of enemy soldier: its numbers, its guns (gun template names) and its colours.</summary>
public sealed record SoldierKind(string TemplateName, SoldierBuild Build, float Health, float MoveSpeed, float RotationSpeed,
    float WeaponRange, float RetreatRange, string[] Guns, Rgba Suit, Rgba Armour, Rgba Visor, float Height, float Radius);

/// <summary>
/// The enemy soldiers' numbers in one place; the builders only read from here. Soldiers fire along their facing, so
/// how fast they turn sets how often they hit a hero on the move: at 1.5 a newcomer who walks and fires without
/// careful aim lives about 30 to 50 seconds a match on the first map, where 2 often left under 30.
/// </summary>
public static class SoldierKinds
{
    /// <summary>
    /// Keeps its distance and shoots from range; drops fast. Red and black, a glowing red visor. Two in three carry
    /// a pistol: a rifle's stream of fire from every soldier would leave the hero no time to move.
    /// </summary>
    public static readonly SoldierKind Rifleman = new("EnemyRifleman", SoldierBuild.Rifleman,
        Health: 50f, MoveSpeed: 3.2f, RotationSpeed: 1.5f, WeaponRange: 11f, RetreatRange: 5f,
        Guns: new[] { "SoldierPistol", "SoldierPistol", "SoldierRifle" },
        Suit: Rgba.FromBytes(178, 28, 32), Armour: Rgba.FromBytes(34, 30, 32), Visor: Rgba.FromBytes(255, 40, 30),
        Height: 1.8f, Radius: 0.35f);

    /// <summary>
    /// Walks straight in and blasts from close by; soaks up a clip. Bulky maroon with hazard-yellow plates.
    /// </summary>
    public static readonly SoldierKind Heavy = new("EnemyHeavy", SoldierBuild.Heavy,
        Health: 100f, MoveSpeed: 2.3f, RotationSpeed: 1.1f, WeaponRange: 5.5f, RetreatRange: 2.2f,
        Guns: new[] { "SoldierShotgun" },
        Suit: Rgba.FromBytes(110, 18, 24), Armour: Rgba.FromBytes(236, 176, 20), Visor: Rgba.FromBytes(255, 110, 0),
        Height: 2.0f, Radius: 0.48f);

    public static readonly SoldierKind[] All = { Rifleman, Heavy };

    /// <summary>
    /// A gentle opening: a match starts with this many soldiers alive at once, rising evenly to the map's most over
    /// <see cref="OpeningSeconds"/> of game time, so a newcomer meets one soldier at a time while learning the controls.
    /// </summary>
    public const int OpeningAlive = 1;
    public const float OpeningSeconds = 60f;

    /// <summary>A spawn point this close to the player is passed over for the next one.</summary>
    public const float PointRange = 6f;
}
