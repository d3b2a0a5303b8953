using System.Text.Json;
using Stillshot.Platform;

namespace Stillshot.Desktop.Tests;

public sealed class PlayBytesTests
{
    [Fact]
    public void ThePlayFigureLeavesOutAFrameThatBuildsASceneAndTheNewScenesFirstFrameButTheWholeRunFigureKeepsThem()
    {
        int builds = 1;
        // A two-second run warms up for one.
        var stats = new RunStats(runSeconds: 2) { SceneBuilds = () => builds };
        double clock = 0;
        var kept = new List<byte[]>();
        void Frame(int bytes, bool buildsScene = false)
        {
            kept.Add(new byte[bytes]);
            if (buildsScene) builds++;
            clock += 1 / 80.0;
            stats.RecordFrame(0, clock);
        }
        for (int i = 0; i < 80; i++) Frame(50_000);
        for (int i = 0; i < 100; i++) Frame(1000);
        Frame(400_000, buildsScene: true);
        Frame(200_000);
        for (int i = 0; i < 100; i++) Frame(1000);

        var json = JsonDocument.Parse(stats.ToJson(new Engine(new FrameClock(DateTime.Now)), 0, new Dictionary<string, object?>())).RootElement;
        Assert.Equal(200, json.GetProperty("playFrames").GetInt32());
        // An array of 1000 bytes is a little over 1000 with its header, and the list holding it grows now and then.
        Assert.InRange(json.GetProperty("playAllocatedBytesPerFrame").GetDouble(), 1000, 1100);
        Assert.True(json.GetProperty("allocatedBytesPerFrame").GetDouble() > 3000, json.ToString());
    }
}
