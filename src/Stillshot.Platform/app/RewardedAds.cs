namespace Stillshot.Platform;

/// <summary>How a rewarded video ended.</summary>
public enum AdResult
{
    /// <summary>The video did not start or broke off; no reward.</summary>
    Failed,
    /// <summary>The player closed the video early; no reward.</summary>
    Skipped,
    /// <summary>The video played to the end; the reward is due.</summary>
    Finished,
}

/// <summary>A rewarded-video ad service. Calls come from the main thread; the result callback runs on it too, exactly once per show.</summary>
public interface IRewardedAds
{
    /// <summary>A video for the placement can be shown now.</summary>
    bool IsReady(string placement);
    /// <summary>Shows a video for the placement; <paramref name="onResult"/> runs once when it closes (or fails to start).</summary>
    void Show(string placement, Action<AdResult> onResult);
    /// <summary>Seconds until a video for the placement can be shown: 0 when ready now, -1 when the service cannot say.</summary>
    double SecondsUntilReady(string placement) => IsReady(placement) ? 0 : -1;
}

/// <summary>
/// The desktop's stand-in: there is no ad network, so a known placement is always ready and a show "finishes"
/// at once, inside <see cref="Show"/>, with <see cref="Result"/>. Unknown placements are not ready and fail.
/// Tests and the bot set <see cref="Ready"/> and <see cref="Result"/> to try the other outcomes.
/// </summary>
public sealed class OfflineRewardedAds : IRewardedAds
{
    readonly HashSet<string> placements;

    /// <param name="placements">The placements that exist; default "rewardedVideo".</param>
    public OfflineRewardedAds(params string[] placements)
    {
        this.placements = new HashSet<string>(placements.Length == 0 ? new[] { "rewardedVideo" } : placements, StringComparer.Ordinal);
    }

    /// <summary>Whether a known placement is ready; set false to try the not-ready path.</summary>
    public bool Ready { get; set; } = true;
    /// <summary>How a show of a ready placement ends.</summary>
    public AdResult Result { get; set; } = AdResult.Finished;
    /// <summary>Shows requested so far, ready or not.</summary>
    public int ShowCount { get; private set; }

    /// <summary>True when <see cref="Ready"/> and the placement is known.</summary>
    public bool IsReady(string placement) => Ready && placement != null && placements.Contains(placement);

    /// <summary>Counts the show and calls <paramref name="onResult"/> at once: <see cref="Result"/> when ready, else failed.</summary>
    public void Show(string placement, Action<AdResult> onResult)
    {
        ShowCount++;
        onResult?.Invoke(IsReady(placement) ? Result : AdResult.Failed);
    }
}
