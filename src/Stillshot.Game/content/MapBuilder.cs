/*
 * Builds an arena under one inactive root and records its key parts in MapDetails, where the scene
 * builder and the game flow find them. Build lays the floor and walls, picks the cover by the
 * map's style, then adds props, spawn point, respawn machine, tanks, preview camera and
 * instruction banner. Nearly all solid pieces go through Block, which pairs a collider with a
 * drawn shape. Positions are local to the root, with the floor's surface at height 0 and the
 * centre of the arena at the origin.
 */
using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>Builds one arena: floor, walls, cover, respawn point, the idle respawn machine, a preview camera and its instruction.</summary>
public static class MapBuilder
{
    const float WallHeight = 2.4f;
    const float WallThickness = 1f;

    public static SceneObject Build(Engine engine, MapEntry map)
    {
        var root = engine.CreateObject("Map" + map.Id);
        // Maps wait inactive; start-up activates the selected one, which also gives the scene its light.
        root.SetActive(false);
        root.AddComponent<CharacterSetUp>().IsManual = true;
        root.AddComponent<MapLight>().Light = map.Light;
        var details = root.AddComponent<MapDetails>();
        details.ID = map.Id;
        details.Name = map.Name;
        details.Cost = map.Cost;
        details.IsDefault = map.IsDefault;

        var floor = root.CreateChild("Floor");
        floor.Layer = GameLayers.Floor;
        // The slab is 1 thick, so its centre at -0.5 puts the top face at exactly 0, the height
        // from which walls and cover are measured.
        floor.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(ContentData.ArenaHalf * 2, 1, ContentData.ArenaHalf * 2);
        MeshRenderer.Add(floor, Shape.Box, map.Floor, new Vector3(ContentData.ArenaHalf * 2, 1, ContentData.ArenaHalf * 2)).CastShadows = false;
        FloorMarks(floor, map);

        Walls(root, map);
        switch (map.Style)
        {
            case MapStyle.Depot: DepotCover(root, map); break;
            case MapStyle.Dunes: DunesCover(root, map); break;
            default: YardCover(root, map); break;
        }
        PropPlacer.Place(root, map.Style);

        var spawn = root.CreateChild("RespawnLocation");
        spawn.Transform.LocalPosition = new Vector3(-3, 0, 6);
        details.RespawnLocation = spawn;

        var machine = root.CreateChild("RespawnMachine");
        // Switched off separately from the root, so activating the map does not start the machine
        // with it.
        machine.SetActive(false);
        details.RespawnMachine = machine;
        // The index picks the palette. A map that is not in ContentData.Maps gives -1, which
        // MapPalette.For clamps to 0, the first map's colours.
        machine.AddComponent<MapColours>().MapIndex = Array.IndexOf(ContentData.Maps, map);

        // Enemy tanks on the maps that have them; the respawn machine wakes them with the match.
        TankPlacer.Place(root, Array.IndexOf(ContentData.Maps, map));

        var cam = root.CreateChild("PreviewCamera");
        // Looking a little to the side of the centre keeps the arena clear of the main menu's column on the left.
        cam.Transform.LocalPosition = new Vector3(6, 14, 21);
        cam.Transform.LookAt(new Vector3(4, 0, 0));
        var camera = cam.AddComponent<Camera>();
        camera.ClearColor = map.Sky;
        camera.FieldOfView = 55f;
        details.Camera = camera;

        details.TextInstruction = Instruction(root, map);
        // The 16:9 shape goes with the map selector's 420 by 236 picture.
        details.Portrait = Sprite.PortraitOf(root, map.Sky, 16f / 9f);
        return root;
    }

    /// <summary>
    /// Draws seven lines each way, 6 apart, from -18 to 18. Heights count from the slab's centre:
    /// 0.51 with a thickness of 0.02 spans 0.50 to 0.52, so the lines rest on the surface and do
    /// not flicker against it.
    /// </summary>
    static void FloorMarks(SceneObject floor, MapEntry map)
    {
        var line = Darker(map.Floor, 0.85f);
        for (int i = -3; i <= 3; i++)
        {
            MeshRenderer.Add(floor, Shape.Box, line, new Vector3(0.12f, 0.02f, 40f), new Vector3(i * 6f, 0.51f, 0)).CastShadows = false;
            MeshRenderer.Add(floor, Shape.Box, line, new Vector3(40f, 0.02f, 0.12f), new Vector3(0, 0.51f, i * 6f)).CastShadows = false;
        }
    }

