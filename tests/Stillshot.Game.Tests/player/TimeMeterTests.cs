/*
 * Runs the game from menu to death and compares the on-screen time meter and the colour grade with
 * the hero's movement.
 */
using Stillshot.Platform;

namespace Stillshot.Game.Tests;

public sealed class TimeMeterTests
{
    static string Meter(GameRun run) => run.Engine.Scenes.ActiveScene.Find("TimeScaleText")!.GetComponent<UiLabel>()!.Text;

    [Fact]
    public void The_meter_reads_the_time_scale_and_the_grade_is_on_only_while_a_living_hero_plays()
    {
        // Left unstarted so that the settings file can be written before Start.
        using var run = new GameRun(start: false);
        run.WriteSettings(d => d.IsFirst = false);
        run.Start();
        var world = run.Engine.Render;
        run.Host.Frames(5);
        Assert.Equal(0f, world.TimeScaleGradeStrength);

        run.StartMatch();
        run.Host.Frames(20);
        Assert.Equal("0.08x", Meter(run));
        Assert.True(world.TimeScaleDesaturation > 0.5f);

        run.Engine.Input.SetAxis(ButtonNames.Vertical, 1f);
        run.Host.Frames(10);
        Assert.Equal("1.00x", Meter(run));
        Assert.Equal(0f, world.TimeScaleDesaturation);

        run.Engine.Input.SetAxis(ButtonNames.Vertical, 0f);
        run.Host.Frames(10);
        Assert.True(world.TimeScaleDesaturation > 0.5f);
        // The hero dies while standing still, with the grade on, so only the death can be what
        // switches it off.
        run.KillHero();
        run.Host.Frames(2);
        Assert.Equal(0f, world.TimeScaleGradeStrength);
    }
}
