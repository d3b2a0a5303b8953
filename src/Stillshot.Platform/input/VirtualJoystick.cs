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

    public VirtualJoystick(string horizontalAxis, string verticalAxis, float movementRadius = 60f)
    {
        HorizontalAxis = horizontalAxis;
        VerticalAxis = verticalAxis;
        MovementRadius = movementRadius;
    }

    public string HorizontalAxis { get; set; }
    public string VerticalAxis { get; set; }
    public float MovementRadius { get; set; }
    public float ValueMultiplier { get; set; } = 1f;

    public bool IsHeld { get; private set; }
    public bool IsPushedToEdge { get; private set; }
    public Vector2 Axis { get; private set; }
    /// <summary>Where the current touch went down (meaningful while held).</summary>
    public Vector2 Origin => origin;

    public void TouchDown(Vector2 point)
    {
        IsHeld = true;
        origin = point;
        IsPushedToEdge = false;
        Axis = Vector2.Zero;
    }

    public void Drag(Vector2 point)
    {
        if (!IsHeld) return;
        var d = point - origin;
        float len = d.Length();
        IsPushedToEdge = len > MovementRadius;
        if (len > MovementRadius && len > 0) d *= MovementRadius / len;
        Axis = MovementRadius > 0 ? d / MovementRadius * ValueMultiplier : Vector2.Zero;
    }

    public void Lift()
    {
        IsHeld = false;
        IsPushedToEdge = false;
        Axis = Vector2.Zero;
    }
}
