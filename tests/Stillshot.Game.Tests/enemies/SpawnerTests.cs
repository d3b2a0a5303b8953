/*
 * Tests the spawner, GameMainManager, on an object that Machine builds with spawn points and
 * weighted entries. Once active, it tries to summon on each step, and the tests read the outcome
 * from Alive, SummonCount, SkippedSteps and Pool. Where a test wants to summon or roll by itself,
 * it passes a limit of -1, which keeps the steps from summoning, and calls SummonByName or
 * ProbabilityRespawn. Spawn points are drawn from the engine's random generator, so seeding it
 * lets a test predict them.
 */
using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game.Tests;

public sealed class SpawnerTests
{
    /// <summary>
    /// Shared by the tests, so one that changes a point clones the array first. The order matters:
    /// a rejected point gives way to the one after it.
    /// </summary>
    static readonly Vector3[] Corners = { new(-15, 0, -15), new(15, 0, -15), new(15, 0, 15), new(-15, 0, 15) };

    /// <summary>A respawn machine with spawn points at <paramref name="spots"/>, activated as a match start would.</summary>
    static GameMainManager Machine(EnemyFixture f, int respawnMax, Vector3[] spots, params (Template Soldier, int Chances)[] entries)
    {
        var o = f.Engine.CreateObject("RespawnMachine");
        // Inactive while it is being put together, so the component does not wake before its
        // points and entries are filled in.
        o.SetActive(false);
        var m = o.AddComponent<GameMainManager>();
        m.RespawnMax = respawnMax;
        m.ResPawnPoint = new Transform[spots.Length];
        for (int i = 0; i < spots.Length; i++)
        {
            var p = o.CreateChild("SpawnPoint" + i);
            p.Transform.Position = spots[i];
            m.ResPawnPoint[i] = p.Transform;
        }
        m.ResPawn_Enemy = new RespawnProperties[entries.Length];
        for (int i = 0; i < entries.Length; i++)
            m.ResPawn_Enemy[i] = new RespawnProperties { Respawnable = entries[i].Soldier, Chances = entries[i].Chances };
        o.SetActive(true);
        return m;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Respawn_max_plus_one_soldiers_live_at_once_and_a_vanished_one_is_replaced_on_the_next_step(int respawnMax)
    {
        var f = new EnemyFixture(withPlayer: false);
        var m = Machine(f, respawnMax, Corners, (f.Rifleman, 99), (f.Heavy, 99));
        for (int i = 0; i < 60; i++)
        {
            f.Frames(1);
            // The limit is inclusive: a step may still summon with respawnMax alive, so a limit of
            // 2 gives three soldiers at once.
            Assert.True(m.Alive() <= respawnMax + 1);
        }
        Assert.Equal(respawnMax + 1, m.Alive());
        Assert.Equal(respawnMax + 1, m.SummonCount);

        var victim = m.Pool.First(o => o.ActiveSelf).GetComponent<AIShooter>()!;
        victim.HealthAI(victim.Health, false);
        Assert.True(f.Host.RunUntil(() =>
        {
            // A corpse counts as alive until its object is switched off. The sum therefore stays
            // level on every pass, and a replacement that came early would break it.
            Assert.Equal(respawnMax + 1, m.Alive() + (victim.SceneObject.ActiveSelf ? 0 : 1));
            return !victim.SceneObject.ActiveSelf;
        }, 4));
        // Sixty frames of 0.02 s make 1.2 s, and the body lies for 3 s more, so the clock stands
        // at about 4.2.
        Assert.InRange(f.Engine.Time.GameSeconds, 3, 4.5);
        Assert.Equal(respawnMax, m.Alive());
        f.Frames(1);
        Assert.Equal(respawnMax + 1, m.Alive());
        Assert.Equal(respawnMax + 2, m.SummonCount);
    }

    [Fact]
    public void The_pool_holds_five_top_level_copies_per_entry_and_entries_of_one_name_share_ten()
    {
        var f = new EnemyFixture(withPlayer: false);
        // A second template object with the same name as the first, which is what makes the two
        // entries share their copies.
        var twin = SoldierTemplates.Build(SoldierKinds.Rifleman, TestGuns.ByName);
        // A limit of 20 is out of reach, so the pool of 2 x 5 copies is what stops the summoning.
        var m = Machine(f, 20, Corners, (f.Rifleman, 99), (twin, 99));
        f.Frames(1);
        Assert.Equal(10, m.Pool.Count);
        Assert.All(m.Pool, o => Assert.Equal("EnemyRifleman", o.Name));
        Assert.All(m.Pool, o => Assert.Null(o.Parent));

        for (int i = 0; i < 40; i++)
        {
            f.Frames(1);
            Assert.True(m.Alive() <= 10);
        }
        Assert.Equal(10, m.Alive());
        // The spawner now cannot summon: every copy is active. The steps go on, skipped.
        int skipped = m.SkippedSteps;
        f.Frames(20);
        Assert.Equal(skipped + 20, m.SkippedSteps);
        Assert.Equal(10, m.Pool.Count);
    }

    [Theory]
    [InlineData(99, 10)]  // every copy active
    [InlineData(-1, 0)]   // a negative chance never passes
    [InlineData(-50, 0)]
    public void When_no_summon_can_succeed_the_step_is_skipped_and_the_game_goes_on(int chances, int respawnMax)
    {
        var f = new EnemyFixture(withPlayer: false);
        var m = Machine(f, respawnMax, Corners, (f.Heavy, chances));
        f.Frames(100);
        // One entry has five copies, fewer than the limit of 10 would allow. A negative chance
        // never gets as far as using one.
        int expected = chances >= 0 ? 5 : 0;
        Assert.Equal(expected, m.Alive());
        Assert.Equal(expected, m.SummonCount);
        // Steps that did not summon must have been counted as skipped: at least 94 with five
        // summons and 99 with none, one step of slack included.
        Assert.True(m.SkippedSteps >= 100 - expected - 1);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(12)]
    [InlineData(18)]
    public void A_chance_zero_entry_is_summoned_on_the_first_step_whatever_the_clocks_start(int startMs)
    {
        var f = new EnemyFixture(withPlayer: false);
        // The headless clock stands still inside a step: a loop waiting for its millisecond to change would spin for ever.
        f.Host.Clock.Advance(startMs / 1000.0);
        var m = Machine(f, 0, Corners, (f.Heavy, 0));
        f.Frames(2);
        Assert.Equal(1, m.Alive());
        Assert.Equal(1, m.SummonCount);
        // No skipped step means that the very first try succeeded, not a later one.
        Assert.Equal(0, m.SkippedSteps);
    }

    /// <summary>A bare stand-in for a soldier: summoning only moves and activates it.</summary>
    static Template Dummy(string name) => new(name, o => { });

    [Fact]
    public void A_chance_zero_kind_beside_a_common_one_comes_up_about_once_in_eighty_summons()
    {
        var f = new EnemyFixture(withPlayer: false);
        var common = Dummy("Common");
        var rare = Dummy("Rare");
        var m = Machine(f, 0, Corners, (common, 80), (rare, 0));
        f.Frames(1);
        int summons = 0, rares = 0;
        for (int step = 0; step < 4000; step++)
        {
            f.Frames(1);
            foreach (var o in m.Pool)
            {
                if (!o.ActiveSelf) continue;
                summons++;
                if (o.Name == "Rare") rares++;
                // The limit of 0 leaves one place, and switching the soldier off frees it, so
                // nearly every step yields one summon to count.
                o.SetActive(false);
            }
        }
        Assert.InRange(summons, 3990, 4001);
        // A kind is drawn one time in two and a chance of 0 passes one roll in 100, against 81 in 100 for the other:
        // 1 summon in 82 is rare.
        Assert.InRange(rares, 20, 100);
    }

    [Fact]
    public void The_roll_of_a_chance_zero_passes_about_once_in_a_hundred_step_by_step()
    {
        var f = new EnemyFixture(withPlayer: false);
        // With a limit of -1 even an empty arena is over it, so no step summons and the rolls
        // below are the test's own.
        var m = Machine(f, -1, Corners, (Dummy("Nobody"), 99));
        int passes = 0;
        const int Steps = 20000;
        for (int step = 0; step < Steps; step++)
        {
            if (m.ProbabilityRespawn(0)) passes++;
            f.Frames(1);
        }
        // The expected count is 20000 / 100 = 200 with a standard deviation of about 14, so the
        // bounds lie more than four deviations out.
        Assert.InRange(passes, 140, 260);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)] // the last point: its replacement is the first
    public void A_drawn_spawn_point_near_the_player_is_replaced_by_the_next(int nearIndex)
    {
        var f = new EnemyFixture();
        var spots = (Vector3[])Corners.Clone();
        var m = Machine(f, -1, spots, (f.Rifleman, 99));
        f.Player.Transform.Position = spots[nearIndex] + new Vector3(1, 0, 1);
        // Lets the machine run a step of its own first, which must summon nobody.
        f.Frames(1);
        Assert.Equal(0, m.Alive());

        var seen = new HashSet<int>();
        for (int seed = 0; seed < 40; seed++)
        {
            f.Engine.Random.InitState(seed);
            // A second generator with the same seed repeats the first draw, so k is the point that
            // SummonByName is about to pick. The engine has to be seeded right before the call, as
            // a draw in between would shift the sequence.
            int k = new SharedRandom(seed).Range(0, spots.Length);
            // The step to the next point wraps round: with four points, 3 becomes (3 + 1) % 4 = 0.
            int expected = k == nearIndex ? (k + 1) % spots.Length : k;
            Assert.True(m.SummonByName("EnemyRifleman"));
            var member = m.Pool[0];
            Assert.True(member.ActiveSelf);
            Assert.Equal(spots[expected], member.Transform.Position);
            Assert.Same(f.Player, member.GetComponent<AIShooter>()!.Target);
            seen.Add(expected);
            // Switched off again so that the first copy in the pool is free for the next seed.
            member.SetActive(false);
        }
        Assert.DoesNotContain(nearIndex, seen);
        Assert.Contains((nearIndex + 1) % spots.Length, seen);
        Assert.False(m.SummonByName("NoSuchSoldier"));
    }

