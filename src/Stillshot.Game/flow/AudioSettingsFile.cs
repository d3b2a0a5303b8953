using System.Text.Json.Serialization.Metadata;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// "audio.json" in the data folder, kept through the engine's record file as the settings file is: the previous
/// save stays as "audio.json.bak", only the copy of the game that owns the data folder writes, and a write replaces
/// the file atomically. A file that cannot be read, parsed, or holds a volume outside 0..1 is kept aside as
/// "audio.json.bad" with one warning, and the backup's volumes or the defaults are used. Missing members keep their
/// defaults without a word.
/// </summary>
public sealed class AudioSettingsFile
{
    public const string FileName = "audio.json";
    public const string AsideSuffix = JsonRecordFile<AudioData>.AsideSuffix;

    /// <summary>The record's type, made once from the game's generated JSON metadata.</summary>
    public static readonly JsonTypeInfo<AudioData> Record = JsonRecords.Record<AudioData>(GameJson.Default);

    readonly JsonRecordFile<AudioData> file;

    public AudioSettingsFile(Engine engine)
        => file = new JsonRecordFile<AudioData>(engine.App, FileName, "sound settings file", Record, Check)
        {
            MissingMembersAreFine = true,
            StartAfresh = "the default volumes are used",
        };

    public string Path => file.Path;
    public string AsidePath => file.AsidePath;

    /// <summary>The saved settings, or the defaults when there is no file (silently) or it is unusable (with one warning).</summary>
    public AudioData Load() => file.TryLoad(out var data) ? data : new AudioData();

    public void Save(AudioData data) => file.Save(data);

    static string? Check(AudioData d)
        => InRange(d.Master) && InRange(d.Music) && InRange(d.Effects) ? null : "holds a volume outside 0 to 1";

    static bool InRange(float v) => float.IsFinite(v) && v >= 0f && v <= 1f;
}
