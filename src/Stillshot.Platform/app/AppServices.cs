namespace Stillshot.Platform;

/// <summary>
/// Application services a host provides to the game: the data folder, files, URLs, the app identifier,
/// quality levels and rewarded ads. The defaults suit tests and headless runs: a private temporary data folder,
/// URLs logged but not launched, and an offline ad stand-in.
/// </summary>
public sealed class AppServices
{
    string? dataFolder;
    readonly DataFolderLock folderLock = new();
    DataFolderClaim? claim;

    /// <summary>Services with no data folder yet; <paramref name="log"/> gets their warnings (none when null).</summary>
    public AppServices(ILog? log = null)
    {
        Log = log ?? NullLog.Instance;
        Files = new AppFiles(Log);
        Urls = new UrlOpener(Log);
        Quality = new QualitySettings(Log);
    }

    /// <summary>Where the services' warnings go.</summary>
    public ILog Log { get; }

    /// <summary>
    /// The persistent data folder (settings file, log). Hosts set it at start-up; it is created when set.
    /// Unset, it is a fresh temporary folder of this instance, so tests never see each other's files.
    /// </summary>
    public string DataFolder
    {
        get => dataFolder ??= CreateTemporaryFolder();
        set
        {
            ReleaseDataFolder();
            dataFolder = CreateFolder(value);
        }
    }

    /// <summary>
    /// Claims the data folder for this instance (once; later calls give the first answer): only the owner writes
    /// files there. <paramref name="why"/> explains a claim that failed.
    /// </summary>
    public DataFolderClaim ClaimDataFolder(out string? why)
    {
        why = claimWhy;
        if (claim is DataFolderClaim known) return known;
        var result = folderLock.Claim(DataFolder, out why);
        claimWhy = why;
        claim = result;
        return result;
    }

    string? claimWhy;

    /// <summary>True when this instance owns the data folder (claimed on first use) and so may write there.</summary>
    public bool OwnsDataFolder => ClaimDataFolder(out _) == DataFolderClaim.Owned;

    /// <summary>Gives up the data folder, so another instance (a restart in a test) can own it.</summary>
    public void ReleaseDataFolder()
    {
        folderLock.Dispose();
        claim = null;
        claimWhy = null;
    }

    /// <summary>Saves of a record (settings, sound levels) that failed and were said; a command-line run then ends with a failure.</summary>
    public int LostWrites => lostWrites;
    int lostWrites;

    internal void CountLostWrite() => Interlocked.Increment(ref lostWrites);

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

    /// <summary>Set once the game asked to end (its QUIT button); the host stops before the next frame and exits 0.</summary>
    public bool QuitRequested { get; private set; }
    /// <summary>Asks the host to end the run after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>The path of <paramref name="fileName"/> inside the data folder.</summary>
    public string DataPath(string fileName) => Path.Combine(DataFolder, fileName);

    // Tests and headless runs get a private folder each; it goes when the process ends, so none pile up.
    string CreateTemporaryFolder()
    {
        string path = CreateFolder(Path.Combine(Path.GetTempPath(), "stillshot-" + Guid.NewGuid().ToString("N")));
        lock (TemporaryFolders)
        {
            if (TemporaryFolders.Count == 0) AppDomain.CurrentDomain.ProcessExit += (_, _) => RemoveTemporaryFolders();
            TemporaryFolders.Add(path);
        }
        return path;
    }

    static readonly List<string> TemporaryFolders = new();

    static void RemoveTemporaryFolders()
    {
        lock (TemporaryFolders)
        {
            foreach (var path in TemporaryFolders)
            {
                try { Directory.Delete(path, recursive: true); }
                catch (Exception e) when (AppFiles.IsIo(e)) { }
            }
            TemporaryFolders.Clear();
        }
    }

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
