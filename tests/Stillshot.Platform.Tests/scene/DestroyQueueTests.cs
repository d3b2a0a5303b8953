/*
 * Runs a headless engine frame by frame to check when a requested destroy takes effect and where
 * an exception thrown in a behaviour callback ends up. The small behaviours log their callbacks,
 * ask for a destroy from inside a callback, or fail at a chosen point. A test attaches them, steps
 * the host, then reads the logs, flags and collected errors. Destroys are carried out at the end
 * of a frame, so a test must run one after asking before it checks the result.
 */
using System.Runtime.CompilerServices;

namespace Stillshot.Platform.Tests;

/// <summary>Destroys wait for the end of the frame, and every callback that throws goes to the one exception handler.</summary>
public class DestroyQueueTests
{
    sealed class Sibling : Behaviour
    {
        public readonly List<string> Calls = new();
        protected internal override void OnDeactivate() => Calls.Add("deactivate");
        protected internal override void OnDestroy() => Calls.Add("destroy");
    }

    /// <summary>
    /// Asks for the sibling's destroy while its own is being carried out, so the request arrives in
    /// the middle of the engine's destroy work.
    /// </summary>
    sealed class KillsSibling : Behaviour
    {
        public Sibling? Target;
        protected internal override void OnDestroy() => Engine.Destroy(Target!);
    }

    sealed class DestroysOnFrame : Behaviour
    {
        public Component? Target;
        public bool PresentAfterCall;
        protected internal override void OnFrame()
        {
            if (Target == null) return;
            Engine.Destroy(Target);
            PresentAfterCall = SceneObject.GetComponent<Sibling>() != null;
            // Cleared so that a later frame neither asks again nor overwrites PresentAfterCall
            // once the sibling is gone.
            Target = null;
        }
    }

    sealed class Throws : Behaviour
    {
        public string Where = "";
        protected internal override void OnDeactivate() { if (Where == "deactivate") Fail(); }
        protected internal override void OnDestroy() { if (Where == "destroy") Fail(); }
        protected internal override void OnFrame()
        {
            // Where is emptied before scheduling; otherwise the next frame would schedule another
            // failure and the test would collect more than one error.
            if (Where == "delayed") { Where = ""; Invoke(nameof(Fail), 0f); }
            if (Where == "sequence") { Where = ""; StartSequence(Failing()); }
        }
        IEnumerator<Wait> Failing()
        {
            // Yielding first moves the failure out of StartSequence, so it is thrown when the
            // engine resumes the sequence.
            yield return Wait.Frame;
            Fail();
        }
        /// <summary>
        /// Without inlining, Fail keeps its own stack frame, and the tests look for its name in the
        /// stack trace.
        /// </summary>
        [MethodImpl(MethodImplOptions.NoInlining)]
        public void Fail() => throw new InvalidOperationException("callback fault");
    }

    [Fact]
    public void A_destroy_callback_that_destroys_a_sibling_does_not_break_the_frame()
    {
        var host = new HeadlessHost();
        var errors = new List<Exception>();
        host.Engine.ExceptionHandler = errors.Add;
        var o = host.Engine.CreateObject("pair");
        var killer = o.AddComponent<KillsSibling>();
        var sibling = o.AddComponent<Sibling>();
        killer.Target = sibling;
        host.Frame();

        host.Engine.Destroy(o);
        host.Frame();

        Assert.Empty(errors);
        Assert.True(o.IsDestroyed);
        // The sibling is asked for twice, through its object and through the killer, yet gets one
        // pair of callbacks.
        Assert.Equal(["deactivate", "destroy"], sibling.Calls);
    }

    [Fact]
    public void A_component_destroyed_during_a_frame_stays_until_its_end()
    {
        var host = new HeadlessHost();
        var o = host.Engine.CreateObject("o");
        var sibling = o.AddComponent<Sibling>();
        var destroyer = o.AddComponent<DestroysOnFrame>();
        destroyer.Target = sibling;

        host.Frame();

        Assert.True(destroyer.PresentAfterCall);
        Assert.True(sibling.IsDestroyed);
        Assert.Null(o.GetComponent<Sibling>());
        Assert.Equal(["deactivate", "destroy"], sibling.Calls);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("delayed")]
    [InlineData("sequence")]
    public void Every_callback_that_throws_reaches_the_handler_and_the_loop_goes_on(string where)
    {
        var host = new HeadlessHost();
        var errors = new List<Exception>();
        host.Engine.ExceptionHandler = errors.Add;
        var o = host.Engine.CreateObject("o");
        var t = o.AddComponent<Throws>();
        t.Where = where;
        host.Frames(3);
        if (where is "deactivate" or "destroy")
        {
            host.Engine.Destroy(t); // a component destroy, which used to skip the handler
            host.Frame();
        }
        // Further frames show that the loop still runs, and would expose a fault reported twice.
        host.Frames(2);

        var e = Assert.Single(errors);
        Assert.Contains(nameof(Throws.Fail), e.StackTrace);
    }

    [Fact]
    public void Without_a_handler_a_reported_exception_keeps_its_original_stack()
    {
        var engine = new Engine(new VirtualClock(new DateTime(2026, 1, 1)));
        Exception original;
        // Fail throws, so the second throw is not reached; it lets the compiler see that original
        // is assigned after the try.
        try { new Throws().Fail(); throw null!; }
        catch (InvalidOperationException e) { original = e; }

        var rethrown = Assert.Throws<InvalidOperationException>(() => engine.Report(original));

        // Rethrowing with a plain throw of the variable would restart the trace and lose Fail.
        Assert.Contains(nameof(Throws.Fail), rethrown.StackTrace);
    }
}
