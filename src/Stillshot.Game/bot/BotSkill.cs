namespace Stillshot.Game;

/// <summary>How the built-in bot plays.</summary>
public enum BotSkill
{
    /// <summary>Quick, careful aim, holds cover in slow time: it shows that matches can be won.</summary>
    Expert,
    /// <summary>A newcomer: slow to react, aims a few degrees off, never picks cover, keeps walking while it shoots.</summary>
    Novice,
    /// <summary>
    /// Plays as a person at the screen: knows only the soldiers and tanks in view and not behind cover, moves the
    /// pointer toward them with a hand's error and lag, walks about in the open and stands still now and then.
    /// </summary>
    Newcomer,
}
