namespace Stillshot.Game.Tests;

/// <summary>
/// The bot meets the rating prompt that a death brings and dismisses it.
/// </summary>
public sealed class BotRatingPromptTests
{
    [Fact]
    public void The_rating_prompt_that_comes_with_a_death_is_dismissed()
    {
        using var run = new BotRun(2);
        // Four deaths of this program run already: the next one brings the prompt.
        run.Values.RateMyAppCount = 4;
        run.RunUntil(() => run.Counters.Matches == 1, 10, "the first match");
        run.RunUntil(() => run.IsActive("RateAppPanel"), 300, "the rating prompt");
        Assert.Equal(1, run.Counters.Deaths);
        run.RunUntil(() => !run.IsActive("RateAppPanel"), 2, "the prompt dismissed");
        // Dismissed, not followed: the store page never opened.
        Assert.Null(run.Engine.App.Urls.LastOpened);
        run.RunUntil(() => run.Counters.Matches == 2, 10, "the next match");
    }
}
