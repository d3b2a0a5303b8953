/*
 * Checks what the navigation bake makes of colliders: which cells end up walkable, at what height,
 * and whether paths and sight lines respect obstacles. Tests that only need a grid pass a build
 * callback to BakeWith, which adds it to a standard floor and bakes with fixed settings; the
 * others set up their own host because they need the engine, a log or other settings. Probe points
 * are chosen clear of the expected borders so that cell rounding does not decide the result.
 */
using System.Numerics;

namespace Stillshot.Platform.Tests;

public class NavGridBakeTests
{
    /// <summary>
    /// The floor and the callback's objects must exist before Bake runs, since the grid is built
    /// from the scene as it stands then. Unless settings are given, cells are 0.25 wide and the
    /// agent radius is 0.4, the numbers behind the margins in these tests.
    /// </summary>
    static NavGrid BakeWith(Action<Engine> build, NavBakeSettings? settings = null)
    {
        var host = NavFixture.Host();
        NavFixture.Floor(host.Engine);
        build(host.Engine);
        return host.Engine.Navigation.Bake(settings ?? new NavBakeSettings { CellSize = 0.25f, AgentRadius = 0.4f });
    }

    /// <summary>
    /// The crate's sides are at 1, so its margin ends at 1.4: 1.25 is blocked and 1.6 is free. At
    /// the corner the point is 0.45 past both sides, about 0.64 away in a straight line, so a
    /// margin measured by distance leaves it free.
    /// </summary>
    public static TheoryData<string, float, float, bool> CrateCases => new()
    {
        // A 2x2 crate centred at the origin, 1 high; the agent radius is 0.4.
        { "open floor", 5f, 5f, true },
        { "at the crate's side", 1f, 0f, false },
        { "within the radius margin", 1.25f, 0f, false },
        { "just past the margin", 1.6f, 0f, true },
        { "diagonal past the corner margin", 1.45f, 1.45f, true },
    };

