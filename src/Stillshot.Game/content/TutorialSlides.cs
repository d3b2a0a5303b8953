/*
 * Builds one portrait sprite per entry in ContentData.Slides, in the same order. Build wraps Stage
 * in a template for each slide, and Stage fills the given root with a floor and the props chosen
 * by slide index. Where a slide shows the hero, Figure and CopyShapes rebuild its meshes from the
 * template's prototype, which is only read.
 */
using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>The tutorial pictures: small staged scenes (a hero with arrows, a shot at a target, a pile of coins) shown as portraits.</summary>
public static class TutorialSlides
{
    /// <summary>
    /// Only the first hero is pictured, and it is looked up inside the stage callback, so the array
    /// must hold at least one template by then.
    /// </summary>
    public static Sprite[] Build(Template[] heroes)
    {
        var slides = ContentData.Slides;
        var sprites = new Sprite[slides.Length];
        for (int i = 0; i < slides.Length; i++)
        {
            // The lambda needs its own copy: a for loop's variable is shared by all its passes, so
            // a callback run late would see the final i and stage the wrong slide.
            int index = i;
            var stage = new Template("Slide" + (i + 1), root => Stage(root, index, heroes[0]));
            sprites[i] = Sprite.PortraitOf(stage, slides[i].Color, 16f / 9f);
        }
        return sprites;
    }

    /// <summary>
    /// Index 0 and 1 have their own scenes; any higher index falls through to the coins, so an
    /// added slide needs a case here to look different.
    /// </summary>
    static void Stage(SceneObject root, int index, Template hero)
    {
        var gold = Rgba.FromBytes(255, 196, 40);
        var floor = root.CreateChild("Floor");
        MeshRenderer.Add(floor, Shape.Box, new Rgba(0.85f, 0.87f, 0.9f), new Vector3(6, 0.1f, 3), new Vector3(0, -0.05f, 0));
        switch (index)
        {
            case 0:
                Figure(root, hero, Vector3.Zero);
                for (int i = 0; i < 4; i++)
                {
                    var arrow = root.CreateChild("Arrow" + i);
                    float angle = i * 90f;
                    var dir = Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f));
                    arrow.Transform.LocalPosition = dir * 1.3f + new Vector3(0, 0.15f, 0);
                    // The right-hand factor acts first: the quarter turn about X tips local +Y
                    // onto +Z, and the look rotation then swings that towards dir.
                    arrow.Transform.LocalRotation = MathUtil.LookRotation(dir, Vector3.UnitY) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
                    MeshRenderer.Add(arrow, Shape.Cone, gold, new Vector3(0.4f, 0.6f, 0.4f)).Emissive = true;
                }
                break;
            case 1:
                Figure(root, hero, new Vector3(-1.8f, 0, 0));
                var shot = root.CreateChild("Shot");
                shot.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
                MeshRenderer.Add(shot, Shape.Box, gold, new Vector3(2.6f, 0.05f, 0.05f)).Emissive = true;
                var target = root.CreateChild("Target");
                target.Transform.LocalPosition = new Vector3(1.9f, 1.2f, 0);
                target.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
                MeshRenderer.Add(target, Shape.Cylinder, Rgba.FromBytes(206, 62, 52), new Vector3(1.2f, 0.1f, 1.2f));
                // Slightly thicker than the red disc, 0.12 against 0.1, so the white centre stands
                // 0.01 proud on both faces instead of sharing a plane with it.
                MeshRenderer.Add(target, Shape.Cylinder, Rgba.White, new Vector3(0.7f, 0.12f, 0.7f));
                break;
            default:
                for (int i = 0; i < 9; i++)
                {
                    var coin = root.CreateChild("Coin" + i);
                    int column = i % 3;
                    int level = i / 3;
                    // Levels are 0.22 apart for coins 0.2 thick, leaving a thin gap, and the
                    // middle column sits one step higher. Coin 4 is column 1, level 1: x 0, y 0.1
                    // + 0.22 + 0.22 = 0.54.
                    coin.Transform.LocalPosition = new Vector3((column - 1) * 0.9f, 0.1f + level * 0.22f + (column == 1 ? 0.22f : 0), 0);
                    MeshRenderer.Add(coin, Shape.Cylinder, gold, new Vector3(0.8f, 0.2f, 0.8f));
                }
                break;
        }
    }

    /// <summary>A look-alike of the hero: its shapes only, no physics or behaviour.</summary>
    static void Figure(SceneObject root, Template hero, Vector3 at)
    {
        var figure = root.CreateChild("Figure");
        figure.Transform.LocalPosition = at;
        CopyShapes(hero.Prototype.Transform, figure.Transform);
    }

    /// <summary>
    /// Walks the hierarchy depth first. The local transform of the starting node is not copied, so
    /// Figure's placement stands; children get theirs before the recursion. A renderer property not
    /// copied here is missing from the picture.
    /// </summary>
    static void CopyShapes(Transform from, Transform to)
    {
        var shapes = new List<MeshRenderer>();
        from.SceneObject.GetComponents(shapes);
        foreach (var m in shapes)
        {
            var copy = MeshRenderer.Add(to.SceneObject, m.Shape, m.Color, m.Size, m.Offset);
            copy.LocalRotation = m.LocalRotation;
            copy.Emissive = m.Emissive;
        }
        foreach (var child in from.Children)
        {
            var c = to.SceneObject.CreateChild(child.SceneObject.Name);
            c.Transform.LocalPosition = child.LocalPosition;
            c.Transform.LocalRotation = child.LocalRotation;
            c.Transform.LocalScale = child.LocalScale;
            CopyShapes(child, c.Transform);
        }
    }
}
