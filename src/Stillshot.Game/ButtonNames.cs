namespace Stillshot.Game;

/// <summary>
/// Button names spelled once: the menu buttons (the scene objects scripts, tests and the bot press by name, see
/// <c>Engine.Ui.PressButton</c>) and the input buttons and axes the controls read (see <c>Engine.Input</c>).
/// </summary>
public static class ButtonNames
{
    /// <summary>The menu button "StartButton".</summary>
    public const string StartButton = "StartButton";
    /// <summary>The menu button "HeroesButton".</summary>
    public const string HeroesButton = "HeroesButton";
    /// <summary>The menu button "MapsButton".</summary>
    public const string MapsButton = "MapsButton";
    /// <summary>The menu button "TutorialButton".</summary>
    public const string TutorialButton = "TutorialButton";
    /// <summary>The menu button "GraphicsButton".</summary>
    public const string GraphicsButton = "GraphicsButton";
    /// <summary>The menu button "SoundButton".</summary>
    public const string SoundButton = "SoundButton";
    /// <summary>The menu button "MoreGamesButton".</summary>
    public const string MoreGamesButton = "MoreGamesButton";
    /// <summary>The menu button "WatchVideoButton".</summary>
    public const string WatchVideoButton = "WatchVideoButton";
    /// <summary>The menu button "HeroSelectButton".</summary>
    public const string HeroSelectButton = "HeroSelectButton";
    /// <summary>The menu button "HeroPreviousButton".</summary>
    public const string HeroPreviousButton = "HeroPreviousButton";
    /// <summary>The menu button "HeroNextButton".</summary>
    public const string HeroNextButton = "HeroNextButton";
    /// <summary>The menu button "HeroBackButton".</summary>
    public const string HeroBackButton = "HeroBackButton";
    /// <summary>The menu button "MapSelectButton".</summary>
    public const string MapSelectButton = "MapSelectButton";
    /// <summary>The menu button "MapPreviousButton".</summary>
    public const string MapPreviousButton = "MapPreviousButton";
    /// <summary>The menu button "MapNextButton".</summary>
    public const string MapNextButton = "MapNextButton";
    /// <summary>The map selector's button "MapMakeButton": opens the map editor.</summary>
    public const string MapMakeButton = "MapMakeButton";
    /// <summary>The menu button "MapBackButton".</summary>
    public const string MapBackButton = "MapBackButton";
    /// <summary>The menu button "PlayAgainButton".</summary>
    public const string PlayAgainButton = "PlayAgainButton";
    /// <summary>The menu button "DeathMenuBackButton".</summary>
    public const string DeathMenuBackButton = "DeathMenuBackButton";
    /// <summary>The menu button "ResumeButton".</summary>
    public const string ResumeButton = "ResumeButton";
    /// <summary>The menu button "InGameBackButton".</summary>
    public const string InGameBackButton = "InGameBackButton";
    /// <summary>The menu button "GraphicsBackButton".</summary>
    public const string GraphicsBackButton = "GraphicsBackButton";
    /// <summary>The menu button "MuteButton".</summary>
    public const string MuteButton = "MuteButton";
    /// <summary>The menu button "SoundBackButton".</summary>
    public const string SoundBackButton = "SoundBackButton";
    /// <summary>The menu button "TutorialPreviousButton".</summary>
    public const string TutorialPreviousButton = "TutorialPreviousButton";
    /// <summary>The menu button "TutorialNextButton".</summary>
    public const string TutorialNextButton = "TutorialNextButton";
    /// <summary>The menu button "TutorialPreviewPreviousButton".</summary>
    public const string TutorialPreviewPreviousButton = "TutorialPreviewPreviousButton";
    /// <summary>The menu button "TutorialPreviewNextButton".</summary>
    public const string TutorialPreviewNextButton = "TutorialPreviewNextButton";
    /// <summary>The menu button "TutorialCloseButton".</summary>
    public const string TutorialCloseButton = "TutorialCloseButton";
    /// <summary>The menu button "RateButton".</summary>
    public const string RateButton = "RateButton";
    /// <summary>The menu button "RateDismissButton".</summary>
    public const string RateDismissButton = "RateDismissButton";
    /// <summary>The menu button "InGameMenuButton".</summary>
    public const string InGameMenuButton = "InGameMenuButton";
    /// <summary>The main menu's "QuitButton": saves as the way back to the menu does, then ends the game.</summary>
    public const string QuitButton = "QuitButton";
    /// <summary>The in-game menu's "RestartButton": a new match on the same hero and map.</summary>
    public const string RestartButton = "RestartButton";
    /// <summary>The in-game menu's "PauseSettingsButton", opening the settings list over it.</summary>
    public const string PauseSettingsButton = "PauseSettingsButton";
    /// <summary>The in-game settings list's "PauseSoundButton".</summary>
    public const string PauseSoundButton = "PauseSoundButton";
    /// <summary>The in-game settings list's "PauseGraphicsButton".</summary>
    public const string PauseGraphicsButton = "PauseGraphicsButton";
    /// <summary>The main menu's "ControlsButton", opening the CONTROLS screen.</summary>
    public const string ControlsButton = "ControlsButton";
    /// <summary>The in-game settings list's "PauseControlsButton".</summary>
    public const string PauseControlsButton = "PauseControlsButton";
    /// <summary>The CONTROLS screen's "ControlsBackButton".</summary>
    public const string ControlsBackButton = "ControlsBackButton";
    /// <summary>The CONTROLS screen's "ControlsResetButton", every key back to its default.</summary>
    public const string ControlsResetButton = "ControlsResetButton";
    /// <summary>The CONTROLS screen's "AccessibilityButton", opening the ACCESSIBILITY screen.</summary>
    public const string AccessibilityButton = "AccessibilityButton";
    /// <summary>The ACCESSIBILITY screen's "StrongSlowTimeButton".</summary>
    public const string StrongSlowTimeButton = "StrongSlowTimeButton";
    /// <summary>The ACCESSIBILITY screen's "CameraKickButton".</summary>
    public const string CameraKickButton = "CameraKickButton";
    /// <summary>The ACCESSIBILITY screen's "HintsButton".</summary>
    public const string HintsButton = "HintsButton";
    /// <summary>The ACCESSIBILITY screen's "EnemyMarkersButton".</summary>
    public const string EnemyMarkersButton = "EnemyMarkersButton";
    /// <summary>The ACCESSIBILITY screen's "CaptionsButton".</summary>
    public const string CaptionsButton = "CaptionsButton";
    /// <summary>The ACCESSIBILITY screen's "UiScaleButton".</summary>
    public const string UiScaleButton = "UiScaleButton";
    /// <summary>The ACCESSIBILITY screen's "AccessBackButton".</summary>
    public const string AccessBackButton = "AccessBackButton";
    /// <summary>The CONTROLS screen's "InvertAimButton".</summary>
    public const string InvertAimButton = "InvertAimButton";
    /// <summary>The CONTROLS screen's row button for an action: "Bind" + the action + "Button".</summary>
    public static string BindButton(string action) => "Bind" + action + "Button";
    /// <summary>The in-game settings list's "PauseSettingsBackButton", back to the in-game menu.</summary>
    public const string PauseSettingsBackButton = "PauseSettingsBackButton";
    /// <summary>The menu button "WatchReplayButton".</summary>
    public const string WatchReplayButton = "WatchReplayButton";
    /// <summary>The death menu's kill cam, "KillCamButton": the last seconds before the death, slowed.</summary>
    public const string KillCamButton = "KillCamButton";
    /// <summary>The death card's strip, "TimelineStrip": a click on it plays the replay from the moment under the pointer.</summary>
    public const string TimelineStrip = MatchTimeline.StripName;
    /// <summary>The in-match button "ReloadButton".</summary>
    public const string ReloadButton = "ReloadButton";
    /// <summary>The in-match button "PickUpButton".</summary>
    public const string PickUpButton = "PickUpButton";

