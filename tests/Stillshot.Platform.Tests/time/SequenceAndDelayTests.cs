/*
 * Runs sequences, delayed calls by method name and the seeded random generator. Make attaches a
 * new Timer to an object on a headless engine, a test starts sequences or calls Invoke on it, and
 * host.Frames or host.RunFor then moves time on. Timer's fields record what ran and when, and the
 * assertions read them afterwards. The generator test stands apart and needs neither host nor
 * Timer.
 */
namespace Stillshot.Platform.Tests;

public class SequenceAndDelayTests
{
    sealed class Timer : Behaviour
    {
        /// <summary>
        /// Null until the wait has ended, so a sequence still waiting can be told from one that
        /// ended at zero.
        /// </summary>
        public double? GameWaitEndedAtReal, RealWaitEndedAtReal;
        public int Steps;
        public int Ran;

        public IEnumerator<Wait> GameWait(float s)
        {
            yield return Wait.For(s);
            GameWaitEndedAtReal = Time.RealSeconds;
        }

        public IEnumerator<Wait> RealWait(float s)
        {
            yield return Wait.ForReal(s);
            RealWaitEndedAtReal = Time.RealSeconds;
        }

        /// <summary>
        /// Never ends by itself. Steps rises once at the start and once per resume, so it shows how
        /// often the sequence was run.
        /// </summary>
        public IEnumerator<Wait> Counter()
        {
            while (true)
            {
                Steps++;
                yield return Wait.Frame;
            }
        }

        /// <summary>
        /// Invoke finds these methods by name. Adding 1 here and 100 in Other lets the total in Ran
        /// tell which of them ran: 100 means Other once and Fire not at all.
        /// </summary>
        public void Fire() => Ran++;
        public void Other() => Ran += 100;
    }

    static (HeadlessHost host, Timer timer) Make()
    {
        var host = new HeadlessHost();
        var t = host.Engine.CreateObject("t").AddComponent<Timer>();
        return (host, t);
    }

    [Fact]
    public void Game_time_waits_stretch_under_slow_time_and_real_time_waits_do_not()
    {
        var (host, t) = Make();
        host.Engine.Time.TimeScale = 0.08f;
        t.StartSequence(t.GameWait(1f));
        t.StartSequence(t.RealWait(2f));
        // One game second at scale 0.08 takes 1 / 0.08 = 12.5 real seconds, so 14 real seconds
        // cover both waits.
        host.RunFor(14);
        Assert.NotNull(t.GameWaitEndedAtReal);
        Assert.InRange(t.GameWaitEndedAtReal!.Value, 12.5 - 0.02, 12.5 + 0.02);
        Assert.InRange(t.RealWaitEndedAtReal!.Value, 2 - 0.02, 2 + 0.02);
    }

    [Fact]
    public void A_stopped_sequence_never_resumes_and_its_stale_handle_is_harmless()
    {
        var (host, t) = Make();
        var h = t.StartSequence(t.Counter());
        Assert.Equal(1, t.Steps); // ran to its first wait inside the start
        host.Frames(3);
        Assert.Equal(4, t.Steps);
        Assert.True(h.IsRunning);
        t.StopSequence(h);
        Assert.False(h.IsRunning);
        host.Frames(5);
        Assert.Equal(4, t.Steps);

        // The pooled record is reused by the next start; the old handle must not stop it.
        var h2 = t.StartSequence(t.Counter());
        t.StopSequence(h);
        host.Frames(2);
        Assert.True(h2.IsRunning);
        // 4 steps from the stopped sequence, 1 from the start of the second and 2 from its frames.
        Assert.Equal(7, t.Steps);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_sequences()
    {
        var (host, t) = Make();
        var h = t.StartSequence(t.Counter());
        t.SceneObject.SetActive(false);
        host.Frames(3);
        Assert.False(h.IsRunning);
        Assert.Equal(1, t.Steps);
    }

    [Fact]
    public void A_delayed_call_cancelled_by_name_never_runs_and_the_others_do()
    {
        var (host, t) = Make();
        t.Invoke(nameof(Timer.Fire), 0.5f);
        t.Invoke(nameof(Timer.Other), 0.5f);
        Assert.True(t.IsInvoking(nameof(Timer.Fire)));
        t.CancelInvoke(nameof(Timer.Fire));
        Assert.False(t.IsInvoking(nameof(Timer.Fire)));
        host.RunFor(1);
        Assert.Equal(100, t.Ran);
    }

    [Fact]
    public void Delayed_calls_run_in_game_time_and_cancel_all_clears_them()
    {
        var (host, t) = Make();
        host.Engine.Time.TimeScale = 0.5f;
        t.Invoke(nameof(Timer.Fire), 1f);
        // 1.9 real seconds at half speed are 0.95 game seconds, just short of the delay of 1; the
        // next 0.2 bring it to 1.05.
        host.RunFor(1.9);
        Assert.Equal(0, t.Ran);
        host.RunFor(0.2);
        Assert.Equal(1, t.Ran);

        t.Invoke(nameof(Timer.Fire), 0.1f);
        t.Invoke(nameof(Timer.Other), 0.1f);
        t.CancelInvoke();
        host.RunFor(1);
        Assert.Equal(1, t.Ran);
    }

    [Fact]
    public void Delayed_calls_survive_deactivation_but_not_destruction()
    {
        var (host, t) = Make();
        t.Invoke(nameof(Timer.Fire), 0.2f);
        t.SceneObject.SetActive(false);
        host.RunFor(0.5);
        Assert.Equal(1, t.Ran);

        t.SceneObject.SetActive(true);
        t.Invoke(nameof(Timer.Fire), 0.2f);
        // The second call is still pending here, so an unchanged Ran shows that destroying the
        // object dropped it.
        t.SceneObject.Destroy();
        host.RunFor(0.5);
        Assert.Equal(1, t.Ran);
    }

    [Fact]
    public void An_unknown_method_name_fails_clearly()
    {
        var (_, t) = Make();
        var e = Assert.Throws<MissingMethodException>(() => t.Invoke("NoSuchMethod", 1));
        Assert.Contains("NoSuchMethod", e.Message);
    }

    [Fact]
    public void The_seeded_generator_repeats_its_draws_and_keeps_integers_below_the_upper_bound()
    {
        var a = new SharedRandom();
        var b = new SharedRandom();
        a.InitState(417);
        b.InitState(417);
        var seen = new HashSet<int>();
        for (int i = 0; i < 5000; i++)
        {
            int x = a.Range(3, 8);
            Assert.Equal(x, b.Range(3, 8));
            Assert.InRange(x, 3, 7);
            seen.Add(x);
            float f = a.Range(-2f, 2f);
            Assert.Equal(f, b.Range(-2f, 2f));
            Assert.InRange(f, -2f, 2f);
            Assert.True(a.InsideUnitSphere.LengthSquared() <= 1f);
            // Read only to advance b as far as a; otherwise the two generators would drift apart
            // and the next comparison would fail.
            b.InsideUnitSphere.ToString();
        }
        // All five values from 3 to 7 must turn up, and the empty range from 5 to 5 gives its
        // lower bound.
        Assert.Equal(5, seen.Count);
        Assert.Equal(5, a.Range(5, 5));

        a.InitState(1);
        b.InitState(2);
        Assert.NotEqual(a.Range(0, 1_000_000), b.Range(0, 1_000_000));
    }
}
