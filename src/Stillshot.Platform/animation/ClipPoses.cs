using System.Numerics;

namespace Stillshot.Platform;

/// <summary>
/// Shorthand for writing poses as data on a clip. Oscillations take whole cycles per clip length, so a loop
/// clip joins up seamlessly. Each returns the clip, so a clip is one expression:
/// <code>new AnimationClip("Run", 0.6f).Stride("LegL", "LegR", Vector3.UnitX, 35).Stride("ArmR", "ArmL", Vector3.UnitX, 25)</code>
/// </summary>
public static class ClipPoses
{
    /// <summary>Holds the bone at a rotation (Euler degrees, z then x then y) and offset for the whole clip.</summary>
    public static AnimationClip Hold(this AnimationClip clip, string bone, Vector3 eulerDegrees, Vector3 offset = default)
        => clip.Add(new HoldTrack(bone, eulerDegrees, offset));

    /// <summary>
    /// Swings the bone ±<paramref name="amplitude"/> degrees about a local axis, <paramref name="cycles"/> times per
    /// clip length, starting <paramref name="phase"/> of a cycle in, around <paramref name="baseEuler"/>.
    /// </summary>
    public static AnimationClip Swing(this AnimationClip clip, string bone, Vector3 axis, float amplitude,
        float phase = 0, Vector3 baseEuler = default, int cycles = 1)
        => clip.Add(new SwingTrack(bone, axis, amplitude, Period(clip, cycles), phase, baseEuler));

    /// <summary>A pair of limbs swinging in opposition (legs or arms in a walk or run).</summary>
    public static AnimationClip Stride(this AnimationClip clip, string left, string right, Vector3 axis, float amplitude, int cycles = 1)
        => clip.Swing(left, axis, amplitude, 0, default, cycles).Swing(right, axis, amplitude, 0.5f, default, cycles);

    /// <summary>Bobs the bone along a local offset, <paramref name="cycles"/> times per clip length (2 for a run's steps).</summary>
    public static AnimationClip Bob(this AnimationClip clip, string bone, Vector3 offset, int cycles = 2)
        => clip.Add(new SwingTrack(bone, Vector3.UnitX, 0, clip.Length > 0 ? clip.Length : 1, 0.25f / cycles, default, offset, cycles));

    /// <summary>A jolt that peaks after <paramref name="attack"/> seconds and is gone after the rest of the clip (a hit).</summary>
    public static AnimationClip Kick(this AnimationClip clip, string bone, Vector3 axis, float peak, float attack, Vector3 offset = default)
        => clip.Add(new KickTrack(bone, axis, peak, attack, MathF.Max(0, clip.Length - attack), offset));

    static float Period(AnimationClip clip, int cycles) => (clip.Length > 0 ? clip.Length : 1) / Math.Max(1, cycles);
}
