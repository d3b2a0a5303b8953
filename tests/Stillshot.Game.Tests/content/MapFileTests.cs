/*
 * Checks what the map loader accepts, what it refuses and the line it gives as the reason. Nearly
 * every bad input starts as the first shipped map's text with one thing changed, so the fault
 * reported can be traced to that change. The same texts are written to a temporary folder to check
 * loading many files, where ids must also be unique across the shipped maps and the files already
 * read. The remaining tests cover the round trip through text and the names given to saved files.
 */
using System.Text;
using System.Text.Json.Nodes;
using Stillshot.Platform;

namespace Stillshot.Game.Tests;

public sealed class MapFileTests
{
    /// <summary>
    /// Written anew at each use. Rows that edit this text directly rely on its layout: if "width":
    /// 40 were spaced differently, Replace would find nothing and hand back a valid map, and the
    /// row would fail.
    /// </summary>
    static string Depot => MapFiles.Write(ContentData.Maps[0]);

    /// <summary>The first map's file with one change made to its JSON.</summary>
    static string Damaged(Action<JsonObject> change)
    {
        // Each call parses a tree of its own, so a change made for one row cannot reach another.
        var root = JsonNode.Parse(Depot)!.AsObject();
        change(root);
        return root.ToJsonString();
    }

    /// <summary>
    /// Returns the node inside the tree, not a copy, so setting a member on it changes the map
    /// being damaged.
    /// </summary>
    static JsonObject Piece(JsonObject m, int i) => m["cover"]![i]!.AsObject();

