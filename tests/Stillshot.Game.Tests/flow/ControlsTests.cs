/*
 * Plays the game as a user would to check how key bindings and accessibility choices are made,
 * refused, saved and applied. Each test but the last builds its own GameRun, presses buttons by
 * name or feeds input, steps the host so the game can react, then reads labels, bindings or render
 * state. Settings go to disk before the game starts, and a restart on the same run is what
 * separates a saved choice from one merely held in memory. The last test needs no game and reads a
 * controls file straight from a temporary folder.
 */
using Stillshot.Platform;

namespace Stillshot.Game.Tests;

/// <summary>The CONTROLS screen and controls.json: rebinding by the next key, clashes refused, RESET, and a file that never loses them.</summary>
public sealed class ControlsTests
{
    /// <summary>
    /// Creates the run unstarted so that IsFirst is already false on disk when the game starts. The
    /// caller owns the run and disposes it with using.
    /// </summary>
    static GameRun Start()
    {
        var run = new GameRun(start: false);
        run.WriteSettings(d => d.IsFirst = false);
        run.Start();
        return run;
    }

    static SceneObject Instruction(GameRun run) => run.Setup.SelectedMap!.GetComponent<MapDetails>()!.TextInstruction!;
    static ControlsSettings Controls(GameRun run) => run.Setup.GetComponent<ControlsSettings>()!;
    static string ControlsPath(GameRun run) => Path.Combine(run.DataFolder, ControlsSettingsFile.FileName);
    /// <summary>
    /// Looks the object up afresh in the active scene on each call, so it still works after a
    /// restart or a scene change. A wrong name, or an object with no label in it, fails the test
    /// with a null reference.
    /// </summary>
    static string Label(GameRun run, string name) => run.Engine.Scenes.ActiveScene.Find(name)!.GetComponentInChildren<UiLabel>()!.Text;

    /// <summary>Turns one accessibility choice on from the main menu and comes back to it.</summary>
    static void TurnOn(GameRun run, string button, string caption)
    {
        // The button is a toggle, so this works only for a choice that is off; the caption check
        // catches a press that turned it off instead.
        run.Press(ButtonNames.ControlsButton);
        run.Press(ButtonNames.AccessibilityButton);
        run.Press(button);
        Assert.Equal(caption, Label(run, button));
        run.Press(ButtonNames.AccessBackButton);
        run.Press(ButtonNames.ControlsBackButton);
    }

    /// <summary>Opens CONTROLS, presses the action's row and then the key, as the host reports a key going down.</summary>
    static void Bind(GameRun run, string action, string key)
    {
        // Opens the screen only when it is closed, so a test can bind several actions in a row.
        if (!run.IsActive("ControlsMenu")) run.Press(ButtonNames.ControlsButton);
        run.Press(ButtonNames.BindButton(action));
        // Confirms that this action's row is waiting before the key is sent; otherwise the key
        // would not be testing the binding at all.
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
        // MOVE DOWN was never rebound, so its S shows that loading saved keys leaves the other
        // actions on their defaults.
        Assert.Equal(("I", "MouseMiddle", "S", true), (b.Key(ControlActions.MoveUp, ""), b.Key(ControlActions.Reload, ""), b.Key(ControlActions.MoveDown, ""), b.InvertAim));
        run.StartMatch();
        run.Host.Frames(2);
        Assert.StartsWith("IASD move", Label(run, "KeyLegend"));
        Assert.Equal("RELOAD  [MIDDLE CLICK]", Label(run, ButtonNames.ReloadButton));
    }

