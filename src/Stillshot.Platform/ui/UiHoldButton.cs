using System.Numerics;

namespace Stillshot.Platform;

/// <summary>
/// An on-screen button for touch mode that holds a named input button down while
/// touched; a touch-down counts as one press for <see cref="InputState.GetButtonDown"/>.
/// </summary>
public sealed class UiHoldButton : UiControl
{
    /// <summary>Touch-only: the focus never lands on it.</summary>
    public UiHoldButton() => Focusable = false;

    string? held;

    /// <summary>The input button fed, named by the game; change it only while not pressed.</summary>
    public string InputButton = "";
    /// <summary>Tint while held.</summary>
    public Rgba PressedTint = new(0.7f, 0.7f, 0.7f);

    internal override void PointerDown(Vector2 point)
    {
        IsPressed = true;
        held = InputButton;
        Engine.Input.SetOnScreenButton(held, true);
    }

    internal override void PointerUp(Vector2 point, bool over) => CancelPointer();

    internal override void CancelPointer()
    {
        IsPressed = false;
        if (held == null) return;
        SceneObject.Engine?.Input.SetOnScreenButton(held, false);
        held = null;
    }
}
