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
}
