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
/// "Reload" (R, gamepad X), "Cancel" and "Menu" (Esc, gamepad Start; B is "Cancel" while a menu shows), "Mute" (M).
/// The UI's focus (see <see cref="UiNavigation"/>): the arrows, the D-pad and the left stick move it, Tab and the
/// bumpers step through it, Enter, Space and A press. While a screen with a focused button shows, the arrows and the
/// left stick steer the menu only, not the hero behind it. The pointer is reported in window pixels and on the
/// 1280x720 reference canvas.
/// </summary>
sealed class DeviceInput : IDisposable
{
    readonly bool touchMode;
    readonly TapDetector taps = new();
    readonly RawButtons? raw;
    readonly GamepadReader pad;
    string? padName;

    public DeviceInput(bool touchMode, ILog log)
    {
        this.touchMode = touchMode;
        raw = RawButtons.TryOpen(out _);
        pad = new GamepadReader(log);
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
        pad.Read(ReadPad());
        bool menu = engine.Ui.HasFocusTargets;
        float h = Key(KeyboardKey.D) - Key(KeyboardKey.A);
        float v = Key(KeyboardKey.W) - Key(KeyboardKey.S);
        if (!menu)
        {
            h += Key(KeyboardKey.Right) - Key(KeyboardKey.Left) + pad.Move.X;
            v += Key(KeyboardKey.Up) - Key(KeyboardKey.Down) + pad.Move.Y;
        }
        input.SetAxis(ButtonNames.Horizontal, Math.Clamp(h, -1f, 1f));
        input.SetAxis(ButtonNames.Vertical, Math.Clamp(v, -1f, 1f));
        input.SetAxis(ButtonNames.Horizontal2, pad.Aim.X);
        input.SetAxis(ButtonNames.Vertical2, pad.Aim.Y);
        bool shift = IsKeyDown(KeyboardKey.LeftShift) || IsKeyDown(KeyboardKey.RightShift);
        bool tab = IsKeyDown(KeyboardKey.Tab);
        input.SetButton(UiNavigation.Up, IsKeyDown(KeyboardKey.Up) || pad.NavUp);
        input.SetButton(UiNavigation.Down, IsKeyDown(KeyboardKey.Down) || pad.NavDown);
        input.SetButton(UiNavigation.Left, IsKeyDown(KeyboardKey.Left) || pad.NavLeft);
        input.SetButton(UiNavigation.Right, IsKeyDown(KeyboardKey.Right) || pad.NavRight);
        input.SetButton(UiNavigation.Next, (tab && !shift) || pad.Next);
        input.SetButton(UiNavigation.Previous, (tab && shift) || pad.Previous);
        input.SetButton(UiNavigation.Submit, IsKeyDown(KeyboardKey.Enter) || IsKeyDown(KeyboardKey.KpEnter) || IsKeyDown(KeyboardKey.Space) || pad.Submit);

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
        bool fire = (!touchMode && pointerHeld && !overUi) || pad.Fire;
        input.SetButton(ButtonNames.PrimaryWeapon, fire);
        if (leftTap && !touchMode && !overUi) input.PressButton(ButtonNames.PrimaryWeapon);
        if (rightTap && !overUi) input.PressButton(ButtonNames.SwitchWeapon);
        input.SetButton(ButtonNames.SwitchWeapon, IsKeyDown(KeyboardKey.E) || IsMouseButtonDown(MouseButton.Right) || pad.Switch);
        input.SetButton(ButtonNames.Reload, IsKeyDown(KeyboardKey.R) || pad.Reload);
        bool esc = IsKeyDown(KeyboardKey.Escape) || pad.Menu;
        // B backs out of menus; in play it does nothing, so a thumb slipping off A cannot pause the match.
        input.SetButton(ButtonNames.Cancel, esc || (menu && pad.Back));
        input.SetButton(ButtonNames.Menu, esc);
        input.SetButton(ButtonNames.Mute, IsKeyDown(KeyboardKey.M));
        // A tap shorter than a frame never shows as "down"; the key queue still has it.
        int k;
        while ((k = GetKeyPressed()) != 0)
        {
            switch ((KeyboardKey)k)
            {
                case KeyboardKey.E: input.PressButton(ButtonNames.SwitchWeapon); break;
                case KeyboardKey.R: input.PressButton(ButtonNames.Reload); break;
                case KeyboardKey.Escape: input.PressButton(ButtonNames.Cancel); input.PressButton(ButtonNames.Menu); break;
                case KeyboardKey.M: input.PressButton(ButtonNames.Mute); break;
                case KeyboardKey.Up: input.PressButton(UiNavigation.Up); break;
                case KeyboardKey.Down: input.PressButton(UiNavigation.Down); break;
                case KeyboardKey.Left: input.PressButton(UiNavigation.Left); break;
                case KeyboardKey.Right: input.PressButton(UiNavigation.Right); break;
                case KeyboardKey.Tab: input.PressButton(shift ? UiNavigation.Previous : UiNavigation.Next); break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.Space: input.PressButton(UiNavigation.Submit); break;
            }
        }
    }

    static float Key(KeyboardKey k) => IsKeyDown(k) ? 1f : 0f;

    /// <summary>The first gamepad as raylib sees it; triggers rest at -1 there and become 0 to 1.</summary>
    GamepadState ReadPad()
    {
        if (!IsGamepadAvailable(0)) { padName = null; return default; }
        // Read once a plugging: the library hands a new string each call.
        padName ??= GetGamepadName_(0) ?? "";
        var s = new GamepadState
        {
            Connected = true,
            Name = padName,
            LeftStick = new(GetGamepadAxisMovement(0, GamepadAxis.LeftX), GetGamepadAxisMovement(0, GamepadAxis.LeftY)),
            RightStick = new(GetGamepadAxisMovement(0, GamepadAxis.RightX), GetGamepadAxisMovement(0, GamepadAxis.RightY)),
            LeftTrigger = MathF.Max(0f, GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger)),
            RightTrigger = MathF.Max(0f, GetGamepadAxisMovement(0, GamepadAxis.RightTrigger)),
        };
        for (int i = 0; i < PadButtons.Length; i++)
            if (IsGamepadButtonDown(0, PadButtons[i].Raylib)) s.Buttons |= PadButtons[i].Ours;
        return s;
    }

    static readonly (GamepadButton Raylib, GamepadButtons Ours)[] PadButtons =
    [
        (GamepadButton.RightFaceDown, GamepadButtons.A),
        (GamepadButton.RightFaceRight, GamepadButtons.B),
        (GamepadButton.RightFaceLeft, GamepadButtons.X),
        (GamepadButton.RightFaceUp, GamepadButtons.Y),
        (GamepadButton.LeftTrigger1, GamepadButtons.LeftShoulder),
        (GamepadButton.RightTrigger1, GamepadButtons.RightShoulder),
        (GamepadButton.MiddleLeft, GamepadButtons.Back),
        (GamepadButton.MiddleRight, GamepadButtons.Start),
        (GamepadButton.LeftFaceUp, GamepadButtons.DPadUp),
        (GamepadButton.LeftFaceDown, GamepadButtons.DPadDown),
        (GamepadButton.LeftFaceLeft, GamepadButtons.DPadLeft),
        (GamepadButton.LeftFaceRight, GamepadButtons.DPadRight),
    ];
}
