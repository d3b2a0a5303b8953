using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>The blast of an explosive barrel: a fireball, hot sparks and dark debris, with the boom. It removes itself.</summary>
public static class PropEffects
{
    public static readonly Template BarrelBlast = new("BarrelBlast", Fill);

    static void Fill(SceneObject root)
    {
        var boom = PropSounds.BarrelBoom;
        // The slowest part, the falling debris, carries the sound and lives as long as it plays.
        Part(root, EffectKind.Debris, Rgba.FromBytes(48, 40, 36), 2.6f, boom.Length, 18);
        Part(root.CreateChild("Fireball"), EffectKind.Explosion, new Rgba(1f, 0.5f, 0.12f), 4f, 1.0f, 28);
        Part(root.CreateChild("Sparks"), EffectKind.Debris, new Rgba(1f, 0.8f, 0.3f), 3.2f, 0.7f, 14);
        OneShotSound.Add(root, boom);
    }

    static void Part(SceneObject o, EffectKind kind, Rgba color, float size, float lifetime, int particles)
    {
        o.Layer = Layers.IgnoreRaycast;
        var e = o.AddComponent<Effect>();
        e.Kind = kind;
        e.Color = color;
        e.Size = size;
        e.Lifetime = lifetime;
        e.ParticleCount = particles;
        e.Seed = (o.Engine?.Time.FrameCount ?? 0) * 7919 + particles * 31 + (int)(size * 10);
    }
}
