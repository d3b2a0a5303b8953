using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// The map props, each built by one fill method that both the maps and the templates use: crates to hurl (they
/// also turn bullets in flight), explosive barrels, sharp things, steel shields that ricochet bullets, and loose
/// odds and ends that stand frozen until someone bumps into them.
/// </summary>
public static class PropTemplates
{
    public const float CrateSize = 0.7f;
    public const float BarrelRange = 2.8f;
    public static readonly Vector3 BarrelSize = new(0.75f, 1.1f, 0.75f);
    public static readonly Vector3 ShieldSize = new(2.6f, 1.8f, 0.3f);

    static readonly Rgba Wood = Rgba.FromBytes(176, 124, 66);
    static readonly Rgba WoodDark = Rgba.FromBytes(120, 80, 40);
    static readonly Rgba BarrelRed = Rgba.FromBytes(226, 44, 28);
    static readonly Rgba Hazard = Rgba.FromBytes(250, 200, 30);
    static readonly Rgba Steel = Rgba.FromBytes(150, 160, 176);
    static readonly Rgba SteelDark = Rgba.FromBytes(70, 78, 92);
    static readonly Rgba Ricochet = Rgba.FromBytes(90, 230, 255);
    static readonly Rgba ConeOrange = Rgba.FromBytes(255, 110, 20);
    static readonly Rgba Card = Rgba.FromBytes(196, 160, 110);

    public static readonly Template Crate = new("Crate", FillCrate);
    public static readonly Template Barrel = new("ExplosiveBarrel", FillBarrel);
    public static readonly Template Cleaver = new("Cleaver", FillCleaver);
    public static readonly Template Sawblade = new("Sawblade", FillSawblade);
    public static readonly Template Rebar = new("Rebar", FillRebar);
    public static readonly Template Shield = new("SteelShield", FillShield);
    public static readonly Template Cone = new("TrafficCone", FillCone);
    public static readonly Template Carton = new("Carton", FillCarton);

    /// <summary>A wooden crate: thrown, it hurts and stuns the first soldier it strikes and turns bullets on the way.</summary>
    public static void FillCrate(SceneObject o)
    {
        var th = Throwing(o, ThrowableType.blockable, 6f, new Vector3(CrateSize), 1.3f);
        th.Damage = 30;
        float s = CrateSize;
        MeshRenderer.Add(o, Shape.Box, Wood, new Vector3(s));
        for (int i = -1; i <= 1; i += 2)
        {
            MeshRenderer.Add(o, Shape.Box, WoodDark, new Vector3(s + 0.02f, 0.1f, s + 0.02f), new Vector3(0, i * s * 0.38f, 0));
            MeshRenderer.Add(o, Shape.Box, WoodDark, new Vector3(0.1f, s + 0.02f, s + 0.02f), new Vector3(i * s * 0.38f, 0, 0));
        }
    }

    /// <summary>A red barrel that blows up when a bullet or a blast reaches it.</summary>
    public static void FillBarrel(SceneObject o)
    {
        var th = Throwing(o, ThrowableType.explosive, 12f, BarrelSize, 1f);
        th.Range = BarrelRange;
        th.effects = PropEffects.BarrelBlast;
        var h = BarrelSize.Y;
        MeshRenderer.Add(o, Shape.Cylinder, BarrelRed, BarrelSize);
        // The glowing band marks barrels as the things that blow up, whatever the map's light.
        MeshRenderer.Add(o, Shape.Cylinder, Hazard, new Vector3(BarrelSize.X + 0.03f, 0.14f, BarrelSize.Z + 0.03f), new Vector3(0, h * 0.18f, 0)).Emissive = true;
        MeshRenderer.Add(o, Shape.Cylinder, Hazard, new Vector3(BarrelSize.X + 0.03f, 0.08f, BarrelSize.Z + 0.03f), new Vector3(0, -h * 0.25f, 0));
        MeshRenderer.Add(o, Shape.Cylinder, SteelDark, new Vector3(BarrelSize.X * 0.9f, 0.03f, BarrelSize.Z * 0.9f), new Vector3(0, h * 0.5f, 0));
    }

    /// <summary>A heavy cleaver lying flat.</summary>
    public static void FillCleaver(SceneObject o)
    {
        var th = Throwing(o, ThrowableType.sharpobject, 1.5f, new Vector3(0.3f, 0.06f, 0.62f), 2.2f);
        th.Damage = 60;
        MeshRenderer.Add(o, Shape.Box, Steel, new Vector3(0.28f, 0.03f, 0.4f), new Vector3(0, 0, 0.1f));
        MeshRenderer.Add(o, Shape.Box, WoodDark, new Vector3(0.07f, 0.06f, 0.22f), new Vector3(-0.06f, 0, -0.2f));
    }

