namespace Stillshot.Platform;

/// <summary>
/// Application services a host provides to the game: the data folder, files, URLs, the app identifier,
/// quality levels and rewarded ads. The defaults suit tests and headless runs: a private temporary data folder,
/// URLs logged but not launched, and an offline ad stand-in.
/// </summary>
public sealed class AppServices
{
    string? dataFolder;

    public AppServices(ILog? log = null)
    {
        Log = log ?? NullLog.Instance;
        Files = new AppFiles(Log);
        Urls = new UrlOpener(Log);
        Quality = new QualitySettings(Log);
    }

    public ILog Log { get; }

    /// <summary>
    /// The persistent data folder (settings file, log). Hosts set it at start-up; it is created when set.
    /// Unset, it is a fresh temporary folder of this instance, so tests never see each other's files.
    /// </summary>
    public string DataFolder
    {
        get => dataFolder ??= CreateFolder(Path.Combine(Path.GetTempPath(), "stillshot-" + Guid.NewGuid().ToString("N")));
        set => dataFolder = CreateFolder(value);
    }

    /// <summary>Whole-file reads and atomic writes.</summary>
    public AppFiles Files { get; }
    /// <summary>Opens http and https addresses in the system's browser (when the host allows launching).</summary>
    public UrlOpener Urls { get; }
    /// <summary>The app's identifier in its store, used to build the rating link.</summary>
    public string AppIdentifier { get; set; } = "com.stillshot.game";
    /// <summary>The store page pattern ("{0}" for <see cref="AppIdentifier"/>); empty when the build set none.</summary>
    public string StorePage { get; set; } = BuildInfo.StorePage;
    /// <summary>The maker's page in the store; empty when the build set none.</summary>
    public string DeveloperPage { get; set; } = BuildInfo.DeveloperPage;
    /// <summary>The graphics quality levels and the current one.</summary>
    public QualitySettings Quality { get; }
    /// <summary>The rewarded-video service; the offline stand-in unless the host sets another.</summary>
    public IRewardedAds Ads { get; set; } = new OfflineRewardedAds();

    /// <summary>Opens the address through <see cref="Urls"/>; false when refused.</summary>
    public bool OpenUrl(string url) => Urls.Open(url);

    /// <summary>The path of <paramref name="fileName"/> inside the data folder.</summary>
    public string DataPath(string fileName) => Path.Combine(DataFolder, fileName);

    string CreateFolder(string path)
    {
        try { Directory.CreateDirectory(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"data folder '{path}' cannot be created: {e.Message}");
        }
        return path;
    }
}
