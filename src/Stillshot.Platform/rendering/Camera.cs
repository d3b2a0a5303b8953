using System.Numerics;

namespace Stillshot.Platform;

/// <summary>
/// A perspective view from its object's placement, looking along the object's forward (+z). Pixel coordinates
/// are measured from the top-left of the drawing surface (<see cref="Engine.ScreenSize"/>), y down.
/// </summary>
public sealed class Camera : Component, IIndexedListMember
{
    int IIndexedListMember.ListIndex { get; set; } = -1;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    /// <summary>Near clip distance in units.</summary>
    public float Near { get; set; } = 0.3f;
    /// <summary>Far clip distance in units.</summary>
    public float Far { get; set; } = 500f;
    /// <summary>Colour behind everything (the sky).</summary>
    public Rgba ClearColor { get; set; } = new(0.60f, 0.70f, 0.84f);
    /// <summary>Among enabled cameras without the main-camera tag, the highest depth is the main one.</summary>
    public float Depth { get; set; }

    /// <inheritdoc/>
    protected internal override void OnActivate() => Engine.Render.Cameras.Add(this);
    /// <inheritdoc/>
    protected internal override void OnDeactivate() => Engine.Render.Cameras.Remove(this);

    /// <summary>
    /// The camera that draws the view: the active camera on an object tagged "MainCamera",
    /// else the active camera with the highest <see cref="Depth"/>; null when none is active.
    /// </summary>
    public static Camera? Main(Engine engine)
    {
        var cams = engine.Render.Cameras.Items;
        Camera? best = null;
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (c.SceneObject.Tag == Tags.MainCamera) return c;
            if (best == null || c.Depth > best.Depth) best = c;
        }
        return best;
    }

    /// <summary>Width over height of the drawing surface.</summary>
    public float Aspect
    {
        get
        {
            var s = Engine.ScreenSize;
            return s.Y > 0 ? s.X / s.Y : 16f / 9f;
        }
    }

    /// <summary>
    /// The ray from the camera through a pixel (top-left origin, y down); it starts on the near plane.
    /// Pixels outside the surface give rays outside the view.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 pixel)
    {
        var size = Engine.ScreenSize;
        float nx = size.X > 0 ? pixel.X / size.X * 2f - 1f : 0f;
        float ny = size.Y > 0 ? 1f - pixel.Y / size.Y * 2f : 0f;
        float tan = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var rot = Transform.Rotation;
        var local = new Vector3(nx * tan * Aspect, ny * tan, 1f);
        var dir = Vector3.Transform(local, rot);
        return new Ray(Transform.Position + dir * Near, dir);
    }

    /// <summary>
    /// Where a world point lands: x, y in pixels (top-left origin, y down), z the distance in front of the camera in
    /// units (negative when behind it, in which case x and y are meaningless).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var size = Engine.ScreenSize;
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float tan = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        float z = local.Z;
        if (MathF.Abs(z) < 1e-6f) z = 1e-6f;
        float nx = local.X / (z * tan * Aspect);
        float ny = local.Y / (z * tan);
        return new Vector3((nx + 1f) * 0.5f * size.X, (1f - ny) * 0.5f * size.Y, local.Z);
    }
}
