using System.Text.Json;
using Stillshot.Platform;

namespace Stillshot.Desktop.Tests;

public sealed class PlayBytesTests
{
    [Fact]
    public void The_play_figure_leaves_out_a_frame_that_builds_a_scene_and_the_new_scenes_first_frame_but_the_whole_run_figure_keeps_them()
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

    [Fact]
    public void Load_work_reported_inside_a_play_frame_is_taken_out_of_the_play_figure_only_by_its_own_bytes()
    {
        long loadWork = 0;
        var stats = new RunStats(runSeconds: 2) { SceneBuilds = () => 1, LoadWorkBytes = () => loadWork };
        double clock = 0;
        var kept = new List<byte[]>();
        void Frame(int bytes, int loadBytes = 0)
        {
            kept.Add(new byte[bytes]);
            // The load's share is made in the same frame as the play work beside it.
            kept.Add(new byte[loadBytes]);
            loadWork += loadBytes == 0 ? 0 : loadBytes + 24;
            clock += 1 / 80.0;
            stats.RecordFrame(0, clock);
        }
        for (int i = 0; i < 80; i++) Frame(50_000);
        for (int i = 0; i < 100; i++) Frame(1000);
        Frame(1000, loadBytes: 300_000);
        for (int i = 0; i < 99; i++) Frame(1000);

        var json = JsonDocument.Parse(stats.ToJson(new Engine(new FrameClock(DateTime.Now)), 0, new Dictionary<string, object?>())).RootElement;
        Assert.Equal(200, json.GetProperty("playFrames").GetInt32());
        // The frame holding load work still counts, with its own 1000 bytes.
        Assert.InRange(json.GetProperty("playAllocatedBytesPerFrame").GetDouble(), 1000, 1150);
    }
}
