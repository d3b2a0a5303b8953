/*
 * Drives the hero and map selectors through their buttons and checks labels, points, scene objects
 * and the saved file. StartWith gives each test a known balance and unlock list and forgets the
 * start-up writes. The two selectors follow different rules: browsing heroes swaps the hero in the
 * scene at once and Back restores the saved choice, while browsing maps leaves the scene alone
 * until a map is taken. Buying a hero keeps the selector open for a second press, whereas buying a
 * map selects it and closes the screen.
 */
using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game.Tests;

public sealed class SelectionTests
{
    /// <summary>
    /// The detail texts are compared whole, so a change of a hero's name, stats, weapon or cost, or
    /// of the layout, has to be repeated here. The costs also explain the balances the tests start
    /// with.
    /// </summary>
    const string Rook = "ROOK\nHealth :125\nSpeed :4\nWeapon :Pistol\nCOST : 50 PTS";
    const string Vega = "VEGA\nHealth :100\nSpeed :5.5\nWeapon :SMG\nCOST : 20 PTS";
    const string Titan = "TITAN\nHealth :200\nSpeed :3.5\nWeapon :Shotgun\nCOST : 40 PTS";

    /// <summary>
    /// IsFirst is saved as false so the game does not start as a fresh install. Heroes and maps are
    /// added to the unlock lists, not selected, and the writes made during start-up are cleared so
    /// that the tests count only their own.
    /// </summary>
    static GameRun StartWith(int points, string[]? heroes = null, string[]? maps = null)
    {
        var run = new GameRun(start: false);
        run.WriteSettings(d =>
        {
            d.Points = points;
            d.IsFirst = false;
            if (heroes != null) d.UnlocksPlayer.AddRange(heroes);
            if (maps != null) d.UnlocksMap.AddRange(maps);
        });
        run.Start();
        run.Writes.Clear();
        return run;
    }

    [Fact]
    public void The_hero_selector_opens_on_the_first_hero_and_wraps_both_ways()
    {
        using var run = StartWith(7);
        run.Press(ButtonNames.HeroesButton);
        Assert.True(run.IsActive("HeroSelector"));
        Assert.False(run.IsActive("MainMenu"));
        Assert.Equal(Rook, run.Text("HeroDetailTxt"));
        Assert.Equal("SELECT", run.Text("HeroButtonTxt"));
        Assert.Equal("Current PTS : 7", run.Text("PointsReport"));
        var firstPortrait = run.Setup.HeroIcon.Sprite;

        run.Press(ButtonNames.HeroPreviousButton);
        Assert.Equal(Titan, run.Text("HeroDetailTxt"));
        Assert.Equal("BUY  40 PTS", run.Text("HeroButtonTxt"));
        // The hero in the scene and the selected identifier both follow the browsing, though Titan
        // is neither bought nor saved.
        Assert.Equal("003", run.HeroId);
        Assert.Equal("003", run.Values.SelectedHeroID);
        // The portrait stays as it was for a hero not yet owned; it changes with the purchase, as
        // the buying test shows.
        Assert.Same(firstPortrait, run.Setup.HeroIcon.Sprite);

        // Forward from the last hero wraps to the first, the mirror of the step back from the
        // first to the last.
        run.Press(ButtonNames.HeroNextButton);
        Assert.Equal(Rook, run.Text("HeroDetailTxt"));
        run.Press(ButtonNames.HeroNextButton);
        Assert.Equal(Vega, run.Text("HeroDetailTxt"));
        Assert.Equal("BUY  20 PTS", run.Text("HeroButtonTxt"));
        Assert.Equal("002", run.HeroId);
        // Browsing replaces the hero body, so exactly one root object may carry the player tag; a
        // second would mean an old hero was left standing.
        Assert.Single(run.Engine.Scenes.ActiveScene.RootObjects, o => o.Tag == GameTags.Player);
        Assert.Empty(run.Writes);
    }

