using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// Effect templates of the weapons: muzzle flashes that carry their gun's shot sound, bullet impacts, the
/// explosion with its rumble and the blood burst. Each removes itself; sounds follow the time scale while they last.
/// </summary>
public static class WeaponEffects
{
    static readonly Rgba Flash = new(1f, 0.85f, 0.35f);
    static readonly Rgba Spark = new(1f, 0.75f, 0.3f);

    public static readonly Template PistolFlash = MuzzleFlash("PistolFlash", 0.35f, WeaponSounds.PistolShot);
    public static readonly Template RifleFlash = MuzzleFlash("RifleFlash", 0.3f, WeaponSounds.RifleShot);
    public static readonly Template ShotgunFlash = MuzzleFlash("ShotgunFlash", 0.5f, WeaponSounds.ShotgunShot);
    public static readonly Template LauncherFlash = MuzzleFlash("LauncherFlash", 0.7f, WeaponSounds.LauncherShot);

    /// <summary>Sparks where a bullet stops, clashes or deflects.</summary>
    public static readonly Template Impact = new("BulletImpact", root => Fill(root, EffectKind.Debris, Spark, 0.5f, 0.35f, 8, null));
    /// <summary>The fireball of an explosive round, with its rumble.</summary>
    public static readonly Template Explosion = new("Explosion", root => Fill(root, EffectKind.Explosion, new Rgba(1f, 0.55f, 0.15f), 3.5f, 1.1f, 24, WeaponSounds.ExplosionRumble));
    /// <summary>Red droplets where a bullet hits a body; soldiers and the hero copy it.</summary>
    public static readonly Template BloodBurst = new("BloodBurst", root => Fill(root, EffectKind.Droplets, new Rgba(0.7f, 0.05f, 0.05f), 0.8f, 0.6f, 14, null));

    static Template MuzzleFlash(string name, float size, AudioClip? shot)
        => new(name, root => Fill(root, EffectKind.Flash, Flash, size, 0.12f, 4, shot));

    static void Fill(SceneObject root, EffectKind kind, Rgba color, float size, float lifetime, int particles, AudioClip? sound)
    {
        root.Layer = Layers.IgnoreRaycast;
        var e = root.AddComponent<Effect>();
        e.Kind = kind;
        e.Color = color;
        e.Size = size;
        e.ParticleCount = particles;
        // A sound must not be cut short: the effect lives at least as long as its sound at the pitch it starts with.
        e.Lifetime = sound != null ? MathF.Max(lifetime, sound.Length) : lifetime;
        var frame = root.Engine?.Time.FrameCount ?? 0;
        e.Seed = frame * 7919 + root.Transform.Position.GetHashCode();
        if (sound == null) return;
        OneShotSound.Add(root, sound);
    }
}
