using System.Numerics;

namespace Stillshot.Platform;

/// <summary>
/// An on-screen stick. Positions are in a y-up plane (reference-canvas units with y flipped by the caller).
/// Held from touch-down to lift; pushed-to-the-edge is re-evaluated on every drag; axes are the displacement
/// from the touch-down point, clamped to <see cref="MovementRadius"/>, divided by it, times <see cref="ValueMultiplier"/>.
/// </summary>
public sealed class VirtualJoystick
{
    Vector2 origin;

    /// <summary>A stick feeding the named axes, reaching full deflection <paramref name="movementRadius"/> units from where the touch went down.</summary>
    public VirtualJoystick(string horizontalAxis, string verticalAxis, float movementRadius = 60f)
    {
        HorizontalAxis = horizontalAxis;
        VerticalAxis = verticalAxis;
        MovementRadius = movementRadius;
    }

    /// <summary>The axis the stick's sideways deflection feeds.</summary>
    public string HorizontalAxis { get; set; }
    /// <summary>The axis the stick's up-down deflection feeds.</summary>
    public string VerticalAxis { get; set; }
    /// <summary>Distance from the touch-down point that gives full deflection (canvas units).</summary>
    public float MovementRadius { get; set; }
    /// <summary>Scales the axes after the deflection is divided by the radius.</summary>
    public float ValueMultiplier { get; set; } = 1f;

    /// <summary>True from <see cref="TouchDown"/> until <see cref="Lift"/>.</summary>
    public bool IsHeld { get; private set; }
    /// <summary>True while the last drag went beyond <see cref="MovementRadius"/>.</summary>
    public bool IsPushedToEdge { get; private set; }
    /// <summary>The deflection, each axis -1 to 1 times <see cref="ValueMultiplier"/>; zero when not held.</summary>
    public Vector2 Axis { get; private set; }
    /// <summary>Where the current touch went down (meaningful while held).</summary>
    public Vector2 Origin => origin;

    /// <summary>A touch went down at <paramref name="point"/>; the stick is held and centred there.</summary>
    public void TouchDown(Vector2 point)
    {
        IsHeld = true;
        origin = point;
        IsPushedToEdge = false;
        Axis = Vector2.Zero;
    }

    /// <summary>The held touch moved to <paramref name="point"/>; ignored when not held.</summary>
    public void Drag(Vector2 point)
    {
        if (!IsHeld) return;
        var d = point - origin;
        float len = d.Length();
        IsPushedToEdge = len > MovementRadius;
        if (len > MovementRadius && len > 0) d *= MovementRadius / len;
        Axis = MovementRadius > 0 ? d / MovementRadius * ValueMultiplier : Vector2.Zero;
    }

    /// <summary>The touch was lifted; the stick centres.</summary>
    public void Lift()
    {
        IsHeld = false;
        IsPushedToEdge = false;
        Axis = Vector2.Zero;
    }
}
