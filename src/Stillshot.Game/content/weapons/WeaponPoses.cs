using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// The holder's idle and run clips for each gun, as poses on the hero's bones (Hips, Torso, Head, ArmL, ArmR,
/// LegL, LegR). Each gun has its own grip; the run swings the legs and bobs the hips under the same grip.
/// </summary>
public static class WeaponPoses
{
    /// <summary>How a gun is held: arm and torso rotations in Euler degrees.</summary>
    readonly record struct Grip(Vector3 ArmR, Vector3 ArmL, Vector3 Torso, float Sway);

    static readonly Grip OneHand = new(new(-85, 0, 0), new(-10, 0, 8), new(0, 8, 0), 1.5f);
    static readonly Grip Shoulder = new(new(-88, -8, 0), new(-75, 30, 0), new(0, 18, 0), 1f);
    static readonly Grip Hip = new(new(-70, -5, 0), new(-60, 35, 0), new(6, 22, 0), 1.2f);
    static readonly Grip Tube = new(new(-95, 0, 0), new(-80, 25, 0), new(-4, 25, 0), 0.8f);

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
        const float breath = 2.4f;
        return new AnimationClip(name, breath)
            .Add(new HoldTrack("ArmR", grip.ArmR))
            .Add(new HoldTrack("ArmL", grip.ArmL))
            .Add(new SwingTrack("Torso", Vector3.UnitY, grip.Sway, breath, 0, grip.Torso, new Vector3(0, 0.01f, 0), 1))
            .Add(new SwingTrack("Head", Vector3.UnitY, grip.Sway * 2, breath * 1.5f, 0.25f));
    }

    static AnimationClip Run(string name, Grip grip, float stride)
    {
        return new AnimationClip(name, stride)
            .Add(new HoldTrack("ArmR", grip.ArmR))
            .Add(new HoldTrack("ArmL", grip.ArmL))
            .Add(new HoldTrack("Torso", grip.Torso + new Vector3(8, 0, 0)))
            .Add(new SwingTrack("LegL", Vector3.UnitX, 32, stride, 0))
            .Add(new SwingTrack("LegR", Vector3.UnitX, 32, stride, 0.5f))
            .Add(new SwingTrack("Hips", Vector3.UnitY, 4, stride, 0, default, new Vector3(0, 0.05f, 0), 2));
    }
}