    [Fact]
    public void Buying_a_hero_with_exactly_its_cost_leaves_the_selector_open_on_select()
    {
        // 20 points is the price of Vega to the point, so the affordability check has to accept
        // equality.
        using var run = StartWith(20);
        run.Press(ButtonNames.HeroesButton);
        run.Press(ButtonNames.HeroNextButton);

        run.Press(ButtonNames.HeroSelectButton);

        Assert.Equal(0, run.Setup.Point);
        Assert.True(run.IsActive("HeroSelector"));
        Assert.Equal("SELECT", run.Text("HeroButtonTxt"));
        Assert.Equal(Vega, run.Text("HeroDetailTxt"));
        Assert.Equal("Current PTS : 0", run.Text("PointsReport"));
        Assert.Equal("000", run.Text("Total"));
        Assert.Same(run.Setup.Heroes[1].GetComponent<CharacterDetails>()!.Portrait, run.Setup.HeroIcon.Sprite);
        // The purchase costs one write, which holds both the new unlock and the lowered balance.
        var written = Assert.Single(run.Writes);
        Assert.Equal(new[] { "002" }, GameRun.Strings(GameRun.Parse(written).GetProperty("UnlocksPlayer")));
        Assert.Equal(0, GameRun.Parse(written).GetProperty("Points").GetInt32());

        // Moving away and back shows that ownership sticks: the next press on Vega selects instead
        // of buying again.
        run.Press(ButtonNames.HeroNextButton);
        Assert.Equal(Titan, run.Text("HeroDetailTxt"));
        run.Press(ButtonNames.HeroPreviousButton);
        run.Press(ButtonNames.HeroSelectButton);

        // On an owned hero the same button takes the hero, saves the choice and closes the
        // selector.
        Assert.False(run.IsActive("HeroSelector"));
        Assert.True(run.IsActive("MainMenu"));
        Assert.Equal("002", run.HeroId);
        Assert.Equal("002", run.FileJson.GetProperty("CurrentSelectedID").GetString());
        Assert.Equal(new[] { "002" }, GameRun.Strings(run.FileJson.GetProperty("UnlocksPlayer")));
        // Health and speed must be those in Vega's text, which shows that the controller took on
        // the new hero's stats.
        Assert.Equal(100f, run.Controller.Health);
        Assert.Equal(5.5f, run.Controller.movespeed);
        // The controller must point at the body now in the scene, not at one replaced while
        // browsing.
        Assert.Same(run.HeroBody, run.Controller.Character);
    }

    [Fact]
    public void Buying_with_too_few_points_does_nothing()
    {
        // One point short of Titan's 40, the closest balance that must still be refused.
        using var run = StartWith(39);
        run.Press(ButtonNames.HeroesButton);
        run.Press(ButtonNames.HeroPreviousButton);

        run.Press(ButtonNames.HeroSelectButton);

        Assert.Equal(39, run.Setup.Point);
        Assert.Equal("BUY  40 PTS", run.Text("HeroButtonTxt"));
        Assert.Empty(run.Writes);
        Assert.True(run.IsActive("HeroSelector"));
    }

    [Fact]
    public void Closing_the_hero_selector_brings_back_the_selected_hero()
    {
        // Titan is unlocked beforehand, so the select press below takes him without any points.
        using var run = StartWith(0, heroes: new[] { "003" });
        run.Press(ButtonNames.HeroesButton);
        run.Press(ButtonNames.HeroPreviousButton);
        run.Press(ButtonNames.HeroSelectButton);
        Assert.Equal("003", run.HeroId);

        run.Press(ButtonNames.HeroesButton);
        run.Press(ButtonNames.HeroNextButton);
        // Browsing has already moved the selected identifier to Vega, who is not owned, so Back
        // has something real to undo.
        Assert.Equal("002", run.Values.SelectedHeroID);
        run.Press(ButtonNames.HeroBackButton);

        Assert.Equal("003", run.HeroId);
        Assert.Equal("003", run.Values.SelectedHeroID);
        // 200 is Titan's health, so the stats came back along with the identifier and the body.
        Assert.Equal(200f, run.Controller.Health);
        Assert.True(run.IsActive("MainMenu"));
        Assert.Single(run.Engine.Scenes.ActiveScene.RootObjects, o => o.Tag == GameTags.Player);
    }

