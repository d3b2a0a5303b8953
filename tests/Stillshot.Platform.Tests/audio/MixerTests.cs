/*
 * Tests the mixer without an engine or a sound device. A test starts voices by number with
 * generated tones, runs the mixer for a stretch of seconds, and measures what arrived at a
 * recording sink: frequency, level, peak or the step between samples. Time passes only through
 * MixRecording.Run, so results don't depend on the machine's speed, and recordings are read from a
 * given second on to leave out a start or a fade.
 */
using System.Numerics;

namespace Stillshot.Platform.Tests;

public class MixerTests
{
    /// <summary>
    /// The sink is attached before anything runs, so second 0 of the recording is second 0 of the
    /// mix.
    /// </summary>
    static (Mixer, MixRecording) NewMixer(int voiceLimit = Mixer.DefaultVoiceLimit)
    {
        var mixer = new Mixer(voiceLimit: voiceLimit);
        var rec = new MixRecording();
        mixer.AddSink(rec);
        return (mixer, rec);
    }

    /// <summary>
    /// The pitch multiplies the playback speed: 440 Hz at 0.08 gives 35.2 Hz.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 440.0)]
    [InlineData(0.08f, 35.2)]
    [InlineData(2.0f, 880.0)]
    public void A_tone_plays_at_its_frequency_times_the_pitch(float pitch, double expectedHz)
    {
        var (mixer, rec) = NewMixer();
        mixer.Start(0, MixRecording.Tone("a440", 440, 1f, 0.5f), 0, MixRecording.Flat(pitch: pitch));
        MixRecording.Run(mixer, 2.0);

        Assert.Equal(2 * Mixer.SampleRate, rec.Frames);
        // Measures from 0.25 s on and allows one percent, which is about 0.35 Hz for the lowest
        // case.
        Assert.Equal(expectedHz, MixRecording.Frequency(rec.Channel(0, 0.25)), expectedHz * 0.01);
    }

    [Fact]
    public void Full_scale_voices_summed_never_leave_the_unit_range()
    {
        var (mixer, rec) = NewMixer();
        var tone = MixRecording.Tone("full", 220, 1f);
        mixer.Start(0, tone, 0, MixRecording.Flat());
        // Both voices start at the same moment and position, so their waves line up and their
        // crests add.
        mixer.Start(1, tone, 0, MixRecording.Flat());
        MixRecording.Run(mixer, 0.5);
        // Twenty guns at once as well.
        for (int v = 2; v < 22; v++) mixer.Start(v, tone, 0.01f * v, MixRecording.Flat());
        MixRecording.Run(mixer, 0.5);

        Assert.True(rec.Peak() <= 1.0f, $"peak {rec.Peak()}");
        Assert.True(rec.Peak() > 0.8f, "the limiter holds the mix near the top, not far below it");
        // A gain below one shows that the limiter brought the peak down, rather than the voices
        // being quiet to begin with.
        Assert.True(mixer.LimiterGain < 1f);
    }

    [Fact]
    public void At_the_voice_limit_the_quietest_voice_is_dropped()
    {
        var (mixer, _) = NewMixer(voiceLimit: 3);
        var tone = MixRecording.Tone("t", 300, 1f, 0.2f);
        mixer.Start(10, tone, 0, MixRecording.Flat(volume: 0.9f));
        mixer.Start(11, tone, 0, MixRecording.Flat(volume: 0.2f));
        mixer.Start(12, tone, 0, MixRecording.Flat(volume: 0.7f));

        // Three voices are already playing, so this one at 0.5 pushes out voice 11, the quietest
        // at 0.2.
        mixer.Start(13, tone, 0, MixRecording.Flat(volume: 0.5f));
        Assert.False(mixer.IsMixing(11));
        Assert.True(mixer.IsMixing(13));

        // A newcomer quieter than everything playing is the one left out.
        mixer.Start(14, tone, 0, MixRecording.Flat(volume: 0.1f));
        Assert.False(mixer.IsMixing(14));
        Assert.Equal(3, mixer.ActiveVoices);
        // Counts both the voice that was pushed out, 11, and the newcomer that was never let in,
        // 14.
        Assert.Equal(2, mixer.DroppedVoices);
        Assert.True(mixer.IsMixing(10) && mixer.IsMixing(12) && mixer.IsMixing(13));
    }

