using System.Globalization;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// The game-flow controller on the game brain. It holds the progress and the selection, and hands each job to a part
/// of its own: the match flow, the shop and the hero and map selectors, the two tutorial decks, the rating prompt and
/// the settings store. Menu buttons and the other subsystems call the operations here.
/// </summary>
public partial class GameSetUp : Behaviour
{
    public GameData GameDataFile = null!;
    public List<string> UnlocksPlayer = new();
    public List<string> UnlocksMap = new();
    public int Point;
    public int TopScore;
    /// <summary>The first match after installation has not started yet.</summary>
    internal bool IsFirst = true;
    /// <summary>The player has followed the rating link.</summary>
    internal bool IsRated = false;
    // The class-wide values live in the engine's store, which outlives the scene.
    /// <summary>Class-wide: survives scene reloads; "000" at program start.</summary>
    public string SelectedHeroID { get => Values.SelectedHeroID; set => Values.SelectedHeroID = value; }
    /// <summary>Class-wide: survives scene reloads; "000" at program start.</summary>
    public string SelectedMapID { get => Values.SelectedMapID; set => Values.SelectedMapID = value; }
    /// <summary>Class-wide: deaths since the rating prompt was last shown; 0 at program start.</summary>
    public int RateMyAppCount { get => Values.RateMyAppCount; set => Values.RateMyAppCount = value; }
    /// <summary>Class-wide: the death menu's PLAY AGAIN asks the next scene load to start a match at once.</summary>
    public bool PlayAgainPending { get => Values.PlayAgainPending; set => Values.PlayAgainPending = value; }
    GameValues? values;
    GameValues Values => values ??= GameValues.Of(Engine);

    /// <summary>The menu widgets, filled by the menu builder.</summary>
    public MenuView View = new();
    public Template[] Heroes = Array.Empty<Template>();
    public SceneObject[] Maps = Array.Empty<SceneObject>();
    public SceneObject CharacterPlayer = null!;
    public AudioSource AudioPlayer = null!;
    public AudioClip? MainMenuMusic;
    public AudioClip? InGameMusic;
    public MainController MainCont = null!;
    public Camera MainCamera = null!;
    public Camera? TempCamera;
    public Sprite[] SlideTut = Array.Empty<Sprite>();
    /// <summary>Store page address; "{0}" is replaced with the app's identifier. Empty until a build sets one.</summary>
    public string StorePagePattern = "";
    /// <summary>The maker's page in the store; empty until a build sets one (MORE GAMES is hidden then).</summary>
    public string DeveloperPage = "";

    internal const string FallbackId = "001";
    internal const string NothingChosen = "000";

    readonly MatchFlow match;
    readonly Shop shop;
    readonly HeroShelf heroShelf;
    readonly MapShelf mapShelf;
    readonly TutorialDeck firstDeck, previewDeck;
    readonly RatingPrompt rating;
    readonly SettingsStore settings;

    public GameSetUp()
    {
        match = new MatchFlow(this);
        shop = new Shop(this);
        heroShelf = new HeroShelf(this, shop);
        mapShelf = new MapShelf(this, shop);
        firstDeck = new TutorialDeck(this, static v => v.TutorialImage);
        previewDeck = new TutorialDeck(this, static v => v.TutorialImage_preOnly);
        rating = new RatingPrompt(this);
        settings = new SettingsStore(this);
    }

    /// <summary>True while the first match waits for its tutorial to close.</summary>
    public bool MatchHeld => match.MatchHeld;
    /// <summary>True from the hero's death until the scene is left.</summary>
    public bool HeroDead => match.HeroDead;
    /// <summary>The map that is selected and active, or null before start-up.</summary>
    public SceneObject? SelectedMap => mapShelf.Loaded;

    protected override void OnFirstFrame()
    {
        // The match's own delayed calls, looked up here rather than at the match start and the death.
        PrepareInvoke(nameof(ShowInstructionTemp));
        PrepareInvoke(nameof(ShowDeathMenu));
        GameDataFile = new GameData();
        DisableMapRespawner();
        LoadSettings();
        // A map the host was asked to play directly is the one chosen.
        if (PlayerMaps.DirectId(Engine) is string direct) SelectedMapID = direct;

        AudioPlayer = GetComponent<AudioSource>()!;
        CharacterPlayer = Engine.FindWithTag(GameTags.Player)!;
        MainCont = Engine.FindWithTag(Tags.MainCamera)!.GetComponent<MainController>()!;

        heroShelf.StartUp();
        mapShelf.StartUp();
        match.ShowMainMenu(mapShelf.PreviewCamera);

        if (PlayAgainPending)
        {
            PlayAgainPending = false;
            // After this frame's first-frame calls, so the player controller has set itself up before play begins.
            Invoke(nameof(StartGame), 0f);
        }
    }

