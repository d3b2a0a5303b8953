using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>What the selectors and the match start need to know about one map in the scene.</summary>
public class MapDetails : Component
{
    public string ID = "000";
    public string Name = "";
    public SceneObject? RespawnLocation;
    public SceneObject? RespawnMachine;
    public int Cost = 50;
    public bool IsDefault = false;
    public Sprite? Portrait;
    public Camera? Camera;
    public SceneObject? TextInstruction;
    /// <summary>A map the player made (or brought): free to play, and shown as the player's own.</summary>
    public bool IsPlayerMade;
    /// <summary>The selector's line under a map the player made: it is theirs, and free.</summary>
    public const string OwnMapCaption = "YOUR MAP - FREE";
    /// <summary>Half the arena's width (x) and depth (z), in units.</summary>
    public float HalfWidth = 20f, HalfDepth = 20f;
    public MapMusic Music;
    /// <summary>The file the map was built from.</summary>
    public MapFile? Source;
}