    [Theory]
    [InlineData(6f, 0f, 1)]    // to the listener's right
    [InlineData(-6f, 0f, 0)]   // to the left
    [InlineData(-6f, 180f, 1)] // behind a listener turned round, the left side is on the right
    public void A_positional_voice_is_louder_on_its_side(float x, float listenerYaw, int louderChannel)
    {
        var (mixer, rec) = NewMixer();
        // The yaw is given in degrees and turned into radians about the vertical axis; 180 swaps
        // the listener's left and right.
        mixer.SetListener(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, listenerYaw * MathF.PI / 180f));
        mixer.Start(0, MixRecording.Tone("t", 300, 1f, 0.5f), 0, new VoiceSettings(1f, 1f, true, 1f, new Vector3(x, 0, 0)));
        MixRecording.Run(mixer, 0.5);

        double louder = MixRecording.Rms(rec.Channel(louderChannel, 0.1));
        double other = MixRecording.Rms(rec.Channel(1 - louderChannel, 0.1));
        // A factor of four in level is about 12 dB, a clear difference between the sides and not a
        // rounding effect.
        Assert.True(louder > 4 * other, $"louder {louder:0.000}, other {other:0.000}");
    }

    [Fact]
    public void A_far_voice_is_quieter_than_a_near_one_and_a_flat_voice_sits_in_the_middle()
    {
        // Builds a new mixer for each measurement, so limiter state and voices can't carry over
        // between the levels compared.
        double Level(VoiceSettings s, int channel)
        {
            var (mixer, rec) = NewMixer();
            mixer.Start(0, MixRecording.Tone("t", 300, 1f, 0.5f), 0, s);
            MixRecording.Run(mixer, 0.3);
            return MixRecording.Rms(rec.Channel(channel, 0.1));
        }
        // Both positions lie on the listener's centre line, so only the distance differs: 3
        // against 60.
        double near = Level(new VoiceSettings(1f, 1f, true, 1f, new Vector3(0, 0, 3)), 0);
        double far = Level(new VoiceSettings(1f, 1f, true, 1f, new Vector3(0, 0, 60)), 0);
        Assert.True(far < near / 3, $"near {near:0.000}, far {far:0.000}");
        var flat = MixRecording.Flat();
        Assert.Equal(Level(flat, 0), Level(flat, 1), 4);
    }

    [Fact]
    public void A_one_shot_ends_by_itself_a_paused_voice_is_silent_and_a_start_offset_skips_ahead()
    {
        var (mixer, rec) = NewMixer();
        var clip = MixRecording.Tone("shot", 500, 0.2f, 0.5f);
        mixer.Start(0, clip, 0, MixRecording.Flat(loop: false));
        MixRecording.Run(mixer, 0.3);
        // The clip lasts 0.2 s and the run 0.3 s, so the voice must have freed itself without a
        // call to Stop.
        Assert.False(mixer.IsMixing(0));
        Assert.Equal(0.0, MixRecording.Rms(rec.Channel(0, 0.25)), 6);

        // Half a second into a clip that is silent for its first half.
        var late = AudioClip.Generate("late", 1f, t => t < 0.5 ? 0f : 0.5f * (float)Math.Sin(2 * Math.PI * 500 * t));
        var (m2, r2) = NewMixer();
        // Starting at 0.5 s lands where the tone begins. Were the offset ignored, this 0.1 s run
        // would record only silence.
        m2.Start(3, late, 0.5f, MixRecording.Flat(loop: false));
        MixRecording.Run(m2, 0.1);
        Assert.True(MixRecording.Rms(r2.Channel(0, 0.02)) > 0.1);
        m2.SetPaused(3, true);
        MixRecording.Run(m2, 0.1);
        // The pause falls at 0.1 s; measuring from 0.12 s leaves 20 ms for the sound to fade out.
        Assert.Equal(0.0, MixRecording.Rms(r2.Channel(0, 0.12)), 6);
        // A paused voice keeps its place in the mixer, unlike one that has ended.
        Assert.True(m2.IsMixing(3));
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("restart")]
    [InlineData("seek")]
    public void Stopping_restarting_or_seeking_a_voice_mid_wave_fades_instead_of_clicking(string change)
    {
        var (mixer, rec) = NewMixer();
        var tone = MixRecording.Tone("t", 212.5, 1f, 0.5f);
        mixer.Start(0, tone, 0, MixRecording.Flat());
        MixRecording.Run(mixer, 0.1); // 21.25 cycles: at a crest
        if (change == "stop") mixer.Stop(0);
        else mixer.Start(0, tone, change == "seek" ? 0.5013f : 0f, MixRecording.Flat());
        MixRecording.Run(mixer, 0.1);

        var left = rec.Channel(0);
        float jump = 0;
        // Finds the largest step between neighbouring samples over the whole recording, since a
        // click is one large step.
        for (int i = 1; i < left.Length; i++) jump = MathF.Max(jump, MathF.Abs(left[i] - left[i - 1]));
        // A 212.5 Hz wave at this level moves about 0.01 a sample; a cut to silence or to another phase moves up to 0.35.
        Assert.True(jump < 0.03f, $"a step of {jump:0.000}");
        Assert.Equal(change != "stop", mixer.IsMixing(0));
        // The stop comes at 0.1 s, so the fade has to be over within 15 ms.
        if (change == "stop") Assert.Equal(0.0, MixRecording.Rms(rec.Channel(0, 0.115)), 6);
    }

    [Fact]
    public void A_slowed_voice_loses_its_top_beyond_what_the_lower_pitch_moves()
    {
        // Two partials, 500 Hz and 6 kHz: slowed to 0.08 they sound at 40 Hz and 480 Hz.
        var clip = AudioClip.Generate("two", 2f, t => 0.3f * (float)(Math.Sin(2 * Math.PI * 500 * t) + Math.Sin(2 * Math.PI * 6000 * t)));
        // Returns the strength of the upper partial against the lower one. Both are generated
        // equally strong and the pitch moves them together, so a ratio below one comes from
        // filtering and not from the slower speed.
        double Brightness(float pitch, double low, double high)
        {
            var (mixer, rec) = NewMixer();
            mixer.Start(0, clip, 0, MixRecording.Flat(pitch: pitch));
            MixRecording.Run(mixer, 1.0);
            var x = rec.Channel(0, 0.5);
            return MixRecording.Magnitude(x, high) / MixRecording.Magnitude(x, low);
        }
        double normal = Brightness(1f, 500, 6000);
        double slowed = Brightness(0.08f, 40, 480);
        double halfSpeed = Brightness(0.5f, 250, 3000);

        Assert.True(normal > 0.6, $"the resampler keeps most of the top at normal speed: {normal:0.00}");
        // The 0.08 case must lose at least two thirds of the ratio, while half speed below may
        // lose no more than 30 percent: the darkening is meant for strong slowing.
        Assert.True(slowed < normal / 3, $"top over bottom: {normal:0.00} at normal speed, {slowed:0.00} slowed");
        Assert.True(halfSpeed > normal * 0.7, $"half speed keeps most of its top: {halfSpeed:0.00}");
    }

    [Fact]
    public void Bus_gains_and_mute_scale_the_mix()
    {
        // The settings are applied before the mixer is built and only a music voice plays, so the
        // result shows what one setting does to that bus.
        double Level(Action<AudioLevels> set)
        {
            var levels = new AudioLevels();
            set(levels);
            var mixer = new Mixer(levels);
            var rec = new MixRecording();
            mixer.AddSink(rec);
            // At 0.4 the tone stays below full scale even when doubled, so the limiter doesn't
            // distort the ratios compared below.
            mixer.Start(0, MixRecording.Tone("m", 300, 1f, 0.4f), 0, MixRecording.Flat(bus: AudioBus.Music));
            MixRecording.Run(mixer, 0.3);
            return MixRecording.Rms(rec.Channel(0, 0.1));
        }
        double full = Level(_ => { });
        Assert.Equal(full / 2, Level(l => l.SetVolume(AudioBus.Music, 0.5f)), 3);
        // The bus level and the master multiply: 0.5 times 0.5 leaves a quarter.
        Assert.Equal(full / 4, Level(l => { l.SetLevel(AudioBus.Music, 0.5f); l.Master = 0.5f; }), 3);
        // Silencing effects must leave the music voice untouched.
        Assert.Equal(full, Level(l => l.SetVolume(AudioBus.Effects, 0f)), 4);
        Assert.Equal(0.0, Level(l => l.Muted = true), 6);
        // The content's makeup lifts the whole mix, the master and mute still apply over it.
        Assert.Equal(full * 2, Level(l => l.Makeup = 2f), 3);
        // A makeup of 2 and a master of 0.5 cancel out.
        Assert.Equal(full, Level(l => { l.Makeup = 2f; l.Master = 0.5f; }), 3);
        Assert.Equal(0.0, Level(l => { l.Makeup = 2f; l.Muted = true; }), 6);
        // A makeup that isn't a number acts as 1, so it can't spread through the samples.
        Assert.Equal(full, Level(l => l.Makeup = float.NaN), 4);
    }
}
