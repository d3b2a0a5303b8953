/*
 * Plays the rewarded video offer through a headless engine inside the test process, and checks
 * where BotHighlight.Start begins a highlight. The first test moves a clock of its own by hand,
 * runs a few frames so the menu catches up, then reads points and caption. A showing stays pending
 * until the test calls Close with a result.
 */
using Stillshot.Game;
using Stillshot.Platform;

namespace Stillshot.Desktop.Tests;

/// <summary>The rewarded highlight in the real main menu: skipping pays nothing, and the offer rests three minutes after a showing.</summary>
public class HighlightAdsTests : IDisposable
{
    readonly string dir = Executable.TempDir();

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void A_skipped_highlight_pays_nothing_and_the_offer_rests_for_three_minutes()
    {
        var now = new DateTime(2026, 5, 1, 10, 0, 0, DateTimeKind.Utc);
        // The lambda reads the local variable, so assigning now later moves the clock of the ads.
        // The engine runs on a separate VirtualClock.
        var ads = new HighlightAds(() => now);
        var host = new HeadlessHost(new Engine(new VirtualClock(new DateTime(2026, 1, 1)), new AppServices { DataFolder = dir }));
        var engine = host.Engine;
        engine.App.Ads = ads;
        engine.Scenes.Load(GameEntry.Register(engine)!);
        host.Frames(3);
        int Points() => (int)GameEntry.Dump(engine)["points"]!;
        string Caption() => engine.Ui.FindButton(ButtonNames.WatchVideoButton)!.Caption!.Text;
        int start = Points();
        // The reward is read from the scene's component, so the test holds for whatever amount is
        // set there.
        int pay = engine.FindWithTag(GameTags.GameBrain)!.GetComponent<AddScript>()!.points;
        Assert.Contains("WATCH A VIDEO", Caption());

        Assert.True(engine.Ui.PressButton(ButtonNames.WatchVideoButton));
        Assert.NotNull(ads.Pending);
        host.Frames(10);
        ads.Close(AdResult.Skipped);
        host.Frames(2);
        Assert.Equal(start, Points());
        Assert.False(ads.IsReady(AddScript.Placement));
        Assert.Equal("NEXT VIDEO IN 3:00", Caption());

        // During the rest a press shows nothing and pays nothing.
        now = now.AddSeconds(100);
        host.Frames(2);
        Assert.Equal("NEXT VIDEO IN 1:20", Caption());
        engine.Ui.PressButton(ButtonNames.WatchVideoButton);
        Assert.Null(ads.Pending);
        Assert.Equal(start, Points());

        // 100 + 80 = 180 s: the offer must be back at exactly three minutes, not a moment after.
        now = now.AddSeconds(80);
        host.Frames(2);
        Assert.True(ads.IsReady(AddScript.Placement));
        Assert.Contains("WATCH A VIDEO", Caption());
        engine.Ui.PressButton(ButtonNames.WatchVideoButton);
        ads.Close(AdResult.Finished);
        // No frame runs between Close and this read, so the payment, and the save checked below,
        // must happen within Close itself.
        Assert.Equal(start + pay, Points());
        Assert.False(ads.IsReady(AddScript.Placement));
        using var saved = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "gamesettings.json")));
        Assert.Equal(start + pay, saved.RootElement.GetProperty("Points").GetInt32());
    }

    [Fact]
    public void The_highlight_starts_just_before_the_liveliest_stretch()
    {
        var r = new Replay { FrameCount = 20000, FocusStart = 1000, FocusEnd = 19000 };
        // Four of the six kills lie between 9000 and 10100; those at 1500 and 16000 stand alone.
        // The start is 160 frames ahead of the group's first kill.
        foreach (int f in new[] { 1500, 9000, 9300, 9800, 10100, 16000 }) r.Markers.Add(new ReplayMarker(f, MatchTimeline.KillMark, 0));
        Assert.Equal(9000 - 160, BotHighlight.Start(r));
        // Without markers there is no stretch to choose, and the start falls back to FocusStart.
        Assert.Equal(1000, BotHighlight.Start(new Replay { FrameCount = 5000, FocusStart = 1000 }));
    }
}
