using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Stillshot.Platform;

/// <summary>
/// A JSON record kept in one file of the data folder (settings, audio levels), with nothing ever lost silently.
/// Saves go through <see cref="AppFiles.WriteAllText(string, string, string?)"/> with "NAME.bak" as the previous
/// good copy, and only when this instance owns the data folder. A load takes the file when it reads and holds every
/// member of the record, else the backup; a file it cannot use whole is first kept aside as "NAME.bad". Each such
/// step is one warning in the log. Main thread only; saves are synchronous and small.
/// </summary>
public sealed class JsonRecordFile<T> where T : class
{
    /// <summary>Ending of the previous good copy beside the file.</summary>
    public const string BackupSuffix = ".bak";
    /// <summary>Ending of a file that could not be used whole, kept aside for a person to look at.</summary>
    public const string AsideSuffix = ".bad";

    readonly string[] memberNames;
    readonly bool[] optional;
    readonly JsonTypeInfo<T> type;
    readonly AppServices app;
    readonly Func<T, string?>? check;
    bool clearedTemporaries;
    bool toldNotSaving;
    // What the file holds as far as this instance knows: the text of its last whole read or its last write.
    string? lastOnDisk;

    /// <param name="app">The services whose data folder holds the file.</param>
    /// <param name="fileName">The file's name in the data folder.</param>
    /// <param name="description">What the file is, for log lines ("settings file").</param>
    /// <param name="type">The record's type from <see cref="JsonRecords.Record{T}"/>.</param>
    /// <param name="check">Extra checks on a parsed record; returns why it is unusable, or null.</param>
    public JsonRecordFile(AppServices app, string fileName, string description, JsonTypeInfo<T> type, Func<T, string?>? check = null)
    {
        this.app = app;
        this.type = type;
        memberNames = new string[type.Properties.Count];
        optional = new bool[memberNames.Length];
        for (int i = 0; i < memberNames.Length; i++)
        {
            memberNames[i] = type.Properties[i].Name;
            optional[i] = LeftOutWhileNull(type.Properties[i]);
        }
        this.check = check;
        FileName = fileName;
        Description = description;
    }

    /// <summary>The file's name in the data folder.</summary>
    public string FileName { get; }
    /// <summary>What the file is, as log lines name it.</summary>
    public string Description { get; }
    /// <summary>The file's full path; only meaningful once the data folder is set.</summary>
    public string Path => app.DataFolder + "/" + FileName;
    /// <summary>The full path of the previous good copy.</summary>
    public string BackupPath => Path + BackupSuffix;
    /// <summary>The full path a file that cannot be used is moved to.</summary>
    public string AsidePath => Path + AsideSuffix;

    /// <summary>
    /// When true a file that parses is used as it is, members missing or unknown at their defaults and nothing said
    /// (for a file whose every member has a sound default); when false such a file is kept aside and said.
    /// </summary>
    public bool MissingMembersAreFine { get; init; }

    /// <summary>Members added in a later version: a file that lacks only these is still whole (older files keep loading quietly).</summary>
    public IReadOnlyList<string> LaterMembers { get; init; } = Array.Empty<string>();

    /// <summary>How the log's line ends when neither the file nor its backup gives a record.</summary>
    public string StartAfresh { get; init; } = "the game starts as a fresh installation";

    /// <summary>True when the file or its backup is there.</summary>
    public bool Exists => app.Files.Exists(Path) || app.Files.Exists(BackupPath);

