using System.Numerics;

namespace Stillshot.Platform;

/// <summary>
/// A baked walkable grid: square cells over the x-z plane, each with a floor height and a walkable flag, and
/// connected regions (cells an agent can walk between). Made by <see cref="NavigationWorld.Bake(NavBakeSettings?)"/>;
/// a new bake replaces it, and the old one must no longer be used for paths.
/// </summary>
public sealed class NavGrid
{
    internal readonly float[] Heights;
    internal readonly bool[] Floor;
    internal readonly bool[] Walkable;
    internal readonly int[] Region;
    /// <summary>Per cell, bit k set when the move by <see cref="MoveX"/>[k], <see cref="MoveZ"/>[k] is allowed.</summary>
    internal readonly byte[] Moves;
    // The four straight moves first, then the diagonals.
    internal static readonly int[] MoveX = { 1, -1, 0, 0, 1, 1, -1, -1 };
    internal static readonly int[] MoveZ = { 0, 0, 1, -1, 1, -1, 1, -1 };

    internal NavGrid(Vector2 origin, float cellSize, int width, int depth, float maxClimb)
    {
        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        MaxClimb = maxClimb;
        int n = width * depth;
        Heights = new float[n];
        Floor = new bool[n];
        Walkable = new bool[n];
        Region = new int[n];
        Moves = new byte[n];
    }

    /// <summary>Fills <see cref="Moves"/>: straight moves between passable cells, diagonals only when both straight cells beside them are passable.</summary>
    internal void BuildMoves()
    {
        for (int z = 0; z < Depth; z++)
            for (int x = 0; x < Width; x++)
            {
                int c = z * Width + x;
                int mask = 0;
                if (Walkable[c])
                    for (int k = 0; k < 8; k++)
                    {
                        int nx = x + MoveX[k], nz = z + MoveZ[k];
                        if (nx < 0 || nz < 0 || nx >= Width || nz >= Depth || !Passable(c, nz * Width + nx)) continue;
                        if (k >= 4 && (!Passable(c, z * Width + nx) || !Passable(c, nz * Width + x))) continue;
                        mask |= 1 << k;
                    }
                Moves[c] = (byte)mask;
            }
    }

    /// <summary>World x and z of the grid's minimum corner.</summary>
    public Vector2 Origin { get; }
    /// <summary>Side of one square cell, in units.</summary>
    public float CellSize { get; }
    /// <summary>Cells along x.</summary>
    public int Width { get; }
    /// <summary>Cells along z.</summary>
    public int Depth { get; }
    /// <summary>Cells in all, walkable or not.</summary>
    public int CellCount => Width * Depth;
    /// <summary>Highest height step between neighbouring cells an agent walks.</summary>
    public float MaxClimb { get; }
    /// <summary>Cells an agent may stand on.</summary>
    public int WalkableCount { get; internal set; }

    /// <summary>The cell under a world point, clamped to the grid.</summary>
    public (int X, int Z) CellOf(Vector3 world)
    {
        var g = ToGrid(world);
        return (Math.Clamp((int)MathF.Floor(g.X), 0, Width - 1), Math.Clamp((int)MathF.Floor(g.Y), 0, Depth - 1));
    }

    /// <summary>True when the point lies over the grid (ignoring height).</summary>
    public bool Contains(Vector3 world)
    {
        var g = ToGrid(world);
        return g.X >= 0 && g.Y >= 0 && g.X < Width && g.Y < Depth;
    }

