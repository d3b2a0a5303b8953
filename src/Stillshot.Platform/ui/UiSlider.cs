using System.Numerics;

namespace Stillshot.Platform;

/// <summary>
/// A horizontal slider from 0 (left) to 1 (right): a press on the track jumps the knob there, a drag moves it, and
/// every change of <see cref="Value"/> (by the pointer or by code) raises <see cref="OnValueChanged"/> with the new value.
/// </summary>
public sealed class UiSlider : UiControl
{
    float value;

    /// <summary>Handlers run with the new value whenever it changes.</summary>
    public readonly UiEvent<float> OnValueChanged = new();

    /// <summary>Colour of the empty track.</summary>
    public Rgba TrackColor = new(0.2f, 0.22f, 0.28f, 0.95f);
    /// <summary>Colour of the filled part of the track.</summary>
    public Rgba FillColor = Rgba.FromBytes(255, 184, 28);
    /// <summary>Colour of the knob.</summary>
    public Rgba KnobColor = Rgba.White;

    /// <summary>0..1; values outside are clamped, a non-number counts as 0.</summary>
    public float Value
    {
        get => value;
        set
        {
            float v = Clamp(value);
            if (v == this.value) return;
            this.value = v;
            OnValueChanged.Invoke(v, ErrorSink);
        }
    }

    /// <summary>Sets the value without running the handlers (loading saved settings into the menu).</summary>
    public void SetValueWithoutNotify(float v) => value = Clamp(v);

    internal override void PointerDown(Vector2 point)
    {
        base.PointerDown(point);
        MoveTo(point);
    }

    internal override void PointerDrag(Vector2 point, bool over)
    {
        if (IsPressed) MoveTo(point);
    }

    void MoveTo(Vector2 point)
    {
        if (Rect is not { } r || r.LayoutRect.Width <= 0) return;
        var box = r.LayoutRect;
        Value = (point.X - box.X) / box.Width;
    }

    static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
