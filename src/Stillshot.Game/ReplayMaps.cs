using System.Text.Json;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// A match on a player's own map (from "maps/" or --map) replays on that map: the one watching has no such file, so
/// the replay carries the map, as the game writes maps, under one entry name of the game's own (never the map's
/// file name). Playback puts it in its private folder and reads it back through the same checks as any map file.
/// A replay whose settings choose a player's map it does not hold is refused: it would play on another map.
/// </summary>
public static class ReplayMaps
{
    /// <summary>The data-file entry that holds the played map.</summary>
    public const string Entry = "played-map.json";
    /// <summary>The start values' line saying the map was played directly (--map, the editor's TEST), not chosen in the menu.</summary>
    internal const string DirectValue = "directmap";
    // Where a playback lays the carried maps in its private folder, for the scene build to read as the player's own.
    const string StartFileName = "played-map.json", EndFileName = "played-map-end.json";

    /// <summary>
    /// The map this engine plays, when it is a player's: the one played directly, else the player's map that the
    /// settings text <paramref name="settings"/> chooses. Null when the choice is one of the game's own maps.
    /// </summary>
    public static string? PlayedText(Engine engine, string? settings)
    {
        if (engine.TryGetSystem<PlayerMaps>(out var own) && own.Direct is { } direct) return MapFiles.Write(direct);
        if (ChosenId(settings) is not string id || IsShippedOrNone(id)) return null;
        // As a scene build takes them (the first file of an id wins), without saying again what it said of bad files.
        var taken = new HashSet<string>(ContentData.Maps.Select(m => m.Id), StringComparer.Ordinal);
        foreach (var map in MapFiles.LoadFolder(engine.App.Files, PlayerMaps.FolderOf(engine.App), taken, new NullLog()))
            if (map.Id == id) return MapFiles.Write(map);
        return null;
    }

    /// <summary>
    /// Why the replay cannot be played on the map it was played on (a phrase after "the replay FILE"), or null: a
    /// carried map must pass the map checks, and every player's map its settings choose must be one it carries.
    /// </summary>
    public static string? Refusal(Replay replay)
    {
        string? startId = null, endId = null;
        if (replay.StartFiles.TryGetValue(Entry, out var start) && MapFault(start, out startId) is string f1)
            return $"is refused: its map entry {f1}";
        if (replay.FinalFiles.TryGetValue(Entry, out var end) && MapFault(end, out endId) is string f2)
            return $"is refused: its end map entry {f2}";
        bool direct = IsDirect(replay.StartValues);
        if (direct && startId == null) return "is refused: it was played on a map of the player's own that it does not hold";
        // A map played directly is the one chosen from the first frame on, whatever the settings said before.
        if (!direct && Unheld(Settings(replay.StartFiles)) is string s1) return s1;
        if (Unheld(Settings(replay.FinalFiles)) is string s2) return s2;
        return null;

        string? Unheld(string? settings)
            => ChosenId(settings) is string id && !IsShippedOrNone(id) && id != startId && id != endId
                ? $"is refused: it was played on the player's map '{LogText.Clean(id, 64)}', which it does not hold" : null;
    }

    /// <summary>
    /// For a playback in <paramref name="app"/>'s private folder, where <see cref="ReplayPlayer.Prepare"/> has put
    /// the start files: a map chosen in the menu goes where the scene build reads the player's maps (the end one
    /// too, when the settings chose another by then). Throws <see cref="InvalidDataException"/> for a map the checks refuse.
    /// </summary>
    public static void Lay(Replay replay, AppServices app)
    {
        if (IsDirect(replay.StartValues)) return;
        string folder = PlayerMaps.FolderOf(app);
        if (replay.StartFiles.TryGetValue(Entry, out var start)) LayOne(app, Path.Join(folder, StartFileName), start);
        if (replay.FinalFiles.TryGetValue(Entry, out var end) && end != start) LayOne(app, Path.Join(folder, EndFileName), end);
    }

    static void LayOne(AppServices app, string path, string text)
    {
        if (!app.Files.WriteAllText(path, text)) throw new InvalidDataException("its map could not be laid out for playing");
        if (!MapFiles.TryLoad(app.Files, path, out _, out var line)) throw new InvalidDataException(line);
    }

    /// <summary>For a playback, after the game is registered: a map the recorded run played directly is played directly again.</summary>
    public static void PlayDirect(Replay replay, Engine engine)
    {
        if (!IsDirect(replay.StartValues)) return;
        if (!GameEntry.ReadMap(engine.App.Files, engine.App.DataPath(Entry), out var map, out var line)) throw new InvalidDataException(line);
        GameEntry.PlayMap(engine, map);
    }

    static string? MapFault(string text, out string? id)
    {
        id = null;
        if (System.Text.Encoding.UTF8.GetByteCount(text) > MapFiles.MaxBytes) return $"is larger than a map file may be ({MapFiles.MaxBytes} bytes)";
        if (!MapFiles.TryParse(text, out var map, out var fault)) return "is not a map the game can play: " + LogText.Clean(fault, 200);
        if (ContentData.Maps.Any(m => m.Id == map.Id)) return $"is not a map the game can play: id: '{LogText.Clean(map.Id, 64)}' is another map's id";
        id = map.Id;
        return null;
    }

    internal static bool IsDirect(string values) => values.Split('\n').Contains(DirectValue + "=1");

    static string? Settings(Dictionary<string, string> files) => files.TryGetValue(SettingsFile.FileName, out var t) ? t : null;

    static bool IsShippedOrNone(string id) => id == GameSetUp.NothingChosen || ContentData.Maps.Any(m => m.Id == id);

    /// <summary>The map the settings text chooses, or null when it names none (or is not settings at all).</summary>
    static string? ChosenId(string? settings)
    {
        if (settings == null) return null;
        try
        {
            using var doc = JsonDocument.Parse(settings);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty(nameof(GameData.CurrentSelectedMapId), out var v)
                && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        }
        catch (JsonException) { return null; }
    }
}
