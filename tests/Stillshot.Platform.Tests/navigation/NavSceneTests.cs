/*
 * Checks how navigation data lives alongside scenes: a grid baked by the scene builder survives
 * the load, a grid from before a reload is not reused, and walks are repeatable. The shared scene
 * has a wall across the middle and an agent named "walker" on one side, so every order to the far
 * side needs a route round the wall's end. Setting Destination is what plans a path, and it bakes
 * a grid first when there is none.
 */
using System.Numerics;

namespace Stillshot.Platform.Tests;

public class NavSceneTests
{
    static HeadlessHost HostWithMapScene(bool bakeInBuilder)
    {
        var host = NavFixture.Host();
        var e = host.Engine;
        e.Scenes.Register("arena", _ =>
        {
            var map = e.CreateObject("map");
            NavFixture.Floor(e).Transform.SetParent(map.Transform);
            NavFixture.Box(e, "wall", new Vector3(0, 1, 0), new Vector3(12, 2, 0.5f)).Transform.SetParent(map.Transform);
            var agent = NavFixture.Agent(e, new Vector3(0, 0, -6), stopping: -1);
            agent.SceneObject.Name = "walker";
            // Baking here runs while the scene is still loading, so the load must not discard the
            // grid when it finishes.
            if (bakeInBuilder) e.Navigation.Bake(map);
        });
        e.Scenes.Load("arena");
        return host;
    }

    /// <summary>
    /// Looked up anew on each call, because a reload runs the builder again and makes another
    /// agent.
    /// </summary>
    static NavAgent Walker(HeadlessHost host) => host.Engine.Scenes.ActiveScene.Find("walker")!.GetComponent<NavAgent>()!;

    [Fact]
    public void A_bake_made_while_the_scene_is_built_is_kept_after_the_load()
    {
        var host = HostWithMapScene(bakeInBuilder: true);
        var grid = host.Engine.Navigation.Grid;
        Assert.NotNull(grid);
        Walker(host).Destination = new Vector3(0, 0, 6);
        Assert.Same(grid, host.Engine.Navigation.Grid);
    }

    [Fact]
    public void After_a_reload_the_first_path_bakes_the_new_scene()
    {
        var host = HostWithMapScene(bakeInBuilder: false);
        Walker(host).Destination = new Vector3(0, 0, 6);
        var first = host.Engine.Navigation.Grid;
        Assert.NotNull(first);
        Assert.True(Walker(host).Corners.Count >= 2);
        host.Engine.Scenes.Reload();
        // A count of one shows that the agent from before the reload was taken off the navigation
        // list.
        Assert.Equal(1, host.Engine.Navigation.AgentCount);
        Walker(host).Destination = new Vector3(0, 0, 6);
        Assert.NotSame(first, host.Engine.Navigation.Grid);
        Assert.True(host.RunUntil(() => NavFixture.Flat(Walker(host).Transform.Position, new Vector3(0, 0, 6)) < 1e-3f, 10));
    }

    [Fact]
    public void The_same_scene_and_orders_give_the_same_walk()
    {
        static (Vector3, long) Run()
        {
            var host = HostWithMapScene(bakeInBuilder: false);
            var agent = Walker(host);
            for (int f = 0; f < 300; f++)
            {
                // A new order comes every 40 frames, 8 in all, on alternating sides of the wall: z
                // is 6 at frame 0, -6 at frame 40. It depends only on the frame number, so both
                // runs get the same orders.
                if (f % 40 == 0) agent.Destination = new Vector3(MathF.Sin(f) * 7, 0, (f / 40 % 2 == 0 ? 6 : -6));
                host.Frame();
            }
            return (agent.Transform.Position, host.Engine.Navigation.PathsPlanned);
        }
        // The positions are compared exactly, without tolerance, so any difference between runs
        // fails.
        Assert.Equal(Run(), Run());
    }
}
