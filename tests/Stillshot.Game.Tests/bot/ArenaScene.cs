using Stillshot.Platform;

namespace Stillshot.Game.Tests;

/// <summary>
/// The main scene with soldiers in every map's respawn machine. Maps that already carry a spawner keep it; the
/// others get the real soldier kinds fitted the way the content's respawn-machine builder fits them.
/// </summary>
public static class ArenaScene
{
    static readonly Lazy<Template[]> soldiers = new(() => SoldierTemplates.BuildAll(GunTemplates.ByName));

    /// <summary>Registers the game's scenes, the main one wrapped so its maps have soldiers; returns the first scene.</summary>
    public static string Register(Engine engine)
    {
        string first = GameEntry.Register(engine)!;
        engine.Scenes.Register(MainScene.Name, Build);
        return first;
    }

    static void Build(Scene scene)
    {
        MainScene.Build(scene);
        var setup = scene.Engine.FindWithTag("GameBrain")!.GetComponent<GameSetUp>()!;
        for (int i = 0; i < setup.Maps.Length; i++)
        {
            var machine = setup.Maps[i].GetComponent<MapDetails>()?.RespawnMachine;
            if (machine != null && machine.GetComponent<GameMainManager>() == null)
                RespawnMachineBuilder.Fit(machine, soldiers.Value, i);
        }
    }
}
