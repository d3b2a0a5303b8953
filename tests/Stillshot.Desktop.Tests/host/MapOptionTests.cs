/*
 * Runs the real executable headless with --map or --edit and judges it by exit code, output and
 * the files it leaves. MapFile derives each playable map from a shipped one, so a test changes
 * only the member it is about. Accepted files are checked through a script that dumps state or
 * presses a button, refused ones through exit code 2 and the exact line on stderr.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Stillshot.Game;

namespace Stillshot.Desktop.Tests;

/// <summary>--map: a map file played directly, headless with the bot too, and a refused one ending the run in one line.</summary>
public sealed class MapOptionTests : IDisposable
{
    readonly string dir = Executable.TempDir();

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// The change runs last, so it can override the defaults set here: "sandpit" gets the id
    /// "my-sandpit" and the name "SANDPIT", while the "clash" case replaces its "my-clash" with
    /// "001".
    /// </summary>
    string MapFile(string name, Action<JsonObject> change)
    {
        var map = JsonNode.Parse(MapFiles.Write(ContentData.Maps[1]))!.AsObject();
        map["id"] = "my-" + name;
        map["name"] = name.ToUpperInvariant();
        map["default"] = false;
        change(map);
        string path = Path.Combine(dir, name + ".json");
        File.WriteAllText(path, map.ToJsonString());
        return path;
    }

    [Fact]
    public void A_map_file_given_on_the_command_line_is_the_one_the_bot_plays()
    {
        string map = MapFile("sandpit", m => m["soldiers"]!["maxAlive"] = 2);
        string script = Path.Combine(dir, "look.txt");
        string dump = Path.Combine(dir, "dump.json");
        // No --seconds is passed below, so the script's quit is what ends this run, after the dump
        // is written.
        File.WriteAllText(script, $"wait 40\ndump {dump}\nquit\n");
        var r = Executable.Run(["--headless", "--bot", "--seed", "5", "--stats", "--data-dir", Path.Combine(dir, "data"), "--map", map, "--script", script]);
        Assert.Equal(0, r.ExitCode);
        using var stats = JsonDocument.Parse(r.Stdout.Trim());
        Assert.True(stats.RootElement.GetProperty("kills").GetInt32() > 0);
        using var values = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal("my-sandpit", values.RootElement.GetProperty("selectedMapId").GetString());
    }

    [Theory]
    [InlineData("walled", "spawns[0]: (-9, -6) is inside cover[0] 'Rock0'")]
    [InlineData("clash", "id: '001' is another map's id")]
    public void A_refused_map_file_ends_the_run_with_its_one_line_and_exit_two(string name, string reason)
    {
        string map = MapFile(name, m =>
        {
            // The refusal depends on the shipped map's first cover piece, Rock0, standing over
            // (-9, -6). Moving that rock changes the expected message.
            if (name == "walled") m["spawns"]![0] = new JsonObject { ["x"] = -9, ["z"] = -6 };
            else m["id"] = "001";
        });
        var r = Executable.Run(["--headless", "--bot", "--seconds", "5", "--stats", "--data-dir", Path.Combine(dir, "data"), "--map", map]);
        Assert.Equal(2, r.ExitCode);
        Assert.Equal($"stillshot: map file {name}.json refused: {reason}", r.Stderr.Trim());
        Assert.Equal("", r.Stdout);
    }

    [Fact]
    public void Editing_a_file_that_is_there_but_not_a_map_ends_the_run_with_its_one_line_and_exit_two()
    {
        string path = Path.Combine(dir, "notes.json");
        // The version is given so that the unknown member is what gets named in the refusal.
        File.WriteAllText(path, "{\"formatVersion\": 1, \"shopping\": []}");
        var r = Executable.Run(["--headless", "--seconds", "1", "--data-dir", Path.Combine(dir, "data"), "--edit", path]);
        Assert.Equal(2, r.ExitCode);
        Assert.Equal("stillshot: map file notes.json refused: shopping: unknown member", r.Stderr.Trim());
    }

    [Fact]
    public void Editing_a_file_not_there_yet_opens_the_editor_on_a_new_map_named_after_it()
    {
        string script = Path.Combine(dir, "save.txt");
        File.WriteAllText(script, $"wait 1\npress {EditorScene.SaveButton}\nwait 0.5\nquit\n");
        var data = Path.Combine(dir, "data");
        var r = Executable.Run(["--headless", "--data-dir", data, "--edit", Path.Combine(dir, "lava-pit.json"), "--script", script]);
        Assert.Equal(0, r.ExitCode);
        // The save lands in the data folder's maps under the new id, "my-" plus the file name, not
        // at the path given to --edit.
        Assert.True(File.Exists(Path.Combine(data, "maps", "my-lava-pit.json")), r.Stderr);
    }
}