    protected override void OnFrame() => match.FollowClock();

    internal void OnQualityDropdownChanged(int _) => OnTextureQualityChange();
    internal void OnDynamicResolutionDropdownChanged(int _) => settings.ApplyDynamicResolution();

    void DisableMapRespawner()
    {
        foreach (var map in Maps)
            map.GetComponent<MapDetails>()?.RespawnMachine?.SetActive(false);
    }

    // match flow.
    public void StartGame()
    {
        // The pools fill over the menu's first frames; a match that starts before they are full finishes them now.
        GetComponent<PoolWarmer>()?.Finish();
        match.StartGame(firstDeck);
    }
    public void TriggerDeath(int PointAdded) => match.TriggerDeath(PointAdded, rating);
    public void AddManualPoints(int PointAdded) => match.AddManualPoints(PointAdded);
    public void ShowControlPanels(bool Status) => match.ShowControlPanels(Status);
    public void ShowInGameMen(bool IShow) => match.ShowInGameMenu(IShow);
    public void BackToMenu() => match.BackToMenu();

    /// <summary>The main menu's QUIT: the progress is saved as the way back to the menu saves it, then the game ends.</summary>
    public void Quit()
    {
        SaveSettings();
        Engine.App.RequestQuit();
    }

    /// <summary>The death menu's PLAY AGAIN: saved as the way back to the menu is, then a new match on the same hero and map.</summary>
    public void PlayAgain()
    {
        PlayAgainPending = true;
        BackToMenu();
    }

    // Delayed calls name these.
    internal void ShowDeathMenu() => match.ShowDeathMenu();
    internal void ShowInstructionTemp() => match.HideInstruction();

    // Hero and map selection.
    public void ShowHero(bool Hide) => heroShelf.Show(Hide);
    public void LoadDefaultHero() => heroShelf.LoadDefault();
    public void HeroSelection(bool next) => heroShelf.Browse(next);
    public void SelectHero() => heroShelf.Select();
    public void ShowMap(bool Hide) => mapShelf.Show(Hide);
    public void LoadDefaultMap() => mapShelf.LoadDefault();
    public void MapSelection(bool next) => mapShelf.Browse(next);
    public void SelectMap() => mapShelf.Select();
    public void UpdatePointReport() => shop.ReportPoints();

    // Tutorial decks, rating prompt, store links and the graphics menu.
    public void TutorialPreview(bool isNext)
    {
        if (firstDeck.Step(isNext)) match.CloseFirstTutorial();
    }

    public void ShowTutorialPreview(bool Status)
    {
        View.TutorialFrame_Previewonly.SetActive(Status);
        if (Status) previewDeck.Restart();
    }

    public void TutorialPreview_PreOnly(bool isNext)
    {
        if (previewDeck.Step(isNext)) View.TutorialFrame_Previewonly.SetActive(false);
    }

    public void RateMyApp(bool ShowApp) => rating.Answer(ShowApp);
    public void ShowMoreGames(bool ShowApp) => rating.ShowMoreGames(ShowApp);
    public void ShowGraphics(bool IShow) => View.SettingsMenu.SetActive(IShow);

    // The settings file.
    /// <summary>Saves the progress as <see cref="SaveSettings"/> does, once start-up has loaded it; false before that (nothing to save yet).</summary>
    internal bool SaveIfLoaded() => settings.SaveIfLoaded();
    public void LoadSettings() => settings.Load();
    public void SaveSettings() => settings.Save();
    public void LoadGameSettings() => settings.LoadGraphics();
    public void SaveGameSettings() => settings.SaveGraphics();
    public void OnTextureQualityChange() => settings.ApplyGraphics();

    internal static string Format000(int value) => value.ToString("000", CultureInfo.InvariantCulture);
}
