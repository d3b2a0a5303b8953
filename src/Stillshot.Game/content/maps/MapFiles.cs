using System.Text.Json;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// Reading and writing map files. The game's own maps ship inside the game; the player's are "maps/NAME.json" in the
/// data folder. Nothing of a file is trusted: its size is capped before reading, its JSON must name only members the
/// format knows, and <see cref="MapCheck"/> bounds every number and count. A refused file gives one line naming the
/// file, the member and the reason, and the other maps go on.
/// </summary>
public static class MapFiles
{
    /// <summary>The data folder's subfolder of the player's maps.</summary>
    public const string FolderName = "maps";
    public const string Extension = ".json";
    /// <summary>The largest map file read: the biggest legal map is far smaller.</summary>
    public const int MaxBytes = 256 * 1024;
    /// <summary>Player maps read from the data folder; files past this are left unread.</summary>
    public const int MaxPlayerMaps = 64;

    const string ShippedPrefix = "maps/";

    static readonly Lazy<MapFile[]> Shipped = new(LoadShipped);

    /// <summary>The game's own maps, in their order: the ids in their file names sort them.</summary>
    public static MapFile[] ShippedMaps => Shipped.Value;

    /// <summary>Parses and checks one map's text; false with "member: reason" in <paramref name="fault"/>.</summary>
    public static bool TryParse(string text, out MapFile map, out string fault)
    {
        map = null!;
        MapFile? read;
        try { read = JsonSerializer.Deserialize(text, MapJson.Default.MapFile); }
        catch (JsonException e)
        {
            fault = Describe(e);
            return false;
        }
        // Other parse faults of hostile text (nesting too deep, numbers out of range) come as these.
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            fault = "$: " + FirstSentence(e.Message);
            return false;
        }
        if (read == null) { fault = "$: is null"; return false; }
        if (MapCheck.Fault(read) is string f) { fault = f; return false; }
        map = read;
        fault = "";
        return true;
    }

    /// <summary>
    /// Reads and checks the map file at <paramref name="path"/>; false with the one line to show or log, naming the
    /// file, the member and the reason.
    /// </summary>
    public static bool TryLoad(AppFiles files, string path, out MapFile map, out string line)
    {
        map = null!;
        string name = Path.GetFileName(path);
        if (!AppFiles.TryReadText(path, MaxBytes, out var text, out var why))
        {
            line = $"map file {name} refused: {why}";
            return false;
        }
        if (!TryParse(text, out map, out var fault))
        {
            line = $"map file {name} refused: {fault}";
            return false;
        }
        line = "";
        return true;
    }

    /// <summary>The map as its file holds it, pretty-printed with "\n" line ends.</summary>
    public static string Write(MapFile map) => JsonSerializer.Serialize(map, MapJson.Default.MapFile).ReplaceLineEndings("\n") + "\n";

    /// <summary>
    /// The player's maps in <paramref name="folder"/>, sorted by file name, each read and checked; a refused file, or
    /// one whose id another map already has (<paramref name="taken"/> holds the ids so far and gains each kept one),
    /// is logged in one line and left out.
    /// </summary>
    public static List<MapFile> LoadFolder(AppFiles files, string folder, HashSet<string> taken, ILog log)
    {
        var maps = new List<MapFile>();
        string[] paths;
        try
        {
            if (!Directory.Exists(folder)) return maps;
            paths = Directory.GetFiles(folder, "*" + Extension);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warn($"cannot list the player's maps in {folder}: {e.Message}");
            return maps;
        }
        Array.Sort(paths, StringComparer.Ordinal);
        if (paths.Length > MaxPlayerMaps) log.Warn($"{paths.Length} map files in {folder}; the first {MaxPlayerMaps} are read");
        for (int i = 0; i < paths.Length && i < MaxPlayerMaps; i++)
        {
            if (!TryLoad(files, paths[i], out var map, out var line)) { log.Warn(line); continue; }
            if (!taken.Add(map.Id))
            {
                log.Warn($"map file {Path.GetFileName(paths[i])} refused: id: '{map.Id}' is another map's id");
                continue;
            }
            maps.Add(map);
        }
        return maps;
    }

    /// <summary>The file name a map of this name is saved under: its name made into a plain id, never a path.</summary>
    public static string FileNameFor(string mapName) => IdFor(mapName) + Extension;

    /// <summary>A plain id made from a map's name: lower-case letters and digits, the rest turned to '-'.</summary>
    public static string IdFor(string mapName)
    {
        var id = new System.Text.StringBuilder("my-");
        foreach (char c in mapName ?? "")
        {
            if (id.Length >= MapCheck.MaxIdLength) break;
            char l = char.ToLowerInvariant(c);
            id.Append(char.IsAsciiLetterOrDigit(l) ? l : '-');
        }
        return id.ToString();
    }

    static MapFile[] LoadShipped()
    {
        var assembly = typeof(MapFiles).Assembly;
        var names = assembly.GetManifestResourceNames().Where(n => n.StartsWith(ShippedPrefix, StringComparison.Ordinal)).ToArray();
        var maps = new List<MapFile>();
        foreach (var resource in names)
        {
            using var stream = assembly.GetManifestResourceStream(resource)!;
            using var reader = new StreamReader(stream);
            if (!TryParse(reader.ReadToEnd(), out var map, out var fault))
                throw new InvalidOperationException($"the shipped map {resource} is broken: {fault}");
            maps.Add(map);
        }
        maps.Sort((a, b) => string.CompareOrdinal(a.Id, b.Id));
        return maps.ToArray();
    }

    static string Describe(JsonException e)
    {
        string path = e.Path is { Length: > 0 } p ? p : "$";
        string message = e.Message;
        if (message.Contains("could not be mapped", StringComparison.Ordinal))
            return $"{Trim(path)}: unknown member";
        int missing = message.IndexOf("missing required properties including: ", StringComparison.Ordinal);
        if (missing >= 0)
        {
            string names = message[(missing + "missing required properties including: ".Length)..].TrimEnd('.').Replace("'", "");
            return $"{Join(Trim(path), names)}: is missing";
        }
        if (message.Contains("doesn't allow", StringComparison.Ordinal) && message.Contains("null", StringComparison.Ordinal))
            return $"{Trim(path)}: is null";
        int converted = message.IndexOf("could not be converted to ", StringComparison.Ordinal);
        if (converted >= 0) return $"{Trim(path)}: is not {Expected(message[(converted + "could not be converted to ".Length)..])}";
        if (message.Contains("maximum configured depth", StringComparison.Ordinal)) return $"{Trim(path)}: is nested too deep";
        // The converters' own messages are meant for the player; the serializer's name .NET types, so only the line stays.
        if (e.InnerException == null && !message.StartsWith("The JSON", StringComparison.Ordinal)
            && !message.Contains("Path:", StringComparison.Ordinal))
            return $"{Trim(path)}: {message}";
        return $"{Trim(path)}: is not JSON the game can read ({LineOf(e)})";
    }

    /// <summary>What a member of the .NET type the serializer names should have held, in a player's words.</summary>
    static string Expected(string rest)
    {
        if (rest.StartsWith("System.Int32", StringComparison.Ordinal)) return "a whole number";
        if (rest.StartsWith("System.Single", StringComparison.Ordinal)) return "a number";
        if (rest.StartsWith("System.String", StringComparison.Ordinal)) return "text";
        if (rest.StartsWith("System.Boolean", StringComparison.Ordinal)) return "true or false";
        if (rest.StartsWith("System.Collections", StringComparison.Ordinal)) return "a list";
        foreach (var (t, names) in EnumNames)
            if (rest.StartsWith(t.FullName!, StringComparison.Ordinal)) return "one of " + names;
        return "the kind of value this member holds";
    }

    static readonly (Type, string)[] EnumNames =
    {
        (typeof(CoverShape), string.Join(", ", Enum.GetNames<CoverShape>())),
        (typeof(PropKind), string.Join(", ", Enum.GetNames<PropKind>())),
        (typeof(SoldierBuild), string.Join(", ", Enum.GetNames<SoldierBuild>())),
        (typeof(MapMusic), string.Join(", ", Enum.GetNames<MapMusic>())),
    };

    static string Trim(string path) => path == "$" ? "$" : path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path;

    static string Join(string path, string member) => path == "$" ? member : path + "." + member;

    static string LineOf(JsonException e) => e.LineNumber is long l ? $"line {l + 1}" : "bad JSON";

    static string FirstSentence(string message)
    {
        int dot = message.IndexOf(". ", StringComparison.Ordinal);
        return dot > 0 ? message[..dot] : message.TrimEnd('.');
    }
}
