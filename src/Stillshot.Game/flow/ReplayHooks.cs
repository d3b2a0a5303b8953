using System.Runtime.CompilerServices;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>What the host offers for replays; a game without such a host (headless, tests, a playback itself) has none, and the buttons do nothing.</summary>
public sealed class ReplayHooks
{
    static readonly ConditionalWeakTable<Engine, ReplayHooks> perEngine = new();

    /// <summary>Plays the match that just ended (the death menu's WATCH REPLAY).</summary>
    public Action? Watch { get; set; }

    public static ReplayHooks Of(Engine engine) => perEngine.GetValue(engine, static _ => new ReplayHooks());
}
