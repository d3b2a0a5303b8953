using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// Bullet templates: a trigger sphere on a body tagged "Ammo", a glowing slug and a trail that stretches in
/// slow time so the shots read as lines across the arena.
/// </summary>
public static class BulletTemplates
{
    public static readonly Template PistolRound = new("PistolRound", root =>
        Fill(root, new Rgba(1f, 0.8f, 0.3f), 0.09f, 0.12f, 0.2f, 1.1f));

    public static readonly Template RifleRound = new("RifleRound", root =>
        Fill(root, new Rgba(1f, 0.6f, 0.2f), 0.07f, 0.1f, 0.16f, 0.9f));

    public static readonly Template Pellet = new("Pellet", root =>
        Fill(root, new Rgba(1f, 0.85f, 0.45f), 0.06f, 0.08f, 0.12f, 0.7f));

    /// <summary>A launched rocket: it flies on its velocity (no drop) and explodes where its flight ends.</summary>
    public static readonly Template Rocket = new("Rocket", root =>
    {
        var bullet = Fill(root, new Rgba(1f, 0.45f, 0.15f), 0.16f, 0.14f, 0.3f, 1f);
        bullet.AmmoType = AmmoType.Derp;
        bullet.WillExplode = true;
        bullet.ExplosionRange = 4f;
        bullet.ForceBullet = 40f;
        bullet.BulletExpolision = WeaponEffects.Explosion;
        var body = root.GetComponent<Rigidbody>()!;
        body.IsKinematic = false;
        body.UseGravity = false;
        body.Mass = 2f;
        MeshRenderer.Add(root, Shape.Cone, new Rgba(0.35f, 0.4f, 0.3f), new Vector3(0.16f, 0.3f, 0.16f), new Vector3(0, 0, 0.12f))
            .LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
    });

    static BulletScript Fill(SceneObject root, Rgba color, float radius, float trailWidth, float normalTrail, float slowTrail)
    {
        root.Tag = GameTags.Ammo;
        root.Layer = Layers.IgnoreRaycast;
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        body.Mass = 0.05f;
        body.TriggersOnly = true;
        var sphere = root.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = true;
        var bullet = root.AddComponent<BulletScript>();
        bullet.BulletExpolision = WeaponEffects.Impact;
        var slug = MeshRenderer.Add(root, Shape.Capsule, color, new Vector3(radius, radius * 4, radius));
        slug.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        slug.Emissive = true;
        slug.CastShadows = false;
        var trail = root.AddComponent<Trail>();
        trail.Width = trailWidth;
        // Opaque at the head: a pale, see-through streak vanished against a light floor.
        trail.Color = color.WithAlpha(1f);
        trail.Time = normalTrail;
        var stretch = root.AddComponent<SlowTimeTrail>();
        stretch.NormalSeconds = normalTrail;
        stretch.SlowSeconds = slowTrail;
        return bullet;
    }
}