    [Theory]
    [MemberData(nameof(CrateCases))]
    public void A_crate_blocks_its_footprint_and_a_margin_of_the_agent_radius(string _, float x, float z, bool walkable)
    {
        var grid = BakeWith(e => NavFixture.Box(e, "crate", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2)));
        Assert.Equal(walkable, grid.IsWalkable(new Vector3(x, 0, z)));
    }

    [Fact]
    public void A_crate_top_is_an_island_that_a_path_from_the_floor_cannot_reach()
    {
        var host = NavFixture.Host();
        NavFixture.Floor(host.Engine);
        NavFixture.Box(host.Engine, "crate", new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        var nav = host.Engine.Navigation;
        nav.Bake();
        // FindPath returns true even for a goal it cannot reach: it fills in corners towards the
        // nearest place it can get to and reports the shortfall through complete.
        var corners = new List<Vector3>();
        Assert.True(nav.FindPath(new Vector3(-6, 0, 0), new Vector3(0, 2, 0), corners, out bool complete));
        Assert.False(complete);
        var end = corners[^1];
        Assert.Equal(0f, end.Y, 3);
        // The crate's faces are 2 from its centre, so a partial path has to stop on the floor just
        // outside the face and its margin, not far away and not on top.
        Assert.InRange(NavFixture.Flat(end, Vector3.Zero), 2.4f, 3.2f);
    }

    [Fact]
    public void A_rotated_wall_blocks_along_its_length_but_not_its_bounding_box_corners()
    {
        // Half the length is 4, so each end lies near 2.83 on both axes and the probes at (2, -2)
        // fall on the wall. The points at (2.5, 2.5) are inside its axis-aligned bounds, about
        // 2.93 each way, but some 3.5 from the wall itself, so blocking by bounds would fail here.
        var grid = BakeWith(e => NavFixture.Box(e, "wall", new Vector3(0, 1, 0), new Vector3(8, 2, 0.3f), yawDegrees: 45));
        // The wall runs along the diagonal x = -z (left-handed yaw of +45 turns +x toward -z).
        Assert.False(grid.IsWalkable(new Vector3(2, 0, -2)));
        Assert.False(grid.IsWalkable(new Vector3(-2, 0, 2)));
        Assert.True(grid.IsWalkable(new Vector3(2.5f, 0, 2.5f)));
        Assert.True(grid.IsWalkable(new Vector3(-2.5f, 0, -2.5f)));
    }

    [Fact]
    public void A_thin_wall_between_cell_centres_still_blocks_the_crossing()
    {
        var host = NavFixture.Host();
        NavFixture.Floor(host.Engine);
        NavFixture.Box(host.Engine, "sheet", new Vector3(0, 1, 0.5f), new Vector3(10, 2, 0.02f));
        // The sheet with its margin covers only z from 0.44 to 0.56, far narrower than a 0.5 cell,
        // so a bake that tested cell centres alone could miss it and let the sight line through.
        var grid = host.Engine.Navigation.Bake(new NavBakeSettings { CellSize = 0.5f, AgentRadius = 0.05f });
        Assert.False(grid.LineOfSight(new Vector3(0.1f, 0, -1.5f), new Vector3(0.1f, 0, 2.5f)));
    }

    [Theory]
    [InlineData("trigger")]
    [InlineData("dynamic body")]
    [InlineData("body on the parent")]
    [InlineData("disabled collider")]
    [InlineData("inactive object")]
    public void Colliders_that_are_not_static_and_solid_do_not_block(string kind)
    {
        // Each case alters the crate after it is made but before the bake, which happens once this
        // callback returns.
        var grid = BakeWith(e =>
        {
            var crate = NavFixture.Box(e, "crate", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2));
            var col = crate.GetComponent<BoxCollider>()!;
            switch (kind)
            {
                case "trigger": col.IsTrigger = true; break;
                case "dynamic body": crate.AddComponent<Rigidbody>(); break;
                // The crate itself has no Rigidbody here; the one on its parent must be enough to
                // make the collider count as moving.
                case "body on the parent":
                    var holder = e.CreateObject("holder");
                    holder.AddComponent<Rigidbody>();
                    crate.Transform.SetParent(holder.Transform);
                    break;
                case "disabled collider": col.Enabled = false; break;
                case "inactive object": crate.SetActive(false); break;
            }
        });
        Assert.True(grid.IsWalkable(Vector3.Zero));
    }

    [Fact]
    public void Spheres_and_lying_capsules_block_their_round_footprints()
    {
        var grid = BakeWith(e =>
        {
            var ball = e.CreateObject("ball");
            ball.Transform.Position = new Vector3(-5, 1, 0);
            ball.AddComponent<SphereCollider>().Radius = 1f;
            var log = e.CreateObject("log");
            log.Transform.Position = new Vector3(5, 0.5f, 0);
            var cap = log.AddComponent<CapsuleCollider>();
            cap.Radius = 0.5f; cap.Height = 6f; cap.Direction = 2;
        });
        // The ball blocks out to its radius plus the margin, 1 + 0.4 = 1.4, so 1.2 is blocked and
        // 1.8 is free.
        Assert.False(grid.IsWalkable(new Vector3(-5, 0, 0)));
        Assert.False(grid.IsWalkable(new Vector3(-5, 0, 1.2f)));
        Assert.True(grid.IsWalkable(new Vector3(-5, 0, 1.8f)));
        // Direction 2 lays the capsule along z. It reaches 3 from its centre, 3.4 with the margin,
        // so 2.8 is blocked and 3.9 is free; sideways it ends at 0.5 + 0.4 = 0.9, so 1.2 to the
        // side is free.
        Assert.False(grid.IsWalkable(new Vector3(5, 0, 2.8f)));
        Assert.True(grid.IsWalkable(new Vector3(5, 0, 3.9f)));
        Assert.True(grid.IsWalkable(new Vector3(6.2f, 0, 0)));
    }

    [Fact]
    public void Low_steps_are_floor_and_overhead_platforms_leave_the_floor_below_walkable()
    {
        var grid = BakeWith(e =>
        {
            NavFixture.Box(e, "step", new Vector3(-4, 0.1f, 0), new Vector3(3, 0.2f, 3));
            NavFixture.Box(e, "roof", new Vector3(4, 2.6f, 0), new Vector3(3, 0.2f, 3));
        });
        var (sx, sz) = grid.CellOf(new Vector3(-4, 0, 0));
        Assert.True(grid.IsWalkable(sx, sz));
        // The step's top is at 0.1 + 0.1 = 0.2, and the cell takes that height instead of being
        // blocked.
        Assert.Equal(0.2f, grid.HeightAt(sx, sz), 3);
        var (rx, rz) = grid.CellOf(new Vector3(4, 0, 0));
        Assert.True(grid.IsWalkable(rx, rz));
        // The roof's underside is at 2.5, which leaves room to walk beneath it, so the cell keeps
        // the floor's height and not the roof's.
        Assert.Equal(0f, grid.HeightAt(rx, rz), 3);
    }

    [Fact]
    public void The_floor_edge_keeps_the_agent_radius_from_the_drop()
    {
        var grid = BakeWith(_ => { });
        // The floor ends at 10, so with a radius of 0.4 the walkable part ends near 9.6.
        Assert.True(grid.IsWalkable(new Vector3(9.4f, 0, 0)));
        Assert.False(grid.IsWalkable(new Vector3(9.9f, 0, 0)));
    }

    [Fact]
    public void Bad_settings_are_logged_and_replaced()
    {
        var log = new MemoryLog();
        var host = new HeadlessHost(new Engine(log: log));
        NavFixture.Floor(host.Engine, 4);
        // The bounds have equal corners and so enclose nothing. The bake must still give a usable
        // grid, with the cell size falling back to 0.5.
        var grid = host.Engine.Navigation.Bake(new NavBakeSettings { CellSize = -1, AgentRadius = float.NaN, Bounds = (Vector3.One, Vector3.One) });
        Assert.Equal(0.5f, grid.CellSize);
        Assert.True(grid.WalkableCount > 0);
        Assert.Contains(log.Lines, l => l.Contains("cell size"));
        Assert.Contains(log.Lines, l => l.Contains("bounds"));
    }

    [Fact]
    public void A_bake_of_a_given_root_sees_only_that_root()
    {
        var host = NavFixture.Host();
        var map = host.Engine.CreateObject("map");
        NavFixture.Floor(host.Engine).Transform.SetParent(map.Transform);
        NavFixture.Box(host.Engine, "elsewhere", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2));
        var grid = host.Engine.Navigation.Bake(map);
        // The crate stands over the origin but outside the map's hierarchy, so it must not affect
        // this grid.
        Assert.True(grid.IsWalkable(Vector3.Zero));
    }
}
