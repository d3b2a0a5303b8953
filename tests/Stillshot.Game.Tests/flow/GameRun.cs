using System.Text.Json;
using Stillshot.Platform;

namespace Stillshot.Game.Tests;

/// <summary>
/// The real main scene in a headless engine over a private data folder. A "restart" is a new engine over the same
/// folder with the class-wide values back at their program-start values, as a new program run would have them.
/// </summary>
public sealed class GameRun : IDisposable
{
    public readonly string DataFolder;
    public MemoryLog Log { get; private set; } = null!;
    public HeadlessHost Host { get; private set; } = null!;
    /// <summary>Every settings text the game wrote, in order, captured just before each write replaced the file.</summary>
    public readonly List<string> Writes = new();
    /// <summary>Runs on each new engine before the scene loads (a test's mixer, say).</summary>
    public Action<Engine>? BeforeLoad;
    /// <summary>When set, the next writes fail as a full disk would.</summary>
    public bool FailWrites;
    public Engine Engine => Host.Engine;

    readonly bool touch;

    public GameRun(string? dataFolder = null, bool start = true, bool touch = false)
    {
        this.touch = touch;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "stillshot-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        if (start) Start();
    }

    public string SettingsPath => Path.Combine(DataFolder, "gamesettings.json");
    public string AsidePath => SettingsPath + ".bad";
    public string BackupPath => SettingsPath + ".bak";

    /// <summary>Starts a program run: a fresh engine, the main scene loaded, and frames until start-up has run.</summary>
    public void Start()
    {
        // The previous run's engine lets go of the folder, as a process that ends would.
        if (Host != null) Engine.App.ReleaseDataFolder();
        Log = new MemoryLog();
        var app = new AppServices(Log) { DataFolder = DataFolder };
        app.Files.BeforeReplace = temp =>
        {
            if (FailWrites) throw new IOException("disk full");
            if (AppFiles.IsTemporaryOf(temp, SettingsPath)) Writes.Add(File.ReadAllText(temp));
        };
        var clock = new VirtualClock(new DateTime(2026, 1, 1, 12, 0, 0));
        var engine = new Engine(clock, app, Log);
        Host = new HeadlessHost(engine);
        string first = GameEntry.Register(engine)!;
        if (touch) GameEntry.SetTouchMode(engine, true);
        BeforeLoad?.Invoke(engine);
        engine.Scenes.Load(first);
        Host.Frames(2);
    }

    /// <summary>A new program run over the same data folder.</summary>
    public void Restart()
    {
        Start();
    }

    /// <summary>This engine's class-wide values; a restart's new engine has its own, at their program-start values.</summary>
    public GameValues Values => GameValues.Of(Engine);
    public GameSetUp Setup => Engine.FindWithTag(GameTags.GameBrain)!.GetComponent<GameSetUp>()!;
    public MainController Controller => Engine.FindWithTag(Tags.MainCamera)!.GetComponent<MainController>()!;
    public SceneObject HeroBody => Setup.CharacterPlayer;
    public string HeroId => HeroBody.GetComponent<CharacterDetails>()!.ID;

    /// <summary>Clicks the active button of that name and runs a frame so destroys and loads happen.</summary>
    public void Press(string name)
    {
        Assert.True(Engine.Ui.PressButton(name, out var error), error);
        Host.Frame();
    }

    public bool IsActive(string panelObjectName) => Engine.Scenes.ActiveScene.Find(panelObjectName)!.ActiveInHierarchy;

    public string Text(string labelField) => (string)GameEntry.Dump(Engine)[labelField]!;

    public string FileText => File.ReadAllText(SettingsPath);
    public JsonElement FileJson => Parse(FileText);
    public static JsonElement Parse(string text) => JsonDocument.Parse(text).RootElement.Clone();
    public static string[] Strings(JsonElement array)
    {
        var list = new List<string>();
        foreach (var e in array.EnumerateArray()) list.Add(e.GetString()!);
        return list.ToArray();
    }

    /// <summary>Writes the settings file as the game would, with the given changes to a default record.</summary>
    /// <summary>Every shipped map's goals as already paid, for matches that should pay their kills alone.</summary>
    public static List<string> EveryGoalPaid() =>
        ContentData.Maps.SelectMany(m => MatchGoals.For(m.Id).Select(g => MatchGoals.PaidKey(m.Id, g))).ToList();

    public void WriteSettings(Action<GameData> change)
    {
        var data = new GameData();
        change(data);
        File.WriteAllText(SettingsPath, JsonRecords.Serialize(data, SettingsFile.Record));
    }

    /// <summary>Kills the hero the way a weapon does: damage through the status component, then a health query.</summary>
    public void KillHero(int kills = 0)
    {
        var status = HeroBody.GetComponent<StatusChecker>()!;
        for (int i = 0; i < kills; i++) status.UpdateKill(0);
        status.HealthPlayer(Controller.Health + 1);
        status.GetHealth();
    }

    /// <summary>Starts a match from the main menu, closing the first-match tutorial if it opens.</summary>
    public void StartMatch()
    {
        Press(ButtonNames.StartButton);
        while (IsActive("TutorialFrame")) Press(ButtonNames.TutorialNextButton);
        Host.Frames(2);
    }

    public void Dispose()
    {
        try { Directory.Delete(DataFolder, true); } catch (IOException) { }
    }
}
