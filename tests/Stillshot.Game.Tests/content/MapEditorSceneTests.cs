using System.Numerics;

namespace Stillshot.Game.Tests;

/// <summary>The editor screen in a headless engine: opened from the map selector, clicked on, tested and saved.</summary>
public sealed class MapEditorSceneTests
{
    static MapEditor Editor(GameRun run) => run.Engine.Scenes.ActiveScene.Find("MapEditor")!.GetComponent<MapEditor>()!;

    /// <summary>A click at the canvas point (the screen is the canvas' size headless).</summary>
    static void Click(GameRun run, Vector2 at)
    {
        var input = run.Engine.Input;
        input.PointerPosition = at;
        input.PointerCanvasPosition = at;
        input.PointerHeld = true;
        input.PointerPressed = true;
        run.Host.Frame();
        input.PointerHeld = false;
        input.PointerReleased = true;
        run.Host.Frame();
    }

    [Fact]
    public void MAKE_A_MAP_places_cover_with_the_mouse_TEST_plays_it_Esc_comes_back_and_SAVE_writes_it()
    {
        using var run = new GameRun(start: false);
        run.WriteSettings(d => d.IsFirst = false);
        run.Start();
        run.Press(ButtonNames.MapsButton);
        run.Press(ButtonNames.MapMakeButton);
        run.Host.Frames(2);
        var editor = Editor(run);
        var session = EditorSession.Of(run.Engine);
        Assert.Empty(editor.Problems);

        run.Press("EditToolRock");
        Click(run, new Vector2(900, 250));
        var map = session.Editing!.Map;
        var rock = Assert.Single(map.Cover);
        Assert.Equal(CoverShape.Rock, rock.Shape);
        Assert.Equal(0, rock.At.X % MapEditing.Snap);
        run.Engine.Input.PressButton(ButtonNames.EditGrow);
        run.Host.Frame();
        Assert.Equal(2.5f, session.Editing.Map.Cover[0].Size.X);

        run.Press(EditorScene.TestButton);
        run.Host.Frames(3);
        Assert.True(EditorSession.IsTesting(run.Engine));
        Assert.Equal(MapFiles.IdFor(map.Name), run.Setup.SelectedMapID);
        Assert.True(run.IsActive("Controls"));
        // A map maker sees the hero where they put it: a TEST never draws another start.
        var hero = run.HeroBody.Transform.Position;
        Assert.Equal(new Vector2(map.HeroStart.X, map.HeroStart.Z), new Vector2(hero.X, hero.Z));
        run.Host.RunFor(2);

        run.Engine.Input.PressButton(ButtonNames.Cancel);
        run.Host.Frames(3);
        Assert.False(EditorSession.IsTesting(run.Engine));
        // Where the player left: the rock as it was, its history kept.
        Assert.Empty(Editor(run).Problems);
        Assert.Equal(2.5f, session.Editing.Map.Cover[0].Size.X);
        Assert.True(session.Editing.CanUndo);

        run.Press(EditorScene.SaveButton);
        string saved = Path.Combine(run.DataFolder, "maps", MapFiles.FileNameFor(map.Name));
        Assert.True(File.Exists(saved));

        // Back in the menus, the map just saved is the player's own in the selector.
        run.Press(EditorScene.BackButton);
        run.Host.Frames(3);
        Assert.Contains(run.Setup.Maps, m => m.GetComponent<MapDetails>()!.IsPlayerMade && m.GetComponent<MapDetails>()!.Name == map.Name);
    }
}
