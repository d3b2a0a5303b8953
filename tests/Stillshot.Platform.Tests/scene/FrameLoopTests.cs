using Stillshot.Platform;

namespace Stillshot.Platform.Tests;

public class FrameLoopTests
{
    sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = new();
        protected internal override void OnCreate() => Calls.Add("create");
        protected internal override void OnActivate() => Calls.Add("activate");
        protected internal override void OnFirstFrame() => Calls.Add("first");
        protected internal override void OnPhysicsStep() => Calls.Add("step");
        protected internal override void OnFrame() => Calls.Add("frame");
        protected internal override void OnDeactivate() => Calls.Add("deactivate");
        protected internal override void OnDestroy() => Calls.Add("destroy");
    }

    [Fact]
    public void One_frame_calls_first_frame_then_steps_then_frame()
    {
        var host = new HeadlessHost(frameDelta: 0.05f);
        var r = host.Engine.CreateObject("a").AddComponent<Recorder>();
        Assert.Equal(new[] { "create", "activate" }, r.Calls);
        host.Frame();
        // 0.05 s of game time holds two 0.02 s steps.
        Assert.Equal(new[] { "create", "activate", "first", "step", "step", "frame" }, r.Calls);
    }
}
