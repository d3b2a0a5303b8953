/*
 * Plays a match to its death and checks what the card's timeline strip and replay buttons ask of
 * ReplayHooks. DieAfter sets WatchMoment to fill a list before the match starts, so a test can
 * compare the moments asked for with the times in the MatchTimeline record. Click feeds a pointer
 * press over three frames for the strip, while the buttons are pressed by name or clicked
 * directly. The last test covers when the replay buttons are offered at all, both by a hook and by
 * restored ReplayValues.
 */
using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game.Tests;

/// <summary>The death card's way into the replay: a click on the strip asks for that moment, LAST 5 S for the kill cam.</summary>
public sealed class DeathRecapTests
{
    /// <summary>
    /// Returns with the death menu open. The caller owns the run and must dispose it. The list
    /// stays attached to the hook, so later requests keep arriving in it.
    /// </summary>
    static (GameRun Run, List<ReplayMoment> Asked) DieAfter(double seconds, bool shot)
    {
        var run = new GameRun(start: false);
        run.WriteSettings(d => d.IsFirst = false);
        run.Start();
        var asked = new List<ReplayMoment>();
        run.Engine.GetSystem<ReplayHooks>().WatchMoment = asked.Add;
        run.StartMatch();
        run.Host.RunFor(seconds);
        var status = run.HeroBody.GetComponent<StatusChecker>()!;
        // The two deaths differ in what is known of the shot: the hit takes all the health and
        // carries a From point, while KillHero gives none, which later decides ShotKnown.
        if (shot)
        {
            // The offset is kept to whole units because the kill cam test adds the same vector
            // again and compares for equality.
            var from = run.HeroBody.Transform.Position + new Vector3(6, 0, 2);
            ((IDamageable)status).TakeHit(new Hit(status.GetHealth(), new HitSource(HitKind.Bullet, null, null), From: from));
            status.GetHealth();
        }
        else run.KillHero();
        run.Host.RunFor(2.5);
        Assert.True(run.IsActive("MenuDeath"));
        return (run, asked);
    }

    /// <summary>
    /// Moves the pointer first and lets a frame pass, so the strip sees it hovering before the
    /// press. Press and release then fall in separate frames, as a real click would.
    /// </summary>
    static void Click(GameRun run, Vector2 at)
    {
        var input = run.Engine.Input;
        input.PointerCanvasPosition = at;
        run.Host.Frames(1);
        input.PointerHeld = true;
        input.PointerPressed = true;
        run.Host.Frames(1);
        input.PointerHeld = false;
        input.PointerReleased = true;
        run.Host.Frames(1);
    }

    [Fact]
    public void A_click_on_the_strip_asks_for_the_replay_at_the_moment_under_the_pointer()
    {
        var (run, asked) = DieAfter(8, shot: false);
        // Takes over the run that DieAfter returned, so it is disposed when the test ends, even on
        // a failed assertion.
        using var _ = run;
        var m = run.Engine.GetSystem<MatchTimeline>().Last!;
        var box = run.Engine.Scenes.ActiveScene.Find(MatchTimeline.StripName)!.GetComponent<UiRect>()!.LayoutRect;
        // The ends, half a unit inside, and points between; slices and marks under the pointer belong to the strip too.
        foreach (float along in new[] { 0.5f, box.Width * 0.25f, box.Width * 0.5f, box.Width * 0.9f, box.Width - 0.5f })
        {
            // Emptied for each point, so Assert.Single proves that one click makes one request.
            asked.Clear();
            Click(run, new Vector2(box.X + along, box.Y + box.Height * 0.5f));
            var moment = Assert.Single(asked);
            // The position is a share of the match: a quarter of the way along a match of 8
            // seconds asks for second 2.
            Assert.Equal(along / box.Width * m.Seconds, moment.From, 3);
            Assert.True(float.IsPositiveInfinity(moment.Until), "a moment of the strip plays on to the end");
            Assert.False(moment.KillCam);
            // The line under the pointer shows the moment before the click.
            var cursor = run.Engine.Scenes.ActiveScene.Find("TimelineCursor")!;
            Assert.True(cursor.ActiveInHierarchy);
            var line = cursor.GetComponent<UiRect>()!.LayoutRect;
            // The middle of the line is compared, because its left edge lies half its width before
            // the pointer.
            Assert.Equal(box.X + along, line.X + line.Width / 2, 1);
        }
        // Beside the strip nothing is asked for.
        asked.Clear();
        Click(run, new Vector2(box.X - 8, box.Y + box.Height * 0.5f));
        Assert.Empty(asked);
        Assert.False(run.Engine.Scenes.ActiveScene.Find("TimelineCursor")!.ActiveInHierarchy);
    }

