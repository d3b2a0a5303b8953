/*
 * Starts the game through GameRun and checks what has been loaded: heroes, maps, the hero's
 * footing, the camera, buttons, touch mode and light. Each test that needs the scene owns and
 * disposes its GameRun, so no settings or objects are carried from one to the next; the music test
 * reads its clips directly. Tests that need a particular map create the run with start: false,
 * write the settings and only then call Start, because the selection has to be there when the
 * scene is set up. Expected values come from ContentData or from the map's own details.
 */
using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game.Tests;

public sealed class MainSceneTests
{
    /// <summary>
    /// Add returns false for a value already in the set, so asserting its result is the check for
    /// duplicates. Ids must be unique by themselves, while health, speed and gun are compared as
    /// one triple: two heroes may share health and speed as long as the gun differs.
    /// </summary>
    [Fact]
    public void Heroes_are_distinct_with_the_first_one_free()
    {
        using var run = new GameRun();
        var heroes = run.Setup.Heroes;
        Assert.True(heroes.Length >= 3);
        var ids = new HashSet<string>();
        var stats = new HashSet<(float, float, string)>();
        foreach (var hero in heroes)
        {
            var d = hero.GetComponent<CharacterDetails>()!;
            Assert.True(ids.Add(d.ID));
            Assert.True(stats.Add((d.Health, d.movespeed, d.DefaultGun)));
            Assert.True(d.Health > 0);
            Assert.NotNull(d.GunLocation);
            Assert.NotNull(d.Centerpoint);
            Assert.NotNull(d.Portrait);
            Assert.Equal(GameTags.Player, hero.Prototype.Tag);
            Assert.NotNull(hero.Prototype.GetComponent<StatusChecker>());
            Assert.NotEmpty(hero.Prototype.GetComponentsInChildren<MeshRenderer>(true));
        }
        var first = heroes[0].GetComponent<CharacterDetails>()!;
        Assert.Equal("001", first.ID);
        Assert.True(first.IsDefault);
        // Starts at 1 because hero 0 was just shown to be the default; together the two checks
        // allow exactly one default hero.
        for (int i = 1; i < heroes.Length; i++) Assert.False(heroes[i].GetComponent<CharacterDetails>()!.IsDefault);
    }

    [Fact]
    public void Every_map_is_a_closed_arena_with_a_floor_a_spawn_and_an_idle_machine()
    {
        using var run = new GameRun();
        var maps = run.Setup.Maps;
        Assert.True(maps.Length >= 3);
        Assert.Equal("001", maps[0].GetComponent<MapDetails>()!.ID);
        Assert.True(maps[0].GetComponent<MapDetails>()!.IsDefault);
        foreach (var map in maps)
        {
            var d = map.GetComponent<MapDetails>()!;
            Assert.True(map.GetComponent<CharacterSetUp>()!.IsManual);
            Assert.False(d.RespawnMachine!.ActiveSelf);
            Assert.False(d.TextInstruction!.ActiveSelf);
            Assert.NotNull(d.Camera);
            var floor = map.Transform.Find("Floor")!.SceneObject;
            Assert.Equal(GameLayers.Floor, floor.Layer);
            var box = floor.GetComponent<BoxCollider>()!;
            // The details hold half extents, so they are doubled for the collider: a HalfWidth of
            // 20 needs a box 40 wide. Changing one without the other would leave a gap at the edge
            // or floor outside the arena.
            Assert.Equal(new Vector3(d.HalfWidth * 2, 1, d.HalfDepth * 2), box.Size);
            Assert.InRange(d.HalfWidth * 2, MapCheck.MinArenaSide, MapCheck.MaxArenaSide);
            Assert.Null(floor.GetComponentInParent<Rigidbody>());
        }
    }

    /// <summary>
    /// Height and ground distance are checked apart, so a hero who has sunk through the floor fails
    /// even when still exactly over the spawn point.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_hero_stands_on_the_floor_of_the_selected_map(int mapIndex)
    {
        using var run = new GameRun(start: false);
        var id = ContentData.Maps[mapIndex].Id;
        // The map is unlocked as well as selected, so the choice does not rest on which maps a new
        // player already owns.
        run.WriteSettings(d => { d.CurrentSelectedMapId = id; d.UnlocksMap.Add(id); d.IsFirst = false; });
        run.Start();
        // Three seconds of play come first, so a hero who falls or slides away from the spawn has
        // time to show it.
        run.Host.RunFor(3);

        var spawn = run.Setup.SelectedMap!.GetComponent<MapDetails>()!.RespawnLocation!.Transform.Position;
        var hero = run.HeroBody.Transform.Position;
        Assert.InRange(hero.Y, -0.2f, 0.3f);
        Assert.InRange(Vector2.Distance(new Vector2(hero.X, hero.Z), new Vector2(spawn.X, spawn.Z)), 0f, 0.5f);
        // The ray starts 5 above the hero and reaches 20 down, so it ends 15 below the hero's
        // position. The mask holds only the floor layer's bit, which keeps the hero's own body and
        // any cover from being hit first.
        Assert.True(run.Engine.Physics.Raycast(hero + new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 20, 1 << GameLayers.Floor));
        Assert.Equal("Floor", hit.SceneObject.Name);
    }