    /// <summary>
    /// Each row holds a label, the file's text and a fragment the fault must contain. NaN goes in
    /// as text because JSON has no such number, and 1e400 is put in by text replacement because a
    /// double cannot hold it. The filling loops run while the count is still at the limit, so they
    /// stop one over it: 161 pieces where 160 are allowed. They add clones because a JSON node can
    /// have only one parent. Paths such as cover[3].mass count from 0, and the expected names and
    /// positions are the first map's own.
    /// </summary>
    public static TheoryData<string, string, string> Hostile() => new()
    {
        { "no format", Damaged(m => m.Remove("formatVersion")), "formatVersion: is missing" },
        { "a later format", Damaged(m => m["formatVersion"] = 2), "formatVersion: is 2; this game reads 1" },
        { "unknown member", Damaged(m => m["secret"] = 1), "secret: unknown member" },
        { "unknown member deep", Damaged(m => Piece(m, 3)["mass"] = 5), "cover[3].mass: unknown member" },
        { "missing member", Damaged(m => m.Remove("floor")), "floor: is missing" },
        { "null list", Damaged(m => m["cover"] = null), "cover: is null" },
        { "NaN as text", Damaged(m => m["arena"]!["width"] = "NaN"), "arena.width: is not a number" },
        { "arena of 1e30", Damaged(m => m["arena"]!["width"] = 1e30), "arena.width: 1E+30 is outside 16 to 100" },
        { "number past float", Depot.Replace("\"width\": 40", "\"width\": 1e400"), "arena.width: is not a number" },
        { "piece of 1e30", Damaged(m => Piece(m, 0)["size"] = new JsonArray(1e30, 1, 1)), "cover[0].size: sides are 0.05 to 40" },
        { "NaN in a point", Damaged(m => Piece(m, 0)["at"] = new JsonArray("NaN", 0, 0)), "cover[0].at: expects three numbers" },
        { "two numbers for a point", Damaged(m => Piece(m, 0)["at"] = new JsonArray(1, 2)), "cover[0].at: expects three numbers" },
        { "piece outside", Damaged(m => Piece(m, 1)["at"] = new JsonArray(90, 0.6, 0)), "cover[1].at: (90, 0) is outside the arena" },
        { "shape by number", Damaged(m => Piece(m, 0)["shape"] = 99), "cover[0].shape: is not a cover shape" },
        { "colour not hex", Damaged(m => m["wall"] = "red"), "wall: a colour is text" },
        { "too much cover", Damaged(m => { var c = m["cover"]!.AsArray(); while (c.Count <= MapCheck.MaxCover) c.Add(c[0]!.DeepClone()); }), "cover: 161 pieces; at most 160" },
        { "too many props", Damaged(m => { var p = m["props"]!.AsArray(); while (p.Count <= MapCheck.MaxProps) p.Add(p[0]!.DeepClone()); }), "props: more than 120 props" },
        { "tall stack", Damaged(m => m["props"]![0]!["stack"] = 50), "props[0].stack: 50 is outside 1 to 4" },
        { "prop outside", Damaged(m => m["props"]![2]!["x"] = -1e30), "props[2]: (-1E+30, 5) is outside the arena" },
        { "no spawn point", Damaged(m => m["spawns"] = new JsonArray()), "spawns: the map has no spawn point" },
        { "spawn in a crate", Damaged(m => m["spawns"]![0] = new JsonObject { ["x"] = -8, ["z"] = -8 }), "spawns[0]: (-8, -8) is inside cover[0] 'Crate0'" },
        { "spawn in a turned crate", Damaged(m => { Piece(m, 1)["turn"] = 90; m["spawns"]![2] = new JsonObject { ["x"] = 8, ["z"] = -6.6 }; }), "spawns[2]: (8, -6.6) is inside cover[1] 'Crate1'" },
        { "spawn in the wall", Damaged(m => m["spawns"]![1] = new JsonObject { ["x"] = 0, ["z"] = -20 }), "spawns[1]: (0, -20) is outside the arena" },
        { "hero in a barrier", Damaged(m => m["heroStart"] = new JsonObject { ["x"] = -5, ["z"] = 2 }), "heroStart: (-5, 2) is inside cover[8] 'BarrierW'" },
        { "tank in the stack", Damaged(m => m["tanks"] = new JsonArray(new JsonObject { ["x"] = 15, ["z"] = -14 })), "tanks[0]: (15, -14) is inside cover[11] 'Stack2'" },
        { "id as a path", Damaged(m => m["id"] = "../../settings"), "id: holds a character other than letters" },
        { "name with a line break", Damaged(m => m["name"] = "A\nB"), "name: holds a character the game cannot show" },
        { "endless name", Damaged(m => m["name"] = new string('A', 500)), "name: is longer than 20 characters" },
        { "negative price", Damaged(m => m["price"] = -5), "price: -5 is outside 0 to 100000" },
        { "price as text", Damaged(m => m["price"] = "cheap"), "price: is not a whole number" },
        { "a crowd", Damaged(m => m["soldiers"]!["maxAlive"] = 1000000), "soldiers.maxAlive: 1000000 is outside 1 to 10" },
        { "kind twice", Damaged(m => m["soldiers"]!["kinds"]![1]!["kind"] = "Rifleman"), "soldiers.kinds[1].kind: Rifleman is listed twice" },
        { "no chance", Damaged(m => { m["soldiers"]!["kinds"]![0]!["chance"] = 0; m["soldiers"]!["kinds"]![1]!["chance"] = 0; }), "soldiers.kinds: every chance is 0" },
        { "sun from below", Damaged(m => m["light"]!["direction"] = new JsonArray(0, 1, 0)), "light.direction: the sun must shine down" },
        { "unknown music", Damaged(m => m["music"] = "Opera"), "music: is not one of Match, Menu" },
        { "truncated", Depot[..(Depot.Length / 2)], "is not JSON the game can read" },
        { "deep nesting", "{\"arena\":" + new string('[', 5000) + new string(']', 5000) + "}", "arena: is not" },
        { "empty", "", "$: is not JSON the game can read" },
        { "not an object", "[1, 2, 3]", "$:" },
        { "null", "null", "$: is null" },
    };

    /// <summary>
    /// The fault must contain the expected fragment, not equal it, so wording around the path and
    /// reason may change freely. The label serves only to name the row when a bad map is accepted.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_damaged_or_hostile_map_is_refused_naming_the_member_and_the_reason(string what, string text, string expected)
    {
        Assert.False(MapFiles.TryParse(text, out _, out var fault), what);
        Assert.Contains(expected, fault);
        // A refusal is logged as a single line per file, which a line break inside the fault would
        // split.
        Assert.DoesNotContain("\n", fault);
        // The line is for a player: no .NET type names.
        Assert.DoesNotContain("Stillshot.", fault);
    }

    [Fact]
    public void Every_shipped_map_reads_back_exactly_as_it_writes()
    {
        foreach (var map in ContentData.Maps)
        {
            var text = MapFiles.Write(map);
            Assert.True(MapFiles.TryParse(text, out var again, out var fault), fault);
            // Compares the two texts, which covers every written member without needing equality
            // on the map type.
            Assert.Equal(text, MapFiles.Write(again));
        }
        // Order matters as well as content: other tests pick maps by index, and the damaged files
        // above are built from whichever map comes first.
        Assert.Equal(new[] { "001", "002", "003", "004", "005", "006" }, ContentData.Maps.Select(m => m.Id));
    }

