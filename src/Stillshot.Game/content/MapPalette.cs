using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// The colours of what the player must find at a glance, per map, chosen against that map's floor and cover: the
/// soldiers' suits, the tanks' hulls, the glow of a loose gun and of a throwable. The tests measure each against the
/// map's floor and cover colours.
/// </summary>
public sealed record MapPalette(Rgba RiflemanSuit, Rgba HeavySuit, Rgba TankHull, Rgba TankTurret, Rgba GunGlow, Rgba ThrowableGlow)
{
    /// <summary>Per map, in the order of <see cref="ContentData.Maps"/>.</summary>
    public static readonly MapPalette[] ByMap =
    {
        // DEPOT: grey concrete, orange and steel-blue cover. The reds read; the pale blue blade glow looked like the
        // floor's markings, so blades glow lime.
        new(SoldierKinds.Rifleman.Suit, SoldierKinds.Heavy.Suit, TankTemplates.HullRed, TankTemplates.TurretRed,
            new Rgba(1f, 0.72f, 0.08f, 0.6f), new Rgba(0.55f, 1f, 0.2f, 0.6f)),
        // DUNES: light sand. Amber glows vanished on it: guns glow cyan, blades violet; deeper reds for the enemies.
        new(Rgba.FromBytes(190, 20, 40), Rgba.FromBytes(120, 14, 40), Rgba.FromBytes(150, 24, 44), Rgba.FromBytes(108, 16, 34),
            new Rgba(0.05f, 0.85f, 1f, 0.65f), new Rgba(0.7f, 0.3f, 1f, 0.65f)),
        // NIGHTYARD: dark blue-grey ground under red and blue containers. Red soldiers sank into it and the red tank
        // matched the containers: soldiers wear hot orange, the tank hazard yellow.
        new(Rgba.FromBytes(255, 120, 20), Rgba.FromBytes(240, 150, 30), Rgba.FromBytes(226, 186, 36), Rgba.FromBytes(190, 150, 24),
            new Rgba(1f, 0.78f, 0.1f, 0.65f), new Rgba(0.55f, 1f, 0.2f, 0.65f)),
    };

    public static MapPalette For(int mapIndex) => ByMap[Math.Clamp(mapIndex, 0, ByMap.Length - 1)];
}

/// <summary>
/// Puts a map's palette on the match's soldiers, tanks, guns and throwables. Sits on the map's respawn machine, which
/// wakes with the match; soldiers join the pool and guns change hands during it, so it looks again twice a second.
/// Changes a colour only where it differs, and allocates nothing once its lists have grown.
/// </summary>
public sealed class MapColours : Behaviour
{
    const int LookFrames = 40;

    public int MapIndex;
    readonly List<SceneObject> found = new();
    readonly List<MeshRenderer> shapes = new();
    readonly List<Halo> halos = new();
    int wait;

    protected override void OnActivate() => wait = 0;

    protected override void OnFrame()
    {
        if (--wait > 0) return;
        wait = LookFrames;
        var p = MapPalette.For(MapIndex);
        var rifleman = SoldierKinds.Rifleman.Suit;
        var heavy = SoldierKinds.Heavy.Suit;

        Find(GameTags.Character);
        for (int i = 0; i < found.Count; i++)
        {
            shapes.Clear();
            found[i].GetComponentsInChildren(shapes, true);
            for (int k = 0; k < shapes.Count; k++)
            {
                var m = shapes[k];
                if (m.Color == rifleman) m.Color = p.RiflemanSuit;
                else if (m.Color == heavy) m.Color = p.HeavySuit;
                else if (m.Color == Dark(heavy)) m.Color = Dark(p.HeavySuit);
            }
        }
        Find(GameTags.Tank);
        for (int i = 0; i < found.Count; i++)
        {
            shapes.Clear();
            found[i].GetComponentsInChildren(shapes, true);
            for (int k = 0; k < shapes.Count; k++)
            {
                var m = shapes[k];
                if (m.Color == TankTemplates.HullRed) m.Color = p.TankHull;
                else if (m.Color == TankTemplates.TurretRed) m.Color = p.TankTurret;
            }
        }
        Glow(GameTags.Weapon, p.GunGlow);
        Glow(GameTags.Throwable, p.ThrowableGlow);
    }

    void Glow(string tag, Rgba color)
    {
        Find(tag);
        for (int i = 0; i < found.Count; i++)
        {
            halos.Clear();
            found[i].GetComponentsInChildren(halos, true);
            for (int k = 0; k < halos.Count; k++) if (halos[k].Color != color) halos[k].Color = color;
        }
    }

    void Find(string tag)
    {
        found.Clear();
        Engine.Scenes.FindAllWithTag(tag, found);
    }

    static Rgba Dark(Rgba c) => new(c.R * 0.6f, c.G * 0.6f, c.B * 0.6f, c.A);
}
