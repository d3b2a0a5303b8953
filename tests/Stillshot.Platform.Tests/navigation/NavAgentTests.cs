/*
 * Runs navigation agents over small baked maps and checks where they go, how fast, and how often
 * they plan. A test builds floor and obstacles through NavFixture, bakes the grid where it needs
 * one up front, sets a destination, and steps the headless host while reading position, velocity
 * and plan count. Obstacles go in before the bake, since the grid reflects the colliders present
 * at that moment. Many checks run after each frame, because a wrong route can still end at the
 * right point.
 */
using System.Numerics;

namespace Stillshot.Platform.Tests;

public class NavAgentTests
{
    // A wall across the middle of a 20x20 floor: from z = -6 to z = +6 the agent must go round one of its ends.
    static (HeadlessHost host, SceneObject wall) WallMap()
    {
        var host = NavFixture.Host();
        NavFixture.Floor(host.Engine);
        var wall = NavFixture.Box(host.Engine, "wall", new Vector3(0, 1, 0), new Vector3(12, 2, 0.5f));
        host.Engine.Navigation.Bake();
        return (host, wall);
    }

    /// <summary>
    /// Works on the floor plane only and ignores height. The half sizes 6 and 0.25 come from the 12
    /// x 0.5 wall in WallMap and must change with it.
    /// </summary>
    static bool InsideWall(Vector3 p, float margin) => MathF.Abs(p.X) < 6 + margin && MathF.Abs(p.Z) < 0.25f + margin;

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    [InlineData(4f)]
    public void Walks_round_a_wall_and_halts_within_its_stopping_distance(float stopping)
    {
        var (host, _) = WallMap();
        var grid = host.Engine.Navigation.Grid!;
        var agent = NavFixture.Agent(host.Engine, new Vector3(0, 0, -6), speed: 5f, stopping: stopping);
        var goal = new Vector3(0, 0, 6);
        agent.Destination = goal;
        Assert.True(agent.HasPath);
        // The straight line is 12 long, so more than 12.5 means the route was planned round the
        // wall.
        Assert.True(agent.RemainingDistance > 12.5f);
        // Velocity is also zero before the agent first moves, so without the frame count the wait
        // could end at once.
        bool ok = host.RunUntil(() => agent.Velocity == Vector3.Zero && host.Engine.Time.FrameCount > 2, 20);
        Assert.True(ok);
        var p = agent.Transform.Position;
        Assert.True(agent.RemainingDistance <= stopping + 1e-3f, $"remaining {agent.RemainingDistance}");
        // The lower bound catches an agent that walks on past its stopping distance: with 4 it
        // must halt between 3.9 and 4.001 from the goal along the path.
        Assert.True(agent.RemainingDistance > stopping - 0.1f, $"remaining {agent.RemainingDistance}");
        Assert.True(NavFixture.Flat(p, goal) <= stopping + 1e-3f);
        Assert.Equal(0f, p.Y, 4);
        Assert.True(grid.IsWalkable(p));
    }

    [Fact]
    public void Never_enters_the_wall_or_its_margin_on_the_way()
    {
        var (host, _) = WallMap();
        var grid = host.Engine.Navigation.Grid!;
        var agent = NavFixture.Agent(host.Engine, new Vector3(1, 0, -6), speed: 6f);
        agent.Destination = new Vector3(-1, 0, 6);
        for (int i = 0; i < 400; i++)
        {
            host.Frame();
            var p = agent.Transform.Position;
            Assert.False(InsideWall(p, 0.3f), $"frame {i}: {p}");
            Assert.True(grid.IsWalkable(p), $"frame {i}: {p}");
        }
        // Staying clear of the wall proves little if the agent never moved, so it must also
        // arrive.
        Assert.True(NavFixture.Flat(agent.Transform.Position, new Vector3(-1, 0, 6)) < 1e-3f);
    }

