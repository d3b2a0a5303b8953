/*
 * Runs the whole game with the bot at the controls and checks two behaviours from outside. One
 * test follows a single run from an empty data folder through death, the saved settings file and
 * the next match; the other empties the hero's gun and waits for a swap. Both wait on conditions
 * with time limits, so a stall fails with the name of the awaited event.
 */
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

        // Taken before the death, so the later wait can tell the reloaded scene's main menu from
        // the one the run began on.
        int loads = run.Engine.Scenes.LoadCount;
        run.RunUntil(() => run.Counters.Deaths == 1, 300, "a death");
        // The match's points are the kills reported at the death, and any goal it reached first; a barrel can still
        // kill in the same blast after it.
        var setup = run.Engine.FindWithTag(GameTags.GameBrain)!.GetComponent<GameSetUp>()!;
        int pointsAtDeath = setup.Point;
        var paid = setup.GameDataFile.GoalsPaid;
        int goals = MatchGoals.For("001").Where(g => paid.Contains(MatchGoals.PaidKey("001", g))).Sum(g => g.Bonus);
        // Goal bonuses come off first, leaving points from kills: 12 points with a 10-point goal
        // paid leave 2, which needs at least 2 counted kills.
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
    public void A_dry_gun_is_swapped_for_a_loose_one_lying_nearby()
    {
        using var run = new BotRun(3);
        run.RunUntil(() => run.Controller!.InPlay(), 10, "the match");
        var controller = run.Controller!;
        controller.LiveForEver = true;
        var dry = controller.GunScript!;
        dry.ammocount = 0;
        // With the reserve empty as well as the magazine, a reload cannot help, so only another
        // gun gives ammunition.
        dry.TotalAmmo = 0;
        var hero = controller.Character!;
        run.Engine.Navigation.SamplePosition(hero.Transform.Position + new Vector3(3, 0, 0), out var spot);
        var loose = run.Engine.Instantiate(GunTemplates.Rifle, spot + new Vector3(0, 0.3f, 0), Quaternion.Identity).GetComponent<GunScript>()!;
        run.Host.Frame();
        loose.DropWeapon();

        run.RunUntil(() => controller.GunScript != dry, 30, "a pick-up");
        // The wait accepts any other gun, so ownership and ammunition are checked rather than
        // identity with the one laid down.
        var taken = controller.GunScript!;
        Assert.Same(hero, taken.GunOwner);
        Assert.True(taken.ammocount + taken.TotalAmmo > 0);
        Assert.True(dry.Drop);
    }
}

static class BotTestExtensions
{
    /// <summary>The match is on and the play controls show (the first match's tutorial is closed).</summary>
    public static bool InPlay(this MainController c)
        => c.IsIngame && c.Health > 0 && c.Engine.FindWithTag(GameTags.GameBrain)!.GetComponent<GameSetUp>()!.Controls.ActiveInHierarchy;
}
