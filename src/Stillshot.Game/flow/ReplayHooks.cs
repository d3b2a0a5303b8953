using System.Numerics;

namespace Stillshot.Game;

/// <summary>
/// What the host offers for replays; a game without such a host (headless, tests) sets none, and the death card's
/// replay buttons are greyed out. One per engine, registered by <see cref="GameEntry.Register"/>; find it with
/// <c>engine.GetSystem&lt;ReplayHooks&gt;()</c>.
/// </summary>
public sealed class ReplayHooks
{

    /// <summary>Plays the match that just ended (the death menu's WATCH REPLAY).</summary>
    public Action? Watch { get; set; }

    /// <summary>Plays a stretch of the match that just ended: a click on the death card's strip, or its kill cam.</summary>
    public Action<ReplayMoment>? WatchMoment { get; set; }

    /// <summary>Whether the death card offers its replay buttons.</summary>
    public bool Offered => Watch != null;

    /// <summary>In a playback of a run that offered replays: the buttons are offered as they were, and do nothing.</summary>
    public void OfferInPlayback()
    {
        Watch ??= static () => { };
        WatchMoment ??= static _ => { };
    }
}

/// <summary>
/// A stretch of the last match to watch, in match seconds: the timeline's clock, real seconds since the match began,
/// as the death card's strip shows them. <see cref="Until"/> is infinite for "to the end". A kill cam plays slowed,
/// close on the hero, with the fatal shot drawn from <see cref="ShotFrom"/> to <see cref="HeroAt"/> when it is known.
/// </summary>
public readonly record struct ReplayMoment(float From, float Until, bool KillCam = false, bool ShotKnown = false, Vector3 ShotFrom = default, Vector3 HeroAt = default)
{
    /// <summary>From a moment of the match to its end.</summary>
    public static ReplayMoment Starting(float from) => new(from, float.PositiveInfinity);
}
