namespace Stillshot.Platform;

/// <summary>What a clip does at its end.</summary>
public enum ClipWrapMode
{
    /// <summary>Stops at its length and holds its last pose.</summary>
    Once,
    /// <summary>Starts again from the beginning.</summary>
    Loop,
}

/// <summary>
/// A pose over time as data: a name, a length in seconds, a wrap mode and tracks that pose bones by name. Clips
/// are shared freely between players; adding a track after a player has bound the clip makes it bind again.
/// </summary>
public sealed class AnimationClip
{
    readonly List<BoneTrack> tracks = new();

    /// <param name="name">The clip's own name; game code adds clips to a player under it.</param>
    /// <param name="length">Seconds of game time; negative or non-finite lengths become 0 (a single pose).</param>
    /// <param name="wrapMode">Whether the clip stops at its end or starts over.</param>
    public AnimationClip(string name, float length, ClipWrapMode wrapMode = ClipWrapMode.Loop)
    {
        Name = name ?? "";
        Length = float.IsFinite(length) && length > 0 ? length : 0;
        WrapMode = wrapMode;
    }

    /// <summary>The clip's own name (players may hold it under another).</summary>
    public string Name { get; }
    /// <summary>Seconds of game time from the first pose to the last.</summary>
    public float Length { get; }
    /// <summary>Whether the clip stops at its end or starts over; read by players every frame.</summary>
    public ClipWrapMode WrapMode { get; set; }
    /// <summary>Tracks in the order they are applied; several tracks on one bone compose in this order.</summary>
    public IReadOnlyList<BoneTrack> Tracks => tracks;
    /// <summary>Bumped whenever a track is added, so players know to look their bones up again.</summary>
    internal int Version { get; private set; }

    /// <summary>Adds a track and returns this clip, so a clip can be written as one expression.</summary>
    public AnimationClip Add(BoneTrack track)
    {
        ArgumentNullException.ThrowIfNull(track);
        tracks.Add(track);
        Version++;
        return this;
    }

    /// <inheritdoc/>
    public override string ToString() => $"{Name} ({Length:0.###} s, {WrapMode})";
}