    [Fact]
    public void A_stopped_agent_stays_put_with_zero_velocity_and_resumes_when_released()
    {
        var (host, _) = WallMap();
        var agent = NavFixture.Agent(host.Engine, new Vector3(0, 0, -6));
        agent.Destination = new Vector3(0, 0, 6);
        host.Frames(10);
        agent.IsStopped = true;
        var held = agent.Transform.Position;
        host.Frames(100);
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // Stopping keeps the path, which is why clearing the flag below is enough and no new
        // destination is set.
        Assert.True(agent.HasPath);
        agent.IsStopped = false;
        host.Frames(5);
        Assert.NotEqual(held, agent.Transform.Position);
        // Five frames after release the agent is back at full speed, as no acceleration was set.
        Assert.InRange(agent.Velocity.Length(), 3.9f, 4.1f);
    }

    [Fact]
    public void A_negative_stopping_distance_walks_to_the_exact_point()
    {
        var host = NavFixture.Host();
        NavFixture.Floor(host.Engine);
        // A stopping distance below zero counts as none at all. It must not be added to the path
        // or make the agent overshoot by 12.
        var agent = NavFixture.Agent(host.Engine, new Vector3(-3, 0, -3), stopping: -12f);
        var goal = new Vector3(2.37f, 0, 4.91f);
        agent.Destination = goal;
        host.RunFor(5);
        Assert.True(Vector3.Distance(goal, agent.Transform.Position) < 1e-4f);
        Assert.Equal(0f, agent.RemainingDistance, 4);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void A_destination_moved_far_replans_a_new_route()
    {
        var (host, _) = WallMap();
        var agent = NavFixture.Agent(host.Engine, new Vector3(-8, 0, -6));
        agent.Destination = new Vector3(-8, 0, -2);
        host.Frames(20);
        // The agent is still on its way along x = -8, so the next destination replaces a live
        // path.
        int plans = agent.PlanCount;
        // Now the goal lies behind the wall: the old straight path would cross it.
        var goal = new Vector3(-1, 0, 5);
        agent.Destination = goal;
        // No frame runs between the assignment and this check, so the plan is made within the
        // setter.
        Assert.Equal(plans + 1, agent.PlanCount);
        // A route round the wall has to bend, so it needs at least one corner before the goal.
        Assert.True(agent.Corners.Count >= 2);
        Assert.True(host.RunUntil(() => NavFixture.Flat(agent.Transform.Position, goal) < 1e-3f, 10));
    }

    [Fact]
    public void Small_destination_moves_follow_without_planning_and_large_ones_plan_at_most_every_interval()
    {
        var host = NavFixture.Host();
        NavFixture.Floor(host.Engine);
        var agent = NavFixture.Agent(host.Engine, new Vector3(-8, 0, -8), speed: 1f, stopping: -1f);
        agent.RepathInterval = 10;
        var goal = new Vector3(5, 0, 5);
        agent.Destination = goal;
        for (int i = 0; i < 20; i++)
        {
            // Twenty moves of 0.01 add up to 0.2, small enough that the end of the existing path
            // is shifted along instead of planning again.
            goal += new Vector3(0.01f, 0, 0);
            agent.Destination = goal;
            host.Frame();
        }
        Assert.Equal(1, agent.PlanCount);
        // The last corner has followed the goal to 5.2 even though no plan was made.
        Assert.Equal(goal.X, agent.Corners[^1].X, 4);

        int before = agent.PlanCount;
        for (int i = 0; i < 40; i++)
        {
            // Each move is now 0.3, and 40 of them carry the goal 12 units, far beyond what
            // shifting the path's end may cover.
            goal += new Vector3(0, 0, -0.3f);
            agent.Destination = goal;
            host.Frame();
        }
        // Forty frames at an interval of 10 give about 4 plans; one either way allows for where in
        // the interval the moves begin.
        Assert.InRange(agent.PlanCount - before, 3, 5);
        // The last move is planned when the interval ends, even without a new destination.
        host.Frames(10);
        Assert.Equal(goal.Z, agent.Corners[^1].Z, 4);
    }

    [Fact]
    public void An_agent_placed_elsewhere_plans_again_instead_of_walking_through_the_wall()
    {
        var (host, _) = WallMap();
        var agent = NavFixture.Agent(host.Engine, new Vector3(-3, 0, 5), stopping: -1);
        var goal = new Vector3(3, 0, 5);
        agent.Destination = goal;
        // These frames let the agent set off on its straight path, so that it has a route to lose.
        host.Frames(5);
        // Put it on the other side of the wall: its old straight path would now cross the wall.
        agent.Transform.Position = new Vector3(0, 0, -5);
        for (int i = 0; i < 600; i++)
        {
            host.Frame();
            Assert.False(InsideWall(agent.Transform.Position, 0.3f), $"frame {i}: {agent.Transform.Position}");
        }
        // Both start and goal lie at z = 5, so after being moved to z = -5 the agent arrives only
        // by a new route round the wall.
        Assert.True(NavFixture.Flat(agent.Transform.Position, goal) < 1e-3f);
    }

    [Fact]
    public void An_agent_with_its_own_static_collider_is_not_walled_in_by_it()
    {
        var host = NavFixture.Host();
        NavFixture.Floor(host.Engine);
        var agent = NavFixture.Agent(host.Engine, Vector3.Zero);
        var body = agent.SceneObject.CreateChild("hull");
        body.Transform.LocalPosition = new Vector3(0, 1, 0);
        // The hull covers the floor from x = -1.5 to 1.5 and z = -2 to 2 with the agent in the
        // middle. If the bake treated it as an obstacle, the agent would stand on blocked ground.
        body.AddComponent<BoxCollider>().Size = new Vector3(3, 2, 4);
        var grid = host.Engine.Navigation.Bake();
        Assert.True(grid.IsWalkable(Vector3.Zero));
    }

    [Fact]
    public void An_unreachable_destination_set_again_and_again_is_not_planned_again()
    {
        var host = NavFixture.Host();
        NavFixture.Floor(host.Engine);
        NavFixture.Box(host.Engine, "pillar", new Vector3(4, 1.5f, 0), new Vector3(1, 3, 1));
        var agent = NavFixture.Agent(host.Engine, new Vector3(-4, 0, 0), stopping: -1);
        for (int i = 0; i < 100; i++)
        {
            // The goal lies inside the pillar and shifts by at most 0.002. The path ends beside
            // the pillar, so comparing the new goal with the path's end instead of the last goal
            // would look like a large move and plan again.
            agent.Destination = new Vector3(4, 0, 0.001f * (i % 3));
            host.Frame();
        }
        Assert.Equal(1, agent.PlanCount);
    }

    [Fact]
    public void Random_destinations_every_step_never_take_an_agent_off_the_walkable_area()
    {
        // Like a retreat: a fresh random destination on every physics step, often off the map or inside obstacles.
        var host = NavFixture.Host();
        var e = host.Engine;
        NavFixture.Floor(e, 24);
        for (int i = 0; i < 5; i++)
            NavFixture.Box(e, "block" + i, new Vector3(-8 + i * 4, 1, (i % 2 == 0 ? 3 : -3)), new Vector3(1.2f, 2, 7), yawDegrees: i * 25);
        var grid = e.Navigation.Bake();
        var agents = new NavAgent[4];
        for (int i = 0; i < agents.Length; i++)
        {
            agents[i] = NavFixture.Agent(e, new Vector3(-9 + i * 6, 0, -10), speed: 6, stopping: -1);
            // A short interval lets many of the random goals lead to a plan, often while the agent
            // is in the middle of a turn.
            agents[i].RepathInterval = 2;
        }
        // The fixed seed repeats the same goals on each run, so a failing frame number can be
        // reproduced.
        var rng = new Random(7);
        for (int f = 0; f < 1500; f++)
        {
            // Goals are offset from the agent by up to 15 along x and z, which on this floor often
            // lands outside the map.
            foreach (var a in agents)
                a.Destination = a.Transform.Position + new Vector3((float)rng.NextDouble() * 30 - 15, 0, (float)rng.NextDouble() * 30 - 15);
            host.Frame();
            foreach (var a in agents)
            {
                var p = a.Transform.Position;
                Assert.True(grid.IsWalkable(p), $"frame {f}: {a.SceneObject.Name} at {p}");
                Assert.Equal(0f, p.Y, 4);
            }
        }
    }

    [Fact]
    public void With_acceleration_it_speeds_up_gradually_and_brakes_to_halt_on_the_point()
    {
        var host = NavFixture.Host();
        NavFixture.Floor(host.Engine, 40);
        var agent = NavFixture.Agent(host.Engine, new Vector3(-15, 0, 0), speed: 4, stopping: 0);
        agent.Acceleration = 2;
        agent.Destination = new Vector3(15, 0, 0);
        host.RunFor(1);
        // One second at an acceleration of 2 gives a speed of 2.
        Assert.InRange(agent.Velocity.Length(), 1.9f, 2.1f);
        float top = 0, last = agent.Transform.Position.X;
        for (int i = 0; i < 1600; i++)
        {
            host.Frame();
            top = MathF.Max(top, agent.Velocity.Length());
            // The agent may not step back or pass the goal by more than 0.0001, so braking has to
            // begin in time: from speed 4 at 2 per second squared it takes 4 x 4 / (2 x 2) = 4
            // units.
            Assert.True(agent.Transform.Position.X >= last - 1e-5f && agent.Transform.Position.X <= 15 + 1e-4f);
            last = agent.Transform.Position.X;
        }
        // The full speed must be reached but not exceeded; 30 units leave room for 4 to speed up
        // and 4 to brake.
        Assert.InRange(top, 3.99f, 4.01f);
        Assert.Equal(15f, agent.Transform.Position.X, 2);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void A_half_turn_at_180_degrees_per_second_takes_about_a_second()
    {
        var host = NavFixture.Host();
        NavFixture.Floor(host.Engine, 60);
        // The walk is slow and the goal far off, so the agent cannot arrive before the turn is
        // done.
        var agent = NavFixture.Agent(host.Engine, Vector3.Zero, speed: 0.5f, stopping: -1);
        agent.AngularSpeed = 180f;
        agent.Destination = new Vector3(0, 0, -20);
        double start = host.Engine.Time.GameSeconds;
        Assert.True(host.RunUntil(() => MathUtil.Angle(agent.Transform.Forward, -Vector3.UnitZ) < 0.5f, 3));
        double took = host.Engine.Time.GameSeconds - start;
        // Turning 180 degrees at 180 per second takes one second of game time. Stopping the wait
        // within half a degree shortens that by only about 0.003.
        Assert.InRange(took, 0.97, 1.03);
    }

    [Fact]
    public void Moves_in_game_time()
    {
        var host = NavFixture.Host();
        NavFixture.Floor(host.Engine);
        var agent = NavFixture.Agent(host.Engine, new Vector3(-8, 0, 0), speed: 2f, stopping: -1);
        agent.Destination = new Vector3(8, 0, 0);
        host.Engine.Time.TimeScale = 0.25f;
        host.RunFor(2);
        // Two seconds at a time scale of 0.25 are half a second of game time, and at speed 2 that
        // is one unit, from -8 to -7.
        Assert.Equal(-7f, agent.Transform.Position.X, 2);
        // Velocity is per game second, so slow time leaves it at 2.
        Assert.Equal(2f, agent.Velocity.Length(), 3);
    }

    [Fact]
    public void Keeps_to_floor_height_on_a_raised_platform_reached_by_a_ramp()
    {
        var host = NavFixture.Host();
        NavFixture.Floor(host.Engine, 30);
        // A platform 1 high from x = 4 to 10, and a ramp up to it from x = -2 to 4 (slope about 9.5 degrees).
        NavFixture.Box(host.Engine, "platform", new Vector3(7, 0.5f, 0), new Vector3(6, 1, 6));
        var ramp = host.Engine.CreateObject("ramp");
        float len = MathF.Sqrt(36 + 1);
        // The box is 0.2 thick, so its centre sits half of that lower to bring the top face close
        // to the line from floor height at x = -2 to the platform's 1 at x = 4.
        ramp.Transform.Position = new Vector3(1, 0.5f - 0.1f, 0);
        ramp.Transform.Rotation = MathUtil.Euler(0, 0, MathF.Atan2(1, 6) * MathUtil.Rad2Deg);
        ramp.AddComponent<BoxCollider>().Size = new Vector3(len, 0.2f, 4);
        host.Engine.Navigation.Bake();
        var agent = NavFixture.Agent(host.Engine, new Vector3(-6, 0, 0), stopping: -1);
        agent.Destination = new Vector3(8, 1, 0);
        float maxStep = 0;
        float lastY = 0;
        for (int i = 0; i < 400; i++)
        {
            host.Frame();
            float y = agent.Transform.Position.Y;
            maxStep = MathF.Max(maxStep, MathF.Abs(y - lastY));
            lastY = y;
        }
        Assert.Equal(8f, agent.Transform.Position.X, 3);
        Assert.Equal(1f, agent.Transform.Position.Y, 2);
        // A sudden lift from floor to platform would show here as one large step; climbing the
        // ramp spreads the rise over many frames.
        Assert.True(maxStep < 0.1f, $"height jumped by {maxStep}");
    }

    [Fact]
    public void A_goal_inside_an_obstacle_leads_to_the_nearest_reachable_point()
    {
        var host = NavFixture.Host();
        NavFixture.Floor(host.Engine);
        NavFixture.Box(host.Engine, "pillar", new Vector3(4, 1.5f, 0), new Vector3(1, 3, 1));
        host.Engine.Navigation.Bake();
        var agent = NavFixture.Agent(host.Engine, new Vector3(-4, 0, 0), stopping: -1);
        agent.Destination = new Vector3(4, 0, 0);
        // There is a path, but it is marked incomplete because it ends short of the requested
        // point.
        Assert.False(agent.PathComplete);
        host.RunFor(4);
        float d = NavFixture.Flat(agent.Transform.Position, new Vector3(4, 0, 0));
        // The pillar reaches 0.5 from its centre, so the agent must stand outside it yet no more
        // than 1.5 away.
        Assert.InRange(d, 0.5f, 1.5f);
    }

    [Fact]
    public void Disabling_drops_the_path_and_unregisters_and_a_disabled_agent_ignores_destinations()
    {
        var host = NavFixture.Host();
        NavFixture.Floor(host.Engine);
        var nav = host.Engine.Navigation;
        var agent = NavFixture.Agent(host.Engine, Vector3.Zero);
        Assert.Equal(1, nav.AgentCount);
        agent.Destination = new Vector3(5, 0, 0);
        host.Frames(5);
        agent.Enabled = false;
        Assert.Equal(0, nav.AgentCount);
        Assert.False(agent.HasPath);
        var held = agent.Transform.Position;
        // A disabled agent refuses the destination and says so by returning false; the frames
        // below confirm that it does not walk.
        Assert.False(agent.SetDestination(new Vector3(-5, 0, 0)));
        host.Frames(20);
        Assert.Equal(held, agent.Transform.Position);
        agent.SceneObject.SetActive(false);
        agent.Enabled = true;
        // Registration needs both the component enabled and its object active, so enabling it
        // under an inactive object changes nothing until the object is switched on.
        Assert.Equal(0, nav.AgentCount);
        agent.SceneObject.SetActive(true);
        Assert.Equal(1, nav.AgentCount);
    }

    [Fact]
    public void Without_colliders_to_bake_an_agent_walks_straight_and_keeps_its_height()
    {
        var log = new MemoryLog();
        var host = new HeadlessHost(new Engine(log: log));
        var agent = NavFixture.Agent(host.Engine, new Vector3(0, 3, 0), stopping: -1);
        agent.Destination = new Vector3(4, 0, 0);
        host.RunFor(2);
        // The goal's height of 0 is ignored: with no grid to give a floor height the agent keeps
        // its own 3.
        Assert.Equal(new Vector3(4, 3, 0), agent.Transform.Position);
        Assert.Contains(log.Lines, l => l.StartsWith("warn: navigation: no walkable grid"));
    }
}
