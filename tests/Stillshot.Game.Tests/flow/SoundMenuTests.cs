/*
 * Drives the sound menu through a headless game run and checks that slider and mute choices reach
 * the audio levels, the mixed sound and audio.json in the data folder. StartWithMixer hangs a
 * Meter on the mixer, and Listen runs the host for a stretch and returns how loud that stretch
 * was. The other tests need no sound: they put a chosen audio.json in the folder before the game
 * loads it, then read back the levels, the log and the files beside it. GameRun owns the folder
 * and the engine, so a file must be written before Start or Restart to be seen by that load.
 */
using Stillshot.Platform;

namespace Stillshot.Game.Tests;

public sealed class SoundMenuTests
{
    /// <summary>Loudness of the last stretch the mixer produced.</summary>
    sealed class Meter : IAudioSink
    {
        /// <summary>
        /// Running sum of squared samples, kept in double so that adding many small squares does
        /// not lose precision.
        /// </summary>
        double sum;
        /// <summary>
        /// Counts single samples, not stereo pairs, so a block of 256 pairs adds 512.
        /// </summary>
        long n;
        public void Reset() { sum = 0; n = 0; }
        /// <summary>
        /// Gives 0 before anything has been written instead of dividing zero by zero, so a sink
        /// that receives nothing reads the same as silence.
        /// </summary>
        public double Rms => n == 0 ? 0 : Math.Sqrt(sum / n);
        public void Write(ReadOnlySpan<float> stereo)
        {
            foreach (var v in stereo) sum += v * (double)v;
            n += stereo.Length;
        }
    }

    /// <summary>
    /// The run is created unstarted because BeforeLoad has to be in place when Start runs; set
    /// afterwards, the first load would go by without the mixer and the meter.
    /// </summary>
    static (GameRun, Meter) StartWithMixer(string? folder = null)
    {
        var meter = new Meter();
        var run = new GameRun(folder, start: false) { BeforeLoad = e => e.Audio.UseMixer().AddSink(meter) };
        run.Start();
        return (run, meter);
    }

    /// <summary>
    /// The reset comes first so that the result covers only the seconds run here; without it,
    /// earlier and louder music would raise the average.
    /// </summary>
    static double Listen(GameRun run, Meter meter, double seconds)
    {
        meter.Reset();
        run.Host.RunFor(seconds);
        return meter.Rms;
    }

    /// <summary>
    /// Looked up on each call, so after a Restart the tests read the component of the current Setup
    /// and not one kept from the earlier load.
    /// </summary>
    static SoundSettings Sound(GameRun run) => run.Setup.GetComponent<SoundSettings>()!;

    string AudioPath(GameRun run) => Path.Combine(run.DataFolder, "audio.json");

    [Fact]
    public void The_sliders_change_the_mix_at_once_and_the_values_survive_a_restart()
    {
        var (run, meter) = StartWithMixer();
        using var _ = run;
        // The menu music is a 16 s loop of four chords; compare the same bars.
        double full = Listen(run, meter, 4);
        // Guards the ratio taken further down: if the music were silent, quieter / full would be
        // meaningless.
        Assert.True(full > 0.005, $"menu music rms {full}");

        run.Press(ButtonNames.SoundButton);
        Assert.True(run.IsActive("SoundMenu"));
        var sound = Sound(run);
        sound.MusicSlider.Value = 0.25f;
        Assert.Equal("25%", sound.MusicValue.Text);
        // The sum comes to 16 - time % 16, the wait until the next multiple of 16 s. At 4.5 s it
        // runs 11.5 s and stops at 16, so the second measurement starts at the same point of the
        // loop as the first.
        run.Host.RunFor(12 - run.Engine.Time.RealSeconds % 16 + 4); // back to the same 4 s of the loop
        double quieter = Listen(run, meter, 4);
        // RMS grows in proportion to gain, so a quarter of the volume must give a quarter of the
        // loudness, compared to two decimals.
        Assert.Equal(0.25, quieter / full, 2);

        sound.MasterSlider.Value = 0.5f;
        sound.EffectsSlider.Value = 0.8f;
        run.Press(ButtonNames.SoundBackButton);
        Assert.False(run.IsActive("SoundMenu"));
        Assert.True(File.Exists(AudioPath(run)));

        run.Restart();

        var levels = run.Engine.Audio.Levels;
        Assert.Equal(0.5f, levels.Master);
        Assert.Equal(0.25f, levels.Volume(AudioBus.Music));
        Assert.Equal(0.8f, levels.Volume(AudioBus.Effects));
        // No slider for voices is touched here: the voices bus must follow the effects value of
        // 0.8.
        Assert.Equal(0.8f, levels.Volume(AudioBus.Voices));
        run.Press(ButtonNames.SoundButton);
        Assert.Equal(0.25f, Sound(run).MusicSlider.Value);
        Assert.Equal(0.5f, Sound(run).MasterSlider.Value);
        Assert.Equal("80%", Sound(run).EffectsValue.Text);
        Assert.Empty(run.Log.Lines);
        // The settings file keeps exactly its own members.
        Assert.Equal(10, run.FileJson.EnumerateObject().Count());
    }

