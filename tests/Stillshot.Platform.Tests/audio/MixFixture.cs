/*
 * Gives the mixer tests a sink that stores the rendered sound, with helpers to produce test tones,
 * drive the mixer and measure the result. A test adds a MixRecording to a Mixer, calls Run to
 * render frames into it through Write, takes one side with Channel, and passes that array to
 * Frequency, Rms or Magnitude.
 */
using System.Numerics;

namespace Stillshot.Platform.Tests;

/// <summary>Collects what a mixer renders and measures it: frequency by zero crossings, peak, loudness per side.</summary>
sealed class MixRecording : IAudioSink
{
    /// <summary>
    /// Samples are interleaved, left then right, so frame i of a channel sits at i * 2 + channel.
    /// </summary>
    readonly List<float> samples = new();

    public void Write(ReadOnlySpan<float> stereo)
    {
        foreach (var v in stereo) samples.Add(v);
    }

    public int Frames => samples.Count / 2;
    public float[] Stereo => samples.ToArray();

    /// <summary>One channel (0 left, 1 right) from <paramref name="fromSeconds"/> on.</summary>
    public float[] Channel(int channel, double fromSeconds = 0)
    {
        // A start beyond the end of the recording gives an empty array and no error.
        int first = (int)(fromSeconds * Mixer.SampleRate);
        var c = new float[Math.Max(0, Frames - first)];
        for (int i = 0; i < c.Length; i++) c[i] = samples[(first + i) * 2 + channel];
        return c;
    }

    /// <summary>
    /// Each cycle crosses zero upwards once, so 440 crossings in one second mean 440 Hz. The array
    /// must not be empty, as 0 / 0.0 yields NaN.
    /// </summary>
    public static double Frequency(float[] x)
    {
        int rising = 0;
        for (int i = 1; i < x.Length; i++) if (x[i - 1] < 0 && x[i] >= 0) rising++;
        return rising / ((double)x.Length / Mixer.SampleRate);
    }

    public static double Rms(float[] x)
    {
        double sum = 0;
        foreach (var v in x) sum += (double)v * v;
        return x.Length == 0 ? 0 : Math.Sqrt(sum / x.Length);
    }

    public float Peak()
    {
        float p = 0;
        foreach (var v in samples) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    public static AudioClip Tone(string name, double hz, float seconds, float amplitude = 1f)
        => AudioClip.Generate(name, seconds, t => amplitude * (float)Math.Sin(2 * Math.PI * hz * t));

    /// <summary>
    /// Time is rounded to whole steps of 1/80 s, so 0.5 s renders 40 times.
    /// </summary>
    public static void Run(Mixer mixer, double seconds)
    {
        int frames = (int)Math.Round(seconds * 80);
        for (int i = 0; i < frames; i++) mixer.Render(1f / 80f);
    }

    /// <summary>Amplitude of one frequency in <paramref name="x"/> (Goertzel), for a sine of amplitude a about a.</summary>
    public static double Magnitude(float[] x, double hz)
    {
        double w = 2 * Math.PI * hz / Mixer.SampleRate, c = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        foreach (var v in x)
        {
            double s0 = v + c * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        // The square root gives the strength summed over the whole array; multiplying by 2 /
        // length turns it into the amplitude of the sine. A span of whole cycles gives the closest
        // result.
        return Math.Sqrt(s1 * s1 + s2 * s2 - c * s1 * s2) * 2 / x.Length;
    }

    /// <summary>
    /// Loops by default, so a short tone does not run out in the middle of a measurement.
    /// </summary>
    public static VoiceSettings Flat(float volume = 1f, float pitch = 1f, bool loop = true, AudioBus bus = AudioBus.Effects)
        => new(volume, pitch, loop, 0f, Vector3.Zero, bus);
}
