using System.Globalization;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// The game-flow controller on the game brain: start-up into the main menu, the match start, death and its points,
/// the menus, the music, the settings file and the hero and map selection.
/// </summary>
public partial class GameSetUp : Behaviour
{
    public GameData GameDataFile = null!;
    public List<string> UnlocksPlayer = new();
    public List<string> UnlocksMap = new();
    public int Point;
    public int TopScore;
    bool IsFirst = true;
    bool IsRated = false;
    /// <summary>Class-wide: survives scene reloads; "000" at program start.</summary>
    public static string SelectedHeroID = "000";
    /// <summary>Class-wide: survives scene reloads; "000" at program start.</summary>
    public static string SelectedMapID = "000";
    public SceneObject InGameMenu = null!;
    public SceneObject SettingsMenu = null!;
    public UiDropdown TextureQualityDropDown = null!;
    public SceneObject MenuDeath = null!;
    public SceneObject ControlsPanel = null!;
    public SceneObject MainMenu = null!;
    public SceneObject Controls = null!;
    public SceneObject HeroSelector = null!;
    public SceneObject MapSelector = null!;
    public SceneObject TutorialFrame = null!;
    public SceneObject TutorialFrame_Previewonly = null!;
    public SceneObject RateAppPanel = null!;
    public UiLabel Score = null!;
    public UiLabel TxtTopScore = null!;
    public UiLabel Total = null!;
    public Template[] Heroes = Array.Empty<Template>();
    public SceneObject[] Maps = Array.Empty<SceneObject>();
    public UiLabel HeroDetailTxt = null!;
    public UiLabel HeroButtonTxt = null!;
    public UiLabel MapDetailTxt = null!;
    public UiLabel MapButtonTxt = null!;
    public UiImage HeroIcon = null!;
    public UiImage MapIcon = null!;
    public UiLabel PointsReport = null!;
    public UiLabel PointsReportMap = null!;
    public SceneObject CharacterPlayer = null!;
    public AudioSource AudioPlayer = null!;
    public AudioClip? MainMenuMusic;
    public AudioClip? InGameMusic;
    public MainController MainCont = null!;
    public Camera MainCamera = null!;
    public Camera? TempCamera;
    public Sprite[] SlideTut = Array.Empty<Sprite>();
    public UiImage TutorialImage = null!;
    public UiImage TutorialImage_preOnly = null!;
    public SceneObject CoinMap = null!;
    /// <summary>Class-wide: deaths since the rating prompt was last shown; 0 at program start.</summary>
    public static int RateMyAppCount = 0;
    SceneObject? TextInstruction_temp;
    int _slidecnt = 0;
    int _slidecnt_Pre = 0;
    bool IsUnlock;
    bool IsMapUnlock;
    int CurrentIndex;
    int CurrentIndexMap;
    Template? CurrentHero;
    SceneObject? CurrentMap;
    SceneObject? LoadedMap;
    string _TempLastHeroId = "";
    // The first match waits behind its tutorial: no spawner, no instruction banner, until the last slide closes.
    bool matchHeld;
    bool heroDead;

    /// <summary>Class-wide: the death menu's PLAY AGAIN asks the next scene load to start a match at once.</summary>
    public static bool PlayAgainPending = false;

    /// <summary>True while the first match waits for its tutorial to close.</summary>
    public bool MatchHeld => matchHeld;
    /// <summary>True from the hero's death until the scene is left.</summary>
    public bool HeroDead => heroDead;

    const string FallbackId = "001";
    const string NothingChosen = "000";

    /// <summary>The map that is selected and active, or null before start-up.</summary>
    public SceneObject? SelectedMap => LoadedMap;

    protected override void OnFirstFrame()
    {
        GameDataFile = new GameData();
        DisableMapRespawner();
        LoadSettings();
        // A map the host was asked to play directly is the one chosen.
        if (PlayerMaps.DirectId(Engine) is string direct) SelectedMapID = direct;

        AudioPlayer = GetComponent<AudioSource>()!;
        CharacterPlayer = Engine.FindWithTag(GameTags.Player)!;
        MainCont = Engine.FindWithTag(Tags.MainCamera)!.GetComponent<MainController>()!;

        if (SelectedHeroID == NothingChosen || GetHeroBaseOnID(SelectedHeroID) == null) SelectedHeroID = FallbackId;
        CurrentHero = GetHeroBaseOnID(SelectedHeroID);
        IsUnlock = true;
        SelectHero();

        if (SelectedMapID == NothingChosen || GetMapBaseOnID(SelectedMapID) == null) SelectedMapID = FallbackId;
        CurrentMap = GetMapBaseOnID(SelectedMapID);
        LoadedMap = CurrentMap;
        IsMapUnlock = true;
        SelectMap();

        ControlsPanel.SetActive(false);
        Controls.SetActive(false);
        HeroSelector.SetActive(false);
        MapSelector.SetActive(false);
        MainMenu.SetActive(true);
        RateAppPanel.SetActive(false);
        InGameMenu.SetActive(false);

        SwitchMusic(MainMenuMusic);
        Total.Text = Format000(Point);
        TextureQualityDropDown.OnValueChanged.Add(OnQualityDropdownChanged);
        SettingsMenu.SetActive(false);

        MainCamera.Enabled = false;
        var preview = CurrentMap?.GetComponent<MapDetails>()?.Camera;
        if (preview != null) preview.Enabled = true;

        if (PlayAgainPending)
        {
            PlayAgainPending = false;
            // After this frame's first-frame calls, so the player controller has set itself up before play begins.
            Invoke(nameof(StartGame), 0f);
        }
    }

