/*
 * Checks the goals that pay points beyond the kills, first on MatchGoals.Settle with plain
 * numbers, then in the real scene. There a payment is followed from the death to the card, the
 * points and the settings file, and then through Restart, where the saved list must stop it from
 * paying twice. Play acts out a script of kills, shots and walks in a running match, and DieNow or
 * Die ends the match and waits for the death card.
 */
namespace Stillshot.Game.Tests;

public sealed class MatchGoalsTests
{
    /// <summary>
    /// Reaching a limit exactly is enough: 60.0 seconds pays 10. Bonuses add up, so map 006 with 12
    /// kills in 130 seconds gets 10 + 20 + 15 = 45. An empty or unknown map id has no goals and
    /// pays nothing.
    /// </summary>
    [Theory]
    [InlineData("001", 3, 20.0, 2, 0, "")]
    [InlineData("001", 10, 20.0, 0, 15, "GOAL: 10 KILLS +15")]
    [InlineData("002", 4, 60.0, 0, 10, "GOAL: SURVIVE 60 S +10")]
    [InlineData("003", 3, 20.0, 3, 15, "GOAL: 3-KILL STAND +15")]
    [InlineData("006", 12, 130.0, 0, 45, "GOALS: SURVIVE 60 S, 120 S, 10 KILLS +45")]
    [InlineData("004", 12, 130.0, 5, 60, "GOALS: SURVIVE 60 S, 120 S, 10 KILLS, 3-KILL STAND +60")]
    [InlineData("005", 4, 70.0, 4, 25, "GOALS: SURVIVE 60 S, 3-KILL STAND +25")]
    [InlineData("", 50, 500.0, 9, 0, "")]
    [InlineData("map-made-here", 50, 500.0, 9, 0, "")]
    public void Each_goal_pays_once_ever_and_a_second_reaching_pays_nothing(string mapId, int kills, double seconds, int inOneStand, int bonus, string lines)
    {
        var paid = new List<string>();
        var match = new MatchMeasures(kills, seconds, inOneStand);
        // Settle also records what it pays in the list it is given, so the same match settled
        // again finds its goals there and gets nothing.
        Assert.Equal((bonus, lines), MatchGoals.Settle(paid, mapId, match));
        Assert.Equal((0, ""), MatchGoals.Settle(paid, mapId, match));
        // Another map's goals are its own.
        if (bonus == 15) Assert.Equal(15, MatchGoals.Settle(paid, "002", match).Bonus);
    }

    [Fact]
    public void A_goal_pays_through_the_points_shows_on_the_death_card_is_saved_and_never_pays_again()
    {
        using var run = new GameRun(start: false);
        run.WriteSettings(d => { d.IsFirst = false; d.Points = 7; });
        run.Start();

        Die(run, kills: 10);
        Assert.Equal("GOAL: 10 KILLS +15", run.Setup.View.GoalText.Text);
        Assert.Equal(7 + 10 + 15, run.Setup.Point);
        // Paid the way the video pays: saved at once, goal and all.
        Assert.Equal(7 + 10 + 15, run.FileJson.GetProperty("Points").GetInt32());
        // A paid goal is stored under its map id and goal name, which keeps the same goal on
        // another map open.
        Assert.Equal(new[] { "001:kills10" }, GameRun.Strings(run.FileJson.GetProperty("GoalsPaid")));

        run.Press(ButtonNames.DeathMenuBackButton);
        run.Host.Frames(2);
        run.Restart();
        // Eleven kills reach the goal again, but the new engine has read it as paid, so only the
        // kills count: 32 + 11 = 43.
        Die(run, kills: 11);
        Assert.Equal("", run.Setup.View.GoalText.Text);
        Assert.Equal(7 + 10 + 15 + 11, run.Setup.Point);
    }

