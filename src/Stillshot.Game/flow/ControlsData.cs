namespace Stillshot.Game;

/// <summary>The player's controls, kept in their own file beside the settings file: a key per action and the aiming choice.</summary>
public sealed class ControlsData
{
    /// <summary>Action name to key name ("MoveUp": "W"); an action missing here keeps its default key.</summary>
    public Dictionary<string, string> Keys = new();
    public bool InvertAim;
    /// <summary>Accessibility: a stronger slow-time grade and a frame at the screen's edge while time is slow.</summary>
    public bool StrongSlowTime;
    /// <summary>Accessibility: a white shape over each enemy that tells its kind without colour.</summary>
    public bool EnemyMarkers;
    /// <summary>Accessibility: captions for a tank firing, the reload and a blast off screen.</summary>
    public bool Captions;
    /// <summary>Accessibility: the camera's kick on the hero's shots.</summary>
    public bool CameraKick = true;
    /// <summary>Accessibility: the map's hint banner as a match starts.</summary>
    public bool Hints = true;
    /// <summary>Accessibility: text drawn larger, in percent (100, 125 or 150).</summary>
    public int UiScale = 100;
}

/// <summary>The text sizes the ACCESSIBILITY screen offers, in percent, in the order it steps through them.</summary>
public static class UiScales
{
    public static readonly int[] All = [100, 125, 150];

    /// <summary>The size after <paramref name="percent"/>, round to the first.</summary>
    public static int Next(int percent) => All[(Array.IndexOf(All, percent) + 1) % All.Length];
}

/// <summary>The actions a player can rebind, with their captions and default keys (the names the desktop host reads).</summary>
public static class ControlActions
{
    public const string MoveUp = "MoveUp";
    public const string MoveDown = "MoveDown";
    public const string MoveLeft = "MoveLeft";
    public const string MoveRight = "MoveRight";
    public const string Fire = "Fire";
    public const string Switch = "Switch";
    public const string Reload = "Reload";
    public const string Mute = "Mute";

    /// <summary>Every rebindable action in the order the CONTROLS screen lists them.</summary>
    public static readonly (string Action, string Caption, string Default)[] All =
    [
        (MoveUp, "MOVE UP", "W"),
        (MoveDown, "MOVE DOWN", "S"),
        (MoveLeft, "MOVE LEFT", "A"),
        (MoveRight, "MOVE RIGHT", "D"),
        (Fire, "FIRE", "MouseLeft"),
        (Switch, "PICK UP / SWITCH", "E"),
        (Reload, "RELOAD", "R"),
        (Mute, "MUTE", "M"),
    ];

    /// <summary>Keys that keep their fixed jobs and cannot be bound: Esc backs out, Enter presses, the arrows steer menus.</summary>
    public static readonly string[] Reserved = ["Escape", "Enter", "KpEnter", "Tab", "Up", "Down", "Left", "Right", "F11", "F12", "P"];

    public static string DefaultKey(string action)
    {
        foreach (var a in All) if (a.Action == action) return a.Default;
        return "";
    }

    public static string Caption(string action)
    {
        foreach (var a in All) if (a.Action == action) return a.Caption;
        return action;
    }

    /// <summary>A key name as the screen and the legend show it: "CLICK" for the left button, else the name in capitals.</summary>
    public static string Display(string key) => key switch
    {
        "MouseLeft" => "CLICK",
        "MouseRight" => "RIGHT CLICK",
        "MouseMiddle" => "MIDDLE CLICK",
        "Space" => "SPACE",
        _ => key.ToUpperInvariant(),
    };
}
