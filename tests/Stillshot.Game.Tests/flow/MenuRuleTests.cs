/*
 * Presses the real main menu buttons to pin down the rules of the HOW TO PLAY slides and of the
 * rewarded video. Each test starts from OnMainMenu, which saves a known file, starts the game and
 * clears the recorded writes. The slide tests then compare the sprite on screen with the setup's
 * own slide array, while the video test sets the outcome of the offline ad service and watches
 * points, label and writes.
 */
using Stillshot.Platform;

namespace Stillshot.Game.Tests;

/// <summary>The main menu's HOW TO PLAY frame and the rewarded video, pressed through the real menu.</summary>
public sealed class MenuRuleTests
{
    /// <summary>
    /// The optional change runs after the defaults, so it can override them. Writes are cleared
    /// after the start, because the start-up saves would otherwise break the later checks that
    /// nothing was written.
    /// </summary>
    static GameRun OnMainMenu(Action<GameData>? change = null)
    {
        var run = new GameRun(start: false);
        run.WriteSettings(d =>
        {
            d.IsFirst = false;
            d.Points = 5;
            change?.Invoke(d);
        });
        run.Start();
        run.Writes.Clear();
        return run;
    }

    /// <summary>
    /// The sprite is compared by reference with the slide array, so this tells exactly which slide
    /// is up.
    /// </summary>
    static Sprite? OnScreen(GameRun run) => run.Setup.TutorialImage_preOnly.Sprite;

    [Fact]
    public void How_to_play_steps_back_one_slide_does_nothing_on_the_first_and_reopens_at_the_first()
    {
        using var run = OnMainMenu();
        var slides = run.Setup.SlideTut;
        // The steps below reach slides[2] and come back, which needs three slides or more.
        Assert.True(slides.Length >= 3);
        run.Press(ButtonNames.TutorialButton);
        Assert.True(run.IsActive("TutorialFrame_Previewonly"));
        Assert.Same(slides[0], OnScreen(run));

        run.Press(ButtonNames.TutorialPreviewPreviousButton);
        Assert.Same(slides[0], OnScreen(run));
        run.Press(ButtonNames.TutorialPreviewNextButton);
        run.Press(ButtonNames.TutorialPreviewNextButton);
        Assert.Same(slides[2], OnScreen(run));
        run.Press(ButtonNames.TutorialPreviewPreviousButton);
        Assert.Same(slides[1], OnScreen(run));

        // Left in the middle, it opens again at the first slide, and then steps on from there.
        run.Press(ButtonNames.TutorialCloseButton);
        Assert.False(run.IsActive("TutorialFrame_Previewonly"));
        Assert.True(run.IsActive("MainMenu"));
        run.Press(ButtonNames.TutorialButton);
        Assert.Same(slides[0], OnScreen(run));
        run.Press(ButtonNames.TutorialPreviewNextButton);
        Assert.Same(slides[1], OnScreen(run));

        // Past the last slide it closes over the main menu as it was; nothing is saved.
        for (int i = 2; i < slides.Length; i++) run.Press(ButtonNames.TutorialPreviewNextButton);
        // The loop presses Length - 2 times from slide 1: with three slides that is one press,
        // ending on slide 2, the last.
        Assert.Same(slides[^1], OnScreen(run));
        run.Press(ButtonNames.TutorialPreviewNextButton);
        Assert.False(run.IsActive("TutorialFrame_Previewonly"));
        Assert.True(run.IsActive("MainMenu"));
        Assert.Empty(run.Writes);
    }

    [Fact]
    public void How_to_play_with_a_single_slide_closes_at_the_first_forward()
    {
        using var run = OnMainMenu();
        // Replaced before the frame opens, so the first slide is also the last one.
        run.Setup.SlideTut = new[] { run.Setup.SlideTut[0] };
        run.Press(ButtonNames.TutorialButton);
        Assert.Same(run.Setup.SlideTut[0], OnScreen(run));
        run.Press(ButtonNames.TutorialPreviewPreviousButton);
        // Going back on the only slide must leave the frame open; only going forward closes it.
        Assert.True(run.IsActive("TutorialFrame_Previewonly"));
        run.Press(ButtonNames.TutorialPreviewNextButton);
        Assert.False(run.IsActive("TutorialFrame_Previewonly"));
        Assert.True(run.IsActive("MainMenu"));
    }

    /// <summary>
    /// The finished but forced case is the telling one: the video ran to its end and still earns
    /// nothing, so the forced flag alone withholds the reward.
    /// </summary>
    [Theory]
    [InlineData(AdResult.Failed, false)]
    [InlineData(AdResult.Skipped, false)]
    [InlineData(AdResult.Finished, true)]
    [InlineData(AdResult.Failed, true)]
    [InlineData(AdResult.Skipped, true)]
    public void A_failed_skipped_or_forced_video_adds_nothing_and_writes_nothing(AdResult result, bool forced)
    {
        using var run = OnMainMenu();
        var ads = (OfflineRewardedAds)run.Engine.App.Ads;
        ads.Result = result;
        var video = run.Engine.FindWithTag(GameTags.GameBrain)!.GetComponent<AddScript>()!;
        video.ShowRewardedAd(forced);
        run.Host.Frame();
        // Shows that the video was really requested; without this the unchanged points would prove
        // little.
        Assert.Equal(1, ads.ShowCount);
        Assert.Equal(5, run.Setup.Point);
        Assert.Equal("005", run.Text("Total"));
        Assert.Empty(run.Writes);

        // A forced showing leaves no mark on the next, rewarded one.
        ads.Result = AdResult.Finished;
        video.ShowRewardedAd(false);
        run.Host.Frame();
        // The reward is read from the component, so the check follows its size. Starting from 5
        // also shows that the first showing added nothing late.
        Assert.Equal(5 + video.points, run.Setup.Point);
    }
}
