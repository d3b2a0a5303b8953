using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Stillshot.Desktop;

/// <summary>
/// Indexed low-poly meshes centred in a unit box. raylib's generators repeat every vertex of every triangle, and on
/// software GL the vertex work dominates, so shared vertices matter. Triangles are turned to face outward (counter-
/// clockwise seen from outside) by checking them against the vertex normals, so a generator cannot get it wrong.
/// </summary>
sealed class MeshBuilder
{
    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<ushort> indices = new();
    // Zero for plain meshes; a capsule's cap vertices carry which end they belong to (see CapsulePart).
    readonly List<float> parts = new();

    internal IReadOnlyList<Vector3> Positions => positions;
    internal IReadOnlyList<Vector3> Normals => normals;
    internal IReadOnlyList<ushort> Indices => indices;
    internal IReadOnlyList<float> Parts => parts;

    int Vertex(Vector3 p, Vector3 n, float part = 0f)
    {
        positions.Add(p);
        normals.Add(Vector3.Normalize(n));
        parts.Add(part);
        return positions.Count - 1;
    }

    void Triangle(int a, int b, int c)
    {
        var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        var outward = normals[a] + normals[b] + normals[c];
        if (Vector3.Dot(face, outward) < 0) (b, c) = (c, b);
        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }

    void FlatTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outwardHint)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, outwardHint) < 0) n = -n;
        int i = Vertex(a, n), j = Vertex(b, n), k = Vertex(c, n);
        Triangle(i, j, k);
    }

    /// <summary>A smooth sphere of diameter 1.</summary>
    public static Mesh Sphere(int rings, int slices)
    {
        var m = new MeshBuilder();
        for (int i = 0; i <= rings; i++)
        {
            float lat = MathF.PI / 2 - MathF.PI * i / rings;
            for (int j = 0; j <= slices; j++)
            {
                float lon = MathF.Tau * j / slices;
                var n = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                m.Vertex(n * 0.5f, n);
            }
        }
        int row = slices + 1;
        for (int i = 0; i < rings; i++)
            for (int j = 0; j < slices; j++)
            {
                int a = i * row + j, b = (i + 1) * row + j, c = b + 1, d = a + 1;
                if (i > 0) m.Triangle(a, b, d);
                if (i < rings - 1) m.Triangle(d, b, c);
            }
        return m.Upload();
    }

    /// <summary>A faceted icosahedron of diameter 1: twenty flat faces, the low-poly ball.</summary>
    public static Mesh Icosahedron()
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        Vector3[] v =
        [
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        ];
        for (int i = 0; i < v.Length; i++) v[i] = Vector3.Normalize(v[i]) * 0.5f;
        int[] f =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        var m = new MeshBuilder();
        for (int i = 0; i < f.Length; i += 3)
        {
            var a = v[f[i]];
            var b = v[f[i + 1]];
            var c = v[f[i + 2]];
            m.FlatTriangle(a, b, c, a + b + c);
        }
        return m.Upload();
    }

    /// <summary>
    /// A capsule of diameter 1 along y whose halves the vertex shader pulls apart to the instance's length, so one
    /// mesh draws every capsule whatever its proportions (a scaled mesh would squash its round caps). Stored as a
    /// sphere split at the equator: the upper half marked <see cref="CapsuleTop"/>, the lower <see cref="CapsuleBottom"/>,
    /// the straight side joining the two equator rings. <paramref name="capRings"/> rings from each pole to the equator.
    /// </summary>
    public static Mesh Capsule(int slices, int capRings) => CapsuleGeometry(slices, capRings).Upload();

    /// <summary>Texture x of a capsule's upper and lower cap vertices; the built-in meshes keep theirs within 0..1.</summary>
    public const float CapsuleTop = 2f, CapsuleBottom = -1f;

    internal static MeshBuilder CapsuleGeometry(int slices, int capRings)
    {
        var m = new MeshBuilder();
        int row = slices + 1;
        // Built as a capsule of length 1.5 so the triangles can be turned outward, then closed back to a sphere.
        const float Half = 0.25f;
        for (int half = 0; half < 2; half++)
        {
            float part = half == 0 ? CapsuleTop : CapsuleBottom;
            float shift = half == 0 ? Half : -Half;
            for (int i = 0; i <= capRings; i++)
            {
                float lat = half == 0 ? MathF.PI / 2 * (1f - (float)i / capRings) : -MathF.PI / 2 * i / capRings;
                for (int j = 0; j <= slices; j++)
                {
                    float lon = MathF.Tau * j / slices;
                    var n = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                    m.Vertex(n * 0.5f + new Vector3(0, shift, 0), n, part);
                }
            }
        }
        int bottom = (capRings + 1) * row;
        for (int i = 0; i < capRings; i++)
            for (int j = 0; j < slices; j++)
            {
                // Upper half: ring 0 is the pole; lower half: its last ring is.
                int a = i * row + j, b = (i + 1) * row + j;
                if (i > 0) m.Triangle(a, b, a + 1);
                m.Triangle(a + 1, b, b + 1);
                int c = bottom + i * row + j, d = bottom + (i + 1) * row + j;
                m.Triangle(c, d, c + 1);
                if (i < capRings - 1) m.Triangle(c + 1, d, d + 1);
            }
        int topEquator = capRings * row;
        for (int j = 0; j < slices; j++)
        {
            int t0 = topEquator + j, b0 = bottom + j;
            m.Triangle(t0, b0, b0 + 1);
            m.Triangle(t0, b0 + 1, t0 + 1);
        }
        for (int i = 0; i < m.positions.Count; i++)
            m.positions[i] -= new Vector3(0, m.parts[i] == CapsuleTop ? Half : -Half, 0);
        return m;
    }

    /// <summary>
    /// Where the vertex shader puts a capsule vertex for an instance scaled to diameter <paramref name="diameter"/> and
    /// length <paramref name="length"/>, in the mesh's unit box (before that scale); the shader does the same.
    /// </summary>
    internal static Vector3 PlaceCapsuleVertex(Vector3 p, float part, float diameter, float length)
    {
        float end = part == CapsuleTop ? 1f : part == CapsuleBottom ? -1f : 0f;
        float k = MathF.Min(diameter / MathF.Max(length, 1e-6f), 1f);
        return end == 0 ? p : new Vector3(p.X, p.Y * k + end * 0.5f * (1f - k), p.Z);
    }

    /// <summary>A capped cylinder of diameter 1 and height 1 along y, smooth sides.</summary>
    public static Mesh Cylinder(int slices)
    {
        var m = new MeshBuilder();
        int side = m.positions.Count;
        for (int j = 0; j <= slices; j++)
        {
            float a = MathF.Tau * j / slices;
            var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            m.Vertex(n * 0.5f + new Vector3(0, 0.5f, 0), n);
            m.Vertex(n * 0.5f - new Vector3(0, 0.5f, 0), n);
        }
        for (int j = 0; j < slices; j++)
        {
            int t0 = side + j * 2, b0 = t0 + 1, t1 = t0 + 2, b1 = t0 + 3;
            m.Triangle(t0, b0, b1);
            m.Triangle(t0, b1, t1);
        }
        m.Disc(0.5f, Vector3.UnitY, slices);
        m.Disc(-0.5f, -Vector3.UnitY, slices);
        return m.Upload();
    }

    /// <summary>A cone of base diameter 1 at y = -0.5 with its tip at y = 0.5.</summary>
    public static Mesh Cone(int slices)
    {
        var m = new MeshBuilder();
        for (int j = 0; j < slices; j++)
        {
            float a0 = MathF.Tau * j / slices, a1 = MathF.Tau * (j + 1) / slices, am = (a0 + a1) * 0.5f;
            // Side normals lean up by the slope: radius 0.5 over height 1.
            var n0 = new Vector3(MathF.Cos(a0), 0.5f, MathF.Sin(a0));
            var n1 = new Vector3(MathF.Cos(a1), 0.5f, MathF.Sin(a1));
            var nm = new Vector3(MathF.Cos(am), 0.5f, MathF.Sin(am));
            int p0 = m.Vertex(new Vector3(MathF.Cos(a0) * 0.5f, -0.5f, MathF.Sin(a0) * 0.5f), n0);
            int p1 = m.Vertex(new Vector3(MathF.Cos(a1) * 0.5f, -0.5f, MathF.Sin(a1) * 0.5f), n1);
            int tip = m.Vertex(new Vector3(0, 0.5f, 0), nm);
            m.Triangle(p0, p1, tip);
        }
        m.Disc(-0.5f, -Vector3.UnitY, slices);
        return m.Upload();
    }

    /// <summary>A square pyramid with a 1x1 base at y = -0.5 and its tip at y = 0.5, flat faces.</summary>
    public static Mesh Pyramid()
    {
        var m = new MeshBuilder();
        var tip = new Vector3(0, 0.5f, 0);
        Vector3[] c = [new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, 0.5f), new(-0.5f, -0.5f, 0.5f)];
        for (int i = 0; i < 4; i++)
        {
            var a = c[i];
            var b = c[(i + 1) % 4];
            m.FlatTriangle(a, b, tip, (a + b) * 0.5f);
        }
        m.FlatTriangle(c[0], c[1], c[2], -Vector3.UnitY);
        m.FlatTriangle(c[0], c[2], c[3], -Vector3.UnitY);
        return m.Upload();
    }

    /// <summary>
    /// A unit box cut into <paramref name="nx"/> by <paramref name="ny"/> by <paramref name="nz"/> cells (or, as a
    /// plane, the face at y = 0 alone, cut nx by nz), every face flat. Faceted meshes are lit per vertex, so large faces
    /// need vertices a few units apart for the fog and the highlight to follow them closely.
    /// </summary>
    public static Mesh Grid(int nx, int ny, int nz, bool plane) => GridGeometry(nx, ny, nz, plane).Upload();

    internal static MeshBuilder GridGeometry(int nx, int ny, int nz, bool plane)
    {
        var m = new MeshBuilder();
        int[] cells = [nx, ny, nz];
        for (int axis = 0; axis < 3; axis++)
            for (int side = -1; side <= 1; side += 2)
            {
                if (plane && (axis != 1 || side < 0)) continue;
                int u = (axis + 1) % 3, v = (axis + 2) % 3;
                var normal = Axis(axis) * side;
                var centre = plane ? Vector3.Zero : normal * 0.5f;
                int first = m.positions.Count, row = cells[u] + 1;
                for (int j = 0; j <= cells[v]; j++)
                    for (int i = 0; i <= cells[u]; i++)
                        m.Vertex(centre + Axis(u) * ((float)i / cells[u] - 0.5f) + Axis(v) * ((float)j / cells[v] - 0.5f), normal);
                for (int j = 0; j < cells[v]; j++)
                    for (int i = 0; i < cells[u]; i++)
                    {
                        int a = first + j * row + i;
                        m.Triangle(a, a + 1, a + row + 1);
                        m.Triangle(a, a + row + 1, a + row);
                    }
            }
        return m;
    }

    static Vector3 Axis(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;

    void Disc(float y, Vector3 normal, int slices)
    {
        int centre = Vertex(new Vector3(0, y, 0), normal);
        int first = positions.Count;
        for (int j = 0; j <= slices; j++)
        {
            float a = MathF.Tau * j / slices;
            Vertex(new Vector3(MathF.Cos(a) * 0.5f, y, MathF.Sin(a) * 0.5f), normal);
        }
        for (int j = 0; j < slices; j++) Triangle(centre, first + j, first + j + 1);
    }

    /// <summary>Copies the lists into a raylib mesh and uploads it; needs a live GL context.</summary>
    Mesh Upload()
    {
        var mesh = new Mesh(positions.Count, indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var p = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var uv = mesh.TexCoordsAs<Vector2>();
        for (int i = 0; i < positions.Count; i++)
        {
            p[i] = positions[i];
            n[i] = normals[i];
            uv[i] = new Vector2(parts[i], 0f);
        }
        var ix = mesh.IndicesAs<ushort>();
        for (int i = 0; i < indices.Count; i++) ix[i] = indices[i];
        UploadMesh(ref mesh, false);
        return mesh;
    }
}
