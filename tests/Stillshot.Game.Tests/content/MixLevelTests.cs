/*
 * Plays clips through a real Mixer with the levels MixLevels sets and compares the loudest 50 ms
 * of hero effects with that of the match music. LoudestWindow builds a fresh engine and mixer for
 * each clip, and the Loudest sink measures what the mixer puts out.
 */
using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game.Tests;

/// <summary>The buses' levels as the scene sets them: what the player hears at the camera, measured on the mixer's output.</summary>
public class MixLevelTests
{
    /// <summary>The camera rig sits about this far from the hero it follows.</summary>
    static readonly float CameraDistance = new Vector3(0, 13, 10).Length();

    /// <summary>
    /// Reads the first sample of each stereo pair, in windows that do not overlap. The sum carries
    /// over between Write calls, so block size does not matter, and an unfinished last window is
    /// left out.
    /// </summary>
    sealed class Loudest : IAudioSink
    {
        const int Window = Mixer.SampleRate / 20; // 50 ms
        double sum;
        int n;
        public double Rms;
        public void Write(ReadOnlySpan<float> stereo)
        {
            for (int i = 0; i < stereo.Length; i += 2)
            {
                sum += stereo[i] * (double)stereo[i];
                if (++n < Window) continue;
                Rms = Math.Max(Rms, Math.Sqrt(sum / n));
                sum = 0;
                n = 0;
            }
        }
    }

    static double LoudestWindow(AudioClip clip, VoiceSettings settings, double seconds)
    {
        var engine = new Engine(new VirtualClock(new DateTime(2026, 1, 1)));
        // Must come before the render, since the mixer works from this engine's levels.
        MixLevels.Apply(engine);
        var mixer = new Mixer(engine.Audio.Levels);
        var meter = new Loudest();
        mixer.AddSink(meter);
        mixer.Start(0, clip, 0, settings);
        for (int i = 0; i < seconds * 80; i++) mixer.Render(1f / 80);
        return meter.Rms;
    }

    [Theory]
    [InlineData("PistolShot")]
    [InlineData("RifleShot")]
    [InlineData("ShotgunShot")]
    [InlineData("BodyHit")]
    [InlineData("ExplosionRumble")]
    public void The_heros_shots_and_hits_stand_at_least_6_dB_above_the_loudest_moment_of_the_match_music(string name)
    {
        // The inline names are looked up as public static fields, so renaming one breaks this at
        // run time, not at compile time.
        var clip = (AudioClip)typeof(WeaponSounds).GetField(name)!.GetValue(null)!;
        double music = LoudestWindow(GameSounds.MatchMusic, new VoiceSettings(0.6f, 1f, true, 0f, Vector3.Zero, AudioBus.Music), GameSounds.MatchMusic.Length);
        // The position is about 16.4 units away, from 13 up and 10 back. The extra 0.1 seconds
        // lets the window holding the clip's end fill up.
        double effect = LoudestWindow(clip, new VoiceSettings(1f, 1f, false, 1f, new Vector3(0, 0, CameraDistance), AudioBus.Effects), clip.Length + 0.1);

        // Twice the amplitude is 20 * log10(2), about 6 dB.
        Assert.True(effect >= 2 * music, $"{name} {20 * Math.Log10(effect):0.0} dB, music {20 * Math.Log10(music):0.0} dB");
    }
}
