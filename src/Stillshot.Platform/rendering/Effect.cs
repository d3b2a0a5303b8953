using System.Numerics;

namespace Stillshot.Platform;

/// <summary>The looks an <see cref="Effect"/> can have; the renderer draws each its own way.</summary>
public enum EffectKind
{
    /// <summary>A short bright flash that shrinks, with a few sparks flying straight out (no gravity).</summary>
    Flash,
    /// <summary>Small round drops thrown up and out, falling.</summary>
    Droplets,
    /// <summary>A fireball that grows and fades, with sparks.</summary>
    Explosion,
    /// <summary>Chunks thrown out and falling.</summary>
    Debris,
    /// <summary>A glowing ball that grows and fades: a plain shape for the game's own effects.</summary>
    Custom,
}

/// <summary>
/// A short-lived visual that removes its own object when its life ends. Age counts game seconds, so effects crawl
/// in slow time. Particles are computed from the age and a seed, never stored; how many are drawn follows
/// <see cref="RenderWorld.EffectsDensity"/>.
/// </summary>
public sealed class Effect : Component, IIndexedListMember, IReusable
{
    int IIndexedListMember.ListIndex { get; set; } = -1;

    /// <summary>How the effect looks.</summary>
    public EffectKind Kind { get; set; } = EffectKind.Custom;
    /// <summary>Life in game seconds; at its end the object is destroyed.</summary>
    public float Lifetime { get; set; } = 0.5f;
    /// <summary>The effect's main colour.</summary>
    public Rgba Color { get; set; } = new(1f, 0.7f, 0.2f);
    /// <summary>Overall size in world units (the radius a fireball reaches, how far droplets fly).</summary>
    public float Size { get; set; } = 1f;
    /// <summary>Particles at full density.</summary>
    public int ParticleCount { get; set; } = 12;
    /// <summary>Varies the particle directions between effects.</summary>
    public int Seed { get; set; }

    /// <summary>Game seconds since the effect started.</summary>
    public float Age { get; private set; }
    /// <summary>Age over lifetime, 0..1.</summary>
    public float Progress => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;

    /// <inheritdoc/>
    protected internal override void OnActivate()
    {
        Age = 0;
        Engine.Render.Effects.Add(this);
    }

    /// <inheritdoc/>
    protected internal override void OnDeactivate() => Engine.Render.Effects.Remove(this);

    /// <summary>A pooled effect shown again scatters its particles another way.</summary>
    void IReusable.OnReuse() => Seed = unchecked(Seed * 1103515245 + 12345);

    internal void Advance(float gameDelta)
    {
        if (Age >= Lifetime) return;
        Age += gameDelta;
        if (Age >= Lifetime) Engine.Destroy(SceneObject);
    }

    static readonly string[] ObjectNames = ["Effect Flash", "Effect Droplets", "Effect Explosion", "Effect Debris", "Effect Custom"];

    /// <summary>A new object at <paramref name="position"/> carrying an effect; it destroys itself after <paramref name="lifetime"/> game seconds.</summary>
    public static Effect Spawn(Engine engine, EffectKind kind, Vector3 position, Rgba color, float size = 1f, float lifetime = 0.6f)
    {
        var o = engine.CreateObject(ObjectNames[(int)kind]);
        o.Layer = Layers.IgnoreRaycast;
        o.Transform.Position = position;
        var e = o.AddComponent<Effect>();
        e.Kind = kind;
        e.Color = color;
        e.Size = size;
        e.Lifetime = lifetime;
        e.Seed = engine.Time.FrameCount * 7919 + (int)(position.X * 131 + position.Z * 17);
        e.ParticleCount = kind switch
        {
            EffectKind.Flash => 4,
            EffectKind.Droplets => 14,
            EffectKind.Explosion => 24,
            EffectKind.Debris => 12,
            _ => 0,
        };
        return e;
    }

    /// <summary>Particles to draw at the given density (0..1); at least one while density is above 0 and particles exist.</summary>
    public int VisibleParticles(float density)
    {
        if (ParticleCount <= 0 || density <= 0) return 0;
        return Math.Max(1, (int)MathF.Round(ParticleCount * Math.Clamp(density, 0f, 1f)));
    }

    /// <summary>
    /// Offset of particle <paramref name="i"/> from the effect's origin now (world units), and its scale 0..1.
    /// Particles fly out along seeded directions and fall under gravity, except a flash's sparks.
    /// </summary>
    public Vector3 ParticleOffset(int i, out float scale)
    {
        var dir = Direction(Seed, i);
        float t = Age;
        float speed = Size * (Kind == EffectKind.Flash ? 3f : 2.2f) / MathF.Max(Lifetime, 0.05f);
        float fall = Kind == EffectKind.Flash ? 0f : 9.81f * 0.5f * t * t;
        if (Kind == EffectKind.Debris || Kind == EffectKind.Droplets) dir.Y = MathF.Abs(dir.Y) + 0.3f;
        scale = 1f - Progress;
        return dir * speed * t - new Vector3(0, fall, 0);
    }

    static Vector3 Direction(int seed, int i)
    {
        // A small integer hash turned into a point on the unit sphere; cheap and the same every frame.
        uint h = (uint)(seed * 374761393 + i * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        float u = (h & 0xFFFF) / 65535f * 2f - 1f;
        float a = ((h >> 16) & 0xFFFF) / 65535f * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - u * u));
        return new Vector3(r * MathF.Cos(a), u, r * MathF.Sin(a));
    }
}
