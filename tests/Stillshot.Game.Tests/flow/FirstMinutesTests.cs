/*
 * Follows a newcomer from the first START through the tutorial, a death and PLAY AGAIN, along with
 * the kill count and the in-game menu's hold on the pointer. Tests that need the tutorial use a
 * fresh GameRun, and the rest go through StartWith, which writes settings before the game starts
 * and then empties the recorded writes. A death is staged with KillHero followed by enough running
 * time for the death menu to open. Going back to a menu or a new match replaces scene objects, so
 * the tests look them up again afterwards.
 */
using Stillshot.Platform;

namespace Stillshot.Game.Tests;

/// <summary>What a newcomer meets first: a match that waits for its tutorial, a death menu nothing hides, PLAY AGAIN, the kill count.</summary>
public sealed class FirstMinutesTests
{
    /// <summary>
    /// The settings must be on disk before Start reads them, hence the run created unstarted.
    /// Writes made while starting are dropped, so a test sees only its own.
    /// </summary>
    static GameRun StartWith(Action<GameData> change)
    {
        var run = new GameRun(start: false);
        run.WriteSettings(change);
        run.Start();
        run.Writes.Clear();
        return run;
    }

    /// <summary>
    /// Goes through the selected map, so it must be called while the map still holds its spawner.
    /// Starting a match moves the spawner into the scene, which is why the first test fetches it
    /// before pressing START.
    /// </summary>
    static GameMainManager Spawner(GameRun run) => run.Setup.SelectedMap!.GetComponent<MapDetails>()!.RespawnMachine!.GetComponent<GameMainManager>()!;

    [Fact]
    public void The_first_match_waits_behind_its_tutorial_and_begins_when_the_last_slide_closes()
    {
        using var run = new GameRun();
        var details = run.Setup.SelectedMap!.GetComponent<MapDetails>()!;
        var spawner = Spawner(run);
        run.Press(ButtonNames.StartButton);
        // Read after START, so a loss during the minute of reading would show as a difference.
        float health = run.Controller.Health;

        Step.Run("a minute on the first slide holds the match", () =>
        {
            // A slow reader.
            run.Host.RunFor(60);
            Assert.True(run.IsActive("TutorialFrame"));
            Assert.True(run.Setup.MatchHeld);
            Assert.False(details.RespawnMachine!.ActiveInHierarchy);
            Assert.Equal(0, spawner.SummonCount);
            Assert.Equal(health, run.Controller.Health);
            Assert.False(details.TextInstruction!.ActiveInHierarchy);
        });
        Step.Run("closing the last slide begins the match", () =>
        {
            // One press per slide: the presses before the last turn the page and the last one
            // closes the frame.
            for (int i = 0; i < run.Setup.SlideTut.Length; i++) run.Press(ButtonNames.TutorialNextButton);
            Assert.False(run.IsActive("TutorialFrame"));
            Assert.True(run.IsActive("Controls"));
            Assert.False(run.Setup.MatchHeld);
            Assert.True(run.Controller.IsIngame);
            Assert.True(details.TextInstruction!.ActiveInHierarchy);
        });
        // The spawner needs time after it wakes, so the test waits up to 30 seconds for a first
        // summon instead of checking at once.
        Step.Run("the spawner summons", () => Assert.True(run.Host.RunUntil(() => spawner.SummonCount > 0, 30)));
    }

    /// <summary>
    /// The two tutorial cases differ in when the slides are closed: before the death menu is due,
    /// or after it.
    /// </summary>
    public static TheoryData<string> Panels => new() { "tutorial", "in-game menu", "rating prompt", "tutorial after the menu" };

    [Theory]
    [MemberData(nameof(Panels))]
    public void A_death_behind_any_panel_ends_on_the_death_menu(string panel)
    {
        // Both names that begin with "tutorial" get a fresh game, whose first match opens the
        // slides. The others turn that off, so only the panel under test is in the way.
        using var run = panel.StartsWith("tutorial", StringComparison.Ordinal) ? new GameRun() : StartWith(d => d.IsFirst = false);
        // Set before the death, because the prompt is already expected right after KillHero.
        if (panel == "rating prompt") run.Values.RateMyAppCount = 4;
        run.Press(ButtonNames.StartButton);
        if (panel == "in-game menu") run.Press(ButtonNames.InGameMenuButton);
        run.KillHero(kills: 1);

        if (panel == "tutorial") while (run.IsActive("TutorialFrame")) run.Press(ButtonNames.TutorialNextButton);
        if (panel == "rating prompt")
        {
            Assert.True(run.IsActive("RateAppPanel"));
            run.Press(ButtonNames.RateDismissButton);
        }
        // Long enough for the death menu to become due. The prompt and the plain tutorial are
        // closed before this wait, and the last case only after it.
        run.Host.RunFor(1.6);
        if (panel == "tutorial after the menu") while (run.IsActive("TutorialFrame")) run.Press(ButtonNames.TutorialNextButton);

        Assert.True(run.IsActive("MenuDeath"));
        Assert.True(run.IsActive(ButtonNames.PlayAgainButton));
        Assert.False(run.IsActive("Controls"));
        Assert.False(run.IsActive("InGameMenu"));
        Assert.False(run.IsActive("TutorialFrame"));
        // The in-game menu cannot be brought back over a dead match.
        run.Engine.Input.PressButton(InGameMenuKey.CancelButton);
        run.Host.RunFor(0.5);
        Assert.False(run.IsActive("InGameMenu"));
        Assert.True(run.IsActive("MenuDeath"));
    }

