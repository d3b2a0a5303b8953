using System.Numerics;

namespace Stillshot.Desktop.Tests;

/// <summary>The one capsule mesh, placed the way the vertex shader places it (no GL needed to build its geometry).</summary>
public class CapsuleMeshTests
{
    [Theory]
    [InlineData(14, 4, 0.3f, 1.2f)]
    [InlineData(8, 2, 0.15f, 0.6f)]
    [InlineData(6, 1, 0.5f, 0.8f)]
    [InlineData(14, 4, 1f, 8f)]
    public void Placed_at_any_proportions_it_is_a_closed_capsule_facing_outward(int slices, int rings, float diameter, float length)
    {
        var m = MeshBuilder.CapsuleGeometry(slices, rings);
        Assert.Equal(2 * slices * (2 * rings - 1) + 2 * slices, m.Indices.Count / 3);
        float straight = length - diameter;
        var placed = new Vector3[m.Positions.Count];
        for (int i = 0; i < placed.Length; i++)
        {
            var p = MeshBuilder.PlaceCapsuleVertex(m.Positions[i], m.Parts[i], diameter, length) * new Vector3(diameter, length, diameter);
            placed[i] = p;
            // On the surface: half the diameter from the straight axis segment, whatever the length.
            var axis = new Vector3(0, Math.Clamp(p.Y, -straight / 2, straight / 2), 0);
            Assert.Equal(diameter / 2, Vector3.Distance(p, axis), 3);
            // The stored normal is the round one; the shader only stretches it back against the instance's scale.
            var outward = Vector3.Normalize(p - axis);
            var n = m.Normals[i];
            if (MathF.Abs(p.Y) <= straight / 2 + 1e-4f) Assert.Equal(0f, n.Y, 3);
            else Assert.True(Vector3.Dot(n, outward) > 0.999f, $"vertex {i}: normal {n}, outward {outward}");
        }

        // Closed and consistently wound: each directed edge (between placed positions) is met once the other way round.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        Vector3 Key(int i) => new(MathF.Round(placed[i].X, 4), MathF.Round(placed[i].Y, 4), MathF.Round(placed[i].Z, 4));
        for (int t = 0; t < m.Indices.Count; t += 3)
        {
            int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
            var face = Vector3.Cross(placed[b] - placed[a], placed[c] - placed[a]);
            var centroid = (placed[a] + placed[b] + placed[c]) / 3;
            var axis = new Vector3(0, Math.Clamp(centroid.Y, -straight / 2, straight / 2), 0);
            Assert.True(Vector3.Dot(face, centroid - axis) > 0, $"triangle {t / 3} faces inward");
            foreach (var (x, y) in new[] { (a, b), (b, c), (c, a) })
            {
                var key = (Key(x), Key(y));
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }
        foreach (var ((from, to), count) in edges)
        {
            Assert.Equal(1, count);
            Assert.True(edges.ContainsKey((to, from)), $"open edge {from} -> {to}");
        }
    }

    [Fact]
    public void Shorter_than_its_diameter_it_is_drawn_as_the_stretched_ball_it_was_before()
    {
        var m = MeshBuilder.CapsuleGeometry(8, 2);
        for (int i = 0; i < m.Positions.Count; i++)
            Assert.Equal(m.Positions[i], MeshBuilder.PlaceCapsuleVertex(m.Positions[i], m.Parts[i], 1f, 0.6f));
    }
}
