using NAudio.Dsp;
using NAudio.Wave;

namespace Stillshot.Platform;

/// <summary>
/// One clip read at a pitch: the clip's samples go through a WDL resampler whose input rate is the clip's rate x
/// pitch, so a lower pitch plays slower and deeper at the mixer's rate. Mono out; loops and starts mid-clip.
/// Always fills what it is asked for (silence once it ends or while held), so it never drops out of a mixer by itself.
/// The resampler resizes its input buffer whenever the amount it is asked for changes, and resets and flushes by
/// allocating, so this asks it for fixed chunks, never resets it, and pads a one-shot's end with silence instead of
/// flushing: in steady play nothing is allocated (a pitch change costs one small resize).
/// </summary>
sealed class ClipVoice : ISampleProvider
{
    /// <summary>Below this pitch the voice holds still, as the engine's playback position does.</summary>
    public const float HoldPitch = 0.001f;
    public const float MaxPitch = 4f;

    /// <summary>Frames the resampler makes per call.</summary>
    const int Chunk = 64;
    /// <summary>Chunks of silence fed after a one-shot's last sample, so the resampler's filter rings out.</summary>
    const int TailChunks = 2;

    readonly WdlResampler resampler = new();
    readonly int outputRate;
    readonly float[] chunk = new float[Chunk];
    int chunkUsed = Chunk;
    AudioClip? clip;
    int index;
    int tail;
    double inputRate;

    public ClipVoice(int outputRate)
    {
        this.outputRate = outputRate;
        WaveFormat = WaveFormat.CreateIeeeFloatWaveFormat(outputRate, 1);
        // Linear interpolation with a two-pole filter: clean enough for synthesized clips, and cheap with many voices.
        resampler.SetMode(true, 2, false);
        resampler.SetFilterParms();
        resampler.SetFeedMode(false);
    }

    public WaveFormat WaveFormat { get; }
    public AudioClip? Clip => clip;
    public bool Loop { get; set; }
    public bool Held { get; set; }
    public float Pitch { get; set; } = 1f;
    /// <summary>A clip that does not loop has been read to its end (its resampler tail included).</summary>
    public bool Finished { get; private set; }

    public void Start(AudioClip clip, float startSeconds, bool loop, float pitch)
    {
        this.clip = clip;
        Loop = loop;
        Pitch = pitch;
        Held = false;
        Finished = clip.SampleCount == 0;
        index = Math.Clamp((int)(startSeconds * clip.SampleRate), 0, clip.SampleCount);
        if (index >= clip.SampleCount) index = loop ? 0 : clip.SampleCount;
        tail = 0;
        chunkUsed = Chunk;
    }

    public void Clear()
    {
        clip = null;
        Finished = true;
    }

    public int Read(Span<float> buffer)
    {
        var c = clip;
        if (c == null || Finished || Held || Pitch < HoldPitch)
        {
            buffer.Clear();
            return buffer.Length;
        }
        double rate = c.SampleRate * (double)MathF.Min(Pitch, MaxPitch);
        if (rate != inputRate)
        {
            resampler.SetRates(rate, outputRate);
            inputRate = rate;
        }
        int done = 0;
        while (done < buffer.Length)
        {
            if (chunkUsed == Chunk)
            {
                if (Finished) break;
                NextChunk(c);
            }
            int n = Math.Min(buffer.Length - done, Chunk - chunkUsed);
            chunk.AsSpan(chunkUsed, n).CopyTo(buffer[done..]);
            chunkUsed += n;
            done += n;
        }
        if (done < buffer.Length) buffer[done..].Clear();
        return buffer.Length;
    }

    void NextChunk(AudioClip c)
    {
        int want = resampler.ResamplePrepare(Chunk, 1, out Span<float> input);
        int got = Fill(c, input[..want]);
        if (got < want)
        {
            input[got..want].Clear();
            if (++tail > TailChunks) Finished = true;
        }
        int written = resampler.ResampleOut(chunk, want, Chunk, 1);
        if (written < Chunk) chunk.AsSpan(written).Clear();
        chunkUsed = 0;
    }

    /// <summary>Copies the clip's next samples, wrapping when it loops; fewer than asked only at the end of a one-shot.</summary>
    int Fill(AudioClip c, Span<float> into)
    {
        var samples = c.Samples.AsSpan();
        int done = 0;
        while (done < into.Length)
        {
            if (index >= samples.Length)
            {
                if (!Loop) break;
                index = 0;
            }
            int n = Math.Min(into.Length - done, samples.Length - index);
            samples.Slice(index, n).CopyTo(into[done..]);
            index += n;
            done += n;
        }
        return done;
    }
}
