/*
 * Drives the hero and map selectors: stepping through the entries, paying for a locked one with
 * points, and putting the choice into the scene. Opening a selector loads its first entry,
 * stepping moves CurrentIndex or CurrentIndexMap, and the select press acts on CurrentHero or
 * CurrentMap by the IsUnlock or IsMapUnlock flag that the last refresh left. Heroes are templates,
 * so each one browsed is copied into the scene as a live preview, and leaving the selector has to
 * put the remembered hero back. Maps are objects already in the scene, so browsing changes only
 * the texts and picture until SelectMap switches them on and off.
 */
using System.Globalization;
using Stillshot.Platform;

namespace Stillshot.Game;

// Hero and map selectors: browsing, buying, selecting, and putting the chosen hero and map into the scene.
public partial class GameSetUp
{
    const string SelectCaption = "SELECT";
    const string PointsSuffix = " PTS";
    const string BuyPrefix = "BUY  ";

    /// <summary>Notices shown when a buy press finds too few points; null leaves the press silent.</summary>
    public FlashMessage? NotEnoughPointsHero, NotEnoughPointsMap;

    /// <summary>
    /// True goes back to the main menu, false opens the selector. Closing reinstalls the hero
    /// remembered in _TempLastHeroId, so a locked hero that was only previewed does not stay in
    /// play.
    /// </summary>
    public void ShowHero(bool Hide)
    {
        MenuDeath.SetActive(false);
        Controls.SetActive(false);
        if (!Hide)
        {
            MainMenu.SetActive(false);
            HeroSelector.SetActive(true);
            // Must be remembered before Heroswitching, because InstallHero overwrites
            // SelectedHeroID with the previewed hero's id.
            _TempLastHeroId = SelectedHeroID;
            LoadDefaultHero();
            Heroswitching(false);
            return;
        }
        MainMenu.SetActive(true);
        HeroSelector.SetActive(false);
        if (_TempLastHeroId.Length == 0) return;
        // A remembered id that names no hero falls back to the one every scene has.
        CurrentHero = GetHeroBaseOnID(_TempLastHeroId) ?? GetHeroBaseOnID(FallbackId);
        Heroswitching(false);
    }

    public void LoadDefaultHero()
    {
        UpdatePointReport();
        CurrentIndex = 0;
        CurrentHero = Heroes.Length > 0 ? Heroes[0] : null;
        RefreshHero(setIcon: true);
    }

    public void HeroSelection(bool next)
    {
        UpdatePointReport();
        if (Heroes.Length == 0) return;
        CurrentIndex = Wrap(CurrentIndex + (next ? 1 : -1), Heroes.Length);
        CurrentHero = Heroes[CurrentIndex];
        RefreshHero(setIcon: false);
        Heroswitching(false);
    }

    /// <summary>
    /// A press on a locked hero only buys it; RefreshHero then turns the button to SELECT, and a
    /// second press installs the hero and closes the selector.
    /// </summary>
    public void SelectHero()
    {
        if (CurrentHero == null) return;
        var details = CurrentHero.GetComponent<CharacterDetails>();
        if (details == null) return;
        if (IsUnlock)
        {
            var copy = CopyHero(CurrentHero);
            if (copy == null) return;
            InstallHero(copy);
            // Set before ShowHero(true), which reinstalls whichever hero is remembered here; with
            // the old id left in place, closing would undo the choice.
            _TempLastHeroId = SelectedHeroID;
            ShowHero(true);
            SaveSettings();
            return;
        }
        // A balance equal to the cost is enough: 500 points buy a 500 point hero and leave 0.
        if (Point < details.Cost)
        {
            NotEnoughPointsHero?.Show();
            return;
        }
        Point -= details.Cost;
        // Removing before adding keeps a purchase from listing the same id a second time.
        UnlocksPlayer.Remove(details.ID);
        UnlocksPlayer.Add(details.ID);
        SaveSettings();
        UpdatePointReport();
        RefreshHero(setIcon: true);
    }

