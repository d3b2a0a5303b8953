using System.Runtime.CompilerServices;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>Which controls an engine's game uses (on-screen sticks or keyboard and mouse); kept per engine so tests stay apart.</summary>
public static class ControlMode
{
    static readonly ConditionalWeakTable<Engine, StrongBox<bool>> touch = new();

    /// <summary>True when the host asked for touch mode; false (desktop mode) otherwise.</summary>
    public static bool IsTouch(Engine engine) => touch.TryGetValue(engine, out var box) && box.Value;

    /// <summary>Remembers the mode for every later scene load and applies it to the player controller already present.</summary>
    public static void Set(Engine engine, bool on)
    {
        touch.AddOrUpdate(engine, new StrongBox<bool>(on));
        var controller = engine.FindWithTag(Tags.MainCamera)?.GetComponent<MainController>();
        if (controller != null) controller.MobileF = on;
    }
}
