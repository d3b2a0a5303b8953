namespace Stillshot.Desktop;

/// <summary>
/// Finds the mouse clicks the window library loses: a press and release that both land between two frames leave
/// its button state unchanged, so it reports nothing. A second source of raw button events (see
/// <see cref="RawButtons"/>) still sees them. A raw click is judged one frame after its release, because the two
/// sources may read the same events a frame apart; it counts as a tap only if the library saw no press of that
/// button from a frame before the raw press on.
/// </summary>
sealed class TapDetector
{
    public const int Buttons = 3;
    readonly long[] libraryPressFrame = { long.MinValue, long.MinValue, long.MinValue };
    readonly long[] rawDownFrame = { long.MinValue, long.MinValue, long.MinValue };
    readonly long[] judgeAt = { long.MinValue, long.MinValue, long.MinValue };
    readonly long[] judgedDown = new long[Buttons];
    long frame;

    /// <summary>Starts a frame; the library's view of each button this frame is reported next.</summary>
    public void BeginFrame() => frame++;

    /// <summary>The library reported a press (or a held button) this frame.</summary>
    public void LibrarySaw(int button) { if ((uint)button < Buttons) libraryPressFrame[button] = frame; }

    /// <summary>A raw press or release of the button arrived this frame.</summary>
    public void Raw(int button, bool down)
    {
        if ((uint)button >= Buttons) return;
        if (down) { rawDownFrame[button] = frame; return; }
        if (rawDownFrame[button] == long.MinValue) return;
        judgeAt[button] = frame + 1;
        judgedDown[button] = rawDownFrame[button];
        rawDownFrame[button] = long.MinValue;
    }

    /// <summary>Whether a lost click of the button is due this frame; call after the frame's reports.</summary>
    public bool LostTap(int button)
    {
        if ((uint)button >= Buttons || judgeAt[button] == long.MinValue || frame < judgeAt[button]) return false;
        judgeAt[button] = long.MinValue;
        return libraryPressFrame[button] < judgedDown[button] - 1;
    }
}
