namespace Stillshot.Platform;

/// <summary>
/// A wall clock that moves only when its owner sets it, once per frame: the window sets it from the real clock,
/// a replay from the recording, so every read inside one frame sees the same instant and a replay sees the same ones.
/// </summary>
public sealed class FrameClock : IWallClock
{
    public FrameClock(DateTime start) => Now = start;

    public DateTime Now { get; set; }
}
