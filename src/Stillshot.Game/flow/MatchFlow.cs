using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// The controller's part that runs the screens and the life of a match: start-up into the main menu, the match start
/// (held behind the first match's tutorial), the hero's death and its points, the death and in-game menus, the music,
/// and the way back to the menu.
/// </summary>
internal sealed class MatchFlow
{
    const float DeathMenuDelay = 1.5f;
    const float InstructionSeconds = 5f;
    readonly GameSetUp owner;
    SceneObject? TextInstruction_temp;
    MapDetails? loadedDetails;

    public MatchFlow(GameSetUp owner) => this.owner = owner;

    /// <summary>True while the first match waits for its tutorial to close: no spawner, no instruction banner.</summary>
    public bool MatchHeld { get; private set; }
    /// <summary>True from the hero's death until the scene is left.</summary>
    public bool HeroDead { get; private set; }

    /// <summary>Start-up's screens: only the main menu shows, with its music and the map's preview camera.</summary>
    public void ShowMainMenu(Camera? preview)
    {
        var view = owner.View;
        view.ControlsPanel.SetActive(false);
        view.Controls.SetActive(false);
        view.HeroSelector.SetActive(false);
        view.MapSelector.SetActive(false);
        view.MainMenu.SetActive(true);
        view.RateAppPanel.SetActive(false);
        view.InGameMenu.SetActive(false);

        SwitchMusic(owner.MainMenuMusic);
        view.Total.Text = GameSetUp.Format000(owner.Point);
        view.TextureQualityDropDown.OnValueChanged.Add(owner.OnQualityDropdownChanged);
        view.DynamicResolutionDropDown.OnValueChanged.Add(owner.OnDynamicResolutionDropdownChanged);
        view.SettingsMenu.SetActive(false);

        owner.MainCamera.Enabled = false;
        if (preview != null) preview.Enabled = true;
    }

    /// <summary>The music follows the game clock while the play controls show, and plays at its own pitch otherwise.</summary>
    public void FollowClock()
    {
        float scale = owner.Time.TimeScale;
        var music = owner.AudioPlayer;
        bool inPlay = owner.View.Controls.ActiveSelf;
        if (music.Pitch != scale && inPlay) music.Pitch = scale;
        else if (!inPlay) music.Pitch = 1f;
    }

    public void StartGame(TutorialDeck firstDeck)
    {
        var view = owner.View;
        if (owner.TempCamera != null) owner.TempCamera.Enabled = false;
        owner.MainCamera.Enabled = true;
        // Each map names its music; the menu's own tune is the one other piece there is.
        bool menuTune = owner.SelectedMap?.GetComponent<MapDetails>()?.Music == MapMusic.Menu;
        SwitchMusic(menuTune ? owner.MainMenuMusic : owner.InGameMusic);

        // A TEST from the map editor plays at once; the tutorial waits for a real first match.
        bool first = owner.IsFirst && !EditorSession.IsTesting(owner.Engine);
        if (first)
        {
            owner.IsFirst = false;
            MatchHeld = true;
            owner.SaveSettings();
            view.TutorialFrame.SetActive(true);
            view.TutorialFrame_Previewonly.SetActive(false);
            firstDeck.Continue();
        }
        view.MainMenu.SetActive(false);
        view.MenuDeath.SetActive(false);
        view.Controls.SetActive(!first);
        view.HeroSelector.SetActive(false);
        view.MapSelector.SetActive(false);

        var map = owner.SelectedMap;
        loadedDetails = map?.GetComponent<MapDetails>();
        if (loadedDetails != null && !EditorSession.IsTesting(owner.Engine) && !GameValues.Of(owner.Engine).AtMapsOwnStart) PlaceHero(loadedDetails);
        map?.GetComponent<CharacterSetUp>()?.RemoveChild();
        if (MatchHeld) return;
        BeginPlay();
    }

    readonly List<Vector2> startSpots = new(HeroStarts.Directions + 1);

    /// <summary>Each match begins at a start drawn from the seeded random; a map tested from the editor keeps its own start.</summary>
    void PlaceHero(MapDetails details)
    {
        var body = owner.CharacterPlayer;
        var spawn = details.RespawnLocation?.Transform;
        if (details.Source == null || body == null || spawn == null) return;
        var at = HeroStarts.Pick(details.Source, owner.Engine.Random, startSpots);
        body.Transform.SetPositionAndRotation(new Vector3(at.X, spawn.Position.Y, at.Y), spawn.Rotation);
    }

    /// <summary>The first match's tutorial has passed its last slide: play begins, unless the hero died meanwhile.</summary>
    public void CloseFirstTutorial()
    {
        var view = owner.View;
        view.TutorialFrame.SetActive(false);
        view.TutorialFrame_Previewonly.SetActive(false);
        view.MainMenu.SetActive(false);
        view.HeroSelector.SetActive(false);
        view.MapSelector.SetActive(false);
        // A hero that died meanwhile goes to the death menu, not back into a dead match.
        if (HeroDead) return;
        view.MenuDeath.SetActive(false);
        view.Controls.SetActive(true);
        if (MatchHeld) BeginPlay();
    }

