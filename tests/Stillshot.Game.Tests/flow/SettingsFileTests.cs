/*
 * Checks how the settings file is created, read, repaired and saved over whole sessions. The tests
 * put text into the settings path or save a record before starting, then compare the file, the
 * recorded writes, the log and the menu. A file that cannot be used is set aside and replaced by
 * FreshInstallFile, while one that only lacks members keeps the values it has. The last tests
 * follow the graphics choices from dropdown to file and through a restart.
 */
using Stillshot.Platform;

namespace Stillshot.Game.Tests;

public sealed class SettingsFileTests
{
    /// <summary>
    /// Compared as whole text, so member order, indentation and line breaks count as well as
    /// values. The dynamic resolution choice is absent because it is left out of the file until one
    /// is made.
    /// </summary>
    const string FreshInstallFile = """
        {
            "Points": 0,
            "TopPoint": 0,
            "CurrentSelectedID": "001",
            "CurrentSelectedMapId": "001",
            "UnlocksPlayer": [],
            "UnlocksMap": [],
            "IsFirst": true,
            "IsRated": false,
            "Graphicslevel": 2,
            "GoalsPaid": []
        }
        """;

    [Fact]
    public void First_start_writes_the_fresh_file_then_rewrites_it_for_the_hero_and_the_map()
    {
        using var run = new GameRun();

        Assert.Equal(FreshInstallFile, run.FileText);
        Assert.Equal(3, run.Writes.Count);
        // The identifiers expected in each of the three writes: neither set at first, then the
        // hero, then the map. Only the last one matches the fresh file above.
        string[] heroes = { "000", "001", "001" };
        string[] maps = { "000", "000", "001" };
        for (int i = 0; i < 3; i++)
        {
            var json = GameRun.Parse(run.Writes[i]);
            Assert.Equal(heroes[i], json.GetProperty("CurrentSelectedID").GetString());
            Assert.Equal(maps[i], json.GetProperty("CurrentSelectedMapId").GetString());
        }
        Assert.Empty(run.Log.Lines);
        Assert.True(run.IsActive("MainMenu"));
        Assert.Equal("000", run.Text("Total"));
    }

    [Fact]
    public void A_restart_after_a_death_with_no_save_keeps_the_points_and_best_match_of_the_file()
    {
        using var run = new GameRun(start: false);
        run.WriteSettings(d => { d.Points = 10; d.TopPoint = 3; d.IsFirst = false; });
        run.Start();
        run.StartMatch();
        // Five kills raise 10 points to 15 and beat the best match of 3, but only in memory.
        run.KillHero(kills: 5);
        run.Host.RunFor(2);
        Assert.Equal(15, run.Setup.Point);
        Assert.Equal(5, run.Setup.TopScore);

        run.Restart();

        // Nothing saved after the death, so the restart goes back to the file's 10 and 3.
        Assert.Equal(10, run.FileJson.GetProperty("Points").GetInt32());
        Assert.Equal(3, run.FileJson.GetProperty("TopPoint").GetInt32());
        Assert.Equal(10, run.Setup.Point);
        Assert.Equal("010", run.Text("Total"));
    }

    /// <summary>
    /// The cases cover text that does not parse, an empty file, and valid JSON whose values or root
    /// have the wrong type. Each must be rejected as a whole, with none of its values kept.
    /// </summary>
    [Theory]
    [InlineData("{ \"Points\": 12, ", "broken JSON")]
    [InlineData("{ \"Points\": \"twelve\" }", "a string where a number belongs")]
    [InlineData("{ \"UnlocksPlayer\": \"002\" }", "a string where a list belongs")]
    [InlineData("{ \"CurrentSelectedID\": null }", "null where an identifier belongs")]
    [InlineData("{ \"UnlocksMap\": [\"002\", null] }", "null inside a list")]
    [InlineData("[1, 2, 3]", "an array instead of an object")]
    [InlineData("", "an empty file")]
    public void An_unusable_file_is_kept_aside_and_the_game_starts_fresh(string content, string what)
    {
        using var run = new GameRun(start: false);
        File.WriteAllText(run.SettingsPath, content);
        // A file already set aside must be replaced, so that the newest bad file is the one kept.
        File.WriteAllText(run.AsidePath, "an older bad file");

        run.Start();

        Assert.True(File.Exists(run.AsidePath), what);
        Assert.Equal(content, File.ReadAllText(run.AsidePath));
        Assert.Equal(FreshInstallFile, run.FileText);
        // A single warning is expected, and it must name the file where the player can find the
        // old content.
        var warning = Assert.Single(run.Log.Lines);
        Assert.StartsWith("warn:", warning);
        Assert.Contains("gamesettings.json.bad", warning);
        Assert.True(run.IsActive("MainMenu"));
        Assert.Equal("001", run.HeroId);
    }

