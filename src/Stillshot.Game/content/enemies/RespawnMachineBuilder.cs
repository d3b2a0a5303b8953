using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>Fits a map's respawn machine: the spawner, eight spawn points along the arena's edges and the soldier kinds.</summary>
public static class RespawnMachineBuilder
{
    // How far inside the arena's edge the points stand: corners further in, clear of corner lamps and stacks.
    const float CornerInset = 3.5f;
    const float MiddleInset = 2f;

    /// <summary>
    /// Adds a <see cref="GameMainManager"/> to <paramref name="machine"/> (left inactive as it is) with spawn points as its
    /// children around an arena of half side <paramref name="arenaHalf"/> centred on the machine's parent, the rifleman and
    /// heavy entries of <paramref name="soldiers"/> (from <see cref="SoldierTemplates.BuildAll(ILog?)"/>) with the chances of map
    /// number <paramref name="mapIndex"/> (0 for the first map), and that map's RespawnMax.
    /// </summary>
    public static GameMainManager Fit(SceneObject machine, Template[] soldiers, int mapIndex, float arenaHalf = ContentData.ArenaHalf)
    {
        var manager = machine.GetComponent<GameMainManager>() ?? machine.AddComponent<GameMainManager>();
        manager.ResPawnPoint = SpawnPoints(machine, arenaHalf);
        manager.RespawnMax = RespawnMaxFor(mapIndex);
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
        for (int i = 0; i < soldiers.Length && i < SoldierKinds.All.Length; i++)
        {
            bool heavy = SoldierKinds.All[i].Build == SoldierBuild.Heavy;
            entries.Add(new RespawnProperties
            {
                Respawnable = soldiers[i],
                Chances = heavy ? PerMap(SoldierKinds.HeavyChanceByMap, mapIndex) : SoldierKinds.RiflemanChance,
            });
        }
        manager.ResPawn_Enemy = entries.ToArray();
        manager.ReservePool();
        return manager;
    }

    /// <summary>RespawnMax of map number <paramref name="mapIndex"/>; maps past the table keep the last value.</summary>
    public static int RespawnMaxFor(int mapIndex) => PerMap(SoldierKinds.RespawnMaxByMap, mapIndex);

    static int PerMap(int[] table, int index) => table[Math.Clamp(index, 0, table.Length - 1)];

    /// <summary>Four corners and four edge middles, each turned to face the arena's centre.</summary>
    static Transform[] SpawnPoints(SceneObject machine, float half)
    {
        float c = MathF.Max(1f, half - CornerInset);
        float m = MathF.Max(1f, half - MiddleInset);
        Vector3[] spots =
        {
            new(-c, 0, -c), new(0, 0, -m), new(c, 0, -c), new(m, 0, 0),
            new(c, 0, c), new(0, 0, m), new(-c, 0, c), new(-m, 0, 0),
        };
        var points = new Transform[spots.Length];
        for (int i = 0; i < spots.Length; i++)
        {
            var p = machine.CreateChild("SpawnPoint" + i);
            p.Transform.LocalPosition = spots[i];
            p.Transform.LocalRotation = MathUtil.LookRotation(-spots[i]);
            points[i] = p.Transform;
        }
        return points;
    }
}
