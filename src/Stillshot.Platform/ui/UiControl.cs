using System.Numerics;

namespace Stillshot.Platform;

/// <summary>
/// A UI component that takes the pointer: the UI system sends it presses, drags and releases that land on its
/// object (or on a child without a control of its own). Positions are reference-canvas units (y down).
/// </summary>
public abstract class UiControl : Component
{
    bool interactable = true;

    /// <summary>When false the control ignores the pointer and scripts, and is drawn dimmed.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            if (!value) CancelPointer();
        }
    }

    /// <summary>The pointer is over the control (desktop pointer only; touches do not hover).</summary>
    public bool IsHovered { get; internal set; }
    /// <summary>A pointer went down on the control and has not been lifted.</summary>
    public bool IsPressed { get; protected set; }

    /// <summary>The control's rectangle component (null if the object has none).</summary>
    public UiRect? Rect => SceneObject.GetComponent<UiRect>();

    internal virtual void PointerDown(Vector2 point) => IsPressed = true;
    internal virtual void PointerDrag(Vector2 point, bool over) { }
    internal virtual void PointerUp(Vector2 point, bool over) => IsPressed = false;
    /// <summary>The press ends without a release (deactivation, made non-interactable).</summary>
    internal virtual void CancelPointer() => IsPressed = false;

    /// <inheritdoc/>
    protected internal override void OnDeactivate()
    {
        IsHovered = false;
        CancelPointer();
    }

    /// <summary>Routes handler exceptions to the engine's handler so one bad handler does not stop the frame.</summary>
    internal Action<Exception>? ErrorSink => SceneObject.Engine is { ExceptionHandler: not null } e ? e.Report : null;
}
