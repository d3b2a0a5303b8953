using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// Puts each arena's props in place: crates and sharp things within reach of the open lanes, barrels in small
/// clusters that chain (kept well away from where the hero starts), a pair of steel shields in open ground, and
/// frozen loose props where soldiers walk. Everything stands clear of the spawn points and the map's own cover.
/// </summary>
public static class PropPlacer
{
    enum Kind { Crate, Barrel, Cleaver, Sawblade, Rebar, Shield, Cone, Carton }

    readonly record struct Spot(Kind Kind, float X, float Z, float Yaw = 0, int Stack = 1);

    static readonly Spot[] Depot =
    {
        new(Kind.Crate, -6.5f, 3.5f, 10), new(Kind.Crate, -1.5f, 10f, 35), new(Kind.Crate, 6f, 5f, -20), new(Kind.Crate, -11f, -3f),
        new(Kind.Barrel, 2.5f, 1.5f), new(Kind.Barrel, 3.7f, 0.8f), new(Kind.Barrel, 3f, -0.4f),
        new(Kind.Barrel, -11.5f, -10.5f), new(Kind.Barrel, -10.6f, -11.6f),
        new(Kind.Barrel, 11.5f, 11f), new(Kind.Barrel, 12.5f, 10f),
        new(Kind.Cleaver, -3.6f, 0.5f, 30), new(Kind.Sawblade, 9.5f, 2.5f), new(Kind.Rebar, -9.5f, 5f, 70),
        new(Kind.Shield, -10.5f, 13.5f), new(Kind.Shield, 10f, -4.5f, 90),
        new(Kind.Cone, -1.5f, -5.5f), new(Kind.Cone, -0.3f, -6.2f), new(Kind.Cone, 0.9f, -5.5f),
        new(Kind.Carton, 5.5f, -10.5f, 15, 3), new(Kind.Carton, -5.8f, -13f, -10, 2),
    };

    static readonly Spot[] Dunes =
    {
        new(Kind.Crate, -7f, 4.5f, 25), new(Kind.Crate, 1f, 8.5f), new(Kind.Crate, 6.5f, -3.5f, -15),
        new(Kind.Barrel, 0.5f, -6f), new(Kind.Barrel, 1.7f, -6.8f), new(Kind.Barrel, 0.8f, -7.9f),
        new(Kind.Barrel, 12f, -2f), new(Kind.Barrel, 12.8f, -3.1f),
        new(Kind.Barrel, -12f, 12f), new(Kind.Barrel, -11f, 13f),
        new(Kind.Cleaver, -2f, 1.5f, -40), new(Kind.Sawblade, 8f, 10.5f), new(Kind.Rebar, -12f, -9f, 20),
        new(Kind.Shield, -11f, 6.5f, 90), new(Kind.Shield, 11.5f, -7f, 90),
        new(Kind.Cone, 6f, 1f), new(Kind.Cone, 7f, 1.8f),
        new(Kind.Carton, -8.5f, -1.5f, 20, 3),
    };

    static readonly Spot[] Yard =
    {
        new(Kind.Crate, -4f, 9.5f, 15), new(Kind.Crate, 5f, 4f), new(Kind.Crate, -6f, -4.5f, -30),
        new(Kind.Barrel, 4.5f, -6.5f), new(Kind.Barrel, 5.7f, -7.2f), new(Kind.Barrel, 4.9f, -8.3f),
        new(Kind.Barrel, -13f, 4f), new(Kind.Barrel, -13.8f, 5.1f),
        new(Kind.Barrel, 13f, -13f), new(Kind.Barrel, 12f, -14f),
        new(Kind.Cleaver, 3f, 11.5f, 60), new(Kind.Sawblade, -3f, -11f), new(Kind.Rebar, 12.5f, 0f, -30),
        new(Kind.Shield, -5.5f, 14f), new(Kind.Shield, 7f, -12.5f),
        new(Kind.Cone, -1f, 4f), new(Kind.Cone, 1f, 4.3f), new(Kind.Cone, 6.5f, 12.5f),
        new(Kind.Carton, 13f, 6.5f, 10, 3),
    };

    /// <summary>Adds the props of a map of <paramref name="style"/> as children of its (still inactive) root.</summary>
    public static void Place(SceneObject root, MapStyle style)
    {
        var spots = style switch { MapStyle.Depot => Depot, MapStyle.Dunes => Dunes, _ => Yard };
        for (int i = 0; i < spots.Length; i++) Put(root, spots[i], i);
    }

    static void Put(SceneObject root, Spot s, int index)
    {
        for (int level = 0; level < Math.Max(1, s.Stack); level++)
        {
            var (name, fill, height) = Of(s.Kind);
            var o = root.CreateChild(name + index + (level > 0 ? "_" + level : ""));
            // A tiny gap keeps stacked props from starting inside each other.
            o.Transform.LocalPosition = new Vector3(s.X, height * 0.5f + level * (height + 0.01f), s.Z);
            o.Transform.LocalRotation = MathUtil.Euler(0, s.Yaw + level * 17f, 0);
            fill(o);
        }
    }

    static (string Name, Action<SceneObject> Fill, float Height) Of(Kind kind) => kind switch
    {
        Kind.Crate => ("Crate", PropTemplates.FillCrate, PropTemplates.CrateSize),
        Kind.Barrel => ("Barrel", PropTemplates.FillBarrel, PropTemplates.BarrelSize.Y),
        Kind.Cleaver => ("Cleaver", PropTemplates.FillCleaver, 0.06f),
        Kind.Sawblade => ("Sawblade", PropTemplates.FillSawblade, 0.05f),
        Kind.Rebar => ("Rebar", PropTemplates.FillRebar, 0.08f),
        Kind.Shield => ("Shield", PropTemplates.FillShield, PropTemplates.ShieldSize.Y),
        Kind.Cone => ("Cone", PropTemplates.FillCone, 0.7f),
        _ => ("Carton", PropTemplates.FillCarton, 0.55f),
    };
}
