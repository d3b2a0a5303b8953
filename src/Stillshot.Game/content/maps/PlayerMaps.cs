using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// The maps of the player's own for one engine: those in the data folder's "maps/", and one the host was asked to
/// play directly (--map). Registered by <see cref="GameEntry.Register"/>; each scene build reads the folder again, so
/// a map just saved by the editor shows at once.
/// </summary>
public sealed class PlayerMaps
{
    /// <summary>A map to play at once, set by the host before the first scene; it is also listed with the player's own.</summary>
    public MapFile? Direct { get; set; }

    /// <summary>The player's maps for a scene build, the direct one first; ids already in <paramref name="taken"/> are refused.</summary>
    public static List<MapFile> Load(Engine engine, HashSet<string> taken)
    {
        var maps = new List<MapFile>();
        engine.TryGetSystem<PlayerMaps>(out var own);
        var direct = own?.Direct;
        if (direct != null && !taken.Add(direct.Id))
        {
            engine.Log.Warn($"the map '{direct.Name}' has the id '{direct.Id}' of another map; it is left out");
            direct = null;
        }
        if (direct != null) maps.Add(direct);
        // The direct map stands in for its own saved file (a TEST of a map already saved), which is left out quietly.
        if (direct != null) taken.Remove(direct.Id);
        foreach (var map in MapFiles.LoadFolder(engine.App.Files, FolderOf(engine.App), taken, engine.Log))
            if (direct == null || map.Id != direct.Id) maps.Add(map);
        if (direct != null) taken.Add(direct.Id);
        return maps;
    }

    /// <summary>Where the player's maps are kept.</summary>
    public static string FolderOf(AppServices app) => app.DataPath(MapFiles.FolderName);

    /// <summary>The id of the map to play at once, or null.</summary>
    public static string? DirectId(Engine engine) => engine.TryGetSystem<PlayerMaps>(out var own) ? own.Direct?.Id : null;
}
