using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>The soldiers' stun clips: short once-clips that jolt the torso and head on the bones the soldiers share with the heroes.</summary>
public static class EnemyClips
{
    /// <summary>Knocked back: the torso and head snap back, the arms fly up. About 0.7 s.</summary>
    public static readonly Lazy<AnimationClip> StaggerBack = new(() =>
    {
        var torso = new KickTrack(SoldierBones.Torso, Vector3.UnitX, -28, 0.08f, 0.6f);
        return new AnimationClip("StunStaggerBack", torso.Duration, ClipWrapMode.Once)
            .Add(torso)
            .Add(new KickTrack(SoldierBones.Head, Vector3.UnitX, -22, 0.06f, 0.55f))
            .Add(new KickTrack(SoldierBones.ArmL, Vector3.UnitZ, -50, 0.1f, 0.55f))
            .Add(new KickTrack(SoldierBones.ArmR, Vector3.UnitZ, 50, 0.1f, 0.55f))
            .Add(new KickTrack(SoldierBones.Hips, Vector3.UnitY, 0, 0.08f, 0.6f, new Vector3(0, 0, -0.12f)));
    });

    /// <summary>Spun half around: the torso twists and doubles over. About 0.8 s.</summary>
    public static readonly Lazy<AnimationClip> TwistDouble = new(() =>
    {
        var torso = new KickTrack(SoldierBones.Torso, Vector3.UnitY, 40, 0.1f, 0.7f);
        return new AnimationClip("StunTwist", torso.Duration, ClipWrapMode.Once)
            .Add(torso)
            .Add(new KickTrack(SoldierBones.Torso, Vector3.UnitX, 25, 0.12f, 0.68f))
            .Add(new KickTrack(SoldierBones.Head, Vector3.UnitX, 30, 0.1f, 0.7f))
            .Add(new KickTrack(SoldierBones.LegL, Vector3.UnitX, -20, 0.1f, 0.7f));
    });

    /// <summary>A heavy barely flinches: a short shove of the torso. About 0.45 s.</summary>
    public static readonly Lazy<AnimationClip> Flinch = new(() =>
    {
        var torso = new KickTrack(SoldierBones.Torso, Vector3.UnitX, -14, 0.05f, 0.4f);
        return new AnimationClip("StunFlinch", torso.Duration, ClipWrapMode.Once)
            .Add(torso)
            .Add(new KickTrack(SoldierBones.Head, Vector3.UnitZ, 18, 0.05f, 0.38f));
    });
}

/// <summary>Bone names of a soldier's body: the same as the heroes', so the guns' run and idle clips pose both.</summary>
public static class SoldierBones
{
    public const string Hips = "Hips", Torso = "Torso", Head = "Head", Face = "Face", ArmL = "ArmL", ArmR = "ArmR", LegL = "LegL", LegR = "LegR";
}
