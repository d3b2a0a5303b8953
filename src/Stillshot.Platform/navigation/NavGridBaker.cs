using System.Numerics;

namespace Stillshot.Platform;

/// <summary>
/// Bakes a <see cref="NavGrid"/> from static colliders. Per cell: the floor is the lowest surface with a walkable
/// slope and room for an agent above it; the cell is blocked when an obstacle that rises above a step and below
/// the agent's head lies within the agent's radius, or a ledge does. Runs at load time; it allocates freely.
/// </summary>
internal static class NavGridBaker
{
    struct Span
    {
        public float Bottom, Top, TopUp;
    }

    /// <summary>Collects the static, solid, enabled colliders under the roots that are active (not those of agents).</summary>
    public static void CollectStatic(IReadOnlyList<SceneObject> roots, List<NavShape> shapes, List<Vector2> hull, ILog log)
    {
        var colliders = new List<Collider>();
        foreach (var root in roots)
        {
            if (root.IsDestroyed) continue;
            root.GetComponentsInChildren(colliders, includeInactive: false);
        }
        var unknown = new HashSet<Type>();
        foreach (var c in colliders)
        {
            if (c.IsTrigger || !c.Enabled || c.IsDestroyed) continue;
            if (c.GetComponentInParent<Rigidbody>() != null) continue;
            // An agent's own colliders move with it; baking them would wall it in where it stood.
            if (c.GetComponentInParent<NavAgent>() != null) continue;
            if (!NavShape.TryFrom(c, log, out var shape))
            {
                if (unknown.Add(c.GetType())) log.Warn($"navigation: collider kind {c.GetType().Name} is not baked");
                continue;
            }
            if (!float.IsFinite(shape.Min.X + shape.Min.Y + shape.Min.Z + shape.Max.X + shape.Max.Y + shape.Max.Z))
            {
                log.Warn($"navigation: collider on '{c.SceneObject.Name}' has a non-finite placement and is skipped");
                continue;
            }
            shape.BuildHull(hull);
            shapes.Add(shape);
        }
    }

    public static NavGrid Bake(List<NavShape> shapes, Vector2[] hull, NavBakeSettings s, ILog log)
    {
        Vector2 min, max;
        if (s.Bounds is { } b) { min = new(b.Min.X, b.Min.Z); max = new(b.Max.X, b.Max.Z); }
        else if (shapes.Count == 0) { min = Vector2.Zero; max = new(s.CellSize, s.CellSize); }
        else
        {
            min = new(float.PositiveInfinity); max = new(float.NegativeInfinity);
            foreach (var sh in shapes)
            {
                min = Vector2.Min(min, new Vector2(sh.Min.X, sh.Min.Z));
                max = Vector2.Max(max, new Vector2(sh.Max.X, sh.Max.Z));
            }
        }
        float cell = s.CellSize;
        var size = max - min;
        if (size.X * size.Y / (cell * cell) > NavBakeSettings.MaxCells)
        {
            float coarser = MathF.Sqrt(size.X * size.Y / NavBakeSettings.MaxCells) * 1.01f;
            log.Warn($"navigation: {size.X:0.#} x {size.Y:0.#} units at cell size {cell} exceeds {NavBakeSettings.MaxCells} cells; using cell size {coarser:0.###}");
            cell = coarser;
        }
        int width = Math.Max(1, (int)MathF.Ceiling(size.X / cell));
        int depth = Math.Max(1, (int)MathF.Ceiling(size.Y / cell));
        var grid = new NavGrid(min, cell, width, depth, s.MaxClimb);

        float minUp = MathF.Cos(s.MaxSlope * MathUtil.Deg2Rad) - 1e-4f;
        var spans = new List<Span>();
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
            {
                float wx = min.X + (x + 0.5f) * cell, wz = min.Y + (z + 0.5f) * cell;
                spans.Clear();
                foreach (var sh in shapes)
                    if (sh.Column(wx, wz, out float lo, out float hi, out float up)) spans.Add(new Span { Bottom = lo, Top = hi, TopUp = up });
                int i = z * width + x;
                if (FindFloor(spans, s.AgentHeight, minUp, out float floor)) { grid.Floor[i] = true; grid.Heights[i] = floor; }
            }

        // Obstacles within reach of a cell; the reach covers the whole cell so thin walls between centres still block.
        float reach = MathF.Max(s.AgentRadius, cell * 0.7072f);
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
            {
                int i = z * width + x;
                if (!grid.Floor[i]) continue;
                grid.Walkable[i] = !Obstructed(shapes, hull, grid, x, z, reach, s) && !NearLedge(grid, x, z, s.AgentRadius);
            }

        LabelRegions(grid);
        grid.BuildMoves();
        return grid;
    }