    /// <summary>
    /// Wall centres lie half a thickness outside the arena, so the inner faces stand exactly at its
    /// edge. The north and south walls are 2 longer, which covers the ends of the two side walls
    /// and closes the corners; that 2 is twice WallThickness and must change with it.
    /// </summary>
    static void Walls(SceneObject root, MapEntry map)
    {
        float h = ContentData.ArenaHalf;
        Block(root, "WallNorth", map.Wall, new Vector3(0, WallHeight / 2, h + WallThickness / 2), new Vector3(h * 2 + 2, WallHeight, WallThickness));
        Block(root, "WallSouth", map.Wall, new Vector3(0, WallHeight / 2, -h - WallThickness / 2), new Vector3(h * 2 + 2, WallHeight, WallThickness));
        Block(root, "WallEast", map.Wall, new Vector3(h + WallThickness / 2, WallHeight / 2, 0), new Vector3(WallThickness, WallHeight, h * 2));
        Block(root, "WallWest", map.Wall, new Vector3(-h - WallThickness / 2, WallHeight / 2, 0), new Vector3(WallThickness, WallHeight, h * 2));
    }

    static void DepotCover(SceneObject root, MapEntry map)
    {
        Vector3[] crates =
        {
            new(-8, 0, -8), new(8, 0, -8), new(-8, 0, 8), new(8, 0, 8), new(0, 0, 13), new(0, 0, -13),
            new(-14, 0, 0), new(14, 0, 0),
        };
        for (int i = 0; i < crates.Length; i++)
        {
            // Even crates are square and taller, odd ones long and low. The table gives ground
            // points, and half the height is added, so a 1.4 high crate is centred at 0.7 and
            // stands on the floor.
            var size = i % 2 == 0 ? new Vector3(2.2f, 1.4f, 2.2f) : new Vector3(3.2f, 1.2f, 1.4f);
            Block(root, "Crate" + i, map.CoverA, crates[i] + new Vector3(0, size.Y / 2, 0), size);
        }
        Block(root, "BarrierW", map.CoverB, new Vector3(-5, 0.5f, 2), new Vector3(0.6f, 1f, 4.5f));
        Block(root, "BarrierE", map.CoverB, new Vector3(5, 0.5f, -2), new Vector3(0.6f, 1f, 4.5f));
        Block(root, "Stack", map.CoverA, new Vector3(-15, 1.2f, 14), new Vector3(3f, 2.4f, 3f));
        Block(root, "Stack2", map.CoverB, new Vector3(15, 1.2f, -14), new Vector3(3f, 2.4f, 3f));
    }

    static void DunesCover(SceneObject root, MapEntry map)
    {
        Vector3[] rocks = { new(-9, 0, -6), new(7, 0, -10), new(-6, 0, 9), new(10, 0, 6), new(0, 0, -15), new(-15, 0, 1), new(15, 0, 13), new(2, 0, 14) };
        for (int i = 0; i < rocks.Length; i++)
        {
            // Sizes cycle through 1.8, 2.4 and 3.0. Rock 4 gets 2.4, a height of 1.92 and a centre
            // at 0.96, half its height, so its base touches the floor.
            float s = 1.8f + (i % 3) * 0.6f;
            var rock = Block(root, "Rock" + i, map.CoverA, rocks[i] + new Vector3(0, s * 0.4f, 0), new Vector3(s, s * 0.8f, s), Shape.LowSphere);
            // A different turn for each index keeps the rocks from looking like copies; the
            // collider's object turns with the drawn shape.
            rock.Transform.LocalRotation = MathUtil.Euler(new Vector3(0, i * 37f, 0));
        }
        for (int i = 0; i < 4; i++)
        {
            // The index runs through the four corners (-4, -3), (-4, 3), (4, -3) and (4, 3); the
            // 3.2 high trunk is centred at 1.6.
            var pos = new Vector3(i < 2 ? -4 : 4, 1.6f, i % 2 == 0 ? -3 : 3);
            Block(root, "Palm" + i, map.Wall, pos, new Vector3(0.4f, 3.2f, 0.4f), Shape.Cylinder);
            // The crown is centred at 3.4 and spans 3.0 to 3.8, overlapping the trunk's top at
            // 3.2. It is drawn only and has no collider.
            var crown = root.CreateChild("PalmTop" + i);
            crown.Transform.LocalPosition = pos + new Vector3(0, 1.8f, 0);
            MeshRenderer.Add(crown, Shape.Cone, map.CoverB, new Vector3(2.2f, 0.8f, 2.2f));
        }
    }

