using NAudio.Dsp;
using NAudio.Wave;

namespace Stillshot.Platform;

/// <summary>
/// One clip read at a pitch: the clip's samples go through a WDL resampler whose input rate is the clip's rate x
/// pitch, so a lower pitch plays slower and deeper at the mixer's rate. Mono out; loops and starts mid-clip.
/// Below normal pitch a low-pass closes as well (see <see cref="SlowTimeLowPass"/>).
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
    readonly SlowTimeLowPass lowPass;
    int chunkUsed = Chunk;
    AudioClip? clip;
    int index;
    int tail;
    double inputRate;

    public ClipVoice(int outputRate)
    {
        this.outputRate = outputRate;
        lowPass = new SlowTimeLowPass(outputRate);
        WaveFormat = WaveFormat.CreateIeeeFloatWaveFormat(outputRate, 1);
        // Linear interpolation with a two-pass filter: clean enough for synthesized clips, and cheap with many voices.
        // The filter sits at 90% of the clip's Nyquist (the default 69% dulls a 22 kHz clip's top octave).
        resampler.SetMode(true, 2, false);
        resampler.SetFilterParms(0.9f, 0.707f);
        resampler.SetFeedMode(false);
    }

    public WaveFormat WaveFormat { get; }
    public AudioClip? Clip => clip;
    public bool Loop { get; set; }
    public bool Held { get; set; }
    public float Pitch { get; set; } = 1f;
    /// <summary>A clip that does not loop has been read to its end (its resampler tail included), or a fade out ended.</summary>
    public bool Finished { get; private set; }
    /// <summary>Fading out after <see cref="FadeOut"/>; finished when the fade ends.</summary>
    public bool Fading => fadeOutLength > 0 && !Finished;

    int fadeOutLeft, fadeOutLength, fadeInLeft, fadeInLength;

    /// <summary>Starts <paramref name="clip"/>; one started mid-clip fades in over <paramref name="fadeInFrames"/>, so it does not click.</summary>
    public void Start(AudioClip clip, float startSeconds, bool loop, float pitch, int fadeInFrames)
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
        fadeOutLeft = fadeOutLength = 0;
        lowPass.Reset();
        fadeInLeft = fadeInLength = index > 0 ? Math.Max(0, fadeInFrames) : 0;
    }

    /// <summary>Ends the voice over <paramref name="frames"/> instead of cutting it mid-wave (a cut clicks).</summary>
    public void FadeOut(int frames)
    {
        if (clip == null || Finished) return;
        // A held voice is silent already.
        if (frames <= 0 || Held || Pitch < HoldPitch) { Finished = true; return; }
        fadeOutLeft = fadeOutLength = frames;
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
        lowPass.Process(buffer[..done], Pitch);
        if (fadeInLeft > 0 || fadeOutLength > 0) Ramp(buffer[..done]);
        return buffer.Length;
    }

    void Ramp(Span<float> buffer)
    {
        for (int i = 0; i < buffer.Length; i++)
        {
            if (fadeInLeft > 0) buffer[i] *= 1f - (float)fadeInLeft-- / fadeInLength;
            if (fadeOutLength > 0)
            {
                if (fadeOutLeft <= 0)
                {
                    buffer[i..].Clear();
                    Finished = true;
                    return;
                }
                buffer[i] *= (float)fadeOutLeft-- / fadeOutLength;
            }
        }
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
