namespace Stillshot.Platform;

/// <summary>
/// The frame stream of a recording: a run of operations, each a code byte and its operands. Input changes and
/// presses made before a frame come first, then the frame itself, then the presses made inside it.
/// </summary>
static class ReplayOps
{
    /// <summary>Defines the next name index: a string.</summary>
    public const byte Name = 1;
    /// <summary>A frame with the previous frame's delta and clock advance.</summary>
    public const byte FrameSame = 2;
    /// <summary>A frame: its real delta (float) and the clock's advance in ticks (zigzag varint).</summary>
    public const byte Frame = 3;
    /// <summary>A device axis: name index, value.</summary>
    public const byte Axis = 4;
    /// <summary>A button: name index, state bits, steps since its press (varint) when down.</summary>
    public const byte Button = 5;
    /// <summary>The pointer: screen x, y and canvas x, y.</summary>
    public const byte PointerAt = 6;
    /// <summary>The pointer's held, pressed and released bits.</summary>
    public const byte PointerBits = 7;
    /// <summary>A touch slot: slot, held, canvas x, y.</summary>
    public const byte Touch = 8;
    /// <summary>A press by name before the next frame: name index.</summary>
    public const byte PressBefore = 9;
    /// <summary>A press by name inside the frame just written (the systems pass): name index.</summary>
    public const byte PressInside = 10;
    /// <summary>The drawing surface size: width, height.</summary>
    public const byte Screen = 11;
    /// <summary>A rewarded video closed before the next frame: its result (a byte).</summary>
    public const byte AdClosed = 12;
    /// <summary>
    /// The recording starts over at a scene load: the names defined so far are forgotten and the input is written
    /// whole again, so a match's own replay can begin here.
    /// </summary>
    public const byte StartOver = 13;

    public static long ZigZag(long v) => (v << 1) ^ (v >> 63);
    public static long UnZigZag(long v) => (long)((ulong)v >> 1) ^ -(v & 1);
}