    [Fact]
    public void The_map_selector_wraps_both_ways_and_changes_nothing_while_browsing()
    {
        using var run = StartWith(0);
        run.Press(ButtonNames.MapsButton);
        // The card shows the first map's cost although it is already owned; only the button text
        // tells the two states apart.
        Assert.Equal("DEPOT\nCOST : 50 PTS", run.Text("MapDetailTxt"));
        Assert.Equal("SELECT", run.Text("MapButtonTxt"));
        Assert.Equal("Current PTS : 0", run.Text("PointsReportMap"));

        run.Press(ButtonNames.MapPreviousButton);
        Assert.Equal("PILLAR HALL\nCOST : 40 PTS", run.Text("MapDetailTxt"));
        Assert.Equal("BUY  40 PTS", run.Text("MapButtonTxt"));
        run.Press(ButtonNames.MapNextButton);
        Assert.Equal("DEPOT\nCOST : 50 PTS", run.Text("MapDetailTxt"));
        Assert.False(run.Setup.CoinMap.ActiveSelf);

        var scene = run.Engine.Scenes.ActiveScene;
        // Unlike heroes, the maps in the scene do not change with browsing: the first stays active
        // although another was shown in between.
        Assert.True(scene.Find("Map001")!.ActiveSelf);
        Assert.False(scene.Find("Map003")!.ActiveSelf);
        Assert.Empty(run.Writes);
    }

    [Fact]
    public void Buying_a_map_selects_it_and_writes_the_file_twice()
    {
        // The second map costs 20, so 10 points must remain.
        using var run = StartWith(30);
        run.Press(ButtonNames.MapsButton);
        run.Press(ButtonNames.MapNextButton);
        Assert.Equal("BUY  20 PTS", run.Text("MapButtonTxt"));

        run.Press(ButtonNames.MapSelectButton);

        Assert.Equal(10, run.Setup.Point);
        // The first write records the purchase while the old map is still selected, the second the
        // new selection. A reader of the file between the two finds the map owned but not yet
        // chosen.
        Assert.Equal(2, run.Writes.Count);
        var first = GameRun.Parse(run.Writes[0]);
        Assert.Equal(new[] { "002" }, GameRun.Strings(first.GetProperty("UnlocksMap")));
        Assert.Equal("001", first.GetProperty("CurrentSelectedMapId").GetString());
        Assert.Equal("002", run.FileJson.GetProperty("CurrentSelectedMapId").GetString());
        Assert.Equal(10, run.FileJson.GetProperty("Points").GetInt32());
        Assert.False(run.IsActive("MapSelector"));
        Assert.True(run.IsActive("MainMenu"));
        Assert.Equal("010", run.Text("Total"));

        var scene = run.Engine.Scenes.ActiveScene;
        var map = scene.Find("Map002")!;
        // Exactly one of the three maps may be active, and the main camera must be that map's own.
        Assert.True(map.ActiveSelf);
        Assert.False(scene.Find("Map001")!.ActiveSelf);
        Assert.False(scene.Find("Map003")!.ActiveSelf);
        var details = map.GetComponent<MapDetails>()!;
        Assert.Same(details.Camera, Camera.Main(run.Engine));
        // The hero is moved to the new map's respawn point. Only X and Z are compared, to three
        // decimals; height is left out.
        Assert.Equal(details.RespawnLocation!.Transform.Position.X, run.HeroBody.Transform.Position.X, 3);
        Assert.Equal(details.RespawnLocation!.Transform.Position.Z, run.HeroBody.Transform.Position.Z, 3);
    }

    [Fact]
    public void The_map_selector_always_opens_on_the_first_map_while_the_preview_keeps_the_selected_one()
    {
        // The third map is owned from the start, so the select press costs nothing and works with
        // no points.
        using var run = StartWith(0, maps: new[] { "003" });
        run.Press(ButtonNames.MapsButton);
        run.Press(ButtonNames.MapNextButton);
        run.Press(ButtonNames.MapNextButton);
        run.Press(ButtonNames.MapSelectButton);
        Assert.Equal("003", run.Values.SelectedMapID);

        run.Press(ButtonNames.MapsButton);

        // The card returns to the first map while the scene behind it still shows the third.
        // Leaving with Back must then keep the third.
        Assert.Equal("DEPOT\nCOST : 50 PTS", run.Text("MapDetailTxt"));
        var selected = run.Engine.Scenes.ActiveScene.Find("Map003")!;
        Assert.True(selected.ActiveSelf);
        Assert.Same(selected.GetComponent<MapDetails>()!.Camera, Camera.Main(run.Engine));
        run.Press(ButtonNames.MapBackButton);
        Assert.True(run.IsActive("MainMenu"));
        Assert.Equal("003", run.Values.SelectedMapID);
    }

