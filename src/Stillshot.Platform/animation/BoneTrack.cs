using System.Numerics;

namespace Stillshot.Platform;

/// <summary>
/// Poses one bone (a descendant transform found by name) over a clip's time. The rotation is applied on top of
/// the bone's rest rotation (its local rotation before any clip touched it); the offset is added to its rest
/// local position. Sampling runs every frame, so implementations must not allocate.
/// </summary>
public abstract class BoneTrack
{
    /// <summary>A track for the bone object named <paramref name="bone"/> (null counts as "").</summary>
    protected BoneTrack(string bone) => Bone = bone ?? "";

    /// <summary>Name of the bone's scene object, searched depth first under the player's object (itself included).</summary>
    public string Bone { get; }

    /// <summary>The pose at <paramref name="time"/> seconds into the clip.</summary>
    public abstract void Sample(float time, out Quaternion rotation, out Vector3 offset);
}

/// <summary>A pose given by functions of time (seconds). Bind the functions once; calling them must not allocate.</summary>
public sealed class FuncTrack : BoneTrack
{
    readonly Func<float, Quaternion> rotation;
    readonly Func<float, Vector3>? offset;

    /// <summary>A track whose rotation (and offset, zero when null) at a clip time in seconds comes from the functions; they run every frame and must not allocate.</summary>
    public FuncTrack(string bone, Func<float, Quaternion> rotation, Func<float, Vector3>? offset = null) : base(bone)
    {
        this.rotation = rotation ?? (static _ => Quaternion.Identity);
        this.offset = offset;
    }

    /// <inheritdoc/>
    public override void Sample(float time, out Quaternion rotation, out Vector3 offset)
    {
        rotation = this.rotation(time);
        offset = this.offset?.Invoke(time) ?? Vector3.Zero;
    }
}

/// <summary>
/// Keyframes at times in seconds, each an Euler rotation in degrees (z, then x, then y) and an offset;
/// rotations are interpolated spherically and offsets linearly. Before the first key and after the last the
/// nearest key holds. For a seamless loop, give the same key at 0 and at the clip's length.
/// </summary>
public sealed class KeyframeTrack : BoneTrack
{
    readonly List<float> times = new();
    readonly List<Quaternion> rotations = new();
    readonly List<Vector3> offsets = new();

    /// <summary>An empty track for <paramref name="bone"/>; add keys in time order.</summary>
    public KeyframeTrack(string bone) : base(bone) { }

    /// <summary>Keys added so far.</summary>
    public int KeyCount => times.Count;

    /// <summary>Adds a key (kept in time order) and returns the track.</summary>
    public KeyframeTrack Key(float time, Vector3 eulerDegrees, Vector3 offset = default)
    {
        int i = times.Count;
        while (i > 0 && times[i - 1] > time) i--;
        times.Insert(i, time);
        rotations.Insert(i, MathUtil.Euler(eulerDegrees));
        offsets.Insert(i, offset);
        return this;
    }

    /// <inheritdoc/>
    public override void Sample(float time, out Quaternion rotation, out Vector3 offset)
    {
        int n = times.Count;
        if (n == 0) { rotation = Quaternion.Identity; offset = Vector3.Zero; return; }
        if (time <= times[0]) { rotation = rotations[0]; offset = offsets[0]; return; }
        if (time >= times[n - 1]) { rotation = rotations[n - 1]; offset = offsets[n - 1]; return; }
        int hi = 1;
        while (times[hi] < time) hi++;
        float t0 = times[hi - 1], span = times[hi] - t0;
        float u = span > 1e-6f ? (time - t0) / span : 1f;
        rotation = Quaternion.Slerp(rotations[hi - 1], rotations[hi], u);
        offset = Vector3.Lerp(offsets[hi - 1], offsets[hi], u);
    }
}
