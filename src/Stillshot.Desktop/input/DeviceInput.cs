using Raylib_cs;
using Stillshot.Game;
using Stillshot.Platform;
using static Raylib_cs.Raylib;

namespace Stillshot.Desktop;

/// <summary>
/// Keyboard, mouse and gamepad onto the engine's named inputs, once per frame before the engine runs.
/// Axes: "Horizontal"/"Vertical" from WASD, the arrows and the left stick; "Horizontal2"/"Vertical2" from the right
/// stick. Signs are the usual ones: D/right and W/up give +1, and the stick's up gives +1 on the vertical axes.
/// Buttons: "PrimaryWeapon" (left mouse, right trigger), "SwitchWeapon" (E, right mouse, gamepad Y),
/// "Reload" (R, gamepad X), "Cancel" and "Menu" (Esc, gamepad Start), "Mute" (M). The pointer is reported in window pixels and
/// on the 1280x720 reference canvas.
/// </summary>
sealed class DeviceInput : IDisposable
{
    const float StickDeadZone = 0.15f;
    readonly bool touchMode;
    readonly TapDetector taps = new();
    readonly RawButtons? raw;

    public DeviceInput(bool touchMode)
    {
        this.touchMode = touchMode;
        raw = RawButtons.TryOpen(out _);
    }

    public void Dispose() => raw?.Dispose();

