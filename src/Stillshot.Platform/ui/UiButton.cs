using System.Numerics;

namespace Stillshot.Platform;

/// <summary>
/// A clickable button; its name is its scene object's name (scripts and the bot press it by that name).
/// A click is a press and release over the button, or <see cref="UiSystem.PressButton(string)"/>.
/// The caption is the first label among its children.
/// </summary>
public sealed class UiButton : UiControl
{
    /// <summary>Handlers run on every click, in the order added.</summary>
    public readonly UiEvent OnClick = new();

    /// <summary>Tints the desktop multiplies into the button's panel or image per state.</summary>
    public Rgba HoverTint = new(1.15f, 1.15f, 1.15f);
    /// <summary>Tint while the button is pressed.</summary>
    public Rgba PressedTint = new(0.75f, 0.75f, 0.75f);
    /// <summary>Tint while the button is not interactable.</summary>
    public Rgba DisabledTint = new(0.5f, 0.5f, 0.5f, 0.6f);

    /// <summary>The scene object's name, by which scripts press the button.</summary>
    public string Name => SceneObject.Name;

    /// <summary>The caption label (first label in the children, inactive ones included), or null.</summary>
    public UiLabel? Caption
    {
        get
        {
            var t = Transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var l = t.GetChild(i).SceneObject.GetComponentInChildren<UiLabel>(true);
                if (l != null) return l;
            }
            return SceneObject.GetComponent<UiLabel>();
        }
    }

    /// <summary>
    /// While the click handlers run for a pointer's click: where it was released, in canvas units; null for a click
    /// by name, by key or by pad, which has no place.
    /// </summary>
    public Vector2? ClickPoint { get; private set; }

    /// <summary>The tint for the current state.</summary>
    public Rgba StateTint => !Interactable ? DisabledTint : IsPressed ? PressedTint : IsHovered ? HoverTint : Rgba.White;

    /// <summary>Runs the click handlers if the button is active and interactable; false otherwise.</summary>
    public bool Click()
    {
        if (!IsActiveAndEnabled || !Interactable) return false;
        OnClick.Invoke(ErrorSink);
        SceneObject.Engine?.Ui.OnButtonClicked();
        return true;
    }

    internal override void PointerUp(Vector2 point, bool over)
    {
        bool wasPressed = IsPressed;
        IsPressed = false;
        if (!wasPressed || !over) return;
        ClickPoint = point;
        try { Click(); }
        finally { ClickPoint = null; }
    }

    /// <inheritdoc/>
    public override string ToString() => $"button {Name}";
}
