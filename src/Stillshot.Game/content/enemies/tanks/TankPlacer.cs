using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// Puts the enemy tanks into the maps that have them. Tanks wait inactive inside their map and are woken by the
/// map's respawn machine, so they start with the match, not behind the menus.
/// </summary>
public static class TankPlacer
{
    /// <summary>
    /// Adds tanks at <paramref name="spots"/> (each facing its turn) to <paramref name="map"/> (built by the map builder,
    /// with its respawn machine), inactive, and has the machine wake them when it is switched on. Returns the tanks.
    /// </summary>
    public static SceneObject[] Place(SceneObject map, IReadOnlyList<MapSpot> spots)
    {
        int count = spots.Count;
        if (count == 0) return Array.Empty<SceneObject>();
        var machine = map.GetComponent<MapDetails>()?.RespawnMachine;
        if (machine == null)
        {
            map.Engine?.Log.Warn($"map '{map.Name}' has no respawn machine to wake its tanks; they are left out");
            return Array.Empty<SceneObject>();
        }
        var tanks = new SceneObject[count];
        for (int i = 0; i < count; i++)
        {
            var at = new Vector3(spots[i].X, 0, spots[i].Z);
            float yaw = spots[i].Turn;
            // Built in place and inactive, so nothing of it runs before the match.
            var tank = map.CreateChild(TankTemplates.Name);
            tank.SetActive(false);
            tank.Transform.LocalPosition = at;
            tank.Transform.LocalRotation = MathUtil.Euler(0, yaw, 0);
            TankTemplates.Fill(tank);
            tanks[i] = tank;
        }
        var waker = machine.GetComponent<TankWaker>() ?? machine.AddComponent<TankWaker>();
        waker.Tanks = tanks;
        waker.Delay = TankTemplates.JoinAfterSeconds;
        return tanks;
    }
}

/// <summary>
/// Sits on a respawn machine and wakes the map's tanks once the machine has been switched on for a match for
/// <see cref="Delay"/> seconds of game time (at once when 0).
/// </summary>
public sealed class TankWaker : Behaviour
{
    public SceneObject[] Tanks = Array.Empty<SceneObject>();
    public float Delay;
    float waited;
    bool woken;

    protected override void OnActivate()
    {
        if (!(Delay > 0)) Wake();
    }

    protected override void OnPhysicsStep()
    {
        if (woken) return;
        waited += Time.DeltaTime;
        if (waited >= Delay) Wake();
    }

    void Wake()
    {
        woken = true;
        foreach (var tank in Tanks)
            if (tank != null && !tank.IsDestroyed && !tank.ActiveSelf) tank.SetActive(true);
    }
}
