namespace Stillshot.Game;

/// <summary>
/// The layers the game puts its objects on, besides the engine's own (<see cref="Stillshot.Platform.Layers"/>):
/// indices 0 to 31, used in ray and overlap masks as <c>1 &lt;&lt; layer</c>.
/// </summary>
public static class GameLayers
{
    /// <summary>Soldiers' bodies, which the aim lock looks for.</summary>
    public const int Targetable = 8;
    /// <summary>Map floors: the pointer's aim ray and the feet stand on these.</summary>
    public const int Floor = 9;
}
