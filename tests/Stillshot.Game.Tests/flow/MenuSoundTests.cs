using Stillshot.Platform;

namespace Stillshot.Game.Tests;

/// <summary>The menus tick as the focus moves and click as a button is pressed; a screen choosing its own focus is quiet.</summary>
public sealed class MenuSoundTests
{
    [Fact]
    public void The_focus_moving_ticks_a_press_clicks_and_a_screen_opening_alone_is_quiet()
    {
        using var run = new GameRun(start: false);
        run.WriteSettings(d => d.IsFirst = false);
        run.Start();
        var source = run.Engine.Scenes.ActiveScene.Find("MenuSounds")!.GetComponent<AudioSource>()!;
        run.Host.RunFor(0.3);
        Assert.False(source.IsPlaying);

        void Nav(string nav)
        {
            run.Engine.Input.SetButton(nav, true);
            run.Host.Frame();
            run.Engine.Input.SetButton(nav, false);
        }

        Nav(UiNavigation.Down);
        Assert.True(source.IsPlaying, "a tick as the focus moved");
        run.Host.RunFor(0.3);
        Assert.False(source.IsPlaying);

        // HEROES opens its screen, which focuses SELECT by itself: one click, no tick after it.
        Nav(UiNavigation.Submit);
        Assert.True(source.IsPlaying, "a click as HEROES was pressed");
        Assert.True(run.IsActive("HeroSelector"));
        run.Host.RunFor(0.3);
        Assert.False(source.IsPlaying);
        Assert.Equal(ButtonNames.HeroSelectButton, run.Engine.Ui.Focused?.SceneObject.Name);
    }
}
