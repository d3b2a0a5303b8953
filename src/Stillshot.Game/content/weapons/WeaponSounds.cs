using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// The weapons' sounds, synthesized once: gunshot noise bursts, reload click sequences (their lengths set the
/// guns' reload times), an explosion rumble and a body hit. Noise comes from a fixed seed, so every run sounds alike.
/// </summary>
public static class WeaponSounds
{
    const int Rate = AudioClip.DefaultSampleRate;
    /// <summary>Reload clicks peak under the shots (about -4 dBFS).</summary>
    const float ReloadPeak = 0.63f;

    public static readonly AudioClip PistolShot = Shot("PistolShot", 0.16f, 1400, 0.9f, 140);
    public static readonly AudioClip RifleShot = Shot("RifleShot", 0.11f, 2200, 0.8f, 110);
    public static readonly AudioClip ShotgunShot = Shot("ShotgunShot", 0.32f, 900, 0.4f, 80);
    public static readonly AudioClip LauncherShot = Shot("LauncherShot", 0.4f, 500, 0.9f, 55);

    public static readonly AudioClip PistolReload = Reload("PistolReload", 1.0f, 1, 3);
    public static readonly AudioClip RifleReload = Reload("RifleReload", 1.6f, 2, 4);
    public static readonly AudioClip ShotgunReload = Reload("ShotgunReload", 2.2f, 3, 7);
    public static readonly AudioClip LauncherReload = Reload("LauncherReload", 2.8f, 4, 3);

    public static readonly AudioClip ExplosionRumble = Rumble("ExplosionRumble", 1.3f);
    public static readonly AudioClip BodyHit = Thud("BodyHit", 0.15f);

    /// <summary>A crack of filtered noise over a falling low thump.</summary>
    static AudioClip Shot(string name, float seconds, float brightness, float volume, float thumpHz)
    {
        var rng = new Random(name.Length * 7919 + (int)brightness);
        var s = new float[(int)(seconds * Rate)];
        float lp = 0;
        float a = Math.Clamp(brightness / Rate * 6.28f, 0.01f, 1f);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            float noise = (float)(rng.NextDouble() * 2 - 1);
            lp += a * (noise - lp);
            float crack = lp * MathF.Exp(-t * 28f / seconds * 0.2f) * MathF.Exp(-t * 18f);
            phase += 2 * Math.PI * thumpHz * (1 - 0.5 * t / seconds) / Rate;
            float thump = (float)Math.Sin(phase) * MathF.Exp(-t * 22f);
            float attack = MathF.Min(1f, t * 2000f);
            s[i] = (crack * 1.6f + thump * 0.7f) * volume * attack;
        }
        return ClipShaping.OneShot(name, s, Rate);
    }

    /// <summary>Metallic clicks spread over the clip: the magazine out, the new one in, the slide.</summary>
    static AudioClip Reload(string name, float seconds, int seed, int clicks)
    {
        var rng = new Random(seed * 104729);
        var s = new float[(int)(seconds * Rate)];
        for (int k = 0; k < clicks; k++)
        {
            // The last click lands near the end, so the sound's length is what the player waits for.
            float at = k == clicks - 1 ? seconds - 0.12f : (0.1f + (seconds - 0.35f) * k / Math.Max(1, clicks - 1));
            float hz = 1800 + 900 * k % 1700;
            int start = (int)(at * Rate);
            for (int i = 0; i < (int)(0.06f * Rate) && start + i < s.Length; i++)
            {
                float t = (float)i / Rate;
                float ring = MathF.Sin(2 * MathF.PI * hz * t) * 0.5f + (float)(rng.NextDouble() * 2 - 1) * 0.5f;
                s[start + i] += ring * MathF.Exp(-t * 90f) * 0.7f;
            }
        }
        return ClipShaping.OneShot(name, s, Rate, ReloadPeak);
    }

    /// <summary>Deep filtered noise with a slow swell and a long tail.</summary>
    static AudioClip Rumble(string name, float seconds)
    {
        var rng = new Random(31337);
        var s = new float[(int)(seconds * Rate)];
        float lp1 = 0, lp2 = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            float noise = (float)(rng.NextDouble() * 2 - 1);
            lp1 += 0.05f * (noise - lp1);
            lp2 += 0.02f * (lp1 - lp2);
            float env = MathF.Min(1f, t * 60f) * MathF.Exp(-t * 2.6f);
            float boom = MathF.Sin(2 * MathF.PI * 48 * t) * MathF.Exp(-t * 6f);
            s[i] = (lp2 * 9f + boom * 0.6f + lp1 * 0.8f * MathF.Exp(-t * 14f)) * env;
        }
        return ClipShaping.OneShot(name, s, Rate);
    }

    static AudioClip Thud(string name, float seconds)
    {
        var s = new float[(int)Math.Round(seconds * Rate)];
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / Rate;
            s[i] = (float)(Math.Sin(2 * Math.PI * 90 * t) * Math.Exp(-t * 30));
        }
        return ClipShaping.OneShot(name, s, Rate);
    }
}
