/*
 * Checks what BuildInfo gives the rest of the program: a version in plain release form that equals
 * the one stamped on this test assembly, and a filter for page addresses that lets only https ones
 * through.
 */
using System.Reflection;
using System.Text.RegularExpressions;

namespace Stillshot.Platform.Tests;

public class BuildInfoTests
{
    [Fact]
    public void The_version_is_the_builds_plain_release_number()
    {
        // Every project shares the one version of the build; no commit hash rides along to the player.
        Assert.Matches(new Regex(@"^\d+\.\d+\.\d+(-[0-9A-Za-z.-]+)?$"), BuildInfo.Version);
        var mine = typeof(BuildInfoTests).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
        Assert.Equal(mine, BuildInfo.Version);
    }

    /// <summary>
    /// Surrounding spaces are trimmed first; another scheme, no scheme, https without a host and
    /// null come back as an empty string.
    /// </summary>
    [Theory]
    [InlineData("https://store.example.com/app?id={0}", "https://store.example.com/app?id={0}")]
    [InlineData("  https://example.com/dev  ", "https://example.com/dev")]
    [InlineData("http://example.com/dev", "")]
    [InlineData("javascript:alert(1)", "")]
    [InlineData("file:///etc/passwd", "")]
    [InlineData("example.com/dev", "")]
    [InlineData("https://", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Only_https_pages_count_as_set(string? page, string expected)
        => Assert.Equal(expected, BuildInfo.HttpsOrEmpty(page));
}
