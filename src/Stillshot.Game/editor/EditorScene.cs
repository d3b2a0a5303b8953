/*
 * Builds the map editor's object tree in code: a camera, one MapEditor behaviour, and three panels
 * of buttons and labels over the view. Build makes the editor first, because the button handlers
 * capture it, then hands it the camera, the tool panels and the labels it will write to. After
 * that control flows from a click through the handler into MapEditor, which changes the map and
 * refreshes those same labels. The wiring must be complete before the editor's first frame, since
 * that frame already moves the camera, sets captions and colours the tool buttons.
 */
using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// The map editor's scene: a camera looking down on the arena, the tool column on the left, the map's name, TEST,
/// SAVE and BACK along the top, and the status line below, all driven by <see cref="MapEditor"/>.
/// </summary>
public static class EditorScene
{
    static readonly Rgba Panel = new(0.07f, 0.08f, 0.12f, 0.92f);
    /// <summary>
    /// MapEditor paints tools that are not chosen in this same ButtonColor, so they match the plain
    /// buttons.
    /// </summary>
    static readonly Rgba ButtonColor = MenuBuilder.ButtonColor, Accent = MenuBuilder.Accent, AccentText = MenuBuilder.AccentText;
    /// <summary>
    /// Used as both anchor and pivot, so a zero offset puts a panel's corner exactly on the
    /// canvas's corner; y runs downward, which makes (1, 1) the bottom right.
    /// </summary>
    static readonly Vector2 TopLeft = new(0, 0), TopRight = new(1, 0), BottomRight = new(1, 1);

    /// <summary>The tool buttons, in the column's order: (button name, caption, tool).</summary>
    public static readonly (string Name, string Caption, EditTool Tool)[] Tools =
    {
        ("EditToolBlock", "BLOCK", EditTool.Block), ("EditToolRock", "ROCK", EditTool.Rock), ("EditToolPillar", "PILLAR", EditTool.Pillar),
        ("EditToolCrate", "CRATE", EditTool.Crate), ("EditToolBarrel", "BARREL", EditTool.Barrel), ("EditToolCone", "CONE", EditTool.Cone),
        ("EditToolBlade", "BLADE", EditTool.Blade), ("EditToolShield", "SHIELD", EditTool.Shield),
        ("EditToolSpawn", "SPAWN", EditTool.Spawn), ("EditToolTank", "TANK", EditTool.Tank), ("EditToolHero", "HERO", EditTool.Hero),
    };

    public const string TestButton = "EditTestButton", SaveButton = "EditSaveButton", BackButton = "EditBackButton", NameButton = "EditNameButton";
    public const string StyleButton = "EditStyleButton", WiderButton = "EditWiderButton", NarrowerButton = "EditNarrowerButton";
    public const string DeeperButton = "EditDeeperButton", ShallowerButton = "EditShallowerButton";
    public const string MoreSoldiersButton = "EditMoreSoldiersButton", FewerSoldiersButton = "EditFewerSoldiersButton";
    public const string UndoButton = "EditUndoButton", RedoButton = "EditRedoButton", DeleteButton = "EditDeleteButton";

    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        var rig = engine.CreateObject("EditorCamera");
        rig.Tag = Tags.MainCamera;
        var camera = rig.AddComponent<Camera>();
        // MapEditor works out the camera height from this angle: a 40 x 40 arena needs 48 units in
        // view, which at 50 degrees gives a height of about 51.5.
        camera.FieldOfView = 50f;
        camera.Far = 800f;
        rig.AddComponent<AudioListener>();

        var editor = engine.CreateObject("MapEditor").AddComponent<MapEditor>();
        editor.View = camera;