    void Heroswitching(bool LoadLastHero)
    {
        _ = LoadLastHero;
        if (CurrentHero == null) return;
        var copy = CopyHero(CurrentHero);
        if (copy == null) return;
        InstallHero(copy);
    }

    /// <summary>
    /// Makes the copy where the present hero stands, facing the same way, or at the template's own
    /// placement when there is none. A copy without CharacterDetails is destroyed and null
    /// returned, and the callers then keep the present hero.
    /// </summary>
    SceneObject? CopyHero(Template hero)
    {
        var at = CharacterPlayer != null && !CharacterPlayer.IsDestroyed ? CharacterPlayer.Transform : null;
        var copy = at != null ? Instantiate(hero, at.Position, at.Rotation) : Instantiate(hero);
        if (copy.GetComponent<CharacterDetails>() != null) return copy;
        copy.Destroy();
        return null;
    }

    /// <summary>
    /// The copy must carry CharacterDetails, which CopyHero has checked. The controller gets its
    /// gun points, health and speed before ReFreshStart runs, and the old hero is destroyed only
    /// once the controller points at the new one.
    /// </summary>
    void InstallHero(SceneObject copy)
    {
        var details = copy.GetComponent<CharacterDetails>()!;
        MainCont.GunLocation = details.GunLocation;
        MainCont.CenterPoint_Gun = details.Centerpoint;
        MainCont.StartingGun = details.DefaultWeapon;
        MainCont.Character = copy;
        MainCont.Health = details.Health;
        MainCont.movespeed = details.movespeed;
        MainCont.ReFreshStart(true);
        if (CharacterPlayer != null && CharacterPlayer != copy) CharacterPlayer.Destroy();
        CharacterPlayer = copy;
        // Changes during browsing too, so while the selector is open this is the previewed hero,
        // locked or not.
        SelectedHeroID = details.ID;
    }

    Template? GetHeroBaseOnID(string ID)
    {
        foreach (var hero in Heroes)
            if (hero.GetComponent<CharacterDetails>()?.ID == ID) return hero;
        return null;
    }

    bool IsExist(string ID) => UnlocksPlayer.Contains(ID);

    void RefreshHero(bool setIcon)
    {
        var details = CurrentHero?.GetComponent<CharacterDetails>();
        if (details == null) return;
        IsUnlock = IsExist(details.ID);
        // A default hero is open without an entry in UnlocksPlayer.
        if (details.IsDefault) IsUnlock = true;
        if (setIcon) HeroIcon.Sprite = details.Portrait;
        HeroButtonTxt.Text = IsUnlock ? SelectCaption : PriceText(details.Cost);
        HeroDetailTxt.Text = details.Name
            + "\nHealth :" + Num(details.Health)
            + "\nSpeed :" + Num(details.movespeed)
            + "\nWeapon :" + details.DefaultGun
            + "\nCOST : " + Num(details.Cost) + PointsSuffix;
    }

    /// <summary>
    /// Closing needs no restore step as ShowHero does, since browsing leaves the active map alone.
    /// </summary>
    public void ShowMap(bool Hide)
    {
        MenuDeath.SetActive(false);
        Controls.SetActive(false);
        MainMenu.SetActive(Hide);
        MapSelector.SetActive(!Hide);
        if (!Hide) LoadDefaultMap();
    }

    public void LoadDefaultMap()
    {
        UpdatePointReport();
        CurrentIndexMap = 0;
        CurrentMap = Maps.Length > 0 ? Maps[0] : null;
        var details = CurrentMap?.GetComponent<MapDetails>();
        if (details == null) return;
        IsMapUnlock = IsMapSelectable(details);
        MapIcon.Sprite = details.Portrait;
        MapButtonTxt.Text = IsMapUnlock ? SelectCaption : PriceText(details.Cost);
        MapDetailTxt.Text = MapDetailText(details);
    }