    [Fact]
    public void Missing_members_take_their_defaults_and_the_original_is_kept_aside()
    {
        using var run = new GameRun(start: false);
        // Two known members, one unknown, and the rest missing: enough to tell kept, dropped and
        // defaulted members apart.
        const string Original = "{ \"Points\": 30, \"UnlocksMap\": [\"003\"], \"SomethingElse\": 1 }";
        File.WriteAllText(run.SettingsPath, Original);

        run.Start();

        Assert.Equal(Original, File.ReadAllText(run.AsidePath));
        var warning = Assert.Single(run.Log.Lines);
        Assert.Contains("lacks members", warning);
        Assert.Contains("\"TopPoint\"", warning);
        var file = run.FileJson;
        // The values present are kept, unlike with an unusable file, which starts again from zero.
        Assert.Equal(30, file.GetProperty("Points").GetInt32());
        Assert.Equal(0, file.GetProperty("TopPoint").GetInt32());
        Assert.Equal(new[] { "003" }, GameRun.Strings(file.GetProperty("UnlocksMap")));
        Assert.Empty(GameRun.Strings(file.GetProperty("UnlocksPlayer")));
        Assert.True(file.GetProperty("IsFirst").GetBoolean());
        Assert.Equal(2, file.GetProperty("Graphicslevel").GetInt32());
        Assert.Equal("001", file.GetProperty("CurrentSelectedID").GetString());
        // An unknown member does not survive the rewrite; it remains only in the copy set aside.
        Assert.False(file.TryGetProperty("SomethingElse", out _));
        Assert.Equal("030", run.Text("Total"));
    }

    /// <summary>
    /// Here the file is well formed and only its identifiers are wrong. They are corrected in
    /// memory and in the file, the points are kept and nothing is logged.
    /// </summary>
    [Fact]
    public void Identifiers_that_name_nothing_fall_back_to_the_first_hero_and_map()
    {
        using var run = new GameRun(start: false);
        run.WriteSettings(d => { d.CurrentSelectedID = "777"; d.CurrentSelectedMapId = "999"; d.Points = 5; });

        run.Start();

        Assert.Equal("001", run.HeroId);
        Assert.Equal("001", run.Values.SelectedHeroID);
        Assert.Equal("001", run.Values.SelectedMapID);
        Assert.True(run.Engine.Scenes.ActiveScene.Find("Map001")!.ActiveSelf);
        Assert.Equal("001", run.FileJson.GetProperty("CurrentSelectedID").GetString());
        Assert.Equal("001", run.FileJson.GetProperty("CurrentSelectedMapId").GetString());
        Assert.Equal(5, run.FileJson.GetProperty("Points").GetInt32());
        Assert.Empty(run.Log.Lines);
    }

