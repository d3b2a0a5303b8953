/*
 * Compares Esc with the buttons that close screens, by what is left on screen, in the recorded
 * writes and in the audio settings file. Start brings up a main menu without the first-run
 * tutorial, and Esc presses the cancel button and gives the game time to react. The screen table
 * drives one test that closes every listed screen both ways within a single run. The other tests
 * cover the hero put back on Esc and the order in which stacked screens close.
 */
namespace Stillshot.Game.Tests;

/// <summary>Esc closes the topmost open screen exactly as its BACK or CLOSE button does, one screen per press.</summary>
public sealed class EscapeKeyTests
{
    static GameRun Start()
    {
        var run = new GameRun(start: false);
        run.WriteSettings(d => d.IsFirst = false);
        run.Start();
        return run;
    }

    static void Esc(GameRun run)
    {
        // The press is only queued in the input, so the host has to run before a test may look at
        // the screens.
        run.Engine.Input.PressButton(InGameMenuKey.CancelButton);
        run.Host.RunFor(0.2);
    }

    /// <summary>
    /// A missing file reads as empty text, so a screen that saves no audio settings compares equal
    /// both ways.
    /// </summary>
    static string AudioText(GameRun run)
    {
        string path = Path.Combine(run.DataFolder, AudioSettingsFile.FileName);
        return File.Exists(path) ? File.ReadAllText(path) : "";
    }

    /// <summary>
    /// Each row holds the button that opens a screen, the screen's object name and the button that
    /// closes it.
    /// </summary>
    public static TheoryData<string, string, string> Screens => new()
    {
        { ButtonNames.SoundButton, "SoundMenu", ButtonNames.SoundBackButton },
        { ButtonNames.GraphicsButton, "SettingsMenu", ButtonNames.GraphicsBackButton },
        { ButtonNames.TutorialButton, "TutorialFrame_Previewonly", ButtonNames.TutorialCloseButton },
        { ButtonNames.HeroesButton, "HeroSelector", ButtonNames.HeroBackButton },
        { ButtonNames.MapsButton, "MapSelector", ButtonNames.MapBackButton },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Esc_closes_a_menu_screen_and_saves_as_its_back_button_does(string open, string screen, string back)
    {
        using var run = Start();
        // Once by the button and once by Esc: both must leave the same screens and the same files behind.
        var byButton = new List<string>();
        var byEsc = new List<string>();
        foreach (bool esc in new[] { false, true })
        {
            run.Press(open);
            Assert.True(run.IsActive(screen));
            // Cleared after the screen has opened, so only what closing it writes is compared. The
            // audio file is deleted for the same reason: one left by the first pass would hide a
            // missing save in the second.
            run.Writes.Clear();
            File.Delete(Path.Combine(run.DataFolder, AudioSettingsFile.FileName));
            if (esc) Esc(run);
            else run.Press(back);
            Assert.False(run.IsActive(screen));
            Assert.True(run.IsActive("MainMenu"));
            // The file text goes in after the writes, so one list comparison covers both, order
            // included.
            var seen = esc ? byEsc : byButton;
            seen.AddRange(run.Writes);
            seen.Add(AudioText(run));
        }
        Assert.Equal(byButton, byEsc);
    }

    [Fact]
    public void Esc_puts_back_the_hero_the_selector_was_opened_on()
    {
        using var run = Start();
        string before = run.HeroId;
        run.Press(ButtonNames.HeroesButton);
        run.Press(ButtonNames.HeroNextButton);
        // Makes sure that stepping really changed the hero, since otherwise the last check would
        // pass without Esc doing anything.
        Assert.NotEqual(before, run.HeroId);
        Esc(run);
        Assert.Equal(before, run.HeroId);
    }

    [Fact]
    public void One_esc_closes_one_screen_and_on_the_main_menu_does_nothing()
    {
        using var run = Start();
        Esc(run);
        Assert.True(run.IsActive("MainMenu"));
        Assert.False(run.IsActive("Controls"));
        Assert.False(run.IsActive("InGameMenu"));

        // The graphics screen over the hero selector: the first press closes the graphics screen only.
        run.Press(ButtonNames.GraphicsButton);
        // Set active directly because the button that opens it belongs to the main menu, and the
        // test needs both screens open together.
        run.Setup.HeroSelector.SetActive(true);
        Esc(run);
        Assert.False(run.IsActive("SettingsMenu"));
        Assert.True(run.IsActive("HeroSelector"));
        Esc(run);
        Assert.False(run.IsActive("HeroSelector"));
        Assert.True(run.IsActive("MainMenu"));
    }
}
