using System.Numerics;

namespace Stillshot.Platform.Tests;

/// <summary>A headless engine with a menu: a root, a panel holding buttons, and helpers to click through the pointer.</summary>
sealed class UiFixture
{
    public readonly HeadlessHost Host;
    public readonly MemoryLog Log = new();

    public UiFixture()
    {
        var clock = new VirtualClock(new DateTime(2026, 1, 1, 12, 0, 0));
        Host = new HeadlessHost(new Engine(clock, log: Log), clock: clock);
    }

    public Engine Engine => Host.Engine;
    public InputState Input => Engine.Input;

    public SceneObject Root(string name = "Canvas", int sortOrder = 0) => Engine.CreateUiRoot(name, sortOrder);

    /// <summary>Moves the pointer, presses for one frame and releases on the next, as a mouse click does.</summary>
    public void Click(Vector2 at)
    {
        Input.PointerCanvasPosition = at;
        Input.PointerHeld = true;
        Input.PointerPressed = true;
        Host.Frame();
        Input.PointerHeld = false;
        Input.PointerReleased = true;
        Host.Frame();
    }

    public void Click(UiRect target) => Click(target.CanvasRect.Center);

    public void PointerDown(Vector2 at)
    {
        Input.PointerCanvasPosition = at;
        Input.PointerHeld = true;
        Input.PointerPressed = true;
        Host.Frame();
    }

    public void PointerMove(Vector2 to)
    {
        Input.PointerCanvasPosition = to;
        Host.Frame();
    }

    public void PointerUp()
    {
        Input.PointerHeld = false;
        Input.PointerReleased = true;
        Host.Frame();
    }
}
