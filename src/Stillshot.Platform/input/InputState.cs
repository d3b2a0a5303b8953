using System.Numerics;

namespace Stillshot.Platform;

/// <summary>
/// Named axes and buttons, the pointer and the on-screen sticks, fed by the host (device), a test, a script or the bot.
/// A button press stays visible to <see cref="GetButtonDown"/> until the end of the first frame that ran a physics
/// step after the press, so a press is not lost in slow time, when most frames run no step at all, nor when it is
/// made late in a frame (by the UI or a bot, after that frame's steps).
/// </summary>
public sealed partial class InputState
{
    readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    readonly Dictionary<string, ButtonState> buttons = new(StringComparer.Ordinal);
    readonly List<VirtualJoystick> sticks = new();
    // Physics steps run so far, as the engine last reported them; a press remembers it.
    long stepCount;

    readonly bool[] touchHeld = new bool[TouchSlots];
    readonly Vector2[] touchPositions = new Vector2[TouchSlots];

    sealed class ButtonState
    {
        public bool DeviceHeld, ScreenHeld, Down, Up;
        public long PressedAtStep;
        public bool Held => DeviceHeld || ScreenHeld;
    }

    /// <summary>Touch points the UI follows besides the pointer (touch screens drive two sticks at once).</summary>
    public const int TouchSlots = 4;

    /// <summary>The reference canvas's size; canvas positions are kept inside it.</summary>
    public static readonly Vector2 CanvasSize = new(1280, 720);
    // No screen is larger; a screen position beyond it is a fault, not a place.
    const float MaxScreenPixels = 16384;
    Vector2 pointerPosition, pointerCanvasPosition;
    CanvasRect canvasBounds = CanvasRect.Canvas;