    /// <summary>
    /// The newest usable record: the file when whole, else the backup when whole, else what the file or the
    /// backup still holds (missing members at their defaults). False when neither gives a record: the caller starts
    /// afresh. Anything unusable about the file is kept aside first, and said in the log.
    /// </summary>
    public bool TryLoad(out T record)
    {
        record = null!;
        var main = Read(Path);
        lastOnDisk = null;
        if (main.Kind == ReadKind.Whole) { record = main.Record!; lastOnDisk = main.Text; return true; }
        string? aside = main.Kind == ReadKind.Missing ? null : KeepAside();
        var backup = Read(BackupPath);
        string problem = main.Kind == ReadKind.Missing ? $"The {Description} {Path} is missing" : $"The {Description} {Path} {main.Why}";
        if (aside != null) problem += $"; it was {aside}";
        if (Merge(main, backup) is (T merged, List<string> taken))
        {
            record = merged;
            string under = backup.Record != null ? $"its backup {FileName}{BackupSuffix} ({KeepBackupAside()})" : "default values";
            app.Log.Warn($"{problem}, and the game goes on from what it still holds ({Quote(taken)}) over {under}.");
            return true;
        }
        if (backup.Kind == ReadKind.Whole)
        {
            record = backup.Record!;
            app.Log.Warn($"{problem}, and the game goes on from its backup {FileName}{BackupSuffix}.");
            return true;
        }
        var partial = main.Kind == ReadKind.Partial ? main : backup.Kind == ReadKind.Partial ? backup : default;
        if (partial.Record != null)
        {
            record = partial.Record;
            string from = ReferenceEquals(partial.Record, main.Record) ? "what it still holds" : $"what its backup {FileName}{BackupSuffix} still holds";
            app.Log.Warn($"{problem}, and the game goes on from {from}, the rest at default values.");
            return true;
        }
        if (main.Kind != ReadKind.Missing) app.Log.Warn($"{problem}, and {StartAfresh}.");
        else if (backup.Kind != ReadKind.Missing) app.Log.Warn($"{problem} and its backup {backup.Why}; {StartAfresh}.");
        return false;
    }

    /// <summary>Writes the whole record; false when it was not written (logged), the previous file then whole.</summary>
    public bool Save(T record)
    {
        if (app.ClaimDataFolder(out var why) != DataFolderClaim.Owned)
        {
            if (!toldNotSaving) app.Log.Warn($"The data folder {app.DataFolder} cannot be written ({why}); play goes on without saving the {Description}.");
            toldNotSaving = true;
            return false;
        }
        if (!clearedTemporaries) { app.Files.RemoveStaleTemporaries(Path); clearedTemporaries = true; }
        string text = JsonRecords.Serialize(record, type);
        // The file already holds exactly this (read whole, or written by this save): writing it again would only
        // spend a flush to disk (several milliseconds of a frame) and turn the backup into a copy of the same.
        if (text == lastOnDisk && app.Files.Exists(Path)) return true;
        lastOnDisk = null;
        if (app.Files.TryWriteAllText(Path, text, BackupPath, out var error)) { lastOnDisk = text; return true; }
        app.CountLostWrite();
        app.Log.Error($"Could not write the {Description} {Path} ({error}); the previous file stays as it was and play goes on.");
        return false;
    }

    enum ReadKind { Missing, Whole, Partial, Unusable }

    readonly record struct ReadResult(ReadKind Kind, T? Record, string Why, string? Text = null);

    /// <summary>
    /// A newer file that lost a member, or holds one that no longer parses, still beats an older backup: each of its
    /// members that parses on its own is laid over the backup's record (or the defaults without one). Null when the
    /// file gives no member, or the result fails the record's checks.
    /// </summary>
    (T Record, List<string> Taken)? Merge(ReadResult main, ReadResult backup)
    {
        if (MissingMembersAreFine || main.Text == null || main.Kind is ReadKind.Missing or ReadKind.Whole) return null;
        try
        {
            using var doc = JsonDocument.Parse(main.Text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var under = backup.Record ?? JsonRecords.Deserialize("{}", type);
            var merged = JsonNode.Parse(JsonRecords.Serialize(under, type))!.AsObject();
            var taken = new List<string>();
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (Array.IndexOf(memberNames, member.Name) < 0 || taken.Contains(member.Name)) continue;
                var alone = new JsonObject { [member.Name] = JsonNode.Parse(member.Value.GetRawText()) };
                if (!JsonRecords.TryDeserialize(alone.ToJsonString(), type, out _, out _)) continue;
                merged[member.Name] = JsonNode.Parse(member.Value.GetRawText());
                taken.Add(member.Name);
            }
            if (taken.Count == 0) return null;
            var record = JsonRecords.Deserialize(merged.ToJsonString(), type);
            return check?.Invoke(record) == null ? (record, taken) : null;
        }
        catch (Exception e) when (e is JsonException or JsonRecordException or InvalidOperationException) { return null; }
    }

