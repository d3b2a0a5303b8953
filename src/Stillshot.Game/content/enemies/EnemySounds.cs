using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>Soldiers' hurt and death voices, synthesized once: a noisy grunt over a falling tone, lower for the heavy.</summary>
public static class EnemySounds
{
    const int Rate = AudioClip.DefaultSampleRate;
    /// <summary>Soldiers' cries peak well under the guns (about -6 dBFS); the hero's own are a little louder.</summary>
    const float CryPeak = 0.5f;

    public static readonly Lazy<AudioClip[]> RiflemanHurt = new(() => new[]
    {
        Voice("RiflemanHurt1", 0.22f, 260, 170, 0.35f, 11),
        Voice("RiflemanHurt2", 0.18f, 300, 210, 0.45f, 12),
    });

    public static readonly Lazy<AudioClip[]> RiflemanDeath = new(() => new[]
    {
        Voice("RiflemanDeath1", 0.75f, 240, 90, 0.3f, 13),
        Voice("RiflemanDeath2", 0.6f, 280, 110, 0.4f, 14),
    });

    public static readonly Lazy<AudioClip[]> HeavyHurt = new(() => new[]
    {
        Voice("HeavyHurt1", 0.28f, 150, 105, 0.3f, 21),
        Voice("HeavyHurt2", 0.24f, 170, 120, 0.35f, 22),
    });

    public static readonly Lazy<AudioClip[]> HeavyDeath = new(() => new[]
    {
        Voice("HeavyDeath1", 1.0f, 140, 55, 0.3f, 23),
    });

    /// <summary>
    /// A voice-like burst: a tone gliding from <paramref name="fromHz"/> to <paramref name="toHz"/> with a few
    /// harmonics, roughened by low-passed noise (<paramref name="noise"/> of the mix), under a quick attack and a decay.
    /// </summary>
    static AudioClip Voice(string name, float seconds, double fromHz, double toHz, float noise, int seed)
    {
        int n = (int)(seconds * Rate);
        var samples = new float[n];
        var random = new Random(seed);
        double phase = 0, smooth = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double u = t / seconds;
            double f = fromHz + (toHz - fromHz) * u;
            phase += 2 * Math.PI * f / Rate;
            double tone = Math.Sin(phase) + 0.5 * Math.Sin(2 * phase) + 0.3 * Math.Sin(3 * phase) + 0.15 * Math.Sin(5 * phase);
            smooth += (random.NextDouble() * 2 - 1 - smooth) * 0.25;
            double env = Math.Min(1, t / 0.015) * Math.Pow(1 - u, 1.6);
            samples[i] = (float)(((1 - noise) * tone / 1.9 + noise * smooth * 3) * env * 0.6);
        }
        return ClipShaping.OneShot(name, samples, Rate, CryPeak);
    }
}
