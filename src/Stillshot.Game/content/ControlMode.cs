using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// Which controls an engine's game uses (on-screen sticks or keyboard and mouse). One per engine, registered by
/// <see cref="GameEntry.Register"/>, so tests running side by side stay apart.
/// </summary>
public sealed class ControlMode
{
    /// <summary>True when the host asked for touch mode; false (desktop mode) otherwise.</summary>
    public bool Touch { get; private set; }

    /// <summary>The engine's mode: false (desktop) when the game's systems were never registered.</summary>
    public static bool IsTouch(Engine engine) => engine.TryGetSystem<ControlMode>(out var mode) && mode.Touch;

    /// <summary>Remembers the mode for every later scene load and applies it to the player controller already present.</summary>
    public void Set(Engine engine, bool on)
    {
        Touch = on;
        var controller = engine.FindWithTag(Tags.MainCamera)?.GetComponent<MainController>();
        if (controller != null) controller.MobileF = on;
    }
}
