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
    readonly DeviceFrame frame = new();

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
        bool shift = IsKeyDown(KeyboardKey.LeftShift) || IsKeyDown(KeyboardKey.RightShift);
        bool tab = IsKeyDown(KeyboardKey.Tab);

        Bind(input.Bindings);
        var f = frame;
        f.Clear();
        if (!menu)
        {
            f.Move.X = Held(moveRight) + Key(KeyboardKey.Right) - Held(moveLeft) - Key(KeyboardKey.Left);
            f.Move.Y = Held(moveUp) + Key(KeyboardKey.Up) - Held(moveDown) - Key(KeyboardKey.Down);
        }
        // While a name is typed the keys are its letters, not the menu's focus or the hero's buttons.
        if (!input.TextEntry)
        {
            f.Up = IsKeyDown(KeyboardKey.Up);
            f.Down = IsKeyDown(KeyboardKey.Down);
            f.Left = IsKeyDown(KeyboardKey.Left);
            f.Right = IsKeyDown(KeyboardKey.Right);
            f.Next = tab && !shift;
            f.Previous = tab && shift;
            f.Submit = IsKeyDown(KeyboardKey.Enter) || IsKeyDown(KeyboardKey.KpEnter) || IsKeyDown(KeyboardKey.Space);
            // The right button switches as well, unless another action has it.
            f.Switch = switchKey.Down || (rightFree && IsMouseButtonDown(MouseButton.Right));
            f.Reload = reloadKey.Down;
        }
        f.Cancel = f.Menu = IsKeyDown(KeyboardKey.Escape);
        f.Add(pad, menu);

        // Real touch screens: every touch point feeds a touch slot, so two thumbs drive two sticks at once.
        int touches = GetTouchPointCount();
        for (int i = 0; i < InputState.TouchSlots; i++)
        {
            bool down = i < touches;
            input.SetTouch(i, down, down ? overlay.ScreenToCanvas(GetTouchPosition(i)) : default);
        }
        bool mouseLive = !(touches > 0 && touchMode);
        bool overUi = false;
        if (mouseLive)
        {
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
            overUi = overlay.IsOverInteractive(input.PointerCanvasPosition);
            if (fireKey.Button == MouseButton.Left) f.Fire |= !touchMode && pointerHeld && !overUi;
            else f.Fire |= fireKey.Button != null ? fireKey.Down && !overUi : fireKey.Down;
        }
        f.WriteTo(input, ButtonNames.Devices);
        input.SetButton(ButtonNames.Mute, muteKey.Down);
        if (mouseLive)
        {
            if (leftTap && !touchMode && !overUi && fireKey.Button == MouseButton.Left) input.PressButton(ButtonNames.PrimaryWeapon);
            if (rightTap && !overUi && rightFree) input.PressButton(ButtonNames.SwitchWeapon);
            // A screen waiting for a key to bind takes a mouse button too.
            if (IsMouseButtonPressed(MouseButton.Left) || leftTap) input.KeyPressed = "MouseLeft";
            else if (IsMouseButtonPressed(MouseButton.Right) || rightTap) input.KeyPressed = "MouseRight";
            else if (IsMouseButtonPressed(MouseButton.Middle)) input.KeyPressed = "MouseMiddle";
        }
        EditorKeys(input);
        // A tap shorter than a frame never shows as "down"; the key queue still has it.
        int k;
        while ((k = GetKeyPressed()) != 0)
        {
            // Typing a name: the letters are text, and Enter ends it; nothing moves or presses the menu's focus.
            if (input.TextEntry)
            {
                if ((KeyboardKey)k is KeyboardKey.Enter or KeyboardKey.KpEnter) input.PressButton(ButtonNames.EditEnter);
                else if ((KeyboardKey)k == KeyboardKey.Backspace) input.PressButton(ButtonNames.EditErase);
                else if ((KeyboardKey)k == KeyboardKey.Escape) input.PressButton(ButtonNames.Cancel);
                continue;
            }
            input.KeyPressed = BoundKey.NameOf(k) ?? input.KeyPressed;
            var key = (KeyboardKey)k;
            if (key == switchKey.Key) input.PressButton(ButtonNames.SwitchWeapon);
            if (key == reloadKey.Key) input.PressButton(ButtonNames.Reload);
            if (key == muteKey.Key) input.PressButton(ButtonNames.Mute);
            if (key == fireKey.Key) input.PressButton(ButtonNames.PrimaryWeapon);
            switch (key)
            {
                case KeyboardKey.E: input.PressButton(ButtonNames.EditTurnRight); break;
                case KeyboardKey.Escape: input.PressButton(ButtonNames.Cancel); input.PressButton(ButtonNames.Menu); break;
                case KeyboardKey.Up: input.PressButton(UiNavigation.Up); break;
                case KeyboardKey.Down: input.PressButton(UiNavigation.Down); break;
                case KeyboardKey.Left: input.PressButton(UiNavigation.Left); break;
                case KeyboardKey.Right: input.PressButton(UiNavigation.Right); break;
                case KeyboardKey.Tab: input.PressButton(shift ? UiNavigation.Previous : UiNavigation.Next); break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter: input.PressButton(UiNavigation.Submit); input.PressButton(ButtonNames.EditEnter); break;
                case KeyboardKey.Space: input.PressButton(UiNavigation.Submit); break;
                case KeyboardKey.Z when Ctrl(): input.PressButton(ButtonNames.EditUndo); break;
                case KeyboardKey.Y when Ctrl(): input.PressButton(ButtonNames.EditRedo); break;
                case KeyboardKey.Delete: input.PressButton(ButtonNames.EditDelete); break;
                case KeyboardKey.Q: input.PressButton(ButtonNames.EditTurnLeft); break;
                case KeyboardKey.Equal or KeyboardKey.KpAdd: input.PressButton(ButtonNames.EditGrow); break;
                case KeyboardKey.Minus or KeyboardKey.KpSubtract: input.PressButton(ButtonNames.EditShrink); break;
                case KeyboardKey.Backspace: input.PressButton(ButtonNames.EditErase); break;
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

    static float Key(KeyboardKey k) => IsKeyDown(k) ? 1f : 0f;
    static float Held(BoundKey k) => k.Down ? 1f : 0f;

    BoundKey moveUp, moveDown, moveLeft, moveRight, fireKey, switchKey, reloadKey, muteKey;
    bool rightFree = true;
    int boundVersion = -1;

    /// <summary>Reads the player's keys again when they changed (the CONTROLS screen, a loaded controls file).</summary>
    void Bind(KeyBindings b)
    {
        if (b.Version == boundVersion) return;
        boundVersion = b.Version;
        moveUp = Bound(b, ControlActions.MoveUp);
        moveDown = Bound(b, ControlActions.MoveDown);
        moveLeft = Bound(b, ControlActions.MoveLeft);
        moveRight = Bound(b, ControlActions.MoveRight);
        fireKey = Bound(b, ControlActions.Fire);
        switchKey = Bound(b, ControlActions.Switch);
        reloadKey = Bound(b, ControlActions.Reload);
        muteKey = Bound(b, ControlActions.Mute);
        rightFree = true;
        foreach (var k in new[] { moveUp, moveDown, moveLeft, moveRight, fireKey, reloadKey, muteKey })
            if (k.Button == MouseButton.Right) rightFree = false;
    }

    static BoundKey Bound(KeyBindings b, string action)
    {
        string fallback = ControlActions.DefaultKey(action);
        return BoundKey.Parse(b.Key(action, fallback), fallback);
    }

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
