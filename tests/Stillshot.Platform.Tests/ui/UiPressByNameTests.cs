/*
 * Covers pressing buttons by name through Ui.PressButton, which runs the handler without a pointer
 * position, along with the lookups FindButton and GetButtonNames. Tests start from Menu(), which
 * builds a fresh fixture with one active and one inactive menu and a log of which handler ran. A
 * refused press returns false, gives the reason as a message and leaves the log empty.
 */
using System.Numerics;

namespace Stillshot.Platform.Tests;

public class UiPressByNameTests
{
    static (UiFixture f, SceneObject menu, UiButton start, List<string> log) Menu()
    {
        var f = new UiFixture();
        var log = new List<string>();
        var root = f.Root();
        var menu = root.AddUiChild("MainMenu", Vector2.Zero, Vector2.Zero, new Vector2(1280, 720), Vector2.Zero);
        var start = menu.AddButton("StartButton", "PLAY", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 60));
        start.OnClick.Add(() => log.Add("start"));
        var death = root.AddUiChild("DeathMenu", Vector2.Zero, Vector2.Zero, new Vector2(1280, 720), Vector2.Zero);
        death.AddButton("BackButton", "MENU", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 60)).OnClick.Add(() => log.Add("back"));
        // Only the parent is switched off, so BackButton is inactive through its menu and not by
        // its own setting.
        death.SetActive(false);
        return (f, menu, start, log);
    }

    [Fact]
    public void Pressing_by_name_clicks_an_active_button_without_any_frame()
    {
        var (f, _, _, log) = Menu();

        Assert.True(f.Engine.Ui.PressButton("StartButton", out var error));
        Assert.Null(error);
        Assert.Equal(new[] { "start" }, log);
    }

    /// <summary>
    /// MainMenu is an existing scene object with no button on it, so its name must fail as unknown,
    /// not as inactive.
    /// </summary>
    [Theory]
    [InlineData("BackButton", "button 'BackButton' is not active")]
    [InlineData("NoSuchButton", "no button named 'NoSuchButton'")]
    [InlineData("MainMenu", "no button named 'MainMenu'")]
    public void Pressing_an_inactive_or_unknown_name_fails_with_a_message_naming_it(string name, string message)
    {
        var (f, _, _, log) = Menu();
        Assert.False(f.Engine.Ui.PressButton(name, out var error));
        Assert.Equal(message, error);
        Assert.Empty(log);
        Assert.Contains(f.Log.Lines, l => l.Contains(message));
    }

    [Fact]
    public void A_non_interactable_button_is_refused_and_deactivating_the_menu_makes_it_inactive()
    {
        var (f, menu, start, log) = Menu();
        start.Interactable = false;
        Assert.False(f.Engine.Ui.PressButton("StartButton", out var error));
        Assert.Equal("button 'StartButton' is not interactable", error);

        // Restored first, so the next refusal can only come from the inactive menu.
        start.Interactable = true;
        menu.SetActive(false);
        Assert.False(f.Engine.Ui.PressButton("StartButton", out error));
        Assert.Equal("button 'StartButton' is not active", error);
        Assert.Empty(log);
    }

    [Fact]
    public void Button_names_list_every_button_active_or_not_once()
    {
        var (f, _, _, _) = Menu();
        f.Root("Other").AddButton("StartButton", "again", Vector2.Zero, Vector2.Zero, new Vector2(10, 10));

        // Three buttons exist, but the shared name StartButton is listed once, and BackButton
        // appears although its menu is off.
        Assert.Equal(new[] { "StartButton", "BackButton" }, f.Engine.Ui.GetButtonNames());
    }

    [Fact]
    public void Two_buttons_with_one_name_press_the_active_one()
    {
        var (f, _, start, log) = Menu();
        // The parent is the MainMenu object, so the first StartButton is inactive and the one
        // added next is the only active match.
        start.SceneObject.Parent!.SetActive(false);
        var other = f.Root("Other").AddButton("StartButton", "", Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
        other.OnClick.Add(() => log.Add("other"));

        Assert.True(f.Engine.Ui.PressButton("StartButton"));
        Assert.Equal(new[] { "other" }, log);
        Assert.Same(other, f.Engine.Ui.FindButton("StartButton"));
    }
}
