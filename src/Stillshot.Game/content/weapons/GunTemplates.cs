using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// The gun templates. Each is a body tagged "Weapon" (kinematic with a trigger box while held) carrying
/// <see cref="GunScript"/>, its sound source, laser line and halo, with a muzzle child named "Pointer":
/// a pistol (accurate, quick single shots), an automatic rifle (fast fire, rounds that pierce two bodies),
/// a shotgun (five pellets fanning out from five muzzles) and a launcher (one rocket a clip, a warhead on
/// show while loaded, rockets that explode).
/// </summary>
public static class GunTemplates
{
    static readonly Rgba Steel = new(0.22f, 0.24f, 0.27f);
    static readonly Rgba Grip = new(0.12f, 0.12f, 0.13f);
    static readonly Rgba Olive = new(0.32f, 0.38f, 0.24f);
    static readonly Rgba Wood = new(0.45f, 0.28f, 0.15f);
    static readonly Rgba IconBackdrop = new(0.1f, 0.11f, 0.14f, 0.9f);

    // Guns are pooled: a soldier's next life takes back a put-away gun with its bullets (see GunScript.Pool).
    const int GunPool = 8;

    public static readonly Template Pistol = Gun(GunKinds.Pistol, PistolShape);
    public static readonly Template Rifle = Gun(GunKinds.Rifle, RifleShape);
    public static readonly Template Shotgun = Gun(GunKinds.Shotgun, ShotgunShape);

    // The soldiers' own guns: they look like the hero's, with the soldiers' numbers.
    public static readonly Template SoldierPistol = Gun(GunKinds.SoldierPistol, PistolShape);
    public static readonly Template SoldierRifle = Gun(GunKinds.SoldierRifle, RifleShape);
    public static readonly Template SoldierShotgun = Gun(GunKinds.SoldierShotgun, ShotgunShape);

    static void PistolShape(SceneObject root, GunScript gun)
    {
        MeshRenderer.Add(root, Shape.Box, Steel, new Vector3(0.08f, 0.08f, 0.3f), new Vector3(0, 0.03f, 0.05f));
        MeshRenderer.Add(root, Shape.Box, Grip, new Vector3(0.07f, 0.16f, 0.08f), new Vector3(0, -0.06f, -0.04f));
    }

    static void RifleShape(SceneObject root, GunScript gun)
    {
        MeshRenderer.Add(root, Shape.Box, Olive, new Vector3(0.09f, 0.12f, 0.55f), new Vector3(0, 0.02f, 0.05f));
        MeshRenderer.Add(root, Shape.Cylinder, Steel, new Vector3(0.04f, 0.35f, 0.04f), new Vector3(0, 0.03f, 0.45f))
            .LocalRotation = Lying;
        MeshRenderer.Add(root, Shape.Box, Grip, new Vector3(0.06f, 0.2f, 0.08f), new Vector3(0, -0.1f, 0.12f));
        MeshRenderer.Add(root, Shape.Box, Grip, new Vector3(0.07f, 0.1f, 0.22f), new Vector3(0, -0.01f, -0.3f));
    }

    static void ShotgunShape(SceneObject root, GunScript gun)
    {
        MeshRenderer.Add(root, Shape.Cylinder, Steel, new Vector3(0.07f, 0.6f, 0.07f), new Vector3(0, 0.04f, 0.25f))
            .LocalRotation = Lying;
        MeshRenderer.Add(root, Shape.Box, Wood, new Vector3(0.09f, 0.13f, 0.38f), new Vector3(0, -0.02f, -0.22f));
        MeshRenderer.Add(root, Shape.Box, Wood, new Vector3(0.09f, 0.07f, 0.18f), new Vector3(0, -0.01f, 0.2f));
        var spread = GunKinds.PelletSpread;
        var fan = new Transform[spread.Length];
        for (int i = 0; i < fan.Length; i++) fan[i] = Muzzle(root, "Pointer" + (i + 1), GunKinds.Shotgun.Muzzle, spread[i]);
        gun.MultiPointer = fan;
    }

