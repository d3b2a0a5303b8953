using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// The last steps every synthesized one-shot goes through, so none clicks, sits off centre or clips: a 20 Hz
/// DC blocker, scaling to a set peak, a 2 ms fade in and a 10 ms fade out. Pure functions: safe on any thread.
/// </summary>
public static class ClipShaping
{
    public const float FadeInSeconds = 0.002f;
    public const float FadeOutSeconds = 0.01f;
    /// <summary>About -1 dBFS: where shots, hits and blasts peak.</summary>
    public const float FullPeak = 0.89f;
    const double DcCornerHz = 20;

    /// <summary>Finishes <paramref name="samples"/> in place (see the class) and wraps them as a clip of the same length.</summary>
    public static AudioClip OneShot(string name, float[] samples, int sampleRate, float peak = FullPeak)
    {
        BlockDc(samples, sampleRate);
        Scale(samples, peak);
        Fade(samples, sampleRate);
        Centre(samples, sampleRate);
        return new AudioClip(name, samples, sampleRate);
    }

    /// <summary>A seed from a clip's name that is the same in every process (string hash codes are not).</summary>
    public static int Seed(string name)
    {
        // FNV-1a over the UTF-16 code units.
        uint h = 2166136261;
        foreach (char c in name)
        {
            h ^= c;
            h *= 16777619;
        }
        return (int)(h & 0x7FFFFFFF);
    }

    static void BlockDc(float[] s, int rate)
    {
        double r = 1 - 2 * Math.PI * DcCornerHz / rate;
        double lastIn = 0, lastOut = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double y = s[i] - lastIn + r * lastOut;
            lastIn = s[i];
            lastOut = y;
            s[i] = (float)y;
        }
        // What a short clip leaves of its DC after the blocker, taken off as a constant.
        double mean = 0;
        foreach (var v in s) mean += v;
        mean /= Math.Max(1, s.Length);
        for (int i = 0; i < s.Length; i++) s[i] -= (float)mean;
    }

    static void Scale(float[] s, float peak)
    {
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    static void Fade(float[] s, int rate)
    {
        for (int i = 0; i < s.Length; i++) s[i] *= FadeGain(i, s.Length, rate);
    }

    static float FadeGain(int i, int n, int rate)
    {
        int fadeIn = Math.Max(1, Math.Min(n / 2, (int)(FadeInSeconds * rate)));
        int fadeOut = Math.Max(1, Math.Min(n / 2, (int)(FadeOutSeconds * rate)));
        return MathF.Min(1f, MathF.Min((float)i / fadeIn, (float)(n - 1 - i) / fadeOut));
    }

    /// <summary>The fades move the mean a little off zero; take it off under the same envelope, so the ends stay silent.</summary>
    static void Centre(float[] s, int rate)
    {
        double mean = 0, weight = 0;
        for (int i = 0; i < s.Length; i++)
        {
            mean += s[i];
            weight += FadeGain(i, s.Length, rate);
        }
        if (weight <= 0) return;
        double k = mean / weight;
        for (int i = 0; i < s.Length; i++) s[i] -= (float)(k * FadeGain(i, s.Length, rate));
    }
}
