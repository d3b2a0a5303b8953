using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>Builds one arena from its map file: floor, walls, cover, props, tanks, the hero's start, the idle respawn machine, a preview camera and its instruction.</summary>
public static class MapBuilder
{
    const float WallHeight = 2.4f;
    const float WallThickness = 1f;

    /// <summary>
    /// Builds <paramref name="map"/> (checked by <see cref="MapCheck"/>) inactive; <paramref name="playerMade"/> marks a
    /// map of the player's own, which is free to play.
    /// </summary>
    public static SceneObject Build(Engine engine, MapFile map, bool playerMade = false)
    {
        var root = engine.CreateObject("Map" + map.Id);
        // Maps wait inactive; start-up activates the selected one, which also gives the scene its light.
        root.SetActive(false);
        root.AddComponent<CharacterSetUp>().IsManual = true;
        root.AddComponent<MapLight>().Light = LightOf(map.Light);
        var details = root.AddComponent<MapDetails>();
        details.ID = map.Id;
        details.Name = map.Name;
        details.Cost = map.Price;
        details.IsDefault = map.Default;
        details.IsPlayerMade = playerMade;
        details.HalfWidth = map.Arena.Width / 2;
        details.HalfDepth = map.Arena.Depth / 2;
        details.Music = map.Music;
        details.Source = map;

        var floor = root.CreateChild("Floor");
        floor.Layer = GameLayers.Floor;
        floor.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        var floorSize = new Vector3(map.Arena.Width, 1, map.Arena.Depth);
        floor.AddComponent<BoxCollider>().Size = floorSize;
        MeshRenderer.Add(floor, Shape.Box, map.Floor, floorSize).CastShadows = false;
        FloorMarks(floor, map);

        Walls(root, map);
        Cover(root, map);
        PropPlacer.Place(root, map.Props);

        var spawn = root.CreateChild("RespawnLocation");
        spawn.Transform.LocalPosition = new Vector3(map.HeroStart.X, 0, map.HeroStart.Z);
        if (map.HeroStart.Turn != 0) spawn.Transform.LocalRotation = MathUtil.Euler(0, map.HeroStart.Turn, 0);
        details.RespawnLocation = spawn;

        var machine = root.CreateChild("RespawnMachine");
        machine.SetActive(false);
        details.RespawnMachine = machine;
        machine.AddComponent<MapColours>().Palette = map.Palette;

        // Enemy tanks on the maps that have them; the respawn machine wakes them with the match.
        TankPlacer.Place(root, map.Tanks);

        var cam = root.CreateChild("PreviewCamera");
        // Looking a little to the side of the centre keeps the arena clear of the main menu's column on the left;
        // a larger arena is seen from further off.
        float far = MathF.Max(1f, MathF.Max(map.Arena.Width, map.Arena.Depth) / 40f);
        cam.Transform.LocalPosition = new Vector3(6, 14, 21) * far;
        cam.Transform.LookAt(new Vector3(4, 0, 0) * far);
        var camera = cam.AddComponent<Camera>();
        camera.ClearColor = map.Sky;
        camera.FieldOfView = 55f;
        details.Camera = camera;

        details.TextInstruction = Instruction(root, map);
        details.Portrait = Sprite.PortraitOf(root, map.Sky, 16f / 9f);
        return root;
    }

    /// <summary>Lines across the floor every few units, both ways, so distances read at a glance.</summary>
    static void FloorMarks(SceneObject floor, MapFile map)
    {
        var line = Darker(map.Floor, 0.85f);
        float w = map.Arena.Width, d = map.Arena.Depth;
        // Pairs from the centre out, x and z interleaved as on the first maps (draw order is part of a frame).
        int nx = LinesEachSide(w / 2), nz = LinesEachSide(d / 2);
        for (int i = -Math.Max(nx, nz); i <= Math.Max(nx, nz); i++)
        {
            if (Math.Abs(i) <= nx)
                MeshRenderer.Add(floor, Shape.Box, line, new Vector3(0.12f, 0.02f, d), new Vector3(i * LineSpacing, 0.51f, 0)).CastShadows = false;
            if (Math.Abs(i) <= nz)
                MeshRenderer.Add(floor, Shape.Box, line, new Vector3(w, 0.02f, 0.12f), new Vector3(0, 0.51f, i * LineSpacing)).CastShadows = false;
        }
    }

    const float LineSpacing = 6f;

    static int LinesEachSide(float half) => (int)((half - 0.5f) / LineSpacing);

    static void Walls(SceneObject root, MapFile map)
    {
        float hx = map.Arena.Width / 2, hz = map.Arena.Depth / 2;
        Block(root, "WallNorth", map.Wall, new Vector3(0, WallHeight / 2, hz + WallThickness / 2), new Vector3(hx * 2 + 2, WallHeight, WallThickness));
        Block(root, "WallSouth", map.Wall, new Vector3(0, WallHeight / 2, -hz - WallThickness / 2), new Vector3(hx * 2 + 2, WallHeight, WallThickness));
        Block(root, "WallEast", map.Wall, new Vector3(hx + WallThickness / 2, WallHeight / 2, 0), new Vector3(WallThickness, WallHeight, hz * 2));
        Block(root, "WallWest", map.Wall, new Vector3(-hx - WallThickness / 2, WallHeight / 2, 0), new Vector3(WallThickness, WallHeight, hz * 2));
    }

    /// <summary>The map's cover and decoration, in the file's order; only solid pieces collide (and so block the soldiers' paths).</summary>
    static void Cover(SceneObject root, MapFile map)
    {
        for (int i = 0; i < map.Cover.Count; i++)
        {
            var c = map.Cover[i];
            string name = c.Name.Length > 0 ? c.Name : "Cover" + i;
            var shape = ShapeOf(c.Shape);
            SceneObject o;
            if (c.Decor)
            {
                o = root.CreateChild(name);
                o.Transform.LocalPosition = c.At;
                MeshRenderer.Add(o, shape, c.Colour, c.Size).Emissive = c.Glow;
            }
            else
            {
                o = Block(root, name, c.Colour, c.At, c.Size, shape);
                if (c.Glow) o.GetComponent<MeshRenderer>()!.Emissive = true;
            }
            if (c.Turn != 0) o.Transform.LocalRotation = MathUtil.Euler(new Vector3(0, c.Turn, 0));
        }
    }

    public static Shape ShapeOf(CoverShape shape) => shape switch
    {
        CoverShape.Rock => Shape.LowSphere,
        CoverShape.Cylinder => Shape.Cylinder,
        CoverShape.Cone => Shape.Cone,
        CoverShape.Ball => Shape.Sphere,
        _ => Shape.Box,
    };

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

    static SceneObject Instruction(SceneObject root, MapFile map)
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
        o.SetActive(false);
        return o;
    }

    public static LightSettings LightOf(MapLightSet l) => new()
    {
        Direction = l.Direction, SunColor = l.Sun, SkyAmbient = l.SkyAmbient, GroundAmbient = l.GroundAmbient,
        FogColor = l.Fog, FogStart = l.FogStart, FogEnd = l.FogEnd,
    };

    /// <summary>
    /// Scales the colour but keeps the alpha: at 0.85 a channel of 0.6 becomes 0.51.
    /// </summary>
    static Rgba Darker(Rgba c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);
}
