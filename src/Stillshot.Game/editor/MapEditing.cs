using System.Numerics;
using System.Text.Json;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>What a click on empty floor places in the editor.</summary>
public enum EditTool { Block, Rock, Pillar, Crate, Barrel, Cone, Blade, Shield, Spawn, Tank, Hero }

/// <summary>What the editor has picked: a cover piece, a prop, a spawn point, a tank spot or the hero's start.</summary>
public enum PickKind { None, Cover, Prop, Spawn, Tank, Hero }

/// <summary>The picked thing: its kind and its index in that kind's list.</summary>
public readonly record struct Pick(PickKind Kind, int Index)
{
    public static readonly Pick Nothing = new(PickKind.None, -1);
}

/// <summary>
/// The map editor's rules, apart from any screen: a map being made, every change to it (place, move, turn, resize,
/// delete, restyle, rename, resize the arena) snapped to the grid and kept inside the arena, with undo and redo that
/// restore it exactly (each step is the whole map's text before the change).
/// </summary>
public sealed class MapEditing
{
    /// <summary>Grid step of every placement and move, in units.</summary>
    public const float Snap = 0.5f;
    public const float TurnStep = 15f;
    public const float SizeStep = 0.5f;
    const int MaxUndo = 200;
    const float PickRadius = 0.8f;

    readonly List<string> undo = new();
    readonly List<string> redo = new();

    public MapEditing(MapFile map) => Map = map;

    /// <summary>The map as it stands.</summary>
    public MapFile Map { get; private set; }
    public Pick Selected { get; set; } = Pick.Nothing;
    public bool CanUndo => undo.Count > 0;
    public bool CanRedo => redo.Count > 0;

    /// <summary>A fresh map: an empty 40 x 40 arena in the first map's style, the hero in the middle, a spawn point in each corner.</summary>
    public static MapFile NewMap(string name = "MY MAP")
    {
        var map = Copy(ContentData.Maps[0]);
        map.Name = name;
        map.Id = MapFiles.IdFor(name);
        map.Default = false;
        map.Price = 0;
        map.Instruction = "";
        map.Cover.Clear();
        map.Props.Clear();
        map.Tanks.Clear();
        map.HeroStart = new MapSpot();
        map.Spawns = new List<MapSpot>
        {
            new() { X = -16.5f, Z = -16.5f }, new() { X = 16.5f, Z = -16.5f }, new() { X = 16.5f, Z = 16.5f }, new() { X = -16.5f, Z = 16.5f },
        };
        return map;
    }

    /// <summary>A deep copy through the file format, so nothing is shared with the original.</summary>
    public static MapFile Copy(MapFile map) => Read(MapFiles.Write(map));

    static MapFile Read(string text) => JsonSerializer.Deserialize(text, MapJson.Default.MapFile)!;

    /// <summary>Keeps the map as it is now for undo; call before each change. A new change forgets what could be redone.</summary>
    public void Remember() => Remember(MapFiles.Write(Map));

    /// <summary>Keeps <paramref name="before"/> (a <see cref="Snapshot"/> taken before a change now made) for undo.</summary>
    public void Remember(string before)
    {
        undo.Add(before);
        if (undo.Count > MaxUndo) undo.RemoveAt(0);
        redo.Clear();
    }

    /// <summary>The map's text as it stands, for a change whose start and end come in different frames (a drag).</summary>
    public string Snapshot() => MapFiles.Write(Map);

    public bool Undo() => Step(undo, redo);

    public bool Redo() => Step(redo, undo);

    bool Step(List<string> from, List<string> to)
    {
        if (from.Count == 0) return false;
        to.Add(MapFiles.Write(Map));
        Map = Read(from[^1]);
        from.RemoveAt(from.Count - 1);
        Selected = Pick.Nothing;
        return true;
    }

    public static float Snapped(float v) => MathF.Round(v / Snap) * Snap;

    /// <summary>The point snapped to the grid and kept a little inside the arena's walls.</summary>
    public Vector2 Inside(Vector2 p)
    {
        float hx = Map.Arena.Width / 2 - 1f, hz = Map.Arena.Depth / 2 - 1f;
        return new Vector2(Math.Clamp(Snapped(p.X), -hx, hx), Math.Clamp(Snapped(p.Y), -hz, hz));
    }

