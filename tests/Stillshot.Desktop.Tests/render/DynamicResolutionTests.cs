/*
 * Feeds made-up frame times in milliseconds to DynamicResolution and checks the Scale that
 * results, so no window or real timing is involved. Scale depends on the frames seen so far, so
 * tests pass the same object through Run again to continue its history. The on/off decision is a
 * static function, tested apart.
 */
namespace Stillshot.Desktop.Tests;

public class DynamicResolutionTests
{
    static DynamicResolution Run(IEnumerable<double> frameMs, DynamicResolution? d = null)
    {
        // Without an object given, the run starts from a fresh one.
        d ??= new DynamicResolution();
        foreach (double ms in frameMs) d.Observe(ms);
        return d;
    }

    [Fact]
    public void Drawing_over_budget_shrinks_the_view_down_to_half_and_no_further()
    {
        var d = Run(Enumerable.Repeat(16.0, 20));
        Assert.InRange(d.Scale, DynamicResolution.MinScale, 0.95f);
        Run(Enumerable.Repeat(200.0, 400), d);
        Assert.Equal(DynamicResolution.MinScale, d.Scale);
    }

    [Fact]
    public void One_long_frame_keeps_the_size_and_a_calm_spell_brings_it_back_step_by_step()
    {
        // A single 45 ms frame between calm ones must not lower the scale.
        var d = Run([.. Enumerable.Repeat(6.0, 30), 45.0, .. Enumerable.Repeat(6.0, 30)]);
        Assert.Equal(DynamicResolution.MaxScale, d.Scale);

        Run(Enumerable.Repeat(30.0, 60), d);
        float low = d.Scale;
        Assert.True(low < 0.8f);
        // A little calm gives one step back, not the whole way.
        Run(Enumerable.Repeat(4.0, 60), d);
        Assert.InRange(d.Scale, low + 0.01f, low + 0.11f);
        Run(Enumerable.Repeat(4.0, 2000), d);
        Assert.Equal(DynamicResolution.MaxScale, d.Scale);
    }

    [Fact]
    public void A_held_scale_ignores_the_frame_time_and_stays_in_range()
    {
        var d = new DynamicResolution();
        // 0.2 is below the allowed range, so MinScale is what gets held.
        d.Hold(0.2f);
        Run([.. Enumerable.Repeat(2.0, 500), .. Enumerable.Repeat(90.0, 500)], d);
        Assert.Equal(DynamicResolution.MinScale, d.Scale);
    }

    [Theory]
    // forced (environment), chosen (GRAPHICS), software rasterizer -> on
    [InlineData(null, null, true, true)]
    [InlineData(null, null, false, false)]
    [InlineData(null, true, false, true)]
    [InlineData(null, false, true, false)]
    [InlineData(false, true, true, false)]
    [InlineData(true, false, false, true)]
    public void The_environment_beats_the_players_choice_which_beats_the_automatic_one(bool? forced, bool? chosen, bool software, bool on)
    {
        // For example, forced false with chosen true and a software rasterizer gives off; the
        // rasterizer counts only when both others are null.
        Assert.Equal(on, DynamicResolution.IsOn(forced, chosen, software));
    }
}
