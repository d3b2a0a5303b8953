namespace Stillshot.Bench;

/// <summary>One benchmark: set up once, warm up, then time <see cref="Iterate"/> the same way every run.</summary>
public interface IBenchmark
{
    string Name { get; }
    int DefaultIterations { get; }
    int WarmupIterations { get; }
    void Setup();
    /// <summary>One unit of work (a frame, a step); must do the same work every call.</summary>
    void Iterate();
    /// <summary>Extra figures for the result line, read after the timed run.</summary>
    IReadOnlyDictionary<string, object> Figures();
}

public static class BenchmarkCatalog
{
    /// <summary>Every benchmark, by name. Add new ones here.</summary>
    public static IReadOnlyList<IBenchmark> All => new IBenchmark[]
    {
        new LoopBenchmark(),
        new PhysicsBenchmark(),
        new PhysicsBareBenchmark(),
        new NavigationBenchmark(),
        new UiAudioBenchmark(),
        new SpawnerBenchmark(),
        new PlayerBenchmark(),
        new MatchBenchmark(),
        new PropsBenchmark(),
        new BarrelChainBenchmark(),
        new TankBenchmark(),
    };
}
