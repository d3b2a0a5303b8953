using System.Numerics;

namespace Stillshot.Game.Tests;

/// <summary>
/// The starts a match may begin at are open floor, clear of the walls, cover and spawn points; each match begins at
/// one drawn from the run's seed, its first soldiers come from points drawn from it too, and a seed repeats exactly.
/// </summary>
public sealed class HeroStartTests
{
    [Fact]
    public void Every_shipped_map_offers_several_open_starts()
    {
        var spots = new List<Vector2>();
        foreach (var map in MapFiles.ShippedMaps)
        {
            HeroStarts.Candidates(map, spots);
            Assert.True(spots.Count >= 3, $"{map.Name} offers {spots.Count} starts");
            for (int i = 1; i < spots.Count; i++)
            {
                Assert.True(HeroStarts.IsOpen(map, spots[i]), $"{map.Name} start {spots[i]}");
                foreach (var s in map.Spawns)
                    Assert.True(Vector2.Distance(spots[i], new Vector2(s.X, s.Z)) >= HeroStarts.SpawnDistance);
            }
        }
    }

    [Theory]
    [InlineData("001")]
    [InlineData("003")]
    public void Seeds_vary_the_hero_start_and_first_spawn_and_each_seed_repeats(string mapId)
    {
        var seen = new Dictionary<int, (Vector3 Hero, Vector3 Soldier)>();
        // The clock starts at the same moment in every run: only the seed tells them apart.
        foreach (int seed in new[] { 1, 2, 3, 4, 5, 1, 3 })
        {
            var opening = Opening(mapId, seed);
            if (seen.TryGetValue(seed, out var before)) Assert.Equal(before, opening);
            else seen[seed] = opening;
        }
        Assert.True(seen.Values.Select(o => o.Hero).Distinct().Count() > 1, "every seed began at the same spot");
        Assert.True(seen.Values.Select(o => o.Soldier).Distinct().Count() > 1, "every seed's first soldier came from the same point");
        foreach (var (hero, soldier) in seen.Values)
            Assert.True(Vector3.Distance(hero, soldier) > SoldierKinds.PointRange, $"a soldier appeared at {soldier}, by the hero at {hero}");
    }

    /// <summary>Where the hero stands as its match begins, and where the first soldier appears.</summary>
    static (Vector3 Hero, Vector3 Soldier) Opening(string mapId, int seed)
    {
        using var run = new GameRun(start: false) { BeforeLoad = e => e.Random.InitState(seed) };
        run.WriteSettings(d => { d.IsFirst = false; d.CurrentSelectedMapId = mapId; d.UnlocksMap = new List<string> { mapId }; });
        run.Start();
        var spawner = run.Setup.SelectedMap!.GetComponent<MapDetails>()!.RespawnMachine!.GetComponent<GameMainManager>()!;
        run.StartMatch();
        var hero = run.HeroBody.Transform.Position;
        run.Host.RunUntil(() => spawner.SummonCount > 0, 20);
        var soldier = spawner.Pool.First(o => o.ActiveInHierarchy).Transform.Position;
        return (hero, soldier);
    }
}
