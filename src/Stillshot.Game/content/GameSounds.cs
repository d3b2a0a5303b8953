using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>The game's music and ambient loops, synthesized once on first use and shared (clips never change).</summary>
public static class GameSounds
{
    const int Rate = AudioClip.DefaultSampleRate;

    static readonly Lazy<AudioClip> MenuClip = new(BuildMenuMusic);
    static readonly Lazy<AudioClip> MatchClip = new(BuildMatchMusic);
    static readonly Lazy<AudioClip> HumClip = new(BuildSlowTimeHum);

    /// <summary>A calm 16-second loop of pads and a slow arpeggio: A minor, F, C, G.</summary>
    public static AudioClip MenuMusic => MenuClip.Value;
    /// <summary>An 8.7-second loop at 110 beats per minute: kick, hats, bass and a minor arpeggio.</summary>
    public static AudioClip MatchMusic => MatchClip.Value;
    /// <summary>A low hum that plays while time is slowed.</summary>
    public static AudioClip SlowTimeHum => HumClip.Value;

    /// <summary>
    /// Starts synthesizing the loops on worker threads, one each, so start-up goes on while they are made; the first
    /// scene that asks for one waits only for what is not done yet. The enemies' cries and the tank's sounds follow
    /// on one more worker, so a first hit, death or tank blast in play does not stop to make its clip. Safe to call
    /// more than once.
    /// </summary>
    public static void StartSynthesis()
    {
        // A fault here is kept by the clip's lazy value and met again, logged as ever, by whoever asks for it.
        ThreadPool.QueueUserWorkItem(static _ => { try { _ = MenuClip.Value; } catch (Exception) { } });
        ThreadPool.QueueUserWorkItem(static _ => { try { _ = MatchClip.Value; } catch (Exception) { } });
        ThreadPool.QueueUserWorkItem(static _ => { try { _ = HumClip.Value; } catch (Exception) { } });
        ThreadPool.QueueUserWorkItem(static _ =>
        {
            // Each clip is made from fixed seeds, so which thread makes it changes nothing that is heard.
            Lazy<AudioClip[]>[] cries = [EnemySounds.RiflemanHurt, EnemySounds.RiflemanDeath, EnemySounds.HeavyHurt, EnemySounds.HeavyDeath];
            Lazy<AudioClip>[] tank = [TankSounds.EngineHum, TankSounds.RocketLaunch, TankSounds.HullExplosion];
            foreach (var c in cries) try { _ = c.Value; } catch (Exception) { }
            foreach (var c in tank) try { _ = c.Value; } catch (Exception) { }
        });
    }

    static readonly int[][] MenuChords = { new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 48, 52, 55 }, new[] { 55, 59, 62 } };

    static AudioClip BuildMenuMusic()
    {
        const double Bar = 4.0;
        var synth = new Synth((float)(Bar * 4), Rate);
        for (int c = 0; c < 4; c++)
        {
            var chord = MenuChords[c];
            double t0 = c * Bar;
            foreach (var note in chord) synth.Note(t0, Bar, note, 0.10f, Voice.Pad);
            synth.Note(t0, Bar, chord[0] - 12, 0.12f, Voice.Bass);
            for (int step = 0; step < 8; step++)
            {
                int note = chord[step % 3] + (step >= 4 ? 12 : 0);
                synth.Note(t0 + step * Bar / 8, 0.9, note + 12, 0.06f, Voice.Pluck);
            }
        }
        return new AudioClip("MenuMusic", synth.Normalized(0.5f), Rate);
    }

    static AudioClip BuildMatchMusic()
    {
        const double Beat = 60.0 / 110.0;
        const int Beats = 16;
        var synth = new Synth((float)(Beat * Beats), Rate);
        int[] roots = { 45, 45, 41, 43 };
        for (int b = 0; b < Beats; b++)
        {
            double t = b * Beat;
            synth.Kick(t, 0.5f);
            synth.Hat(t + Beat / 2, 0.12f, b);
            int root = roots[b / 4];
            synth.Note(t, Beat * 0.45, root - 12, 0.22f, Voice.Bass);
            synth.Note(t + Beat / 2, Beat * 0.45, root - 12, 0.16f, Voice.Bass);
            int[] arp = { 0, 3, 7, 12 };
            for (int s = 0; s < 2; s++)
                synth.Note(t + s * Beat / 2, Beat * 0.5, root + 12 + arp[(b * 2 + s) % 4], 0.05f, Voice.Pluck);
        }
        return new AudioClip("MatchMusic", synth.Normalized(0.55f), Rate);
    }

    static AudioClip BuildSlowTimeHum()
    {
        var synth = new Synth(4f, Rate);
        synth.Note(0, 4, 33, 0.3f, Voice.Pad);
        synth.Note(0, 4, 40, 0.15f, Voice.Pad);
        return new AudioClip("SlowTimeHum", synth.Normalized(0.3f), Rate);
    }
}
