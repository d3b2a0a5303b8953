using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>The one scene of the game: the game brain, the camera rig, the hero body, the maps and the menus.</summary>
public static class MainScene
{
    public const string Name = ContentData.SceneName;

    /// <summary>Fills the scene; registered with the engine under <see cref="Name"/>.</summary>
    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        MixLevels.Apply(engine);
        var heroes = HeroTemplates.BuildAll();

        var brain = engine.CreateObject("GameBrain");
        brain.Tag = GameTags.GameBrain;
        var music = brain.AddComponent<AudioSource>();
        music.Loop = true;
        music.Volume = 0.6f;
        music.Bus = AudioBus.Music;
        var setup = brain.AddComponent<GameSetUp>();
        var ads = brain.AddComponent<AddScript>();
        brain.AddComponent<InGameMenuKey>();
        // On an object of their own: the brain's first sound source is the music.
        var menuSounds = brain.CreateChild("MenuSounds");
        var menuSource = menuSounds.AddComponent<AudioSource>();
        menuSource.Bus = AudioBus.Effects;
        menuSounds.AddComponent<MenuSounds>().Source = menuSource;
        setup.Heroes = heroes;
        setup.MainMenuMusic = GameSounds.MenuMusic;
        setup.InGameMusic = GameSounds.MatchMusic;
        setup.StorePagePattern = engine.App.StorePage;
        setup.DeveloperPage = engine.App.DeveloperPage;

        var maps = BuildMaps(engine);
        setup.Maps = maps;

        var firstSpawn = maps[0].GetComponent<MapDetails>()!.RespawnLocation!.Transform;
        var body = engine.Instantiate(heroes[0], firstSpawn.Position, firstSpawn.Rotation);
        var controller = CameraRig(engine, body, setup);
        var details = body.GetComponent<CharacterDetails>()!;
        controller.Character = body;
        controller.GunLocation = details.GunLocation;
        controller.CenterPoint_Gun = details.Centerpoint;
        controller.Health = details.Health;
        controller.movespeed = details.movespeed;

        MenuBuilder.Build(engine, setup, ads);
        PlayerKit.Build(setup.Controls, controller);
        brain.AddComponent<PoolWarmer>();
    }

    /// <summary>
    /// The shipped maps, then the player's own from the data folder (each checked, a refused one logged and left out),
    /// each with its respawn machine fitted.
    /// </summary>
    static SceneObject[] BuildMaps(Engine engine)
    {
        var files = new List<(MapFile Map, bool Own)>();
        var taken = new HashSet<string>(StringComparer.Ordinal);
        foreach (var map in ContentData.Maps) { files.Add((map, false)); taken.Add(map.Id); }
        foreach (var map in PlayerMaps.Load(engine, taken)) files.Add((map, true));
        var maps = new SceneObject[files.Count];
        var soldiers = SoldierTemplates.Game;
        for (int i = 0; i < maps.Length; i++)
        {
            maps[i] = MapBuilder.Build(engine, files[i].Map, files[i].Own);
            RespawnMachineBuilder.Fit(maps[i].GetComponent<MapDetails>()!.RespawnMachine!, soldiers, files[i].Map);
        }
        return maps;
    }

    static MainController CameraRig(Engine engine, SceneObject body, GameSetUp setup)
    {
        // The pivot is an object of its own, not a child of the body, so the hero's turning does
        // not swing the camera.
        var pivot = engine.CreateObject("CameraPivot");
        pivot.Transform.Position = body.Transform.Position + new Vector3(0, 1, 0);
        var rig = pivot.CreateChild("MainCamera");
        rig.Tag = Tags.MainCamera;
        // 13 up and 10 back gives a distance of about 16.4 and a downward tilt of about 52
        // degrees. LookAt comes after this, as it aims from the position already set.
        rig.Transform.LocalPosition = new Vector3(0, 13, 10);
        rig.Transform.LookAt(pivot.Transform.Position);
        var camera = rig.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        // The hero's hurt and death cries play here, at the ear.
        rig.AddComponent<AudioSource>().Bus = AudioBus.Voices;
        rig.AddComponent<AudioListener>();
        var controller = rig.AddComponent<MainController>();
        controller.PLayerCam = rig.Transform;
        controller.Centerpoint = pivot.Transform;
        controller.PlayCam = camera;
        controller.MobileF = ControlMode.IsTouch(engine);
        controller.mouseXposition = 0;
        controller.mouseYposition = 1;
        controller.mouseZposition = 0;
        setup.MainCamera = camera;
        return controller;
    }
}
