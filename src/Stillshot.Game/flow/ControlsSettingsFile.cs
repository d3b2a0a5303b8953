using System.Text.Json.Serialization.Metadata;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// "controls.json" in the data folder, kept through the engine's record file as the settings file is: the previous
/// save stays as "controls.json.bak", only the copy of the game that owns the data folder writes, a write replaces the
/// file atomically. A file that cannot be read or parsed, names an action the game does not have, a key that is not
/// a plain name, one key for two actions, or a UI scale the screen does not offer, is kept aside as "controls.json.bad" with one warning, and the backup's
/// controls or the defaults are used.
/// </summary>
public sealed class ControlsSettingsFile
{
    public const string FileName = "controls.json";
    public const string AsideSuffix = JsonRecordFile<ControlsData>.AsideSuffix;
    const int MaxKeyName = 24;

    public static readonly JsonTypeInfo<ControlsData> Record = JsonRecords.Record<ControlsData>(GameJson.Default);

    readonly JsonRecordFile<ControlsData> file;

    public ControlsSettingsFile(Engine engine)
        => file = new JsonRecordFile<ControlsData>(engine.App, FileName, "controls file", Record, Check)
        {
            MissingMembersAreFine = true,
            StartAfresh = "the default controls are used",
        };

    public string Path => file.Path;
    public string AsidePath => file.AsidePath;

    public ControlsData Load() => file.TryLoad(out var data) ? data : new ControlsData();

    public void Save(ControlsData data) => file.Save(data);

    /// <summary>
    /// The text scale the controls file at <paramref name="path"/> chooses, only read (nothing is kept aside or
    /// written, as the file may be another copy's); 1 when it is missing or cannot be used.
    /// </summary>
    public static float TextScaleSavedAt(string path)
    {
        if (!AppFiles.TryReadText(path, 64 * 1024, out var text, out _)) return 1f;
        try
        {
            var d = System.Text.Json.JsonSerializer.Deserialize(text, Record);
            return d != null && Check(d) == null ? d.UiScale / 100f : 1f;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or ArgumentException or FormatException or OverflowException) { return 1f; }
    }

    static string? Check(ControlsData d)
    {
        if (d.Keys == null) return "has no key list";
        if (Array.IndexOf(UiScales.All, d.UiScale) < 0) return "holds a UI scale that is not 100, 125 or 150";
        foreach (var (action, key) in d.Keys)
        {
            if (ControlActions.DefaultKey(action).Length == 0) return "names an action the game does not have";
            if (!PlainName(key)) return "holds a key name that is not a plain name";
        }
        // With the defaults of the actions it leaves out, as they would be used.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (action, _, fallback) in ControlActions.All)
            if (!seen.Add(d.Keys.TryGetValue(action, out var k) ? k : fallback)) return "binds one key to two actions";
        return null;
    }

    static bool PlainName(string? key)
    {
        if (string.IsNullOrEmpty(key) || key.Length > MaxKeyName) return false;
        foreach (char c in key) if (!char.IsAsciiLetterOrDigit(c)) return false;
        return Array.IndexOf(ControlActions.Reserved, key) < 0;
    }
}
