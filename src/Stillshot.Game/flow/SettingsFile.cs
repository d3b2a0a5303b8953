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
        string text;
        try { text = engine.App.Files.ReadAllText(Path); }
        catch (Exception e)
        {
            KeepAside(null, "cannot be read: " + e.Message);
            return false;
        }
        GameData? parsed;
        try { parsed = engine.App.Json.FromJson<GameData>(text); }
        catch (Exception e)
        {
            KeepAside(text, "cannot be parsed: " + e.Message);
            return false;
        }
        string? fault = parsed == null ? "holds no settings object" : Check(parsed);
        if (fault != null)
        {
            KeepAside(text, fault);
            return false;
        }
        data = parsed!;
        return true;
    }

    /// <summary>Writes the whole record; the write replaces the file atomically, so a failure leaves the old one whole.</summary>
    public void Save(GameData data)
    {
        try { engine.App.Files.WriteAllText(Path, engine.App.Json.ToJson(data)); }
        catch (Exception e) { engine.Log.Warn($"Could not write the settings file {Path}: {e.Message}. Progress stays unsaved until the next save."); }
    }

    static string? Check(GameData d)
    {
        if (d.CurrentSelectedID == null || d.CurrentSelectedMapId == null) return "holds an identifier that is not a string";
        if (d.UnlocksPlayer == null || d.UnlocksMap == null) return "holds an unlock list that is not a list of strings";
        foreach (var id in d.UnlocksPlayer) if (id == null) return "holds an unlock list that is not a list of strings";
        foreach (var id in d.UnlocksMap) if (id == null) return "holds an unlock list that is not a list of strings";
        return null;
    }

    void KeepAside(string? text, string reason)
    {
        try
        {
            if (text != null) engine.App.Files.WriteAllText(AsidePath, text);
            else engine.App.Files.Move(Path, AsidePath);
            engine.App.Files.Delete(Path);
        }
        catch (Exception e) { reason += $" (keeping it aside failed: {e.Message})"; }
        engine.Log.Warn($"The settings file {Path} {reason}; it was kept aside as {FileName}{AsideSuffix} and the game starts fresh.");
    }
}
