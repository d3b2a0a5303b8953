/*
 * Asks PhotoModeGate.Allows at successive stages of one session and expects a yes only while a
 * match is being played with nothing open over it. The first test uses a fresh install, where the
 * tutorial comes up with the first match; the second saves IsFirst as false to skip it and walks
 * through menus, pause, rating prompt and death menu.
 */
namespace Stillshot.Game.Tests;

/// <summary>Photo mode opens over live play only: never over the first-match tutorial, a menu or a prompt.</summary>
public sealed class PhotoModeGateTests
{
    [Fact]
    public void Photo_mode_waits_for_the_first_match_tutorial_to_close()
    {
        using var run = new GameRun();
        Assert.False(PhotoModeGate.Allows(run.Engine));
        run.Press(ButtonNames.StartButton);
        Assert.True(run.IsActive("TutorialFrame"));
        Assert.False(PhotoModeGate.Allows(run.Engine));
        while (run.IsActive("TutorialFrame")) run.Press(ButtonNames.TutorialNextButton);
        // A couple of frames are run after the last slide closes, before the gate is asked again.
        run.Host.Frames(2);
        Assert.True(PhotoModeGate.Allows(run.Engine));
    }

    [Fact]
    public void Photo_mode_is_shut_out_by_the_menus_and_prompts_of_a_match()
    {
        using var run = new GameRun(start: false);
        // With the first-match tutorial out of the way, StartMatch leads straight to live play.
        run.WriteSettings(d => d.IsFirst = false);
        run.Start();
        run.Press(ButtonNames.TutorialButton);
        Assert.False(PhotoModeGate.Allows(run.Engine));
        run.Press(ButtonNames.TutorialCloseButton);

        run.StartMatch();
        Assert.True(PhotoModeGate.Allows(run.Engine));
        run.Press(ButtonNames.InGameMenuButton);
        Assert.False(PhotoModeGate.Allows(run.Engine));
        run.Press(ButtonNames.ResumeButton);
        Assert.True(PhotoModeGate.Allows(run.Engine));

        // The rating prompt comes with the fifth death of a run, then the death menu.
        run.Values.RateMyAppCount = 4;
        run.KillHero();
        Assert.True(run.IsActive("RateAppPanel"));
        Assert.False(PhotoModeGate.Allows(run.Engine));
        run.Press(ButtonNames.RateDismissButton);
        // The death menu is not up at once after the prompt is dismissed, so game time has to pass
        // before it is checked.
        run.Host.RunFor(1.6);
        Assert.True(run.IsActive("MenuDeath"));
        Assert.False(PhotoModeGate.Allows(run.Engine));
    }
}