        var canvas = engine.CreateUiRoot("EditorCanvas", 10);
        var column = canvas.AddPanel("EditorTools", Panel, TopLeft, Vector2.Zero, new Vector2(230, 720));
        column.SceneObject.GetOrAddRect().Pivot = TopLeft;
        Label(column.SceneObject, "Heading", "MAKE A MAP", 30, new Vector2(15, 12), new Vector2(200, 40), Accent);
        for (int i = 0; i < Tools.Length; i++)
        {
            // The handler runs long after the loop, when the shared i equals Tools.Length, so it
            // must capture this per-pass copy and not index Tools itself.
            var tool = Tools[i].Tool;
            // Two buttons to a row: i = 3 gives column 1, row 1, so x = 117 and y = 110.
            var b = Button(column.SceneObject, Tools[i].Name, Tools[i].Caption, new Vector2(15 + (i % 2) * 102, 62 + (i / 2) * 48), new Vector2(96, 42),
                () => editor.ChooseTool(tool), 20);
            editor.ToolButtons.Add((tool, b.GetComponent<UiPanel>()!));
        }
        // Integer division rounds the row count up: 11 tools give 6 rows and y = 356. Without the
        // + 1 an odd last tool would lie under STYLE.
        float y = 62 + (Tools.Length + 1) / 2 * 48 + 6;
        Button(column.SceneObject, StyleButton, "STYLE", new Vector2(15, y), new Vector2(198, 42), editor.NextStyle, 20);
        y += 48;
        // Each step is 4 units, so 40 becomes 44; at a size limit the press changes nothing and
        // leaves no undo step.
        Button(column.SceneObject, WiderButton, "WIDER", new Vector2(15, y), new Vector2(96, 42), () => editor.ResizeArena(1, 0), 18);
        Button(column.SceneObject, NarrowerButton, "NARROWER", new Vector2(117, y), new Vector2(96, 42), () => editor.ResizeArena(-1, 0), 18);
        y += 48;
        Button(column.SceneObject, DeeperButton, "DEEPER", new Vector2(15, y), new Vector2(96, 42), () => editor.ResizeArena(0, 1), 18);
        Button(column.SceneObject, ShallowerButton, "SHALLOWER", new Vector2(117, y), new Vector2(96, 42), () => editor.ResizeArena(0, -1), 16);
        y += 48;
        // The count stays between 1 and the pool's capacity for the map's soldier kinds.
        Button(column.SceneObject, MoreSoldiersButton, "MORE FOES", new Vector2(15, y), new Vector2(96, 42), () => editor.ChangeSoldiers(1), 15);
        Button(column.SceneObject, FewerSoldiersButton, "FEWER FOES", new Vector2(117, y), new Vector2(96, 42), () => editor.ChangeSoldiers(-1), 15);
        y += 48;
        Button(column.SceneObject, UndoButton, "UNDO", new Vector2(15, y), new Vector2(64, 42), editor.Undo, 16);
        Button(column.SceneObject, RedoButton, "REDO", new Vector2(83, y), new Vector2(64, 42), editor.Redo, 16);
        Button(column.SceneObject, DeleteButton, "DEL", new Vector2(151, y), new Vector2(62, 42), editor.Delete, 16);
        y += 52;
        // Starts empty because each rebuild fills it with two lines, arena size and soldier limit,
        // hence the taller box.
        editor.ArenaLabel = Label(column.SceneObject, "ArenaSize", "", 18, new Vector2(15, y), new Vector2(200, 52), Rgba.White);

        var top = canvas.AddPanel("EditorTop", Panel, TopRight, Vector2.Zero, new Vector2(1050, 64));
        top.SceneObject.GetOrAddRect().Pivot = TopRight;
        // The first click starts typing and the next one ends it and applies the name; the caption
        // is kept because it doubles as the text field.
        editor.NameCaption = Button(top.SceneObject, NameButton, "", new Vector2(12, 10), new Vector2(520, 44), editor.ToggleNaming, 24).Caption!;
        // TEST and SAVE stay clickable while the map has problems; the editor then refuses and
        // shows the first problem on the status line.
        Button(top.SceneObject, TestButton, "TEST", new Vector2(560, 10), new Vector2(150, 44), editor.Test, 24, primary: true);
        Button(top.SceneObject, SaveButton, "SAVE", new Vector2(720, 10), new Vector2(150, 44), editor.Save, 24);
        // Leaves without writing a file; the session still holds the map for the next visit.
        Button(top.SceneObject, BackButton, "BACK", new Vector2(880, 10), new Vector2(150, 44), editor.Back, 24);

        // Its 1050 width and the column's 230 add up to 1280, so on a canvas that wide the two
        // meet without overlapping.
        var bottom = canvas.AddPanel("EditorStatus", Panel, BottomRight, Vector2.Zero, new Vector2(1050, 62));
        bottom.SceneObject.GetOrAddRect().Pivot = BottomRight;
        editor.StatusLabel = Label(bottom.SceneObject, "Status", "", 20, new Vector2(12, 4), new Vector2(1026, 28), Rgba.White);
        editor.HintLabel = Label(bottom.SceneObject, "Hint",
            "CLICK: PLACE OR PICK   DRAG: MOVE   Q/E: TURN   WHEEL OR +/-: SIZE (SHIFT: LENGTH)   DEL   CTRL+Z / CTRL+Y", 15,
            new Vector2(12, 34), new Vector2(1026, 24), new Rgba(0.72f, 0.76f, 0.84f));
        // Every panel takes the pointer; the view between them is the editor's.
        foreach (var p in new[] { column, top, bottom }) p.SceneObject.GetOrAddRect().RaycastTarget = true;
    }

    /// <summary>
    /// Places the button by its top left corner, measured from the parent's top left, and returns
    /// it so the caller can keep its panel or caption.
    /// </summary>
    static UiButton Button(SceneObject parent, string name, string caption, Vector2 at, Vector2 size, Action onClick, float fontSize, bool primary = false)
    {
        var b = parent.AddButton(name, caption, TopLeft, at, size, fontSize);
        b.GetComponent<UiRect>()!.Pivot = TopLeft;
        var panel = b.GetComponent<UiPanel>()!;
        panel.Color = primary ? Accent : ButtonColor;
        panel.Roundness = 0.25f;
        if (primary) b.Caption!.Color = AccentText;
        b.OnClick.Add(onClick);
        return b;
    }

    /// <summary>
    /// Uses the same top left placement as Button, with the text aligned left inside the box.
    /// </summary>
    static UiLabel Label(SceneObject parent, string name, string text, float size, Vector2 at, Vector2 box, Rgba color)
    {
        var l = parent.AddLabel(name, text, size, TopLeft, at, box, TextAlign.Left);
        l.SceneObject.GetComponent<UiRect>()!.Pivot = TopLeft;
        l.Color = color;
        return l;
    }
}