    /// <summary>Places the tool's thing at the floor point and selects it (the hero's start moves instead).</summary>
    public Pick Place(EditTool tool, Vector2 at)
    {
        var p = Inside(at);
        Remember();
        switch (tool)
        {
            case EditTool.Block:
                return Add(new CoverPiece { Name = "Block", Shape = CoverShape.Box, At = new Vector3(p.X, 0.7f, p.Y), Size = new Vector3(2f, 1.4f, 2f), Colour = CoverColour(0) });
            case EditTool.Rock:
                return Add(new CoverPiece { Name = "Rock", Shape = CoverShape.Rock, At = new Vector3(p.X, 0.8f, p.Y), Size = new Vector3(2f, 1.6f, 2f), Colour = CoverColour(1) });
            case EditTool.Pillar:
                return Add(new CoverPiece { Name = "Pillar", Shape = CoverShape.Cylinder, At = new Vector3(p.X, 1.5f, p.Y), Size = new Vector3(0.8f, 3f, 0.8f), Colour = Map.Wall });
            case EditTool.Crate or EditTool.Barrel or EditTool.Cone or EditTool.Blade or EditTool.Shield:
                var kind = tool switch
                {
                    EditTool.Crate => PropKind.Crate,
                    EditTool.Barrel => PropKind.Barrel,
                    EditTool.Cone => PropKind.Cone,
                    EditTool.Blade => PropKind.Sawblade,
                    _ => PropKind.Shield,
                };
                Map.Props.Add(new PropSpot { Kind = kind, X = p.X, Z = p.Y, Stack = 1 });
                return Selected = new Pick(PickKind.Prop, Map.Props.Count - 1);
            case EditTool.Spawn:
                Map.Spawns.Add(new MapSpot { X = p.X, Z = p.Y });
                return Selected = new Pick(PickKind.Spawn, Map.Spawns.Count - 1);
            case EditTool.Tank:
                Map.Tanks.Add(new MapSpot { X = p.X, Z = p.Y });
                return Selected = new Pick(PickKind.Tank, Map.Tanks.Count - 1);
            default:
                Map.HeroStart = new MapSpot { X = p.X, Z = p.Y, Turn = Map.HeroStart.Turn };
                return Selected = new Pick(PickKind.Hero, 0);
        }
    }

    Pick Add(CoverPiece piece)
    {
        piece.Name += Map.Cover.Count;
        Map.Cover.Add(piece);
        return Selected = new Pick(PickKind.Cover, Map.Cover.Count - 1);
    }

    /// <summary>The colour the style gives new cover: the first map-style colour of that kind of piece on the style's own map.</summary>
    Rgba CoverColour(int which)
    {
        var style = ContentData.Maps[Math.Clamp(StyleIndex, 0, ContentData.Maps.Length - 1)];
        var solid = style.Cover.Where(c => !c.Decor && !c.Glow && c.Colour != style.Wall).Select(c => c.Colour).Distinct().ToList();
        return solid.Count == 0 ? Map.Wall : solid[which % solid.Count];
    }

    /// <summary>The thing at the floor point: markers first (they are small), then props, then cover, topmost last placed.</summary>
    public Pick PickAt(Vector2 at)
    {
        if (Vector2.Distance(at, new Vector2(Map.HeroStart.X, Map.HeroStart.Z)) < PickRadius) return new Pick(PickKind.Hero, 0);
        for (int i = Map.Spawns.Count - 1; i >= 0; i--)
            if (Vector2.Distance(at, new Vector2(Map.Spawns[i].X, Map.Spawns[i].Z)) < PickRadius) return new Pick(PickKind.Spawn, i);
        for (int i = Map.Tanks.Count - 1; i >= 0; i--)
            if (Vector2.Distance(at, new Vector2(Map.Tanks[i].X, Map.Tanks[i].Z)) < PickRadius * 2) return new Pick(PickKind.Tank, i);
        for (int i = Map.Props.Count - 1; i >= 0; i--)
            if (Vector2.Distance(at, new Vector2(Map.Props[i].X, Map.Props[i].Z)) < PickRadius) return new Pick(PickKind.Prop, i);
        for (int i = Map.Cover.Count - 1; i >= 0; i--)
            if (Covers(Map.Cover[i], at)) return new Pick(PickKind.Cover, i);
        return Pick.Nothing;
    }

