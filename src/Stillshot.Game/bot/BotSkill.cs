namespace Stillshot.Game;

/// <summary>How the built-in bot plays.</summary>
public enum BotSkill
{
    /// <summary>Quick, careful aim, holds cover in slow time: it shows that matches can be won.</summary>
    Expert,
    /// <summary>A newcomer: slow to react, aims a few degrees off, never picks cover, keeps walking while it shoots.</summary>
    Novice,
}