    public static readonly Template Launcher = Gun(GunKinds.Launcher, (root, gun) =>
    {
        MeshRenderer.Add(root, Shape.Cylinder, Olive, new Vector3(0.17f, 1f, 0.17f), new Vector3(0, 0.06f, 0.1f))
            .LocalRotation = Lying;
        MeshRenderer.Add(root, Shape.Box, Grip, new Vector3(0.06f, 0.18f, 0.08f), new Vector3(0, -0.1f, 0.05f));
        MeshRenderer.Add(root, Shape.Box, Steel, new Vector3(0.05f, 0.08f, 0.12f), new Vector3(-0.11f, 0.1f, 0.15f));
        var warhead = root.CreateChild("Warhead");
        warhead.Tag = GameTags.Weapon;
        warhead.Transform.LocalPosition = new Vector3(0, 0.06f, 0.68f);
        MeshRenderer.Add(warhead, Shape.Cone, new Rgba(0.55f, 0.18f, 0.12f), new Vector3(0.15f, 0.26f, 0.15f)).LocalRotation = Lying;
        gun.IsWarHead = true;
        gun.Warhead = warhead;
    });

    /// <summary>
    /// The one gun builder: the body and its script set from the kind's numbers, the muzzle named "Pointer", then
    /// the gun's own shape and parts, then its sight.
    /// </summary>
    static Template Gun(GunKind kind, Action<SceneObject, GunScript> shape)
    {
        Template? template = null;
        template = new Template(kind.Name, root =>
        {
            var gun = Body(root, kind.BoxSize);
            gun.Damage = kind.Damage;
            gun.BulletSpeed = kind.BulletSpeed;
            gun.AmmoClip = kind.AmmoClip;
            gun.TotalAmmo = kind.TotalAmmo;
            gun.RateOfFire = kind.RateOfFire;
            gun.PassThrouhg = kind.PassThrough;
            gun.Ammo = kind.Ammo;
            gun.MuzzleFlush = kind.Flash;
            gun.ReloadSounds = kind.Reload;
            gun.Idle = kind.Idle;
            gun.RunForward = kind.Run;
            gun.Icon = Icon(template!);
            gun.Pointer = Muzzle(root, "Pointer", kind.Muzzle, 0);
            shape(root, gun);
            Sight(root, gun, kind.Sight);
        })
        { PoolSize = GunPool };
        return template;
    }

    /// <summary>Every gun template, in the order a gun rack would show them.</summary>
    public static Template[] All => new[] { Pistol, Rifle, Shotgun, Launcher };

    /// <summary>The gun template of that name, or null. "SMG", as the hero list calls an automatic, is the rifle.</summary>
    public static Template? ByName(string name)
    {
        if (name == "SMG") return Rifle;
        foreach (var t in All)
            if (t.Name == name) return t;
        foreach (var t in SoldierGuns)
            if (t.Name == name) return t;
        return null;
    }

    /// <summary>The soldiers' own guns; a dead soldier's lies about like any other.</summary>
    public static Template[] SoldierGuns => new[] { SoldierPistol, SoldierRifle, SoldierShotgun };

    static readonly Quaternion Lying = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

    static GunScript Body(SceneObject root, Vector3 size)
    {
        root.Tag = GameTags.Weapon;
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Mass = 3f;
        var box = root.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        var audio = root.AddComponent<AudioSource>();
        audio.SpatialBlend = 1;
        var gun = root.AddComponent<GunScript>();
        gun.BodyHit = WeaponSounds.BodyHit;
        return gun;
    }

    static Transform Muzzle(SceneObject root, string name, Vector3 at, float yaw)
    {
        var m = root.CreateChild(name);
        m.Tag = GameTags.Weapon;
        m.Transform.LocalPosition = at;
        m.Transform.LocalRotation = MathUtil.Euler(0, yaw, 0);
        return m.Transform;
    }

    static void Sight(SceneObject root, GunScript gun, Rgba color)
    {
        var laser = root.AddComponent<LaserLine>();
        laser.Color = color;
        laser.Width = 0.03f;
        laser.Enabled = false;
        gun.LaserLine = laser;
        // Saturated amber, wider than the longest gun: pale yellow washed out on the light floors.
        var halo = root.AddComponent<Halo>();
        halo.Color = new Rgba(1f, 0.72f, 0.08f, 0.6f);
        halo.Size = 1.3f;
        halo.Enabled = false;
        gun.halo = halo;
    }

    static Sprite Icon(Template gun) => Sprite.PortraitOf(gun, IconBackdrop, 2f);
}
