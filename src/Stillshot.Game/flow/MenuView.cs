using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// The menu widgets the game-flow controller shows, hides and writes to. The menu builder fills one per scene; the
/// controller and its parts only read it.
/// </summary>
public sealed record MenuView
{
    public SceneObject MainMenu = null!;
    public SceneObject Controls = null!;
    public SceneObject ControlsPanel = null!;
    public SceneObject InGameMenu = null!;
    /// <summary>The in-game menu's settings list (SOUND, GRAPHICS), over the in-game menu.</summary>
    public SceneObject PauseSettings = null!;
    public SceneObject SettingsMenu = null!;
    public UiDropdown TextureQualityDropDown = null!;
    /// <summary>AUTO / ON / OFF for dynamic resolution on the GRAPHICS screen.</summary>
    public UiDropdown DynamicResolutionDropDown = null!;
    public SceneObject MenuDeath = null!;
    public UiLabel Score = null!;
    public UiLabel TxtTopScore = null!;
    /// <summary>The death card's line on what killed the hero and when.</summary>
    public UiLabel DeathCauseText = null!;
    /// <summary>The death card's line on the match goals this match reached first; empty when none.</summary>
    public UiLabel GoalText = null!;
    /// <summary>The death card's WATCH REPLAY and LAST 5 S: greyed out, and left out of the focus walk, where no replay is kept.</summary>
    public UiButton WatchReplay = null!, KillCam = null!;
    public UiLabel Total = null!;

    public SceneObject HeroSelector = null!;
    public UiLabel HeroDetailTxt = null!;
    public UiLabel HeroButtonTxt = null!;
    public UiImage HeroIcon = null!;
    public UiLabel PointsReport = null!;
    public FlashMessage? NotEnoughPointsHero;

    public SceneObject MapSelector = null!;
    public UiLabel MapDetailTxt = null!;
    public UiLabel MapButtonTxt = null!;
    public UiImage MapIcon = null!;
    public UiLabel PointsReportMap = null!;
    public SceneObject CoinMap = null!;
    public FlashMessage? NotEnoughPointsMap;

    public SceneObject TutorialFrame = null!;
    public UiImage TutorialImage = null!;
    public SceneObject TutorialFrame_Previewonly = null!;
    public UiImage TutorialImage_preOnly = null!;

    public SceneObject RateAppPanel = null!;
    /// <summary>A short thank-you shown after the rate button, whether or not a store page opened.</summary>
    public SceneObject? RateThanks;
}
