using Raylib_cs;
using Stillshot.Platform;
using static Raylib_cs.Raylib;

namespace Stillshot.Desktop;

/// <summary>
/// Streams the mixer's output to the sound card through one raylib audio stream (48 kHz stereo float; raylib
/// converts to the card's rate). Each frame's mix goes into a ring; whenever the stream has played a buffer it is
/// topped up from the ring, with silence if the game fell behind and the oldest sound dropped if it ran ahead.
/// Only made when the sound device is ready. Main thread only; allocates nothing after it is made.
/// </summary>
sealed unsafe class RaylibAudioStream : IAudioSink, IDisposable
{
    /// <summary>Frames per stream buffer: about 43 ms, so a slow frame does not starve the card.</summary>
    const int BufferFrames = 2048;
    /// <summary>More mixed sound than this waiting means the game runs ahead of the card: the oldest is dropped.</summary>
    const int MostQueuedFrames = BufferFrames * 3;

    readonly AudioStream stream;
    readonly float[] ring = new float[BufferFrames * 8 * Mixer.Channels];
    readonly float[] upload = new float[BufferFrames * Mixer.Channels];
    int head, count; // in samples

    public RaylibAudioStream()
    {
        SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = LoadAudioStream(Mixer.SampleRate, 32, Mixer.Channels);
        Valid = IsAudioStreamValid(stream);
        if (Valid) PlayAudioStream(stream);
    }

    public bool Valid { get; }

    public void Write(ReadOnlySpan<float> stereo)
    {
        if (!Valid) return;
        Enqueue(stereo);
        int most = MostQueuedFrames * Mixer.Channels;
        if (count > most) Drop(count - most);
        // raylib double-buffers; more than two top-ups a frame would only chase a card that does not keep time.
        for (int k = 0; k < 2 && IsAudioStreamProcessed(stream); k++)
        {
            int n = Math.Min(count, upload.Length);
            Dequeue(upload.AsSpan(0, n));
            // Fell behind: the rest of this buffer is silence rather than stale sound.
            if (n < upload.Length) upload.AsSpan(n).Clear();
            fixed (float* p = upload) UpdateAudioStream(stream, p, BufferFrames);
        }
    }

    void Enqueue(ReadOnlySpan<float> data)
    {
        if (data.Length > ring.Length) data = data[^ring.Length..];
        if (count + data.Length > ring.Length) Drop(count + data.Length - ring.Length);
        int tail = (head + count) % ring.Length;
        int first = Math.Min(data.Length, ring.Length - tail);
        data[..first].CopyTo(ring.AsSpan(tail));
        data[first..].CopyTo(ring);
        count += data.Length;
    }

    void Dequeue(Span<float> into)
    {
        int first = Math.Min(into.Length, ring.Length - head);
        ring.AsSpan(head, first).CopyTo(into);
        ring.AsSpan(0, into.Length - first).CopyTo(into[first..]);
        head = (head + into.Length) % ring.Length;
        count -= into.Length;
    }

    void Drop(int samples)
    {
        samples = Math.Min(samples, count) & ~1; // whole frames, so left and right stay apart
        head = (head + samples) % ring.Length;
        count -= samples;
    }

    public void Dispose()
    {
        if (!Valid) return;
        StopAudioStream(stream);
        UnloadAudioStream(stream);
    }
}
