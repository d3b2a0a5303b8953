/*
 * Checks two small services: the quality setting, which clamps a level to 0 to 3 and raises
 * Changed only on a real change, and the offline rewarded ads, which answer a Show call through
 * its callback before the call returns.
 */
namespace Stillshot.Platform.Tests;

public class QualityAndAdsTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(-4, 0)]
    [InlineData(17, 3)]
    public void Setting_a_quality_level_clamps_and_raises_changed_once(int asked, int expected)
    {
        var q = new AppServices().Quality;
        var seen = new List<int>();
        q.Changed += seen.Add;

        // The same level is asked for twice on purpose: the second call changes nothing, so it
        // must not add to the seen list.
        q.SetLevel(asked);
        q.SetLevel(asked);

        Assert.Equal(expected, q.Current);
        // A row such as (2, 2) would expect no event at all, because the setting already starts at
        // that level.
        Assert.Equal(expected == QualitySettings.DefaultLevel ? Array.Empty<int>() : new[] { expected }, seen);
    }

    [Fact]
    public void Quality_starts_at_high_of_four_levels()
    {
        var q = new AppServices().Quality;
        Assert.Equal(new[] { "Low", "Medium", "High", "Ultra" }, q.Names);
        Assert.Equal(2, q.Current);
        Assert.Equal("High", q.CurrentLevel.Name);
    }

    /// <summary>
    /// Result is passed on only if the ads are ready and the placement is "rewardedVideo";
    /// otherwise the answer is Failed, even with Finished configured.
    /// </summary>
    [Theory]
    [InlineData(true, AdResult.Finished, "rewardedVideo", true, AdResult.Finished)]
    [InlineData(true, AdResult.Skipped, "rewardedVideo", true, AdResult.Skipped)]
    [InlineData(false, AdResult.Finished, "rewardedVideo", false, AdResult.Failed)]
    [InlineData(true, AdResult.Finished, "video", false, AdResult.Failed)]
    public void Offline_ads_answer_once_at_once(bool ready, AdResult configured, string placement, bool expectReady, AdResult expected)
    {
        var ads = new OfflineRewardedAds { Ready = ready, Result = configured };
        var results = new List<AdResult>();

        Assert.Equal(expectReady, ads.IsReady(placement));
        ads.Show(placement, results.Add);

        Assert.Equal(new[] { expected }, results);
    }
}
