/*
 * Drives a headless engine with twelve looping, moving speakers and repeated one-shots, and
 * requires that mixing allocates nothing once warmed up. Frames and Easing advance the scene;
 * AllocationWindow.Least measures them at slow, normal and changing speed. A peak meter at the
 * mixer's output proves that sound was really produced.
 */
using System.Numerics;

namespace Stillshot.Platform.Tests;

public class MixerAllocationTests
{
    [Fact]
    public void Steady_play_through_the_engine_mixes_sound_and_allocates_nothing()
    {
        var host = new HeadlessHost();
        var engine = host.Engine;
        var mixer = engine.Audio.UseMixer();
        var rec = new PeakMeter();
        mixer.AddSink(rec);
        engine.CreateObject("Ear").AddComponent<AudioListener>();
        var shot = MixRecording.Tone("shot", 900, 0.15f, 0.6f);
        var sources = new List<AudioSource>();
        for (int i = 0; i < 12; i++)
        {
            var o = engine.CreateObject("Speaker" + i);
            o.Transform.Position = new Vector3(i - 6, 0, 4);
            var s = o.AddComponent<AudioSource>();
            s.Clip = MixRecording.Tone("hum" + i, 100 + 20 * i, 1f, 0.2f);
            s.Loop = true;
            s.SpatialBlend = 1f;
            // Speakers 0, 3, 6 and 9 go to the music bus and the other eight to effects, so both
            // paths are measured.
            s.Bus = i % 3 == 0 ? AudioBus.Music : AudioBus.Effects;
            s.Play();
            sources.Add(s);
        }
        // Shared by all the calls below, so shots, movement and the easing curve carry on from one
        // window to the next.
        int frame = 0;
        void Frames(int n, float scale)
        {
            engine.Time.TimeScale = scale;
            foreach (var s in sources) s.Pitch = scale;
            for (int i = 0; i < n; i++, frame++)
            {
                // Shots keep starting and ending over the loops, and the sources move.
                if (frame % 7 == 0) sources[frame % sources.Count].PlayOneShot(shot, 0.8f);
                sources[frame % sources.Count].Transform.Position += new Vector3(0.01f, 0, 0);
                host.Frame();
            }
        }
        // Slow time eases in and out as the hero moves and stops: the pitch changes every frame, between a slowed
        // tank's engine (0.08 x 0.8) and a fast one at full speed (1.2).
        void Easing(int n)
        {
            for (int i = 0; i < n; i++) Frames(1, 0.064f + 1.136f * (0.5f + 0.5f * MathF.Sin(frame * 0.05f)));
        }
        // Warms up at both speeds before measuring, so that first-use growth of buffers and caches
        // stays out of the windows.
        for (int k = 0; k < 3; k++) { Frames(100, 1f); Frames(100, 0.08f); }
        Easing(200);

        long bytes = AllocationWindow.Least(() => { Frames(300, 0.08f); Frames(300, 0.08f); });
        long normal = AllocationWindow.Least(() => { Frames(10, 1f); Frames(600, 1f); });
        long easing = AllocationWindow.Least(() => Easing(600));

        Assert.Equal(0, bytes);
        Assert.Equal(0, normal);
        Assert.Equal(0, easing);
        Assert.True(rec.Peak > 0.05f && rec.Peak <= 1f, $"peak {rec.Peak}");
        // Mixed frames follow real time, so slowing the game must not shorten the audio.
        Assert.Equal((long)Math.Round(engine.Time.RealSeconds * Mixer.SampleRate), mixer.FramesMixed);
    }

    /// <summary>
    /// Keeps one running maximum and no samples, so the sink adds no allocation of its own.
    /// </summary>
    sealed class PeakMeter : IAudioSink
    {
        public float Peak;
        public void Write(ReadOnlySpan<float> stereo)
        {
            foreach (var v in stereo) Peak = MathF.Max(Peak, MathF.Abs(v));
        }
    }
}
