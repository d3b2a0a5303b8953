using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Stillshot.Platform;
using static Raylib_cs.Raylib;

namespace Stillshot.Desktop;

/// <summary>
/// Opens the sound card for a windowed run and streams the engine's mixer to it. Without one the mixer still runs
/// (so --audio-out still records) and the game is silent after one warning; no other raylib audio call is made
/// then (some of them crash without a device).
/// </summary>
sealed unsafe class DesktopAudio : IDisposable
{
    readonly RaylibAudioStream? stream;
    Mixer? fed;

    DesktopAudio(Mixer mixer, RaylibAudioStream? stream)
    {
        this.stream = stream;
        if (stream != null) fed = mixer;
    }

    public bool Ready => stream != null;

    public static DesktopAudio Open(Engine engine, ILog log)
    {
        var mixer = engine.Audio.UseMixer();
        QuietAlsa();
        InitAudioDevice();
        if (!IsAudioDeviceReady())
        {
            log.Warn("no sound device could be opened; the game runs silently");
            return new DesktopAudio(mixer, null);
        }
        var stream = new RaylibAudioStream();
        if (!stream.Valid)
        {
            log.Warn("the sound device would not take an audio stream; the game runs silently");
            CloseAudioDevice();
            return new DesktopAudio(mixer, null);
        }
        log.Info("sound device ready");
        mixer.AddSink(stream);
        return new DesktopAudio(mixer, stream);
    }

    /// <summary>
    /// Streams the mixer of the engine on screen: a replay or highlight being watched plays its own sound (its own
    /// engine's mixer, at the speed it is played), and the live game's comes back when it closes.
    /// </summary>
    public void Follow(Engine shown)
    {
        if (stream == null) return;
        var mixer = shown.Audio.Mixer;
        if (mixer == null || mixer == fed) return;
        fed?.RemoveSink(stream);
        mixer.AddSink(stream);
        fed = mixer;
    }

    public void Dispose()
    {
        if (stream == null) return;
        fed?.RemoveSink(stream);
        stream.Dispose();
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
