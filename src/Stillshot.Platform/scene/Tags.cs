namespace Stillshot.Platform;

/// <summary>Tag names the engine itself knows; game code compares tags exactly.</summary>
public static class Tags
{
    /// <summary>The tag of an object no one tagged.</summary>
    public const string Untagged = "Untagged";
    /// <summary>The tag of the camera the game views through.</summary>
    public const string MainCamera = "MainCamera";
}

/// <summary>
/// The engine's layers by name. Index 2 is the one ray casts skip by default; a game numbers its own layers
/// (any index the engine does not name) and builds their masks as <c>1 &lt;&lt; layer</c>.
/// </summary>
public static class Layers
{
    /// <summary>The layer of an object no one placed on another.</summary>
    public const int Default = 0;
    /// <summary>The layer ray casts skip unless a mask asks for it.</summary>
    public const int IgnoreRaycast = 2;

    static readonly string[] LayerNames = BuildNames();

    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastMask = ~(1 << IgnoreRaycast);
    /// <summary>A mask of every layer.</summary>
    public const int All = ~0;

    /// <summary>The index of the layer of that name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < LayerNames.Length; i++)
            if (LayerNames[i] == name) return i;
        return -1;
    }

    /// <summary>The name of the layer at <paramref name="layer"/>, or "" for one that has no name.</summary>
    public static string LayerToName(int layer) => layer >= 0 && layer < LayerNames.Length ? LayerNames[layer] : "";

    /// <summary>The bit mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    static string[] BuildNames()
    {
        var n = new string[32];
        Array.Fill(n, "");
        n[Default] = "Default";
        n[IgnoreRaycast] = "Ignore Raycast";
        return n;
    }
}
