using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Stillshot.Desktop;

/// <summary>The GPU meshes the shapes are drawn from, generated once per window.</summary>
enum MeshSlot { Box, Sphere, LowSphere, Cylinder, Cone, Plane, Pyramid, MidSphere }

/// <summary>
/// One generated mesh per slot, each centred in a unit box, with a base matrix applied before the object's own
/// placement (identity for the built-in shapes). Needs a live GL context; <see cref="Dispose"/> before the window closes.
/// </summary>
sealed class MeshCache : IDisposable
{
    public const int SlotCount = 8;
    readonly Mesh[] meshes = new Mesh[SlotCount];
    readonly Matrix4x4[] bases = new Matrix4x4[SlotCount];

    public MeshCache()
    {
        Set(MeshSlot.Box, GenMeshCube(1, 1, 1), Matrix4x4.Identity);
        Set(MeshSlot.Sphere, MeshBuilder.Sphere(10, 14), Matrix4x4.Identity);
        Set(MeshSlot.LowSphere, MeshBuilder.Icosahedron(), Matrix4x4.Identity);
        Set(MeshSlot.Cylinder, MeshBuilder.Cylinder(14), Matrix4x4.Identity);
        Set(MeshSlot.Cone, MeshBuilder.Cone(14), Matrix4x4.Identity);
        Set(MeshSlot.Plane, GenMeshPlane(1, 1, 1, 1), Matrix4x4.Identity);
        Set(MeshSlot.Pyramid, MeshBuilder.Pyramid(), Matrix4x4.Identity);
        // The sphere a small one on screen is drawn with: software GL pays per triangle, not per pixel.
        Set(MeshSlot.MidSphere, MeshBuilder.Sphere(6, 8), Matrix4x4.Identity);
    }

    void Set(MeshSlot slot, Mesh mesh, Matrix4x4 baseMatrix)
    {
        meshes[(int)slot] = mesh;
        bases[(int)slot] = baseMatrix;
    }

    public Mesh this[int slot] => meshes[slot];

    /// <summary>The matrix applied before an object's own scale, rotation and position (System.Numerics convention).</summary>
    public ref readonly Matrix4x4 Base(MeshSlot slot) => ref bases[(int)slot];

    public void Dispose()
    {
        for (int i = 0; i < SlotCount; i++) UnloadMesh(meshes[i]);
    }
}

/// <summary>How an instance is drawn: lit and casting shadows, lit only, see-through, as a soft glow, or only into the shadow map (out of view).</summary>
enum DrawPass { Caster, Opaque, Transparent, Glow, ShadowOnly }

/// <summary>Instance matrices gathered per mesh and pass for one frame; arrays grow once and are reused.</summary>
sealed class InstanceBatches
{
    public const int PassCount = 5;
    readonly Matrix4x4[][] data = new Matrix4x4[MeshCache.SlotCount * PassCount][];
    readonly int[] counts = new int[MeshCache.SlotCount * PassCount];

    public InstanceBatches()
    {
        for (int i = 0; i < data.Length; i++) data[i] = new Matrix4x4[64];
    }

    public void Clear() => Array.Clear(counts);

    public void Add(MeshSlot slot, DrawPass pass, in Matrix4x4 instance)
    {
        int k = (int)pass * MeshCache.SlotCount + (int)slot;
        var arr = data[k];
        if (counts[k] == arr.Length) data[k] = arr = GrowTo(arr, arr.Length * 2);
        arr[counts[k]++] = instance;
    }

    static Matrix4x4[] GrowTo(Matrix4x4[] a, int n)
    {
        var b = new Matrix4x4[n];
        Array.Copy(a, b, a.Length);
        return b;
    }

    public Matrix4x4[] Items(int slot, DrawPass pass, out int count)
    {
        int k = (int)pass * MeshCache.SlotCount + slot;
        count = counts[k];
        return data[k];
    }

    public int Total
    {
        get
        {
            int n = 0;
            foreach (var c in counts) n += c;
            return n;
        }
    }
}
