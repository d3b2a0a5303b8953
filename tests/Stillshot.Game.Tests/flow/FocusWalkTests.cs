using Stillshot.Platform;
using static Stillshot.Game.Tests.FocusWalk;

namespace Stillshot.Game.Tests;

/// <summary>
/// Every screen reached and walked through the UI's focus alone, with the keys and with a fed gamepad, and a match
/// played from start to quit the same way (see <see cref="FocusWalk"/>).
/// </summary>
public sealed class FocusWalkTests
{
    [Theory]
    [MemberData(nameof(Screens), MemberType = typeof(FocusWalk))]
    public void Every_control_on_the_screen_is_reached_by_tab_and_by_the_arrows(string device, string screen, string path)
    {
        using var run = Open(device, path, out var hands);
        var controls = ControlsOn(run, screen);
        Assert.NotEmpty(controls);
        Assert.NotNull(hands.Focused);

        // Round the screen order once.
        var start = hands.Focused!;
        var byTab = new HashSet<UiControl> { start };
        for (int i = 0; i < 40; i++)
        {
            hands.Nav(UiNavigation.Next);
            if (hands.Focused == start) break;
            byTab.Add(hands.Focused!);
        }
        Assert.Same(start, hands.Focused);

        // From every control reached, each arrow once: what the arrows alone can reach from the first focus.
        var byArrows = new HashSet<UiControl> { start };
        var todo = new Queue<UiControl>(byArrows);
        while (todo.Count > 0)
        {
            var from = todo.Dequeue();
            foreach (var nav in new[] { UiNavigation.Up, UiNavigation.Down, UiNavigation.Left, UiNavigation.Right })
            {
                Assert.True(run.Engine.Ui.Focus(from), $"{from.SceneObject.Name} lost its screen");
                hands.Nav(nav);
                if (hands.Focused is { } to && byArrows.Add(to)) todo.Enqueue(to);
            }
        }
        // A selector's arrows are pressed by Left and Right from the control that browses with them.
        foreach (var c in byArrows.ToList())
        {
            if (c.BrowsePrevious != null) byArrows.Add(c.BrowsePrevious);
            if (c.BrowseNext != null) byArrows.Add(c.BrowseNext);
        }
        foreach (var c in controls)
        {
            Assert.True(byTab.Contains(c), $"{device}: Tab never reaches {c.SceneObject.Name} on {screen}");
            Assert.True(byArrows.Contains(c), $"{device}: the arrows never reach {c.SceneObject.Name} on {screen}");
        }
    }

    [Theory]
    [InlineData("keys")]
    [InlineData("pad")]
    public void A_match_is_started_paused_restarted_and_the_game_quit_without_the_pointer(string device)
    {
        using var run = Open(device, ButtonNames.StartButton, out var hands);
        Assert.True(run.Controller.IsIngame);
        Assert.True(run.IsActive("Controls"));
        hands.Back();
        Assert.True(run.IsActive("InGameMenu"));
        Assert.Equal(ButtonNames.ResumeButton, hands.Focused?.SceneObject.Name);
        hands.Back();
        Assert.False(run.IsActive("InGameMenu"));

        hands.Back();
        hands.Press(ButtonNames.RestartButton);
        run.Host.RunFor(0.5);
        Assert.True(run.IsActive("Controls"));
        Assert.False(run.IsActive("MainMenu"));
        Assert.True(run.Controller.IsIngame);

        hands.Back();
        hands.Press(ButtonNames.InGameBackButton);
        Assert.True(run.IsActive("MainMenu"));
        Assert.Equal(ButtonNames.StartButton, hands.Focused?.SceneObject.Name);
        Assert.False(run.Engine.App.QuitRequested);
        run.Writes.Clear();
        hands.Press(ButtonNames.QuitButton);
        Assert.True(run.Engine.App.QuitRequested);
        // The way back saved the progress; QUIT finds the file already holding it and writes nothing more.
        Assert.Empty(run.Writes);
        Assert.Equal(run.Setup.Point, run.FileJson.GetProperty("Points").GetInt32());
    }
}
