namespace Stillshot.Game;

/// <summary>
/// The tags the game puts on its objects and looks for; content, rules, the bot and tests all use these, so a tag
/// is spelled once. Tags compare exactly.
/// </summary>
public static class GameTags
{
    /// <summary>The hero's body.</summary>
    public const string Player = "Player";
    /// <summary>The scene's game brain, which carries <see cref="GameSetUp"/> and the menus' scripts.</summary>
    public const string GameBrain = "GameBrain";
    /// <summary>A gun and its parts (muzzles, warhead), held or lying loose.</summary>
    public const string Weapon = "Weapon";
    /// <summary>A flying round: bullet, pellet, rocket or shell.</summary>
    public const string Ammo = "Ammo";
    /// <summary>A prop the hero can pick up and throw.</summary>
    public const string Throwable = "Throwable";
    /// <summary>A tank's root.</summary>
    public const string Tank = "Tank";
    /// <summary>An enemy soldier's root.</summary>
    public const string Character = "Character";
    /// <summary>Counted as a living body by the props; no built object carries it.</summary>
    public const string Enemy = "Enemy";
}
