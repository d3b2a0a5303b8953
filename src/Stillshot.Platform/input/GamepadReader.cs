using System.Numerics;

namespace Stillshot.Platform;

/// <summary>
/// Turns gamepad readings into what they mean, frame by frame: the sticks with a dead zone, scaled back to reach 1 at
/// the rim and kept within the unit circle as the on-screen sticks are (y up, so pushing up is +1); the trigger as a
/// held fire; the face buttons, bumpers and D-pad; the left stick and D-pad as UI directions with a threshold that
/// lets go lower than it catches, so a stick resting near it does not flicker. Plugging a pad in or out is logged once.
/// </summary>
public sealed class GamepadReader
{
    /// <summary>Stick deflections below this count as centred.</summary>
    public const float StickDeadZone = 0.2f;
    /// <summary>A trigger pulled past this fires.</summary>
    public const float TriggerThreshold = 0.3f;
    const float NavCatch = 0.55f, NavRelease = 0.35f;

    readonly ILog log;
    bool connected;
    string name = "";
    string? rawName;
    bool navUp, navDown, navLeft, navRight;

    /// <summary>A reader that announces plugging in and out on <paramref name="log"/>.</summary>
    public GamepadReader(ILog log) => this.log = log;

    /// <summary>Whether the last reading had a pad plugged in.</summary>
    public bool Connected => connected;
    /// <summary>The left stick after the dead zone, y up.</summary>
    public Vector2 Move { get; private set; }
    /// <summary>The right stick after the dead zone, y up.</summary>
    public Vector2 Aim { get; private set; }
    /// <summary>Right trigger held past <see cref="TriggerThreshold"/>.</summary>
    public bool Fire { get; private set; }
    /// <summary>X held.</summary>
    public bool Reload { get; private set; }
    /// <summary>Y held.</summary>
    public bool Switch { get; private set; }
    /// <summary>Start held.</summary>
    public bool Menu { get; private set; }
    /// <summary>B held.</summary>
    public bool Back { get; private set; }
    /// <summary>A held.</summary>
    public bool Submit { get; private set; }
    /// <summary>Right bumper held (the next control, as Tab).</summary>
    public bool Next { get; private set; }
    /// <summary>Left bumper held (the previous control).</summary>
    public bool Previous { get; private set; }
    /// <summary>D-pad up, or the left stick pushed up.</summary>
    public bool NavUp => navUp;
    /// <summary>D-pad down, or the left stick pushed down.</summary>
    public bool NavDown => navDown;
    /// <summary>D-pad left, or the left stick pushed left.</summary>
    public bool NavLeft => navLeft;
    /// <summary>D-pad right, or the left stick pushed right.</summary>
    public bool NavRight => navRight;

    /// <summary>Takes this frame's reading.</summary>
    public void Read(in GamepadState s)
    {
        Announce(s);
        if (!s.Connected)
        {
            Move = Aim = Vector2.Zero;
            Fire = Reload = Switch = Menu = Back = Submit = Next = Previous = false;
            navUp = navDown = navLeft = navRight = false;
            return;
        }
        Move = Stick(s.LeftStick);
        Aim = Stick(s.RightStick);
        Fire = Finite(s.RightTrigger) > TriggerThreshold;
        Reload = s.Has(GamepadButtons.X);
        Switch = s.Has(GamepadButtons.Y);
        Menu = s.Has(GamepadButtons.Start);
        Back = s.Has(GamepadButtons.B);
        Submit = s.Has(GamepadButtons.A);
        Next = s.Has(GamepadButtons.RightShoulder);
        Previous = s.Has(GamepadButtons.LeftShoulder);
        var raw = new Vector2(Finite(s.LeftStick.X), -Finite(s.LeftStick.Y));
        navUp = s.Has(GamepadButtons.DPadUp) || Hold(navUp && !s.Has(GamepadButtons.DPadUp), raw.Y);
        navDown = s.Has(GamepadButtons.DPadDown) || Hold(navDown && !s.Has(GamepadButtons.DPadDown), -raw.Y);
        navLeft = s.Has(GamepadButtons.DPadLeft) || Hold(navLeft && !s.Has(GamepadButtons.DPadLeft), -raw.X);
        navRight = s.Has(GamepadButtons.DPadRight) || Hold(navRight && !s.Has(GamepadButtons.DPadRight), raw.X);
    }

    static bool Hold(bool was, float push) => push > (was ? NavRelease : NavCatch);

    void Announce(in GamepadState s)
    {
        // Compared as given first: the host hands the same name every frame and this must not allocate then.
        if (s.Connected == connected && (!s.Connected || string.Equals(s.Name, rawName, StringComparison.Ordinal))) return;
        rawName = s.Name;
        string n = string.IsNullOrWhiteSpace(s.Name) ? "gamepad" : Clip(s.Name);
        if (s.Connected == connected && (!s.Connected || n == name)) return;
        if (connected) log.Info("gamepad disconnected: " + name);
        connected = s.Connected;
        name = s.Connected ? n : "";
        if (connected) log.Info("gamepad connected: " + name);
    }

    // A device name is outside text: one short line in the log.
    static string Clip(string s)
    {
        Span<char> buf = stackalloc char[Math.Min(s.Length, 64)];
        for (int i = 0; i < buf.Length; i++) buf[i] = char.IsControl(s[i]) ? ' ' : s[i];
        return new string(buf).Trim();
    }

    static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    /// <summary>Radial dead zone, rescaled so the rim still reads 1, clamped to the unit circle, y flipped to up.</summary>
    static Vector2 Stick(Vector2 raw)
    {
        var v = new Vector2(Finite(raw.X), -Finite(raw.Y));
        float len = v.Length();
        if (len < StickDeadZone) return Vector2.Zero;
        float scaled = MathF.Min(1f, (len - StickDeadZone) / (1f - StickDeadZone));
        return v * (scaled / len);
    }
}