    static bool FindFloor(List<Span> spans, float agentHeight, float minUp, out float floor)
    {
        floor = 0;
        if (spans.Count == 0) return false;
        spans.Sort(static (a, b) => a.Bottom.CompareTo(b.Bottom));
        // Merge touching spans: a crate standing on the ground is one solid column.
        int w = 0;
        for (int r = 1; r < spans.Count; r++)
        {
            var cur = spans[w];
            var next = spans[r];
            if (next.Bottom <= cur.Top + 0.02f)
            {
                if (next.Top > cur.Top) { cur.Top = next.Top; cur.TopUp = next.TopUp; }
                spans[w] = cur;
            }
            else spans[++w] = next;
        }
        int count = w + 1;
        for (int k = 0; k < count; k++)
        {
            var sp = spans[k];
            float room = k + 1 < count ? spans[k + 1].Bottom - sp.Top : float.PositiveInfinity;
            if (sp.TopUp >= minUp && room >= agentHeight) { floor = sp.Top; return true; }
        }
        return false;
    }

    static bool Obstructed(List<NavShape> shapes, Vector2[] hull, NavGrid grid, int x, int z, float reach, NavBakeSettings s)
    {
        float cell = grid.CellSize;
        var q = new Vector2(grid.Origin.X + (x + 0.5f) * cell, grid.Origin.Y + (z + 0.5f) * cell);
        float floor = grid.Heights[z * grid.Width + x];
        float low = floor + s.MaxClimb, high = floor + s.AgentHeight;
        foreach (var sh in shapes)
        {
            if (sh.Max.Y <= low || sh.Min.Y >= high) continue;
            if (q.X < sh.Min.X - reach || q.X > sh.Max.X + reach || q.Y < sh.Min.Z - reach || q.Y > sh.Max.Z + reach) continue;
            float d = sh.Footprint(q, hull, out var near);
            if (d > reach) continue;
            // How high the shape stands where it comes nearest; a ramp's low end is no wall.
            if (sh.Column(near.X, near.Y, out float lo, out float hi, out _))
            {
                if (hi > low && lo < high) return true;
            }
            else if (sh.Max.Y > low && sh.Min.Y < high) return true;
        }
        return false;
    }

    static bool NearLedge(NavGrid grid, int x, int z, float radius)
    {
        float cell = grid.CellSize;
        int reach = (int)MathF.Ceiling(radius / cell + 0.5f);
        float h = grid.Heights[z * grid.Width + x];
        for (int dz = -reach; dz <= reach; dz++)
            for (int dx = -reach; dx <= reach; dx++)
            {
                if (dx == 0 && dz == 0) continue;
                // Distance from this cell's centre to the other cell's nearest edge.
                float ex = MathF.Max(0, MathF.Abs(dx) - 0.5f) * cell, ez = MathF.Max(0, MathF.Abs(dz) - 0.5f) * cell;
                if (ex * ex + ez * ez >= radius * radius) continue;
                int nx = x + dx, nz = z + dz;
                if (nx < 0 || nz < 0 || nx >= grid.Width || nz >= grid.Depth) return true;
                int j = nz * grid.Width + nx;
                if (!grid.Floor[j]) return true;
                // Further cells may rise gradually (a ramp); only a step beyond the climb limit is a ledge.
                float limit = grid.MaxClimb * MathF.Max(1, MathF.Max(MathF.Abs(dx), MathF.Abs(dz)));
                if (MathF.Abs(grid.Heights[j] - h) > limit) return true;
            }
        return false;
    }

    static void LabelRegions(NavGrid grid)
    {
        int n = grid.CellCount, w = grid.Width, region = 0, walkable = 0;
        var queue = new int[n];
        for (int start = 0; start < n; start++)
        {
            if (!grid.Walkable[start] || grid.Region[start] != 0) continue;
            region++;
            int head = 0, tail = 0;
            queue[tail++] = start;
            grid.Region[start] = region;
            while (head < tail)
            {
                int c = queue[head++];
                walkable++;
                int cx = c % w, cz = c / w;
                for (int k = 0; k < 4; k++)
                {
                    int nx = cx + (k == 0 ? 1 : k == 1 ? -1 : 0), nz = cz + (k == 2 ? 1 : k == 3 ? -1 : 0);
                    if (nx < 0 || nz < 0 || nx >= w || nz >= grid.Depth) continue;
                    int j = nz * w + nx;
                    if (grid.Region[j] != 0 || !grid.Passable(c, j)) continue;
                    grid.Region[j] = region;
                    queue[tail++] = j;
                }
            }
        }
        grid.WalkableCount = walkable;
    }
}
