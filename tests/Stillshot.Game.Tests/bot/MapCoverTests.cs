namespace Stillshot.Game.Tests;

/// <summary>
/// Every shipped map gives the bot cover to fight from.
/// </summary>
public sealed class MapCoverTests
{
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
}
