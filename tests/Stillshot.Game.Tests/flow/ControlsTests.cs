using Stillshot.Platform;

namespace Stillshot.Game.Tests;

/// <summary>The CONTROLS screen and controls.json: rebinding by the next key, clashes refused, RESET, and a file that never loses them.</summary>
public sealed class ControlsTests
{
    static GameRun Start()
    {
        var run = new GameRun(start: false);
        run.WriteSettings(d => d.IsFirst = false);
        run.Start();
        return run;
    }

    static ControlsSettings Controls(GameRun run) => run.Setup.GetComponent<ControlsSettings>()!;
    static string ControlsPath(GameRun run) => Path.Combine(run.DataFolder, ControlsSettingsFile.FileName);
    static string Label(GameRun run, string name) => run.Engine.Scenes.ActiveScene.Find(name)!.GetComponentInChildren<UiLabel>()!.Text;

    /// <summary>Opens CONTROLS, presses the action's row and then the key, as the host reports a key going down.</summary>
    static void Bind(GameRun run, string action, string key)
    {
        if (!run.IsActive("ControlsMenu")) run.Press(ButtonNames.ControlsButton);
        run.Press(ButtonNames.BindButton(action));
        Assert.Equal(action, Controls(run).Capturing);
        run.Engine.Input.KeyPressed = key;
        run.Host.Frames(2);
    }

    [Fact]
    public void A_rebinding_is_saved_and_comes_back_after_a_restart_with_the_legend_following_it()
    {
        using var run = Start();
        Bind(run, ControlActions.MoveUp, "I");
        Bind(run, ControlActions.Reload, "MouseMiddle");
        Assert.Null(Controls(run).Capturing);
        Assert.Equal("I", run.Engine.Input.Bindings.Key(ControlActions.MoveUp, ""));
        Assert.Equal("MOVE UP:  I", Label(run, ButtonNames.BindButton(ControlActions.MoveUp)));
        run.Press(ButtonNames.InvertAimButton);
        run.Press(ButtonNames.ControlsBackButton);
        Assert.False(run.IsActive("ControlsMenu"));

        run.Restart();
        var b = run.Engine.Input.Bindings;
        Assert.Equal(("I", "MouseMiddle", "S", true), (b.Key(ControlActions.MoveUp, ""), b.Key(ControlActions.Reload, ""), b.Key(ControlActions.MoveDown, ""), b.InvertAim));
        run.StartMatch();
        run.Host.Frames(2);
        Assert.StartsWith("IASD move", Label(run, "KeyLegend"));
        Assert.Equal("RELOAD  [MIDDLE CLICK]", Label(run, ButtonNames.ReloadButton));
    }

    public static TheoryData<string, string> Refused => new()
    {
        { "S", "S IS ALREADY USED FOR MOVE DOWN" },
        { "MouseLeft", "CLICK IS ALREADY USED FOR FIRE" },
        { "Enter", "ENTER IS KEPT FOR THE MENUS" },
        { "Up", "UP IS KEPT FOR THE MENUS" },
        { "Escape", "" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_key_another_action_has_or_the_menus_keep_is_refused_with_a_message_and_nothing_is_written(string key, string message)
    {
        using var run = Start();
        run.Press(ButtonNames.ControlsButton);
        Assert.False(File.Exists(ControlsPath(run)));
        Bind(run, ControlActions.MoveUp, key);
        Assert.Null(Controls(run).Capturing);
        Assert.Equal("W", run.Engine.Input.Bindings.Key(ControlActions.MoveUp, ""));
        Assert.Equal(message, Label(run, "ControlsMessage"));
        Assert.False(File.Exists(ControlsPath(run)));
        // Esc that ended the wait leaves the screen open; the next one closes it.
        Assert.True(run.IsActive("ControlsMenu"));
        run.Engine.Input.PressButton(ButtonNames.Cancel);
        run.Host.RunFor(0.2);
        Assert.False(run.IsActive("ControlsMenu"));
    }

    [Fact]
    public void While_a_key_is_awaited_the_arrows_and_enter_do_not_move_or_press_and_reset_restores_the_defaults()
    {
        using var run = Start();
        Bind(run, ControlActions.Fire, "F");
        run.Press(ButtonNames.BindButton(ControlActions.Switch));
        var focused = run.Engine.Ui.Focused;
        run.Engine.Input.SetButton(UiNavigation.Down, true);
        run.Host.Frame();
        run.Engine.Input.SetButton(UiNavigation.Down, false);
        run.Host.Frames(2);
        Assert.Same(focused, run.Engine.Ui.Focused);
        Assert.Equal(ControlActions.Switch, Controls(run).Capturing);
        run.Engine.Input.KeyPressed = "Q";
        run.Host.Frames(2);
        Assert.Equal("Q", run.Engine.Input.Bindings.Key(ControlActions.Switch, ""));

        run.Press(ButtonNames.ControlsResetButton);
        Assert.Equal("DEFAULT CONTROLS RESTORED", Label(run, "ControlsMessage"));
        foreach (var (action, _, fallback) in ControlActions.All)
            Assert.Equal(fallback, run.Engine.Input.Bindings.Key(action, ""));
        run.Restart();
        Assert.Equal("MouseLeft", run.Engine.Input.Bindings.Key(ControlActions.Fire, ""));
    }

    public static TheoryData<string> Damaged => new()
    {
        "{ not json",
        "{\"Keys\": {\"Jump\": \"J\"}}",
        "{\"Keys\": {\"MoveUp\": \"S\"}}",
        "{\"Keys\": {\"MoveUp\": \"../../etc\"}}",
        "{\"Keys\": {\"Reload\": \"Escape\"}}",
        "{\"Keys\": null}",
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_controls_file_is_kept_aside_with_one_warning_and_the_defaults_are_used(string text)
    {
        using var run = new GameRun(start: false);
        run.WriteSettings(d => d.IsFirst = false);
        File.WriteAllText(Path.Combine(run.DataFolder, ControlsSettingsFile.FileName), text);
        run.Start();

        Assert.True(File.Exists(Path.Combine(run.DataFolder, ControlsSettingsFile.FileName + ControlsSettingsFile.AsideSuffix)));
        List<string> warnings;
        lock (run.Log.Lines) warnings = run.Log.Lines.FindAll(l => l.StartsWith("warn:", StringComparison.Ordinal) && l.Contains("controls", StringComparison.Ordinal));
        Assert.Single(warnings);
        foreach (var (action, _, fallback) in ControlActions.All)
            Assert.Equal(fallback, run.Engine.Input.Bindings.Key(action, ""));
        Assert.False(run.Engine.Input.Bindings.InvertAim);
    }
}