    static void YardCover(SceneObject root, MapEntry map)
    {
        (Vector3 Pos, bool AlongX)[] containers =
        {
            (new(-10, 0, -9), true), (new(10, 0, -9), false), (new(-10, 0, 9), false), (new(10, 0, 9), true),
            (new(0, 0, -3), true), (new(0, 0, -16), true), (new(-16, 0, 0), false), (new(16, 0, 3), false),
        };
        for (int i = 0; i < containers.Length; i++)
        {
            var (pos, alongX) = containers[i];
            // AlongX swaps length and width in the size instead of rotating the object, so
            // collider and shape stay aligned with the axes.
            var size = alongX ? new Vector3(5f, 2.2f, 2f) : new Vector3(2f, 2.2f, 5f);
            Block(root, "Container" + i, i % 2 == 0 ? map.CoverA : map.CoverB, pos + new Vector3(0, size.Y / 2, 0), size);
        }
        Vector3[] lamps = { new(-18, 0, -18), new(18, 0, -18), new(-18, 0, 18), new(18, 0, 18), new(0, 0, 8), new(0, 0, -8) };
        for (int i = 0; i < lamps.Length; i++)
        {
            Block(root, "LampPost" + i, map.Wall, lamps[i] + new Vector3(0, 2f, 0), new Vector3(0.2f, 4f, 0.2f), Shape.Cylinder);
            // The bulb is centred at 4.1 with a radius of 0.25, so it wraps the top of the 4 high
            // post. It has no collider, unlike the post.
            var bulb = root.CreateChild("Lamp" + i);
            bulb.Transform.LocalPosition = lamps[i] + new Vector3(0, 4.1f, 0);
            MeshRenderer.Add(bulb, Shape.Sphere, Rgba.FromBytes(255, 230, 160), new Vector3(0.5f, 0.5f, 0.5f)).Emissive = true;
        }
    }

    /// <summary>A static solid block of cover or wall.</summary>
    static SceneObject Block(SceneObject root, string name, Rgba color, Vector3 center, Vector3 size, Shape shape = Shape.Box)
    {
        var o = root.CreateChild(name);
        o.Transform.LocalPosition = center;
        // The collider is a box of the full size whatever the shape, so a sphere or cylinder
        // collides by its bounding box, corners included.
        o.AddComponent<BoxCollider>().Size = size;
        MeshRenderer.Add(o, shape, color, size);
        return o;
    }

    static SceneObject Instruction(SceneObject root, MapEntry map)
    {
        var o = root.CreateChild("TextInstruction");
        var rect = o.AddComponent<UiRect>().Place(new Vector2(0.5f, 0f), new Vector2(0, 156), new Vector2(1000, 60));
        rect.SortOrder = 5;
        // A passing banner over play, below the HUD plates and RELOADING: shots go through it.
        rect.RaycastTarget = false;
        var back = o.AddComponent<UiPanel>();
        back.Color = new Rgba(0.05f, 0.06f, 0.1f, 0.7f);
        back.Roundness = 0.3f;
        var text = o.CreateChild("Text");
        text.AddComponent<UiRect>().Fill(6);
        var label = text.AddComponent<UiLabel>();
        label.Text = map.Instruction;
        label.FontSize = 26;
        // Hidden on its own, so the banner does not appear merely because the map is activated;
        // whoever shows it finds it through MapDetails.TextInstruction.
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Scales the colour but keeps the alpha: at 0.85 a channel of 0.6 becomes 0.51.
    /// </summary>
    static Rgba Darker(Rgba c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);
}
