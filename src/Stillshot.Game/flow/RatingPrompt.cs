using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// The controller's part that asks for a rating: counting deaths toward the prompt, the rate and later buttons, the
/// thank-you, and the store links.
/// </summary>
internal sealed class RatingPrompt
{
    const int DeathsPerPrompt = 5;
    const float ThanksSeconds = 2.5f;
    readonly GameSetUp owner;

    public RatingPrompt(GameSetUp owner) => this.owner = owner;

    /// <summary>Counts a death, and shows the prompt on every fifth of a run until the player has rated.</summary>
    public void CountDeath()
    {
        owner.RateMyAppCount = SaturatingMath.Add(owner.RateMyAppCount, 1);
        if (owner.RateMyAppCount >= DeathsPerPrompt && !owner.IsRated)
        {
            owner.View.RateAppPanel.SetActive(true);
            owner.RateMyAppCount = 0;
        }
        else owner.View.RateAppPanel.SetActive(false);
    }

    public void Answer(bool rate)
    {
        if (rate)
        {
            // Without a store page the press still counts as rating: the prompt's promise is kept, nothing opens.
            var app = owner.Engine.App;
            string store = BuildInfo.HttpsOrEmpty(owner.StorePagePattern);
            if (store.Length > 0) app.OpenUrl(store.Replace("{0}", app.AppIdentifier));
            owner.IsRated = true;
            owner.View.RateAppPanel.SetActive(false);
            owner.SaveSettings();
            ShowThanks();
            return;
        }
        owner.View.RateAppPanel.SetActive(false);
    }

    public void ShowMoreGames(bool show)
    {
        string page = BuildInfo.HttpsOrEmpty(owner.DeveloperPage);
        if (show && page.Length > 0) owner.Engine.App.OpenUrl(page);
    }

    void ShowThanks()
    {
        var thanks = owner.View.RateThanks;
        if (thanks == null) return;
        thanks.SetActive(true);
        owner.StartSequence(HideThanks(thanks));
    }

    // Real time: the thanks comes at a death, when the game clock may be crawling.
    static IEnumerator<Wait> HideThanks(SceneObject thanks)
    {
        yield return Wait.ForReal(ThanksSeconds);
        thanks.SetActive(false);
    }
}