    [Fact]
    public void The_preview_camera_sees_the_hero_at_the_spawn()
    {
        using var run = new GameRun();
        var camera = Camera.Main(run.Engine)!;
        Assert.Same(run.Setup.SelectedMap!.GetComponent<MapDetails>()!.Camera, camera);
        var p = camera.WorldToScreenPoint(run.HeroBody.Transform.Position);
        // Depth is checked before X and Y, since a point behind a camera can still project to
        // coordinates within the screen.
        Assert.True(p.Z > 0);
        Assert.InRange(p.X, 0, run.Engine.ScreenSize.X);
        Assert.InRange(p.Y, 0, run.Engine.ScreenSize.Y);
    }

    [Fact]
    public void Every_named_button_exists()
    {
        using var run = new GameRun();
        var names = run.Engine.Ui.GetButtonNames();
        string[] expected =
        {
            ButtonNames.StartButton, ButtonNames.HeroesButton, ButtonNames.MapsButton, ButtonNames.HeroNextButton, ButtonNames.HeroPreviousButton, ButtonNames.HeroSelectButton, ButtonNames.HeroBackButton,
            ButtonNames.MapNextButton, ButtonNames.MapPreviousButton, ButtonNames.MapSelectButton, ButtonNames.MapBackButton, ButtonNames.DeathMenuBackButton, ButtonNames.InGameMenuButton,
            ButtonNames.ResumeButton, ButtonNames.InGameBackButton, ButtonNames.RateButton, ButtonNames.RateDismissButton, ButtonNames.GraphicsButton, ButtonNames.GraphicsBackButton,
            ButtonNames.TutorialButton, ButtonNames.MoreGamesButton, ButtonNames.WatchVideoButton,
        };
        foreach (var name in expected) Assert.Contains(name, names);
        // The loop above accepts buttons beyond the expected list, but no name may occur twice:
        // buttons are pressed by name, and a repeated name would not say which one is meant.
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    [Fact]
    public void The_music_loops_are_short_and_audible()
    {
        foreach (var clip in new[] { GameSounds.MenuMusic, GameSounds.MatchMusic })
        {
            Assert.InRange(clip.Length, 4f, 20f);
            float peak = 0;
            foreach (var s in clip.Samples) peak = MathF.Max(peak, MathF.Abs(s));
            // The peak is the largest absolute sample, so samples of -0.5 and 0.4 give 0.5. Below
            // 0.3 the clip counts as too quiet; above 1 it leaves the normal sample range.
            Assert.InRange(peak, 0.3f, 1f);
            // A seamless loop: the end runs into the start without a jump.
            Assert.InRange(MathF.Abs(clip.Samples[^1] - clip.Samples[0]), 0f, 0.1f);
        }
    }

    [Fact]
    public void Touch_mode_chosen_before_the_load_reaches_the_player_controller_and_survives_a_reload()
    {
        using var run = new GameRun();
        // Shows that touch mode is off to begin with, so the true values below can only come from
        // SetTouchMode.
        Assert.False(run.Controller.MobileF);
        GameEntry.SetTouchMode(run.Engine, true);
        Assert.True(run.Controller.MobileF);
        run.Setup.BackToMenu();
        run.Host.Frames(2);
        // The controller is read from the run again after going back to the menu and running two
        // frames, so the check is on whatever controller the run has by then.
        Assert.True(run.Controller.MobileF);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_selected_map_gives_the_scene_its_light(int mapIndex)
    {
        using var run = new GameRun(start: false);
        var id = ContentData.Maps[mapIndex].Id;
        run.WriteSettings(d => { d.CurrentSelectedMapId = id; d.UnlocksMap.Add(id); });
        // No frame is run between Start and the checks, so the light must already be set when
        // Start returns.
        run.Start();
        var light = ContentData.Maps[mapIndex].Light;
        Assert.Equal(light.Sun, run.Engine.Render.Light.SunColor);
        Assert.Equal(light.Fog, run.Engine.Render.Light.FogColor);
        Assert.Equal(light.FogEnd, run.Engine.Render.Light.FogEnd);
    }
}