    /// <summary>
    /// Each row is a key pressed for MOVE UP and the message expected. The first two belong to
    /// other actions, the next two to the menus, and Escape only ends the wait, so it leaves no
    /// message.
    /// </summary>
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
        // Opening the screen must not create the file, or its absence after the refusal would
        // prove nothing.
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
        // Moves FIRE off its default first, so that RESET has something to undo and the check
        // after the restart can tell a saved reset from an unsaved one.
        Bind(run, ControlActions.Fire, "F");
        run.Press(ButtonNames.BindButton(ControlActions.Switch));
        // Focus is noted after the row is pressed, since pressing may itself move it. Down is then
        // held for one frame and released, and must change neither the focus nor the waiting
        // action.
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
        // If RESET changed only the bindings in memory, F would come back here.
        run.Restart();
        Assert.Equal("MouseLeft", run.Engine.Input.Bindings.Key(ControlActions.Fire, ""));
    }

    /// <summary>
    /// Each text breaks a different rule: broken JSON, an unknown action, S clashing with MOVE
    /// DOWN's default, a string that is no key, a reserved key, null keys, and a scale outside 100,
    /// 125 and 150.
    /// </summary>
    public static TheoryData<string> Damaged => new()
    {
        "{ not json",
        "{\"Keys\": {\"Jump\": \"J\"}}",
        "{\"Keys\": {\"MoveUp\": \"S\"}}",
        "{\"Keys\": {\"MoveUp\": \"../../etc\"}}",
        "{\"Keys\": {\"Reload\": \"Escape\"}}",
        "{\"Keys\": null}",
        "{\"Keys\": {}, \"UiScale\": 400}",
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_controls_file_is_kept_aside_with_one_warning_and_the_defaults_are_used(string text)
    {
        // Start() is not used here because the damaged file must be in the data folder before the
        // game starts.
        using var run = new GameRun(start: false);
        run.WriteSettings(d => d.IsFirst = false);
        File.WriteAllText(Path.Combine(run.DataFolder, ControlsSettingsFile.FileName), text);
        run.Start();

        Assert.True(File.Exists(Path.Combine(run.DataFolder, ControlsSettingsFile.FileName + ControlsSettingsFile.AsideSuffix)));
        List<string> warnings;
        // The lock keeps the list from changing during the search if another thread logs. FindAll
        // returns a new list, so the assertion can run outside the lock.
        lock (run.Log.Lines) warnings = run.Log.Lines.FindAll(l => l.StartsWith("warn:", StringComparison.Ordinal) && l.Contains("controls", StringComparison.Ordinal));
        Assert.Single(warnings);
        foreach (var (action, _, fallback) in ControlActions.All)
            Assert.Equal(fallback, run.Engine.Input.Bindings.Key(action, ""));
        Assert.False(run.Engine.Input.Bindings.InvertAim);
    }

    [Fact]
    public void The_accessibility_choices_are_kept_and_turn_off_the_kick_and_the_hints_and_strengthen_slow_time()
    {
        // Strong slow time starts off while kick and hints start on, so one press of each gives
        // the (true, false, false) read after the restart.
        using var run = Start();
        run.Press(ButtonNames.ControlsButton);
        run.Press(ButtonNames.AccessibilityButton);
        Assert.True(run.IsActive("AccessMenu"));
        run.Press(ButtonNames.StrongSlowTimeButton);
        run.Press(ButtonNames.CameraKickButton);
        run.Press(ButtonNames.HintsButton);
        Assert.Equal("CAMERA KICK: OFF", Label(run, ButtonNames.CameraKickButton));
        // Esc closes ACCESSIBILITY first, then CONTROLS.
        run.Engine.Input.PressButton(ButtonNames.Cancel);
        run.Host.RunFor(0.2);
        Assert.False(run.IsActive("AccessMenu"));
        Assert.True(run.IsActive("ControlsMenu"));

        run.Restart();
        var data = Controls(run).Current;
        Assert.Equal((true, false, false), (data.StrongSlowTime, data.CameraKick, data.Hints));
        // Taken from the selected map before the match starts, then checked once the match has run
        // for a second.
        var hint = Instruction(run);
        run.StartMatch();
        run.Host.RunFor(1.0);
        Assert.False(hint.ActiveInHierarchy);
        var render = run.Engine.Render;
        Assert.Equal(1f, render.TimeScaleGradeStrength);
        Assert.True(render.SlowTimeFrame);
        // Asks for a kick directly, without firing; the offset must stay at zero because the
        // choice is off.
        render.Cues.Kick(1f);
        Assert.Equal(0f, render.Cues.KickOffset);
    }

    [Fact]
    public void The_ui_scale_steps_100_125_150_and_round_is_kept_and_gives_the_key_legend_a_second_line()
    {
        using var run = Start();
        Assert.Equal(1f, run.Engine.Ui.TextScale);
        run.Press(ButtonNames.ControlsButton);
        run.Press(ButtonNames.AccessibilityButton);
        Assert.Equal("UI SCALE: 100%", Label(run, ButtonNames.UiScaleButton));
        run.Press(ButtonNames.UiScaleButton);
        // Each press moves one step, so two presses go from 100 through 125 to 150, which the UI
        // applies as a factor of 1.5.
        run.Press(ButtonNames.UiScaleButton);
        Assert.Equal("UI SCALE: 150%", Label(run, ButtonNames.UiScaleButton));
        Assert.Equal(1.5f, run.Engine.Ui.TextScale);

        // RESET is the keys'; the scale stays.
        run.Engine.Input.PressButton(ButtonNames.Cancel);
        run.Host.RunFor(0.2);
        Controls(run).ResetDefaults();
        run.Restart();
        Assert.Equal(150, Controls(run).Current.UiScale);
        Assert.Equal(1.5f, run.Engine.Ui.TextScale);
        run.StartMatch();
        run.Host.RunFor(0.5);
        var legend = run.Engine.Scenes.ActiveScene.Find("KeyLegend")!.GetComponent<UiRect>()!;
        Assert.Equal(PlayerKit.LegendTallHeight, legend.Size.Y);

        run.Press(ButtonNames.InGameMenuButton);
        // The step after 150 wraps round to 100. The same legend object is measured again, so it
        // has to shrink during the match without being rebuilt.
        Controls(run).NextUiScale();
        Assert.Equal(1f, run.Engine.Ui.TextScale);
        run.Host.RunFor(0.2);
        Assert.True(legend.Size.Y < PlayerKit.LegendTallHeight);
    }

    [Fact]
    public void By_default_the_kick_and_the_hints_are_on_and_the_slow_time_look_is_the_usual_one()
    {
        // The counterpart of the test with the choices changed: the same steps with defaults show
        // that the hint and the kick do work when left on, and that the usual strength is 0.8
        // rather than 1.
        using var run = Start();
        var hint = Instruction(run);
        run.StartMatch();
        run.Host.RunFor(1.0);
        Assert.True(hint.ActiveInHierarchy);
        Assert.Equal(0.8f, run.Engine.Render.TimeScaleGradeStrength);
        Assert.False(run.Engine.Render.SlowTimeFrame);
        run.Engine.Render.Cues.Kick(1f);
        Assert.True(run.Engine.Render.Cues.KickOffset > 0f);
    }

    /// <summary>
    /// Counts only markers whose mark is visible, so markers that exist but are hidden give zero.
    /// </summary>
    static int ShownMarkers(GameRun run)
    {
        int shown = 0;
        foreach (var root in run.Engine.Scenes.ActiveScene.RootObjects)
            foreach (var m in root.GetComponentsInChildren<KindMarker>())
                if (m.Mark!.Visible) shown++;
        return shown;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Enemy_shape_markers_show_over_living_enemies_only_when_chosen(bool chosen)
    {
        using var run = Start();
        if (chosen) TurnOn(run, ButtonNames.EnemyMarkersButton, "ENEMY SHAPE MARKERS: ON");
        run.StartMatch();
        run.Engine.Input.SetAxis(ButtonNames.Horizontal, 1f);
        // Holds the horizontal axis until the first soldier spawns, giving up after 40 steps of
        // 0.5, or 20 seconds of game time.
        for (int i = 0; i < 40 && run.Engine.GetSystem<GameCounters>().SoldiersSpawned == 0; i++) run.Host.RunFor(0.5);
        run.Engine.Input.SetAxis(ButtonNames.Horizontal, 0f);
        run.Host.Frames(2);
        // Without a soldier, the case with markers off would pass on an empty field.
        Assert.True(run.Engine.GetSystem<GameCounters>().SoldiersSpawned > 0);
        if (chosen) Assert.True(ShownMarkers(run) > 0);
        else Assert.Equal(0, ShownMarkers(run));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Sound_captions_name_the_reload_and_a_blast_off_screen_only_when_chosen(bool chosen)
    {
        using var run = Start();
        if (chosen) TurnOn(run, ButtonNames.CaptionsButton, "SOUND CAPTIONS: ON");
        run.StartMatch();
        var caption = run.Engine.Scenes.ActiveScene.Find("SoundCaption")!;
        var captions = SoundCaptions.Of(run.Engine)!;
        var hero = run.HeroBody.Transform.Position;

        // A blast the camera shows is heard and seen; one far behind the camera needs the caption.
        captions.Blast(run.Engine, hero);
        run.Host.Frame();
        Assert.False(caption.ActiveSelf);
        captions.Blast(run.Engine, hero + new System.Numerics.Vector3(0, 0, 200));
        run.Host.Frame();
        Assert.Equal(chosen, caption.ActiveSelf);
        if (chosen) Assert.Equal(SoundCaptions.BlastOffScreen, caption.GetComponent<UiLabel>()!.Text);
        // Long enough for the caption to go out by itself, so the reload check below starts with
        // it hidden.
        run.Host.RunFor(2.5);
        Assert.False(caption.ActiveSelf);

        // The hero's reload, with a round short in the clip.
        var gun = run.Controller.GunScript!;
        gun.ammocount -= 1;
        run.Engine.Input.PressButton(ButtonNames.Reload);
        run.Host.RunFor(0.2);
        Assert.Equal(chosen, caption.ActiveSelf);
        if (chosen) Assert.Equal(SoundCaptions.Reloading, caption.GetComponent<UiLabel>()!.Text);
    }

    /// <summary>
    /// 150 is a valid step and gives 1.5. 130 is not a step, the third text is cut short, and null
    /// means that no file is written; all three fall back to 1.
    /// </summary>
    [Theory]
    [InlineData("{\"Keys\": {}, \"UiScale\": 150}", 1.5f)]
    [InlineData("{\"Keys\": {}, \"UiScale\": 130}", 1f)]
    [InlineData("{\"Keys\": {}, \"UiScale\": ", 1f)]
    [InlineData(null, 1f)]
    public void The_text_scale_saved_for_a_replay_watcher_is_only_read_and_one_it_cannot_use_counts_as_none(string? text, float expected)
    {
        // The random name gives each case its own folder, so cases cannot see each other's files;
        // the finally block removes it even when an assertion fails.
        string dir = Path.Combine(Path.GetTempPath(), "stillshot-textscale-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string path = Path.Combine(dir, ControlsSettingsFile.FileName);
            if (text != null) File.WriteAllText(path, text);
            Assert.Equal(expected, ControlsSettingsFile.TextScaleSavedAt(path));
            // Nothing kept aside or written: the folder may be another running copy's.
            Assert.Equal(text == null ? 0 : 1, Directory.GetFiles(dir).Length);
        }
        finally { Directory.Delete(dir, true); }
    }
}
