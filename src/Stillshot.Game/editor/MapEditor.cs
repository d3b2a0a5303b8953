using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// The editor screen's behaviour: shows the session's map from above with a grid and markers, turns the pointer and
/// keys into <see cref="MapEditing"/> changes, and keeps the walk check's problems on the status line. The map is
/// built again after each change (the editor is not play: it may allocate).
/// </summary>
public sealed class MapEditor : Behaviour
{
    public Camera View = null!;
    public UiLabel NameCaption = null!, StatusLabel = null!, HintLabel = null!, ArenaLabel = null!;
    public readonly List<(EditTool Tool, UiPanel Panel)> ToolButtons = new();

    static readonly Rgba ToolColor = MenuBuilder.ButtonColor;
    static readonly Rgba ChosenColor = Rgba.FromBytes(60, 140, 220);
    static readonly Rgba Problem = Rgba.FromBytes(255, 96, 80);
    static readonly Rgba Fine = Rgba.FromBytes(140, 230, 140);

    EditorSession session = null!;
    MapEditing edit = null!;
    SceneObject? built, marks;
    List<string> problems = new();
    bool dragging, naming;
    // The map before a drag of something already placed; kept for undo once it really moves.
    string? beforeDrag;
    Vector2 dragLast;
    string nameBuffer = "";
    int toggledAt = -1;

    /// <summary>The problems the walk check found in the map as it stands.</summary>
    public IReadOnlyList<string> Problems => problems;

    protected override void OnFirstFrame()
    {
        session = EditorSession.Of(Engine);
        if (session.Editing == null) session.Begin(null);
        edit = session.Editing!;
        Rebuild(check: true);
        ChooseTool(session.Tool);
    }

    public void ChooseTool(EditTool tool)
    {
        session.Tool = tool;
        foreach (var (t, panel) in ToolButtons) panel.Color = t == tool ? ChosenColor : ToolColor;
    }

    protected override void OnFrame()
    {
        var input = Engine.Input;
        // Back from a TEST the clock may still be slowed as play left it; the editor runs at full speed.
        if (Time.TimeScale != 1f) Time.TimeScale = 1f;
        if (naming) { Type(input); return; }
        if (Pressed(input, ButtonNames.Cancel)) { Back(); return; }
        if (Pressed(input, ButtonNames.EditUndo)) Undo();
        if (Pressed(input, ButtonNames.EditRedo)) Redo();
        if (Pressed(input, ButtonNames.EditDelete)) Delete();
        if (Pressed(input, ButtonNames.EditTurnLeft)) Changed(edit.TurnSelected(-1));
        if (Pressed(input, ButtonNames.EditTurnRight)) Changed(edit.TurnSelected(1));
        bool along = input.GetButton(ButtonNames.EditAlong);
        if (Pressed(input, ButtonNames.EditGrow)) Changed(edit.ResizeSelected(1, along));
        if (Pressed(input, ButtonNames.EditShrink)) Changed(edit.ResizeSelected(-1, along));
        Pointer(input);
    }

    readonly Dictionary<string, bool> wasDown = new();

    /// <summary>
    /// The first frame of a press: a press stays "down" until a physics step has seen it, which can span frames, so
    /// each press acts once (as the menu key does).
    /// </summary>
    bool Pressed(InputState input, string name)
    {
        bool down = input.GetButtonDown(name);
        bool was = wasDown.TryGetValue(name, out var w) && w;
        wasDown[name] = down;
        return down && !was;
    }

    void Pointer(InputState input)
    {
        bool overUi = Engine.Ui.TakesPointer(input.PointerCanvasPosition);
        if (input.PointerPressed && !overUi && FloorPoint(input, out var at))
        {
            var pick = edit.PickAt(at);
            beforeDrag = null;
            // A new thing's drag belongs to its placing: one undo takes both back.
            if (pick.Kind == PickKind.None) pick = edit.Place(session.Tool, at);
            else
            {
                edit.Selected = pick;
                beforeDrag = edit.Snapshot();
            }
            dragging = true;
            dragLast = edit.PositionOf(pick);
            Rebuild(check: true);
            return;
        }
        if (dragging && input.PointerHeld && FloorPoint(input, out var to))
        {
            var snapped = edit.Inside(to);
            if (snapped != dragLast)
            {
                if (beforeDrag != null) edit.Remember(beforeDrag);
                beforeDrag = null;
                edit.MoveSelectedTo(to);
                dragLast = snapped;
                Rebuild(check: false);
            }
        }
        if (dragging && !input.PointerHeld)
        {
            dragging = false;
            beforeDrag = null;
            Rebuild(check: true);
        }
    }

