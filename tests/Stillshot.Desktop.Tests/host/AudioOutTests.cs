/*
 * Runs the game with --audio-out and measures the WAV files it leaves: their length, peak and
 * loudness. Samples decodes a file into interleaved floats, and the tests take the root mean
 * square of those to tell sound from silence. Test files and data folders live under one temporary
 * folder per test, deleted on Dispose.
 */
namespace Stillshot.Desktop.Tests;

/// <summary>--audio-out: the mixer's whole output as a WAV file. Headless, no display or sound card needed.</summary>
public class AudioOutTests : IDisposable
{
    readonly string dir = Executable.TempDir();

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>The float samples of a 48 kHz stereo float WAV as NAudio writes it (a 'fact' chunk before 'data').</summary>
    static float[] Samples(string path, out int rate, out int channels)
    {
        var bytes = File.ReadAllBytes(path);
        // The RIFF header takes 12 bytes and the fmt chunk's own header 8, so the fmt fields begin
        // at 20: format tag, then channels at 22 and rate at 24. This relies on fmt being the
        // first chunk.
        rate = BitConverter.ToInt32(bytes, 24);
        channels = BitConverter.ToInt16(bytes, 22);
        Assert.Equal(3, BitConverter.ToInt16(bytes, 20)); // IEEE float
        // The walk starts after "RIFF", the file size and "WAVE", and goes from chunk to chunk, so
        // chunks standing before the data are stepped over.
        int at = 12;
        while (at + 8 <= bytes.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(bytes, at, 4);
            int size = BitConverter.ToInt32(bytes, at + 4);
            if (id == "data")
            {
                // Four bytes make one sample. Left and right alternate, so the array is twice as
                // long as the number of stereo frames.
                var s = new float[size / 4];
                Buffer.BlockCopy(bytes, at + 8, s, 0, size);
                return s;
            }
            // RIFF chunks are padded to an even length that size does not count: a chunk of 5
            // bytes moves the position by 8 + 5 + 1 = 14.
            at += 8 + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk in " + path);
    }

    [Fact]
    public void Option_names_the_file()
    {
        var o = CommandLine.Parse(["--headless", "--audio-out", "a.wav"], out var error);
        Assert.Null(error);
        Assert.Equal("a.wav", o!.AudioOut);
    }

    [Fact]
    public void The_same_seeded_headless_run_writes_the_same_sound_twice_without_clipping()
    {
        string a = Path.Combine(dir, "a.wav"), b = Path.Combine(dir, "b.wav");
        // The two runs get separate data folders, so the second does not start from what the first
        // one saved.
        foreach (var (file, data) in new[] { (a, "da"), (b, "db") })
        {
            var r = Executable.Run(["--headless", "--bot", "--seed", "1", "--seconds", "12", "--audio-out", file, "--data-dir", Path.Combine(dir, data)], timeoutSeconds: 120);
            Assert.Equal(0, r.ExitCode);
        }

        Assert.Equal(File.ReadAllBytes(a), File.ReadAllBytes(b));
        var s = Samples(a, out int rate, out int channels);
        Assert.Equal((48000, 2), (rate, channels));
        // 12 s at 48000 frames a second and 2 channels is 1,152,000 samples, exactly: the length
        // follows the game's time and not the time the run took.
        Assert.Equal(12 * 48000 * 2, s.Length);
        float peak = 0;
        double sum = 0;
        // The squares are summed as doubles, because a float total of over a million tiny values
        // would lose precision.
        foreach (var v in s) { peak = MathF.Max(peak, MathF.Abs(v)); sum += v * (double)v; }
        Assert.True(peak < 1f, $"peak {peak}");
        // A root mean square of 0.005 is about 46 dB below full scale.
        Assert.True(Math.Sqrt(sum / s.Length) > 0.005, "the run is not silent");
    }

    [SkippableFact]
    public void A_screenshot_run_with_no_sound_card_still_records_every_frame_it_mixed()
    {
        var reason = Executable.NoDisplayReason();
        Skip.If(reason != null, reason);
        // No PulseAudio server and an ALSA default that cannot open: no sound device, whatever the machine has.
        var alsa = Path.Combine(dir, "xdg", "alsa");
        Directory.CreateDirectory(alsa);
        File.WriteAllText(Path.Combine(alsa, "asoundrc"), "pcm.!default { type hw card 99 }\nctl.!default { type hw card 99 }\n");
        var env = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = Path.Combine(dir, "xdg"), ["PULSE_SERVER"] = "unix:" + Path.Combine(dir, "no-pulse") };
        string wav = Path.Combine(dir, "menu.wav");

        var r = Executable.RunWindowed(["--data-dir", dir, "--screenshot", Path.Combine(dir, "s.png"), "--frames", "120", "--audio-out", wav], env);

        // The condition is asserted with a message so that a failure shows the game's own error
        // text, which comparing the codes alone would hide.
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var s = Samples(wav, out _, out _);
        // Screenshot frames are 1/80 s each: 120 of them are 1.5 s of sound, the menu music.
        Assert.Equal(72000 * 2, s.Length);
        double sum = 0;
        foreach (var v in s) sum += v * (double)v;
        Assert.True(Math.Sqrt(sum / s.Length) > 0.005, "the menu music is in the file");
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_one_clear_error_line()
    {
        // The folder "missing" is not created, so the sound file cannot be opened while the data
        // folder itself is usable.
        var r = Executable.Run(["--headless", "--seconds", "1", "--audio-out", Path.Combine(dir, "missing", "a.wav"), "--data-dir", dir]);
        Assert.Equal(1, r.ExitCode);
        Assert.Single(r.Stderr.Trim().Split('\n'), l => l.StartsWith("stillshot: cannot write the audio file"));
    }

    [Fact]
    public void A_replay_played_back_writes_its_own_sound()
    {
        string rec = Path.Combine(dir, "run.rec"), wav = Path.Combine(dir, "replay.wav");
        // Recording and playback use different data folders, so the playback cannot lean on files
        // the recording run left in its own.
        var r = Executable.Run(["--headless", "--bot", "--seed", "2", "--seconds", "10", "--record", rec, "--data-dir", Path.Combine(dir, "rec")], timeoutSeconds: 120);
        Assert.Equal(0, r.ExitCode);
        r = Executable.Run(["--headless", "--replay", rec, "--audio-out", wav, "--data-dir", Path.Combine(dir, "play")], timeoutSeconds: 120);
        Assert.Equal(0, r.ExitCode);

        var s = Samples(wav, out _, out _);
        double sum = 0;
        foreach (var v in s) sum += v * (double)v;
        // A lower bound, not an exact length: more than 9 of the 10 recorded seconds, or 864,000
        // samples, must be there.
        Assert.True(s.Length > 9 * 48000 * 2, $"{s.Length} samples");
        Assert.True(Math.Sqrt(sum / s.Length) > 0.005, "the replay is silent");
    }
}
