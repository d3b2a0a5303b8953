using Stillshot.Platform;

namespace Stillshot.Game;

// Tutorial slides, the rating prompt, the store links and the graphics menu.
public partial class GameSetUp
{
    /// <summary>Store page address; "{0}" is replaced with the app's identifier. Empty until a build sets one.</summary>
    public string StorePagePattern = "";
    /// <summary>The maker's page in the store; empty until a build sets one (MORE GAMES is hidden then).</summary>
    public string DeveloperPage = "";
    /// <summary>A short thank-you shown after the rate button, whether or not a store page opened.</summary>
    public SceneObject? RateThanks;
    const float RateThanksSeconds = 2.5f;

    public void TutorialPreview(bool isNext)
    {
        if (isNext)
        {
            if (_slidecnt > SlideTut.Length - 1)
            {
                _slidecnt = 0;
                TutorialFrame.SetActive(false);
                TutorialFrame_Previewonly.SetActive(false);
                MainMenu.SetActive(false);
                HeroSelector.SetActive(false);
                MapSelector.SetActive(false);
                // A hero that died meanwhile goes to the death menu, not back into a dead match.
                if (heroDead) return;
                MenuDeath.SetActive(false);
                Controls.SetActive(true);
                if (matchHeld) BeginPlay();
                return;
            }
            TutorialImage.Sprite = SlideTut[_slidecnt];
            _slidecnt++;
        }
        else if (_slidecnt >= 2)
        {
            _slidecnt--;
            TutorialImage.Sprite = SlideTut[_slidecnt - 1];
        }
    }

    public void ShowTutorialPreview(bool Status)
    {
        TutorialFrame_Previewonly.SetActive(Status);
        if (!Status) return;
        _slidecnt_Pre = 0;
        if (SlideTut.Length > 0) TutorialImage_preOnly.Sprite = SlideTut[0];
        _slidecnt_Pre = 1;
    }

    public void TutorialPreview_PreOnly(bool isNext)
    {
        if (isNext)
        {
            if (_slidecnt_Pre > SlideTut.Length - 1)
            {
                _slidecnt_Pre = 0;
                TutorialFrame_Previewonly.SetActive(false);
                return;
            }
            TutorialImage_preOnly.Sprite = SlideTut[_slidecnt_Pre];
            _slidecnt_Pre++;
        }
        else if (_slidecnt_Pre >= 2)
        {
            _slidecnt_Pre--;
            TutorialImage_preOnly.Sprite = SlideTut[_slidecnt_Pre - 1];
        }
    }

    public void RateMyApp(bool ShowApp)
    {
        if (ShowApp)
        {
            // Without a store page the press still counts as rating: the prompt's promise is kept, nothing opens.
            string store = BuildInfo.HttpsOrEmpty(StorePagePattern);
            if (store.Length > 0) Engine.App.OpenUrl(store.Replace("{0}", Engine.App.AppIdentifier));
            IsRated = true;
            RateAppPanel.SetActive(false);
            SaveSettings();
            ShowRateThanks();
            return;
        }
        RateAppPanel.SetActive(false);
    }

    public void ShowMoreGames(bool ShowApp)
    {
        string page = BuildInfo.HttpsOrEmpty(DeveloperPage);
        if (ShowApp && page.Length > 0) Engine.App.OpenUrl(page);
    }

    void ShowRateThanks()
    {
        if (RateThanks == null) return;
        RateThanks.SetActive(true);
        StartSequence(HideRateThanks());
    }

    // Real time: the thanks comes at a death, when the game clock may be crawling.
    IEnumerator<Wait> HideRateThanks()
    {
        yield return Wait.ForReal(RateThanksSeconds);
        RateThanks?.SetActive(false);
    }

    public void ShowGraphics(bool IShow) => SettingsMenu.SetActive(IShow);
}