    [Fact]
    public void A_failed_write_is_logged_and_leaves_the_previous_file_whole()
    {
        using var run = new GameRun(start: false);
        run.WriteSettings(d => { d.Points = 60; d.IsFirst = false; });
        run.Start();
        string before = run.FileText;
        // Writes fail only from here on, so the file from the start-up saves is a good one to
        // compare with.
        run.FailWrites = true;

        run.Press(ButtonNames.HeroesButton);
        run.Press(ButtonNames.HeroNextButton);
        run.Press(ButtonNames.HeroSelectButton);

        Assert.Equal(before, run.FileText);
        Assert.Contains(run.Log.Lines, l => l.StartsWith("error:") && l.Contains("Could not write the settings file"));
        // The purchase stands in memory although it could not be saved, so the button already
        // offers SELECT.
        Assert.Equal(60 - ContentData.Heroes[1].Cost, run.Setup.Point);
        Assert.Equal("SELECT", run.Text("HeroButtonTxt"));
        run.FailWrites = false;
        // Once writing works again, selecting the owned hero saves the record, and the game
        // recovers without a restart.
        run.Press(ButtonNames.HeroSelectButton);
        Assert.Equal("002", run.FileJson.GetProperty("CurrentSelectedID").GetString());
    }

    [Fact]
    public void The_graphics_level_is_applied_from_the_dropdown_and_saved_with_the_record()
    {
        using var run = new GameRun();
        var dropdown = run.Setup.TextureQualityDropDown;
        run.Press(ButtonNames.GraphicsButton);
        Assert.True(run.IsActive("SettingsMenu"));

        dropdown.Choose(0);

        // The level takes effect as soon as it is chosen, but the file keeps the old 2 until the
        // screen is left with its back button.
        Assert.Equal(0, run.Engine.App.Quality.Current);
        Assert.Equal(2, run.FileJson.GetProperty("Graphicslevel").GetInt32());
        run.Press(ButtonNames.GraphicsBackButton);
        Assert.False(run.IsActive("SettingsMenu"));
        Assert.Equal(0, run.FileJson.GetProperty("Graphicslevel").GetInt32());

        run.Restart();
        // After a restart the default level is in force even though 0 is saved; opening the
        // GRAPHICS screen is what applies the saved one.
        Assert.Equal(QualitySettings.DefaultLevel, run.Engine.App.Quality.Current);
        run.Press(ButtonNames.GraphicsButton);
        Assert.Equal(0, run.Setup.TextureQualityDropDown.Value);
        Assert.Equal(0, run.Engine.App.Quality.Current);
    }

    [Fact]
    public void The_dynamic_resolution_choice_survives_a_restart_and_reaches_the_renderer()
    {
        using var run = new GameRun();
        // The setting has three states: null for AUTO, true, and false for OFF. Null is what a
        // fresh install starts with.
        Assert.Null(run.Engine.App.Quality.DynamicResolution);
        run.Press(ButtonNames.GraphicsButton);
        Assert.Equal("AUTO", run.Setup.View.DynamicResolutionDropDown.SelectedText);

        // Entry 2 of the dropdown is OFF, which gives false; entry 0, used further down, is AUTO
        // and gives null.
        run.Setup.View.DynamicResolutionDropDown.Choose(2);
        Assert.False(run.Engine.App.Quality.DynamicResolution);
        run.Press(ButtonNames.GraphicsBackButton);
        Assert.False(run.FileJson.GetProperty("DynamicResolution").GetBoolean());

        // Read at start-up: the renderer has it before the GRAPHICS screen is ever opened.
        run.Restart();
        Assert.False(run.Engine.App.Quality.DynamicResolution);
        run.Press(ButtonNames.GraphicsButton);
        Assert.Equal("OFF", run.Setup.View.DynamicResolutionDropDown.SelectedText);

        run.Setup.View.DynamicResolutionDropDown.Choose(0);
        run.Press(ButtonNames.GraphicsBackButton);
        // AUTO is saved by leaving the member out, so its absence is a valid state and not damage.
        Assert.False(run.FileJson.TryGetProperty("DynamicResolution", out _));
        run.Restart();
        Assert.Null(run.Engine.App.Quality.DynamicResolution);
        // A file without this member must load with no warning and no copy set aside, unlike one
        // that lacks an ordinary member.
        Assert.DoesNotContain(run.Log.Lines, l => l.StartsWith("warn"));
        Assert.False(File.Exists(run.AsidePath));
    }
}
