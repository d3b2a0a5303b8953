using Stillshot.Platform;

namespace Stillshot.Game.Tests;

/// <summary>
/// The real main scene in a headless engine with the bot playing, over a private data folder, seeded as the
/// desktop's --seed seeds it: the virtual clock starts at the seed's millisecond, the shared generator at the seed,
/// and physics steps on one thread. Without the bot, a test plays through the same inputs itself.
/// </summary>
public sealed class BotRun : IDisposable
{
    public readonly string DataFolder;
    public readonly HeadlessHost Host;
    public readonly PlayerBot? Bot;
    public readonly MemoryLog Log = new();
    public Engine Engine => Host.Engine;
    public GameCounters Counters => Engine.GetSystem<GameCounters>();

    /// <param name="seed">The engine's seed; the same seed plays the same run.</param>
    /// <param name="withBot">Whether the bot plays; without it the run waits on the menu.</param>
    /// <param name="settings">Changes to a default settings record written before start-up (none: a fresh folder).</param>
    /// <param name="skill">How well the bot plays.</param>
    /// <param name="values">Changes to the engine's class-wide values before the scene loads.</param>
    public BotRun(int seed, bool withBot = true, Action<GameData>? settings = null, BotSkill skill = BotSkill.Expert, Action<GameValues>? values = null)
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "stillshot-bot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        if (settings != null)
        {
            var data = new GameData();
            settings(data);
            File.WriteAllText(Path.Combine(DataFolder, "gamesettings.json"), JsonRecords.Serialize(data, SettingsFile.Record));
        }
        var app = new AppServices(Log) { DataFolder = DataFolder };
        var clock = new VirtualClock(new DateTime(2026, 1, 1, 12, 0, 0).AddMilliseconds(seed));
        var engine = new Engine(clock, app, Log);
        engine.Random.InitState(seed);
        engine.Physics.MultiThreaded = false;
        engine.ExceptionHandler = e => Exceptions.Add(e);
        Host = new HeadlessHost(engine);
        values?.Invoke(GameValues.Of(engine));
        engine.Scenes.Load(GameEntry.Register(engine)!);
        if (withBot) Bot = GameEntry.StartBot(engine, skill);
        else Host.Frames(2);
    }

    public readonly List<Exception> Exceptions = new();

    public GameValues Values => GameValues.Of(Engine);
    public GameSetUp? Setup => Engine.FindWithTag(GameTags.GameBrain)?.GetComponent<GameSetUp>();
    public MainController? Controller => Engine.FindWithTag(Tags.MainCamera)?.GetComponent<MainController>();
    public string SettingsPath => Path.Combine(DataFolder, "gamesettings.json");
    public bool IsActive(string name) => Engine.Scenes.ActiveScene.Find(name)?.ActiveInHierarchy == true;

    /// <summary>Runs until the condition holds; fails the test with <paramref name="what"/> if it has not within the limit.</summary>
    public void RunUntil(Func<bool> condition, double maxSeconds, string what)
        => Assert.True(Host.RunUntil(condition, maxSeconds), $"{what} did not happen within {maxSeconds} s (seed run: {Describe()})");

    public string Describe()
    {
        var c = Counters;
        return $"matches {c.Matches}, kills {c.Kills}, deaths {c.Deaths}, shots {c.Shots}, soldiers {c.SoldiersSpawned}, exceptions {Exceptions.Count}";
    }

    public void Dispose()
    {
        try { Directory.Delete(DataFolder, true); } catch (IOException) { }
    }
}
