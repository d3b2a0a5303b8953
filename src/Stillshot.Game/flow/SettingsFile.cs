using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// The settings file in the data folder. A file that cannot be read or parsed, or that holds values of the wrong
/// type, is kept aside as "gamesettings.json.bad" and counts as missing, so the game starts as a fresh
/// installation instead of failing; a failed write is logged and play goes on with the previous file whole.
/// </summary>
public sealed class SettingsFile
{
    public const string FileName = "gamesettings.json";
    public const string AsideSuffix = ".bad";

    readonly Engine engine;

    public SettingsFile(Engine engine) => this.engine = engine;

    public string Path => engine.App.DataFolder + "/" + FileName;
    public string AsidePath => Path + AsideSuffix;

    public bool Exists => engine.App.Files.Exists(Path);

    /// <summary>Reads and parses the file; false when there is none or it was unusable (then kept aside).</summary>
    public bool TryLoad(out GameData data)
    {
        data = null!;
        if (!Exists) return false;
        string? text = engine.App.Files.ReadAllText(Path);
        if (text == null)
        {
            KeepAside("cannot be read");
            return false;
        }
        if (!JsonRecords.TryDeserialize<GameData>(text, out var parsed, out var error))
        {
            KeepAside("cannot be used (" + error + ")");
            return false;
        }
        string? fault = Check(parsed!);
        if (fault != null)
        {
            KeepAside(fault);
            return false;
        }
        data = parsed!;
        return true;
    }

    /// <summary>Writes the whole record; the write replaces the file atomically, so a failure leaves the old one whole.</summary>
    public void Save(GameData data)
    {
        if (!engine.App.Files.WriteAllText(Path, JsonRecords.Serialize(data)))
            engine.Log.Warn($"Could not write the settings file {Path}; the previous file stays as it was and play goes on.");
    }

    static string? Check(GameData d)
    {
        const string notStrings = "holds an unlock list that is not a list of strings";
        if (d.CurrentSelectedID == null || d.CurrentSelectedMapId == null) return "holds an identifier that is not a string";
        if (d.UnlocksPlayer == null || d.UnlocksMap == null) return notStrings;
        foreach (var id in d.UnlocksPlayer) if (id == null) return notStrings;
        foreach (var id in d.UnlocksMap) if (id == null) return notStrings;
        return null;
    }

    void KeepAside(string reason)
    {
        string outcome = $"kept aside as {FileName}{AsideSuffix}";
        try { File.Move(Path, AsidePath, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            outcome = $"could not be kept aside ({e.Message})";
        }
        engine.Log.Warn($"The settings file {Path} {reason}; it was {outcome}, and the game starts as a fresh installation.");
    }
}
