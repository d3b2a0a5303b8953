using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>One hero as the scene offers it: identity, price, stats and colours of its look.</summary>
public sealed record HeroEntry(string Id, string Name, int Cost, bool IsDefault, float Health, float Speed, string DefaultGun,
    HeroBuild Build, Rgba Suit, Rgba Armour, Rgba Visor);

/// <summary>The silhouette a hero body is built with.</summary>
public enum HeroBuild { Trooper, Scout, Heavy }

/// <summary>All the game's content numbers and texts in one place; builders only read from here.</summary>
public static class ContentData
{
    public const string SceneName = "Main";

    public static readonly HeroEntry[] Heroes =
    {
        new("001", "ROOK", 50, true, 125f, 4f, "Pistol", HeroBuild.Trooper,
            Rgba.FromBytes(52, 98, 196), Rgba.FromBytes(220, 226, 236), Rgba.FromBytes(255, 196, 40)),
        new("002", "VEGA", 20, false, 100f, 5.5f, "SMG", HeroBuild.Scout,
            Rgba.FromBytes(36, 160, 120), Rgba.FromBytes(30, 44, 52), Rgba.FromBytes(120, 240, 255)),
        new("003", "TITAN", 40, false, 200f, 3.5f, "Shotgun", HeroBuild.Heavy,
            Rgba.FromBytes(190, 64, 44), Rgba.FromBytes(70, 70, 78), Rgba.FromBytes(255, 120, 30)),
    };

    /// <summary>The game's own maps, read from the map files it ships with, in the order of their ids.</summary>
    public static MapFile[] Maps => MapFiles.ShippedMaps;

    /// <summary>The shipped map that keeps the most soldiers alive at once (the first of them): the one to measure a crowd on.</summary>
    public static MapFile HardestMap => Maps.MaxBy(m => m.Soldiers.MaxAlive)!;

    /// <summary>Captions of the graphics dropdown; the index is the engine's quality level.</summary>
    public static readonly string[] QualityNames = { "LOW", "MEDIUM", "HIGH", "ULTRA" };
    /// <summary>The dynamic resolution choices in dropdown order: automatic (unset), forced on, forced off.</summary>
    public static readonly string[] DynamicResolutionNames = { "AUTO", "ON", "OFF" };

    /// <summary>The tutorial: one slide each, shown in order, with its words for keyboard and mouse and for touch.</summary>
    public static readonly (string Title, string Desktop, string Touch, Rgba Color)[] Slides =
    {
        ("MOVE", "WASD or the arrow keys move the hero.\nStand still and time nearly stops: use it to aim.",
            "The left stick moves the hero.\nLet go and time nearly stops: use it to aim.", Rgba.FromBytes(52, 98, 196)),
        ("AIM AND FIRE", "The mouse aims; click to fire. R reloads.\nE picks up a gun lying near you or switches to it.",
            "The right stick aims; push it to the edge to fire.\nRELOAD and PICK UP are on the screen.", Rgba.FromBytes(190, 64, 44)),
        ("SURVIVE", "Every kill is a point. Keep moving between cover.\nSpend points on new heroes and maps. ESC opens the menu.",
            "Every kill is a point. Keep moving between cover.\nSpend points on new heroes and maps.", Rgba.FromBytes(36, 160, 120)),
    };

    public const string Title = "STILLSHOT";
    public const string Tagline = "TIME MOVES WHEN YOU MOVE";
    public const string RatePrompt = "ENJOYING STILLSHOT?\nRATE IT IN THE STORE.";
    public const string RateThanks = "THANKS FOR RATING!";
}
