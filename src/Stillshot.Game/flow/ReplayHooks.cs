namespace Stillshot.Game;

/// <summary>
/// What the host offers for replays; a game without such a host (headless, tests, a playback itself) sets none, and
/// the buttons do nothing. One per engine, registered by <see cref="GameEntry.Register"/>; find it with
/// <c>engine.GetSystem&lt;ReplayHooks&gt;()</c>.
/// </summary>
public sealed class ReplayHooks
{

    /// <summary>Plays the match that just ended (the death menu's WATCH REPLAY).</summary>
    public Action? Watch { get; set; }
}
