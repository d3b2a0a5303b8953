using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>Writes a map made in the editor to "maps/NAME.json" in the data folder, the name made a plain file name.</summary>
public static class MapSaving
{
    /// <summary>
    /// Saves <paramref name="map"/> through the safe write (a new file flushed, then renamed over the old one); false
    /// with the reason when the map breaks a bound, another running copy owns the data folder, or the write fails.
    /// </summary>
    public static bool Save(AppServices app, MapFile map, out string path, out string why)
    {
        path = Path.Combine(PlayerMaps.FolderOf(app), MapFiles.FileNameFor(map.Name));
        map.Id = MapFiles.IdFor(map.Name);
        if (MapCheck.Fault(map) is string fault) { why = fault; return false; }
        if (!app.OwnsDataFolder) { why = "another copy of the game is using the data folder"; return false; }
        if (!app.Files.WriteAllText(path, MapFiles.Write(map))) { why = "the file could not be written"; return false; }
        why = "";
        return true;
    }
}
