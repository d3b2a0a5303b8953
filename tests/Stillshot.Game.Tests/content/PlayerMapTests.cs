/*
 * Drops two map files into a run's data folder before it starts, one usable and one without spawn
 * points, then follows the usable one through the menu into a match. The broken file must only
 * cause a logged refusal.
 */
using System.Text.Json.Nodes;

namespace Stillshot.Game.Tests;

public sealed class PlayerMapTests
{
    static void WriteMap(GameRun run, string file, Action<JsonObject> change)
    {
        // Starting from a shipped map keeps the file complete, so a test states only its
        // differences. The change runs last and can override anything set before it.
        var map = JsonNode.Parse(MapFiles.Write(ContentData.Maps[1]))!.AsObject();
        map["default"] = false;
        change(map);
        Directory.CreateDirectory(Path.Combine(run.DataFolder, MapFiles.FolderName));
        File.WriteAllText(Path.Combine(run.DataFolder, MapFiles.FolderName, file), map.ToJsonString());
    }

    [Fact]
    public void A_players_map_shows_after_the_shipped_ones_as_their_own_is_free_and_earns_points()
    {
        using var run = new GameRun(start: false);
        run.WriteSettings(d => { d.IsFirst = false; d.Points = 0; });
        WriteMap(run, "my-pit.json", m => { m["id"] = "my-pit"; m["name"] = "PIT"; m["price"] = 500; });
        WriteMap(run, "my-broken.json", m => { m["id"] = "my-broken"; m["spawns"] = new JsonArray(); });
        run.Start();
        Assert.Contains("warn: map file my-broken.json refused: spawns: the map has no spawn point", run.Log.Lines);

        run.Press(ButtonNames.MapsButton);
        // With n shipped maps, n presses from the first one land on the entry right after them.
        for (int i = 0; i < ContentData.Maps.Length; i++) run.Press(ButtonNames.MapNextButton);
        Assert.Equal("PIT\n" + MapDetails.OwnMapCaption, run.Text("MapDetailTxt"));
        Assert.Equal("SELECT", run.Text("MapButtonTxt"));
        run.Press(ButtonNames.MapSelectButton);
        Assert.Equal("my-pit", run.Setup.SelectedMapID);
        // The file asks for 500 points and the player has none, so a balance still at 0 shows the
        // price was not applied.
        Assert.Equal(0, run.Setup.Point);
        var scene = run.Engine.Scenes.ActiveScene;
        Assert.True(scene.Find("Mapmy-pit")!.ActiveSelf);
        Assert.False(scene.Find("Map001")!.ActiveSelf);
        var spawner = run.Setup.SelectedMap!.GetComponent<MapDetails>()!.RespawnMachine!.GetComponent<GameMainManager>()!;

        run.StartMatch();
        run.Host.RunFor(3);
        Assert.True(spawner.SummonCount > 0);
        run.KillHero(kills: 4);
        run.Host.RunFor(1.6);
        Assert.Equal(4, run.Setup.Point);
    }
}
