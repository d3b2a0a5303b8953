using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// Where the hero begins a match: the map's own start or one of a few spots around it, drawn from the shared random
/// so a seed repeats its match exactly. Only spots on open floor, clear of the edge walls, cover, props, tanks and
/// the soldiers' spawn points are offered.
/// </summary>
public static class HeroStarts
{
    /// <summary>How far the other spots lie from the map's own start.</summary>
    public const float Reach = 5f;
    /// <summary>Directions around the map's start tried, evenly spaced.</summary>
    public const int Directions = 8;
    /// <summary>Floor kept between a start and an edge wall, so the camera behind the hero stays inside the arena.</summary>
    public const float WallMargin = 4f;
    /// <summary>A start at least this far from every spawn point, so no soldier appears on top of the hero.</summary>
    public const float SpawnDistance = 12f;
    const float ThingClearance = 1.5f;

    /// <summary>The spots a match on <paramref name="map"/> may begin at, the map's own start first (always offered).</summary>
    public static void Candidates(MapFile map, List<Vector2> into)
    {
        into.Clear();
        var own = new Vector2(map.HeroStart.X, map.HeroStart.Z);
        into.Add(own);
        for (int i = 0; i < Directions; i++)
        {
            float a = i * MathF.Tau / Directions;
            var spot = own + new Vector2(MathF.Sin(a), MathF.Cos(a)) * Reach;
            if (IsOpen(map, spot)) into.Add(spot);
        }
    }

    /// <summary>Whether a match may begin at <paramref name="spot"/>.</summary>
    public static bool IsOpen(MapFile map, Vector2 spot)
    {
        float hx = map.Arena.Width / 2 - WallMargin, hz = map.Arena.Depth / 2 - WallMargin;
        if (MathF.Abs(spot.X) > hx || MathF.Abs(spot.Y) > hz) return false;
        if (MapCheck.SolidAt(map, spot, ThingClearance) >= 0) return false;
        foreach (var p in map.Props)
            if (Vector2.Distance(spot, new Vector2(p.X, p.Z)) < ThingClearance) return false;
        foreach (var t in map.Tanks)
            if (Vector2.Distance(spot, new Vector2(t.X, t.Z)) < ThingClearance * 2) return false;
        foreach (var s in map.Spawns)
            if (Vector2.Distance(spot, new Vector2(s.X, s.Z)) < SpawnDistance) return false;
        return true;
    }

    /// <summary>One of <paramref name="map"/>'s starts, drawn from <paramref name="random"/>.</summary>
    public static Vector2 Pick(MapFile map, SharedRandom random, List<Vector2> buffer)
    {
        Candidates(map, buffer);
        return buffer[random.Range(0, buffer.Count)];
    }
}
