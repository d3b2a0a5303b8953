namespace Stillshot.Game;

/// <summary>A tiny additive synthesizer for the game's music loops: notes are mixed into a sample buffer.</summary>
public sealed class Synth
{
    readonly float[] buffer;
    readonly int rate;

    public Synth(float seconds, int sampleRate)
    {
        rate = sampleRate;
        buffer = new float[(int)Math.Round(seconds * sampleRate)];
    }

    public float[] Samples => buffer;

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static double Hz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>Mixes one note: a few sine partials under an attack-decay envelope, wrapping past the loop's end.</summary>
    public void Note(double start, double length, int midi, float volume, Voice voice)
    {
        double f = Hz(midi);
        int s0 = (int)(start * rate);
        int n = (int)(length * rate);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / rate;
            double env = Envelope(t, length, voice);
            if (env <= 0) continue;
            double ph = 2 * Math.PI * f * t;
            double v = voice switch
            {
                Voice.Pad => Math.Sin(ph) + 0.35 * Math.Sin(2 * ph + 0.3) + 0.12 * Math.Sin(3 * ph),
                Voice.Pluck => Math.Sin(ph) + 0.5 * Math.Sin(2 * ph) * Math.Exp(-t * 8) + 0.25 * Math.Sin(3 * ph) * Math.Exp(-t * 12),
                Voice.Bass => Math.Sin(ph) + 0.3 * Math.Sin(2 * ph),
                _ => Math.Sin(ph),
            };
            int k = (s0 + i) % buffer.Length;
            buffer[k] += (float)(v * env * volume);
        }
    }

    /// <summary>A kick drum: a sine falling from 120 Hz to 45 Hz.</summary>
    public void Kick(double start, float volume)
    {
        int s0 = (int)(start * rate);
        int n = (int)(0.3 * rate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / rate;
            double f = 45 + 75 * Math.Exp(-t * 30);
            phase += 2 * Math.PI * f / rate;
            buffer[(s0 + i) % buffer.Length] += (float)(Math.Sin(phase) * Math.Exp(-t * 9) * volume);
        }
    }

    /// <summary>A hi-hat: short filtered noise from a fixed seed, so the loop is the same on every run.</summary>
    public void Hat(double start, float volume, int seed)
    {
        var random = new Random(seed);
        int s0 = (int)(start * rate);
        int n = (int)(0.05 * rate);
        double last = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / rate;
            double noise = random.NextDouble() * 2 - 1;
            double high = noise - last;
            last = noise;
            buffer[(s0 + i) % buffer.Length] += (float)(high * Math.Exp(-t * 70) * volume);
        }
    }

    /// <summary>Centres the mix on zero (a loop may shift freely) and scales it so its loudest sample reaches <paramref name="peak"/>.</summary>
    public float[] Normalized(float peak)
    {
        double mean = 0;
        foreach (var s in buffer) mean += s;
        mean /= Math.Max(1, buffer.Length);
        for (int i = 0; i < buffer.Length; i++) buffer[i] -= (float)mean;
        float max = 0;
        foreach (var s in buffer) max = MathF.Max(max, MathF.Abs(s));
        if (max > 0)
            for (int i = 0; i < buffer.Length; i++) buffer[i] *= peak / max;
        return buffer;
    }

    static double Envelope(double t, double length, Voice voice)
    {
        double attack = voice == Voice.Pad ? 0.35 : 0.008;
        double release = voice == Voice.Pad ? 0.6 : 0.08;
        double a = Math.Min(1, t / attack);
        double r = Math.Min(1, Math.Max(0, (length - t) / release));
        double decay = voice switch { Voice.Pluck => Math.Exp(-t * 3.5), Voice.Bass => Math.Exp(-t * 2), _ => 1 };
        return a * r * decay;
    }
}

public enum Voice { Pad, Pluck, Bass }
