namespace Stillshot.Game.Tests;

public sealed class MatchGoalsTests
{
    [Theory]
    [InlineData("001", 3, 20.0, 0, "")]
    [InlineData("001", 10, 20.0, 15, "GOAL: 10 KILLS +15")]
    [InlineData("002", 4, 60.0, 10, "GOAL: SURVIVE 60 S +10")]
    [InlineData("006", 12, 130.0, 45, "GOALS: SURVIVE 60 S, 10 KILLS, SURVIVE 120 S +45")]
    [InlineData("", 50, 500.0, 0, "")]
    [InlineData("map-made-here", 50, 500.0, 0, "")]
    public void Each_goal_pays_once_ever_and_a_second_reaching_pays_nothing(string mapId, int kills, double seconds, int bonus, string lines)
    {
        var paid = new List<string>();
        Assert.Equal((bonus, lines), MatchGoals.Settle(paid, mapId, kills, seconds));
        Assert.Equal((0, ""), MatchGoals.Settle(paid, mapId, kills, seconds));
        // Another map's goals are its own.
        if (bonus == 15) Assert.Equal(15, MatchGoals.Settle(paid, "002", kills, seconds).Bonus);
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
        Assert.Equal(new[] { "001:kills10" }, GameRun.Strings(run.FileJson.GetProperty("GoalsPaid")));

        run.Press(ButtonNames.DeathMenuBackButton);
        run.Host.Frames(2);
        run.Restart();
        Die(run, kills: 11);
        Assert.Equal("", run.Setup.View.GoalText.Text);
        Assert.Equal(7 + 10 + 15 + 11, run.Setup.Point);
    }

    static void Die(GameRun run, int kills)
    {
        run.StartMatch();
        run.KillHero(kills);
        run.Host.RunFor(1.6);
        Assert.True(run.IsActive("MenuDeath"));
    }
}
