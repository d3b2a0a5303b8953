/*
 * Asks the ad service for a showing and pays points when its result comes back, with Fshow
 * carrying the forced flag from the request to the callback.
 */
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>The rewarded video: a finished, unforced showing adds <see cref="points"/> through the game-flow controller.</summary>
public class AddScript : Behaviour
{
    public const string Placement = "rewardedVideo";

    GameSetUp? Data;
    bool Fshow = false;
    public int points = 5;

    protected override void OnFirstFrame() => Data = GetComponent<GameSetUp>();

    public void ShowRewardedAd(bool ForceShow)
    {
        var ads = Engine.App.Ads;
        if (!ads.IsReady(Placement)) return;
        // Stored before Show, because HandleShowResult reads it; a request refused above leaves
        // the earlier flag untouched.
        Fshow = ForceShow;
        ads.Show(Placement, HandleShowResult);
    }

    void HandleShowResult(AdResult result)
    {
        // While Data is null, a finished showing adds nothing and raises no error.
        if (result == AdResult.Finished && !Fshow) Data?.AddManualPoints(points);
    }
}