    [Fact]
    public void The_mute_button_and_M_in_play_silence_the_mix_and_are_remembered()
    {
        var (run, meter) = StartWithMixer();
        using var _ = run;
        run.Press(ButtonNames.SoundButton);
        run.Press(ButtonNames.MuteButton);
        Assert.Equal("MUTE: ON  [M]", Sound(run).MuteCaption.Text);
        Assert.Equal(0.0, Listen(run, meter, 0.5), 6);
        run.Press(ButtonNames.MuteButton);
        run.Press(ButtonNames.SoundBackButton);
        Assert.True(Listen(run, meter, 0.5) > 0.001);

        // M does nothing in the menus...
        run.Engine.Input.PressButton(SoundSettings.MuteButton);
        // Gives the game frames in which to read the key press; checked at once, the flag would be
        // unchanged whatever the key does.
        run.Host.Frames(2);
        Assert.False(run.Engine.Audio.Levels.Muted);
        // ...and mutes in play.
        run.StartMatch();
        run.Engine.Input.PressButton(SoundSettings.MuteButton);
        run.Host.Frames(2);
        Assert.True(run.Engine.Audio.Levels.Muted);
        Assert.Equal(0.0, Listen(run, meter, 0.5), 6);

        run.Restart();
        // The last mute came from the key, with no press of the sound menu's back button after it,
        // so that route has to be remembered too.
        Assert.True(run.Engine.Audio.Levels.Muted);
    }

    /// <summary>
    /// The cases differ in kind: JSON cut off midway, text where a number belongs, volumes that
    /// parse but are too high or too low, and an array where an object is needed.
    /// </summary>
    [Theory]
    [InlineData("{ \"Master\": 0.5, ")]
    [InlineData("{ \"Master\": \"loud\" }")]
    [InlineData("{ \"Music\": 7 }")]
    [InlineData("{ \"Effects\": -0.5 }")]
    [InlineData("[]")]
    [InlineData("")]
    public void A_damaged_audio_file_falls_back_to_the_defaults_with_one_warning(string content)
    {
        // Left unstarted so that the damaged file is already in the folder when the game first
        // loads its audio settings.
        using var run = new GameRun(start: false);
        File.WriteAllText(AudioPath(run), content);

        run.Start();

        var levels = run.Engine.Audio.Levels;
        // The file is rejected as a whole: in the first case a Master of 0.5 stands before the
        // break, yet Master must come back as 1.
        Assert.Equal((1f, 1f, 1f, false), (levels.Master, levels.Volume(AudioBus.Music), levels.Volume(AudioBus.Effects), levels.Muted));
        var warning = Assert.Single(run.Log.Lines);
        Assert.StartsWith("warn:", warning);
        Assert.Contains("audio.json.bad", warning);
        // The rejected text must survive unchanged under the .bad name, so a player's file is set
        // aside and not lost.
        Assert.Equal(content, File.ReadAllText(AudioPath(run) + ".bad"));
        Assert.True(run.IsActive("MainMenu"));
    }

    /// <summary>
    /// Two engines use one data folder at the same time. The first is started before the second and
    /// is disposed only when the test ends.
    /// </summary>
    [Fact]
    public void A_copy_that_does_not_own_the_data_folder_leaves_the_audio_file_alone()
    {
        using var first = new GameRun(start: false);
        File.WriteAllText(AudioPath(first), "{ \"Music\": 7 }");
        first.Start();
        // The first run has moved its damaged file aside by now, so this holds the text with Music
        // at 7.
        string aside = File.ReadAllText(AudioPath(first) + ".bad");
        var secondLog = new MemoryLog();
        var app = new AppServices(secondLog) { DataFolder = first.DataFolder };
        var second = new HeadlessHost(new Engine(new VirtualClock(new DateTime(2026, 1, 1)), app, secondLog));
        // Damaged in another way than the first file, so that a second move would show as a
        // changed .bad file.
        File.WriteAllText(AudioPath(first), "{ \"Effects\": -1 }");
        second.Engine.Scenes.Load(GameEntry.Register(second.Engine)!);
        second.Frames(3);

        // Its damaged copy is not moved aside over the first's, and closing its sound menu writes nothing.
        Assert.True(second.Engine.Ui.PressButton(ButtonNames.SoundButton, out _));
        second.Frame();
        Assert.True(second.Engine.Ui.PressButton(ButtonNames.SoundBackButton, out _));
        second.Frame();
        Assert.Equal("{ \"Effects\": -1 }", File.ReadAllText(AudioPath(first)));
        Assert.Equal(aside, File.ReadAllText(AudioPath(first) + ".bad"));
        Assert.Equal(1f, second.Engine.Audio.Levels.Volume(AudioBus.Effects));
    }

    /// <summary>
    /// Two saves are needed: the first stores 0.25, the second stores 0.5 and leaves the 0.25
    /// version as the backup. A result of 0.25 therefore proves the backup was read, since the
    /// defaults would give 1.
    /// </summary>
    [Fact]
    public void A_damaged_audio_file_gives_way_to_the_previous_save()
    {
        using var run = new GameRun();
        run.Press(ButtonNames.SoundButton);
        Sound(run).MusicSlider.Value = 0.25f;
        run.Press(ButtonNames.SoundBackButton);
        run.Press(ButtonNames.SoundButton);
        Sound(run).MusicSlider.Value = 0.5f;
        run.Press(ButtonNames.SoundBackButton);
        File.WriteAllText(AudioPath(run), "{ \"Music\": ");

        run.Restart();

        Assert.Equal(0.25f, run.Engine.Audio.Levels.Volume(AudioBus.Music));
        Assert.Contains("audio.json.bak", Assert.Single(run.Log.Lines));
    }

    /// <summary>
    /// An incomplete file is not a damaged one: Music is taken as 0.4, Master falls back to 1 and
    /// nothing is logged.
    /// </summary>
    [Fact]
    public void Missing_members_of_the_audio_file_keep_their_defaults()
    {
        using var run = new GameRun(start: false);
        File.WriteAllText(AudioPath(run), "{ \"Music\": 0.4 }");
        run.Start();
        Assert.Equal(0.4f, run.Engine.Audio.Levels.Volume(AudioBus.Music));
        Assert.Equal(1f, run.Engine.Audio.Levels.Master);
        Assert.Empty(run.Log.Lines);
    }
}
