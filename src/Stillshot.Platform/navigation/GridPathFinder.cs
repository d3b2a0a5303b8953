using System.Numerics;

namespace Stillshot.Platform;

/// <summary>
/// A* over a <see cref="NavGrid"/> (8 neighbours, no corner cutting, octile distances), then string pulling by
/// line of sight. Its buffers are sized for the grid when it is attached, so a search allocates nothing.
/// Main thread only: one search at a time.
/// </summary>
internal sealed class GridPathFinder
{
    const float Diagonal = 1.41421356f;
    NavGrid grid = null!;
    float[] g = Array.Empty<float>();
    int[] parent = Array.Empty<int>();
    int[] seen = Array.Empty<int>();
    int[] closed = Array.Empty<int>();
    int[] heapPos = Array.Empty<int>();
    int[] heap = Array.Empty<int>();
    float[] heapF = Array.Empty<float>();
    int[] cells = Array.Empty<int>();
    int heapCount, stamp;

    /// <summary>Nodes expanded by every search so far.</summary>
    public long TotalExpanded { get; private set; }

    public void Attach(NavGrid newGrid)
    {
        grid = newGrid;
        int n = newGrid.CellCount;
        g = new float[n];
        parent = new int[n];
        seen = new int[n];
        closed = new int[n];
        heapPos = new int[n];
        heap = new int[n];
        heapF = new float[n];
        cells = new int[n];
        stamp = 0;
    }

    /// <summary>
    /// Plans from <paramref name="from"/> to <paramref name="to"/> and writes the corners to walk (not including the
    /// start, ending at the goal) into <paramref name="corners"/>. Returns false when no walkable cell is near the
    /// start. <paramref name="complete"/> is false when the goal lies where the start cannot reach: the path then ends
    /// at the reachable cell nearest to the goal.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners, out bool complete)
    {
        corners.Clear();
        complete = false;
        int start = grid.NearestWalkable(from, 0);
        if (start < 0) return false;
        int region = grid.Region[start];
        int goalCell = grid.NearestWalkable(to, region);
        if (goalCell < 0) return false;
        bool goalOnCell = grid.IsWalkable(to) && grid.Index(grid.CellOf(to)) == goalCell;
        complete = goalOnCell;

        int count = Search(start, goalCell);
        if (count == 0) { complete = false; return true; }

        // The walk starts from the agent's own point when it stands on its start cell, else from that cell's centre.
        bool startOnCell = grid.IsWalkable(from) && grid.Index(grid.CellOf(from)) == start;
        Vector3 anchor = startOnCell ? from : grid.CellCenter(start);
        if (!startOnCell) corners.Add(anchor);
        var goal = goalOnCell ? new Vector3(to.X, grid.SampleHeight(to, grid.Heights[goalCell]), to.Z) : grid.CellCenter(goalCell);

        // String pulling: from each anchor, walk ahead while the next cell is still in straight sight; the last one
        // in sight becomes the next corner. Linear in the path length.
        int i = 0;
        while (i < count - 1)
        {
            int far = i + 1;
            while (far + 1 < count && grid.LineOfSight(anchor, far + 1 == count - 1 ? goal : grid.CellCenter(cells[far + 1]))) far++;
            if (far == count - 1 && grid.LineOfSight(anchor, goal)) break;
            anchor = grid.CellCenter(cells[far]);
            corners.Add(anchor);
            i = far;
        }
        corners.Add(goal);
        return true;
    }

    /// <summary>Cells from start to goal into <see cref="cells"/>; the count, or 0 when the goal is not reached.</summary>
    int Search(int start, int goal)
    {
        if (++stamp == int.MaxValue) { Array.Clear(seen); Array.Clear(closed); stamp = 1; }
        int w = grid.Width;
        int gx = goal % w, gz = goal / w;
        heapCount = 0;
        g[start] = 0;
        parent[start] = -1;
        seen[start] = stamp;
        Push(start, Heuristic(start % w, start / w, gx, gz));
        int expanded = 0;
        bool found = false;
        while (heapCount > 0)
        {
            int c = Pop();
            if (c == goal) { found = true; break; }
            closed[c] = stamp;
            expanded++;
            int cx = c % w, cz = c / w;
            int moves = grid.Moves[c];
            for (int k = 0; k < 8; k++)
            {
                if ((moves & (1 << k)) == 0) continue;
                int nx = cx + NavGrid.MoveX[k], nz = cz + NavGrid.MoveZ[k];
                int j = nz * w + nx;
                if (closed[j] == stamp) continue;
                float ng = g[c] + (k >= 4 ? Diagonal : 1f);
                if (seen[j] == stamp && ng >= g[j]) continue;
                g[j] = ng;
                parent[j] = c;
                // A hair of extra weight on the estimate breaks ties toward the goal, which saves many expansions
                // in open ground; paths stay within 0.1% of the shortest.
                float f = ng + Heuristic(nx, nz, gx, gz) * 1.001f;
                if (seen[j] != stamp) { seen[j] = stamp; Push(j, f); }
                else Decrease(j, f);
            }
        }
        TotalExpanded += expanded;
        if (!found) return 0;
        int n = 0;
        for (int c = goal; c >= 0; c = parent[c]) cells[n++] = c;
        Array.Reverse(cells, 0, n);
        return n;
    }

    static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        return dx > dz ? dx - dz + dz * Diagonal : dz - dx + dx * Diagonal;
    }

    void Push(int node, float f)
    {
        int i = heapCount++;
        heap[i] = node;
        heapF[i] = f;
        heapPos[node] = i;
        Up(i);
    }

    void Decrease(int node, float f)
    {
        int i = heapPos[node];
        heapF[i] = f;
        Up(i);
    }

    int Pop()
    {
        int top = heap[0];
        heapCount--;
        if (heapCount > 0)
        {
            heap[0] = heap[heapCount];
            heapF[0] = heapF[heapCount];
            heapPos[heap[0]] = 0;
            Down(0);
        }
        return top;
    }

    void Up(int i)
    {
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heapF[p] <= heapF[i]) break;
            Swap(i, p);
            i = p;
        }
    }

    void Down(int i)
    {
        while (true)
        {
            int l = 2 * i + 1, r = l + 1, m = i;
            if (l < heapCount && heapF[l] < heapF[m]) m = l;
            if (r < heapCount && heapF[r] < heapF[m]) m = r;
            if (m == i) return;
            Swap(i, m);
            i = m;
        }
    }

    void Swap(int a, int b)
    {
        (heap[a], heap[b]) = (heap[b], heap[a]);
        (heapF[a], heapF[b]) = (heapF[b], heapF[a]);
        heapPos[heap[a]] = a;
        heapPos[heap[b]] = b;
    }
}
