using System.Numerics;
using Stillshot.Platform;
using Xunit.Abstractions;

namespace Stillshot.Game.Tests.Player;

/// <summary>The aim lock in a real touch-mode match on each map, with a real soldier standing on the real floor.</summary>
public sealed class AimLockMatchTests
{
    readonly ITestOutputHelper output;

    public AimLockMatchTests(ITestOutputHelper output) => this.output = output;

    /// <summary>A touch-mode match on <paramref name="map"/> with one soldier left and the spawner stopped.</summary>
    static (GameRun Run, AIShooter Soldier) MatchWithOneSoldier(string map)
    {
        var run = new GameRun(start: false, touch: true);
        run.WriteSettings(d =>
        {
            d.UnlocksMap.Add("002");
            d.UnlocksMap.Add("003");
            d.CurrentSelectedMapId = map;
            d.IsFirst = false;
        });
        run.Start();
        run.StartMatch();
        run.Controller.LiveForEver = true;
        var roots = new List<SceneObject>();
        run.Engine.Scenes.ActiveScene.GetRootObjects(roots);
        var spawner = roots.Select(r => r.GetComponentInChildren<GameMainManager>()).First(m => m != null && m.SceneObject.ActiveInHierarchy)!;
        Assert.True(run.Host.RunUntil(() => spawner.Alive() > 0, 5));
        spawner.SceneObject.SetActive(false);
        AIShooter? kept = null;
        foreach (var o in spawner.Pool)
        {
            if (!o.ActiveSelf) continue;
            if (kept == null) kept = o.GetComponent<AIShooter>();
            else o.SetActive(false);
        }
        // Tanks are not soldiers, but keep them from wandering into the line.
        foreach (var r in roots) if (r.Tag == GameTags.Tank) r.SetActive(false);
        return (run, kept!);
    }

    /// <summary>
    /// Puts the hero near one corner of the arena and stands the soldier on the floor <paramref name="distance"/> units
    /// away along the diagonal, then turns the hero almost onto it.
    /// </summary>
    static void FaceAlmost(GameRun run, AIShooter soldier, float distance)
    {
        var middle = run.Setup.SelectedMap?.Transform.Position ?? Vector3.Zero;
        var hero = run.HeroBody.Transform;
        hero.Position = new Vector3(middle.X - 14, hero.Position.Y, middle.Z + 14);
        soldier.FightBack = false;
        var dir = Vector3.Normalize(new Vector3(1, 0, -1));
        var spot = hero.Position + dir * distance;
        soldier.NavAI!.Warp(new Vector3(spot.X, soldier.Transform.Position.Y, spot.Z));
        run.Host.Frames(3);
        // A little to the side, so that taking the lock means turning.
        var to = soldier.Transform.Position - hero.Position;
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, to));
        var aim = to + side * 0.2f;
        hero.Rotation = MathUtil.LookRotation(new Vector3(aim.X, 0, aim.Z), Vector3.UnitY);
    }

    static int StepsToLock(GameRun run, AIShooter soldier, int maxSteps)
    {
        long start = run.Engine.Time.PhysicsStepCount;
        while (run.Engine.Time.PhysicsStepCount - start < maxSteps)
        {
            run.Host.Frame();
            if (run.Controller.LockedTarget == soldier.Transform) return (int)(run.Engine.Time.PhysicsStepCount - start);
        }
        return -1;
    }

    [Theory]
    [InlineData("001", 12f)]
    [InlineData("002", 12f)]
    [InlineData("003", 12f)]
    [InlineData("001", 25f)]
    [InlineData("002", 25f)]
    [InlineData("003", 25f)]
    public void A_hero_facing_a_soldier_within_range_locks_it_within_a_few_steps_and_turns_onto_it(string map, float distance)
    {
        var (run, soldier) = MatchWithOneSoldier(map);
        using var _ = run;
        FaceAlmost(run, soldier, distance);
        int steps = StepsToLock(run, soldier, 200);
        output.WriteLine($"map {map}, {distance} units: locked after {steps} steps (hero y {run.HeroBody.Transform.Position.Y:0.0000}, soldier y {soldier.Transform.Position.Y:0.0000})");
        Assert.InRange(steps, 1, 3);
        var hero = run.HeroBody.Transform;
        var to = soldier.Transform.Position - hero.Position;
        var flat = Vector3.Normalize(new Vector3(to.X, 0, to.Z));
        Assert.True(Vector3.Dot(hero.Forward, flat) > 0.999f);
        // Locked, the hero keeps tracking it.
        for (int i = 0; i < 20; i++)
        {
            run.Host.Frame();
            Assert.Same(soldier.Transform, run.Controller.LockedTarget);
        }
    }

    [Theory]
    [InlineData("001")]
    [InlineData("002")]
    [InlineData("003")]
    public void A_soldier_beyond_thirty_units_is_not_locked(string map)
    {
        var (run, soldier) = MatchWithOneSoldier(map);
        using var _ = run;
        FaceAlmost(run, soldier, 31.5f);
        Assert.Equal(-1, StepsToLock(run, soldier, 60));
    }
}
