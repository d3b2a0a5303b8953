/*
 * Checks which addresses the game agrees to open and how they reach the system's handler. OpenUrl
 * refuses anything but absolute http and https, TryNormalize turns an accepted address into its
 * escaped form, and BuildStartInfo makes the process description from that form. No browser is
 * started: the process descriptions are only inspected, and the OpenUrl tests look at LastOpened
 * and OpenedCount.
 */
using System.Runtime.InteropServices;

namespace Stillshot.Platform.Tests;

public class UrlOpenerTests
{
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("market://details?id=com.example")]
    [InlineData("ftp://example.com/file")]
    [InlineData("example")]
    [InlineData("www.example.com")]
    [InlineData("/usr/bin/evil")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    public void Anything_but_an_absolute_http_or_https_address_is_refused_and_logged(string? url)
    {
        var log = new MemoryLog();
        var app = new AppServices(log);

        Assert.False(app.OpenUrl(url!));
        Assert.Null(app.Urls.LastOpened);
        Assert.Contains(log.Lines, l => l.StartsWith("warn: refused to open"));
    }

    /// <summary>
    /// Spaces, quotes and backticks are percent-encoded, while $, ; and parentheses stay. Those
    /// have no effect because no shell reads the argument.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/store?id=com.stillshot.game", "https://example.com/store?id=com.stillshot.game")]
    [InlineData("http://example.com/a b", "http://example.com/a%20b")]
    [InlineData("http://example.com/x\"; rm -rf ~; echo \"", "http://example.com/x%22;%20rm%20-rf%20~;%20echo%20%22")]
    [InlineData("https://example.com/$(reboot)`id`", "https://example.com/$(reboot)%60id%60")]
    public void An_accepted_address_goes_to_the_handler_as_one_escaped_argument(string url, string expected)
    {
        Assert.True(UrlOpener.TryNormalize(url, out var address, out _));
        Assert.Equal(expected, address);

        // The platform is a parameter, so the commands for each system can be checked on whichever
        // one runs the tests.
        foreach (var (platform, program) in new[] { (OSPlatform.Linux, "xdg-open"), (OSPlatform.OSX, "open") })
        {
            var psi = UrlOpener.BuildStartInfo(address, platform);
            Assert.Equal(program, psi.FileName);
            Assert.False(psi.UseShellExecute);
            Assert.Equal(new[] { expected }, psi.ArgumentList);
            Assert.Equal("", psi.Arguments);
        }

        // On Windows the address itself is the file name, with no program or arguments beside it.
        var win = UrlOpener.BuildStartInfo(address, OSPlatform.Windows);
        Assert.Equal(expected, win.FileName);
        Assert.Empty(win.ArgumentList);
    }

    [Fact]
    public void With_launching_off_an_accepted_address_is_recorded_but_nothing_starts()
    {
        var app = new AppServices();

        Assert.True(app.OpenUrl("https://example.com/dev"));
        Assert.Equal("https://example.com/dev", app.Urls.LastOpened);
        Assert.Equal(1, app.Urls.OpenedCount);
    }
}