    /// <summary>Where the pointer's ray meets the floor.</summary>
    bool FloorPoint(InputState input, out Vector2 at)
    {
        at = default;
        var ray = View.ScreenPointToRay(input.PointerPosition);
        if (MathF.Abs(ray.Direction.Y) < 1e-4f) return false;
        float t = -ray.Origin.Y / ray.Direction.Y;
        if (t <= 0) return false;
        var p = ray.Origin + ray.Direction * t;
        at = new Vector2(p.X, p.Z);
        return float.IsFinite(at.X) && float.IsFinite(at.Y);
    }

    void Type(InputState input)
    {
        foreach (char c in input.TypedText)
            if (nameBuffer.Length < MapCheck.MaxNameLength) nameBuffer += char.ToUpperInvariant(c);
        if (Pressed(input, ButtonNames.EditErase) && nameBuffer.Length > 0) nameBuffer = nameBuffer[..^1];
        if (Pressed(input, ButtonNames.EditEnter) || Pressed(input, ButtonNames.Cancel)) ToggleNaming();
        else NameCaption.Text = "NAME: " + nameBuffer + "_";
    }

    public void ToggleNaming()
    {
        // Enter both clicks the focused NAME button and ends the typing: one frame toggles once.
        if (Time.FrameCount == toggledAt) return;
        toggledAt = Time.FrameCount;
        if (!naming)
        {
            naming = true;
            Engine.Input.TextEntry = true;
            nameBuffer = edit.Map.Name;
            NameCaption.Text = "NAME: " + nameBuffer + "_";
            return;
        }
        naming = false;
        Engine.Input.TextEntry = false;
        if (!edit.Rename(nameBuffer)) session.Message = "A NAME IS 1 TO 20 LETTERS";
        Rebuild(check: true);
    }

    public void Undo() { if (edit.Undo()) Rebuild(check: true); }

    public void Redo() { if (edit.Redo()) Rebuild(check: true); }

    public void Delete() => Changed(edit.DeleteSelected());

    public void NextStyle()
    {
        edit.NextStyle();
        Rebuild(check: true);
    }

    public void ResizeArena(int wider, int deeper) => Changed(edit.ResizeArena(wider, deeper));

    public void ChangeSoldiers(int more) => Changed(edit.ChangeSoldiers(more));

    void Changed(bool changed) { if (changed) Rebuild(check: true); }

    /// <summary>Plays the map at once, unless the walk check found it unplayable.</summary>
    public void Test()
    {
        if (problems.Count > 0)
        {
            session.Message = "FIX THIS FIRST: " + problems[0];
            ShowStatus();
            return;
        }
        session.Test(Engine);
    }

    public void Save()
    {
        if (problems.Count > 0)
        {
            session.Message = "CANNOT SAVE: " + problems[0];
            ShowStatus();
            return;
        }
        session.Message = MapSaving.Save(Engine.App, edit.Map, out var path, out var why)
            ? "SAVED AS " + Path.GetFileName(path).ToUpperInvariant()
            : "NOT SAVED: " + why.ToUpperInvariant();
        if (why.Length > 0) Engine.Log.Warn($"the map '{edit.Map.Name}' was not saved: {why}");
        else Engine.Log.Info($"map saved: {path}");
        ShowStatus();
    }

    public void Back() => session.Close(Engine);

    // The keyboard is the game's again whatever ends the editor.
    protected override void OnDestroy() => Engine.Input.TextEntry = false;

    /// <summary>Builds the map, the grid, the markers and the camera again from the map as it stands.</summary>
    void Rebuild(bool check)
    {
        var map = edit.Map;
        built?.Destroy();
        marks?.Destroy();
        built = MapBuilder.Build(Engine, map);
        var details = built.GetComponent<MapDetails>()!;
        if (details.Camera != null) details.Camera.Enabled = false;
        built.SetActive(true);
        marks = Engine.CreateObject("EditorMarks");
        Grid(marks, map);
        Markers(marks, map);
        Frame(map);
        View.ClearColor = map.Sky;
        if (check) problems = MapWalkCheck.Problems(Engine, map, built);
        NameCaption.Text = "NAME: " + map.Name;
        ArenaLabel.Text = $"ARENA {map.Arena.Width:0} X {map.Arena.Depth:0}\nUP TO {map.Soldiers.MaxAlive} FOES AT ONCE";
        ShowStatus();
    }

    void ShowStatus()
    {
        if (session.Message.Length > 0)
        {
            StatusLabel.Text = session.Message;
            StatusLabel.Color = session.Message.StartsWith("SAVED", StringComparison.Ordinal) ? Fine : Problem;
            session.Message = "";
            return;
        }
        StatusLabel.Text = problems.Count > 0 ? "NOT PLAYABLE YET: " + problems[0] : Describe(edit.Selected) + "READY TO TEST";
        StatusLabel.Color = problems.Count > 0 ? Problem : Fine;
    }

