namespace Stillshot.Platform;

/// <summary>What a replay needs of the input: every named value as the game will read it, and a way to put it back.</summary>
public sealed partial class InputState
{
    /// <summary>The device values of the axes by name (the on-screen sticks are the UI's and replay by themselves).</summary>
    internal Dictionary<string, float> DeviceAxes => axes;

    /// <summary>Packs a button's state: bit 0 device held, 1 on-screen held, 2 down, 3 up; <paramref name="stepsSincePress"/> counts from the press.</summary>
    internal byte ButtonBits(string name, out long stepsSincePress)
    {
        var b = buttons[name];
        stepsSincePress = b.Down ? stepCount - b.PressedAtStep : 0;
        return (byte)((b.DeviceHeld ? 1 : 0) | (b.ScreenHeld ? 2 : 0) | (b.Down ? 4 : 0) | (b.Up ? 8 : 0));
    }

    /// <summary>Fills <paramref name="into"/> with every button name seen so far (cleared first; no allocation once it has grown).</summary>
    internal void CopyButtonNames(List<string> into)
    {
        into.Clear();
        foreach (var name in buttons.Keys) into.Add(name);
    }

    internal void SetButtonBits(string name, byte bits, long stepsSincePress)
    {
        var b = GetState(name);
        b.DeviceHeld = (bits & 1) != 0;
        b.ScreenHeld = (bits & 2) != 0;
        b.Down = (bits & 4) != 0;
        b.Up = (bits & 8) != 0;
        b.PressedAtStep = stepCount - stepsSincePress;
    }
}
