/*
 * Checks what the rating prompt and the MORE GAMES button do for different store pages, by
 * counting the addresses handed to the engine's Urls and reading its last one. Run prepares a game
 * whose main scene was loaded with the chosen pages, and Rate shows the prompt and presses its
 * button. The tests then look at the opened count, the settings JSON and which objects are active.
 */
using Stillshot.Platform;

namespace Stillshot.Game.Tests;

/// <summary>The rating prompt and MORE GAMES with and without the store pages a package build sets.</summary>
public sealed class StoreLinkTests
{
    /// <summary>
    /// The order matters: settings go in before Start, the pages are set after it, and the scene is
    /// loaded again to pick them up. Clearing Writes last means a test counts only the saves its
    /// own actions cause.
    /// </summary>
    static GameRun Run(string storePage = "", string developerPage = "")
    {
        var run = new GameRun(start: false);
        run.WriteSettings(d => d.IsFirst = false);
        run.Start();
        // The pages come from the build; a test build sets none, so load the scene again over the chosen ones.
        run.Engine.App.StorePage = storePage;
        run.Engine.App.DeveloperPage = developerPage;
        run.Engine.Scenes.Load(MainScene.Name);
        run.Host.Frames(2);
        run.Writes.Clear();
        return run;
    }

    /// <summary>
    /// Activates the panel by hand, so the tests do not have to play until the game would offer it.
    /// </summary>
    static void Rate(GameRun run)
    {
        run.Setup.RateAppPanel.SetActive(true);
        run.Press(ButtonNames.RateButton);
    }

    [Fact]
    public void Without_a_store_page_rating_is_recorded_opens_nothing_and_says_thanks()
    {
        using var run = Run();
        Assert.False(run.IsActive("RateThanks"));
        Rate(run);
        Assert.Equal(0, run.Engine.App.Urls.OpenedCount);
        Assert.True(run.FileJson.GetProperty("IsRated").GetBoolean());
        // Recording the rating must cost exactly one save.
        Assert.Single(run.Writes);
        Assert.False(run.IsActive("RateAppPanel"));
        Assert.True(run.IsActive("RateThanks"));
        // Real seconds: the thanks goes away on time even while the game clock crawls.
        run.Host.RunFor(2.0);
        Assert.True(run.IsActive("RateThanks"));
        run.Host.RunFor(0.7);
        Assert.False(run.IsActive("RateThanks"));
    }

    [Fact]
    public void A_plain_http_page_is_never_opened()
    {
        using var run = Run(storePage: "http://store.example.com/app?id={0}", developerPage: "http://store.example.com/dev");
        Assert.False(run.IsActive(ButtonNames.MoreGamesButton));
        Rate(run);
        Assert.Equal(0, run.Engine.App.Urls.OpenedCount);
        Assert.True(run.FileJson.GetProperty("IsRated").GetBoolean());
        // Calls the method directly because the button is hidden; the refusal must hold in the
        // opening code as well, not only in the menu.
        run.Setup.ShowMoreGames(true);
        Assert.Equal(0, run.Engine.App.Urls.OpenedCount);
    }

    [Fact]
    public void With_a_store_page_one_press_opens_it_once()
    {
        using var run = Run(storePage: "https://store.example.com/app?id={0}");
        Rate(run);
        // The extra frames would reveal an address being opened again on later updates.
        run.Host.Frames(5);
        Assert.Equal(1, run.Engine.App.Urls.OpenedCount);
        // The {0} in the configured page is filled with the application's identifier.
        Assert.Equal("https://store.example.com/app?id=com.stillshot.game", run.Engine.App.Urls.LastOpened);
        Assert.True(run.IsActive("RateThanks"));
    }

    [Fact]
    public void More_games_is_hidden_until_a_developer_page_is_set()
    {
        using (var run = Run())
        {
            Assert.False(run.IsActive(ButtonNames.MoreGamesButton));
            // A hidden button cannot be pressed: the call reports false and nothing is opened.
            Assert.False(run.Engine.Ui.PressButton(ButtonNames.MoreGamesButton, out _));
            Assert.Equal(0, run.Engine.App.Urls.OpenedCount);
        }
        using (var run = Run(developerPage: "https://store.example.com/developer?id=stillshot"))
        {
            Assert.True(run.IsActive(ButtonNames.MoreGamesButton));
            run.Press(ButtonNames.MoreGamesButton);
            run.Host.Frames(5);
            Assert.Equal(1, run.Engine.App.Urls.OpenedCount);
            run.Press(ButtonNames.MoreGamesButton);
            // Each press opens the page again; the single opening checked above is per press, not
            // per session.
            Assert.Equal(2, run.Engine.App.Urls.OpenedCount);
            Assert.Equal("https://store.example.com/developer?id=stillshot", run.Engine.App.Urls.LastOpened);
        }
    }

    [Fact]
    public void The_main_menu_shows_the_version_in_its_corner()
    {
        using var run = Run();
        var label = run.Engine.Scenes.ActiveScene.Find("VersionLabel")!.GetComponent<UiLabel>()!;
        Assert.True(label.SceneObject.ActiveInHierarchy);
        Assert.Equal("v" + BuildInfo.Version, label.Text);
    }
}
