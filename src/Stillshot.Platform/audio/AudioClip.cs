namespace Stillshot.Platform;

/// <summary>
/// A mono sound as float samples (-1..1) at a sample rate. Clips are made by the game's content in code and
/// never change afterwards, so devices may upload them once and cache them by reference.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Wraps <paramref name="samples"/> (not copied; do not change it afterwards).</summary>
    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be positive.");
        Name = name;
        Samples = samples ?? throw new ArgumentNullException(nameof(samples));
        SampleRate = sampleRate;
        Length = (float)((double)samples.Length / sampleRate);
    }

    /// <summary>Samples per second of the clips the game synthesizes.</summary>
    public const int DefaultSampleRate = 22050;

    /// <summary>The clip's name, for logs and checks.</summary>
    public string Name { get; }
    /// <summary>Mono samples, -1..1.</summary>
    public float[] Samples { get; }
    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }
    /// <summary>Duration in seconds at pitch 1.</summary>
    public float Length { get; }
    /// <summary>How many samples the clip has.</summary>
    public int SampleCount => Samples.Length;

    /// <summary>A clip of <paramref name="seconds"/> whose sample at time t (seconds) is <paramref name="wave"/>(t). Runs the function now, once per sample.</summary>
    public static AudioClip Generate(string name, float seconds, Func<double, float> wave, int sampleRate = DefaultSampleRate)
    {
        int n = Math.Max(0, (int)Math.Round(seconds * sampleRate));
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = Math.Clamp(wave((double)i / sampleRate), -1f, 1f);
        return new AudioClip(name, s, sampleRate);
    }

    /// <summary>A silent clip of the given length (tests, placeholders).</summary>
    public static AudioClip Silence(string name, float seconds, int sampleRate = DefaultSampleRate)
        => new(name, new float[Math.Max(0, (int)Math.Round(seconds * sampleRate))], sampleRate);

    /// <inheritdoc/>
    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
