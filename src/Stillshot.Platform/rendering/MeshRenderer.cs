using System.Numerics;

namespace Stillshot.Platform;

/// <summary>
/// Procedural shapes. Each fits a 1x1x1 box centred on its origin (the renderer scales it by
/// <see cref="MeshRenderer.Size"/>): cylinders, cones and capsules stand along y; the plane lies in x-z facing up.
/// A capsule keeps round caps of diameter Size.x at both ends of its height Size.y.
/// </summary>
public enum Shape
{
    /// <summary>A box filling <see cref="MeshRenderer.Size"/>.</summary>
    Box,
    /// <summary>A sphere sized by <see cref="MeshRenderer.Size"/>.</summary>
    Sphere,
    /// <summary>An upright capsule sized by <see cref="MeshRenderer.Size"/>.</summary>
    Capsule,
    /// <summary>An upright cylinder sized by <see cref="MeshRenderer.Size"/>.</summary>
    Cylinder,
    /// <summary>An upright cone sized by <see cref="MeshRenderer.Size"/>.</summary>
    Cone,
    /// <summary>A flat rectangle facing up, sized by <see cref="MeshRenderer.Size"/>.</summary>
    Plane,
    /// <summary>A four-sided pyramid with its tip at the top.</summary>
    Pyramid,
    /// <summary>A low-poly sphere (fewer faces, a faceted look, cheap in numbers).</summary>
    LowSphere,
}

/// <summary>A coloured procedural shape drawn with the scene light at its object's placement.</summary>
public sealed class MeshRenderer : Component, IIndexedListMember
{
    int IIndexedListMember.ListIndex { get; set; } = -1;

    /// <summary>The shape drawn.</summary>
    public Shape Shape { get; set; } = Shape.Box;
    /// <summary>The shape's colour.</summary>
    public Rgba Color { get; set; } = Rgba.White;
    /// <summary>Size in local units before the transform's scale.</summary>
    public Vector3 Size { get; set; } = Vector3.One;
    /// <summary>Offset of the shape's centre from the object's origin, in local units (scaled by the transform).</summary>
    public Vector3 Offset { get; set; }
    /// <summary>Extra rotation of the shape inside its object (e.g. a cylinder lying along z for a barrel).</summary>
    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;
    /// <summary>Glows in its own colour: no shading, no fog darkening (pick-ups, muzzle flashes, lamps).</summary>
    public bool Emissive { get; set; }
    /// <summary>Hidden shapes stay listed but are not drawn.</summary>
    public bool Visible { get; set; } = true;
    /// <summary>Whether the shape darkens what lies under it in the sun.</summary>
    public bool CastShadows { get; set; } = true;

    /// <inheritdoc/>
    protected internal override void OnActivate() => Engine.Render.Meshes.Add(this);
    /// <inheritdoc/>
    protected internal override void OnDeactivate() => Engine.Render.Meshes.Remove(this);

    /// <summary>A renderer added to the object with its shape, colour and size set.</summary>
    public static MeshRenderer Add(SceneObject obj, Shape shape, Rgba color, Vector3 size, Vector3 offset = default)
    {
        var m = obj.AddComponent<MeshRenderer>();
        m.Shape = shape;
        m.Color = color;
        m.Size = size;
        m.Offset = offset;
        return m;
    }
}
