using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Stillshot.Platform;
using static Raylib_cs.Raylib;

namespace Stillshot.Desktop;

/// <summary>
/// Opens the sound card for a windowed run and hands the engine a raylib device. Without one the game runs
/// silently after one warning, and no other raylib audio call is made (some of them crash without a device).
/// </summary>
sealed unsafe class DesktopAudio : IDisposable
{
    readonly Engine engine;
    readonly RaylibAudioDevice? device;

    DesktopAudio(Engine engine, RaylibAudioDevice? device)
    {
        this.engine = engine;
        this.device = device;
    }

    public bool Ready => device != null;

    public static DesktopAudio Open(Engine engine, ILog log)
    {
        QuietAlsa();
        InitAudioDevice();
        if (!IsAudioDeviceReady())
        {
            log.Warn("no sound device could be opened; the game runs silently");
            return new DesktopAudio(engine, null);
        }
        log.Info("sound device ready");
        var device = new RaylibAudioDevice(log);
        engine.Audio.Device = device;
        return new DesktopAudio(engine, device);
    }

    public void Dispose()
    {
        if (device == null) return;
        engine.Audio.Device = SilentAudioDevice.Instance;
        device.Dispose();
        CloseAudioDevice();
    }

    // ALSA prints a page of errors to stderr when there is no sound card; the log's one warning says it better.
    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    static extern int SetAlsaErrorHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void IgnoreAlsaError(sbyte* file, int line, sbyte* function, int err, sbyte* fmt) { }

    static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { SetAlsaErrorHandler(&IgnoreAlsaError); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
