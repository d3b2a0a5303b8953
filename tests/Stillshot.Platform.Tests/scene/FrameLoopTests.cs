/*
 * Checks the order and timing of an engine frame by running a HeadlessHost with a chosen frame
 * length and looking at what small probe behaviours noted down. Recorder writes its callbacks into
 * a list, and the drawer can share that list, so one sequence shows the whole frame. The other
 * tests cover the number and length of physics steps, activation, exceptions thrown in callbacks
 * and allocation in steady frames. Tests often clear the list after setting up, so that only the
 * calls under test remain.
 */
namespace Stillshot.Platform.Tests;

public class FrameLoopTests
{
    sealed class Recorder : Behaviour
    {
        public List<string> Calls = new();
        protected internal override void OnCreate() => Calls.Add("create");
        protected internal override void OnActivate() => Calls.Add("activate");
        protected internal override void OnFirstFrame() => Calls.Add("first");
        protected internal override void OnPhysicsStep() => Calls.Add("step");
        protected internal override void OnFrame() => Calls.Add("frame");
        protected internal override void OnDeactivate() => Calls.Add("deactivate");
        protected internal override void OnDestroy() => Calls.Add("destroy");

        /// <summary>
        /// The part before the yield runs as soon as StartSequence is called; the rest waits for
        /// the next frame. The order test relies on this, as its Clear removes "seq-start" and
        /// leaves only "seq-resume" to come.
        /// </summary>
        public IEnumerator<Wait> FrameWaiter()
        {
            Calls.Add("seq-start");
            yield return Wait.Frame;
            Calls.Add("seq-resume");
        }

        public void Delayed() => Calls.Add("delayed");
    }

    /// <summary>
    /// Given the Recorder's own list, so that "draw" lands in its place among the callbacks.
    /// </summary>
    sealed class Drawer(List<string> log) : IFrameDrawer
    {
        public void Draw(Engine engine) => log.Add("draw");
    }

    [Fact]
    public void A_frame_runs_first_frame_steps_frame_sequences_delayed_calls_draw_then_destroys()
    {
        var host = new HeadlessHost(frameDelta: 0.05f);
        var r = host.Engine.CreateObject("a").AddComponent<Recorder>();
        host.Engine.Drawer = new Drawer(r.Calls);
        Assert.Equal(new[] { "create", "activate" }, r.Calls);

        r.StartSequence(r.FrameWaiter());
        // A delay of zero still doesn't run at once: the call comes within the frame, after the
        // sequences.
        r.Invoke(nameof(Recorder.Delayed), 0f);
        r.SceneObject.Destroy();
        // Drops "create", "activate" and "seq-start". If Destroy took effect at once, its entries
        // would be lost here too and the final comparison would fail.
        r.Calls.Clear();
        host.Frame();

        // 0.05 s of game time holds two 0.02 s steps; the destroy waits for the end of the frame.
        Assert.Equal(new[] { "first", "step", "step", "frame", "seq-resume", "delayed", "draw", "deactivate", "destroy" }, r.Calls);
    }

    [Fact]
    public void Physics_steps_follow_the_game_time_accumulator_and_are_capped_per_frame()
    {
        var host = new HeadlessHost(frameDelta: 0.01f);
        var r = host.Engine.CreateObject("a").AddComponent<Recorder>();
        host.Frames(10); // 0.1 s of game time at 0.02 s a step
        Assert.Equal(5, r.Calls.Count(c => c == "step"));

        host.Engine.Time.TimeScale = 0.08f;
        // Scale and step shrink by the same factor (0.02 x 0.08 = 0.0016), so the number of steps
        // per real second stays at 50.
        host.Engine.Time.FixedDeltaTime = 0.0016f;
        long before = host.Engine.Time.PhysicsStepCount;
        host.RunFor(1.0); // 0.08 game seconds = 50 steps of 0.0016 s
        // One step either way is allowed, as the accumulator may begin or end with part of a step.
        Assert.InRange(host.Engine.Time.PhysicsStepCount - before, 49, 51);

        host.Engine.Time.TimeScale = 1f;
        host.Engine.Time.FixedDeltaTime = 0.001f;
        host.FrameDelta = 0.1f; // would need 100 steps
        before = host.Engine.Time.PhysicsStepCount;
        host.Frame();
        // At 0.1 s of game time and 0.001 s a step, 100 steps are due, but the frame stops at the
        // cap.
        Assert.Equal(GameTime.MaxStepsPerFrame, host.Engine.Time.PhysicsStepCount - before);
    }

