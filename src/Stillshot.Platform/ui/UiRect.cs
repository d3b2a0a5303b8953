using System.Numerics;

namespace Stillshot.Platform;

/// <summary>
/// The layout of one UI object on the 1280x720 reference canvas (y down). The parent rectangle is that of the
/// nearest ancestor with a <see cref="UiRect"/>, or the canvas for a root element. The pivot point of this
/// rectangle sits at the parent's anchor point plus <see cref="Offset"/>.
/// Which UI objects show is decided by the hierarchy's active state; draw order is hierarchy order
/// (later siblings on top), roots ordered by <see cref="SortOrder"/>.
/// </summary>
public sealed class UiRect : Component
{
    /// <summary>Point of the parent rectangle the element hangs from, 0..1 per axis ((0,0) top-left).</summary>
    public Vector2 Anchor = new(0.5f, 0.5f);
    /// <summary>Point of this rectangle placed at the anchor, 0..1 per axis ((0,0) top-left).</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>From the anchor point to the pivot, canvas units (y down).</summary>
    public Vector2 Offset;
    /// <summary>Width and height in canvas units; ignored while <see cref="Stretch"/> is set.</summary>
    public Vector2 Size = new(100, 40);
    /// <summary>Fill the parent rectangle, inset by <see cref="Margin"/> on every side.</summary>
    public bool Stretch;
    /// <summary>Takes the parent's whole height, keeping its own width and horizontal placement (a side bar).</summary>
    public bool FullHeight;
    /// <summary>Inset used with <see cref="Stretch"/>, canvas units.</summary>
    public float Margin;
    /// <summary>Order among root elements: higher draws later (on top) and takes the pointer first. Ignored below a root.</summary>
    public int SortOrder;
    /// <summary>Whether this object's picture (panel, image, control) catches the pointer. Labels never do.</summary>
    public bool RaycastTarget = true;

    // Filled by the UI system's layout pass each frame, for drawing and hit tests.
    internal CanvasRect layoutRect;
    internal UiPanel? panel;
    internal UiImage? image;
    internal UiLabel? label;
    internal UiControl? control;
    // The layout walk that last reached this rectangle: one from before the latest means it is not on screen.
    internal int walkStamp;

    /// <summary>The rectangle computed by the last layout pass (the frame's UI update); use for drawing.</summary>
    public CanvasRect LayoutRect => layoutRect;
    /// <summary>The object's panel, image, label and control as found by the last layout pass (active ones only).</summary>
    public UiPanel? Panel => panel;
    /// <summary>The object's image as of the last layout pass, or null.</summary>
    public UiImage? Image => image;
    /// <summary>The object's label as of the last layout pass, or null.</summary>
    public UiLabel? Label => label;
    /// <summary>The object's control as of the last layout pass, or null.</summary>
    public UiControl? Control => control;

    /// <summary>The rectangle on the canvas now, computed from the parent chain (O(depth)); valid at any time.</summary>
    public CanvasRect CanvasRect => Compute(ParentRect?.CanvasRect ?? CanvasRect.Canvas);

    /// <summary>The nearest ancestor's rectangle component, or null when the parent is the canvas.</summary>
    public UiRect? ParentRect
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var r = t.SceneObject.GetComponent<UiRect>();
                if (r != null) return r;
            }
            return null;
        }
    }

    /// <summary>This rectangle inside the given parent rectangle.</summary>
    public CanvasRect Compute(in CanvasRect parent)
    {
        if (Stretch)
            return new CanvasRect(parent.X + Margin, parent.Y + Margin,
                MathF.Max(0, parent.Width - 2 * Margin), MathF.Max(0, parent.Height - 2 * Margin));
        float ax = parent.X + parent.Width * Anchor.X + Offset.X;
        float ay = parent.Y + parent.Height * Anchor.Y + Offset.Y;
        if (FullHeight) return new CanvasRect(ax - Size.X * Pivot.X, parent.Y, Size.X, parent.Height);
        return new CanvasRect(ax - Size.X * Pivot.X, ay - Size.Y * Pivot.Y, Size.X, Size.Y);
    }

    /// <summary>Sets anchor, pivot (same as the anchor when omitted), offset and size in one call; returns this.</summary>
    public UiRect Place(Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null)
    {
        Anchor = anchor;
        Pivot = pivot ?? anchor;
        Offset = offset;
        Size = size;
        Stretch = false;
        return this;
    }

    /// <summary>Fills the parent inset by <paramref name="margin"/>; returns this.</summary>
    public UiRect Fill(float margin = 0)
    {
        Stretch = true;
        Margin = margin;
        return this;
    }

    /// <inheritdoc/>
    protected internal override void OnActivate() => SceneObject.Engine?.Ui.OnRectActivated(this);
    /// <inheritdoc/>
    protected internal override void OnDeactivate() => SceneObject.Engine?.Ui.OnRectDeactivated(this);
}