    /// <summary>Dies with 4 kills on a second hero and leaves the death menu by <paramref name="button"/>; returns the first write.</summary>
    static string DieAndLeaveBy(GameRun run, string button)
    {
        run.StartMatch();
        run.KillHero(kills: 4);
        run.Host.RunFor(1.6);
        // Emptied just before the button, so the first entry is what leaving the menu saved and
        // not something written at the death.
        run.Writes.Clear();
        run.Press(button);
        // Gives the new scene a few frames to come up, since the caller inspects it straight away.
        run.Host.Frames(3);
        return run.Writes[0];
    }

    [Fact]
    public void Play_again_saves_as_the_main_menu_button_does_and_starts_a_match_on_the_same_hero_and_map()
    {
        // Points start at 20 and hero 002 is unlocked and chosen, so both a wrong sum and a fall
        // back to the default hero would show.
        static void Settings(GameData d) { d.IsFirst = false; d.Points = 20; d.UnlocksPlayer.Add("002"); d.CurrentSelectedID = "002"; }
        string viaMenu;
        // The first run is disposed before the second begins. Both start from the same settings,
        // so their first writes can be compared as whole texts.
        using (var menu = StartWith(Settings)) viaMenu = DieAndLeaveBy(menu, ButtonNames.DeathMenuBackButton);

        using var run = StartWith(Settings);
        var firstBrain = run.Setup;
        string mapId = run.Setup.SelectedMap!.GetComponent<MapDetails>()!.ID;
        string viaPlayAgain = DieAndLeaveBy(run, ButtonNames.PlayAgainButton);

        Assert.Equal(viaMenu, viaPlayAgain);
        // The 20 points from the settings and the 4 kills of the match make 24.
        Assert.Equal(24, run.FileJson.GetProperty("Points").GetInt32());
        // A new Setup object shows that the match was not resumed on the old scene.
        Assert.NotSame(firstBrain, run.Setup);
        // The pending request has to be used up, or a later return to the menu would start a match
        // by itself.
        Assert.False(run.Values.PlayAgainPending);
        Assert.True(run.IsActive("Controls"));
        Assert.False(run.IsActive("MainMenu"));
        Assert.False(run.IsActive("MenuDeath"));
        Assert.Equal("002", run.HeroId);
        Assert.True(run.Controller.IsIngame);
        Assert.True(run.Controller.Health > 0);
        Assert.Same(run.Setup.MainCamera, Camera.Main(run.Engine));
        // The chosen map was dissolved into the scene and its spawner woke.
        Assert.Contains(run.Engine.Scenes.ActiveScene.RootObjects, o => o.Name == "RespawnMachine" && o.ActiveInHierarchy);
        Assert.Equal(mapId, run.Values.SelectedMapID);
    }

    [Fact]
    public void The_hud_counts_this_matchs_kills_as_they_happen()
    {
        using var run = StartWith(d => d.IsFirst = false);
        run.StartMatch();
        var label = run.Engine.Scenes.ActiveScene.Find("KillsText")!.GetComponent<UiLabel>()!;
        Assert.True(label.IsActiveAndEnabled);
        Assert.Equal("0", label.Text);
        var status = run.HeroBody.GetComponent<StatusChecker>()!;
        // The count goes up by one for the kill plus the bonus given: 0 adds 1, and the later call
        // with 2 adds 3, which makes 4. The label follows on the next frame.
        status.UpdateKill(0);
        run.Host.Frame();
        Assert.Equal("1", label.Text);
        // A kill with a bonus counts as the points it brings.
        status.UpdateKill(2);
        run.Host.Frame();
        Assert.Equal("4", label.Text);

        run.KillHero();
        run.Host.RunFor(1.6);
        run.Press(ButtonNames.PlayAgainButton);
        run.Host.Frames(3);
        // The earlier label belonged to the scene that PLAY AGAIN replaced, so it is found afresh.
        label = run.Engine.Scenes.ActiveScene.Find("KillsText")!.GetComponent<UiLabel>()!;
        Assert.Equal("0", label.Text);
    }

