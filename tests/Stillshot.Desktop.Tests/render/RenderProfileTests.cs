/*
 * Checks how a quality level and the software-rendering flag together set the render scale and
 * sphere coarseness, and which renderer names count as software.
 */
using Stillshot.Platform;

namespace Stillshot.Desktop.Tests;

public class RenderProfileTests
{
    /// <summary>
    /// With software rendering the scale stays 1 and the level shows in the coarseness instead, as
    /// a reciprocal: level 0 scales to 0.6 without it, so with it coarseness is 1 / 0.6, about
    /// 1.67.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0.6f, 1f)]
    [InlineData(0, true, 1f, 1f / 0.6f)]
    [InlineData(1, true, 1f, 1f / 0.8f)]
    [InlineData(2, true, 1f, 1f)]
    [InlineData(3, false, RenderProfile.SupersampleScale, 1f)]
    [InlineData(3, true, 1f, 1f / RenderProfile.SupersampleScale)]
    public void On_software_GL_a_lower_level_trades_sphere_detail_for_its_smaller_view(int level, bool software, float scale, float coarseness)
    {
        var app = new AppServices();
        app.Quality.SetLevel(level);
        var p = RenderProfile.From(app.Quality, software);
        Assert.Equal(scale, p.RenderScale, 3);
        Assert.Equal(coarseness, p.SphereCoarseness, 3);
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("", false)]
    public void Software_renderers_are_told_by_name(string renderer, bool software)
        => Assert.Equal(software, GpuInfo.IsSoftware(renderer));
}
