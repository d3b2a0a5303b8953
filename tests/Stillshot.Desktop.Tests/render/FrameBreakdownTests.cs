using System.Diagnostics;

namespace Stillshot.Desktop.Tests;

public class FrameBreakdownTests
{
    static long Ms(double ms) => (long)(ms * Stopwatch.Frequency / 1000.0);

    [Fact]
    public void Simulation_is_the_frame_less_its_drawn_phases_and_never_negative()
    {
        var b = new FrameBreakdown();
        // Three frames with 1 ms of gathering, 2 of view, 1 of swap; the frames took 10, 6 and 3 ms (the last less than drawn).
        foreach (var total in new[] { 10.0, 6.0, 3.0 })
        {
            b.Add(FramePhase.Gather, Ms(1));
            b.Add(FramePhase.View, Ms(2));
            b.Add(FramePhase.Swap, Ms(1));
            b.EndFrame(Ms(total), 12, 300);
        }
        Assert.Equal(3, b.Frames);
        Assert.Equal(2.0, b.MedianMs(FramePhase.Simulation), 2);
        Assert.Equal(2.0, b.MedianMs(FramePhase.View), 2);
        Assert.Equal(0.0, b.MedianMs(FramePhase.Shadow), 2);
        Assert.Equal(12, b.MedianDrawCalls);
        Assert.Equal(300, b.MedianInstances);
        // After a reset only the frames that follow count.
        b.Reset();
        b.EndFrame(Ms(4), 0, 0);
        Assert.Equal(4.0, b.MedianMs(FramePhase.Simulation), 2);
        Assert.Equal(0.0, b.MedianMs(FramePhase.View), 2);
    }
}
