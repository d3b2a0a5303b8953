namespace Stillshot.Game.Tests;

public sealed class MenuFrameAllocationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Steady_frames_allocate_nothing(bool inMatch)
    {
        using var run = new GameRun(start: false);
        run.WriteSettings(d => d.IsFirst = false);
        run.Start();
        if (inMatch)
        {
            run.StartMatch();
            run.Engine.Time.TimeScale = 0.08f;
        }
        // Long enough for the one-off work of a settling world (the hero body coming to rest) to be over, also in slow time.
        run.Host.RunFor(20);
        long before = GC.GetAllocatedBytesForCurrentThread();
        run.Host.Frames(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
