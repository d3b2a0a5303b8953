using Stillshot.Platform;

namespace Stillshot.Desktop;

/// <summary>
/// Copies of drawn frames (their sealed instances and view), taken while <see cref="Armed"/>, up to a count fixed
/// at the start: the frame set the render-bare yardstick draws twice. Allocates per recorded frame; never in play.
/// </summary>
sealed class FrameRecording(int capacity)
{
    readonly List<(InstanceBatches Batches, ViewFrame Frame)> frames = new(capacity);

    public bool Armed { get; set; }
    public bool Full => frames.Count >= capacity;
    public IReadOnlyList<(InstanceBatches Batches, ViewFrame Frame)> Frames => frames;

    public void Offer(InstanceBatches batches, in ViewFrame frame)
    {
        if (!Armed || Full) return;
        var l = frame.Light;
        var light = new LightSettings
        {
            Direction = l.Direction, SunColor = l.SunColor, SkyAmbient = l.SkyAmbient, GroundAmbient = l.GroundAmbient,
            FogColor = l.FogColor, FogStart = l.FogStart, FogEnd = l.FogEnd, Shadows = l.Shadows,
        };
        frames.Add((InstanceBatches.CopyOf(batches), frame with { Light = light }));
    }
}
