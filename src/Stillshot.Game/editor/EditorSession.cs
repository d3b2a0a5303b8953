using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// The map in the making for one engine, kept across scene loads: the editor scene shows it, TEST plays it in the
/// main scene and Esc brings the player back to it as they left it. Registered by <see cref="GameEntry.Register"/>.
/// </summary>
public sealed class EditorSession
{
    /// <summary>The editor scene's name.</summary>
    public const string SceneName = "Editor";

    /// <summary>The map and its undo history; null until the editor is first opened.</summary>
    public MapEditing? Editing { get; private set; }
    /// <summary>True while a TEST match of the map is being played.</summary>
    public bool Testing { get; private set; }
    /// <summary>What the editor's place tool puts down, kept across a TEST.</summary>
    public EditTool Tool { get; set; } = EditTool.Block;
    /// <summary>The last word for the player (saved, refused), shown on the editor's status line.</summary>
    public string Message { get; set; } = "";

    public static EditorSession Of(Engine engine) => engine.GetSystem<EditorSession>();

    /// <summary>True when the engine plays a TEST match of the editor's map.</summary>
    public static bool IsTesting(Engine engine) => engine.TryGetSystem<EditorSession>(out var s) && s.Testing;

    /// <summary>Starts editing <paramref name="map"/> (a new one when null) and opens the editor scene.</summary>
    public void Open(Engine engine, MapFile? map)
    {
        Begin(map);
        engine.Scenes.Load(SceneName);
    }

    /// <summary>Opens the editor on the map last worked on in this run, or a new one.</summary>
    public void Continue(Engine engine)
    {
        if (Editing == null) Begin(null);
        engine.Scenes.Load(SceneName);
    }

    /// <summary>Starts editing <paramref name="map"/> (a new one when null); the caller loads the editor scene.</summary>
    public void Begin(MapFile? map)
    {
        Editing = new MapEditing(map ?? MapEditing.NewMap());
        Message = "";
    }

    /// <summary>Plays the map as it stands in a match of its own at once.</summary>
    public void Test(Engine engine)
    {
        if (Editing == null) return;
        var map = MapEditing.Copy(Editing.Map);
        map.Id = MapFiles.IdFor(map.Name);
        engine.GetSystem<PlayerMaps>().Direct = map;
        Testing = true;
        GameValues.Of(engine).PlayAgainPending = true;
        engine.Scenes.Load(MainScene.Name);
    }

    /// <summary>Back from a TEST match to the editor, the map and its history as they were.</summary>
    public void BackFromTest(Engine engine)
    {
        Testing = false;
        engine.GetSystem<PlayerMaps>().Direct = null;
        GameValues.Of(engine).PlayAgainPending = false;
        engine.Scenes.Load(SceneName);
    }

    /// <summary>Leaves the editor for the main menu; the map stays for the next visit until another is opened.</summary>
    public void Close(Engine engine) => engine.Scenes.Load(MainScene.Name);
}
