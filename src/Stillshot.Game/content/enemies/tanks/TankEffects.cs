using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// The tanks' projectile and effects: the rocket (a bullet that flies on its velocity, trails smoke and explodes where
/// its flight ends), the pod's launch flash, and the wreck's blast that goes on burning while the wreck stands.
/// </summary>
public static class TankEffects
{
    static readonly Rgba RocketBody = Rgba.FromBytes(70, 62, 58);
    static readonly Rgba RocketNose = Rgba.FromBytes(200, 40, 30);
    static readonly Rgba Exhaust = new(1f, 0.55f, 0.2f);

    /// <summary>Radius of a tank rocket's blast; every soldier and the hero inside it dies.</summary>
    public const float RocketBlastRadius = 1.0f;

    public static readonly Template Rocket = new("TankRocket", root =>
    {
        root.Tag = GameTags.Ammo;
        root.Layer = Layers.IgnoreRaycast;
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = false;
        body.UseGravity = false;
        body.Mass = 2f;
        body.TriggersOnly = true;
        var sphere = root.AddComponent<SphereCollider>();
        sphere.Radius = 0.18f;
        sphere.IsTrigger = true;
        var bullet = root.AddComponent<BulletScript>();
        bullet.AmmoType = AmmoType.Derp;
        bullet.WillExplode = true;
        bullet.ExplosionRange = RocketBlastRadius;
        bullet.ForceBullet = 40f;
        bullet.BulletExpolision = WeaponEffects.Explosion;

        var along = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        MeshRenderer.Add(root, Shape.Capsule, RocketBody, new Vector3(0.16f, 0.5f, 0.16f)).LocalRotation = along;
        MeshRenderer.Add(root, Shape.Cone, RocketNose, new Vector3(0.17f, 0.2f, 0.17f), new Vector3(0, 0, 0.3f)).LocalRotation = along;
        var flame = MeshRenderer.Add(root, Shape.Sphere, Exhaust, new Vector3(0.14f, 0.14f, 0.22f), new Vector3(0, 0, -0.28f));
        flame.Emissive = true;
        flame.CastShadows = false;

        var trail = root.AddComponent<Trail>();
        trail.Width = 0.16f;
        trail.Color = new Rgba(0.85f, 0.8f, 0.72f, 0.8f);
        trail.Time = 0.35f;
        var stretch = root.AddComponent<SlowTimeTrail>();
        stretch.NormalSeconds = 0.35f;
        stretch.SlowSeconds = 1.2f;

        // The launch is heard from the rocket itself, so a volley without flashes is not silent.
        OneShotSound.Add(root, TankSounds.RocketLaunch.Value, volume: 0.9f);
    })
    { PoolSize = 12 }; // a salvo a volley: rockets are taken back, not built per shot

    /// <summary>A short flash at the pod's mouth as a salvo rocket leaves.</summary>
    public static readonly Template LaunchFlash = new("TankLaunchFlash", root =>
    {
        root.Layer = Layers.IgnoreRaycast;
        var e = root.AddComponent<Effect>();
        e.Kind = EffectKind.Flash;
        e.Color = new Rgba(1f, 0.7f, 0.3f);
        e.Size = 0.8f;
        e.Lifetime = 0.18f;
        e.ParticleCount = 6;
        e.Seed = (root.Engine?.Time.FrameCount ?? 0) * 7919 + root.Transform.Position.GetHashCode();
    });

    /// <summary>Seconds the wreck's fire burns, a little short of the wreck's own ten.</summary>
    public const float WreckBurnSeconds = 9.5f;

    /// <summary>
    /// The hull's explosion: a big fireball and flying debris with the blast's sound, over a fire that glows on
    /// while the hull moves it along with the wreck.
    /// </summary>
    public static readonly Template WreckExplosion = new("TankWreckExplosion", root =>
    {
        root.Layer = Layers.IgnoreRaycast;
        var fire = root.AddComponent<Effect>();
        fire.Kind = EffectKind.Custom;
        fire.Color = new Rgba(1f, 0.42f, 0.12f);
        fire.Size = 2.4f;
        fire.Lifetime = WreckBurnSeconds;
        fire.ParticleCount = 0;
        OneShotSound.Add(root, TankSounds.HullExplosion.Value);

        int seed = (root.Engine?.Time.FrameCount ?? 0) * 7919 + root.Transform.Position.GetHashCode();
        var blast = root.CreateChild("Blast");
        blast.Layer = Layers.IgnoreRaycast;
        blast.Transform.LocalPosition = new Vector3(0, 1f, 0);
        var b = blast.AddComponent<Effect>();
        b.Kind = EffectKind.Explosion;
        b.Color = new Rgba(1f, 0.5f, 0.12f);
        b.Size = 5f;
        b.Lifetime = 1.4f;
        b.ParticleCount = 28;
        b.Seed = seed;
        var debris = root.CreateChild("Debris");
        debris.Layer = Layers.IgnoreRaycast;
        debris.Transform.LocalPosition = new Vector3(0, 1f, 0);
        var d = debris.AddComponent<Effect>();
        d.Kind = EffectKind.Debris;
        d.Color = Rgba.FromBytes(60, 40, 38);
        d.Size = 3f;
        d.Lifetime = 1.8f;
        d.ParticleCount = 16;
        d.Seed = seed + 1;
    });
}
