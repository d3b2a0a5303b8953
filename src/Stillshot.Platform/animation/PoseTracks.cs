using System.Numerics;

namespace Stillshot.Platform;

/// <summary>A fixed pose: the bone holds one rotation (Euler degrees, z then x then y) and offset for the whole clip.</summary>
public sealed class HoldTrack : BoneTrack
{
    readonly Quaternion rotation;
    readonly Vector3 offset;

    /// <summary>Holds <paramref name="bone"/> at <paramref name="eulerDegrees"/> (z, then x, then y) moved by <paramref name="offset"/>.</summary>
    public HoldTrack(string bone, Vector3 eulerDegrees, Vector3 offset = default) : base(bone)
    {
        rotation = MathUtil.Euler(eulerDegrees);
        this.offset = offset;
    }

    /// <inheritdoc/>
    public override void Sample(float time, out Quaternion rotation, out Vector3 offset)
    {
        rotation = this.rotation;
        offset = this.offset;
    }
}

/// <summary>
/// An oscillation: the bone holds a base pose and swings about a local axis by ±<c>amplitude</c> degrees, one full
/// swing per <c>period</c> seconds, starting <c>phase</c> of a period in (0.5 swings the opposite way: a run's left
/// and right limbs). An optional bob moves it along <c>bob</c> (local units) at <c>bobRate</c> times the swing rate
/// (2 gives a step's up and down twice per stride).
/// </summary>
public sealed class SwingTrack : BoneTrack
{
    readonly Quaternion basePose;
    readonly Vector3 axis;
    readonly float amplitude, period, phase, bobRate;
    readonly Vector3 bob;

    /// <summary>Swings <paramref name="bone"/> about <paramref name="axis"/> by up to <paramref name="amplitude"/> degrees once every <paramref name="period"/> seconds from the <paramref name="baseEuler"/> pose, with an offset bob of <paramref name="bob"/>.</summary>
    public SwingTrack(string bone, Vector3 axis, float amplitude, float period, float phase = 0,
        Vector3 baseEuler = default, Vector3 bob = default, float bobRate = 2f) : base(bone)
    {
        this.axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitX;
        this.amplitude = amplitude;
        this.period = period > 1e-4f ? period : 1f;
        this.phase = phase;
        basePose = MathUtil.Euler(baseEuler);
        this.bob = bob;
        this.bobRate = bobRate;
    }

    /// <inheritdoc/>
    public override void Sample(float time, out Quaternion rotation, out Vector3 offset)
    {
        float cycle = time / period + phase;
        float angle = amplitude * MathF.Sin(2 * MathF.PI * cycle);
        rotation = basePose * Quaternion.CreateFromAxisAngle(axis, angle * MathUtil.Deg2Rad);
        offset = bob * MathF.Sin(2 * MathF.PI * cycle * bobRate);
    }
}

/// <summary>
/// A jolt, for hits and recoil: the bone turns about a local axis to <c>peak</c> degrees (and moves to
/// <c>offset</c>) over <c>attack</c> seconds, then eases back to rest over <c>release</c> seconds.
/// </summary>
public sealed class KickTrack : BoneTrack
{
    readonly Vector3 axis;
    readonly float peak, attack, release;
    readonly Vector3 offset;

    /// <summary>Kicks <paramref name="bone"/> about <paramref name="axis"/> to <paramref name="peak"/> degrees over <paramref name="attack"/> seconds and back over <paramref name="release"/>.</summary>
    public KickTrack(string bone, Vector3 axis, float peak, float attack, float release, Vector3 offset = default) : base(bone)
    {
        this.axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitX;
        this.peak = peak;
        this.attack = MathF.Max(0, attack);
        this.release = MathF.Max(0, release);
        this.offset = offset;
    }

    /// <summary>Seconds from the start to the end of the release: a fitting length for a once clip.</summary>
    public float Duration => attack + release;

    /// <inheritdoc/>
    public override void Sample(float time, out Quaternion rotation, out Vector3 offset)
    {
        float w;
        if (time <= 0) w = 0;
        else if (time < attack) w = Smooth(time / attack);
        else if (time < attack + release) w = 1 - Smooth((time - attack) / release);
        else w = 0;
        rotation = Quaternion.CreateFromAxisAngle(axis, peak * w * MathUtil.Deg2Rad);
        offset = this.offset * w;
    }

    static float Smooth(float x) => x * x * (3 - 2 * x);
}