    static bool Covers(CoverPiece c, Vector2 at)
    {
        float a = -c.Turn * MathF.PI / 180f;
        float dx = at.X - c.At.X, dz = at.Y - c.At.Z;
        float lx = dx * MathF.Cos(a) + dz * MathF.Sin(a), lz = -dx * MathF.Sin(a) + dz * MathF.Cos(a);
        return MathF.Abs(lx) <= c.Size.X / 2 && MathF.Abs(lz) <= c.Size.Z / 2;
    }

    /// <summary>Where the picked thing stands on the floor.</summary>
    public Vector2 PositionOf(Pick pick) => pick.Kind switch
    {
        PickKind.Cover => new Vector2(Map.Cover[pick.Index].At.X, Map.Cover[pick.Index].At.Z),
        PickKind.Prop => new Vector2(Map.Props[pick.Index].X, Map.Props[pick.Index].Z),
        PickKind.Spawn => new Vector2(Map.Spawns[pick.Index].X, Map.Spawns[pick.Index].Z),
        PickKind.Tank => new Vector2(Map.Tanks[pick.Index].X, Map.Tanks[pick.Index].Z),
        PickKind.Hero => new Vector2(Map.HeroStart.X, Map.HeroStart.Z),
        _ => Vector2.Zero,
    };

    /// <summary>Moves the selected thing to the floor point (snapped); the caller remembers once per drag.</summary>
    public void MoveSelectedTo(Vector2 at)
    {
        var p = Inside(at);
        var s = Selected;
        switch (s.Kind)
        {
            case PickKind.Cover: var c = Map.Cover[s.Index]; c.At = new Vector3(p.X, c.At.Y, p.Y); break;
            case PickKind.Prop: Map.Props[s.Index].X = p.X; Map.Props[s.Index].Z = p.Y; break;
            case PickKind.Spawn: Map.Spawns[s.Index].X = p.X; Map.Spawns[s.Index].Z = p.Y; break;
            case PickKind.Tank: Map.Tanks[s.Index].X = p.X; Map.Tanks[s.Index].Z = p.Y; break;
            case PickKind.Hero: Map.HeroStart.X = p.X; Map.HeroStart.Z = p.Y; break;
        }
    }

    /// <summary>Turns the selected thing by whole steps of <see cref="TurnStep"/> degrees.</summary>
    public bool TurnSelected(int steps)
    {
        var s = Selected;
        if (s.Kind is PickKind.None or PickKind.Spawn) return false;
        Remember();
        float Turned(float t) => ((t + steps * TurnStep) % 360f + 360f) % 360f;
        switch (s.Kind)
        {
            case PickKind.Cover: Map.Cover[s.Index].Turn = Turned(Map.Cover[s.Index].Turn); break;
            case PickKind.Prop: Map.Props[s.Index].Turn = Turned(Map.Props[s.Index].Turn); break;
            case PickKind.Tank: Map.Tanks[s.Index].Turn = Turned(Map.Tanks[s.Index].Turn); break;
            default: Map.HeroStart.Turn = Turned(Map.HeroStart.Turn); break;
        }
        return true;
    }

    /// <summary>
    /// Grows (or shrinks) the selected cover piece by whole steps: sideways by default, along its length with
    /// <paramref name="along"/>; a prop's stack grows instead.
    /// </summary>
    public bool ResizeSelected(int steps, bool along = false)
    {
        var s = Selected;
        if (s.Kind == PickKind.Prop)
        {
            var p = Map.Props[s.Index];
            int stack = Math.Clamp(p.Stack + steps, 1, MapCheck.MaxStack);
            if (stack == p.Stack) return false;
            Remember();
            p.Stack = stack;
            return true;
        }
        if (s.Kind != PickKind.Cover) return false;
        Remember();
        var c = Map.Cover[s.Index];
        float d = steps * SizeStep;
        var size = c.Size;
        if (along) size.Z = Math.Clamp(size.Z + d, SizeStep, 20f);
        else
        {
            size.X = Math.Clamp(size.X + d, SizeStep, 20f);
            // Round pieces stay round.
            if (c.Shape != CoverShape.Box) size.Z = size.X;
        }
        c.Size = size;
        return true;
    }