    public void MapSelection(bool next)
    {
        UpdatePointReport();
        if (Maps.Length == 0) return;
        CurrentIndexMap = Wrap(CurrentIndexMap + (next ? 1 : -1), Maps.Length);
        CurrentMap = Maps[CurrentIndexMap];
        var details = CurrentMap.GetComponent<MapDetails>();
        if (details == null) return;
        IsMapUnlock = IsMapSelectable(details);
        MapIcon.Sprite = details.Portrait;
        MapDetailTxt.Text = MapDetailText(details);
        if (IsMapUnlock)
        {
            MapButtonTxt.Text = SelectCaption;
            if (next) CoinMap.SetActive(false);
        }
        else MapButtonTxt.Text = PriceText(details.Cost);
    }

    /// <summary>
    /// Unlike a hero, a locked map is bought and put into play by one press: after paying, the code
    /// runs on into the selection. With 300 points and a cost of 250, 50 remain and the map is
    /// active; with 200, only the notice shows and nothing changes.
    /// </summary>
    public void SelectMap()
    {
        var details = CurrentMap?.GetComponent<MapDetails>();
        if (details == null) return;
        if (!IsMapUnlock)
        {
            if (Point < details.Cost)
            {
                NotEnoughPointsMap?.Show();
                return;
            }
            Point -= details.Cost;
            UnlocksMap.Remove(details.ID);
            UnlocksMap.Add(details.ID);
            SaveSettings();
            UpdatePointReport();
        }
        SelectedMapID = details.ID;
        ActiveSelectedMap(details.ID);
        ShowMap(true);
        SaveSettings();
        LoadedMap = CurrentMap;
    }

    /// <summary>
    /// One pass switches the matching map on and the others off, so an id that matches none leaves
    /// them all off. The hero moves to the map's respawn point, or stays put if the map has none.
    /// </summary>
    void ActiveSelectedMap(string ID)
    {
        foreach (var map in Maps)
        {
            var details = map.GetComponent<MapDetails>();
            if (details != null && details.ID == ID)
            {
                TempCamera = details.Camera;
                if (TempCamera != null) TempCamera.Enabled = true;
                map.SetActive(true);
                var spawn = details.RespawnLocation?.Transform;
                if (spawn != null && CharacterPlayer != null)
                    CharacterPlayer.Transform.SetPositionAndRotation(spawn.Position, spawn.Rotation);
            }
            else map.SetActive(false);
        }
    }

    SceneObject? GetMapBaseOnID(string ID)
    {
        foreach (var map in Maps)
            if (map.GetComponent<MapDetails>()?.ID == ID) return map;
        return null;
    }

    bool IsMapExist(string ID) => UnlocksMap.Contains(ID);

    bool IsMapSelectable(MapDetails details)
    {
        bool selectable = IsMapExist(details.ID);
        // The player's own maps are free.
        if (details.IsDefault || details.IsPlayerMade) selectable = true;
        return selectable;
    }

    public void UpdatePointReport()
    {
        string report = "Current PTS : " + Num(Point);
        PointsReport.Text = report;
        PointsReportMap.Text = report;
        Total.Text = Format000(Point);
    }

    /// <summary>
    /// A map the player made shows the free caption in place of a cost, matching IsMapSelectable,
    /// which opens it without a purchase.
    /// </summary>
    static string MapDetailText(MapDetails details) => details.IsPlayerMade
        ? details.Name + "\n" + OwnMapCaption
        : details.Name + "\nCOST : " + Num(details.Cost) + PointsSuffix;

    /// <summary>The selector's line under a map the player made: it is theirs, and free.</summary>
    public const string OwnMapCaption = "YOUR MAP - FREE";
    // A locked entry's button reads as a purchase.
    static string PriceText(int cost) => BuyPrefix + Num(cost) + PointsSuffix;
    static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// The invariant culture keeps the decimal point the same on every system: 4.5 reads "4.5", not
    /// "4,5".
    /// </summary>
    static string Num(float value) => value.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// Handles a single step past either end: of 3 entries, 3 becomes 0 and -1 becomes 2. Callers
    /// return early on an empty list, for which no index is valid.
    /// </summary>
    static int Wrap(int index, int count) => index >= count ? 0 : index < 0 ? count - 1 : index;
}
