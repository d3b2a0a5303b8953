namespace Stillshot.Platform;

/// <summary>
/// Runs an engine with no window and no sound: every frame advances a fixed real delta and a virtual wall clock,
/// as fast as the machine allows. Used by tests, benchmarks and --headless.
/// </summary>
public sealed class HeadlessHost
{
    /// <summary>80 frames per real second, the frame rate of the headless runs.</summary>
    public const float DefaultFrameDelta = 1f / 80f;

    /// <summary>A host for <paramref name="engine"/> (a new one on the virtual clock when null) that runs frames of <paramref name="frameDelta"/> real seconds.</summary>
    public HeadlessHost(Engine? engine = null, float frameDelta = DefaultFrameDelta, VirtualClock? clock = null)
    {
        Clock = clock ?? (engine?.Clock as VirtualClock) ?? new VirtualClock(new DateTime(2026, 1, 1, 12, 0, 0));
        Engine = engine ?? new Engine(Clock);
        FrameDelta = frameDelta;
    }

    /// <summary>The engine this host runs.</summary>
    public Engine Engine { get; }
    /// <summary>The virtual wall clock, moved by <see cref="FrameDelta"/> every frame.</summary>
    public VirtualClock Clock { get; }
    /// <summary>Real seconds each frame counts.</summary>
    public float FrameDelta { get; set; }

    /// <summary>Runs one frame of <see cref="FrameDelta"/> real seconds.</summary>
    public void Frame()
    {
        Clock.Advance(FrameDelta);
        Engine.RunFrame(FrameDelta);
    }

    /// <summary>Runs <paramref name="count"/> frames.</summary>
    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs frames until <paramref name="realSeconds"/> of real time have passed.</summary>
    public void RunFor(double realSeconds)
    {
        double end = Engine.Time.RealSeconds + realSeconds - FrameDelta * 0.5;
        while (Engine.Time.RealSeconds < end) Frame();
    }

    /// <summary>Runs frames until the condition holds; false if it still fails after <paramref name="maxRealSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, double maxRealSeconds = 30)
    {
        double end = Engine.Time.RealSeconds + maxRealSeconds;
        while (!condition())
        {
            if (Engine.Time.RealSeconds >= end) return false;
            Frame();
        }
        return true;
    }
}
