using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// Arrows at the screen's edge toward living soldiers and tanks out of view, while a living hero plays. Soldiers
/// come from the map's respawn pool; tanks are looked up by tag twice a second, since they are few and stay put.
/// </summary>
public sealed class ThreatArrows : Behaviour
{
    const int TankLookupFrames = 40;

    public MainController? Controller;
    /// <summary>Pixels between an arrow and the screen's edge.</summary>
    public float Margin = 34f;
    public Rgba SoldierColor = Rgba.FromBytes(255, 70, 60);
    public Rgba TankColor = Rgba.FromBytes(255, 150, 40);

    readonly List<SceneObject> tanks = new(16);
    readonly List<SceneObject> machines = new(16);
    GameMainManager? spawner;
    int tankLookup;

    protected override void OnFrame()
    {
        var cues = Engine.Render.Cues;
        cues.ClearArrows();
        var c = Controller;
        var camera = c?.PlayCam;
        if (c == null || camera == null || !c.IsIngame || !(c.Health > 0) || !camera.IsActiveAndEnabled) return;
        FindSpawner();
        var screen = Engine.ScreenSize;
        if (spawner != null)
        {
            var pool = spawner.Pool;
            for (int i = 0; i < pool.Count; i++)
            {
                var o = pool[i];
                if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
                var ai = o.GetComponent<AIShooter>();
                if (ai == null || !(ai.Health > 0)) continue;
                Point(cues, camera, screen, o.Transform.Position + new System.Numerics.Vector3(0, 1f, 0), SoldierColor);
            }
        }
        if (--tankLookup <= 0)
        {
            tankLookup = TankLookupFrames;
            tanks.Clear();
            Engine.Scenes.FindAllWithTag(GameTags.Tank, tanks);
        }
        for (int i = 0; i < tanks.Count; i++)
        {
            var t = tanks[i];
            if (t.IsDestroyed || !t.ActiveInHierarchy) continue;
            var tank = t.GetComponent<AITank>();
            if (tank == null || !(tank.HullHealth > 0)) continue;
            Point(cues, camera, screen, t.Transform.Position + new System.Numerics.Vector3(0, 1f, 0), TankColor);
        }
    }

    void Point(ScreenCues cues, Camera camera, System.Numerics.Vector2 screen, System.Numerics.Vector3 at, Rgba color)
    {
        if (EdgeArrow.Place(camera, screen, at, Margin, out var p, out var d)) cues.AddArrow(p, d, color);
    }

    void FindSpawner()
    {
        if (spawner != null && !spawner.IsDestroyed && spawner.SceneObject.ActiveInHierarchy) return;
        spawner = null;
        if (machines.Count == 0) FindMachines();
        // The match wakes the chosen map's machine; the map's own root is gone by then, its parts stay.
        for (int i = 0; i < machines.Count; i++)
        {
            var m = machines[i];
            if (m.IsDestroyed || !m.ActiveInHierarchy) continue;
            spawner = m.GetComponent<GameMainManager>();
            return;
        }
    }

    void FindMachines()
    {
        var setup = Engine.FindWithTag(GameTags.GameBrain)?.GetComponent<GameSetUp>();
        if (setup == null) return;
        var maps = setup.Maps;
        for (int i = 0; i < maps.Length; i++)
        {
            var machine = maps[i] != null && !maps[i].IsDestroyed ? maps[i].GetComponent<MapDetails>()?.RespawnMachine : null;
            if (machine != null) machines.Add(machine);
        }
    }
}
