using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>Fits a map's respawn machine: the spawner, the map's spawn points and its soldier kinds.</summary>
public static class RespawnMachineBuilder
{
    /// <summary>
    /// Adds a <see cref="GameMainManager"/> to <paramref name="machine"/> (left inactive as it is) with the spawn points of
    /// <paramref name="map"/> as its children (the machine's parent is the map's root), the entries of
    /// <paramref name="soldiers"/> (from <see cref="SoldierTemplates.BuildAll(ILog?)"/>, in the order of
    /// <see cref="SoldierKinds.All"/>) for the kinds the map sends, with their chances, and its most alive at once.
    /// </summary>
    public static GameMainManager Fit(SceneObject machine, Template[] soldiers, MapFile map)
    {
        var manager = machine.GetComponent<GameMainManager>() ?? machine.AddComponent<GameMainManager>();
        manager.ResPawnPoint = SpawnPoints(machine, map.Spawns);
        manager.RespawnMax = map.Soldiers.MaxAlive - 1;
        manager.RampSeconds = SoldierKinds.OpeningSeconds;
        manager.FirstAlive = SoldierKinds.OpeningAlive;
        if (machine.Engine is { } engine && GameValues.Of(engine).AliveForMeasuring is int alive and > 0)
        {
            manager.RespawnMax = alive - 1;
            manager.CopiesEachKind = GameMainManager.CopiesFor(alive);
            manager.RampSeconds = 0;
        }
        manager.PointRange = SoldierKinds.PointRange;
        var entries = new List<RespawnProperties>();
        foreach (var kind in map.Soldiers.Kinds)
        {
            int i = Array.FindIndex(SoldierKinds.All, k => k.Build == kind.Kind);
            if (i < 0 || i >= soldiers.Length) continue;
            entries.Add(new RespawnProperties { Respawnable = soldiers[i], Chances = kind.Chance });
        }
        manager.ResPawn_Enemy = entries.ToArray();
        manager.ReservePool();
        return manager;
    }

    /// <summary>The map's spawn points, each turned to face the arena's centre.</summary>
    static Transform[] SpawnPoints(SceneObject machine, IReadOnlyList<MapSpot> spots)
    {
        var points = new Transform[spots.Count];
        for (int i = 0; i < spots.Count; i++)
        {
            var at = new Vector3(spots[i].X, 0, spots[i].Z);
            var p = machine.CreateChild("SpawnPoint" + i);
            p.Transform.LocalPosition = at;
            // A point at the very centre has no way to the centre to face; it keeps the arena's north.
            if (at.LengthSquared() > 1e-6f) p.Transform.LocalRotation = MathUtil.LookRotation(-at);
            points[i] = p.Transform;
        }
        return points;
    }
}