    protected override void OnFrame()
    {
        float scale = Time.TimeScale;
        bool inPlay = Controls.ActiveSelf;
        if (AudioPlayer.Pitch != scale && inPlay) AudioPlayer.Pitch = scale;
        else if (!inPlay) AudioPlayer.Pitch = 1f;
    }

    void OnQualityDropdownChanged(int ignored) => OnTextureQualityChange();

    void DisableMapRespawner()
    {
        foreach (var map in Maps)
            map.GetComponent<MapDetails>()?.RespawnMachine?.SetActive(false);
    }

    public void StartGame()
    {
        if (TempCamera != null) TempCamera.Enabled = false;
        MainCamera.Enabled = true;
        SwitchMusic(InGameMusic);

        if (IsFirst)
        {
            IsFirst = false;
            matchHeld = true;
            SaveSettings();
            TutorialFrame.SetActive(true);
            TutorialFrame_Previewonly.SetActive(false);
            if (_slidecnt < SlideTut.Length) TutorialImage.Sprite = SlideTut[_slidecnt];
            _slidecnt++;
            MainMenu.SetActive(false);
            MenuDeath.SetActive(false);
            Controls.SetActive(false);
            HeroSelector.SetActive(false);
            MapSelector.SetActive(false);
        }
        else
        {
            MainMenu.SetActive(false);
            MenuDeath.SetActive(false);
            Controls.SetActive(true);
            HeroSelector.SetActive(false);
            MapSelector.SetActive(false);
        }

        loadedDetails = LoadedMap?.GetComponent<MapDetails>();
        LoadedMap?.GetComponent<CharacterSetUp>()?.RemoveChild();
        if (matchHeld) return;
        BeginPlay();
    }

    MapDetails? loadedDetails;

    /// <summary>Wakes the spawner and shows the map's instruction: the match proper begins.</summary>
    void BeginPlay()
    {
        matchHeld = false;
        var details = loadedDetails;
        if (details != null)
        {
            details.RespawnMachine?.SetActive(true);
            if (details.TextInstruction != null)
            {
                details.TextInstruction.SetActive(true);
                TextInstruction_temp = details.TextInstruction;
                Invoke(nameof(ShowInstructionTemp), 5f);
            }
        }
        MainCont.IsIngame = true;
    }

    public void TriggerDeath(int PointAdded)
    {
        heroDead = true;
        Point = SaturatingMath.Add(Point, PointAdded);
        RateMyAppCount = SaturatingMath.Add(RateMyAppCount, 1);
        if (TopScore < PointAdded) TopScore = PointAdded;
        if (RateMyAppCount >= 5 && !IsRated)
        {
            RateAppPanel.SetActive(true);
            RateMyAppCount = 0;
        }
        else RateAppPanel.SetActive(false);
        Score.Text = Format000(PointAdded);
        TxtTopScore.Text = Format000(TopScore);
        Invoke(nameof(ShowDeathMenu), 1.5f);
        Controls.SetActive(false);
        MainMenu.SetActive(false);
        HeroSelector.SetActive(false);
        SwitchMusic(MainMenuMusic);
    }

    void ShowDeathMenu()
    {
        MenuDeath.SetActive(true);
        ControlsPanel.SetActive(false);
        // Nothing left open may hide the death menu, or the player is stuck on a dead match.
        InGameMenu.SetActive(false);
        SettingsMenu.SetActive(false);
        TutorialFrame.SetActive(false);
        TutorialFrame_Previewonly.SetActive(false);
    }

    public void AddManualPoints(int PointAdded)
    {
        Point = SaturatingMath.Add(Point, PointAdded);
        Total.Text = Format000(Point);
        SaveSettings();
    }

    void ShowInstructionTemp() => TextInstruction_temp?.SetActive(false);

    void SwitchMusic(AudioClip? PlayThis)
    {
        AudioPlayer.Stop();
        if (PlayThis == null) return;
        AudioPlayer.Clip = PlayThis;
        AudioPlayer.Play();
    }

    public void ShowControlPanels(bool Status)
    {
        if (Status && ControlsPanel.ActiveSelf) ControlsPanel.SetActive(false);
        ControlsPanel.SetActive(Status);
    }

    public void ShowInGameMen(bool IShow)
    {
        // A dead hero's way out is the death menu.
        if (IShow && heroDead) return;
        InGameMenu.SetActive(IShow);
    }

    public void BackToMenu()
    {
        SaveSettings();
        Engine.Scenes.Reload();
    }

    /// <summary>The death menu's PLAY AGAIN: saved as the way back to the menu is, then a new match on the same hero and map.</summary>
    public void PlayAgain()
    {
        PlayAgainPending = true;
        BackToMenu();
    }

    static string Format000(int value) => value.ToString("000", CultureInfo.InvariantCulture);
}