    [Fact]
    public void Delta_time_inside_a_step_is_the_fixed_step_length()
    {
        var host = new HeadlessHost(frameDelta: 0.025f);
        var probe = host.Engine.CreateObject("p").AddComponent<DeltaProbe>();
        // Four frames make 0.1 s, about five steps of 0.02 s, so both lists get entries. The frame
        // length is no multiple of the step, which keeps the two deltas apart.
        host.Frames(4);
        // Steps must show the exact fixed length, while frame deltas are compared to five decimal
        // places.
        Assert.All(probe.StepDeltas, d => Assert.Equal(0.02f, d));
        Assert.All(probe.FrameDeltas, d => Assert.Equal(0.025f, d, 5));
    }

    sealed class DeltaProbe : Behaviour
    {
        public readonly List<float> StepDeltas = new(), FrameDeltas = new();
        protected internal override void OnPhysicsStep() => StepDeltas.Add(Time.DeltaTime);
        protected internal override void OnFrame() => FrameDeltas.Add(Time.DeltaTime);
    }

    /// <summary>
    /// Switches the parent off, not the child: the child keeps its own active flag but is inactive
    /// in the hierarchy, and that is enough to silence its behaviour. Switching the parent on again
    /// brings "activate" without a second "create".
    /// </summary>
    [Fact]
    public void Deactivated_behaviours_get_no_callbacks_and_reactivation_does_not_repeat_creation()
    {
        var host = new HeadlessHost();
        var parent = host.Engine.CreateObject("parent");
        var child = parent.CreateChild("child");
        var r = child.AddComponent<Recorder>();
        host.Frame();
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        r.Calls.Clear();
        host.Frames(3);
        Assert.Empty(r.Calls);
        parent.SetActive(true);
        Assert.Equal(new[] { "activate" }, r.Calls);
    }

    /// <summary>
    /// Adding a component to an inactive object calls nothing yet; the first activation then brings
    /// "create" and "activate", in that order.
    /// </summary>
    [Fact]
    public void Creation_waits_for_the_first_activation_of_an_inactive_object()
    {
        var host = new HeadlessHost();
        var o = host.Engine.CreateObject("o");
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        Assert.Empty(r.Calls);
        o.SetActive(true);
        Assert.Equal(new[] { "create", "activate" }, r.Calls);
    }

    [Fact]
    public void A_callback_exception_goes_to_the_handler_and_the_loop_goes_on()
    {
        var host = new HeadlessHost();
        var errors = new List<Exception>();
        host.Engine.ExceptionHandler = errors.Add;
        host.Engine.CreateObject("bad").AddComponent<Thrower>();
        var r = host.Engine.CreateObject("good").AddComponent<Recorder>();
        host.Frames(2);
        // One error per frame: the throwing behaviour isn't switched off after its first failure,
        // and the other one still gets both frames.
        Assert.Equal(2, errors.Count);
        Assert.Equal(2, r.Calls.Count(c => c == "frame"));
    }

    /// <summary>
    /// No ExceptionHandler is set here, so the exception reaches the caller of Frame with its type
    /// unchanged.
    /// </summary>
    [Fact]
    public void Without_a_handler_a_callback_exception_escapes_the_frame()
    {
        var host = new HeadlessHost();
        host.Engine.CreateObject("bad").AddComponent<Thrower>();
        Assert.Throws<InvalidOperationException>(() => host.Frame());
    }

    sealed class Thrower : Behaviour
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        var host = new HeadlessHost();
        for (int i = 0; i < 200; i++) host.Engine.CreateObject("d" + i).AddComponent<DeltaProbeNoList>();
        // Frames run before measuring, so that first-frame callbacks and other one-time work don't
        // count as steady cost.
        host.Frames(100);
        Assert.Equal(0, AllocationWindow.Least(() => host.Frames(600)));
    }

    /// <summary>
    /// Adds into a single float, because a growing list like DeltaProbe's would itself allocate and
    /// spoil the measurement.
    /// </summary>
    sealed class DeltaProbeNoList : Behaviour
    {
        public float Sum { get; private set; }
        protected internal override void OnPhysicsStep() => Sum += Time.DeltaTime;
        protected internal override void OnFrame() => Sum += Time.DeltaTime;
    }
}
