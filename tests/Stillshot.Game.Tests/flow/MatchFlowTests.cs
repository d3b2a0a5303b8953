/*
 * Plays whole matches in the real main scene on a headless engine and checks what they leave
 * behind: points, best score, panels, music and the settings file. Most tests begin with
 * StartWith, which puts a record on disk before the engine starts and then empties run.Writes, so
 * that the list holds only what the test's own actions save. A scene reload keeps the engine and
 * its class-wide values, while Restart builds a new engine over the same folder; the tests use the
 * two to tell what lives in the scene, in the program run and in the file.
 */
using Stillshot.Platform;

namespace Stillshot.Game.Tests;

public sealed class MatchFlowTests
{
    /// <summary>
    /// The constructor is told not to start, because the record must be in the file before start-up
    /// reads it. Whatever start-up writes itself is dropped from Writes. The caller owns the
    /// returned run and disposes it.
    /// </summary>
    static GameRun StartWith(Action<GameData> change)
    {
        var run = new GameRun(start: false);
        run.WriteSettings(change);
        run.Start();
        run.Writes.Clear();
        return run;
    }

    /// <summary>One whole match: start, die with the kills, and report whether the prompt came with the death.</summary>
    static bool DieAndReturn(GameRun run, int kills)
    {
        // Needs the main menu on screen, and leaves it there again, so calls can follow one
        // another in a loop.
        run.StartMatch();
        run.KillHero(kills);
        // Read before any more time runs: the prompt comes with the death itself, the death card
        // only later.
        bool prompt = run.IsActive("RateAppPanel");
        // The card opens between 1.4 and 1.6 seconds after the death, so its back button can't be
        // pressed sooner.
        run.Host.RunFor(1.6);
        Assert.True(run.IsActive("MenuDeath"));
        run.Press(ButtonNames.DeathMenuBackButton);
        run.Host.Frames(2);
        return prompt;
    }

    [Fact]
    public void The_rating_prompt_comes_with_every_fifth_death_of_a_run()
    {
        using var run = StartWith(d => d.IsFirst = false);
        var shown = new List<int>();
        for (int death = 1; death <= 10; death++)
            if (DieAndReturn(run, 0)) shown.Add(death);
        Assert.Equal(new[] { 5, 10 }, shown);

        // The new engine has its own death count, so it takes five more deaths here: four without
        // the prompt, then one with it.
        run.Restart();
        for (int death = 1; death <= 4; death++) Assert.False(DieAndReturn(run, 0));
        Assert.True(DieAndReturn(run, 0));
    }

    [Fact]
    public void Rating_ends_the_prompt_for_good()
    {
        using var run = StartWith(d => d.IsFirst = false);
        // Four deaths leave the count one short, so the next death brings the prompt, and the test
        // stays on it instead of returning to the menu.
        for (int death = 1; death < 5; death++) DieAndReturn(run, 0);
        run.StartMatch();
        run.KillHero();
        Assert.True(run.IsActive("RateAppPanel"));
        run.Writes.Clear();
        // The {0} is filled with the game's own id, which gives the address checked below.
        run.Setup.StorePagePattern = "https://store.example.com/app?id={0}";
        run.Press(ButtonNames.RateButton);
        Assert.False(run.IsActive("RateAppPanel"));
        Assert.Single(run.Writes);
        Assert.True(run.FileJson.GetProperty("IsRated").GetBoolean());
        Assert.Equal("https://store.example.com/app?id=com.stillshot.game", run.Engine.App.Urls.LastOpened);

        // The death count starts over with the new engine, so five deaths would bring the prompt
        // again if the rated flag were not read back from the file.
        run.Restart();
        for (int death = 1; death <= 5; death++) Assert.False(DieAndReturn(run, 0));
    }

    [Fact]
    public void Dismissing_the_prompt_writes_nothing()
    {
        using var run = StartWith(d => d.IsFirst = false);
        for (int death = 1; death < 5; death++) DieAndReturn(run, 0);
        run.StartMatch();
        run.KillHero();
        // The earlier returns to the menu may have saved, so the list is emptied just before the
        // press under test.
        run.Writes.Clear();
        run.Press(ButtonNames.RateDismissButton);
        Assert.False(run.IsActive("RateAppPanel"));
        Assert.Empty(run.Writes);
    }