    /// <summary>Deletes the selected thing; the hero's start and the last spawn point stay.</summary>
    public bool DeleteSelected()
    {
        var s = Selected;
        if (s.Kind is PickKind.None or PickKind.Hero) return false;
        if (s.Kind == PickKind.Spawn && Map.Spawns.Count <= 1) return false;
        Remember();
        switch (s.Kind)
        {
            case PickKind.Cover: Map.Cover.RemoveAt(s.Index); break;
            case PickKind.Prop: Map.Props.RemoveAt(s.Index); break;
            case PickKind.Spawn: Map.Spawns.RemoveAt(s.Index); break;
            case PickKind.Tank: Map.Tanks.RemoveAt(s.Index); break;
        }
        Selected = Pick.Nothing;
        return true;
    }

    /// <summary>Which shipped map's look the map wears (its floor, walls, sky, palette, light); -1 when its own.</summary>
    public int StyleIndex { get; private set; }

    /// <summary>Dresses the map in the next shipped map's style: floor, wall, sky, palette and light, cover recoloured to match.</summary>
    public void NextStyle()
    {
        Remember();
        var old = ContentData.Maps[Math.Clamp(StyleIndex, 0, ContentData.Maps.Length - 1)];
        StyleIndex = (StyleIndex + 1) % ContentData.Maps.Length;
        var style = Copy(ContentData.Maps[StyleIndex]);
        var oldColours = Solid(old);
        var newColours = Solid(style);
        foreach (var c in Map.Cover)
        {
            if (c.Glow) continue;
            if (c.Colour == Map.Wall) { c.Colour = style.Wall; continue; }
            int i = oldColours.IndexOf(c.Colour);
            c.Colour = newColours.Count == 0 ? style.Wall : newColours[Math.Max(0, i) % newColours.Count];
        }
        Map.Floor = style.Floor;
        Map.Wall = style.Wall;
        Map.Sky = style.Sky;
        Map.Palette = style.Palette;
        Map.Light = style.Light;
    }

    static List<Rgba> Solid(MapFile m) => m.Cover.Where(c => !c.Decor && !c.Glow && c.Colour != m.Wall).Select(c => c.Colour).Distinct().ToList();

    /// <summary>Widens or deepens the arena by whole grid steps of 4 units, within the format's bounds; what would fall outside is pulled in.</summary>
    public bool ResizeArena(int widthSteps, int depthSteps)
    {
        float w = Math.Clamp(Map.Arena.Width + widthSteps * 4, 24, MapCheck.MaxArenaSide);
        float d = Math.Clamp(Map.Arena.Depth + depthSteps * 4, 24, MapCheck.MaxArenaSide);
        if (w == Map.Arena.Width && d == Map.Arena.Depth) return false;
        Remember();
        Map.Arena = new MapArena { Width = w, Depth = d };
        foreach (var c in Map.Cover) { var p = Inside(new Vector2(c.At.X, c.At.Z)); c.At = new Vector3(p.X, c.At.Y, p.Y); }
        foreach (var p in Map.Props) { var q = Inside(new Vector2(p.X, p.Z)); p.X = q.X; p.Z = q.Y; }
        foreach (var s in Map.Spawns.Concat(Map.Tanks).Append(Map.HeroStart)) { var q = Inside(new Vector2(s.X, s.Z)); s.X = q.X; s.Z = q.Y; }
        return true;
    }

    /// <summary>More (or fewer) soldiers alive at once, within what the spawner's pool holds.</summary>
    public bool ChangeSoldiers(int more)
    {
        int most = GameMainManager.CopiesPerKind * Map.Soldiers.Kinds.Count;
        int alive = Math.Clamp(Map.Soldiers.MaxAlive + more, 1, most);
        if (alive == Map.Soldiers.MaxAlive) return false;
        Remember();
        Map.Soldiers.MaxAlive = alive;
        return true;
    }

    /// <summary>Renames the map (and so its id and file name); false for a name the format refuses.</summary>
    public bool Rename(string name)
    {
        name = name.Trim();
        if (name.Length == 0 || name.Length > MapCheck.MaxNameLength || name.Any(c => c < ' ' || c > '~')) return false;
        if (name == Map.Name) return true;
        Remember();
        Map.Name = name;
        Map.Id = MapFiles.IdFor(name);
        return true;
    }
}
