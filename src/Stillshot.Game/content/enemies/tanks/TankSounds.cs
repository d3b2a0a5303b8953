using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// The tanks' sounds, synthesized once: a diesel hum that loops without a seam, the whoosh of a rocket leaving its
/// pod, and the deep blast of a hull going up. Noise comes from fixed seeds, so every run sounds alike.
/// </summary>
public static class TankSounds
{
    const int Rate = AudioClip.DefaultSampleRate;

    public static readonly Lazy<AudioClip> EngineHum = new(() => Hum("TankEngineHum", 2f));
    public static readonly Lazy<AudioClip> RocketLaunch = new(() => Whoosh("TankRocketLaunch", 0.7f));
    public static readonly Lazy<AudioClip> HullExplosion = new(() => Blast("TankHullExplosion", 2.4f));

    /// <summary>
    /// Low harmonics of a 38 Hz firing note, pulsed at 6 Hz like cylinders: every partial and the pulse fit a whole
    /// number of cycles into the clip, so its end meets its start and the loop never clicks.
    /// </summary>
    static AudioClip Hum(string name, float seconds)
    {
        int n = (int)(seconds * Rate);
        var s = new float[n];
        double[] hz = { 38, 76, 114, 171, 228 };
        double[] amp = { 1.0, 0.7, 0.45, 0.25, 0.12 };
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double v = 0;
            for (int k = 0; k < hz.Length; k++) v += amp[k] * Math.Sin(2 * Math.PI * hz[k] * t + k * 0.7);
            double pulse = 0.75 + 0.25 * Math.Sin(2 * Math.PI * 6 * t);
            // A rattle from a few inharmonic partials that still fit the loop (whole cycles in two seconds).
            double rattle = 0.08 * Math.Sin(2 * Math.PI * 311.5 * t) * Math.Sin(2 * Math.PI * 3 * t);
            s[i] = (float)((v / 2.5 * pulse + rattle) * 0.55);
        }
        return new AudioClip(name, s, Rate);
    }

    /// <summary>Noise swept from bright to dark over a quick thump: a rocket motor lighting and pulling away.</summary>
    static AudioClip Whoosh(string name, float seconds)
    {
        var rng = new Random(4242);
        int n = (int)(seconds * Rate);
        var s = new float[n];
        float lp = 0;
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float u = t / seconds;
            float noise = (float)(rng.NextDouble() * 2 - 1);
            float a = 0.35f * (1 - u) + 0.03f;
            lp += a * (noise - lp);
            phase += 2 * Math.PI * (90 - 50 * u) / Rate;
            float thump = (float)Math.Sin(phase) * MathF.Exp(-t * 16f);
            float env = MathF.Min(1f, t * 300f) * MathF.Pow(1 - u, 1.3f);
            s[i] = (lp * 1.8f + thump * 0.8f) * env * 0.8f;
        }
        return ClipShaping.OneShot(name, s, Rate);
    }

    /// <summary>A crack, a 40 Hz boom and a long dark rumble with a second, smaller burst as the ammunition cooks off.</summary>
    static AudioClip Blast(string name, float seconds)
    {
        var rng = new Random(9001);
        int n = (int)(seconds * Rate);
        var s = new float[n];
        float lp1 = 0, lp2 = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float noise = (float)(rng.NextDouble() * 2 - 1);
            lp1 += 0.08f * (noise - lp1);
            lp2 += 0.015f * (lp1 - lp2);
            float env = MathF.Min(1f, t * 80f) * MathF.Exp(-t * 1.6f);
            float crack = noise * MathF.Exp(-t * 40f) * 0.6f;
            float boom = MathF.Sin(2 * MathF.PI * 40 * t * (1 - 0.2f * t / seconds)) * MathF.Exp(-t * 3f);
            float second = t > 0.55f ? lp1 * 1.4f * MathF.Exp(-(t - 0.55f) * 7f) : 0f;
            s[i] = (lp2 * 11f + boom * 0.7f + crack) * env + second * 0.5f;
        }
        return ClipShaping.OneShot(name, s, Rate);
    }
}
