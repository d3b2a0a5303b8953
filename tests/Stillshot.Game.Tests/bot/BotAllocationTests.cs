using Stillshot.Platform;

namespace Stillshot.Game.Tests;

public sealed class BotAllocationTests
{
    /// <summary>Notes the thread's allocation count when the frame's systems reach it.</summary>
    sealed class Mark : IFrameSystem
    {
        public long Bytes;
        public void OnFrame(Engine engine) => Bytes = GC.GetAllocatedBytesForCurrentThread();
    }

    [Fact]
    public void The_bots_own_work_in_a_match_allocates_nothing()
    {
        using var run = new BotRun(8, withBot: false);
        // The desktop's device input names every button on its first frame; a name's first use makes its record.
        foreach (var name in new[] { ButtonNames.PrimaryWeapon, ButtonNames.SwitchWeapon, ButtonNames.Reload }) run.Engine.Input.SetButton(name, false);
        var before = new Mark();
        var after = new Mark();
        run.Engine.AddFrameSystem(before);
        var bot = GameEntry.StartBot(run.Engine);
        run.Engine.AddFrameSystem(after);
        run.RunUntil(() => run.Counters.Matches == 1, 10, "the match");
        run.Host.RunFor(5);

        long botBytes = 0;
        int loads = run.Engine.Scenes.LoadCount, frames = 0;
        // Fighting, moving between cover, reloading and swapping guns; a scene reload reads the new map and is left out.
        for (int f = 0; f < 80 * 60 && run.Engine.Scenes.LoadCount == loads; f++)
        {
            run.Host.Frame();
            botBytes += after.Bytes - before.Bytes;
            frames++;
        }
        Assert.True(frames > 80 * 20, $"only {frames} frames of play");
        Assert.True(bot.TriggerPulls > 0);
        Assert.Equal(0, botBytes);
    }
}
