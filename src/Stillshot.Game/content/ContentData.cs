using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>One hero as the scene offers it: identity, price, stats and colours of its look.</summary>
public sealed record HeroEntry(string Id, string Name, int Cost, bool IsDefault, float Health, float Speed, string DefaultGun,
    HeroBuild Build, Rgba Suit, Rgba Armour, Rgba Visor);

/// <summary>The silhouette a hero body is built with.</summary>
public enum HeroBuild { Trooper, Scout, Heavy }

/// <summary>One map as the scene offers it: identity, price, ground, cover and light.</summary>
public sealed record MapEntry(string Id, string Name, int Cost, bool IsDefault, string Instruction, MapStyle Style,
    Rgba Floor, Rgba Wall, Rgba CoverA, Rgba CoverB, Rgba Sky, LightSettings Light);

/// <summary>How a map's cover is laid out and shaped.</summary>
public enum MapStyle { Depot, Dunes, Yard }

/// <summary>All the game's content numbers and texts in one place; builders only read from here.</summary>
public static class ContentData
{
    public const string SceneName = "Main";
    /// <summary>Half the side of every arena (they are 40 x 40 units).</summary>
    public const float ArenaHalf = 20f;

    public static readonly HeroEntry[] Heroes =
    {
        new("001", "ROOK", 50, true, 125f, 4f, "Pistol", HeroBuild.Trooper,
            Rgba.FromBytes(52, 98, 196), Rgba.FromBytes(220, 226, 236), Rgba.FromBytes(255, 196, 40)),
        new("002", "VEGA", 50, false, 100f, 5.5f, "SMG", HeroBuild.Scout,
            Rgba.FromBytes(36, 160, 120), Rgba.FromBytes(30, 44, 52), Rgba.FromBytes(120, 240, 255)),
        new("003", "TITAN", 150, false, 200f, 3.5f, "Shotgun", HeroBuild.Heavy,
            Rgba.FromBytes(190, 64, 44), Rgba.FromBytes(70, 70, 78), Rgba.FromBytes(255, 120, 30)),
    };

    public static readonly MapEntry[] Maps =
    {
        new("001", "DEPOT", 50, true, "MOVE TO MAKE TIME FLOW - STAND STILL AND IT NEARLY STOPS", MapStyle.Depot,
            Rgba.FromBytes(128, 132, 138), Rgba.FromBytes(92, 98, 108), Rgba.FromBytes(170, 120, 64), Rgba.FromBytes(70, 110, 150),
            Rgba.FromBytes(150, 180, 214),
            new LightSettings { Direction = new Vector3(-0.45f, -1f, 0.35f), SunColor = new Rgba(1f, 0.96f, 0.88f),
                SkyAmbient = new Rgba(0.50f, 0.56f, 0.68f), GroundAmbient = new Rgba(0.32f, 0.30f, 0.28f),
                FogColor = new Rgba(0.64f, 0.72f, 0.82f), FogStart = 45f, FogEnd = 160f }),
        new("002", "DUNES", 50, false, "USE THE ROCKS AS COVER - THE SOLDIERS COME FROM ALL SIDES", MapStyle.Dunes,
            Rgba.FromBytes(214, 186, 132), Rgba.FromBytes(180, 140, 96), Rgba.FromBytes(150, 120, 96), Rgba.FromBytes(90, 140, 70),
            Rgba.FromBytes(240, 204, 150),
            new LightSettings { Direction = new Vector3(0.3f, -1f, 0.5f), SunColor = new Rgba(1f, 0.92f, 0.78f),
                SkyAmbient = new Rgba(0.58f, 0.54f, 0.50f), GroundAmbient = new Rgba(0.40f, 0.33f, 0.24f),
                FogColor = new Rgba(0.92f, 0.80f, 0.62f), FogStart = 40f, FogEnd = 150f }),
        new("003", "NIGHTYARD", 150, false, "CONTAINERS BLOCK BULLETS - KEEP MOVING BETWEEN THEM", MapStyle.Yard,
            Rgba.FromBytes(58, 62, 74), Rgba.FromBytes(40, 44, 56), Rgba.FromBytes(200, 70, 56), Rgba.FromBytes(48, 120, 190),
            Rgba.FromBytes(28, 34, 58),
            new LightSettings { Direction = new Vector3(-0.2f, -1f, -0.4f), SunColor = new Rgba(0.70f, 0.78f, 1f),
                SkyAmbient = new Rgba(0.38f, 0.42f, 0.58f), GroundAmbient = new Rgba(0.22f, 0.22f, 0.28f),
                FogColor = new Rgba(0.12f, 0.14f, 0.24f), FogStart = 40f, FogEnd = 140f }),
    };

    /// <summary>Captions of the graphics dropdown; the index is the engine's quality level.</summary>
    public static readonly string[] QualityNames = { "LOW", "MEDIUM", "HIGH", "ULTRA" };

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
