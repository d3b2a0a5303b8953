using Stillshot.Platform;
using static Raylib_cs.Raylib;

namespace Stillshot.Desktop;

/// <summary>
/// Opens the sound card for a windowed run. Without one the game runs silently after one warning, and no other
/// raylib audio call is made (some of them crash when there is no device).
/// </summary>
sealed class DesktopAudio : IDisposable
{
    readonly bool ready;

    DesktopAudio(bool ready) => this.ready = ready;

    public bool Ready => ready;

    public static DesktopAudio Open(Engine engine, ILog log)
    {
        _ = engine;
        InitAudioDevice();
        if (!IsAudioDeviceReady())
        {
            log.Warn("no sound device could be opened; the game runs silently");
            return new DesktopAudio(false);
        }
        log.Info("sound device ready");
        return new DesktopAudio(true);
    }

    public void Dispose()
    {
        if (ready) CloseAudioDevice();
    }
}
