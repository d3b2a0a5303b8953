namespace Stillshot.Platform;

/// <summary>The wall clock the game re-seeds its random draws from. Hosts pass the real one; tests and headless runs a virtual one.</summary>
public interface IWallClock
{
    /// <summary>The local date and time now, as this clock tells it.</summary>
    DateTime Now { get; }
}

/// <summary>The real local time; only hosts make one.</summary>
public sealed class SystemClock : IWallClock
{
    // The one reader of the wall clock in the engine: everything else is handed this through the engine.
#pragma warning disable RS0030
    /// <summary>The local date and time now.</summary>
    public DateTime Now => DateTime.Now;
#pragma warning restore RS0030
}

/// <summary>A clock that moves only when told to, so headless runs repeat exactly.</summary>
public sealed class VirtualClock : IWallClock
{
    /// <summary>A clock that reads <paramref name="start"/> until advanced.</summary>
    public VirtualClock(DateTime start) => Now = start;
    /// <summary>The clock's time; moves only through <see cref="Advance"/>.</summary>
    public DateTime Now { get; private set; }
    /// <summary>Moves the clock on by <paramref name="seconds"/> (whole ticks of 100 ns).</summary>
    public void Advance(double seconds) => Now = Now.AddTicks((long)(seconds * TimeSpan.TicksPerSecond));
}

/// <summary>Reads on a wall clock.</summary>
public static class WallClockExtensions
{
    /// <summary>The millisecond of the current second, 0 to 999.</summary>
    public static int Millisecond(this IWallClock clock) => clock.Now.Millisecond;
}
