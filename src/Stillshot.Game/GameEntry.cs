using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>What a host needs from the game: its scenes, the first one to load, and a state dump for automation.</summary>
public static class GameEntry
{
    /// <summary>
    /// Registers the game's scenes and systems with the engine and returns the name of the scene to load first.
    /// Call once per engine, before the first scene loads. The game's frame systems run after the engine's own.
    /// </summary>
    public static string? Register(Engine engine)
    {
        engine.Scenes.Register(MainScene.Name, MainScene.Build);
        engine.AddSystem(new ControlMode());
        engine.AddSystem(new GameCounters());
        // After the counters: the timeline reads their totals.
        engine.AddSystem(new MatchTimeline());
        engine.AddSystem(new ReplayHooks());
        engine.AddSystem(new SoundCaptions());
        engine.AddSystem(new PlayerMaps());
        engine.AddSystem(new EditorSession());
        engine.Scenes.Register(EditorSession.SceneName, EditorScene.Build);
        return MainScene.Name;
    }

    /// <summary>
    /// Reads and checks a map file for the host to play directly (--map); false with the one line that says why it
    /// was refused (an id of one of the game's own maps included).
    /// </summary>
    public static bool ReadMap(AppFiles files, string path, out MapFile map, out string line)
    {
        if (!MapFiles.TryLoad(files, path, out map, out line)) return false;
        foreach (var shipped in ContentData.Maps)
            if (shipped.Id == map.Id)
            {
                line = $"map file {Path.GetFileName(path)} refused: id: '{map.Id}' is another map's id";
                return false;
            }
        return true;
    }

    /// <summary>
    /// Opens the map editor on <paramref name="map"/> (from <see cref="ReadMap"/>; a new map when null) instead of the
    /// main menu (--edit); call after <see cref="Register"/>. Returns the scene to load first.
    /// </summary>
    public static string EditMap(Engine engine, MapFile? map)
    {
        EditorSession.Of(engine).Begin(map);
        return EditorSession.SceneName;
    }

    /// <summary>Plays <paramref name="map"/> (from <see cref="ReadMap"/>) from the first scene on; call after <see cref="Register"/>.</summary>
    public static void PlayMap(Engine engine, MapFile map) => engine.GetSystem<PlayerMaps>().Direct = map;

    /// <summary>
    /// Adds the built-in bot (--bot): from the next frame it plays through the menus and matches by itself. It plays
    /// in desktop mode (pointer aim, fire and switch buttons), so this also sets that mode.
    /// </summary>
    public static PlayerBot StartBot(Engine engine, BotSkill skill = BotSkill.Expert)
    {
        engine.GetSystem<ControlMode>().Set(engine, false);
        return PlayerBot.Start(engine, skill);
    }

    /// <summary>
    /// Writes the player's progress now, as a return to the main menu would; for a host that is asked to end (a
    /// signal). False when start-up has not loaded the settings yet, so there is nothing to write.
    /// </summary>
    public static bool SaveProgress(Engine engine)
        => engine.FindWithTag(GameTags.GameBrain)?.GetComponent<GameSetUp>()?.SaveIfLoaded() ?? false;

    /// <summary>Chooses touch mode (on-screen sticks) or desktop mode for this engine's game; call before or after a scene load.</summary>
    public static void SetTouchMode(Engine engine, bool on) => engine.GetSystem<ControlMode>().Set(engine, on);

    /// <summary>
    /// The game's state for a script's "dump" step: points, best match, the selection and unlocks, the player's
    /// health and this match's kills, the texts of the menu labels by their field names (null before start-up), and
    /// the run's totals: matches, runKills, deaths, shots, soldiersSpawned.
    /// </summary>
    public static IReadOnlyDictionary<string, object?> Dump(Engine engine)
    {
        var setup = engine.FindWithTag(GameTags.GameBrain)?.GetComponent<GameSetUp>();
        var controller = engine.FindWithTag(Tags.MainCamera)?.GetComponent<MainController>();
        var status = engine.FindWithTag(GameTags.Player)?.GetComponent<StatusChecker>();
        var counters = engine.GetSystem<GameCounters>();
        counters.Sample(engine);
        return new Dictionary<string, object?>
        {
            ["points"] = setup?.Point,
            ["topScore"] = setup?.TopScore,
            ["selectedHeroId"] = GameValues.Of(engine).SelectedHeroID,
            ["selectedMapId"] = GameValues.Of(engine).SelectedMapID,
            ["unlocksPlayer"] = setup?.UnlocksPlayer.ToArray(),
            ["unlocksMap"] = setup?.UnlocksMap.ToArray(),
            ["playerHealth"] = controller?.Health,
            ["kills"] = status?.Kills,
            ["Total"] = setup?.Total?.Text,
            ["Score"] = setup?.Score?.Text,
            ["TxtTopScore"] = setup?.TxtTopScore?.Text,
            ["HeroDetailTxt"] = setup?.HeroDetailTxt?.Text,
            ["HeroButtonTxt"] = setup?.HeroButtonTxt?.Text,
            ["MapDetailTxt"] = setup?.MapDetailTxt?.Text,
            ["MapButtonTxt"] = setup?.MapButtonTxt?.Text,
            ["PointsReport"] = setup?.PointsReport?.Text,
            ["PointsReportMap"] = setup?.PointsReportMap?.Text,
            // Run totals (--stats): "kills" above is this match's, "runKills" every match's.
            ["matches"] = counters.Matches,
            ["runKills"] = counters.Kills,
            ["deaths"] = counters.Deaths,
            ["shots"] = counters.Shots,
            ["soldiersSpawned"] = counters.SoldiersSpawned,
            ["survivalSeconds"] = counters.SurvivalSeconds,
            ["survivalMedianSeconds"] = counters.MedianSurvivalSeconds,
        };
    }
}