    string Describe(Pick pick) => pick.Kind switch
    {
        PickKind.Cover => $"{edit.Map.Cover[pick.Index].Name.ToUpperInvariant()} {edit.Map.Cover[pick.Index].Size.X:0.#} X {edit.Map.Cover[pick.Index].Size.Z:0.#}, TURN {edit.Map.Cover[pick.Index].Turn:0}   ",
        PickKind.Prop => $"{edit.Map.Props[pick.Index].Kind.ToString().ToUpperInvariant()} X{edit.Map.Props[pick.Index].Stack}   ",
        PickKind.Spawn => $"SPAWN {pick.Index + 1}   ",
        PickKind.Tank => $"TANK {pick.Index + 1}   ",
        PickKind.Hero => "HERO START   ",
        _ => "",
    };

    /// <summary>The camera straight over the arena (a touch tilted), far enough to see it whole between the panels.</summary>
    void Frame(MapFile map)
    {
        float fit = MathF.Max(map.Arena.Depth + 8f, (map.Arena.Width + 6f) * 0.7f);
        float height = fit / (2f * MathF.Tan(View.FieldOfView * 0.5f * MathF.PI / 180f));
        // The tool column covers the left of the screen: the arena's centre sits in the middle of the rest (the view
        // looks as play does, world x growing to the left).
        float shift = height * 0.16f;
        var t = View.Transform;
        t.Position = new Vector3(shift, height, height * 0.06f);
        t.LookAt(new Vector3(shift, 0, 0));
    }

    static void Grid(SceneObject marks, MapFile map)
    {
        var line = new Rgba(1f, 1f, 1f, 0.16f);
        var bold = new Rgba(1f, 1f, 1f, 0.32f);
        float hx = map.Arena.Width / 2, hz = map.Arena.Depth / 2;
        var grid = marks.CreateChild("Grid");
        for (float x = -hx; x <= hx + 0.01f; x += 1f)
            MeshRenderer.Add(grid, Shape.Box, Math.Abs(x % 4f) < 0.01f ? bold : line, new Vector3(0.05f, 0.01f, hz * 2), new Vector3(x, 0.03f, 0)).CastShadows = false;
        for (float z = -hz; z <= hz + 0.01f; z += 1f)
            MeshRenderer.Add(grid, Shape.Box, Math.Abs(z % 4f) < 0.01f ? bold : line, new Vector3(hx * 2, 0.01f, 0.05f), new Vector3(0, 0.03f, z)).CastShadows = false;
    }

    void Markers(SceneObject marks, MapFile map)
    {
        Marker(marks, "HeroStartMark", new Vector2(map.HeroStart.X, map.HeroStart.Z), Rgba.FromBytes(60, 140, 255), 0.9f, map.HeroStart.Turn);
        for (int i = 0; i < map.Spawns.Count; i++)
            Marker(marks, "SpawnMark" + i, new Vector2(map.Spawns[i].X, map.Spawns[i].Z), Rgba.FromBytes(230, 40, 40), 0.8f, null);
        for (int i = 0; i < map.Tanks.Count; i++)
            Marker(marks, "TankMark" + i, new Vector2(map.Tanks[i].X, map.Tanks[i].Z), Rgba.FromBytes(240, 200, 30), 1.6f, map.Tanks[i].Turn);
        var s = edit.Selected;
        if (s.Kind == PickKind.None) return;
        var at = edit.PositionOf(s);
        var size = s.Kind == PickKind.Cover ? edit.Map.Cover[s.Index].Size + new Vector3(0.5f, 0, 0.5f) : new Vector3(1.8f, 0, 1.8f);
        var ring = marks.CreateChild("SelectedMark");
        ring.Transform.Position = new Vector3(at.X, 0.05f, at.Y);
        if (s.Kind == PickKind.Cover) ring.Transform.Rotation = MathUtil.Euler(0, edit.Map.Cover[s.Index].Turn, 0);
        MeshRenderer.Add(ring, Shape.Box, new Rgba(1f, 0.85f, 0.1f, 0.55f), new Vector3(size.X, 0.02f, size.Z)).Emissive = true;
    }

    static void Marker(SceneObject marks, string name, Vector2 at, Rgba colour, float radius, float? turn)
    {
        var o = marks.CreateChild(name);
        o.Transform.Position = new Vector3(at.X, 0, at.Y);
        MeshRenderer.Add(o, Shape.Cylinder, colour, new Vector3(radius * 2, 0.1f, radius * 2), new Vector3(0, 0.06f, 0)).Emissive = true;
        MeshRenderer.Add(o, Shape.Capsule, colour, new Vector3(radius, 1.6f, radius), new Vector3(0, 0.8f, 0));
        if (turn is float yaw)
        {
            o.Transform.Rotation = MathUtil.Euler(0, yaw, 0);
            // The way it faces: a short bar ahead of it.
            MeshRenderer.Add(o, Shape.Box, Rgba.White, new Vector3(0.2f, 0.12f, radius * 1.6f), new Vector3(0, 0.1f, radius * 1.2f)).Emissive = true;
        }
    }
}