    /// <summary>Input: fire the held gun (left mouse, right trigger, the on-screen fire button).</summary>
    public const string PrimaryWeapon = "PrimaryWeapon";
    /// <summary>Input: swap to the other gun.</summary>
    public const string SwitchWeapon = "SwitchWeapon";
    /// <summary>Input: reload the held gun.</summary>
    public const string Reload = "Reload";
    /// <summary>Input: back out of a menu (Esc).</summary>
    public const string Cancel = "Cancel";
    /// <summary>Input: open the in-game menu (Esc, gamepad Start).</summary>
    public const string Menu = "Menu";
    /// <summary>Input: mute and unmute (M).</summary>
    public const string Mute = "Mute";
    /// <summary>Input axis: move sideways, -1 (left) to 1 (right).</summary>
    public const string Horizontal = "Horizontal";
    /// <summary>Input axis: move forward and back, -1 to 1.</summary>
    public const string Vertical = "Vertical";
    /// <summary>Input axis: the second (aiming) stick's sideways deflection.</summary>
    public const string Horizontal2 = "Horizontal2";
    /// <summary>Input axis: the second (aiming) stick's up-down deflection.</summary>
    public const string Vertical2 = "Vertical2";

    /// <summary>The names the keyboard, mouse and gamepad feed, for the host's device frame.</summary>
    public static readonly Stillshot.Platform.DeviceInputNames Devices = new(Horizontal, Vertical, Horizontal2, Vertical2,
        PrimaryWeapon, SwitchWeapon, Reload, Cancel, Menu);

    /// <summary>Input (map editor): undo the last change (Ctrl+Z).</summary>
    public const string EditUndo = "EditUndo";
    /// <summary>Input (map editor): redo what was undone (Ctrl+Y).</summary>
    public const string EditRedo = "EditRedo";
    /// <summary>Input (map editor): delete the selected thing (Del).</summary>
    public const string EditDelete = "EditDelete";
    /// <summary>Input (map editor): turn the selected thing left (Q) or right (E).</summary>
    public const string EditTurnLeft = "EditTurnLeft", EditTurnRight = "EditTurnRight";
    /// <summary>Input (map editor): grow (+ or the wheel up) or shrink (- or the wheel down) the selected thing.</summary>
    public const string EditGrow = "EditGrow", EditShrink = "EditShrink";
    /// <summary>Input (map editor): held (Shift) to grow along a piece's length instead of across it.</summary>
    public const string EditAlong = "EditAlong";
    /// <summary>Input (map editor): erase the last letter of the name being typed (Backspace).</summary>
    public const string EditErase = "EditErase";
    /// <summary>Input (map editor): finish typing the name (Enter).</summary>
    public const string EditEnter = "EditEnter";
}