    /// <summary>
    /// Kills and walks in play, one letter a step of the script: K a soldier dies, W the hero walks a little and
    /// stops, S it fires a shot (whose hold runs time at normal speed) and stays where it is.
    /// </summary>
    [Theory]
    [InlineData("KKK", 3, true)]
    [InlineData("KSKSK", 3, true)]
    [InlineData("KKWK", 2, false)]
    [InlineData("KWKWK", 1, false)]
    [InlineData("KWKKK", 3, true)]
    public void Three_kills_in_one_stand_pay_once_walking_between_them_breaks_the_stand_and_the_payment_outlives_the_program(string script, int most, bool pays)
    {
        using var run = new GameRun(start: false);
        run.WriteSettings(d => { d.IsFirst = false; d.Points = 7; });
        run.Start();
        run.StartMatch();
        var status = run.HeroBody.GetComponent<StatusChecker>()!;
        Play(run, script);
        // This is the best stand of the match, not the current one: KKWK makes stands of 2 and 1
        // and gives 2, while KWKKK makes 1 and 3 and gives 3.
        Assert.Equal(most, status.MostKillsInOneStand);
        int kills = script.Count(c => c == 'K');
        DieNow(run);
        Assert.Equal(pays ? "GOAL: 3-KILL STAND +15" : "", run.Setup.View.GoalText.Text);
        Assert.Equal(7 + kills + (pays ? 15 : 0), run.Setup.Point);
        Assert.Equal(pays, GameRun.Strings(run.FileJson.GetProperty("GoalsPaid")).Contains("001:stand3"));

        // A new program run over the same folder: the same stand again pays its kills alone.
        run.Press(ButtonNames.DeathMenuBackButton);
        run.Host.Frames(2);
        run.Restart();
        run.StartMatch();
        Play(run, "KKK");
        DieNow(run);
        Assert.Equal(pays ? "" : "GOAL: 3-KILL STAND +15", run.Setup.View.GoalText.Text);
        // Both paths end on the same sum, since the goal pays once in either the first match or
        // this one. KKK goes 7 + 3 + 15 = 25, then 28; KKWK goes 7 + 3 = 10, then 10 + 3 + 15 =
        // 28.
        Assert.Equal(7 + kills + 3 + 15, run.Setup.Point);
    }

    /// <summary>
    /// Needs a match already in play, and leaves the hero alive and standing still.
    /// </summary>
    static void Play(GameRun run, string script)
    {
        var input = run.Engine.Input;
        var status = run.HeroBody.GetComponent<StatusChecker>()!;
        run.Host.Frames(3);
        foreach (char step in script)
        {
            switch (step)
            {
                case 'K': status.UpdateKill(0); break;
                case 'S':
                    // Set directly, so that the shot does not depend on the gun's own timing; the
                    // check after it proves that the shot was fired.
                    run.Controller.GunScript!.AllowToFire = true;
                    input.PressButton(ButtonNames.PrimaryWeapon);
                    run.Host.Frames(3);
                    Assert.True(run.Controller.DoSlowMo, "the shot's hold runs time at normal speed");
                    break;
                case 'W':
                    input.SetAxis(ButtonNames.Vertical, 1f);
                    run.Host.Frames(4);
                    // Without this the hero would walk on through the steps that follow and break
                    // their stands too.
                    input.SetAxis(ButtonNames.Vertical, 0f);
                    break;
            }
            // Gives the game frames to take in each step before the next, so that a kill and a
            // walk are seen in the script's order.
            run.Host.Frames(3);
        }
    }

    static void DieNow(GameRun run)
    {
        // Adds no kills of its own, so the points depend on the script alone.
        run.KillHero();
        run.Host.RunFor(1.6);
        Assert.True(run.IsActive("MenuDeath"));
    }

    /// <summary>
    /// Starts from the main menu, unlike DieNow, which ends a match already running.
    /// </summary>
    static void Die(GameRun run, int kills)
    {
        run.StartMatch();
        run.KillHero(kills);
        run.Host.RunFor(1.6);
        Assert.True(run.IsActive("MenuDeath"));
    }
}
