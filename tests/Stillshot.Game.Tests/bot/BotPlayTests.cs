using System.Numerics;
using System.Text.Json;

namespace Stillshot.Game.Tests;

public sealed class BotPlayTests
{
    [Fact]
    public void From_a_fresh_folder_it_plays_a_match_to_the_death_and_starts_the_next()
    {
        // From the map's own start this seed's expert dies inside the wait below.
        using var run = new BotRun(1, values: v => v.AtMapsOwnStart = true);
        run.RunUntil(() => run.Counters.Matches == 1, 10, "the first match");
        run.RunUntil(() => run.Controller!.InPlay(), 10, "the tutorial closed");

        int loads = run.Engine.Scenes.LoadCount;
        run.RunUntil(() => run.Counters.Deaths == 1, 300, "a death");
        // The match's points are the kills reported at the death, and any goal it reached first; a barrel can still
        // kill in the same blast after it.
        var setup = run.Engine.FindWithTag(GameTags.GameBrain)!.GetComponent<GameSetUp>()!;
        int pointsAtDeath = setup.Point;
        var paid = setup.GameDataFile.GoalsPaid;
        int goals = MatchGoals.For("001").Where(g => paid.Contains(MatchGoals.PaidKey("001", g))).Sum(g => g.Bonus);
        Assert.InRange(pointsAtDeath - goals, 1, run.Counters.Kills);
        Assert.True(run.Counters.Shots > 0 && run.Bot!.TriggerPulls > 0, run.Describe());
        Assert.True(run.Counters.SoldiersSpawned > 0, run.Describe());

        run.RunUntil(() => run.Engine.Scenes.LoadCount > loads && run.IsActive("MainMenu"), 5, "the way back to the main menu");
        var file = JsonDocument.Parse(File.ReadAllText(run.SettingsPath)).RootElement;
        Assert.Equal(pointsAtDeath, file.GetProperty("Points").GetInt32());
        Assert.False(file.GetProperty("IsFirst").GetBoolean());

        run.RunUntil(() => run.Counters.Matches == 2, 5, "the second match");
        Assert.Empty(run.Exceptions);
    }

    [Fact]
    public void The_rating_prompt_that_comes_with_a_death_is_dismissed()
    {
        using var run = new BotRun(2);
        // Four deaths of this program run already: the next one brings the prompt.
        run.Values.RateMyAppCount = 4;
        run.RunUntil(() => run.Counters.Matches == 1, 10, "the first match");
        run.RunUntil(() => run.IsActive("RateAppPanel"), 300, "the rating prompt");
        Assert.Equal(1, run.Counters.Deaths);
        run.RunUntil(() => !run.IsActive("RateAppPanel"), 2, "the prompt dismissed");
        // Dismissed, not followed: the store page never opened.
        Assert.Null(run.Engine.App.Urls.LastOpened);
        run.RunUntil(() => run.Counters.Matches == 2, 10, "the next match");
    }

    [Fact]
    public void A_dry_gun_is_swapped_for_a_loose_one_lying_nearby()
    {
        using var run = new BotRun(3);
        run.RunUntil(() => run.Controller!.InPlay(), 10, "the match");
        var controller = run.Controller!;
        controller.LiveForEver = true;
        var dry = controller.GunScript!;
        dry.ammocount = 0;
        dry.TotalAmmo = 0;
        var hero = controller.Character!;
        run.Engine.Navigation.SamplePosition(hero.Transform.Position + new Vector3(3, 0, 0), out var spot);
        var loose = run.Engine.Instantiate(GunTemplates.Rifle, spot + new Vector3(0, 0.3f, 0), Quaternion.Identity).GetComponent<GunScript>()!;
        run.Host.Frame();
        loose.DropWeapon();

        run.RunUntil(() => controller.GunScript != dry, 30, "a pick-up");
        var taken = controller.GunScript!;
        Assert.Same(hero, taken.GunOwner);
        Assert.True(taken.ammocount + taken.TotalAmmo > 0);
        Assert.True(dry.Drop);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_map_offers_cover_and_its_soldiers_are_fought_there(int mapIndex)
    {
        var id = ContentData.Maps[mapIndex].Id;
        using var run = new BotRun(6, settings: d => { d.IsFirst = false; d.CurrentSelectedMapId = id; d.UnlocksMap.Add(id); });
        run.RunUntil(() => run.Counters.Matches == 1, 10, "the match");
        Assert.Equal(id, run.Values.SelectedMapID);
        // Four sides of every block, less those that run into walls or other blocks.
        Assert.True(run.Bot!.CoverSpotCount >= 12, $"{run.Bot.CoverSpotCount} cover spots");
        run.RunUntil(() => run.Counters.Kills > 0, 60, "a kill");
    }

    [Fact]
    public void The_same_seed_plays_the_same_run()
    {
        static string Play()
        {
            using var run = new BotRun(5);
            run.Host.RunFor(150);
            var hero = run.Controller?.Character?.Transform.Position ?? default;
            return $"{run.Describe()}, presses {run.Bot!.Presses}, pulls {run.Bot.TriggerPulls}, hero {hero.X:R} {hero.Z:R}";
        }
        var first = Play();
        Assert.Equal(first, Play());
        Assert.DoesNotContain("shots 0,", first);
    }

    [Fact]
    public void A_seeded_crowd_plays_the_same_run_on_physics_workers_as_on_one_thread()
    {
        // Workers find contacts in another order every step: the game must not hear or query them in that order.
        static string Play(bool workers)
        {
            using var run = new BotRun(2, values: v => v.AliveForMeasuring = 24);
            run.Engine.Physics.MultiThreaded = workers;
            run.Host.RunFor(60);
            var hero = run.Controller?.Character?.Transform.Position ?? default;
            return $"{run.Describe()}, steps {run.Engine.Time.PhysicsStepCount}, pulls {run.Bot!.TriggerPulls}, hero {hero.X:R} {hero.Z:R}";
        }
        Assert.Equal(Play(workers: false), Play(workers: true));
    }

    [Fact]
    public void The_novice_keeps_walking_and_still_scores_and_dies()
    {
        using var run = new BotRun(3, skill: BotSkill.Novice);
        Assert.Equal(BotSkill.Novice, run.Bot!.Skill);
        run.RunUntil(() => run.Controller!.InPlay(), 20, "the first match in play");
        // Never stands for cover: in play, time runs at normal speed nearly all the while.
        int frames = 0, slow = 0;
        run.RunUntil(() =>
        {
            if (run.Controller!.InPlay()) { frames++; if (run.Engine.Time.TimeScale < 1f) slow++; }
            return run.Counters.Deaths >= 1;
        }, 600, "a death");
        Assert.True(slow < frames / 4, $"slow frames {slow} of {frames}");
        Assert.True(run.Counters.Shots > 0, run.Describe());
        Assert.Single(run.Counters.SurvivalSeconds);
        Assert.Empty(run.Exceptions);
    }
}

static class BotTestExtensions
{
    /// <summary>The match is on and the play controls show (the first match's tutorial is closed).</summary>
    public static bool InPlay(this MainController c)
        => c.IsIngame && c.Health > 0 && c.Engine.FindWithTag(GameTags.GameBrain)!.GetComponent<GameSetUp>()!.Controls.ActiveInHierarchy;
}