    /// <summary>Keeps a copy of the backup as "NAME.bak.bad" beside the newer file kept aside; says what happened.</summary>
    string KeepBackupAside()
    {
        if (!app.OwnsDataFolder) return "left in place";
        try
        {
            File.Copy(BackupPath, BackupPath + AsideSuffix, overwrite: true);
            return $"kept aside too as {FileName}{BackupSuffix}{AsideSuffix}";
        }
        catch (Exception e) when (AppFiles.IsIo(e)) { return $"which could not be kept aside: {e.Message}"; }
    }

    ReadResult Read(string path)
    {
        if (!app.Files.Exists(path)) return new(ReadKind.Missing, null, "is missing");
        if (!app.Files.TryReadAllText(path, out var text, out var why)) return new(ReadKind.Unusable, null, "cannot be read (" + why + ")");
        if (!JsonRecords.TryDeserialize(text, type, out var parsed, out var error)) return new(ReadKind.Unusable, null, "cannot be used (" + error + ")", text);
        string? fault = check?.Invoke(parsed!);
        if (fault != null) return new(ReadKind.Unusable, null, fault, text);
        if (MissingMembersAreFine) return new(ReadKind.Whole, parsed, "", text);
        int known = 0;
        var unknown = new List<string>();
        using var doc = JsonDocument.Parse(text);
        foreach (var member in doc.RootElement.EnumerateObject())
        {
            if (Array.IndexOf(memberNames, member.Name) >= 0) known++;
            else unknown.Add(member.Name);
        }
        if (known == 0 && unknown.Count > 0)
            return new(ReadKind.Unusable, null, $"holds no member the game knows ({Quote(unknown)})");
        var missing = new List<string>();
        for (int i = 0; i < memberNames.Length; i++)
            if (!optional[i] && !LaterMembers.Contains(memberNames[i]) && !doc.RootElement.TryGetProperty(memberNames[i], out _)) missing.Add(memberNames[i]);
        if (missing.Count > 0)
        {
            string extra = unknown.Count > 0 ? $" and holds unknown ones ({Quote(unknown)})" : "";
            return new(ReadKind.Partial, parsed, $"lacks members ({Quote(missing)}){extra}", text);
        }
        return new(ReadKind.Whole, parsed, "", text);
    }

    // A member written only when it holds a value (a choice added after files were already out there) may be
    // absent from a whole file: older builds never wrote it, and this one leaves it out while it is unset.
    static bool LeftOutWhileNull(JsonPropertyInfo member) =>
        member.AttributeProvider?.GetCustomAttributes(typeof(JsonIgnoreAttribute), false) is [JsonIgnoreAttribute { Condition: JsonIgnoreCondition.WhenWritingNull }, ..];

    static string Quote(List<string> names)
    {
        const int Shown = 4;
        var shown = names.Count <= Shown ? names : names.GetRange(0, Shown);
        string list = "\"" + string.Join("\", \"", shown) + "\"";
        return names.Count <= Shown ? list : list + $" and {names.Count - Shown} more";
    }

    /// <summary>Moves the file to "NAME.bad" (replacing an older one); says what happened, for the log line.</summary>
    string KeepAside()
    {
        // A copy that does not own the folder touches nothing in it.
        if (!app.OwnsDataFolder) return "left in place (another copy owns the folder)";
        try
        {
            File.Move(Path, AsidePath, overwrite: true);
            return $"kept aside as {FileName}{AsideSuffix}";
        }
        catch (Exception e) when (AppFiles.IsIo(e)) { return $"could not be kept aside ({e.Message})"; }
    }
}