    /// <summary>
    /// The letters at the front of the file names fix the order expected of the loader. The twin is
    /// refused only because a-good.json has already taken the id, and the log is compared line by
    /// line in that same order.
    /// </summary>
    [Fact]
    public void A_folder_of_player_maps_keeps_the_good_ones_and_logs_one_line_for_each_refused_file()
    {
        // A fresh GUID keeps test runs at the same time out of each other's folder; the finally
        // block removes it even when an assertion fails.
        string folder = Path.Combine(Path.GetTempPath(), "stillshot-maps-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Gives an otherwise valid map its own id and name. The default flag is cleared
            // because the map being copied is the game's default one.
            string Own(string id, string name) => Damaged(m => { m["id"] = id; m["name"] = name; m["default"] = false; });
            File.WriteAllText(Path.Combine(folder, "a-good.json"), Own("my-good", "GOOD"));
            File.WriteAllText(Path.Combine(folder, "b-clash.json"), Own("001", "CLASH"));
            File.WriteAllText(Path.Combine(folder, "c-twin.json"), Own("my-good", "TWIN"));
            // This copy still has the shipped id 001, yet the expected line names arena.depth: a
            // fault in the contents is reported ahead of a clash of ids.
            File.WriteAllText(Path.Combine(folder, "d-nan.json"), Damaged(m => m["arena"]!["depth"] = "NaN"));
            // A million props: refused by its size before it is read whole.
            var huge = new StringBuilder(Depot[..Depot.IndexOf("\"props\": [", StringComparison.Ordinal)]).Append("\"props\": [");
            // Each entry is 28 characters and a comma joins it to the one before, which makes
            // about 29 million characters against a limit of 256 KiB.
            for (int i = 0; i < 1_000_000; i++) huge.Append(i == 0 ? "" : ",").Append("{\"kind\":\"Crate\",\"x\":0,\"z\":0}");
            File.WriteAllText(Path.Combine(folder, "e-huge.json"), huge.Append("]}").ToString());
            // A folder whose name ends in .json and a file of another type must both be passed
            // over without a map or a log line.
            Directory.CreateDirectory(Path.Combine(folder, "f-folder.json"));
            File.WriteAllText(Path.Combine(folder, "g-not-a-map.txt"), "ignored");

            var log = new MemoryLog();
            // Starts with the shipped ids, which is why b-clash.json, claiming 001, is refused.
            var taken = new HashSet<string>(ContentData.Maps.Select(m => m.Id));
            var maps = MapFiles.LoadFolder(new AppServices(log).Files, folder, taken, log);

            Assert.Equal(new[] { "GOOD" }, maps.Select(m => m.Name));
            // Collection demands exactly four lines in this order, so a line about the good map,
            // the folder or the text file would fail too.
            Assert.Collection(log.Lines,
                l => Assert.Equal("warn: map file b-clash.json refused: id: '001' is another map's id", l),
                l => Assert.Equal("warn: map file c-twin.json refused: id: 'my-good' is another map's id", l),
                l => Assert.StartsWith("warn: map file d-nan.json refused: arena.depth:", l),
                l => Assert.Equal("warn: map file e-huge.json refused: larger than 256 KiB", l));
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>
    /// Letters become lower case, and a space, dot, slash, colon or backslash each becomes one dash
    /// behind the "my-" prefix. "../../etc/passwd" therefore starts with seven dashes after "my":
    /// one from the prefix and six from "../../".
    /// </summary>
    [Theory]
    [InlineData("MY MAP", "my-my-map.json")]
    [InlineData("../../etc/passwd", "my-------etc-passwd.json")]
    [InlineData("C:\\WINDOWS", "my-c--windows.json")]
    public void A_maps_file_name_comes_from_its_name_as_plain_letters_never_a_path(string name, string file)
    {
        Assert.Equal(file, MapFiles.FileNameFor(name));
        // The id made from the same name must pass the loader's own id check, or a map could be
        // saved and then refused when read back.
        Assert.Null(MapCheck.IdFault(MapFiles.IdFor(name)));
    }
}
