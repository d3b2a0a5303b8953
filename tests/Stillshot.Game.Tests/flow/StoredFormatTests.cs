/*
 * Holds saved settings and audio files as text and checks them in two ways. The first test reads
 * each current fixture through its JSON record and writes it back, expecting identical text. The
 * second puts a settings fixture and the audio fixture in a fresh data folder, starts the game and
 * compares the loaded state with the values in the text. Changing a fixture to make a test pass
 * means that files players already have would no longer match.
 */
using Stillshot.Platform;

namespace Stillshot.Game.Tests;

/// <summary>Files an earlier build wrote read back and write out again byte for byte, and load without a word.</summary>
public sealed class StoredFormatTests
{
    // Written by the game before match goals, and before its JSON metadata was generated at build time.
    const string SettingsBeforeGoals = """
        {
            "Points": 500,
            "TopPoint": 12,
            "CurrentSelectedID": "002",
            "CurrentSelectedMapId": "003",
            "UnlocksPlayer": [
                "001",
                "002"
            ],
            "UnlocksMap": [
                "001",
                "002",
                "003"
            ],
            "IsFirst": false,
            "IsRated": true,
            "Graphicslevel": 1
        }
        """;

    // The same progress as today's build writes it, with goals paid.
    const string SettingsFixture = """
        {
            "Points": 500,
            "TopPoint": 12,
            "CurrentSelectedID": "002",
            "CurrentSelectedMapId": "003",
            "UnlocksPlayer": [
                "001",
                "002"
            ],
            "UnlocksMap": [
                "001",
                "002",
                "003"
            ],
            "IsFirst": false,
            "IsRated": true,
            "Graphicslevel": 1,
            "GoalsPaid": [
                "001:survive60"
            ]
        }
        """;

    /// <summary>
    /// Adds the optional member right after Graphicslevel with the same four-space indent, because
    /// the round trip compares text and so depends on member order and spacing. Replace returns its
    /// input unchanged when nothing matches, so renaming that member in the fixture would quietly
    /// drop this case.
    /// </summary>
    static readonly string WithDynamicResolution = SettingsFixture.Replace("\"Graphicslevel\": 1", "\"Graphicslevel\": 1,\n    \"DynamicResolution\": false");

    /// <summary>
    /// The three volumes differ from one another and from the default of 1, so a swapped or ignored
    /// member shows up.
    /// </summary>
    const string AudioFixture = """
        {
            "Master": 0.5,
            "Music": 0.25,
            "Effects": 0.8,
            "Muted": true
        }
        """;

    [Fact]
    public void Todays_files_read_and_write_back_unchanged()
    {
        // Files from before the dynamic resolution choice, and today's files that leave it at AUTO, lack the member.
        foreach (string fixture in new[] { SettingsFixture, WithDynamicResolution })
        {
            // Line endings in a raw string follow the source file, which may be checked out with
            // CRLF; they are normalised to \n on both sides because the serializer's output is
            // compared exactly.
            var settings = JsonRecords.Deserialize(fixture.ReplaceLineEndings("\n"), SettingsFile.Record);
            Assert.Equal(fixture.ReplaceLineEndings("\n"), JsonRecords.Serialize(settings, SettingsFile.Record));
        }
        var audio = JsonRecords.Deserialize(AudioFixture.ReplaceLineEndings("\n"), AudioSettingsFile.Record);
        Assert.Equal(AudioFixture.ReplaceLineEndings("\n"), JsonRecords.Serialize(audio, AudioSettingsFile.Record));
    }

    [Fact]
    public void The_game_loads_todays_files_and_a_settings_file_from_before_goals_as_they_are()
    {
        // The older file has no GoalsPaid member and must load as an empty list, not as null or as
        // damage.
        foreach (var (settings, paid) in new[] { (SettingsFixture, new[] { "001:survive60" }), (SettingsBeforeGoals, Array.Empty<string>()) })
            LoadsAsItIs(settings, paid);
    }

    /// <summary>
    /// Both files are written before Start, as if left by an earlier session. Beyond the values,
    /// the empty log and the missing aside file show that the load took them as sound and did not
    /// fall back to defaults.
    /// </summary>
    static void LoadsAsItIs(string settings, string[] paid)
    {
        using var run = new GameRun(start: false);
        File.WriteAllText(run.SettingsPath, settings);
        File.WriteAllText(Path.Combine(run.DataFolder, AudioSettingsFile.FileName), AudioFixture);

        run.Start();

        Assert.Empty(run.Log.Lines);
        Assert.Equal(500, run.Setup.Point);
        Assert.Equal(12, run.Setup.TopScore);
        // Picks entries by position, so the order of the unlock lists has to survive as well as
        // their contents.
        Assert.Equal(new[] { "002", "003" }, new[] { run.Setup.UnlocksPlayer[1], run.Setup.UnlocksMap[2] });
        Assert.Equal(paid, run.Setup.GameDataFile.GoalsPaid);
        Assert.Equal("002", run.Values.SelectedHeroID);
        Assert.Equal("003", run.Values.SelectedMapID);
        var levels = run.Engine.Audio.Levels;
        Assert.Equal((0.5f, 0.25f, 0.8f, true), (levels.Master, levels.Volume(AudioBus.Music), levels.Volume(AudioBus.Effects), levels.Muted));
        Assert.False(File.Exists(run.AsidePath));
    }
}
