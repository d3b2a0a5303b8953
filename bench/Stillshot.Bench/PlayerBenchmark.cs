using System.Numerics;
using Stillshot.Game;
using Stillshot.Game.Rigs;
using Stillshot.Platform;

namespace Stillshot.Bench;

/// <summary>
/// The hero in play: a hero with its rifle and laser standing in slow time (one physics step per frame) while a
/// second gun's 31 pooled bullets fan out in flight over the floor, one frame per iteration. Before the timed
/// run it also measures the hero's step alone, standing and walking, and the bytes those steps allocate.
/// </summary>
public sealed class PlayerBenchmark : IBenchmark
{
    const float FrameDelta = 0.02f;
    const int PhaseFrames = 400;

    HeadlessHost host = null!;
    MainController controller = null!;
    GunScript volleyGun = null!;
    Transform volleyAim = null!;
    readonly Dictionary<string, object> figures = new();
    long stepsBefore;
    long inFlightSum;
    int iterationsRun;

    public string Name => "player";
    public int DefaultIterations => 500;
    public int WarmupIterations => 50;

    public void Setup()
    {
        host = new HeadlessHost(frameDelta: FrameDelta);
        var e = host.Engine;
        var floor = e.CreateObject("Floor");
        floor.Layer = GameLayers.Floor;
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        controller = Hero(e);

        var shooter = e.CreateObject("Turret");
        shooter.Transform.Position = new Vector3(0, 0, -20);
        var gunObject = e.Instantiate(GunTemplates.Rifle, new Vector3(0, 1.2f, -20), Quaternion.Identity);
        gunObject.Transform.SetParent(shooter.Transform, true);
        volleyGun = gunObject.GetComponent<GunScript>()!;
        volleyGun.GunOwner = shooter;
        volleyGun.AmmoClip = 100000;
        volleyAim = shooter.CreateChild("Aim").Transform;

        host.RunFor(1);
        figures["standingStepMedianMs"] = MeasureSteps(out double standingBytes);
        figures["standingStepAllocatedBytes"] = standingBytes;
        e.Input.SetAxis(ButtonNames.Horizontal, 0.7f);
        figures["walkingStepMedianMs"] = MeasureSteps(out double walkingBytes);
        figures["walkingStepAllocatedBytes"] = walkingBytes;
        e.Input.SetAxis(ButtonNames.Horizontal, 0);
        host.RunFor(0.5);
        // A first volley flies to its end untimed: it grows the world's buffers to what a spreading volley needs.
        FireVolley();
        host.RunUntil(() => InFlight() == 0, 60);
        FireVolley();
        e.Stats.Reset();
        stepsBefore = e.Time.PhysicsStepCount;
    }

    static MainController Hero(Engine e)
    {
        var c = HeroRig.Build(e, GunTemplates.Rifle);
        c.IsIngame = true;
        return c;
    }

    /// <summary>Median of the engine's own physics-step times over a phase, and the bytes a step allocates.</summary>
    double MeasureSteps(out double bytesPerStep)
    {
        var e = host.Engine;
        host.Frames(50);
        e.Stats.Reset();
        long steps = e.Time.PhysicsStepCount;
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Frames(PhaseFrames);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        bytesPerStep = Math.Round((double)allocated / Math.Max(1, e.Time.PhysicsStepCount - steps), 2);
        return Math.Round(e.Stats.StepPercentile(0.5), 4);
    }

    void FireVolley()
    {
        // Every pooled bullet at once, fanned over a half circle away from the hero.
        for (int i = 0; i < GunScript.PoolSize; i++)
        {
            volleyAim.Rotation = MathUtil.Euler(0, 90 + 180f * i / (GunScript.PoolSize - 1), 0);
            volleyGun.AllowToFire = true;
            volleyGun.FireWeapon(true, volleyAim);
        }
    }

    public void Iterate()
    {
        // A slow-time volley lasts 625 frames; the default run never needs a second one.
        if (InFlight() == 0) FireVolley();
        host.Frame();
        inFlightSum += InFlight();
        iterationsRun++;
    }

    int InFlight()
    {
        int n = 0;
        var pool = volleyGun.BulletPool;
        for (int i = 0; i < pool.Count; i++) if (pool[i].ActiveSelf) n++;
        return n;
    }

    public IReadOnlyDictionary<string, object> Figures()
    {
        var e = host.Engine;
        figures["volleyStepMedianMs"] = Math.Round(e.Stats.StepPercentile(0.5), 4);
        figures["stepsPerIteration"] = Math.Round((double)(e.Time.PhysicsStepCount - stepsBefore) / Math.Max(1, iterationsRun), 3);
        figures["bulletsInFlightAverage"] = Math.Round((double)inFlightSum / Math.Max(1, iterationsRun), 2);
        figures["timeScale"] = e.Time.TimeScale;
        figures["heroHealth"] = controller.Health;
        return figures;
    }
}
