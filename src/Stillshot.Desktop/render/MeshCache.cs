using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Stillshot.Desktop;

/// <summary>The GPU meshes the shapes are drawn from, generated once per window.</summary>
enum MeshSlot { Box, Sphere, LowSphere, Cylinder, Cone, Plane, Pyramid, MidSphere, Capsule, MidCapsule, LowCapsule, MidCylinder, LowCylinder }

/// <summary>
/// One generated mesh per slot, each centred in a unit box. Needs a live GL context; <see cref="Dispose"/> before the
/// window closes.
/// </summary>
sealed class MeshCache : IDisposable
{
    public const int SlotCount = 13;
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
    }

    /// <summary>True for meshes whose every triangle is flat: each of its vertices carries the face's normal.</summary>
    public static bool IsFaceted(int slot) => (MeshSlot)slot is MeshSlot.Box or MeshSlot.Plane or MeshSlot.Pyramid or MeshSlot.LowSphere;

    void Set(MeshSlot slot, Mesh mesh) => meshes[(int)slot] = mesh;

    public Mesh this[int slot] => meshes[slot];

    public void Dispose()
    {
        for (int i = 0; i < SlotCount; i++) UnloadMesh(meshes[i]);
    }
}
