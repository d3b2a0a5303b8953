using System.Numerics;

namespace Stillshot.Desktop.Tests;

/// <summary>
/// The grid boxes and planes large faces are drawn with: their geometry (no GL needed to build it) and which one an
/// instance of a given size gets.
/// </summary>
public class GridMeshTests
{
    [Theory]
    [InlineData(16, 1, 16, false)]
    [InlineData(1, 1, 16, false)]
    [InlineData(4, 16, 1, false)]
    [InlineData(16, 16, 16, false)]
    [InlineData(4, 1, 16, true)]
    [InlineData(16, 1, 16, true)]
    public void A_grid_covers_its_unit_faces_in_flat_outward_cells_of_the_asked_size(int nx, int ny, int nz, bool plane)
    {
        var m = MeshBuilder.GridGeometry(nx, ny, nz, plane);
        var cells = new[] { nx, ny, nz };

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < m.Positions.Count; i++)
        {
            var p = m.Positions[i];
            var n = m.Normals[i];
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            // One of the six axis directions, and the vertex lies on that face (a plane's face is at y = 0, facing up).
            Assert.Equal(1f, MathF.Abs(n.X) + MathF.Abs(n.Y) + MathF.Abs(n.Z), 5);
            Assert.Equal(1f, n.LengthSquared(), 5);
            if (plane) Assert.Equal(Vector3.UnitY, n);
            Assert.Equal(plane ? 0f : 0.5f, Vector3.Dot(p, n), 5);
            // Nothing for the shader's capsule stretch to act on.
            Assert.Equal(0f, m.Parts[i]);
        }
        Assert.Equal(plane ? new Vector3(-0.5f, 0f, -0.5f) : new Vector3(-0.5f), min);
        Assert.Equal(plane ? new Vector3(0.5f, 0f, 0.5f) : new Vector3(0.5f), max);

        int faceCells = plane ? nx * nz : 2 * (nx * ny + ny * nz + nz * nx);
        Assert.Equal(2 * faceCells, m.Indices.Count / 3);
        float area = 0f;
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (int t = 0; t < m.Indices.Count; t += 3)
        {
            int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
            var pa = m.Positions[a];
            var pb = m.Positions[b];
            var pc = m.Positions[c];
            // Flat: the faceted shader lights a triangle by any one of its vertices' normals.
            Assert.Equal(m.Normals[a], m.Normals[b]);
            Assert.Equal(m.Normals[a], m.Normals[c]);
            var face = Vector3.Cross(pb - pa, pc - pa);
            Assert.True(Vector3.Dot(face, m.Normals[a]) > 0, $"triangle {t / 3} faces inward");
            area += face.Length() / 2;
            // No triangle spans more than one cell along any axis.
            var span = Vector3.Max(pa, Vector3.Max(pb, pc)) - Vector3.Min(pa, Vector3.Min(pb, pc));
            for (int axis = 0; axis < 3; axis++) Assert.True(span[axis] <= 1f / cells[axis] + 1e-5f, $"triangle {t / 3} spans {span}");
            foreach (var (x, y) in new[] { (pa, pb), (pb, pc), (pc, pa) }) edges[(x, y)] = edges.GetValueOrDefault((x, y)) + 1;
        }
        Assert.Equal(plane ? 1f : 6f, area, 4);
        Assert.All(edges.Values, count => Assert.Equal(1, count));
        // A box is closed, with no cracks where faces of different cuts meet: every edge is met once the other way round.
        if (!plane) foreach (var (from, to) in edges.Keys) Assert.True(edges.ContainsKey((to, from)), $"open edge {from} -> {to}");
    }

    [Theory]
    // Small things keep the plain box; an arena's floor, walls and floor lines and the long containers are cut.
    [InlineData(0.5f, 0.5f, 0.5f, 1, 1, 1)]
    [InlineData(4f, 2.2f, 4f, 1, 1, 1)]
    [InlineData(5f, 2.2f, 2f, 4, 1, 1)]
    [InlineData(2f, 1.4f, 8.5f, 1, 1, 4)]
    [InlineData(40f, 1f, 40f, 16, 1, 16)]
    [InlineData(0.12f, 0.02f, 40f, 1, 1, 16)]
    [InlineData(42f, 2.4f, 1f, 16, 1, 1)]
    [InlineData(-40f, 1f, 1f, 16, 1, 1)]
    public void A_box_is_drawn_with_the_grid_for_its_size(float x, float y, float z, int cx, int cy, int cz)
    {
        var size = new Vector3(x, y, z);
        int slot = (int)MeshCache.BoxFor(size);
        Assert.Equal((cx, cy, cz), MeshCache.CellsOf(slot));
        Assert.Equal((int)MeshSlot.Box, MeshCache.PlainOf(slot));
        Assert.True(MeshCache.IsFaceted(slot));
        if (cx * cy * cz == 1) Assert.Equal((int)MeshSlot.Box, slot);
        var cell = Vector3.Abs(size) / new Vector3(cx, cy, cz);
        Assert.True(MathF.Max(cell.X, MathF.Max(cell.Y, cell.Z)) <= 4f, $"cells of {cell}");
    }

    [Fact]
    public void Every_cut_has_a_slot_of_its_own_that_the_batches_can_hold()
    {
        float[] lengths = [1f, 8f, 30f];
        var seen = new HashSet<int>();
        foreach (float x in lengths)
            foreach (float y in lengths)
                foreach (float z in lengths)
                {
                    int box = (int)MeshCache.BoxFor(new Vector3(x, y, z));
                    Assert.True(seen.Add(box), $"box {x}x{y}x{z} shares slot {box}");
                    Assert.InRange(box, 0, MeshCache.SlotCount - 1);
                }
        foreach (float x in lengths)
            foreach (float z in lengths)
            {
                int plane = (int)MeshCache.PlaneFor(new Vector3(x, 1f, z));
                Assert.True(seen.Add(plane), $"plane {x}x{z} shares slot {plane}");
                Assert.InRange(plane, 0, MeshCache.SlotCount - 1);
                Assert.Equal((int)MeshSlot.Plane, MeshCache.PlainOf(plane));
            }
        // A batch keeps each instance's mesh and pass in one byte.
        Assert.True(MeshCache.SlotCount * InstanceBatches.PassCount <= 256);
    }
}
