using System.Numerics;

namespace Stillshot.Platform;

/// <summary>
/// An on-screen stick: a touch that goes down in its rectangle drives its <see cref="VirtualJoystick"/>, which
/// feeds two named axes of <see cref="Engine.Input"/> while the stick is active. The drag keeps control of the
/// stick outside the rectangle until the touch lifts. Canvas y is flipped, so pushing up gives a positive vertical axis.
/// </summary>
public sealed class UiJoystick : UiControl
{
    /// <summary>Touch-only: the focus never lands on it.</summary>
    public UiJoystick() => Focusable = false;

    /// <summary>The stick's state and settings (axis names, movement radius in canvas units, value multiplier).</summary>
    public readonly VirtualJoystick Stick = new("Horizontal", "Vertical");

    /// <summary>Colour of the stick's ring.</summary>
    public Rgba BaseColor = new(1, 1, 1, 0.25f);
    /// <summary>Colour of the stick's knob.</summary>
    public Rgba KnobColor = new(1, 1, 1, 0.6f);
    /// <summary>Knob radius in canvas units.</summary>
    public float KnobRadius = 30;

    /// <summary>The axis the stick's sideways deflection feeds.</summary>
    public string HorizontalAxis { get => Stick.HorizontalAxis; set => Stick.HorizontalAxis = value; }
    /// <summary>The axis the stick's up-down deflection feeds.</summary>
    public string VerticalAxis { get => Stick.VerticalAxis; set => Stick.VerticalAxis = value; }
    /// <summary>Canvas units the touch must travel for a full axis value.</summary>
    public float MovementRadius { get => Stick.MovementRadius; set => Stick.MovementRadius = value; }
    /// <summary>Scales the axes after the deflection is divided by the radius.</summary>
    public float ValueMultiplier { get => Stick.ValueMultiplier; set => Stick.ValueMultiplier = value; }

    /// <summary>Centre of the stick's base on the canvas: the touch-down point while held, else the rectangle's centre.</summary>
    public Vector2 BaseCanvasPosition => Stick.IsHeld ? Unflip(Stick.Origin) : (Rect?.LayoutRect.Center ?? default);

    /// <summary>Centre of the knob on the canvas: the base moved by the clamped drag.</summary>
    public Vector2 KnobCanvasPosition
    {
        get
        {
            if (!Stick.IsHeld || Stick.ValueMultiplier == 0) return BaseCanvasPosition;
            var a = Stick.Axis / Stick.ValueMultiplier * Stick.MovementRadius;
            return BaseCanvasPosition + new Vector2(a.X, -a.Y);
        }
    }

    static Vector2 Flip(Vector2 canvas) => new(canvas.X, -canvas.Y);
    static Vector2 Unflip(Vector2 stick) => new(stick.X, -stick.Y);

    internal override void PointerDown(Vector2 point)
    {
        IsPressed = true;
        Stick.TouchDown(Flip(point));
    }

    internal override void PointerDrag(Vector2 point, bool over) => Stick.Drag(Flip(point));

    internal override void PointerUp(Vector2 point, bool over)
    {
        IsPressed = false;
        Stick.Lift();
    }

    internal override void CancelPointer()
    {
        IsPressed = false;
        Stick.Lift();
    }

    /// <inheritdoc/>
    protected internal override void OnActivate() => Engine.Input.AddStick(Stick);

    /// <inheritdoc/>
    protected internal override void OnDeactivate()
    {
        base.OnDeactivate();
        Engine.Input.RemoveStick(Stick);
    }
}
