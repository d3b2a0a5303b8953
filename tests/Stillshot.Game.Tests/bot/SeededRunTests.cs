namespace Stillshot.Game.Tests;

/// <summary>
/// The same seed plays the same run, twice in one process.
/// </summary>
public sealed class SeededRunTests
{
    [Fact]
    public void The_same_seed_plays_the_same_run()
    {
        static string Play()
        {
            using var run = new BotRun(5);
            run.Host.RunFor(150);
            var hero = run.Controller?.Character?.Transform.Position ?? default;
            return $"{run.Describe()}, presses {run.Bot!.Presses}, pulls {run.Bot.TriggerPulls}, hero {hero.X:R} {hero.Z:R}";
        }
        var first = Play();
        Assert.Equal(first, Play());
        Assert.DoesNotContain("shots 0,", first);
    }
}