    /// <summary>Pointer position in screen pixels (y down); kept finite, within 0..16384 on each axis.</summary>
    public Vector2 PointerPosition
    {
        get => pointerPosition;
        set => pointerPosition = Clamp(value, new Vector2(MaxScreenPixels));
    }
    /// <summary>
    /// Where canvas positions may lie: the whole window in canvas units, which at an odd aspect reaches past the
    /// 1280x720 canvas into the bands that hold edge-anchored buttons. The engine sets it with its screen size.
    /// </summary>
    public CanvasRect CanvasBounds
    {
        get => canvasBounds;
        set => canvasBounds = float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Width)
            && float.IsFinite(value.Height) && value.Width > 0 && value.Height > 0 ? value : CanvasRect.Canvas;
    }
    /// <summary>Pointer position on the 1280x720 reference canvas (y down); kept within <see cref="CanvasBounds"/>.</summary>
    public Vector2 PointerCanvasPosition
    {
        get => pointerCanvasPosition;
        set => pointerCanvasPosition = Clamp(value, canvasBounds);
    }
    /// <summary>The pointer's main button is down now; set by the host each frame.</summary>
    public bool PointerHeld { get; set; }
    /// <summary>The pointer's main button went down this frame; set by the host, cleared at the end of the frame.</summary>
    public bool PointerPressed { get; set; }
    /// <summary>The pointer's main button went up this frame; set by the host, cleared at the end of the frame.</summary>
    public bool PointerReleased { get; set; }
    /// <summary>The keys the host reads for the rebindable actions, and the aiming choices.</summary>
    public KeyBindings Bindings { get; } = new();
    /// <summary>
    /// The name of a key or mouse button that went down this frame ("W", "Escape", "MouseLeft"), as the host names
    /// it, for a screen that waits for a key to bind; null when none did. Cleared at the end of every frame.
    /// </summary>
    public string? KeyPressed { get; set; }
    /// <summary>The on-screen sticks whose axes join the named axes.</summary>
    public IReadOnlyList<VirtualJoystick> Sticks => sticks;

    /// <summary>Sets the device's own value of an axis, kept within [-1, 1] (not a number counts as 0).</summary>
    public void SetAxis(string name, float value) => axes[name] = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);

    static Vector2 Clamp(Vector2 p, in CanvasRect r)
        => new(float.IsNaN(p.X) ? r.X : Math.Clamp(p.X, r.X, r.Right), float.IsNaN(p.Y) ? r.Y : Math.Clamp(p.Y, r.Y, r.Bottom));

    static Vector2 Clamp(Vector2 p, Vector2 max)
        => new(float.IsNaN(p.X) ? 0f : Math.Clamp(p.X, 0f, max.X), float.IsNaN(p.Y) ? 0f : Math.Clamp(p.Y, 0f, max.Y));

    /// <summary>The device axis of that name plus every on-screen stick feeding it.</summary>
    public float GetAxis(string name)
    {
        axes.TryGetValue(name, out float v);
        return v + GetOnScreenAxis(name);
    }

    /// <summary>The sum of the on-screen sticks feeding the axis; 0 when none does.</summary>
    public float GetOnScreenAxis(string name)
    {
        float v = 0;
        foreach (var s in sticks)
        {
            if (s.HorizontalAxis == name) v += s.Axis.X;
            if (s.VerticalAxis == name) v += s.Axis.Y;
        }
        return v;
    }

    /// <summary>Adds an on-screen stick; its axes count from the next read of them. Adding one twice does nothing.</summary>
    public void AddStick(VirtualJoystick stick) { if (!sticks.Contains(stick)) sticks.Add(stick); }
    /// <summary>Removes an on-screen stick; its axes stop counting.</summary>
    public void RemoveStick(VirtualJoystick stick) => sticks.Remove(stick);

    /// <summary>Reports a button's physical state; a change from up to down counts as one press.</summary>
    public void SetButton(string name, bool held)
    {
        var b = GetState(name);
        bool was = b.Held;
        b.DeviceHeld = held;
        Edge(b, was);
    }

    /// <summary>
    /// Reports an on-screen control holding a button; combined with the device's own state, so a key and a
    /// touch on the same button do not cancel each other.
    /// </summary>
    public void SetOnScreenButton(string name, bool held)
    {
        var b = GetState(name);
        bool was = b.Held;
        b.ScreenHeld = held;
        Edge(b, was);
    }

    void Edge(ButtonState b, bool was)
    {
        if (b.Held && !was) { b.Down = true; b.PressedAtStep = stepCount; }
        if (!b.Held && was) b.Up = true;
    }

    /// <summary>Reports touch <paramref name="slot"/> (0..<see cref="TouchSlots"/>-1): held or lifted, at a reference-canvas position.</summary>
    public void SetTouch(int slot, bool held, Vector2 canvasPosition)
    {
        if ((uint)slot >= TouchSlots) return;
        touchHeld[slot] = held;
        touchPositions[slot] = Clamp(canvasPosition, canvasBounds);
    }

    /// <summary>Whether touch <paramref name="slot"/> is down, and where (reference canvas; the last position after a lift).</summary>
    public bool GetTouch(int slot, out Vector2 canvasPosition)
    {
        if ((uint)slot >= TouchSlots) { canvasPosition = default; return false; }
        canvasPosition = touchPositions[slot];
        return touchHeld[slot];
    }

    /// <summary>
    /// Set by the game while a text field takes the keyboard: the host then gives keys as <see cref="TypedText"/> only,
    /// not as buttons or menu navigation (Enter, Backspace and Esc still reach the field's own buttons).
    /// </summary>
    public bool TextEntry { get; set; }

    /// <summary>The text typed on the keyboard this frame (printable characters, in order); empty after the frame.</summary>
    public string TypedText { get; set; } = "";

    /// <summary>One press and release, as a tap or a script's "button" step gives.</summary>
    public void PressButton(string name)
    {
        var b = GetState(name);
        b.Down = true;
        b.PressedAtStep = stepCount;
    }

    /// <summary>True while the button is held by the device or on screen.</summary>
    public bool GetButton(string name) => buttons.TryGetValue(name, out var b) && b.Held;
    /// <summary>True from a press until the end of the first frame that ran a physics step after it.</summary>
    public bool GetButtonDown(string name) => buttons.TryGetValue(name, out var b) && b.Down;
    /// <summary>The physics step count at the button's latest press (meaningful while it is down).</summary>
    internal long PressStep(string name) => buttons.TryGetValue(name, out var b) ? b.PressedAtStep : 0;
    /// <summary>True in the frame the button was let go.</summary>
    public bool GetButtonUp(string name) => buttons.TryGetValue(name, out var b) && b.Up;

    /// <summary>Called by the engine after every physics step with the number of steps run so far.</summary>
    internal void StepRan(long physicsSteps) => stepCount = physicsSteps;

    /// <summary>Called by the engine at the end of every frame.</summary>
    internal void EndFrame(long physicsSteps)
    {
        stepCount = physicsSteps;
        foreach (var b in buttons.Values)
        {
            if (b.Down && physicsSteps > b.PressedAtStep) b.Down = false;
            b.Up = false;
        }
        PointerPressed = false;
        PointerReleased = false;
        TypedText = "";
        KeyPressed = null;
    }

    ButtonState GetState(string name)
    {
        if (!buttons.TryGetValue(name, out var b)) buttons[name] = b = new ButtonState();
        return b;
    }
}
