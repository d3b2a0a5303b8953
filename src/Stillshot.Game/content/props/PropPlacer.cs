using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// Puts a map's props in place, as its file lays them out: on the shipped maps crates and sharp things within reach
/// of the open lanes, barrels in small clusters that chain (well away from where the hero starts), a pair of steel
/// shields in open ground, and frozen loose props where soldiers walk, all clear of the spawn points and the cover.
/// </summary>
public static class PropPlacer
{
    /// <summary>Adds the map's props as children of its (still inactive) root, in the file's order.</summary>
    public static void Place(SceneObject root, IReadOnlyList<PropSpot> spots)
    {
        for (int i = 0; i < spots.Count; i++) Put(root, spots[i], i);
    }

    static void Put(SceneObject root, PropSpot s, int index)
    {
        for (int level = 0; level < Math.Max(1, s.Stack); level++)
        {
            var (name, fill, height) = Of(s.Kind);
            var o = root.CreateChild(name + index + (level > 0 ? "_" + level : ""));
            // A tiny gap keeps stacked props from starting inside each other.
            o.Transform.LocalPosition = new Vector3(s.X, height * 0.5f + level * (height + 0.01f), s.Z);
            o.Transform.LocalRotation = MathUtil.Euler(0, s.Turn + level * 17f, 0);
            fill(o);
        }
    }

    public static (string Name, Action<SceneObject> Fill, float Height) Of(PropKind kind) => kind switch
    {
        PropKind.Crate => ("Crate", PropTemplates.FillCrate, PropTemplates.CrateSize),
        PropKind.Barrel => ("Barrel", PropTemplates.FillBarrel, PropTemplates.BarrelSize.Y),
        PropKind.Cleaver => ("Cleaver", PropTemplates.FillCleaver, 0.06f),
        PropKind.Sawblade => ("Sawblade", PropTemplates.FillSawblade, 0.05f),
        PropKind.Rebar => ("Rebar", PropTemplates.FillRebar, 0.08f),
        PropKind.Shield => ("Shield", PropTemplates.FillShield, PropTemplates.ShieldSize.Y),
        PropKind.Cone => ("Cone", PropTemplates.FillCone, 0.7f),
        _ => ("Carton", PropTemplates.FillCarton, 0.55f),
    };
}
