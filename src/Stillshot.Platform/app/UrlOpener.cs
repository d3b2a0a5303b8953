using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Stillshot.Platform;

/// <summary>
/// Opens web addresses in the system's browser or store app. Only absolute http and https addresses pass; the
/// address goes to the system's URL handler as one argument of an argument list (xdg-open on Linux, open on
/// macOS, the shell's handler on Windows), never through a shell command line. Refusals are logged.
/// Launching is off until the host turns on <see cref="LaunchEnabled"/>, so tests and headless runs open nothing.
/// </summary>
public sealed class UrlOpener
{
    readonly ILog log;

    internal UrlOpener(ILog log) => this.log = log;

    /// <summary>Start the system handler; when false, accepted addresses are only logged and recorded.</summary>
    public bool LaunchEnabled { get; set; }
    /// <summary>The last address accepted (escaped form), launched or not; null before the first.</summary>
    public string? LastOpened { get; private set; }
    /// <summary>Addresses accepted so far.</summary>
    public int OpenedCount { get; private set; }

    /// <summary>Opens the address; false when it is refused or the handler cannot be started.</summary>
    public bool Open(string url)
    {
        if (!TryNormalize(url, out var address, out var reason))
        {
            log.Warn($"refused to open '{url}': {reason}");
            return false;
        }
        LastOpened = address;
        OpenedCount++;
        if (!LaunchEnabled)
        {
            log.Info($"open url (not launched): {address}");
            return true;
        }
        var psi = BuildStartInfo(address, CurrentPlatform());
        try
        {
            using var p = Process.Start(psi);
            log.Info($"opened url: {address}");
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Error($"cannot open '{address}': {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Checks the address: absolute, http or https, with a host. <paramref name="address"/> is its escaped form
    /// (spaces, quotes and other unsafe characters percent-encoded), which is what gets launched.
    /// </summary>
    public static bool TryNormalize(string? url, out string address, out string reason)
    {
        address = "";
        if (string.IsNullOrWhiteSpace(url)) { reason = "empty address"; return false; }
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) { reason = "not an absolute address"; return false; }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) { reason = $"scheme '{uri.Scheme}' is not http or https"; return false; }
        if (string.IsNullOrEmpty(uri.Host)) { reason = "no host"; return false; }
        address = uri.AbsoluteUri;
        reason = "";
        return true;
    }

    /// <summary>The process the opener would start for an already checked address on <paramref name="platform"/>.</summary>
    public static ProcessStartInfo BuildStartInfo(string address, OSPlatform platform)
    {
        if (platform == OSPlatform.Windows)
            return new ProcessStartInfo { FileName = address, UseShellExecute = true };
        var psi = new ProcessStartInfo
        {
            FileName = platform == OSPlatform.OSX ? "open" : "xdg-open",
            UseShellExecute = false,
            RedirectStandardOutput = false,
            CreateNoWindow = true,
        };
        psi.ArgumentList.Add(address);
        return psi;
    }

    static OSPlatform CurrentPlatform()
        => OperatingSystem.IsWindows() ? OSPlatform.Windows : OperatingSystem.IsMacOS() ? OSPlatform.OSX : OSPlatform.Linux;
}
