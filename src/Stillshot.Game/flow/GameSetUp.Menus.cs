using Stillshot.Platform;

namespace Stillshot.Game;

// Tutorial slides, the rating prompt, the store links and the graphics menu.
public partial class GameSetUp
{
    /// <summary>Store page address; "{0}" is replaced with the app's identifier.</summary>
    public string StorePagePattern = "https://store.example.com/app?id={0}";
    public string DeveloperPage = "https://store.example.com/developer?id=stillshot";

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
            Engine.App.OpenUrl(StorePagePattern.Replace("{0}", Engine.App.AppIdentifier));
            IsRated = true;
            RateAppPanel.SetActive(false);
            SaveSettings();
            return;
        }
        RateAppPanel.SetActive(false);
    }

    public void ShowMoreGames(bool ShowApp)
    {
        if (ShowApp) Engine.App.OpenUrl(DeveloperPage);
    }

    public void ShowGraphics(bool IShow) => SettingsMenu.SetActive(IShow);
}
