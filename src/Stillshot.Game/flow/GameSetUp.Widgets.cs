/*
 * Forwards the menu widget names to the view, so the rest of this class can use them as its own
 * members. Each property reads View anew on every access and keeps no copy, so View must be set
 * before any of them is touched. None has a setter; a widget is replaced on the view itself.
 */
using Stillshot.Platform;

namespace Stillshot.Game;

// The menu widgets under the names the rest of the game and the tests know them by; they live in the view.
public partial class GameSetUp
{
    public SceneObject InGameMenu => View.InGameMenu;
    public SceneObject SettingsMenu => View.SettingsMenu;
    public UiDropdown TextureQualityDropDown => View.TextureQualityDropDown;
    public SceneObject MenuDeath => View.MenuDeath;
    public SceneObject ControlsPanel => View.ControlsPanel;
    public SceneObject MainMenu => View.MainMenu;
    public SceneObject Controls => View.Controls;
    public SceneObject HeroSelector => View.HeroSelector;
    public SceneObject MapSelector => View.MapSelector;
    public SceneObject TutorialFrame => View.TutorialFrame;
    public SceneObject TutorialFrame_Previewonly => View.TutorialFrame_Previewonly;
    public SceneObject RateAppPanel => View.RateAppPanel;
    public UiLabel Score => View.Score;
    public UiLabel TxtTopScore => View.TxtTopScore;
    public UiLabel Total => View.Total;
    public UiLabel HeroDetailTxt => View.HeroDetailTxt;
    public UiLabel HeroButtonTxt => View.HeroButtonTxt;
    public UiLabel MapDetailTxt => View.MapDetailTxt;
    public UiLabel MapButtonTxt => View.MapButtonTxt;
    public UiImage HeroIcon => View.HeroIcon;
    public UiImage MapIcon => View.MapIcon;
    public UiLabel PointsReport => View.PointsReport;
    public UiLabel PointsReportMap => View.PointsReportMap;
    public UiImage TutorialImage => View.TutorialImage;
    public UiImage TutorialImage_preOnly => View.TutorialImage_preOnly;
    public SceneObject CoinMap => View.CoinMap;
    /// <summary>
    /// Nullable, as are the two notices below: their users test for null first, so a view without
    /// them simply shows no message.
    /// </summary>
    public SceneObject? RateThanks => View.RateThanks;
    public FlashMessage? NotEnoughPointsHero => View.NotEnoughPointsHero;
    public FlashMessage? NotEnoughPointsMap => View.NotEnoughPointsMap;
}