    public void Update(Engine engine, Overlay overlay)
    {
        var input = engine.Input;
        taps.BeginFrame();
        if (IsMouseButtonPressed(MouseButton.Left) || IsMouseButtonDown(MouseButton.Left)) taps.LibrarySaw(0);
        if (IsMouseButtonPressed(MouseButton.Right) || IsMouseButtonDown(MouseButton.Right)) taps.LibrarySaw(1);
        raw?.Drain(taps);
        bool leftTap = taps.LostTap(0);
        bool rightTap = taps.LostTap(1);
        float h = Key(KeyboardKey.D, KeyboardKey.Right) - Key(KeyboardKey.A, KeyboardKey.Left);
        float v = Key(KeyboardKey.W, KeyboardKey.Up) - Key(KeyboardKey.S, KeyboardKey.Down);
        float h2 = 0, v2 = 0;
        bool pad = IsGamepadAvailable(0);
        if (pad)
        {
            h += Dead(GetGamepadAxisMovement(0, GamepadAxis.LeftX));
            v -= Dead(GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            h2 = Dead(GetGamepadAxisMovement(0, GamepadAxis.RightX));
            v2 = -Dead(GetGamepadAxisMovement(0, GamepadAxis.RightY));
        }
        input.SetAxis(ButtonNames.Horizontal, Math.Clamp(h, -1f, 1f));
        input.SetAxis(ButtonNames.Vertical, Math.Clamp(v, -1f, 1f));
        input.SetAxis(ButtonNames.Horizontal2, h2);
        input.SetAxis(ButtonNames.Vertical2, v2);

        // Real touch screens: every touch point feeds a touch slot, so two thumbs drive two sticks at once.
        int touches = GetTouchPointCount();
        for (int i = 0; i < InputState.TouchSlots; i++)
        {
            bool down = i < touches;
            input.SetTouch(i, down, down ? overlay.ScreenToCanvas(GetTouchPosition(i)) : default);
        }
        if (touches > 0 && touchMode) return;

        var mouse = GetMousePosition();
        input.PointerPosition = mouse;
        input.PointerCanvasPosition = overlay.ScreenToCanvas(mouse);
        bool pointerHeld = IsMouseButtonDown(MouseButton.Left);
        // A click inside one frame is a press and a release together: the UI clicks a button under it.
        bool inWindow = mouse.X >= 0 && mouse.Y >= 0 && mouse.X < GetScreenWidth() && mouse.Y < GetScreenHeight();
        leftTap &= inWindow;
        rightTap &= inWindow;
        input.PointerPressed |= IsMouseButtonPressed(MouseButton.Left) || leftTap;
        input.PointerReleased |= IsMouseButtonReleased(MouseButton.Left) || leftTap;
        input.PointerHeld = pointerHeld;

        // In touch mode the left button drives the on-screen sticks, not the gun.
        bool overUi = overlay.IsOverInteractive(input.PointerCanvasPosition);
        bool fire = (!touchMode && pointerHeld && !overUi) || (pad && GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) > 0.3f);
        input.SetButton(ButtonNames.PrimaryWeapon, fire);
        if (leftTap && !touchMode && !overUi) input.PressButton(ButtonNames.PrimaryWeapon);
        if (rightTap && !overUi) input.PressButton(ButtonNames.SwitchWeapon);
        input.SetButton(ButtonNames.SwitchWeapon, IsKeyDown(KeyboardKey.E) || IsMouseButtonDown(MouseButton.Right) || (pad && IsGamepadButtonDown(0, GamepadButton.RightFaceUp)));
        input.SetButton(ButtonNames.Reload, IsKeyDown(KeyboardKey.R) || (pad && IsGamepadButtonDown(0, GamepadButton.RightFaceLeft)));
        bool esc = IsKeyDown(KeyboardKey.Escape) || (pad && IsGamepadButtonDown(0, GamepadButton.MiddleRight));
        input.SetButton(ButtonNames.Cancel, esc);
        input.SetButton(ButtonNames.Menu, esc);
        input.SetButton(ButtonNames.Mute, IsKeyDown(KeyboardKey.M));
        EditorKeys(input);
        // A tap shorter than a frame never shows as "down"; the key queue still has it.
        int k;
        while ((k = GetKeyPressed()) != 0)
        {
            switch ((KeyboardKey)k)
            {
                case KeyboardKey.E: input.PressButton(ButtonNames.SwitchWeapon); input.PressButton(ButtonNames.EditTurnRight); break;
                case KeyboardKey.R: input.PressButton(ButtonNames.Reload); break;
                case KeyboardKey.Escape: input.PressButton(ButtonNames.Cancel); input.PressButton(ButtonNames.Menu); break;
                case KeyboardKey.M: input.PressButton(ButtonNames.Mute); break;
                case KeyboardKey.Z when Ctrl(): input.PressButton(ButtonNames.EditUndo); break;
                case KeyboardKey.Y when Ctrl(): input.PressButton(ButtonNames.EditRedo); break;
                case KeyboardKey.Delete: input.PressButton(ButtonNames.EditDelete); break;
                case KeyboardKey.Q: input.PressButton(ButtonNames.EditTurnLeft); break;
                case KeyboardKey.Equal or KeyboardKey.KpAdd: input.PressButton(ButtonNames.EditGrow); break;
                case KeyboardKey.Minus or KeyboardKey.KpSubtract: input.PressButton(ButtonNames.EditShrink); break;
                case KeyboardKey.Backspace: input.PressButton(ButtonNames.EditErase); break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter: input.PressButton(ButtonNames.EditEnter); break;
            }
        }
    }

    /// <summary>The map editor's keys beyond the key queue: the wheel, Shift, and the letters typed for a name.</summary>
    static void EditorKeys(InputState input)
    {
        float wheel = GetMouseWheelMove();
        if (wheel > 0) input.PressButton(ButtonNames.EditGrow);
        else if (wheel < 0) input.PressButton(ButtonNames.EditShrink);
        input.SetButton(ButtonNames.EditAlong, IsKeyDown(KeyboardKey.LeftShift) || IsKeyDown(KeyboardKey.RightShift));
        int c;
        string typed = "";
        while ((c = GetCharPressed()) != 0)
            if (c >= ' ' && c <= '~' && typed.Length < 16) typed += (char)c;
        input.TypedText = typed;
    }

    static bool Ctrl() => IsKeyDown(KeyboardKey.LeftControl) || IsKeyDown(KeyboardKey.RightControl);

    static float Key(KeyboardKey a, KeyboardKey b) => IsKeyDown(a) || IsKeyDown(b) ? 1f : 0f;

    static float Dead(float v) => MathF.Abs(v) < StickDeadZone ? 0f : v;
}
