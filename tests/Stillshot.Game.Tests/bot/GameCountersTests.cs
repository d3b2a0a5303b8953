/*
 * Plays matches without the bot, pressing menu buttons and dealing the hero's death directly, so
 * each expected total is known exactly. The counters object is fetched once per run and kept
 * across matches, while the controller and setup are looked up again on each use. The steps of the
 * long test build on one another's totals and must stay in order.
 */
namespace Stillshot.Game.Tests;

/// <summary>The run totals behind --stats, driven by hand through the menus and the play inputs.</summary>
public sealed class GameCountersTests
{
    /// <summary>
    /// Fails with the UI's own error text if the button cannot be pressed, then runs one frame so
    /// the game can act on the press.
    /// </summary>
    static void Press(BotRun run, string button)
    {
        Assert.True(run.Engine.Ui.PressButton(button, out var error), error);
        run.Host.Frame();
    }

    /// <summary>
    /// The tutorial loop runs only while its frame is showing, so the same helper serves a first
    /// match and later ones.
    /// </summary>
    static void StartMatch(BotRun run)
    {
        Press(run, ButtonNames.StartButton);
        while (run.IsActive("TutorialFrame")) Press(run, ButtonNames.TutorialNextButton);
        run.Host.RunFor(1);
    }

    /// <summary>
    /// Reports the kills before the death, then deals one more than the health left: 101 at 100
    /// health. The hero must not be set to live for ever when this is called.
    /// </summary>
    static void Die(BotRun run, int kills)
    {
        var status = run.Setup!.CharacterPlayer.GetComponent<StatusChecker>()!;
        for (int i = 0; i < kills; i++) status.UpdateKill(0);
        status.HealthPlayer(run.Controller!.Health + 1);
        status.GetHealth();
        run.Host.Frame();
    }

    [Fact]
    public void Matches_kills_deaths_shots_and_spawns_add_up_over_matches()
    {
        using var run = new BotRun(4, withBot: false);
        var counters = run.Counters;
        Assert.Equal(0, counters.Matches);

        Step.Run("a match start counts a match and its summons", () =>
        {
            StartMatch(run);
            Assert.Equal(1, counters.Matches);
            // The match start dissolved the chosen map: its machine is a root of its own now, the only active one.
            GameMainManager? machine = null;
            foreach (var root in run.Engine.Scenes.ActiveScene.RootObjects)
                if (root.ActiveSelf && root.GetComponent<GameMainManager>() is { } m) machine = m;
            Assert.NotNull(machine);
            Assert.True(machine.SummonCount > 0);
            // Equality holds because this is the run's first match; later the counter also carries
            // earlier matches' soldiers.
            Assert.Equal(machine.SummonCount, counters.SoldiersSpawned);
        });
        Step.Run("three shots count three", () =>
        {
            // Keep the soldiers from ending the match while the test fires.
            run.Controller!.LiveForEver = true;
            var gun = run.Controller.GunScript!;
            for (int shot = 0; shot < 3; shot++)
            {
                // Each press waits for the fire gate to open, so three presses give three shots.
                run.Host.RunUntil(() => gun.AllowToFire, 5);
                run.Engine.Input.PressButton(ButtonNames.PrimaryWeapon);
                run.Host.Frames(2);
            }
            Assert.Equal(3, counters.Shots);
            // The magazine is down by exactly the three shots, so no reload came between them: a
            // clip of 30 would show 27.
            Assert.Equal(gun.AmmoClip - 3, gun.ammocount);
        });
        Step.Run("a death counts its kills and itself once", () =>
        {
            run.Controller!.LiveForEver = false;
            Die(run, kills: 4);
            Assert.Equal((4, 1), (counters.Kills, counters.Deaths));
            // The status component is asked again every step after the death; it still counts once.
            run.Host.RunFor(1.6);
            Assert.Equal(1, counters.Deaths);
        });
        Step.Run("a second match adds up", () =>
        {
            int spawnedFirst = counters.SoldiersSpawned;
            Press(run, ButtonNames.DeathMenuBackButton);
            run.Host.Frames(2);
            // Going back to the menu adds no match; the count moves only with the next start.
            Assert.Equal(1, counters.Matches);
            StartMatch(run);
            Die(run, kills: 2);
            // Totals run on across matches: 4 kills and then 2 make 6.
            Assert.Equal((2, 6, 2), (counters.Matches, counters.Kills, counters.Deaths));
            Assert.True(counters.SoldiersSpawned > spawnedFirst);
        });
        Step.Run("the dump reports the totals", () =>
        {
            var dump = GameEntry.Dump(run.Engine);
            Assert.Equal(2, dump["matches"]);
            Assert.Equal(6, dump["runKills"]);
            // Here "kills" is 2, the last match's own, while "runKills" above is the run's 6.
            Assert.Equal(2, dump["kills"]);
            Assert.Equal(2, dump["deaths"]);
            Assert.Equal(3, dump["shots"]);
            Assert.Equal(counters.SoldiersSpawned, dump["soldiersSpawned"]);
        });
    }

    [Fact]
    public void The_main_menu_alone_counts_nothing()
    {
        using var run = new BotRun(4, withBot: false);
        run.Host.RunFor(5);
        var c = run.Counters;
        Assert.Equal((0, 0, 0, 0, 0), (c.Matches, c.Kills, c.Deaths, c.Shots, c.SoldiersSpawned));
    }

    [Fact]
    public void Each_finished_match_records_its_survival_in_game_seconds_and_the_median_follows()
    {
        // With IsFirst off in the saved settings, the test goes straight from the start button to
        // timing, without the tutorial steps.
        using var run = new BotRun(5, withBot: false, settings: d => d.IsFirst = false);
        var counters = run.Counters;
        Assert.Empty(counters.SurvivalSeconds);
        Assert.Equal(0, counters.MedianSurvivalSeconds);

        var lengths = new List<double>();
        // The lengths are deliberately out of order: sorted they are 1, 2.5 and 4, so the median
        // is the third match's, not the second's.
        foreach (double seconds in new[] { 4.0, 1.0, 2.5 })
        {
            Press(run, ButtonNames.StartButton);
            double start = run.Engine.Time.GameSeconds;
            // Walking keeps time at normal speed, so game seconds pass as real ones.
            run.Engine.Input.SetAxis(ButtonNames.Vertical, 1);
            // The limit is in the host's seconds, 80 for a 4-second match, leaving room for game
            // time that runs slower.
            run.Host.RunUntil(() => run.Engine.Time.GameSeconds - start >= seconds, seconds * 20);
            run.Engine.Input.SetAxis(ButtonNames.Vertical, 0);
            Die(run, 0);
            // Measured after the death, so it includes any overshoot of the wait and the frame run
            // while dying.
            lengths.Add(run.Engine.Time.GameSeconds - start);
            run.Host.RunFor(1.6);
            Press(run, ButtonNames.DeathMenuBackButton);
            run.Host.Frames(2);
        }

        Assert.Equal(3, counters.SurvivalSeconds.Count);
        for (int i = 0; i < 3; i++) Assert.InRange(counters.SurvivalSeconds[i], lengths[i] - 0.1, lengths[i] + 0.1);
        Assert.InRange(counters.MedianSurvivalSeconds, lengths[2] - 0.1, lengths[2] + 0.1);
        Assert.Equal(counters.SurvivalSeconds, (IReadOnlyList<double>)GameEntry.Dump(run.Engine)["survivalSeconds"]!);
    }
}
