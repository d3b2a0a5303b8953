namespace Stillshot.Platform;

/// <summary>
/// Which key or mouse button the host reads for each rebindable action, by name ("W", "E", "MouseLeft"), and the
/// player's aiming choices. The game fills it from its controls file; the host reads it every frame. Names the host
/// does not know leave that action on its default key.
/// </summary>
public sealed class KeyBindings
{
    readonly Dictionary<string, string> keys = new(StringComparer.Ordinal);

    /// <summary>Goes up on every change, so readers can refresh what they show only then.</summary>
    public int Version { get; private set; }

    /// <summary>Flips the aiming stick's up and down.</summary>
    public bool InvertAim { get => invert; set { if (invert != value) { invert = value; Version++; } } }
    bool invert;

    /// <summary>The key bound to the action, or <paramref name="fallback"/> when none is.</summary>
    public string Key(string action, string fallback) => keys.TryGetValue(action, out var k) ? k : fallback;

    /// <summary>Binds the action to a key name.</summary>
    public void Set(string action, string key)
    {
        if (keys.TryGetValue(action, out var old) && old == key) return;
        keys[action] = key;
        Version++;
    }

    /// <summary>The action bound to the key, other than <paramref name="except"/>, or null.</summary>
    public string? ActionOf(string key, string? except = null)
    {
        foreach (var (action, k) in keys)
            if (k == key && action != except) return action;
        return null;
    }
}