    /// <summary>A loose saw blade.</summary>
    public static void FillSawblade(SceneObject o)
    {
        var th = Throwing(o, ThrowableType.sharpobject, 2f, new Vector3(0.56f, 0.05f, 0.56f), 2f);
        th.Damage = 70;
        MeshRenderer.Add(o, Shape.Cylinder, Steel, new Vector3(0.58f, 0.03f, 0.58f));
        MeshRenderer.Add(o, Shape.Cylinder, SteelDark, new Vector3(0.16f, 0.05f, 0.16f));
    }

    /// <summary>A length of rusty rebar.</summary>
    public static void FillRebar(SceneObject o)
    {
        var th = Throwing(o, ThrowableType.sharpobject, 2.5f, new Vector3(0.08f, 0.08f, 1.1f), 1.8f);
        th.Damage = 45;
        th.ThrowForce = 34;
        MeshRenderer.Add(o, Shape.Box, Rgba.FromBytes(130, 70, 40), new Vector3(0.07f, 0.07f, 1.1f));
    }

    /// <summary>A steel shield on the ground: cover that turns bullets toward the nearest soldier. It never moves.</summary>
    public static void FillShield(SceneObject o)
    {
        o.Tag = GameTags.Throwable;
        o.AddComponent<BoxCollider>().Size = ShieldSize;
        o.AddComponent<Throwable>().Type = ThrowableType.Wall;
        MeshRenderer.Add(o, Shape.Box, Steel, ShieldSize);
        MeshRenderer.Add(o, Shape.Box, SteelDark, new Vector3(ShieldSize.X + 0.04f, 0.12f, ShieldSize.Z + 0.04f), new Vector3(0, -ShieldSize.Y * 0.5f + 0.06f, 0));
        var stripe = MeshRenderer.Add(o, Shape.Box, Ricochet, new Vector3(ShieldSize.X + 0.02f, 0.06f, ShieldSize.Z + 0.02f), new Vector3(0, ShieldSize.Y * 0.5f - 0.1f, 0));
        stripe.Emissive = true;
    }

    /// <summary>A traffic cone that stands still until bumped.</summary>
    public static void FillCone(SceneObject o)
    {
        Loose(o, 1.5f, new Vector3(0.42f, 0.7f, 0.42f));
        MeshRenderer.Add(o, Shape.Cone, ConeOrange, new Vector3(0.42f, 0.7f, 0.42f));
        MeshRenderer.Add(o, Shape.Cylinder, Rgba.White, new Vector3(0.27f, 0.08f, 0.27f), new Vector3(0, 0.05f, 0));
        MeshRenderer.Add(o, Shape.Box, ConeOrange, new Vector3(0.5f, 0.04f, 0.5f), new Vector3(0, -0.33f, 0));
    }

    /// <summary>A cardboard box, stacked in heaps that tumble when bumped.</summary>
    public static void FillCarton(SceneObject o)
    {
        Loose(o, 2f, new Vector3(0.55f));
        MeshRenderer.Add(o, Shape.Box, Card, new Vector3(0.55f));
        MeshRenderer.Add(o, Shape.Box, Rgba.FromBytes(150, 120, 80), new Vector3(0.56f, 0.56f, 0.08f));
    }

    /// <summary>
    /// A throwable's body, solid box, voice and a slightly larger trigger that meets bodies before the box bounces
    /// off them (kinematic soldiers never report solid contacts with it), off the ray-cast layers.
    /// </summary>
    static Throwable Throwing(SceneObject o, ThrowableType type, float mass, Vector3 size, float reach)
    {
        o.Tag = GameTags.Throwable;
        var body = o.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        o.AddComponent<BoxCollider>().Size = size;
        Voice(o);
        var th = o.AddComponent<Throwable>();
        th.Type = type;
        th.BodyHit = PropSounds.ImpactThud;
        if (type == ThrowableType.sharpobject || type == ThrowableType.blockable) Reach(o, size * reach + new Vector3(0.1f));
        // Small blades vanish against the floor from the play camera; a faint glow marks them as things to pick up.
        if (type == ThrowableType.sharpobject) o.AddComponent<Halo>().Color = new Rgba(0.7f, 0.9f, 1f, 0.45f);
        return th;
    }

    /// <summary>A prop with a body that <see cref="RigidBehavior"/> keeps frozen until a body bumps into its trigger.</summary>
    static void Loose(SceneObject o, float mass, Vector3 size)
    {
        o.AddComponent<Rigidbody>().Mass = mass;
        o.AddComponent<BoxCollider>().Size = size;
        Reach(o, size + new Vector3(0.2f));
        Voice(o);
        o.AddComponent<SounModifer>();
        o.AddComponent<RigidBehavior>();
    }

    static void Reach(SceneObject o, Vector3 size)
    {
        var zone = o.CreateChild("Reach");
        zone.Layer = Layers.IgnoreRaycast;
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.Size = size;
        trigger.IsTrigger = true;
    }

    static void Voice(SceneObject o)
    {
        var source = o.AddComponent<AudioSource>();
        source.SpatialBlend = 1;
        source.Volume = 0.7f;
        var knock = o.AddComponent<ImpactSound>();
        knock.Clip = PropSounds.ImpactThud;
    }
}
