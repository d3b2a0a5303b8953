namespace Stillshot.Platform;

/// <summary>Advances audio sources and hands what they play to the audio device.</summary>
public sealed class AudioSystem : IFrameSystem
{
    readonly Engine engine;
    internal AudioSystem(Engine engine) => this.engine = engine;
    public void OnFrame(Engine e) { _ = engine; }
}
