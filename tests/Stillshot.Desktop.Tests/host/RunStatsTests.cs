using System.Diagnostics;
using System.Text.Json;
using Stillshot.Platform;

namespace Stillshot.Desktop.Tests;

public class RunStatsTests
{
    static long Ms(double ms) => (long)(ms * Stopwatch.Frequency / 1000.0);

    [Fact]
    public void The_longest_frame_and_the_frames_over_fifty_milliseconds_leave_out_the_first_frame()
    {
        var stats = new RunStats(runSeconds: 10);
        var breakdown = new FrameBreakdown();
        stats.Breakdown = breakdown;
        var told = new List<long>();
        stats.LongFrame = (frame, _) => told.Add(frame);
        // The first frame (a scene build) is the longest and does not count; 60 and 70 ms do, 50 exactly does not.
        double[] frames = [400, 10, 60, 50, 70, 20];
        for (int i = 0; i < frames.Length; i++)
        {
            breakdown.Add(FramePhase.View, Ms(frames[i] / 2));
            breakdown.EndFrame(Ms(frames[i]), 1, 1);
            stats.RecordFrame(Ms(frames[i]), i * 0.1);
        }

        var root = JsonDocument.Parse(stats.ToJson(new Engine(new VirtualClock(new DateTime(2026, 1, 1))), 0, new Dictionary<string, object?>())).RootElement;

        Assert.Equal(70, root.GetProperty("frameMsMax").GetDouble(), 1);
        Assert.Equal(5, root.GetProperty("frameMaxAt").GetInt64());
        Assert.Equal(2, root.GetProperty("framesOver50Ms").GetInt64());
        Assert.Equal([3L, 5L], told);
        // The longest frame's phases: half of it drawing the view, the rest simulation.
        var longest = root.GetProperty("longestFrame");
        Assert.Equal(35, longest.GetProperty("viewMs").GetDouble(), 1);
        Assert.Equal(35, longest.GetProperty("simulationMs").GetDouble(), 1);
    }
}
