/*
 * Checks map colours in two ways: by calculation over the content data, and by looking at a
 * running match. The first test turns each pair of colours into a perceptual distance through
 * DeltaE, which relies on Lab, and flattens see-through glows with Over first. The second starts a
 * game on the third map and compares the colours on the spawned objects with that map's palette.
 */
using Stillshot.Platform;

namespace Stillshot.Game.Tests;

public sealed class MapPaletteTests
{
    // CIE 1976 colour difference: about 2 is just noticeable, past 30 two colours read as different things.
    const double BodyContrast = 35;
    const double GlowContrast = 45;

    [Fact]
    public void Every_maps_enemies_stand_out_from_its_floor_walls_and_cover_and_its_glows_from_its_floor()
    {
        for (int i = 0; i < ContentData.Maps.Length; i++)
        {
            var map = ContentData.Maps[i];
            var p = map.Palette;
            // Lamps glow on their own; everything else the enemies stand against counts.
            var ground = map.Cover.Where(c => !c.Glow).Select(c => c.Colour).Append(map.Floor).Append(map.Wall).Distinct().ToArray();
            // The distance includes lightness, so hue need not differ: greys of lightness 20 and
            // 60 are 40 apart and pass, while 20 and 50 are only 30 apart and fail.
            foreach (var (name, c) in new[] { ("rifleman", p.RiflemanSuit), ("heavy", p.HeavySuit), ("tank", p.TankHull) })
                foreach (var g in ground)
                    Assert.True(DeltaE(c, g) >= BodyContrast, $"{map.Name}: {name} {c} against {g}: {DeltaE(c, g):0}");
            foreach (var (name, c) in new[] { ("gun glow", p.GunGlow), ("throwable glow", p.ThrowableGlow) })
            {
                // A glow is see-through: measure what it makes of the floor it lies on.
                var seen = Over(c, map.Floor);
                Assert.True(DeltaE(seen, map.Floor) >= GlowContrast, $"{map.Name}: {name} on the floor: {DeltaE(seen, map.Floor):0}");
            }
        }
    }

    [Fact]
    public void A_match_puts_the_maps_palette_on_its_soldiers_tanks_and_glows()
    {
        using var run = new GameRun(start: false);
        // The id chosen here and the index 2 used for the expected palette must name the same map.
        // The settings have to be written before Start, which is why the run is created unstarted.
        run.WriteSettings(d => { d.IsFirst = false; d.UnlocksMap.Add("003"); d.CurrentSelectedMapId = "003"; });
        run.Start();
        TankOpening.RollInAtOnce(run);
        run.StartMatch();
        run.Host.Frames(90);
        var p = ContentData.Maps[2].Palette;
        var tanks = new List<SceneObject>();
        run.Engine.Scenes.FindAllWithTag(GameTags.Tank, tanks);
        Assert.NotEmpty(tanks);
        var hull = tanks[0].GetComponentsInChildren<MeshRenderer>(true);
        Assert.Contains(hull, m => m.Color == p.TankHull);
        // Finding the palette colour on one mesh is not enough, since another part could still
        // wear the stock red, so both directions are checked.
        Assert.DoesNotContain(hull, m => m.Color == TankTemplates.HullRed);
        var soldiers = new List<SceneObject>();
        run.Engine.Scenes.FindAllWithTag(GameTags.Character, soldiers);
        Assert.NotEmpty(soldiers);
        Assert.All(soldiers, s => Assert.DoesNotContain(s.GetComponentsInChildren<MeshRenderer>(true), m => m.Color == SoldierKinds.Rifleman.Suit));
        var guns = new List<SceneObject>();
        run.Engine.Scenes.FindAllWithTag(GameTags.Weapon, guns);
        Assert.All(guns, g => Assert.All(g.GetComponentsInChildren<Halo>(true), h => Assert.Equal(p.GunGlow, h.Color)));
    }

    /// <summary>
    /// Linear blend by the alpha of the upper colour: red 1 at alpha 0.25 over red 0.2 gives 0.2 +
    /// 0.8 * 0.25 = 0.4. Alpha 0 returns the lower colour, alpha 1 the upper one.
    /// </summary>
    static Rgba Over(Rgba c, Rgba under) =>
        new(under.R + (c.R - under.R) * c.A, under.G + (c.G - under.G) * c.A, under.B + (c.B - under.B) * c.A);

    static double DeltaE(Rgba a, Rgba b)
    {
        var (l1, a1, b1) = Lab(a);
        var (l2, a2, b2) = Lab(b);
        return Math.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    /// <summary>
    /// Goes from sRGB through linear light and XYZ to CIE Lab, with channels expected in 0 to 1 and
    /// alpha ignored. The divisors of x and z are the D65 white point, so white gives F = 1 on all
    /// three axes, hence L = 100 with A and B near 0; black gives L = 0.
    /// </summary>
    static (double L, double A, double B) Lab(Rgba c)
    {
        static double Linear(double u) => u <= 0.04045 ? u / 12.92 : Math.Pow((u + 0.055) / 1.055, 2.4);
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116;
        double r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        double x = (0.4124 * r + 0.3576 * g + 0.1805 * b) / 0.95047;
        double y = 0.2126 * r + 0.7152 * g + 0.0722 * b;
        double z = (0.0193 * r + 0.1192 * g + 0.9505 * b) / 1.08883;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }
}
