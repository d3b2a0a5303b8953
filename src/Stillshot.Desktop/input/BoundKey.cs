using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Stillshot.Desktop;

/// <summary>
/// A key or mouse button that a rebindable action reads, made from the name the controls file keeps: raylib's key
/// names ("W", "Space", "LeftShift") or "MouseLeft", "MouseRight", "MouseMiddle".
/// </summary>
readonly record struct BoundKey(KeyboardKey Key, MouseButton? Button)
{
    static readonly Dictionary<string, KeyboardKey> ByName = BuildNames(out KeyNames);
    static readonly Dictionary<int, string> KeyNames;

    public bool Down => Button is { } b ? IsMouseButtonDown(b) : Key != KeyboardKey.Null && IsKeyDown(Key);

    /// <summary>The key of that name, else the fallback's (a name this build does not know keeps the default).</summary>
    public static BoundKey Parse(string name, string fallback) => TryParse(name, out var k) ? k : TryParse(fallback, out k) ? k : default;

    static bool TryParse(string name, out BoundKey key)
    {
        switch (name)
        {
            case "MouseLeft": key = new(KeyboardKey.Null, MouseButton.Left); return true;
            case "MouseRight": key = new(KeyboardKey.Null, MouseButton.Right); return true;
            case "MouseMiddle": key = new(KeyboardKey.Null, MouseButton.Middle); return true;
        }
        key = ByName.TryGetValue(name, out var k) && k != KeyboardKey.Null ? new(k, null) : default;
        return key.Key != KeyboardKey.Null;
    }

    /// <summary>The name of a key as the controls file keeps it; null for a code raylib does not name.</summary>
    public static string? NameOf(int keyCode) => KeyNames.TryGetValue(keyCode, out var n) ? n : null;

    static Dictionary<string, KeyboardKey> BuildNames(out Dictionary<int, string> names)
    {
        var byName = new Dictionary<string, KeyboardKey>(StringComparer.Ordinal);
        names = new Dictionary<int, string>();
        foreach (var k in Enum.GetValues<KeyboardKey>())
        {
            string n = k.ToString();
            byName.TryAdd(n, k);
            names.TryAdd((int)k, n);
        }
        return byName;
    }
}
