/*
 * Exercises NextScenePlay on a bare headless engine, without the game's own setup. Make registers
 * scenes A and B, loads A and returns the host with its log; after that, time moves as the tests
 * run frames on the virtual clock. A has a Crate and B a Thing, so finding one or the other tells
 * whose objects exist. The scene change is reached in two ways: by the component's own delay, and
 * by starting ChangeScene as a sequence.
 */
using Stillshot.Platform;

namespace Stillshot.Game.Tests;

public class NextScenePlayTests
{
    /// <summary>
    /// Records the frame in which its object is deactivated; -1 means that has not happened yet.
    /// </summary>
    sealed class DeactivationClock : Behaviour
    {
        public int DeactivatedAtFrame = -1;
        protected override void OnDeactivate() => DeactivatedAtFrame = Time.FrameCount;
    }

    static (HeadlessHost host, MemoryLog log) Make(string next)
    {
        var log = new MemoryLog();
        var host = new HeadlessHost(new Engine(new VirtualClock(new DateTime(2026, 1, 1)), log: log));
        var e = host.Engine;
        e.Scenes.Register("A", _ =>
        {
            var cam = e.CreateObject("OldCam");
            cam.Tag = Tags.MainCamera;
            cam.AddComponent<Camera>();
            cam.AddComponent<AudioListener>();
            cam.AddComponent<DeactivationClock>();
            e.CreateObject("Switcher").AddComponent<NextScenePlay>().SceneName = next;
            e.CreateObject("Crate");
        });
        e.Scenes.Register("B", _ =>
        {
            e.CreateObject("NewCam").AddComponent<Camera>();
            e.CreateObject("Thing");
        });
        e.Scenes.Load("A");
        return (host, log);
    }

    [Fact]
    public void The_next_scene_loads_one_second_of_game_time_after_the_start()
    {
        var (host, _) = Make("B");
        // At half speed one game second lasts two host seconds: 1.9 gives 0.95 and is too early,
        // 2.1 gives 1.05 and is past the mark.
        host.Engine.Time.TimeScale = 0.5f;
        host.RunFor(1.9);
        Assert.Equal("A", host.Engine.Scenes.ActiveScene.Name);
        host.RunFor(0.2);
        Assert.Equal("B", host.Engine.Scenes.ActiveScene.Name);
        Assert.NotNull(host.Engine.Scenes.ActiveScene.Find("Thing"));
        Assert.Null(host.Engine.Scenes.ActiveScene.Find("Crate"));
    }

    [Fact]
    public void Change_scene_keeps_the_old_camera_until_the_load_is_nearly_done_then_hands_over()
    {
        var (host, _) = Make("B");
        var e = host.Engine;
        // Kept in a local because ActiveScene points to B after the handover, while the root count
        // of A is still to be checked.
        var oldScene = e.Scenes.ActiveScene;
        var clock = oldScene.Find("OldCam")!.GetComponent<DeactivationClock>()!;
        var switcher = oldScene.Find("Switcher")!.GetComponent<NextScenePlay>()!;
        int start = e.Time.FrameCount;

        // The sequence runs on a component of the old scene, which the handover destroys part way.
        switcher.StartSequence(switcher.ChangeScene("B"));
        // No frame has run yet, so the sequence executes up to its first wait inside
        // StartSequence, and the old camera loses its tag while it is still active.
        Assert.Equal(Tags.Untagged, oldScene.Find("OldCam")!.Tag);
        host.Frames(3); // progress 0.3, 0.6, 0.9
        Assert.Equal(-1, clock.DeactivatedAtFrame);
        host.Frame();
        Assert.Equal(start + 4, clock.DeactivatedAtFrame);

        host.Frames(2);
        Assert.Equal("B", e.Scenes.ActiveScene.Name);
        Assert.Equal(0, oldScene.RootCount);
        Assert.NotNull(e.Scenes.ActiveScene.Find("NewCam"));
    }

    [Fact]
    public void A_scene_name_that_names_nothing_is_logged_and_nothing_moves()
    {
        var (host, log) = Make("Nowhere");
        host.RunFor(1.5);
        Assert.Equal("A", host.Engine.Scenes.ActiveScene.Name);
        Assert.Contains(log.Lines, l => l.StartsWith("warn:") && l.Contains("Nowhere"));

        // The same unknown-name rule, now through ChangeScene itself. Ten frames exceed the six a
        // good change is given above, and the camera must keep the tag that a good change removes
        // at once.
        var switcher = host.Engine.Scenes.ActiveScene.Find("Switcher")!.GetComponent<NextScenePlay>()!;
        switcher.StartSequence(switcher.ChangeScene("Elsewhere"));
        host.Frames(10);
        Assert.Equal("A", host.Engine.Scenes.ActiveScene.Name);
        Assert.NotNull(host.Engine.Scenes.ActiveScene.Find("OldCam"));
        Assert.Equal(Tags.MainCamera, host.Engine.Scenes.ActiveScene.Find("OldCam")!.Tag);
    }
}