    /// <summary>Whether an agent may stand on the cell under the point; false off the grid.</summary>
    public bool IsWalkable(Vector3 world) => Contains(world) && Walkable[Index(CellOf(world))];
    /// <summary>Whether an agent may stand on cell (x, z); false off the grid.</summary>
    public bool IsWalkable(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth && Walkable[z * Width + x];

    /// <summary>The floor height of a cell; meaningful only where the cell has a floor.</summary>
    public float HeightAt(int x, int z) => Heights[z * Width + x];

    /// <summary>Centre of a cell at its floor height.</summary>
    public Vector3 CellCenter(int x, int z) => new(Origin.X + (x + 0.5f) * CellSize, Heights[z * Width + x], Origin.Y + (z + 0.5f) * CellSize);

    internal int Index((int X, int Z) c) => c.Z * Width + c.X;
    internal Vector2 ToGrid(Vector3 world) => new((world.X - Origin.X) / CellSize, (world.Z - Origin.Y) / CellSize);
    internal Vector3 CellCenter(int index) => CellCenter(index % Width, index / Width);

    /// <summary>
    /// The floor height under a point, blended between the nearest cells of similar height so slopes stay smooth;
    /// <paramref name="fallback"/> when the cell has no floor.
    /// </summary>
    public float SampleHeight(Vector3 world, float fallback)
    {
        var g = ToGrid(world);
        int cx = Math.Clamp((int)MathF.Floor(g.X), 0, Width - 1), cz = Math.Clamp((int)MathF.Floor(g.Y), 0, Depth - 1);
        int ci = cz * Width + cx;
        if (!Floor[ci]) return fallback;
        float h0 = Heights[ci];
        float fx = g.X - 0.5f, fz = g.Y - 0.5f;
        int x0 = (int)MathF.Floor(fx), z0 = (int)MathF.Floor(fz);
        float tx = fx - x0, tz = fz - z0;
        float sum = 0, wsum = 0;
        for (int k = 0; k < 4; k++)
        {
            int x = x0 + (k & 1), z = z0 + (k >> 1);
            float w = ((k & 1) == 0 ? 1 - tx : tx) * ((k >> 1) == 0 ? 1 - tz : tz);
            if (w <= 0 || x < 0 || z < 0 || x >= Width || z >= Depth) continue;
            int i = z * Width + x;
            if (!Floor[i] || MathF.Abs(Heights[i] - h0) > MaxClimb) continue;
            sum += Heights[i] * w;
            wsum += w;
        }
        return wsum > 0 ? sum / wsum : h0;
    }

    /// <summary>
    /// The walkable cell nearest to the point (horizontally), limited to <paramref name="region"/> when it is not 0;
    /// -1 when there is none. Searches outward ring by ring, so it costs little near walkable ground.
    /// </summary>
    internal int NearestWalkable(Vector3 world, int region)
    {
        var g = ToGrid(world);
        int cx = Math.Clamp((int)MathF.Floor(g.X), 0, Width - 1), cz = Math.Clamp((int)MathF.Floor(g.Y), 0, Depth - 1);
        int best = -1;
        float bestD = float.PositiveInfinity;
        int maxRing = Math.Max(Width, Depth);
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // Every cell of this ring is at least (ring - 1) cells away from the point.
            float ringMin = (ring - 1) * CellSize;
            if (best >= 0 && ringMin * ringMin > bestD) break;
            for (int dz = -ring; dz <= ring; dz++)
            {
                int z = cz + dz;
                if (z < 0 || z >= Depth) continue;
                bool edgeRow = dz == -ring || dz == ring;
                int step = edgeRow ? 1 : 2 * ring;
                for (int dx = -ring; dx <= ring; dx += Math.Max(1, step))
                {
                    int x = cx + dx;
                    if (x < 0 || x >= Width) continue;
                    int i = z * Width + x;
                    if (!Walkable[i] || (region != 0 && Region[i] != region)) continue;
                    float px = Origin.X + (x + 0.5f) * CellSize - world.X, pz = Origin.Y + (z + 0.5f) * CellSize - world.Z;
                    float d = px * px + pz * pz;
                    if (d < bestD) { bestD = d; best = i; }
                }
            }
        }
        return best;
    }

    internal bool Passable(int from, int to) => Walkable[to] && MathF.Abs(Heights[to] - Heights[from]) <= MaxClimb;

    /// <summary>
    /// Whether a straight walk between two world points crosses only walkable cells with climbable steps. A line
    /// through a cell corner needs both cells beside the corner, so it never squeezes between two blocked cells.
    /// </summary>
    public bool LineOfSight(Vector3 from, Vector3 to)
    {
        var a = ToGrid(from);
        var b = ToGrid(to);
        int x = (int)MathF.Floor(a.X), z = (int)MathF.Floor(a.Y);
        int xe = (int)MathF.Floor(b.X), ze = (int)MathF.Floor(b.Y);
        if (!IsWalkable(x, z) || !IsWalkable(xe, ze)) return false;
        float dx = b.X - a.X, dz = b.Y - a.Y;
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0, sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tdx = sx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tdz = sz != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tmx = sx > 0 ? (x + 1 - a.X) / dx : sx < 0 ? (a.X - x) / -dx : float.PositiveInfinity;
        float tmz = sz > 0 ? (z + 1 - a.Y) / dz : sz < 0 ? (a.Y - z) / -dz : float.PositiveInfinity;
        int cur = z * Width + x;
        int guard = Math.Abs(xe - x) + Math.Abs(ze - z) + 2;
        while ((x != xe || z != ze) && guard-- > 0)
        {
            if (MathF.Abs(tmx - tmz) < 1e-5f)
            {
                if (!IsWalkable(x + sx, z) || !IsWalkable(x, z + sz)) return false;
                int side1 = z * Width + x + sx, side2 = (z + sz) * Width + x;
                if (!Passable(cur, side1) || !Passable(cur, side2)) return false;
                x += sx; z += sz; tmx += tdx; tmz += tdz;
            }
            else if (tmx < tmz) { x += sx; tmx += tdx; }
            else { z += sz; tmz += tdz; }
            if (!IsWalkable(x, z)) return false;
            int next = z * Width + x;
            if (!Passable(cur, next)) return false;
            cur = next;
        }
        return x == xe && z == ze;
    }
}