    /// <summary>
    /// Each row gives the old best, the kills, and the two labels expected. With a best of 7 and 12
    /// kills the points go from 20 to 32 and the best becomes 12; with no kills the best stays 7.
    /// Labels are padded to three digits but not cut, so 1234 shows whole.
    /// </summary>
    [Theory]
    [InlineData(7, 0, "000", "007")]
    [InlineData(7, 7, "007", "007")]
    [InlineData(7, 12, "012", "012")]
    [InlineData(0, 1234, "1234", "1234")]
    public void A_death_turns_the_kills_into_points_and_keeps_the_best_single_match(int top, int kills, string score, string best)
    {
        // Goals long paid: the match pays its kills alone.
        using var run = StartWith(d => { d.IsFirst = false; d.TopPoint = top; d.Points = 20; d.GoalsPaid = GameRun.EveryGoalPaid(); });
        run.StartMatch();

        // No frame runs inside this call, so the checks below see what the death does at once,
        // before the delayed card.
        run.KillHero(kills);

        Assert.False(run.IsActive("Controls"));
        Assert.False(run.IsActive("MenuDeath"));
        Assert.Equal(score, run.Text("Score"));
        Assert.Equal(best, run.Text("TxtTopScore"));
        Assert.Equal(20 + kills, run.Setup.Point);
        Assert.Equal(Math.Max(top, kills), run.Setup.TopScore);
        // The total label still shows the old 20 although the points have already grown, and
        // nothing is saved yet: that comes with the way back to the menu.
        Assert.Equal("020", run.Text("Total"));
        Assert.Empty(run.Writes);
        // The two waits bracket the card's delay: still hidden after 1.4 seconds, shown by 1.6.
        run.Host.RunFor(1.4);
        Assert.False(run.IsActive("MenuDeath"));
        run.Host.RunFor(0.2);
        Assert.True(run.IsActive("MenuDeath"));
        Assert.Same(GameSounds.MenuMusic, run.Setup.AudioPlayer.Clip);
    }

    [Fact]
    public void The_death_is_reported_once_however_often_health_is_asked()
    {
        using var run = StartWith(d => d.IsFirst = false);
        run.StartMatch();
        var status = run.HeroBody.GetComponent<StatusChecker>()!;
        // The argument comes on top of the one point a call is worth: 0 gives 1 elsewhere, and 2
        // gives the 3 checked below.
        status.UpdateKill(2);
        // Far more damage than the hero has health, which stops at zero instead of going negative.
        // Damage alone does not carry out the death; the first health query after it does.
        status.HealthPlayer(1000);
        Assert.Equal(0f, run.Controller.Health);
        Assert.Equal(1f, run.Engine.Time.TimeScale);
        // The held gun's body stays kinematic: the ragdoll switch leaves guns alone.
        var bones = run.HeroBody.GetComponentsInChildren<Rigidbody>(true).Where(b => b.SceneObject.Tag != GameTags.Weapon).ToList();
        // In life only the hero's main body moves by physics and the other bones are kinematic, so
        // this shows the ragdoll is not yet switched on.
        Assert.All(bones, b => Assert.True(b == run.Controller.Body ? !b.IsKinematic : b.IsKinematic));
        // Five queries at zero health must pay and count one death: 3 points, not 15, and a death
        // count of 1.
        for (int i = 0; i < 5; i++) Assert.Equal(0f, status.GetHealth());
        Assert.Equal(3, run.Setup.Point);
        Assert.All(bones, b => Assert.False(b.IsKinematic));
        Assert.All(run.HeroBody.GetComponentsInChildren<Collider>(true), c => Assert.True(c.Enabled));
        Assert.False(run.Controller.Animation!.Enabled);
        Assert.Equal(1, run.Values.RateMyAppCount);
    }

    [Fact]
    public void Back_to_menu_saves_the_points_and_reloads_the_scene_keeping_class_wide_values()
    {
        using var run = StartWith(d => { d.IsFirst = false; d.Points = 20; d.UnlocksPlayer.Add("002"); d.CurrentSelectedID = "002"; });
        // Kept to prove that the return to the menu built a new scene instead of reusing this one.
        var firstBrain = run.Setup;
        run.StartMatch();
        run.KillHero(kills: 4);
        run.Host.RunFor(1.6);
        run.Press(ButtonNames.DeathMenuBackButton);
        run.Host.Frames(2);

        Assert.NotSame(firstBrain, run.Setup);
        Assert.Equal(24, run.FileJson.GetProperty("Points").GetInt32());
        Assert.Equal(4, run.FileJson.GetProperty("TopPoint").GetInt32());
        // The count and the selected hero belong to the engine, not the scene, so they outlast the
        // reload.
        Assert.Equal(1, run.Values.RateMyAppCount);
        Assert.Equal("002", run.Values.SelectedHeroID);
        Assert.Equal("002", run.HeroId);
        Assert.True(run.IsActive("MainMenu"));
        Assert.False(run.IsActive("MenuDeath"));
        Assert.Equal("024", run.Text("Total"));
    }