    [Fact]
    public void The_saved_hero_and_map_come_back_at_the_next_start()
    {
        // Enough for exactly two purchases of 40: the third hero and the third map.
        using var run = StartWith(80);
        run.Press(ButtonNames.HeroesButton);
        run.Press(ButtonNames.HeroPreviousButton);
        run.Press(ButtonNames.HeroSelectButton);
        // The first press bought the hero and this one selects him; the map below needs a single
        // press for both.
        run.Press(ButtonNames.HeroSelectButton);
        run.Press(ButtonNames.MapsButton);
        run.Press(ButtonNames.MapNextButton);
        run.Press(ButtonNames.MapNextButton);
        run.Press(ButtonNames.MapSelectButton);

        // The new session gets its state from the saved file, so what is checked below must have
        // been written by the presses above.
        run.Restart();

        Assert.Equal("003", run.HeroId);
        Assert.True(run.Engine.Scenes.ActiveScene.Find("Map003")!.ActiveSelf);
        Assert.Equal(0, run.Setup.Point);
        Assert.Equal(new[] { "003" }, run.Setup.UnlocksPlayer);
        Assert.Equal(new[] { "003" }, run.Setup.UnlocksMap);
    }

    /// <summary>
    /// Both selectors cost 20 at the second entry, so one starting balance of 19 puts hero and map
    /// alike one point short.
    /// </summary>
    [Theory]
    [InlineData(ButtonNames.HeroesButton, ButtonNames.HeroNextButton, ButtonNames.HeroSelectButton, "NotEnoughPointsHero")]
    [InlineData(ButtonNames.MapsButton, ButtonNames.MapNextButton, ButtonNames.MapSelectButton, "NotEnoughPointsMap")]
    public void A_buy_press_with_too_few_points_says_so_for_a_moment_and_buys_nothing(string open, string next, string buy, string notice)
    {
        using var run = StartWith(19);
        run.Press(open);
        run.Press(next);
        Assert.False(run.IsActive(notice));

        run.Press(buy);
        Assert.True(run.IsActive(notice));
        Assert.Equal("NOT ENOUGH POINTS", run.Engine.Scenes.ActiveScene.Find(notice)!.GetComponent<UiLabel>()!.Text);
        Assert.Equal(19, run.Setup.Point);
        Assert.Empty(run.Writes);
        Assert.Equal("BUY  20 PTS", run.Text(open == ButtonNames.HeroesButton ? "HeroButtonTxt" : "MapButtonTxt"));
        // A moment of real time, however slow the hero standing in the menu makes game time.
        run.Host.RunFor(1.0);
        // The notice must outlast one second and be gone by two, which leaves its exact length
        // open.
        Assert.True(run.IsActive(notice));
        run.Host.RunFor(1.0);
        Assert.False(run.IsActive(notice));
    }

    [Fact]
    public void The_hero_selector_frames_the_browsed_hero_up_close_and_gives_the_view_back_on_leaving()
    {
        // With no points the browsed hero is not owned, so the close view must not depend on
        // having bought him.
        using var run = StartWith(0);
        var preview = run.Engine.Scenes.ActiveScene.Find("HeroPreviewCamera")!.GetComponent<Camera>()!;
        Assert.False(preview.Enabled);
        run.Press(ButtonNames.HeroesButton);
        run.Press(ButtonNames.HeroNextButton);
        run.Host.Frames(2);

        Assert.Same(preview, Camera.Main(run.Engine));
        var hero = run.HeroBody.Transform.Position;
        // The distance is measured to the hero's origin and keeps the camera near without tying
        // the test to one exact position.
        Assert.InRange(Vector3.Distance(preview.Transform.Position, hero), 3f, 7f);
        // Feet and head both in view, right of the card on the left half of the screen.
        var size = run.Engine.ScreenSize;
        // The two heights stand for feet and head, measured up from the hero's origin.
        foreach (var h in new[] { 0.05f, 1.8f })
        {
            var p = preview.WorldToScreenPoint(hero + new Vector3(0, h, 0));
            Assert.InRange(p.Y, 0, size.Y);
            // On a screen 1000 wide, X must lie between 550 and 1000, clear of the left half with
            // a small margin.
            Assert.InRange(p.X, size.X * 0.55f, size.X);
        }

        run.Press(ButtonNames.HeroBackButton);
        run.Host.Frame();
        Assert.False(preview.Enabled);
        // Switching the preview off is not enough; another camera must have become the main one
        // again.
        Assert.NotSame(preview, Camera.Main(run.Engine));
    }
}
