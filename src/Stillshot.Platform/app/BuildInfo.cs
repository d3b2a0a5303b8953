using System.Reflection;

namespace Stillshot.Platform;

/// <summary>
/// What the build stamped into the engine: the release version and the store pages. A page that is not an
/// absolute https address counts as unset, so a typo in a package build can never open something else.
/// </summary>
public static class BuildInfo
{
    static readonly Assembly Self = typeof(BuildInfo).Assembly;

    /// <summary>The release version, e.g. "0.1.0".</summary>
    public static string Version { get; } =
        Self.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    static readonly List<string> ProblemList = new();

    /// <summary>The app's store page; may contain "{0}" for the app's identifier. Empty when unset.</summary>
    public static string StorePage { get; } = Page("StorePage");

    /// <summary>The maker's page in the store. Empty when unset.</summary>
    public static string DeveloperPage { get; } = Page("DeveloperPage");

    /// <summary>One line for each page the build set that is not an https address (and so is treated as unset).</summary>
    public static IReadOnlyList<string> Problems => ProblemList;

    static string Page(string key)
    {
        string? raw = Metadata(key);
        string page = HttpsOrEmpty(raw);
        if (page.Length == 0 && !string.IsNullOrWhiteSpace(raw)) ProblemList.Add($"the build's {key} '{raw}' is not an https address; it is left unset");
        return page;
    }

    /// <summary>The address when it is an absolute https address with a host, else empty.</summary>
    public static string HttpsOrEmpty(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)) return "";
        // The placeholder is not a valid host character, so check the address with a stand-in identifier.
        string probe = address.Trim().Replace("{0}", "id", StringComparison.Ordinal);
        return Uri.TryCreate(probe, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && !string.IsNullOrEmpty(uri.Host)
            ? address.Trim()
            : "";
    }

    static string? Metadata(string key)
    {
        foreach (var a in Self.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (a.Key == key) return a.Value;
        return null;
    }
}