    [Fact]
    public void A_back_to_the_menu_within_the_shot_hold_lets_time_slow_again()
    {
        using var run = StartWith(d => { d.IsFirst = false; });
        run.StartMatch();
        run.Host.RunFor(0.5);
        run.Controller.FireWeapon(false);
        // The flag is set while a shot's hold keeps time at normal speed, so leaving now catches
        // the hold before it has ended.
        Assert.True(GameValues.Of(run.Engine).DoSlowMo);
        run.Press(ButtonNames.InGameMenuButton);
        run.Press(ButtonNames.InGameBackButton);
        run.Host.Frames(2);

        // The hold's own end went with the old scene: left set, time would never slow again in this run.
        Assert.False(GameValues.Of(run.Engine).DoSlowMo);
    }

    [Fact]
    public void Leaving_a_match_from_the_in_game_menu_saves_without_adding_points()
    {
        using var run = StartWith(d => { d.IsFirst = false; d.Points = 20; });
        run.StartMatch();
        run.Press(ButtonNames.InGameMenuButton);
        Assert.True(run.IsActive("InGameMenu"));
        // The pause menu opens over the controls panel and does not hide it.
        Assert.True(run.IsActive("Controls"));
        run.Press(ButtonNames.ResumeButton);
        Assert.False(run.IsActive("InGameMenu"));
        run.Press(ButtonNames.InGameMenuButton);
        run.Writes.Clear();

        run.Press(ButtonNames.InGameBackButton);
        run.Host.Frames(2);

        // No point was added, so the save on the way out and the new start-up's selection find the file already
        // holding what they would write, and write nothing.
        Assert.Empty(run.Writes);
        Assert.Equal(20, run.FileJson.GetProperty("Points").GetInt32());
        Assert.True(run.IsActive("MainMenu"));
        Assert.False(run.IsActive("InGameMenu"));
        Assert.True(run.Engine.Scenes.ActiveScene.Find("Map001")!.GetComponent<MapDetails>() != null);
    }

    [Fact]
    public void The_cancel_button_opens_and_closes_the_in_game_menu_during_play_only()
    {
        using var run = StartWith(d => d.IsFirst = false);
        // Pressed on the main menu first, where the button must have no effect.
        run.Engine.Input.PressButton(InGameMenuKey.CancelButton);
        run.Host.RunFor(0.5);
        Assert.False(run.IsActive("InGameMenu"));

        run.StartMatch();
        run.Engine.Input.PressButton(InGameMenuKey.CancelButton);
        run.Host.RunFor(0.5);
        Assert.True(run.IsActive("InGameMenu"));
        run.Engine.Input.PressButton(InGameMenuKey.CancelButton);
        run.Host.RunFor(0.5);
        Assert.False(run.IsActive("InGameMenu"));
    }

