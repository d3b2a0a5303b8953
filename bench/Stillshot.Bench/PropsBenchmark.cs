using System.Numerics;
using Stillshot.Game;
using Stillshot.Platform;

namespace Stillshot.Bench;

/// <summary>
/// The first arena with all its props (crates, barrels, blades, shields, loose props), and a hero walking a wide
/// circle through them, so loose props keep waking, tumbling and freezing again; one frame per iteration.
/// </summary>
public sealed class PropsBenchmark : IBenchmark
{
    HeadlessHost host = null!;
    SceneObject hero = null!;
    int frame;

    public string Name => "props";
    public int DefaultIterations => 3000;
    public int WarmupIterations => 600;

    public void Setup()
    {
        host = new HeadlessHost();
        var engine = host.Engine;
        var map = MapBuilder.Build(engine, ContentData.Maps[0]);
        map.SetActive(true);
        map.GetComponent<MapDetails>()!.Camera?.SceneObject.SetActive(false);
        hero = engine.CreateObject("Hero");
        hero.Tag = GameTags.Player;
        hero.AddComponent<Rigidbody>().IsKinematic = true;
        var capsule = hero.AddComponent<CapsuleCollider>();
        capsule.Height = 1.8f;
        capsule.Radius = 0.35f;
        capsule.Center = new Vector3(0, 0.9f, 0);
        map.GetComponentsInChildren(loose);
        map.GetComponent<CharacterSetUp>()!.RemoveChild();
        host.Frame();
    }

    // Through the cones and both carton heaps and back, at a walk.
    static readonly Vector3[] Route = { new(-3, 0, -5.8f), new(7, 0, -5.8f), new(5.5f, 0, -10.5f), new(-5.8f, 0, -13f) };
    const float Speed = 4f;
    readonly List<RigidBehavior> loose = new();
    long wokenFrames;

    public void Iterate()
    {
        frame++;
        float along = frame / 80f * Speed;
        float total = 0;
        for (int i = 0; i < Route.Length; i++) total += Vector3.Distance(Route[i], Route[(i + 1) % Route.Length]);
        along %= total;
        for (int i = 0; i < Route.Length; i++)
        {
            var a = Route[i];
            var b = Route[(i + 1) % Route.Length];
            float d = Vector3.Distance(a, b);
            if (along > d) { along -= d; continue; }
            hero.Transform.Position = Vector3.Lerp(a, b, along / d);
            break;
        }
        host.Frame();
        for (int i = 0; i < loose.Count; i++) if (loose[i].IsWoken) wokenFrames++;
    }

    public IReadOnlyDictionary<string, object> Figures() => new Dictionary<string, object>
    {
        ["bodies"] = host.Engine.Physics.BodyCount,
        ["triggers"] = host.Engine.Physics.TriggerCount,
        ["wokenPropFrames"] = wokenFrames,
        ["physicsSteps"] = host.Engine.Time.PhysicsStepCount,
    };
}

/// <summary>
/// A chain of three barrels with four crates and a soldier-free ring around it, built, set off and cleared each
/// iteration (the chain, its blasts' copies and one frame to destroy what went off).
/// </summary>
public sealed class BarrelChainBenchmark : IBenchmark
{
    HeadlessHost host = null!;
    readonly Throwable[] barrels = new Throwable[3];
    readonly SceneObject[] crates = new SceneObject[4];
    int exploded;

    public string Name => "barrels";
    public int DefaultIterations => 300;
    public int WarmupIterations => 30;

    public void Setup()
    {
        host = new HeadlessHost();
        var floor = host.Engine.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
        host.Frame();
    }

    public void Iterate()
    {
        var engine = host.Engine;
        for (int i = 0; i < barrels.Length; i++)
            barrels[i] = engine.Instantiate(PropTemplates.Barrel, new Vector3(i * 3f, 0.55f, 0), Quaternion.Identity).GetComponent<Throwable>()!;
        for (int i = 0; i < crates.Length; i++)
            crates[i] = engine.Instantiate(PropTemplates.Crate, new Vector3(i * 2f - 1f, 0.35f, 1.5f), Quaternion.Identity);
        barrels[0].ExplodeTrigger();
        for (int i = 0; i < barrels.Length; i++) if (barrels[i].Hasexplode) exploded++;
        for (int i = 0; i < crates.Length; i++) engine.Destroy(crates[i]);
        host.Frame();
    }

    public IReadOnlyDictionary<string, object> Figures() => new Dictionary<string, object>
    {
        ["barrelsExploded"] = exploded,
        ["bodies"] = host.Engine.Physics.BodyCount,
    };
}
