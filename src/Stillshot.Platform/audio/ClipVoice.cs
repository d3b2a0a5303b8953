using NAudio.Dsp;
using NAudio.Wave;

namespace Stillshot.Platform;

/// <summary>
/// One clip read at a pitch: the clip's samples go through a WDL resampler whose input rate is the clip's rate x
/// pitch, so a lower pitch plays slower and deeper at the mixer's rate. Mono out; loops and starts mid-clip.
/// Below normal pitch a low-pass closes as well (see <see cref="SlowTimeLowPass"/>).
/// Always fills what it is asked for (silence once it ends or while held), so it never drops out of a mixer by itself.
/// The resampler sizes its input buffer anew whenever the amount of input changes, and resets and flushes by
/// allocating. So this feeds it a fixed count of input samples per call and takes what comes out (more the lower
/// the pitch), never resets it, and pads a one-shot's end with silence instead of flushing: play allocates nothing,
/// however the pitch moves, as long as the input rate stays below the mix's (pitch up to 2.18 for a 22 kHz clip).
/// </summary>
sealed class ClipVoice : ISampleProvider
{
    /// <summary>Below this pitch the voice holds still, as the engine's playback position does.</summary>
    public const float HoldPitch = 0.001f;
    public const float MaxPitch = 4f;

    /// <summary>Clip samples the resampler takes per call.</summary>
    const int InChunk = 8;
    /// <summary>Chunks of silence fed after a one-shot's last sample, so the resampler's filter rings out.</summary>
    const int TailChunks = 8;
    /// <summary>
    /// The lowest input rate over the output rate the resampler is given: a call then makes at most 8 / (1/128)
    /// frames. Lower pitches (below 1/60 for a 22 kHz clip, all but silent) play at this rate.
    /// </summary>
    const double MinRatio = 1.0 / 128;
    const int MaxOut = (int)(InChunk / MinRatio) + 8;

    readonly WdlResampler resampler = new();
    readonly int outputRate;
    readonly float[] chunk = new float[MaxOut];
    readonly SlowTimeLowPass lowPass;
    int chunkUsed, chunkFilled;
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
        resampler.SetFeedMode(true);
        // Its working buffers grow with what one call makes: the lowest rate makes the most, so grow them now.
        resampler.SetRates(outputRate * MinRatio, outputRate);
        inputRate = outputRate * MinRatio;
        for (int i = 0; i < TailChunks; i++) NextChunk(null);
        chunkUsed = chunkFilled = 0;
        tail = 0;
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
        chunkUsed = chunkFilled = 0;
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
        double rate = Math.Max(c.SampleRate * (double)MathF.Min(Pitch, MaxPitch), outputRate * MinRatio);
        if (rate != inputRate)
        {
            resampler.SetRates(rate, outputRate);
            inputRate = rate;
        }
        int done = 0;
        while (done < buffer.Length)
        {
            if (chunkUsed == chunkFilled)
            {
                if (Finished) break;
                NextChunk(c);
                continue;
            }
            int n = Math.Min(buffer.Length - done, chunkFilled - chunkUsed);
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

    /// <summary>Resamples the next <see cref="InChunk"/> clip samples (silence for none); a call at a high pitch may make no frame.</summary>
    void NextChunk(AudioClip? c)
    {
        int want = resampler.ResamplePrepare(InChunk, 1, out Span<float> input);
        int got = c == null ? 0 : Fill(c, input[..want]);
        if (got < want)
        {
            input[got..want].Clear();
            if (++tail > TailChunks) Finished = true;
        }
        chunkFilled = resampler.ResampleOut(chunk, want, chunk.Length, 1);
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
