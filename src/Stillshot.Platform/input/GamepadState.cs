using System.Numerics;

namespace Stillshot.Platform;

/// <summary>A gamepad's buttons, named by their place (A is the bottom face button, Y the top one).</summary>
[Flags]
public enum GamepadButtons
{
    /// <summary>No button.</summary>
    None = 0,
    /// <summary>The bottom face button.</summary>
    A = 1 << 0,
    /// <summary>The right face button.</summary>
    B = 1 << 1,
    /// <summary>The left face button.</summary>
    X = 1 << 2,
    /// <summary>The top face button.</summary>
    Y = 1 << 3,
    /// <summary>The left bumper.</summary>
    LeftShoulder = 1 << 4,
    /// <summary>The right bumper.</summary>
    RightShoulder = 1 << 5,
    /// <summary>The small button left of the middle (Back, Select, View).</summary>
    Back = 1 << 6,
    /// <summary>The small button right of the middle (Start, Menu, Options).</summary>
    Start = 1 << 7,
    /// <summary>The D-pad's up.</summary>
    DPadUp = 1 << 8,
    /// <summary>The D-pad's down.</summary>
    DPadDown = 1 << 9,
    /// <summary>The D-pad's left.</summary>
    DPadLeft = 1 << 10,
    /// <summary>The D-pad's right.</summary>
    DPadRight = 1 << 11,
}

/// <summary>
/// One reading of a gamepad as the device reports it: sticks with x right and y down, each axis -1 to 1; triggers
/// 0 (let go) to 1 (pulled); the buttons held. The host reads it each frame; tests feed recorded ones.
/// </summary>
public struct GamepadState
{
    /// <summary>Whether a gamepad is plugged in; every other field is ignored when not.</summary>
    public bool Connected;
    /// <summary>The device's own name, for the log line that announces it.</summary>
    public string? Name;
    /// <summary>The left stick, y down.</summary>
    public Vector2 LeftStick;
    /// <summary>The right stick, y down.</summary>
    public Vector2 RightStick;
    /// <summary>The left trigger, 0 to 1.</summary>
    public float LeftTrigger;
    /// <summary>The right trigger, 0 to 1.</summary>
    public float RightTrigger;
    /// <summary>The buttons held.</summary>
    public GamepadButtons Buttons;

    /// <summary>Whether every button in <paramref name="b"/> is held.</summary>
    public readonly bool Has(GamepadButtons b) => (Buttons & b) == b && b != GamepadButtons.None;
}
