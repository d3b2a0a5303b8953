using System.Numerics;
using Stillshot.Game;
using Stillshot.Platform;

namespace Stillshot.Bench;

/// <summary>
/// The last map's respawn machine at its RespawnMax, its soldiers chasing and shooting a hero who cannot die,
/// one frame per iteration. The hero walks a slow circle so the soldiers keep moving and re-planning.
/// </summary>
public sealed class SpawnerBenchmark : IBenchmark
{
    HeadlessHost host = null!;
    GameMainManager machine = null!;
    SceneObject hero = null!;
    int frame;
    long aliveSum;

    public string Name => "spawner";
    public int DefaultIterations => 2000;
    public int WarmupIterations => 800;

    public void Setup()
    {
        host = new HeadlessHost();
        var engine = host.Engine;
        var details = BenchArena.BuildLastMap(engine, out hero);

        machine = RespawnMachineBuilder.Fit(details.RespawnMachine!, SoldierTemplates.BuildAll(), ContentData.HardestMap);
        details.RespawnMachine!.SetActive(true);
    }

    public void Iterate()
    {
        frame++;
        float a = frame * 0.002f;
        hero.Transform.Position = new Vector3(MathF.Sin(a) * 6, 0, MathF.Cos(a) * 6);
        host.Frame();
        aliveSum += machine.Alive();
    }

    public IReadOnlyDictionary<string, object> Figures() => new Dictionary<string, object>
    {
        ["respawnMax"] = machine.RespawnMax,
        ["pool"] = machine.Pool.Count,
        ["meanAlive"] = Math.Round((double)aliveSum / frame, 2),
        ["summons"] = machine.SummonCount,
        ["physicsSteps"] = host.Engine.Time.PhysicsStepCount,
        ["bodies"] = host.Engine.Physics.BodyCount,
        ["paths"] = host.Engine.Navigation.PathsPlanned,
    };
}
