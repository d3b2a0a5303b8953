using System.Numerics;
using Stillshot.Game;
using Stillshot.Platform;

namespace Stillshot.Bench;

/// <summary>
/// The last map in a match (dissolved, its tank woken by the respawn machine) with four more tanks, against a hero
/// who cannot die walking a slow circle: the tanks drive, aim, fire salvos, reload and evade. One frame per iteration.
/// </summary>
public sealed class TankBenchmark : IBenchmark
{
    static readonly Vector3[] Extra = { new(-12, 0, -12), new(12, 0, 12), new(-12, 0, 12), new(12, 0, -14) };

    HeadlessHost host = null!;
    SceneObject hero = null!;
    readonly List<WeaponScript> launchers = new();
    int frame;
    long reloadingSum;

    public string Name => "tank";
    public int DefaultIterations => 2000;
    public int WarmupIterations => 800;

    public void Setup()
    {
        host = new HeadlessHost();
        var engine = host.Engine;
        var details = BenchArena.BuildLastMap(engine, out hero);
        var map = details.SceneObject;

        map.GetComponent<CharacterSetUp>()!.RemoveChild();
        details.RespawnMachine!.SetActive(true);
        foreach (var at in Extra) engine.Instantiate(TankTemplates.Tank, at, MathUtil.LookRotation(-at, Vector3.UnitY));
        host.Frame();

        var roots = new List<SceneObject>();
        engine.Scenes.ActiveScene.GetRootObjects(roots);
        foreach (var r in roots)
        {
            var upper = r.GetComponent<TankUpper>();
            if (upper?.Primary != null && r.ActiveInHierarchy) launchers.Add(upper.Primary);
        }
    }

    public void Iterate()
    {
        frame++;
        float a = frame * 0.002f;
        hero.Transform.Position = new Vector3(MathF.Sin(a) * 6, 0, MathF.Cos(a) * 6);
        host.Frame();
        for (int i = 0; i < launchers.Count; i++) if (launchers[i].IsReloading) reloadingSum++;
    }

    public IReadOnlyDictionary<string, object> Figures() => new Dictionary<string, object>
    {
        ["tanks"] = launchers.Count,
        ["meanReloading"] = Math.Round((double)reloadingSum / Math.Max(1, frame), 2),
        ["physicsSteps"] = host.Engine.Time.PhysicsStepCount,
        ["bodies"] = host.Engine.Physics.BodyCount,
        ["paths"] = host.Engine.Navigation.PathsPlanned,
    };
}