    [Fact]
    public void The_first_match_shows_the_tutorial_saves_and_starts_the_map()
    {
        // No settings file exists yet, so the game starts from its default record, in which the
        // first match is still to come. The steps below share this run, and each continues from
        // the state the one before it left.
        using var run = new GameRun();
        run.Writes.Clear();
        // Looked up before PLAY, which destroys the map object; the later steps still need its
        // details.
        var map = run.Engine.Scenes.ActiveScene.Find("Map001")!;
        var details = map.GetComponent<MapDetails>()!;
        Assert.False(details.RespawnMachine!.ActiveSelf);

        Step.Run("PLAY shows the tutorial, saves and dissolves the map", () =>
        {
            run.Press(ButtonNames.StartButton);
            Assert.True(run.IsActive("TutorialFrame"));
            Assert.False(run.IsActive("Controls"));
            Assert.False(run.IsActive("MainMenu"));
            Assert.Same(run.Setup.SlideTut[0], run.Setup.TutorialImage.Sprite);
            var written = Assert.Single(run.Writes);
            Assert.False(GameRun.Parse(written).GetProperty("IsFirst").GetBoolean());
            // The map object goes, but its respawn machine is detached first and so survives to
            // run the match.
            Assert.True(map.IsDestroyed);
            Assert.Null(details.RespawnMachine.Parent);
            Assert.Same(run.Setup.MainCamera, Camera.Main(run.Engine));
            Assert.Same(GameSounds.MatchMusic, run.Setup.AudioPlayer.Clip);
            Assert.True(run.Setup.AudioPlayer.IsPlaying);
        });
        Step.Run("the match waits for the tutorial", () =>
        {
            Assert.False(details.RespawnMachine.ActiveInHierarchy);
            Assert.False(run.Controller.IsIngame);
            Assert.False(details.TextInstruction!.ActiveInHierarchy);
        });
        Step.Run("the last slide's NEXT starts the match", () =>
        {
            // Slide 0 is already showing, so this makes one press fewer than there are slides and
            // stops on the last.
            for (int i = 1; i < run.Setup.SlideTut.Length; i++) run.Press(ButtonNames.TutorialNextButton);
            Assert.Same(run.Setup.SlideTut[^1], run.Setup.TutorialImage.Sprite);
            run.Press(ButtonNames.TutorialNextButton);
            Assert.False(run.IsActive("TutorialFrame"));
            Assert.True(run.IsActive("Controls"));
            Assert.True(details.RespawnMachine.ActiveInHierarchy);
            Assert.True(run.Controller.IsIngame);
            Assert.True(details.TextInstruction!.ActiveInHierarchy);
        });
        Step.Run("the instruction hides after 5 s of game time", () =>
        {
            // Slow time stretches the wait while the hero stands still.
            double shownUntil = run.Engine.Time.GameSeconds + 5.2;
            // The wait is measured in game time, with 120 seconds as the limit on the run if the
            // instruction never gets there.
            Assert.True(run.Host.RunUntil(() => run.Engine.Time.GameSeconds >= shownUntil, 120));
            Assert.False(details.TextInstruction!.ActiveInHierarchy);
        });
        Step.Run("after a restart PLAY skips the tutorial", () =>
        {
            // The saved record now says the first match is over, and the new engine reads it.
            run.Restart();
            run.Press(ButtonNames.StartButton);
            Assert.False(run.IsActive("TutorialFrame"));
            Assert.True(run.IsActive("Controls"));
        });
    }

    [Fact]
    public void The_music_follows_the_time_scale_only_while_the_controls_show()
    {
        using var run = StartWith(d => d.IsFirst = false);
        var music = run.Setup.AudioPlayer;
        Assert.Same(GameSounds.MenuMusic, music.Clip);
        Assert.True(music.IsPlaying);
        // Slow time is set by hand before each frame, so the three cases differ only in whether
        // the controls panel shows: on the menu, in play, and after the death has hidden it.
        run.Engine.Time.TimeScale = 0.08f;
        run.Host.Frame();
        Assert.Equal(1f, music.Pitch);

        run.StartMatch();
        run.Engine.Time.TimeScale = 0.08f;
        run.Host.Frame();
        Assert.Equal(0.08f, music.Pitch);

        run.KillHero();
        run.Engine.Time.TimeScale = 0.08f;
        run.Host.Frame();
        Assert.Equal(1f, music.Pitch);
    }

    [Fact]
    public void A_finished_video_adds_points_and_saves()
    {
        using var run = StartWith(d => { d.IsFirst = false; d.Points = 5; });
        // The reward is read from the component, so the test holds for whatever amount the scene
        // sets.
        int paid = 5 + run.Setup.GetComponent<AddScript>()!.points;
        run.Press(ButtonNames.WatchVideoButton);
        Assert.Equal(paid, run.Setup.Point);
        Assert.Equal(paid.ToString("000"), run.Text("Total"));
        Assert.Equal(paid, run.FileJson.GetProperty("Points").GetInt32());

        var ads = (OfflineRewardedAds)run.Engine.App.Ads;
        ads.Result = AdResult.Skipped;
        run.Press(ButtonNames.WatchVideoButton);
        ads.Result = AdResult.Finished;
        // The result is back to finished, so only the missing video can stop this payment.
        ads.Ready = false;
        run.Press(ButtonNames.WatchVideoButton);
        Assert.Equal(paid, run.Setup.Point);
    }

    [Fact]
    public void Showing_the_controls_panel_twice_leaves_it_shown()
    {
        using var run = StartWith(d => d.IsFirst = false);
        var panel = run.Setup.ControlsPanel;
        run.Setup.ShowControlPanels(true);
        // Showing is not a toggle or a count: a second call changes nothing, and a single hide is
        // enough afterwards.
        run.Setup.ShowControlPanels(true);
        Assert.True(panel.ActiveSelf);
        run.Setup.ShowControlPanels(false);
        Assert.False(panel.ActiveSelf);
    }
}
