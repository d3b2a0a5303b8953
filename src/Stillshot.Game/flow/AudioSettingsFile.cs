using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// "audio.json" in the data folder, written the same safe way as the settings file (a temporary file moved into
/// place, so a failed write leaves the old one whole). A file that cannot be read, parsed, or holds a volume outside
/// 0..1 is kept aside as "audio.json.bad" with one warning, and the default volumes are used.
/// </summary>
public sealed class AudioSettingsFile
{
    public const string FileName = "audio.json";
    public const string AsideSuffix = ".bad";

    readonly Engine engine;

    public AudioSettingsFile(Engine engine) => this.engine = engine;

    public string Path => engine.App.DataFolder + "/" + FileName;
    public string AsidePath => Path + AsideSuffix;

    /// <summary>The saved settings, or the defaults when there is no file (silently) or it is unusable (with one warning).</summary>
    public AudioData Load()
    {
        if (!engine.App.Files.Exists(Path)) return new AudioData();
        string? text = engine.App.Files.ReadAllText(Path);
        if (text == null) return Damaged("cannot be read");
        if (!JsonRecords.TryDeserialize<AudioData>(text, out var data, out var error)) return Damaged("cannot be used (" + error + ")");
        if (!InRange(data!.Master) || !InRange(data.Music) || !InRange(data.Effects)) return Damaged("holds a volume outside 0 to 1");
        return data;
    }

    public void Save(AudioData data)
    {
        if (!engine.App.Files.WriteAllText(Path, JsonRecords.Serialize(data)))
            engine.Log.Warn($"Could not write the sound settings file {Path}; the previous file stays as it was and play goes on.");
    }

    static bool InRange(float v) => float.IsFinite(v) && v >= 0f && v <= 1f;

    AudioData Damaged(string reason)
    {
        string outcome = $"kept aside as {FileName}{AsideSuffix}";
        try { File.Move(Path, AsidePath, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            outcome = $"could not be kept aside ({e.Message})";
        }
        engine.Log.Warn($"The sound settings file {Path} {reason}; it was {outcome}, and the default volumes are used.");
        return new AudioData();
    }
}
