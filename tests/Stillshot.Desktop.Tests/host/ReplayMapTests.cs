/*
 * Records a bot match with the real executable, then replays the file in a second run with a data
 * folder of its own, so the map can only come from the replay. PlayedOn prepares the recording
 * side in either of the two ways a player's map is chosen. The refusal tests load the recorded
 * file between the two runs, alter its map entry and save it again. Every run shares one temporary
 * folder, which must hold no folder once a replay has ended or been refused.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Stillshot.Game;
using Stillshot.Platform;

namespace Stillshot.Desktop.Tests;

/// <summary>
/// A match on a player's own map (chosen from "maps/", or given with --map) replays on that map, through the real
/// executable, headless; a replay whose carried map is damaged or missing is refused in one line, never played on
/// another map. The temporary folder is the test's own, so a private folder left behind is seen.
/// </summary>
public sealed class ReplayMapTests : IDisposable
{
    readonly string dir = Executable.TempDir();
    readonly string temp;

    public ReplayMapTests()
    {
        // The folder lies inside dir, so Dispose removes both, and it is created here because the
        // runs are pointed at it as an existing folder.
        temp = Path.Combine(dir, "tmp");
        Directory.CreateDirectory(temp);
    }

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// TMPDIR is set for the child process only, which sends its temporary folders to where the
    /// tests can count them.
    /// </summary>
    Executable.Result Run(params string[] args)
        => Executable.Run(args, new Dictionary<string, string?> { ["TMPDIR"] = temp }, timeoutSeconds: 120);

    static JsonElement Stats(Executable.Result r)
    {
        // The exit code is checked first, so a failed run shows its stderr and not a JSON parse
        // error.
        Assert.True(r.ExitCode == 0, r.Stderr);
        using var json = JsonDocument.Parse(Assert.Single(r.Stdout.Trim().Split('\n')));
        // The clone outlives the document, which is disposed on return.
        return json.RootElement.Clone();
    }

    // A small player's map: a shipped one's ground, another id and name, two soldiers at a time.
    static string SandpitText()
    {
        var map = JsonNode.Parse(MapFiles.Write(ContentData.Maps[1]))!.AsObject();
        map["id"] = "my-sandpit";
        map["name"] = "SANDPIT";
        map["default"] = false;
        map["soldiers"]!["maxAlive"] = 2;
        return map.ToJsonString();
    }

    /// <summary>A data folder whose settings choose the player's map in its "maps/" (or, for --map, a map file beside it).</summary>
    string[] PlayedOn(string how, string data)
    {
        Directory.CreateDirectory(data);
        // For --map the settings name the shipped map "001", so a match on the sandpit shows that
        // the option won over the settings.
        string chosen = how == "maps/" ? "my-sandpit" : "001";
        // With two dollar signs, only doubled braces are filled in; the single ones are the JSON's
        // own.
        File.WriteAllText(Path.Combine(data, SettingsFile.FileName), $$"""
            {"Points": 200, "TopPoint": 0, "CurrentSelectedID": "001", "CurrentSelectedMapId": "{{chosen}}",
             "UnlocksPlayer": [], "UnlocksMap": [], "IsFirst": false, "IsRated": false, "Graphicslevel": 2}
            """);
        if (how == "maps/")
        {
            Directory.CreateDirectory(Path.Combine(data, MapFiles.FolderName));
            File.WriteAllText(Path.Combine(data, MapFiles.FolderName, "sandpit.json"), SandpitText());
            // The return value is the extra arguments for the run: none here, as the settings
            // already choose the map.
            return [];
        }
        string file = Path.Combine(dir, "sandpit.json");
        File.WriteAllText(file, SandpitText());
        return ["--map", file];
    }

    [Theory]
    [InlineData("maps/")]
    [InlineData("--map")]
    public void A_bot_match_on_a_players_map_replays_on_that_map_with_the_same_kills_and_death(string how)
    {
        string played = Path.Combine(dir, "played"), watched = Path.Combine(dir, "watched"), file = Path.Combine(dir, "r.ssr");
        // PlayedOn is called while the argument list is built, so the settings and the map are on
        // disk before the process starts.
        var recorded = Stats(Run(["--headless", "--bot", "--seed", "4", "--seconds", "120", "--record", file, "--stats", "--data-dir", played, .. PlayedOn(how, played)]));
        var replayed = Stats(Run(["--headless", "--replay", file, "--stats", "--data-dir", watched]));

        Assert.True(recorded.GetProperty("kills").GetInt32() > 0);
        // Counts and seconds are compared as exact doubles, with no tolerance: the replay must
        // repeat the run, not come near it.
        foreach (var key in new[] { "matches", "kills", "deaths", "shots", "frames", "simSeconds" })
            Assert.True(recorded.GetProperty(key).GetDouble() == replayed.GetProperty(key).GetDouble(), $"{key}: recorded {recorded.GetProperty(key)}, replayed {replayed.GetProperty(key)}");
        Assert.True(replayed.GetProperty("replayEndedAsRecorded").GetBoolean());
        var replay = ReplayFile.Load(file, out var error)!;
        Assert.Null(error);
        Assert.Equal("my-sandpit", JsonNode.Parse(replay.StartFiles[ReplayMaps.Entry])!["id"]!.GetValue<string>());
        // The map came from the replay's private folder: the watcher's own data folder gains no map, and no folder is left.
        Assert.False(Directory.Exists(Path.Combine(watched, MapFiles.FolderName)));
        Assert.Empty(Directory.GetDirectories(temp));
    }

    /// <summary>
    /// The first value picks the damage in the test's switch, and the second is a part of the line
    /// expected on stderr. A new row needs a matching case there, or it is tested as a missing map.
    /// </summary>
    public static TheoryData<string, string> HostileMaps => new()
    {
        { "too big", "its map entry is larger than a map file may be" },
        { "not JSON", "its map entry is not a map the game can play: cover[15].size: is not JSON the game can read" },
        { "not a map", "its map entry is not a map the game can play: shopping: unknown member" },
        { "a shipped map's id", "its map entry is not a map the game can play: id: '001' is another map's id" },
        { "missing", "it was played on the player's map 'my-sandpit', which it does not hold" },
        { "missing, played with --map", "it was played on a map of the player's own that it does not hold" },
        { "under its file name", "start file \"sandpit.json\" is not one the game keeps" },
        { "under a path that climbs out", "start file \"../maps/my-sandpit.json\" is not a plain file name" },
        { "under an absolute path", "is not a plain file name" },
    };

    [Theory]
    [MemberData(nameof(HostileMaps))]
    public void A_replay_whose_map_entry_is_hostile_or_missing_is_refused_in_one_line(string what, string expected)
    {
        string played = Path.Combine(dir, "played"), file = Path.Combine(dir, "r.ssr");
        // The row's name also decides how the match is recorded, because the message for a missing
        // map differs: with maps/ it can name the id, with --map it cannot.
        string how = what.Contains("--map") ? "--map" : "maps/";
        Assert.Equal(0, Run(["--headless", "--bot", "--seed", "4", "--seconds", "3", "--record", file, "--data-dir", played, .. PlayedOn(how, played)]).ExitCode);
        var replay = ReplayFile.Load(file, out var error)!;
        Assert.Null(error);
        string map = replay.StartFiles[ReplayMaps.Entry];
        replay.StartFiles.Remove(ReplayMaps.Entry);
        // The entry is taken out of both lists, so the "missing" rows leave no copy of the map
        // behind in the replay.
        replay.FinalFiles.Remove(ReplayMaps.Entry);
        // The two "missing" rows match no case on purpose: the removal above is all they need.
        switch (what)
        {
            // The padding alone is as long as the limit, so the total is over it whatever the
            // map's length. Trailing spaces keep the JSON valid, leaving size as the only ground
            // for refusal.
            case "too big": replay.StartFiles[ReplayMaps.Entry] = map + new string(' ', MapFiles.MaxBytes); break;
            // The expected message names cover[15].size, the place where half the text happens to
            // end. Changing the shipped map or SandpitText can move the cut and with it that
            // message.
            case "not JSON": replay.StartFiles[ReplayMaps.Entry] = map[..(map.Length / 2)]; break;
            case "not a map": replay.StartFiles[ReplayMaps.Entry] = "{\"formatVersion\": 1, \"shopping\": []}"; break;
            // Only the id matches: the name is "SANDPIT" in capitals, and the search is
            // case-sensitive.
            case "a shipped map's id": replay.StartFiles[ReplayMaps.Entry] = map.Replace("\"my-sandpit\"", "\"001\""); break;
            case "under its file name": replay.StartFiles["sandpit.json"] = map; break;
            case "under a path that climbs out": replay.StartFiles["../maps/my-sandpit.json"] = map; break;
            // The path points into the test's own folder, so a file written there by mistake would
            // be found by the check below.
            case "under an absolute path": replay.StartFiles[Path.Combine(dir, "planted.json")] = map; break;
        }
        // Saving accepts the altered entries, so the refusal under test comes from the run that
        // opens the replay.
        Assert.True(ReplayFile.Save(replay, file, out error), error);

        var r = Run(["--headless", "--replay", file, "--stats", "--data-dir", Path.Combine(dir, "watched")]);
        Assert.Equal(2, r.ExitCode);
        // Assert.Single fails on a second line, such as a stack trace after the message.
        var line = Assert.Single(r.Stderr.Trim().Split('\n'));
        Assert.StartsWith("stillshot: the replay ", line);
        Assert.True(line.Contains(expected, StringComparison.Ordinal), line);
        Assert.Equal("", r.Stdout);
        Assert.False(File.Exists(Path.Combine(dir, "planted.json")));
        Assert.Empty(Directory.GetDirectories(temp));
    }

    [Fact]
    public void An_old_replay_of_a_shipped_map_without_a_map_entry_still_plays()
    {
        string file = Path.Combine(dir, "r.ssr");
        // No map is chosen and the data folder is fresh, so the match is on a shipped map and the
        // replay carries no map entry.
        var recorded = Stats(Run(["--headless", "--bot", "--seed", "4", "--seconds", "30", "--record", file, "--stats", "--data-dir", Path.Combine(dir, "played")]));
        var replay = ReplayFile.Load(file, out var error)!;
        Assert.False(replay.StartFiles.ContainsKey(ReplayMaps.Entry));
        // As an older build wrote them: no line for a map played directly.
        replay.StartValues = string.Join('\n', replay.StartValues.Split('\n').Where(l => !l.StartsWith("directmap=", StringComparison.Ordinal)));
        // The replay is saved over the recording, so the run below reads the version without the
        // directmap line.
        Assert.True(ReplayFile.Save(replay, file, out error), error);
        var replayed = Stats(Run(["--headless", "--replay", file, "--stats", "--data-dir", Path.Combine(dir, "watched")]));
        Assert.Equal(recorded.GetProperty("shots").GetInt32(), replayed.GetProperty("shots").GetInt32());
        Assert.True(replayed.GetProperty("replayEndedAsRecorded").GetBoolean());
    }
}
