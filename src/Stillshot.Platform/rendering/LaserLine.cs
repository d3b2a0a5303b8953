using System.Numerics;

namespace Stillshot.Platform;

/// <summary>A glowing straight line between two points (an aiming laser). Disable the component to hide it.</summary>
public sealed class LaserLine : Component, IIndexedListMember
{
    int IIndexedListMember.ListIndex { get; set; } = -1;
    Vector3 start, end = Vector3.UnitZ;

    /// <summary>True: the points are world positions; false: they are in the object's local space.</summary>
    public bool UseWorldSpace { get; set; } = true;
    /// <summary>The line's colour.</summary>
    public Rgba Color { get; set; } = new(1f, 0.1f, 0.1f, 0.9f);
    /// <summary>Width in world units.</summary>
    public float Width { get; set; } = 0.04f;
    /// <summary>Always two.</summary>
    public int PositionCount => 2;

    /// <inheritdoc/>
    protected internal override void OnActivate() => Engine.Render.Lasers.Add(this);
    /// <inheritdoc/>
    protected internal override void OnDeactivate() => Engine.Render.Lasers.Remove(this);

    /// <summary>Sets point 0 (start) or 1 (end); other indices are ignored.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        if (index == 0) start = position;
        else if (index == 1) end = position;
    }

    /// <summary>Point 0 (start) or 1 (end), as set, in the space <see cref="UseWorldSpace"/> says.</summary>
    public Vector3 GetPosition(int index) => index == 0 ? start : end;

    /// <summary>The two points in world space, whatever <see cref="UseWorldSpace"/> says.</summary>
    public void GetWorldPoints(out Vector3 a, out Vector3 b)
    {
        if (UseWorldSpace) { a = start; b = end; return; }
        a = Transform.TransformPoint(start);
        b = Transform.TransformPoint(end);
    }
}