    /// <summary>Wakes the spawner and shows the map's instruction: the match proper begins.</summary>
    void BeginPlay()
    {
        MatchHeld = false;
        var details = loadedDetails;
        if (details != null)
        {
            details.RespawnMachine?.SetActive(true);
            if (details.TextInstruction != null && owner.GetComponent<ControlsSettings>()?.Current.Hints != false)
            {
                details.TextInstruction.SetActive(true);
                TextInstruction_temp = details.TextInstruction;
                owner.Invoke(nameof(GameSetUp.ShowInstructionTemp), InstructionSeconds);
            }
        }
        owner.MainCont.IsIngame = true;
        playStartedAt = owner.Time.GameSeconds;
    }

    double playStartedAt;

    public void HideInstruction() => TextInstruction_temp?.SetActive(false);

    public void TriggerDeath(int pointAdded, RatingPrompt rating)
    {
        var view = owner.View;
        HeroDead = true;
        owner.Point = SaturatingMath.Add(owner.Point, pointAdded);
        if (owner.TopScore < pointAdded) owner.TopScore = pointAdded;
        rating.CountDeath();
        view.Score.Text = GameSetUp.Format000(pointAdded);
        view.TxtTopScore.Text = GameSetUp.Format000(owner.TopScore);
        var status = owner.CharacterPlayer != null ? owner.CharacterPlayer.GetComponent<StatusChecker>() : null;
        var cam = owner.MainCont.PlayCam;
        string direction = status != null && cam != null && status.HurtCount > 0
            ? DeathCause.Direction(status.Transform.Position, status.LastHurtFrom, cam.Transform.Forward) : "";
        double survived = owner.Time.GameSeconds - playStartedAt;
        view.DeathCauseText.Text = DeathCause.Line(status?.LastHit ?? default, direction, survived);
        PayGoals(new MatchMeasures(pointAdded, survived, status?.MostKillsInOneStand ?? 0));
        owner.Invoke(nameof(GameSetUp.ShowDeathMenu), DeathMenuDelay);
        view.Controls.SetActive(false);
        view.MainMenu.SetActive(false);
        view.HeroSelector.SetActive(false);
        SwitchMusic(owner.MainMenuMusic);
    }

    /// <summary>Goals first reached in this match pay through the same path as the video, and show on the death card.</summary>
    void PayGoals(in MatchMeasures match)
    {
        // A match still held behind the tutorial never began: it reaches nothing.
        bool counts = loadedDetails != null && !loadedDetails.IsPlayerMade && !MatchHeld && !EditorSession.IsTesting(owner.Engine);
        string mapId = counts ? loadedDetails!.ID : "";
        var (bonus, lines) = MatchGoals.Settle(owner.GameDataFile.GoalsPaid, mapId, match);
        owner.View.GoalText.Text = lines;
        if (bonus > 0) AddManualPoints(bonus);
    }

    public void ShowDeathMenu()
    {
        var view = owner.View;
        view.MenuDeath.SetActive(true);
        view.ControlsPanel.SetActive(false);
        // Nothing left open may hide the death menu, or the player is stuck on a dead match.
        view.InGameMenu.SetActive(false);
        view.SettingsMenu.SetActive(false);
        view.TutorialFrame.SetActive(false);
        view.TutorialFrame_Previewonly.SetActive(false);
        // A host that keeps no replay (headless, a playback) offers none: the buttons say so rather than doing nothing.
        var hooks = owner.Engine.GetSystem<ReplayHooks>();
        view.WatchReplay.Interactable = hooks.Watch != null;
        view.KillCam.Interactable = hooks.WatchMoment != null;
    }

    public void AddManualPoints(int pointAdded)
    {
        owner.Point = SaturatingMath.Add(owner.Point, pointAdded);
        owner.View.Total.Text = GameSetUp.Format000(owner.Point);
        owner.SaveSettings();
    }

    void SwitchMusic(AudioClip? playThis)
    {
        var music = owner.AudioPlayer;
        music.Stop();
        if (playThis == null) return;
        music.Clip = playThis;
        music.Play();
    }

    public void ShowControlPanels(bool status)
    {
        var panel = owner.View.ControlsPanel;
        if (status && panel.ActiveSelf) panel.SetActive(false);
        panel.SetActive(status);
    }

    public void ShowInGameMenu(bool show)
    {
        // A dead hero's way out is the death menu.
        if (show && HeroDead) return;
        owner.View.InGameMenu.SetActive(show);
        // Its settings list goes with it, so the next opening starts at the menu itself.
        if (!show) owner.View.PauseSettings?.SetActive(false);
    }

    public void BackToMenu()
    {
        owner.SaveSettings();
        // A shot's hold ends by a delayed call on the hero, which the reload drops: ended here, or time never slows again.
        GameValues.Of(owner.Engine).DoSlowMo = false;
        owner.Engine.Scenes.Reload();
    }
}
