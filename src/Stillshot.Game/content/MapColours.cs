using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// Puts a map's palette on the match's soldiers, tanks, guns and throwables. Sits on the map's respawn machine, which
/// wakes with the match; soldiers join the pool and guns change hands during it, so it looks again twice a second.
/// Changes a colour only where it differs, and allocates nothing once its lists have grown.
/// </summary>
public sealed class MapColours : Behaviour
{
    const int LookFrames = 40;

    public MapColourSet Palette = new();
    // Sized at load for the largest crowd and a soldier's parts: a list that grew in play would allocate there.
    readonly List<SceneObject> found = new(1024);
    readonly List<MeshRenderer> shapes = new(1024);
    readonly List<Halo> halos = new(64);
    int wait;

    protected override void OnActivate() => wait = 0;

    protected override void OnFrame()
    {
        if (--wait > 0) return;
        wait = LookFrames;
        var p = Palette;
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
