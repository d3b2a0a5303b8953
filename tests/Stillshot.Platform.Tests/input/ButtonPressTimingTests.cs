namespace Stillshot.Platform.Tests;

/// <summary>A press reaches the next physics step whether it comes before a frame or late in one.</summary>
public sealed class ButtonPressTimingTests
{
    /// <summary>Counts the physics steps that see the button go down.</summary>
    sealed class PressCounter : Behaviour
    {
        public int Seen;
        protected internal override void OnPhysicsStep() { if (Engine.Input.GetButtonDown("Fire")) Seen++; }
    }

    /// <summary>Presses once per frame it is told to, after the frame's steps, as the UI and a bot do.</summary>
    sealed class LatePresser : IFrameSystem
    {
        public bool Press;
        public void OnFrame(Engine engine)
        {
            if (!Press) return;
            engine.Input.PressButton("Fire");
            Press = false;
        }
    }

    static (HeadlessHost Host, PressCounter Counter) Rig(float timeScale)
    {
        var host = new HeadlessHost();
        host.Engine.Time.TimeScale = timeScale;
        var counter = host.Engine.CreateObject("Counter").AddComponent<PressCounter>();
        host.Frame();
        return (host, counter);
    }

    [Theory]
    [InlineData(1f)]    // a step in most frames
    [InlineData(0.08f)] // slow time: most frames run no step
    public void A_press_made_after_the_steps_of_a_frame_is_seen_by_the_next_step_once(float timeScale)
    {
        var (host, counter) = Rig(timeScale);
        var presser = new LatePresser();
        host.Engine.AddSystem(presser);
        for (int i = 0; i < 20; i++)
        {
            presser.Press = true;
            host.Frame();
            // Run until a step has seen it, and then some.
            host.Frames(40);
        }
        Assert.Equal(20, counter.Seen);
    }

    [Fact]
    public void A_press_made_before_a_frame_is_seen_once_and_then_cleared()
    {
        var (host, counter) = Rig(1f);
        host.Engine.Input.PressButton("Fire");
        host.Frames(10);
        Assert.Equal(1, counter.Seen);
        Assert.False(host.Engine.Input.GetButtonDown("Fire"));
    }
}
