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

    /// <summary>Whether the keyboard and a gamepad can move the focus onto the control; on-screen sticks and hold buttons cannot.</summary>
    public bool Focusable { get; set; } = true;
    /// <summary>The control a screen focuses first when it opens (its main button); else the first in screen order.</summary>
    public bool DefaultFocus { get; set; }
    /// <summary>A selector's back button: Left clicks it while this control has the focus, instead of moving the focus.</summary>
    public UiButton? BrowsePrevious { get; set; }
    /// <summary>A selector's on button: Right clicks it while this control has the focus.</summary>
    public UiButton? BrowseNext { get; set; }
    /// <summary>The keyboard's and gamepad's presses go to this control (see <see cref="UiSystem.Focused"/>).</summary>
    public bool IsFocused { get; internal set; }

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
