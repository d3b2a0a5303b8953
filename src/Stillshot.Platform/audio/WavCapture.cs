using System.Runtime.InteropServices;
using NAudio.Wave;

namespace Stillshot.Platform;

/// <summary>
/// Writes everything the mixer produces to a 48 kHz stereo 32-bit float WAV file, block by block as it is mixed.
/// The header's lengths are filled in on <see cref="Dispose"/>. A write that fails (disk full) is logged once and
/// ends the capture; the game goes on. A WAV file's lengths are 32-bit: at that limit (about 6 hours) the capture
/// keeps what fits, says so in one line and stops.
/// </summary>
public sealed class WavCapture : IAudioSink, IDisposable
{
    readonly WaveFileWriter writer;
    readonly ILog log;
    bool failed, closed;

    WavCapture(WaveFileWriter writer, string path, ILog log)
    {
        this.writer = writer;
        this.log = log;
        Path = path;
    }

    /// <summary>The file being written.</summary>
    public string Path { get; }
    /// <summary>True once a write or the closing failed: the file does not hold the whole run's sound.</summary>
    public bool Failed => failed;
    /// <summary>Frames written so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Sound bytes one file holds: its 32-bit lengths less room for the header, whole frames only.</summary>
    internal long MaxDataBytes { get; set; } = (uint.MaxValue - 4096L) / FrameBytes * FrameBytes;

    const int FrameBytes = Mixer.Channels * sizeof(float);

    /// <summary>True once the file reached <see cref="MaxDataBytes"/>; what came after is not in it.</summary>
    public bool Full { get; private set; }

    /// <summary>Creates (or replaces) <paramref name="path"/>; null with <paramref name="error"/> set when it cannot be written.</summary>
    public static WavCapture? Create(string path, ILog log, out string? error)
    {
        error = null;
        FileStream? stream = null;
        try
        {
            // A regular file only: a pipe would hang the game until something reads it, a device swallows the sound.
            stream = NativeFiles.OpenRegularForWrite(path, append: false);
            var writer = new WaveFileWriter(stream, WaveFormat.CreateIeeeFloatWaveFormat(Mixer.SampleRate, Mixer.Channels));
            return new WavCapture(writer, path, log);
        }
        catch (Exception e) when (AppFiles.IsIo(e))
        {
            // Not even the header fitted: no empty file is left to look like a capture.
            if (stream != null)
            {
                try { stream.Dispose(); }
                catch (Exception again) when (AppFiles.IsIo(again)) { }
                try { File.Delete(path); }
                catch (Exception again) when (AppFiles.IsIo(again)) { }
            }
            error = $"cannot write the audio file {path}: {e.Message}";
            return null;
        }
    }

    /// <inheritdoc/>
    public void Write(ReadOnlySpan<float> stereo)
    {
        if (failed || closed || Full) return;
        var bytes = MemoryMarshal.AsBytes(stereo);
        long room = MaxDataBytes - Frames * FrameBytes;
        try
        {
            if (bytes.Length > room)
            {
                bytes = bytes[..(int)Math.Max(0, room)];
                Full = true;
            }
            writer.Write(bytes);
            Frames += bytes.Length / FrameBytes;
            if (Full) log.Warn($"the audio file {Path} is full ({Frames / (double)Mixer.SampleRate:0} s, the most a WAV file holds); the capture stops here");
        }
        catch (IOException e)
        {
            failed = true;
            log.Error($"writing the audio file {Path} failed, the capture stops here: {e.Message}");
        }
    }

    /// <summary>Finishes the file's header and closes it; writes after this are ignored.</summary>
    public void Dispose()
    {
        if (closed) return;
        closed = true;
        try { writer.Dispose(); }
        catch (IOException e)
        {
            // A capture that already failed has said so; its header failing too is the same loss.
            if (!failed) log.Error($"closing the audio file {Path} failed: {e.Message}");
            failed = true;
        }
    }
}