    [Fact]
    public void The_open_in_game_menu_keeps_every_click_on_its_card_and_backdrop_from_the_game()
    {
        using var run = StartWith(d => d.IsFirst = false);
        run.StartMatch();
        var ui = run.Engine.Ui;
        // Offset from the middle of the canvas so that it lands on the card but on none of its
        // controls. The backdrop point lies outside the card.
        var cardBackground = new System.Numerics.Vector2(640 - 200, 360 - 140);
        var backdrop = new System.Numerics.Vector2(900, 600);
        // Both points are free before the menu opens, so the later checks can only come from the
        // menu.
        Assert.False(ui.TakesPointer(backdrop));
        Assert.False(ui.TakesPointer(cardBackground));

        run.Press(ButtonNames.InGameMenuButton);
        Assert.True(ui.TakesPointer(backdrop));
        Assert.True(ui.TakesPointer(cardBackground));
        // The card takes the pointer although no control is there, so a click between its buttons
        // is swallowed as well.
        Assert.Null(ui.ControlAt(cardBackground));
    }

    /// <summary>
    /// Searches below the named frame, because the match tutorial and the main menu's copy use the
    /// same names for their labels.
    /// </summary>
    static string Label(GameRun run, string frame, string name)
        => run.Engine.Scenes.ActiveScene.Find(frame)!.Transform.Find(name)!.SceneObject.GetComponent<UiLabel>()!.Text;

    [Theory]
    [InlineData(false, "WASD")]
    [InlineData(true, "left stick")]
    public void Each_tutorial_slide_shows_its_own_title_words_and_marker_over_an_opaque_backdrop(bool touch, string moveWords)
    {
        using var run = new GameRun(touch: touch);
        run.Press(ButtonNames.StartButton);
        // An alpha of 1 means that nothing behind the slide shows through.
        Assert.Equal(1f, run.Engine.Scenes.ActiveScene.Find("TutorialFrame")!.GetComponent<UiPanel>()!.Color.A);
        var seen = new List<string>();
        for (int i = 0; i < ContentData.Slides.Length; i++)
        {
            // The first slide is already open, so there is one press fewer than there are slides
            // and the loop ends with the last one still showing.
            if (i > 0) run.Press(ButtonNames.TutorialNextButton);
            var (title, desktop, touchWords, _) = ContentData.Slides[i];
            Assert.Equal(title, Label(run, "TutorialFrame", "SlideTitle"));
            Assert.Equal(touch ? touchWords : desktop, Label(run, "TutorialFrame", "SlideText"));
            Assert.Equal($"{i + 1}/{ContentData.Slides.Length}", Label(run, "TutorialFrame", "SlideMarker"));
            seen.Add(Label(run, "TutorialFrame", "SlideText"));
        }
        Assert.Contains(moveWords, seen[0]);
        // Slides sharing the same words would make the distinct count smaller, which catches a
        // label that was not updated.
        Assert.Equal(seen.Count, seen.Distinct().Count());
        // The words for the other kind of control must not appear on any slide: no WASD on touch
        // and no stick on desktop.
        Assert.DoesNotContain(seen, t => t.Contains(touch ? "WASD" : "stick", StringComparison.Ordinal));

        // Back steps the words back too; the main menu's copy starts again at the first slide.
        run.Press(ButtonNames.TutorialPreviousButton);
        // The loop stopped on the last slide, so one step back is the last but one.
        Assert.Equal(ContentData.Slides[^2].Title, Label(run, "TutorialFrame", "SlideTitle"));
        while (run.IsActive("TutorialFrame")) run.Press(ButtonNames.TutorialNextButton);
        // Dying is the way back to the main menu here, where the second copy of the tutorial is
        // opened.
        run.KillHero();
        run.Host.RunFor(1.6);
        run.Press(ButtonNames.DeathMenuBackButton);
        run.Host.Frames(2);
        run.Press(ButtonNames.TutorialButton);
        Assert.Equal(1f, run.Engine.Scenes.ActiveScene.Find("TutorialFrame_Previewonly")!.GetComponent<UiPanel>()!.Color.A);
        Assert.Equal(ContentData.Slides[0].Title, Label(run, "TutorialFrame_Previewonly", "SlideTitle"));
        // The copy must not carry on from the slide reached in the match.
        Assert.Equal("1/3", Label(run, "TutorialFrame_Previewonly", "SlideMarker"));
    }
}
