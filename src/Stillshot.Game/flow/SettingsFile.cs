using System.Text.Json.Serialization.Metadata;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// The settings file in the data folder, kept through the engine's record file: the previous save stays as
/// "gamesettings.json.bak", and a file that cannot be used whole (broken, wrong types, damaged or missing member
/// names) is kept aside as "gamesettings.json.bad" before anything replaces it. The game then goes on from the
/// backup, or from what the file still holds, or starts as a fresh installation; a failed write is logged and play
/// goes on with the previous file whole.
/// </summary>
public sealed class SettingsFile
{
    public const string FileName = "gamesettings.json";
    public const string AsideSuffix = JsonRecordFile<GameData>.AsideSuffix;
    public const string BackupSuffix = JsonRecordFile<GameData>.BackupSuffix;

    /// <summary>The record's type, made once from the game's generated JSON metadata.</summary>
    public static readonly JsonTypeInfo<GameData> Record = JsonRecords.Record<GameData>(GameJson.Default);

    /// <summary>Members added after the first release: a file without them is whole, the member at its default.</summary>
    static readonly string[] LaterMembers = { nameof(GameData.GoalsPaid) };

    readonly Engine engine;
    readonly JsonRecordFile<GameData> file;

    public SettingsFile(Engine engine)
    {
        this.engine = engine;
        file = new JsonRecordFile<GameData>(engine.App, FileName, "settings file", Record, Check) { LaterMembers = LaterMembers };
    }

    public string Path => file.Path;
    public string AsidePath => file.AsidePath;
    public string BackupPath => file.BackupPath;

    public bool Exists => file.Exists;

    /// <summary>Reads and parses the file (or its backup); false when neither gives a usable record.</summary>
    public bool TryLoad(out GameData data)
    {
        if (!file.TryLoad(out data)) return false;
        // Points only ever grow from zero; a negative count is damage, and spending from it would make no sense.
        if (data.Points < 0)
        {
            engine.Log.Warn($"The settings file {Path} holds negative points ({data.Points}); they count as 0.");
            data.Points = 0;
        }
        if (data.TopPoint < 0)
        {
            engine.Log.Warn($"The settings file {Path} holds a negative best match ({data.TopPoint}); it counts as 0.");
            data.TopPoint = 0;
        }
        return true;
    }

    /// <summary>Writes the whole record; the write replaces the file atomically, so a failure leaves the old one whole.</summary>
    public void Save(GameData data) => file.Save(data);

    static string? Check(GameData d)
    {
        const string NotStrings = "holds an unlock list that is not a list of strings";
        if (d.CurrentSelectedID == null || d.CurrentSelectedMapId == null) return "holds an identifier that is not a string";
        if (d.UnlocksPlayer == null || d.UnlocksMap == null) return NotStrings;
        foreach (var id in d.UnlocksPlayer) if (id == null) return NotStrings;
        foreach (var id in d.UnlocksMap) if (id == null) return NotStrings;
        if (d.GoalsPaid == null) return "holds a paid-goals list that is not a list of strings";
        foreach (var id in d.GoalsPaid) if (id == null) return "holds a paid-goals list that is not a list of strings";
        return null;
    }
}
