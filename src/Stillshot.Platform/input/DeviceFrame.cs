using System.Numerics;

namespace Stillshot.Platform;

/// <summary>The named inputs a <see cref="DeviceFrame"/> writes; the game names them.</summary>
public sealed record DeviceInputNames(
    string MoveX, string MoveY, string AimX, string AimY,
    string Fire, string Switch, string Reload, string Cancel, string Menu);

/// <summary>
/// One frame of what the devices ask for, by role, gathered from the keyboard, the mouse and a gamepad and then
/// written to the named inputs at once, so a key and a pad button on the same input never undo each other's press.
/// While a menu has the focus, the left stick and the movement keys steer the menu, not the hero, and B backs out.
/// </summary>
public sealed class DeviceFrame
{
    /// <summary>Movement, y up; summed from every source and clamped on writing.</summary>
    public Vector2 Move;
    /// <summary>Aim, y up (a gamepad's right stick).</summary>
    public Vector2 Aim;
    /// <summary>Held this frame.</summary>
    public bool Fire, Switch, Reload, Cancel, Menu;
    /// <summary>UI navigation held this frame (see <see cref="UiNavigation"/>).</summary>
    public bool Up, Down, Left, Right, Next, Previous, Submit;

    /// <summary>Starts a frame with nothing held.</summary>
    public void Clear()
    {
        Move = Aim = Vector2.Zero;
        Fire = Switch = Reload = Cancel = Menu = false;
        Up = Down = Left = Right = Next = Previous = Submit = false;
    }

    /// <summary>Adds a gamepad's reading; <paramref name="menu"/> is whether a screen with a focused control shows.</summary>
    public void Add(GamepadReader pad, bool menu)
    {
        if (!pad.Connected) return;
        if (!menu) Move += pad.Move;
        Aim += pad.Aim;
        Fire |= pad.Fire;
        Switch |= pad.Switch;
        Reload |= pad.Reload;
        Menu |= pad.Menu;
        Cancel |= pad.Menu || (menu && pad.Back);
        Up |= pad.NavUp;
        Down |= pad.NavDown;
        Left |= pad.NavLeft;
        Right |= pad.NavRight;
        Next |= pad.Next;
        Previous |= pad.Previous;
        Submit |= pad.Submit;
    }

    /// <summary>Writes the frame to the named inputs and the UI's navigation buttons; the aim's up and down flip when the player inverted them.</summary>
    public void WriteTo(InputState input, DeviceInputNames names)
    {
        input.SetAxis(names.MoveX, Math.Clamp(Move.X, -1f, 1f));
        input.SetAxis(names.MoveY, Math.Clamp(Move.Y, -1f, 1f));
        input.SetAxis(names.AimX, Math.Clamp(Aim.X, -1f, 1f));
        input.SetAxis(names.AimY, Math.Clamp(input.Bindings.InvertAim ? -Aim.Y : Aim.Y, -1f, 1f));
        input.SetButton(names.Fire, Fire);
        input.SetButton(names.Switch, Switch);
        input.SetButton(names.Reload, Reload);
        input.SetButton(names.Cancel, Cancel);
        input.SetButton(names.Menu, Menu);
        input.SetButton(UiNavigation.Up, Up);
        input.SetButton(UiNavigation.Down, Down);
        input.SetButton(UiNavigation.Left, Left);
        input.SetButton(UiNavigation.Right, Right);
        input.SetButton(UiNavigation.Next, Next);
        input.SetButton(UiNavigation.Previous, Previous);
        input.SetButton(UiNavigation.Submit, Submit);
    }
}
