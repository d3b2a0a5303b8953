namespace Stillshot.Game.Tests;

/// <summary>The measuring aid that keeps a crowd alive: it must really put that many soldiers on the map, and only when asked.</summary>
public sealed class CrowdMeasuringTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(32)]
    public void A_measuring_run_keeps_the_asked_number_of_soldiers_alive_on_the_hardest_map(int alive)
    {
        var hardest = ContentData.HardestMap.Id;
        {
            using var run = new BotRun(7, settings: d =>
            {
                d.IsFirst = false;
                d.CurrentSelectedMapId = hardest;
                d.UnlocksMap.Add(hardest);
            }, values: v => v.AliveForMeasuring = alive);
            run.RunUntil(() => run.Counters.Matches == 1, 30, "the match");
            run.Controller!.LiveForEver = true;
            GameMainManager? machine = null;
            foreach (var root in run.Engine.Scenes.ActiveScene.RootObjects)
                if (root.ActiveSelf && root.GetComponent<GameMainManager>() is { } m) machine = m;
            Assert.NotNull(machine);
            // One summon per physics step: a crowd of 32 is up in well under a second of play.
            run.Host.RunFor(3);
            Assert.True(machine.Alive() >= alive, $"{machine.Alive()} soldiers alive, {alive} asked for");
            Assert.True(machine.Alive() <= alive + 1);
        }
    }
}
