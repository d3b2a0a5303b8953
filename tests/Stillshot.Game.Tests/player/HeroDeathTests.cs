using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game.Tests;

public sealed class HeroDeathTests
{
    // Each bone, the bone it hangs from, and the farthest their origins can part while the joint between them
    // holds: from the parent's origin to the joint, then on to the child's (a shoulder sits above the arm's middle).
    static readonly (string Bone, string Parent, float Reach)[] Links =
    [
        ("Torso", "Hips", 0.40f), ("Head", "Torso", 0.50f), ("LegL", "Hips", 0.58f), ("LegR", "Hips", 0.58f),
        ("ArmL", "Torso", 0.76f), ("ArmR", "Torso", 0.76f),
    ];

    [Theory]
    [InlineData("001")]
    [InlineData("002")]
    [InlineData("003")]
    public void A_dead_heros_ragdoll_keeps_every_bone_within_reach_of_its_neighbour_for_5_s_and_the_laser_goes_off(string heroId)
    {
        using var run = new GameRun(start: false);
        run.WriteSettings(d => { d.IsFirst = false; d.UnlocksPlayer.Add(heroId); d.CurrentSelectedID = heroId; });
        run.Start();
        run.StartMatch();
        Assert.Equal(heroId, run.HeroId);
        var hero = run.HeroBody.Transform;
        var laser = run.Controller.GunScript!.LaserLine!;
        run.Host.Frames(10);
        Assert.True(laser.Enabled);

        run.KillHero();
        var status = run.HeroBody.GetComponent<StatusChecker>()!;
        double worst = 0;
        string worstBone = "";
        for (int frame = 0; frame < 400; frame++)
        {
            run.Host.Frame();
            // Soldiers ask for the player's health every step, which keeps switching the ragdoll on.
            status.GetHealth();
            for (int i = 0; i < Links.Length; i++)
            {
                double stretch = Distance(hero, Links[i]) - Links[i].Reach;
                if (stretch > worst) { worst = stretch; worstBone = Links[i].Bone; }
            }
            Assert.False(laser.Enabled && laser.SceneObject.ActiveInHierarchy, $"laser drawn {frame} frames after death");
        }
        Assert.True(worst < 0.08, $"{worstBone} stretched {worst:0.00} units beyond its reach");
        // The body fell instead of hanging in the air where it stood.
        Assert.True(hero.FindDeep("Head")!.Position.Y < 1.2f);
    }

    static float Distance(Transform hero, (string Bone, string Parent, float Reach) link) =>
        Vector3.Distance(hero.FindDeep(link.Bone)!.Position, hero.FindDeep(link.Parent)!.Position);
}
