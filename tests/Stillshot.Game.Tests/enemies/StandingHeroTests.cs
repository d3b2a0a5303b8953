using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game.Tests;

/// <summary>
/// Standing still is a shelter of a kind: time nearly stops, and a soldier's rounds come one at a time. A hero who
/// stands in the open with a rifleman firing from 12 units away has seconds of real time to see it and step aside.
/// </summary>
public sealed class StandingHeroTests
{
    public static TheoryData<int> RiflemanGuns()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < SoldierKinds.Rifleman.Guns.Length; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(RiflemanGuns))]
    public void A_hero_standing_in_the_open_outlasts_five_real_seconds_of_a_riflemans_fire(int gunIndex)
    {
        using var run = new GameRun(start: false);
        run.WriteSettings(d => d.IsFirst = false);
        run.Start();
        var spawner = run.Setup.SelectedMap!.GetComponent<MapDetails>()!.RespawnMachine!.GetComponent<GameMainManager>()!;
        run.StartMatch();
        run.Host.RunUntil(() => spawner.SummonCount > 0, 20);
        spawner.Enabled = false;
        foreach (var o in spawner.Pool) o.SetActive(false);
        Assert.True(spawner.SummonByName(SoldierKinds.Rifleman.TemplateName));
        AIShooter? soldier = null;
        foreach (var o in spawner.Pool)
            if (o.ActiveInHierarchy) soldier = o.GetComponent<AIShooter>();
        run.Host.Frames(2);
        var gunTemplate = GunTemplates.ByName(SoldierKinds.Rifleman.Guns[gunIndex])!;
        soldier!.SetStartingWeapon(gunTemplate, true);
        soldier.AnimationSetup();

        var hero = run.HeroBody.Transform.Position;
        var at = OpenSpot(run.Engine, hero, 12f);
        soldier.NavAI!.Warp(at);
        soldier.Transform.Position = at;
        soldier.Transform.Rotation = MathUtil.LookRotation(new Vector3(hero.X - at.X, 0, hero.Z - at.Z), Vector3.UnitY);
        // It fires from where it stands rather than walking the last unit into its own range first.
        soldier.WeaponRange = 12.5f;

        float startHealth = run.Controller.Health;
        var gun = soldier.gunmode!;
        int shots = 0, clip = gun.ammocount;
        bool alwaysSlow = true;
        double end = run.Engine.Time.RealSeconds + 5;
        while (run.Engine.Time.RealSeconds < end)
        {
            run.Host.Frame();
            if (gun.ammocount < clip) shots += clip - gun.ammocount;
            clip = gun.ammocount;
            alwaysSlow &= run.Engine.Time.TimeScale < 0.1f;
        }

        Assert.True(shots >= 2, $"the rifleman fired {shots} rounds");
        Assert.True(run.Controller.Health > 0, $"health {startHealth} -> {run.Controller.Health} after {shots} rounds of {gun.SceneObject.Name}");
        Assert.True(alwaysSlow, "the hero stood in slow time throughout");
        Assert.True(run.Controller.Health < startHealth, "the rounds reached the hero");
    }

    /// <summary>A walkable spot <paramref name="distance"/> from the hero with nothing between at chest height.</summary>
    static Vector3 OpenSpot(Engine engine, Vector3 hero, float distance)
    {
        for (int k = 0; k < 16; k++)
        {
            float a = k * MathF.PI / 8f;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var spot = hero + dir * distance;
            if (!engine.Navigation.SamplePosition(spot, out var walkable) || Vector3.Distance(walkable, spot) > 0.3f) continue;
            var from = hero + new Vector3(0, 1.2f, 0);
            if (engine.Physics.Raycast(from, dir, out var hit, distance + 0.5f) && hit.SceneObject.Root.Tag != GameTags.Player) continue;
            return walkable;
        }
        throw new InvalidOperationException("no open spot around the hero");
    }
}
