using System.Numerics;
using System.Text.Json.Serialization;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// Everything one map is, as its JSON file holds it: identity and price, the arena, its cover and props, where the
/// hero and the soldiers start, which soldiers come, and its colours, light and music. Positions are in units on the
/// arena's floor, its centre at (0, 0); turns are degrees of yaw. Read through MapFiles, which checks
/// every member before anything is built from it.
/// </summary>
public sealed class MapFile
{
    /// <summary>The one layout this build reads; a file of another is refused.</summary>
    public const int CurrentFormat = 1;

    [JsonRequired]
    public int FormatVersion { get; set; }
    [JsonRequired]
    public string Id { get; set; } = "";
    [JsonRequired]
    public string Name { get; set; } = "";
    [JsonRequired]
    public int Price { get; set; }
    public bool Default { get; set; }
    [JsonRequired]
    public string Instruction { get; set; } = "";
    [JsonRequired]
    public MapArena Arena { get; set; } = new();
    [JsonRequired]
    public Rgba Floor { get; set; }
    [JsonRequired]
    public Rgba Wall { get; set; }
    [JsonRequired]
    public Rgba Sky { get; set; }
    [JsonRequired]
    public List<CoverPiece> Cover { get; set; } = new();
    [JsonRequired]
    public List<PropSpot> Props { get; set; } = new();
    [JsonRequired]
    public MapSpot HeroStart { get; set; } = new();
    [JsonRequired]
    public List<MapSpot> Spawns { get; set; } = new();
    public List<MapSpot> Tanks { get; set; } = new();
    [JsonRequired]
    public MapSoldiers Soldiers { get; set; } = new();
    [JsonRequired]
    public MapColourSet Palette { get; set; } = new();
    [JsonRequired]
    public MapLightSet Light { get; set; } = new();
    [JsonRequired]
    public MapMusic Music { get; set; }
}

/// <summary>The arena's floor, walled in on four sides.</summary>
public sealed class MapArena
{
    [JsonRequired]
    public float Width { get; set; } = 40f;
    [JsonRequired]
    public float Depth { get; set; } = 40f;
}

/// <summary>The look of a cover piece; rocks and balls still stop bullets and soldiers as boxes of their size.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<CoverShape>))]
public enum CoverShape { Box, Rock, Cylinder, Cone, Ball }

/// <summary>One piece of cover or decoration: <see cref="At"/> is its centre (x, y, z), <see cref="Size"/> its width, height and depth.</summary>
public sealed class CoverPiece
{
    public string Name { get; set; } = "";
    [JsonRequired]
    public CoverShape Shape { get; set; }
    [JsonRequired]
    public Vector3 At { get; set; }
    [JsonRequired]
    public Vector3 Size { get; set; }
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public float Turn { get; set; }
    [JsonRequired]
    public Rgba Colour { get; set; }
    /// <summary>Decoration that nothing collides with (a palm's crown, a lamp's bulb).</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public bool Decor { get; set; }
    /// <summary>Lit from within, as a lamp is.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public bool Glow { get; set; }
}

/// <summary>The throwables and loose things a map lays out.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<PropKind>))]
public enum PropKind { Crate, Barrel, Cleaver, Sawblade, Rebar, Shield, Cone, Carton }

/// <summary>One prop on the floor, or a stack of them.</summary>
public sealed class PropSpot
{
    [JsonRequired]
    public PropKind Kind { get; set; }
    [JsonRequired]
    public float X { get; set; }
    [JsonRequired]
    public float Z { get; set; }
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public float Turn { get; set; }
    public int Stack { get; set; } = 1;
}

/// <summary>A place on the floor and the way something there faces.</summary>
public sealed class MapSpot
{
    [JsonRequired]
    public float X { get; set; }
    [JsonRequired]
    public float Z { get; set; }
    /// <summary>Degrees of yaw; spawn points ignore it and face the arena's centre.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public float Turn { get; set; }
}

/// <summary>Which soldiers a map sends and how many at once.</summary>
public sealed class MapSoldiers
{
    [JsonRequired]
    public int MaxAlive { get; set; } = 1;
    [JsonRequired]
    public List<SoldierChance> Kinds { get; set; } = new();
}

/// <summary>One soldier kind and its chance (percent) on each summon attempt.</summary>
public sealed class SoldierChance
{
    [JsonConverter(typeof(JsonStringEnumConverter<SoldierBuild>))]
    [JsonRequired]
    public SoldierBuild Kind { get; set; }
    [JsonRequired]
    public int Chance { get; set; }
}

/// <summary>
/// The colours of what the player must find at a glance, chosen against the map's floor and cover: the soldiers'
/// suits, the tanks' hulls, the glow of a loose gun and of a throwable.
/// </summary>
public sealed class MapColourSet
{
    [JsonRequired]
    public Rgba RiflemanSuit { get; set; }
    [JsonRequired]
    public Rgba HeavySuit { get; set; }
    [JsonRequired]
    public Rgba TankHull { get; set; }
    [JsonRequired]
    public Rgba TankTurret { get; set; }
    [JsonRequired]
    public Rgba GunGlow { get; set; }
    [JsonRequired]
    public Rgba ThrowableGlow { get; set; }
}

/// <summary>The map's sun, ambient light and fog.</summary>
public sealed class MapLightSet
{
    [JsonRequired]
    public Vector3 Direction { get; set; } = new(0.35f, -1f, -0.5f);
    [JsonRequired]
    public Rgba Sun { get; set; } = new(1f, 0.96f, 0.88f);
    [JsonRequired]
    public Rgba SkyAmbient { get; set; } = new(0.48f, 0.54f, 0.66f);
    [JsonRequired]
    public Rgba GroundAmbient { get; set; } = new(0.30f, 0.27f, 0.24f);
    [JsonRequired]
    public Rgba Fog { get; set; } = new(0.64f, 0.72f, 0.82f);
    [JsonRequired]
    public float FogStart { get; set; } = 30f;
    [JsonRequired]
    public float FogEnd { get; set; } = 140f;
}

/// <summary>The music a match on the map plays.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<MapMusic>))]
public enum MapMusic { Match, Menu }
