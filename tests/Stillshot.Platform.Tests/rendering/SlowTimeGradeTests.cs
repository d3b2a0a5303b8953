/*
 * Checks how much colour the view loses for a given grade strength and time scale.
 */
namespace Stillshot.Platform.Tests;

public class SlowTimeGradeTests
{
    /// <summary>
    /// The share is strength * (1 - time scale), as in 0.8 * 0.92 = 0.736, held between 0 and 1:
    /// fast time drains nothing, and strength 3 stops at 1.
    /// </summary>
    [Theory]
    // strength, time scale -> share of colour drained
    [InlineData(0.8f, 1f, 0f)]
    [InlineData(0.8f, 0.5f, 0.4f)]
    [InlineData(0.8f, 0.08f, 0.736f)]
    [InlineData(0.8f, 0f, 0.8f)]
    [InlineData(0.8f, 2f, 0f)]
    [InlineData(0f, 0.08f, 0f)]
    [InlineData(3f, 0f, 1f)]
    public void The_view_loses_colour_in_step_with_how_slow_time_runs(float strength, float timeScale, float drained)
    {
        var engine = new Engine();
        var world = engine.Render;
        world.TimeScaleGradeStrength = strength;
        engine.Time.TimeScale = timeScale;
        Assert.Equal(drained, world.TimeScaleDesaturation, 4);
    }
}
