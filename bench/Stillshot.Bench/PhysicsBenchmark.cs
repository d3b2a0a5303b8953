/*
 * Steps a full physics scene through the engine and reports step times from the engine's own
 * statistics. Build makes the host, the static walls, props, ragdolls, agents and bullets, and the
 * Load behaviour then moves the bullets and issues the queries from its physics-step callback, so
 * that work falls inside the step. Iterate runs one frame and, once past the warm-up, records the
 * time of the inner world step. Figures reads the single-threaded results first, then builds the
 * scene again with worker threads and measures that.
 */
using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Bench;

/// <summary>
/// The physics layer at full load, one physics step per iteration: 8 ragdolled humanoids, 100 dynamic props on a
/// walled floor, 60 kinematic trigger bullets moved every step, 100 ray casts and 20 sphere overlaps per step, and
/// 8 navigation agents whose destinations move every step (re-planning as often as their throttle allows).
/// Sleeping is off so that every step does the same work (the worst case: nothing at rest).
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    const float Dt = 0.02f;
    HeadlessHost host = null!;
    Load load = null!;
    /// <summary>
    /// Calls to Iterate since the last Build; marks where warm-up ends.
    /// </summary>
    int iterations;
    readonly bool withAgents;

    /// <param name="withAgents">False leaves out the navigation agents, for a comparison with Jitter2 alone.</param>
    public PhysicsBenchmark(bool withAgents = true) => this.withAgents = withAgents;

    public string Name => "physics";
    public int DefaultIterations => 2000;
    public int WarmupIterations => 300;

    /// <summary>Moves the bullets and runs the queries inside the step, where game code does.</summary>
    sealed class Load : Behaviour
    {
        public readonly List<Rigidbody> Bullets = new();
        public readonly List<NavAgent> Agents = new();
        /// <summary>
        /// Refilled by the overlap queries, so that they need no new list per call; only the
        /// returned counts are kept.
        /// </summary>
        public readonly List<Collider> Overlaps = new(128);
        public int Hits, Found, Triggers;
        float angle;

        protected override void OnPhysicsStep()
        {
            angle += Time.DeltaTime;
            for (int i = 0; i < Bullets.Count; i++)
            {
                // Circles through the props and ragdolls at about 30 units per second.
                float a = angle * 3f + i * 0.37f;
                float r = 4f + i % 6;
                Bullets[i].Transform.Position = new Vector3(MathF.Cos(a) * r, 0.3f + i % 3 * 0.4f, MathF.Sin(a) * r);
            }
            var physics = Engine.Physics;
            for (int i = 0; i < 100; i++)
            {
                // Steps of 0.0628 radians spread the 100 rays over one full turn, and adding angle
                // makes the fan rotate from step to step.
                float a = i * 0.0628f + angle;
                var origin = new Vector3(0, 0.5f + i % 4 * 0.3f, 0);
                if (physics.Raycast(origin, new Vector3(MathF.Cos(a), -0.05f, MathF.Sin(a)), out var hit, 50f)) Hits += hit.Distance > 5f ? 1 : 0;
            }
            for (int i = 0; i < 20; i++)
            {
                float a = i * 0.314f;
                Found += physics.OverlapSphere(new Vector3(MathF.Cos(a) * 6, 0.5f, MathF.Sin(a) * 6), 2f, Overlaps);
            }
            for (int i = 0; i < Agents.Count; i++)
            {
                float a = angle * 0.8f + i * 0.78f;
                Agents[i].Destination = new Vector3(12 * MathF.Cos(a), 0, 12 * MathF.Sin(a * 1.7f));
            }
        }
    }

    sealed class TriggerCounter : Behaviour
    {
        /// <summary>
        /// Must be set right after the component is added, since a trigger callback uses it without
        /// a null check.
        /// </summary>
        public Load Owner = null!;
        protected override void OnTrigger(Collider other) => Owner.Triggers++;
    }

    public void Setup() => Build(multiThreaded: false);

    /// <summary>
    /// Replaces host and load with a new scene, so anything wanted from the previous one must be
    /// read before the call.
    /// </summary>
    void Build(bool multiThreaded)
    {
        // Frame length and fixed step are the same 0.02 s, which gives one physics step per frame;
        // otherwise an iteration could hold none or several.
        host = new HeadlessHost(frameDelta: Dt);
        var e = host.Engine;
        e.Time.FixedDeltaTime = Dt;
        e.Physics.AllowSleeping = false;
        e.Physics.MultiThreaded = multiThreaded;
        Static(e, "floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        Static(e, "wallN", new Vector3(0, 1.5f, 15), new Vector3(30, 3, 0.5f));
        Static(e, "wallS", new Vector3(0, 1.5f, -15), new Vector3(30, 3, 0.5f));
        Static(e, "wallE", new Vector3(15, 1.5f, 0), new Vector3(0.5f, 3, 30));
        Static(e, "wallW", new Vector3(-15, 1.5f, 0), new Vector3(0.5f, 3, 30));

        // The fixed seed repeats the layout on each Build, so the single- and multi-threaded runs
        // start from the same scene. PhysicsBareBenchmark draws in the same order to match it.
        var random = new SharedRandom(7);
        for (int i = 0; i < 100; i++)
        {
            var o = e.CreateObject("prop" + i);
            o.Transform.Position = new Vector3(random.Range(-12f, 12f), 0.4f + i % 4 * 0.9f, random.Range(-12f, 12f));
            o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.Range(0f, 6f));
            if (i % 3 == 0) o.AddComponent<SphereCollider>().Radius = 0.35f;
            else o.AddComponent<BoxCollider>().Size = new Vector3(0.7f, 0.7f, 0.7f);
            o.AddComponent<Rigidbody>().Mass = 5f;
        }
        for (int i = 0; i < 8; i++)
        {
            var root = e.CreateObject("soldier" + i);
            float a = i * MathF.PI / 4;
            root.Transform.Position = new Vector3(MathF.Cos(a) * 7, 0, MathF.Sin(a) * 7);
            RagdollBuilder.BuildHumanoid(root, 1.8f).SetRagdoll(true);
        }
        load = e.CreateObject("load").AddComponent<Load>();
        // Comes after the floor and walls, which the bake needs, and before the agents that plan
        // on its result.
        e.Navigation.Bake();
        for (int i = 0; i < (withAgents ? 8 : 0); i++)
        {
            var o = e.CreateObject("agent" + i);
            o.Transform.Position = new Vector3(-12 + i * 3f, 0, -12);
            var agent = o.AddComponent<NavAgent>();
            agent.Speed = 4;
            agent.StoppingDistance = -1;
            agent.RepathInterval = 1;
            load.Agents.Add(agent);
        }
        for (int i = 0; i < 60; i++)
        {
            var b = e.CreateObject("bullet" + i);
            b.Tag = "Ammo";
            var c = b.AddComponent<SphereCollider>();
            c.Radius = 0.05f;
            c.IsTrigger = true;
            b.AddComponent<Rigidbody>().IsKinematic = true;
            b.AddComponent<TriggerCounter>().Owner = load;
            load.Bullets.Add(b.GetComponent<Rigidbody>()!);
        }
        iterations = 0;
    }

    /// <summary>
    /// Returns the upper middle value for an even count (index 2 of 4) and 0 for an empty list. It
    /// sorts a copy, leaving the samples in the order they were taken.
    /// </summary>
    static double Median(List<double> values)
    {
        if (values.Count == 0) return 0;
        var copy = values.ToArray();
        Array.Sort(copy);
        return copy[copy.Length / 2];
    }

    static void Static(Engine e, string name, Vector3 position, Vector3 size)
    {
        var o = e.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>
    /// The capacity also caps the number of samples: Iterate stops adding when it is reached, so
    /// the list never reallocates during a timed run.
    /// </summary>
    readonly List<double> worldMs = new(20000);

    public void Iterate()
    {
        // Resets just before frame 301, the first after warm-up, so the percentiles cover timed
        // frames only. The trigger, hit and step totals are not reset and include the warm-up.
        if (++iterations == WarmupIterations + 1) host.Engine.Stats.Reset();
        host.Frame();
        if (iterations > WarmupIterations && worldMs.Count < worldMs.Capacity) worldMs.Add(host.Engine.Physics.LastWorldStepMs);
    }

    public IReadOnlyDictionary<string, object> Figures()
    {
        var stats = host.Engine.Stats;
        var figures = new Dictionary<string, object>
        {
            ["bodies"] = host.Engine.Physics.BodyCount,
            ["workerThreads"] = PhysicsWorld.WorkerThreads,
            ["stepMsP50"] = Math.Round(stats.StepPercentile(0.5), 4),
            ["stepMsP99"] = Math.Round(stats.StepPercentile(0.99), 4),
            ["jitterStepMsP50"] = Math.Round(Median(worldMs), 4),
            ["physicsSteps"] = host.Engine.Time.PhysicsStepCount,
            ["triggerEnters"] = load.Triggers,
            ["agentPlans"] = host.Engine.Navigation.PathsPlanned,
            ["checksum"] = load.Hits + load.Found,
        };
        // The same load stepped on Jitter2's worker threads, for the threading choice.
        Build(multiThreaded: true);
        // Calls host.Frame directly rather than Iterate, which leaves worldMs and the iteration
        // count untouched; the statistics are therefore reset by hand after the warm-up.
        for (int i = 0; i < WarmupIterations; i++) host.Frame();
        host.Engine.Stats.Reset();
        for (int i = 0; i < 1000; i++) host.Frame();
        figures["multiThreadedStepMsP50"] = Math.Round(host.Engine.Stats.StepPercentile(0.5), 4);
        figures["multiThreadedStepMsP99"] = Math.Round(host.Engine.Stats.StepPercentile(0.99), 4);
        return figures;
    }
}
