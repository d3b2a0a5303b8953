using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// The holder's idle and run clips for each gun, as poses on the hero's bones (Hips, Torso, Head, ArmL, ArmR,
/// LegL, LegR) and its hand anchor "GunLocation". The gun arm is raised by a grip's angle and the hand turned
/// back by the same angle, so the muzzle keeps pointing where the hero faces: the laser and the shots follow the
/// facing in every pose. Only the legs, the head and the free arm swing; the chain to the gun only bobs.
/// </summary>
public static class WeaponPoses
{
    /// <summary>How a gun is held: how far the gun arm is raised (degrees) and the free arm's pose (Euler degrees).</summary>
    readonly record struct Grip(float Raise, Vector3 ArmL);

    static readonly Grip OneHand = new(80, new(-10, 0, 8));
    static readonly Grip Shoulder = new(85, new(-75, 30, 0));
    static readonly Grip Hip = new(60, new(-55, 35, 0));
    static readonly Grip Tube = new(100, new(-80, 25, 0));

    public static readonly AnimationClip PistolIdle = Idle("PistolIdle", OneHand);
    public static readonly AnimationClip PistolRun = Run("PistolRun", OneHand, 0.55f);
    public static readonly AnimationClip RifleIdle = Idle("RifleIdle", Shoulder);
    public static readonly AnimationClip RifleRun = Run("RifleRun", Shoulder, 0.6f);
    public static readonly AnimationClip ShotgunIdle = Idle("ShotgunIdle", Hip);
    public static readonly AnimationClip ShotgunRun = Run("ShotgunRun", Hip, 0.62f);
    public static readonly AnimationClip LauncherIdle = Idle("LauncherIdle", Tube);
    public static readonly AnimationClip LauncherRun = Run("LauncherRun", Tube, 0.7f);

    static AnimationClip Idle(string name, Grip grip)
    {
        const float Breath = 2.4f;
        return Held(new AnimationClip(name, Breath), grip)
            .Add(new SwingTrack("Torso", Vector3.UnitY, 0, Breath, 0, default, new Vector3(0, 0.012f, 0), 1))
            .Add(new SwingTrack("ArmL", Vector3.UnitX, 3, Breath, 0.3f, grip.ArmL))
            .Add(new SwingTrack("Head", Vector3.UnitY, 4, Breath * 1.5f, 0.25f));
    }

    static AnimationClip Run(string name, Grip grip, float stride)
    {
        return Held(new AnimationClip(name, stride), grip)
            .Add(new HoldTrack("ArmL", grip.ArmL + new Vector3(-8, 0, 0)))
            .Add(new SwingTrack("LegL", Vector3.UnitX, 32, stride, 0))
            .Add(new SwingTrack("LegR", Vector3.UnitX, 32, stride, 0.5f))
            .Add(new SwingTrack("Hips", Vector3.UnitY, 0, stride, 0, default, new Vector3(0, 0.05f, 0), 2))
            .Add(new SwingTrack("Head", Vector3.UnitX, 3, stride, 0.5f, default, default, 2));
    }

    static AnimationClip Held(AnimationClip clip, Grip grip)
        => clip.Add(new HoldTrack("ArmR", new Vector3(-grip.Raise, 0, 0)))
               .Add(new HoldTrack("GunLocation", new Vector3(grip.Raise, 0, 0)));
}
