namespace Stillshot.Platform;

/// <summary>Tag names the engine itself knows; game code compares tags exactly.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string MainCamera = "MainCamera";
}

/// <summary>Layers by name. Index 2 is the one ray casts skip by default.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int Targetable = 8;
    public const int Floor = 9;

    static readonly string[] LayerNames = BuildNames();

    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastMask = ~(1 << IgnoreRaycast);
    public const int All = ~0;

    public static int NameToLayer(string name)
    {
        for (int i = 0; i < LayerNames.Length; i++)
            if (LayerNames[i] == name) return i;
        return -1;
    }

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
        n[Targetable] = "Targetable";
        n[Floor] = "Floor";
        return n;
    }
}
