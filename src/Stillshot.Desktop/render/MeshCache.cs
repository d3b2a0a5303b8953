using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Stillshot.Desktop;

/// <summary>The GPU meshes the shapes are drawn from, generated once per window.</summary>
enum MeshSlot { Box, Sphere, LowSphere, Cylinder, Cone, Plane, Pyramid, MidSphere, Capsule, MidCapsule, LowCapsule, MidCylinder, LowCylinder }

/// <summary>
/// One generated mesh per slot, each centred in a unit box. After the named slots come the grid boxes and grid planes:
/// the box and the plane cut into cells along each axis, one slot per choice of cell counts, picked for the size an
/// instance is drawn at (<see cref="BoxFor"/>, <see cref="PlaneFor"/>). Needs a live GL context; <see cref="Dispose"/> before the
/// window closes.
/// </summary>
sealed class MeshCache : IDisposable
{
    const int NamedSlots = (int)MeshSlot.LowCylinder + 1;
    // Cells along an axis, by the axis's length in world units: a cell stays within a few units up to 48.
    static readonly int[] Tiers = [1, 4, 16];
    const int BoxGrids = 26, PlaneGrids = 8;
    public const int SlotCount = NamedSlots + BoxGrids + PlaneGrids;
    readonly Mesh[] meshes = new Mesh[SlotCount];

    public MeshCache()
    {
        Set(MeshSlot.Box, GenMeshCube(1, 1, 1));
        Set(MeshSlot.Sphere, MeshBuilder.Sphere(10, 14));
        Set(MeshSlot.LowSphere, MeshBuilder.Icosahedron());
        Set(MeshSlot.Cylinder, MeshBuilder.Cylinder(14));
        Set(MeshSlot.Cone, MeshBuilder.Cone(14));
        Set(MeshSlot.Plane, GenMeshPlane(1, 1, 1, 1));
        Set(MeshSlot.Pyramid, MeshBuilder.Pyramid());
        // The sphere a small one on screen is drawn with: software GL pays per triangle, not per pixel.
        Set(MeshSlot.MidSphere, MeshBuilder.Sphere(6, 8));
        // One mesh per capsule (bone segments, capsule shapes) instead of a cylinder and two spheres, in three sizes.
        Set(MeshSlot.Capsule, MeshBuilder.Capsule(14, 4));
        Set(MeshSlot.MidCapsule, MeshBuilder.Capsule(8, 2));
        Set(MeshSlot.LowCapsule, MeshBuilder.Capsule(6, 1));
        // Barrels far off, gun barrels and thin posts: their outline cannot show fourteen sides.
        Set(MeshSlot.MidCylinder, MeshBuilder.Cylinder(10));
        Set(MeshSlot.LowCylinder, MeshBuilder.Cylinder(6));
        for (int i = 1; i <= BoxGrids; i++)
        {
            var (x, y, z) = BoxCells(i);
            meshes[NamedSlots + i - 1] = MeshBuilder.Grid(x, y, z, false);
        }
        for (int i = 1; i <= PlaneGrids; i++)
        {
            var (x, z) = PlaneCells(i);
            meshes[NamedSlots + BoxGrids + i - 1] = MeshBuilder.Grid(x, 1, z, true);
        }
    }

    static int Tier(float length) => MathF.Abs(length) <= 4f ? 0 : MathF.Abs(length) <= 12f ? 1 : 2;

    static (int X, int Y, int Z) BoxCells(int index) => (Tiers[index / 9], Tiers[index / 3 % 3], Tiers[index % 3]);

    static (int X, int Z) PlaneCells(int index) => (Tiers[index / 3], Tiers[index % 3]);

    /// <summary>The box mesh for an instance of this size: the plain one, or a grid box whose cells are a few units across.</summary>
    public static MeshSlot BoxFor(Vector3 size)
    {
        int i = Tier(size.X) * 9 + Tier(size.Y) * 3 + Tier(size.Z);
        return i == 0 ? MeshSlot.Box : (MeshSlot)(NamedSlots + i - 1);
    }

    /// <summary>The plane mesh for an instance of this size (x by z).</summary>
    public static MeshSlot PlaneFor(Vector3 size)
    {
        int i = Tier(size.X) * 3 + Tier(size.Z);
        return i == 0 ? MeshSlot.Plane : (MeshSlot)(NamedSlots + BoxGrids + i - 1);
    }

    /// <summary>Cells along x, y and z of a slot's mesh; 1, 1, 1 for every mesh that is not a grid.</summary>
    public static (int X, int Y, int Z) CellsOf(int slot)
    {
        if (slot < NamedSlots) return (1, 1, 1);
        if (slot < NamedSlots + BoxGrids) return BoxCells(slot - NamedSlots + 1);
        var (x, z) = PlaneCells(slot - NamedSlots - BoxGrids + 1);
        return (x, 1, z);
    }

    /// <summary>
    /// The slot whose mesh has the same shape with the fewest vertices: a grid's plain box or plane. The sun's map
    /// and the yardstick's plain renderer need the shape, not the cells.
    /// </summary>
    public static int PlainOf(int slot)
        => slot < NamedSlots ? slot : slot < NamedSlots + BoxGrids ? (int)MeshSlot.Box : (int)MeshSlot.Plane;

    /// <summary>True for meshes whose every triangle is flat: each of its vertices carries the face's normal.</summary>
    public static bool IsFaceted(int slot) => slot >= NamedSlots || (MeshSlot)slot is MeshSlot.Box or MeshSlot.Plane or MeshSlot.Pyramid or MeshSlot.LowSphere;

    void Set(MeshSlot slot, Mesh mesh) => meshes[(int)slot] = mesh;

    public Mesh this[int slot] => meshes[slot];

    public void Dispose()
    {
        for (int i = 0; i < SlotCount; i++) UnloadMesh(meshes[i]);
    }
}
