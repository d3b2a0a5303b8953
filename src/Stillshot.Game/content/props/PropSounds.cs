using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// The props' sounds, synthesized once: a short wooden thud for knocks and thrown hits, and the long boom of a
/// barrel going off. Noise comes from fixed seeds, so every run sounds alike.
/// </summary>
public static class PropSounds
{
    const int Rate = AudioClip.DefaultSampleRate;

    public static readonly AudioClip ImpactThud = Thud("ImpactThud", 0.22f);
    public static readonly AudioClip BarrelBoom = Boom("BarrelBoom", 1.8f);

    /// <summary>A falling low knock with a puff of dull noise on top.</summary>
    static AudioClip Thud(string name, float seconds)
    {
        var rng = new Random(4242);
        var s = new float[(int)(seconds * Rate)];
        float lp = 0;
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            phase += 2 * Math.PI * (70 + 60 * MathF.Exp(-t * 40f)) / Rate;
            float knock = (float)Math.Sin(phase) * MathF.Exp(-t * 26f);
            lp += 0.12f * ((float)(rng.NextDouble() * 2 - 1) - lp);
            float puff = lp * MathF.Exp(-t * 60f);
            float attack = MathF.Min(1f, t * 3000f);
            s[i] = (knock * 0.9f + puff * 2.2f) * attack;
        }
        return ClipShaping.OneShot(name, s, Rate);
    }

    /// <summary>A sharp crack, a deep sinking boom and a long rumbling tail.</summary>
    static AudioClip Boom(string name, float seconds)
    {
        var rng = new Random(90210);
        var s = new float[(int)(seconds * Rate)];
        float lp1 = 0, lp2 = 0;
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            float noise = (float)(rng.NextDouble() * 2 - 1);
            lp1 += 0.08f * (noise - lp1);
            lp2 += 0.015f * (lp1 - lp2);
            float crack = noise * MathF.Exp(-t * 45f);
            phase += 2 * Math.PI * (32 + 55 * MathF.Exp(-t * 5f)) / Rate;
            float boom = (float)Math.Sin(phase) * MathF.Exp(-t * 3.2f);
            float rumble = lp2 * 10f * MathF.Exp(-t * 1.8f);
            float attack = MathF.Min(1f, t * 2500f);
            s[i] = (crack * 0.5f + boom * 0.8f + rumble + lp1 * MathF.Exp(-t * 9f)) * attack;
        }
        return ClipShaping.OneShot(name, s, Rate);
    }
}
