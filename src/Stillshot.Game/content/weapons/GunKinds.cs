using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// One gun's numbers and parts: damage per round, round speed (units per second), clip and carried rounds, seconds
/// between shots, bodies a round passes through, the round and muzzle flash it makes, its reload sound and the
/// hero's poses holding it; then the pick-up box, the muzzle point and the sight's colour; then its shot sound (which
/// the flash plays) and the copies of its flash and of the gun itself made at load.
/// </summary>
public sealed record GunKind(string Name, float Damage, float BulletSpeed, int AmmoClip, int TotalAmmo, float RateOfFire,
    int PassThrough, Template Ammo, Template Flash, AudioClip Reload, AnimationClip Idle, AnimationClip Run,
    Vector3 BoxSize, Vector3 Muzzle, Rgba Sight, AudioClip Shot, int FlashesAtLoad, int GunsAtLoad);

/// <summary>The guns' numbers in one place; <see cref="GunTemplates"/> only reads from here.</summary>
public static class GunKinds
{
    /// <summary>Accurate, quick single shots.</summary>
    public static readonly GunKind Pistol = new("Pistol",
        Damage: 25, BulletSpeed: 40, AmmoClip: 12, TotalAmmo: 60, RateOfFire: 0.35f, PassThrough: 0,
        BulletTemplates.PistolRound, WeaponEffects.PistolFlash, WeaponSounds.PistolReload,
        WeaponPoses.PistolIdle, WeaponPoses.PistolRun,
        BoxSize: new Vector3(0.1f, 0.16f, 0.32f), Muzzle: new Vector3(0, 0.03f, 0.22f), Sight: new Rgba(1f, 0.15f, 0.1f, 0.85f),
        WeaponSounds.PistolShot, FlashesAtLoad: 12, GunsAtLoad: 2);

    /// <summary>Fast fire; a round pierces two bodies.</summary>
    public static readonly GunKind Rifle = new("Rifle",
        Damage: 15, BulletSpeed: 55, AmmoClip: 30, TotalAmmo: 150, RateOfFire: 0.1f, PassThrough: 2,
        BulletTemplates.RifleRound, WeaponEffects.RifleFlash, WeaponSounds.RifleReload,
        WeaponPoses.RifleIdle, WeaponPoses.RifleRun,
        BoxSize: new Vector3(0.1f, 0.2f, 0.8f), Muzzle: new Vector3(0, 0.03f, 0.64f), Sight: new Rgba(1f, 0.1f, 0.1f, 0.85f),
        WeaponSounds.RifleShot, FlashesAtLoad: 12, GunsAtLoad: 2);

    /// <summary>Five pellets fanning out from five muzzles; weak apiece, slow to pump.</summary>
    public static readonly GunKind Shotgun = new("Shotgun",
        Damage: 12, BulletSpeed: 35, AmmoClip: 6, TotalAmmo: 36, RateOfFire: 0.9f, PassThrough: 0,
        BulletTemplates.Pellet, WeaponEffects.ShotgunFlash, WeaponSounds.ShotgunReload,
        WeaponPoses.ShotgunIdle, WeaponPoses.ShotgunRun,
        BoxSize: new Vector3(0.12f, 0.2f, 0.9f), Muzzle: new Vector3(0, 0.04f, 0.56f), Sight: new Rgba(1f, 0.3f, 0.1f, 0.85f),
        // A shotgun fires several flashes at once.
        WeaponSounds.ShotgunShot, FlashesAtLoad: 16, GunsAtLoad: 2);

    /// <summary>One rocket a clip, which explodes; the warhead shows while loaded.</summary>
    public static readonly GunKind Launcher = new("Launcher",
        Damage: 60, BulletSpeed: 24, AmmoClip: 1, TotalAmmo: 8, RateOfFire: 1.2f, PassThrough: 0,
        BulletTemplates.Rocket, WeaponEffects.LauncherFlash, WeaponSounds.LauncherReload,
        WeaponPoses.LauncherIdle, WeaponPoses.LauncherRun,
        BoxSize: new Vector3(0.2f, 0.22f, 1.1f), Muzzle: new Vector3(0, 0.06f, 0.7f), Sight: new Rgba(1f, 0.5f, 0.1f, 0.85f),
        // Rare in soldiers' hands: its copies come as they are needed.
        WeaponSounds.LauncherShot, FlashesAtLoad: 4, GunsAtLoad: 0);

    /// <summary>Every gun, in the order their templates, pools and sounds are made.</summary>
    public static readonly GunKind[] All = { Pistol, Rifle, Shotgun, Launcher };

    // The soldiers' guns. Their fire gate counts real time, as every gun's does, so in slow time a soldier fires as
    // often per real second as in normal time while its rounds crawl: these gates are long enough that a hero who
    // stands still in the open sees a few rounds coming, not a stream, and has time to step aside. Their deep
    // reserves keep a soldier who fires at a hero in cover for minutes from running dry and standing about unarmed.
    /// <summary>A soldier's pistol: slower to fire than the hero's and lighter.</summary>
    public static readonly GunKind SoldierPistol = Pistol with { Name = "SoldierPistol", Damage = SoldierPistolDamage, RateOfFire = SoldierPistolGate, TotalAmmo = 240, GunsAtLoad = 12 };

    /// <summary>A soldier's rifle: short of the hero's stream.</summary>
    public static readonly GunKind SoldierRifle = Rifle with { Name = "SoldierRifle", Damage = SoldierRifleDamage, RateOfFire = SoldierRifleGate, TotalAmmo = 600, GunsAtLoad = 8 };

    /// <summary>A heavy's shotgun: five light pellets, a long pump.</summary>
    public static readonly GunKind SoldierShotgun = Shotgun with { Name = "SoldierShotgun", Damage = SoldierPelletDamage, RateOfFire = SoldierShotgunGate, TotalAmmo = 144, GunsAtLoad = 8 };

    /// <summary>The soldiers' own guns; the hero's kinds are held by the hero alone.</summary>
    public static readonly GunKind[] SoldierGuns = { SoldierPistol, SoldierRifle, SoldierShotgun };

    const float SoldierPistolDamage = 10, SoldierPistolGate = 0.9f;
    const float SoldierRifleDamage = 8, SoldierRifleGate = 0.4f;
    const float SoldierPelletDamage = 4, SoldierShotgunGate = 2.2f;

    /// <summary>Degrees each further muzzle of the shotgun turns away from the main one.</summary>
    public static readonly float[] PelletSpread = { -12f, -6f, 6f, 12f };
}
