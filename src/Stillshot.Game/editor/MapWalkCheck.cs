using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// Whether a map in the making can be played: it must keep the map file's bounds, and every spawn point must have a
/// walkable way to the hero's start on the navigation grid baked from its placed cover. Gives the problems as short
/// lines for the editor's screen; none means TEST and SAVE may go ahead.
/// </summary>
public static class MapWalkCheck
{
    /// <summary>
    /// The map's problems; <paramref name="built"/> is the map as <see cref="MapBuilder"/> built it, active, in
    /// <paramref name="engine"/>: its navigation is baked here (replacing the engine's grid).
    /// </summary>
    public static List<string> Problems(Engine engine, MapFile map, SceneObject built)
    {
        var problems = new List<string>();
        if (MapCheck.Fault(map) is string fault) problems.Add(fault.ToUpperInvariant());
        if (map.Spawns.Count == 0) return problems;
        engine.Navigation.Bake(built);
        var hero = new Vector3(map.HeroStart.X, 0, map.HeroStart.Z);
        var corners = new List<Vector3>();
        for (int i = 0; i < map.Spawns.Count; i++)
        {
            var at = new Vector3(map.Spawns[i].X, 0, map.Spawns[i].Z);
            if (!engine.Navigation.FindPath(at, hero, corners, out bool complete) || !complete)
                problems.Add($"SPAWN {i + 1} CANNOT WALK TO THE HERO");
        }
        return problems;
    }
}
