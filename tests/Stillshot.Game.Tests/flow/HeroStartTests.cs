using System.Numerics;

namespace Stillshot.Game.Tests;

/// <summary>The starts a match may begin at are open floor, clear of the walls, cover and spawn points.</summary>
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
}
