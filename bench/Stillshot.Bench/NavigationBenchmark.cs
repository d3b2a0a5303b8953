/*
 * Builds a fixed course of box colliders, bakes navigation over it and sends eight agents after
 * targets that move each frame. Setup must place the boxes before the bake, or the bake would miss
 * them. Iterate sets the destinations and then runs a frame, so the planning falls inside the
 * measured call. Figures turns the planner's running counters into averages by subtracting the
 * values saved at the end of Setup.
 */
using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Bench;

/// <summary>
/// Eight agents on a 40x40 map with walls and crates, each chasing its own moving destination and planning
/// again every frame (the worst case the re-plan throttle allows), one frame per iteration.
/// </summary>
public sealed class NavigationBenchmark : IBenchmark
{
    HeadlessHost host = null!;
    NavAgent[] agents = null!;
    int frame;
    long plansAtStart, expandedAtStart;
    double bakeMs;

    public string Name => "navigation";
    public int DefaultIterations => 2000;
    public int WarmupIterations => 200;

    public void Setup()
    {
        host = new HeadlessHost();
        var e = host.Engine;
        Box(e, "floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), 0);
        // Walls stand 5 units apart and alternate between z = 5 and z = -5, so the way round
        // changes ends from one to the next: wall 3 is at x = 0, z = -5, with yaw 30.
        for (int i = 0; i < 7; i++)
            Box(e, "wall" + i, new Vector3(-15 + i * 5, 1, i % 2 == 0 ? 5 : -5), new Vector3(1, 2, 22), i * 10);
        for (int i = 0; i < 12; i++)
            Box(e, "crate" + i, new Vector3(-17 + i * 3.1f, 0.5f, (i % 3 - 1) * 13), new Vector3(1.5f, 1, 1.5f), i * 20);
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        e.Navigation.Bake();
        bakeMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        agents = new NavAgent[8];
        for (int i = 0; i < agents.Length; i++)
        {
            var o = e.CreateObject("agent" + i);
            o.Transform.Position = new Vector3(-17 + i * 4.5f, 0, -18);
            var a = o.AddComponent<NavAgent>();
            a.Speed = 5;
            a.AngularSpeed = 360;
            a.StoppingDistance = -1;
            a.RepathInterval = 1;
            agents[i] = a;
        }
        plansAtStart = e.Navigation.PathsPlanned;
        expandedAtStart = e.Navigation.NodesExpanded;
    }

    public void Iterate()
    {
        frame++;
        for (int i = 0; i < agents.Length; i++)
        {
            // Destinations sweep across the map, always on the far side of some wall from their agent.
            float a = frame * 0.02f + i * 0.78f;
            // The factor 1.7 keeps x and z out of step, so the path is no plain circle. At frame
            // 100 agent 0 has a = 2 and heads for about (-7.1, 0, -4.3).
            agents[i].Destination = new Vector3(17 * MathF.Cos(a), 0, 17 * MathF.Sin(a * 1.7f));
        }
        host.Frame();
    }

    public IReadOnlyDictionary<string, object> Figures()
    {
        // The averages include warm-up frames, because frame and the saved counters both start at
        // Setup.
        var grid = host.Engine.Navigation.Grid!;
        float sum = 0;
        foreach (var a in agents) sum += a.Transform.Position.X + a.Transform.Position.Z;
        return new Dictionary<string, object>
        {
            ["agents"] = agents.Length,
            ["bakeMs"] = Math.Round(bakeMs, 2),
            ["cells"] = grid.CellCount,
            ["walkableCells"] = grid.WalkableCount,
            ["plansPerIteration"] = Math.Round((double)(host.Engine.Navigation.PathsPlanned - plansAtStart) / frame, 2),
            ["expandedPerPlan"] = Math.Round((double)(host.Engine.Navigation.NodesExpanded - expandedAtStart) / Math.Max(1, host.Engine.Navigation.PathsPlanned - plansAtStart), 1),
            ["checksum"] = Math.Round(sum, 3),
        };
    }

    static void Box(Engine e, string name, Vector3 center, Vector3 size, float yaw)
    {
        var o = e.CreateObject(name);
        o.Transform.Position = center;
        o.Transform.Rotation = MathUtil.Euler(0, yaw, 0);
        o.AddComponent<BoxCollider>().Size = size;
    }
}
