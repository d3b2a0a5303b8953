namespace Stillshot.Game.Tests;

/// <summary>
/// The novice plays as a newcomer would: on the move, never standing for cover.
/// </summary>
public sealed class NoviceBotTests
{
    [Fact]
    public void The_novice_keeps_walking_and_still_scores_and_dies()
    {
        using var run = new BotRun(3, skill: BotSkill.Novice);
        Assert.Equal(BotSkill.Novice, run.Bot!.Skill);
        run.RunUntil(() => run.Controller!.InPlay(), 20, "the first match in play");
        // Never stands for cover: in play, time runs at normal speed nearly all the while.
        int frames = 0, slow = 0;
        run.RunUntil(() =>
        {
            if (run.Controller!.InPlay()) { frames++; if (run.Engine.Time.TimeScale < 1f) slow++; }
            return run.Counters.Deaths >= 1;
        }, 600, "a death");
        Assert.True(slow < frames / 4, $"slow frames {slow} of {frames}");
        Assert.True(run.Counters.Shots > 0, run.Describe());
        Assert.Single(run.Counters.SurvivalSeconds);
        Assert.Empty(run.Exceptions);
    }
}
