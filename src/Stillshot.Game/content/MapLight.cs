using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>Gives the scene a map's own light while that map is the active one.</summary>
public sealed class MapLight : Component
{
    public LightSettings Light = new();

    protected override void OnActivate() => Engine.Render.Light = Light;
}
