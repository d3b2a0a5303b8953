/*
 * Measures the cost of calling into behaviours: Setup gives 2,000 objects a Spinner, Iterate
 * advances the headless host by one frame, and Figures folds the angles into a checksum. Setup
 * must run first, as host and spinners are null until then.
 */
using Stillshot.Platform;

namespace Stillshot.Bench;

/// <summary>The frame loop itself: 2,000 active behaviours with frame and physics-step callbacks, one frame per iteration.</summary>
public sealed class LoopBenchmark : IBenchmark
{
    sealed class Spinner : Behaviour
    {
        public float Angle;
        protected override void OnFrame() => Angle += Time.DeltaTime;
        protected override void OnPhysicsStep() => Transform.LocalPosition += new System.Numerics.Vector3(0, 0, Time.DeltaTime);
    }

    HeadlessHost host = null!;
    Spinner[] spinners = null!;

    public string Name => "loop";
    public int DefaultIterations => 1000;
    public int WarmupIterations => 200;

    public void Setup()
    {
        host = new HeadlessHost();
        spinners = new Spinner[2000];
        for (int i = 0; i < spinners.Length; i++) spinners[i] = host.Engine.CreateObject("s" + i).AddComponent<Spinner>();
    }

    public void Iterate() => host.Frame();

    public IReadOnlyDictionary<string, object> Figures()
    {
        // The angles are sums of frame deltas, so equal checksums mean two runs covered the same
        // simulated time; frames run before the timed part count too.
        float sum = 0;
        foreach (var s in spinners) sum += s.Angle;
        return new Dictionary<string, object>
        {
            ["behaviours"] = spinners.Length,
            ["physicsSteps"] = host.Engine.Time.PhysicsStepCount,
            ["checksum"] = Math.Round(sum, 3),
        };
    }
}
