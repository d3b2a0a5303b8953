namespace Stillshot.Platform;

/// <summary>
/// A wall clock that moves only when its owner sets it, once per frame: the window sets it from the real clock,
/// a replay from the recording, so every read inside one frame sees the same instant and a replay sees the same ones.
/// </summary>
public sealed class FrameClock : IWallClock
{
    /// <summary>A clock that reads <paramref name="start"/> until its owner sets it.</summary>
    public FrameClock(DateTime start) => Now = start;

    /// <summary>The instant every read this frame sees; set once per frame by the owner.</summary>
    public DateTime Now { get; set; }
}