    [Fact]
    public void A_soldier_summoned_after_the_players_death_stands_down_at_once()
    {
        var f = new EnemyFixture();
        f.Player.Transform.Position = Vector3.Zero;
        f.Controller.LiveForEver = false;
        f.Status.HealthPlayer(1000);
        var m = Machine(f, 0, Corners, (f.Rifleman, 99));
        f.Frames(3);
        var ai = m.Pool.Single(o => o.ActiveSelf).GetComponent<AIShooter>()!;
        // A corner lies about 21.2 units from the player at the origin, so the rule for far
        // soldiers applies.
        Assert.True(ai.GetDistanceBetweenTarget() > ai.WeaponRange);
        Assert.True(ai.NavAI!.IsStopped);
        Assert.False(ai.NavAI.HasPath);
        Assert.Equal(0, EnemyFixture.Shots(ai));
    }

    [Fact]
    public void The_substitute_point_is_used_even_when_it_is_near_the_player_too()
    {
        var f = new EnemyFixture();
        var spots = (Vector3[])Corners.Clone();
        // Points 1 and 2 both lie within range of the player; only the drawn one is tested.
        spots[2] = spots[1] + new Vector3(0, 0, 2);
        var m = Machine(f, -1, spots, (f.Rifleman, 99));
        // The player is at (16, 0, -14), about 1.4 units from both point 1 at (15, 0, -15) and
        // point 2 at (15, 0, -13).
        f.Player.Transform.Position = spots[1] + new Vector3(1, 0, 1);
        f.Frames(1);
        Assert.True(Vector3.Distance(spots[2], f.Player.Transform.Position) <= m.PointRange);
        bool sawOne = false;
        for (int seed = 0; seed < 40; seed++)
        {
            f.Engine.Random.InitState(seed);
            int k = new SharedRandom(seed).Range(0, spots.Length);
            Assert.True(m.SummonByName("EnemyRifleman"));
            var member = m.Pool[0];
            // Point 1 gives way to 2 although 2 is near as well: the search does not go on to 3.
            // Drawn directly, 2 is tested itself and gives way to 3.
            if (k == 1)
            {
                Assert.Equal(spots[2], member.Transform.Position);
                sawOne = true;
            }
            if (k == 2) Assert.Equal(spots[3], member.Transform.Position);
            member.SetActive(false);
        }
        // Without a seed that draws point 1, the loop would pass having checked nothing of
        // interest.
        Assert.True(sawOne);
    }
}
