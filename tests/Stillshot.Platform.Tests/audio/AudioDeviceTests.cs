/*
 * Follows sound from AudioSource through the engine's audio to an IAudioDevice, and checks
 * positions and generated clips along the way. A HeadlessHost steps the engine frame by frame, and
 * a RecordingDevice writes down each call so that the tests can compare the exact sequence. Voice
 * numbers are the link between the two sides: they must stay the same while a sound plays and be
 * reused after its source is gone.
 */
using System.Numerics;

namespace Stillshot.Platform.Tests;

public class AudioDeviceTests
{
    /// <summary>
    /// Calls are kept as text in the order they arrive. Listener updates are dropped, so they do
    /// not disturb the comparison of voice calls.
    /// </summary>
    sealed class RecordingDevice : IAudioDevice
    {
        public readonly List<string> Calls = new();
        public void Start(int voice, AudioClip clip, float startSeconds, in VoiceSettings s) => Calls.Add($"start {voice} {clip.Name} at {startSeconds:0.##} pitch {s.Pitch:0.##}");
        public void Update(int voice, in VoiceSettings s) => Calls.Add($"update {voice} pitch {s.Pitch:0.##} volume {s.Volume:0.##}");
        public void Stop(int voice) => Calls.Add($"stop {voice}");
        public void SetPaused(int voice, bool paused) => Calls.Add($"{(paused ? "pause" : "resume")} {voice}");
        public void SetListener(Vector3 position, Quaternion rotation) { }
    }

    [Fact]
    public void Device_hears_starts_changes_and_ends_with_stable_voice_ids_and_nothing_for_unchanged_frames()
    {
        var host = new HeadlessHost();
        var device = new RecordingDevice();
        host.Engine.Audio.Device = device;
        var a = host.Engine.CreateObject("A").AddComponent<AudioSource>();
        var b = host.Engine.CreateObject("B").AddComponent<AudioSource>();
        a.Clip = AudioClip.Silence("music", 0.5f);
        var shot = AudioClip.Silence("shot", 0.1f);

        a.Play();
        b.PlayOneShot(shot, 0.5f);
        // Four frames pass with nothing changed, and the expected list holds no update for them.
        // Together with the four further down they make 8/80 = 0.1 s, the length of the shot.
        host.Frames(4);
        a.Pitch = 0.08f;
        host.Frames(4);
        a.Pause();
        a.UnPause();
        a.Play();
        a.Stop();

        // Each source owns a block of ids: its main voice first, then MaxOneShots ids for
        // one-shots. A takes 0 to MaxOneShots, B's main voice is 1 + MaxOneShots, and B's first
        // shot is one more.
        int aMain = 0, bFirstShot = 1 + AudioSource.MaxOneShots + 1;
        Assert.Equal(new[]
        {
            $"start {aMain} music at 0 pitch 1",
            $"start {bFirstShot} shot at 0 pitch 1",
            $"update {aMain} pitch 0.08 volume 1",
            $"pause {aMain}",
            $"resume {aMain}",
            $"start {aMain} music at 0 pitch 0.08",
            $"stop {aMain}",
        }, device.Calls.Where(c => !c.StartsWith($"stop {bFirstShot}")));
        Assert.Contains($"stop {bFirstShot}", device.Calls); // the one-shot ended on its own after 0.1 s
    }

    [Fact]
    public void Voice_ids_of_destroyed_sources_are_reused_so_they_stay_few_across_scene_loads()
    {
        var host = new HeadlessHost();
        var engine = host.Engine;
        // Each load creates three new sources, while those of the previous load are expected to be
        // gone after the next frame.
        engine.Scenes.Register("level", scene =>
        {
            for (int i = 0; i < 3; i++)
            {
                var s = engine.CreateObject("Speaker" + i).AddComponent<AudioSource>();
                s.Clip = AudioClip.Silence("hum", 1f);
                s.PlayOnActivate = true;
            }
        });
        for (int load = 0; load < 5; load++)
        {
            engine.Scenes.Load("level");
            host.Frame();
            Assert.Equal(3, engine.Audio.PlayingVoiceCount);
        }

        // Without reuse, five loads of three sources would have pushed the limit to 15 blocks; it
        // has to stay at 3.
        Assert.Equal(3 * AudioSource.VoicesPerSource, engine.Audio.VoiceIdLimit);
    }

    [Fact]
    public void Seeking_while_playing_restarts_the_voice_at_the_new_position()
    {
        var host = new HeadlessHost();
        var device = new RecordingDevice();
        host.Engine.Audio.Device = device;
        var a = host.Engine.CreateObject("A").AddComponent<AudioSource>();
        a.Clip = AudioClip.Silence("music", 2f);
        a.Play();
        // Setting Time while playing sends a second start to the device, which is the entry at
        // index 1 below. From 1.5 s the 2 s clip has 0.5 s left, so it still plays after 0.4 s and
        // has ended after 0.6 s.
        a.Time = 1.5f;
        host.RunFor(0.4);
        Assert.True(a.IsPlaying);
        host.RunFor(0.2);
        Assert.False(a.IsPlaying);
        Assert.Equal("start 0 music at 1.5 pitch 1", device.Calls[1]);
    }

    [Fact]
    public void Ensure_playing_does_not_restart_a_playing_clip()
    {
        var host = new HeadlessHost();
        var a = host.Engine.CreateObject("Hero").AddComponent<AudioSource>();
        a.Clip = AudioClip.Silence("slow", 1f);
        a.EnsurePlaying();
        host.RunFor(0.5);
        // The position remains 0.5 s after this call, whereas Play below goes back to 0.
        a.EnsurePlaying();
        Assert.Equal(0.5f, a.Time, 3);
        a.Play();
        Assert.Equal(0f, a.Time);
    }

    [Fact]
    public void Generated_clip_has_the_asked_length_and_clamped_samples()
    {
        // The sine is three times too loud on purpose, so that many samples have to be clamped to
        // the range -1 to 1. Half a second at 8000 samples per second gives 4000.
        var clip = AudioClip.Generate("beep", 0.5f, t => 3f * MathF.Sin((float)(2 * Math.PI * 440 * t)), 8000);

        Assert.Equal(4000, clip.SampleCount);
        Assert.Equal(0.5f, clip.Length, 5);
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
    }
}