    /// <summary>
    /// One row lives longer than the kill cam's span and one shorter, and each also takes a
    /// different way to die, so the known and the unknown shot are both covered.
    /// </summary>
    [Theory]
    [InlineData(9.0, true)]
    [InlineData(2.0, false)]
    public void The_kill_cam_starts_five_seconds_before_the_death_or_at_the_start_and_ends_at_the_death(double alive, bool shot)
    {
        var (run, asked) = DieAfter(alive, shot);
        using var _ = run;
        var m = run.Engine.GetSystem<MatchTimeline>().Last!;
        var death = Assert.Single(m.Marks, k => k.Kind == MatchTimeline.DeathMark).Seconds;
        // The mark may differ slightly from the time asked for, since the run advances in frames.
        // The checks below use the recorded time.
        Assert.InRange(death, alive - 0.1, alive + 0.2);

        run.Press(ButtonNames.KillCamButton);
        var cam = Assert.Single(asked);
        Assert.True(cam.KillCam);
        // With a span of five seconds, a death at 9 starts the cam at 4, and a death at 2 would
        // give -3, which is held at 0.
        Assert.Equal(Math.Max(0, death - MatchTimeline.KillCamSeconds), cam.From, 4);
        Assert.Equal(death, cam.Until, 4);
        Assert.Equal(shot, cam.ShotKnown);
        if (shot)
        {
            // HeroAt must be the place of death, not a later or earlier one. The next check ties
            // it to the body, which has not moved since.
            Assert.Equal(cam.HeroAt + new Vector3(6, 0, 2), cam.ShotFrom);
            Assert.Equal(run.HeroBody.Transform.Position, cam.HeroAt);
        }
    }

    [Theory]
    [InlineData("no host keeps replays")]
    [InlineData("the host keeps them")]
    [InlineData("a playback of a run that offered them")]
    public void The_replay_buttons_are_greyed_and_out_of_the_focus_walk_only_where_no_replay_is_kept(string where)
    {
        using var run = new GameRun(start: false);
        run.WriteSettings(d => d.IsFirst = false);
        run.Start();
        var hooks = run.Engine.GetSystem<ReplayHooks>();
        int watched = 0;
        // Both hooks raise one counter, so pressing the two buttons once each must end at 2.
        if (where == "the host keeps them") (hooks.Watch, hooks.WatchMoment) = (() => watched++, _ => watched++);
        // Only the value is restored here and no hook is set, so the buttons are offered but the
        // counter stays at 0.
        if (where.StartsWith("a playback", StringComparison.Ordinal)) ReplayValues.Apply(run.Engine, "replays=1");
        // Values put back never take away what the host offers.
        ReplayValues.Apply(run.Engine, "replays=0");
        run.StartMatch();
        run.Host.RunFor(1);
        run.KillHero();
        run.Host.RunFor(2.5);
        Assert.True(run.IsActive("MenuDeath"));

        bool offered = where != "no host keeps replays";
        Assert.Contains("replays=" + (offered ? "1" : "0"), ReplayValues.Capture(run.Engine).Split('\n'));
        // The walk is gathered once before any button is clicked, since a click could change the
        // screen.
        var walk = FocusWalk.ControlsOn(run, "MenuDeath").ConvertAll(c => c.SceneObject.Name);
        Assert.Contains(ButtonNames.PlayAgainButton, walk);
        foreach (var name in new[] { ButtonNames.WatchReplayButton, ButtonNames.KillCamButton })
        {
            var button = run.Engine.Scenes.ActiveScene.Find(name)!.GetComponent<UiButton>()!;
            Assert.True(button.SceneObject.ActiveInHierarchy);
            Assert.Equal(offered, button.Interactable);
            Assert.Equal(offered, walk.Contains(name));
            // Click returns whether the button took it, so a greyed button must answer false.
            Assert.Equal(offered, button.Click());
        }
        Assert.Equal(where == "the host keeps them" ? 2 : 0, watched);
    }
}
