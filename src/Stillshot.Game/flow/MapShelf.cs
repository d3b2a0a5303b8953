using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// The map selector: browsing the scene's maps, buying through the shop, and making the chosen map the one active,
/// with its preview camera and the hero at its respawn point.
/// </summary>
internal sealed class MapShelf
{
    readonly GameSetUp owner;
    readonly Shop shop;
    bool IsMapUnlock;
    int CurrentIndexMap;
    SceneObject? CurrentMap;

    public MapShelf(GameSetUp owner, Shop shop)
    {
        this.owner = owner;
        this.shop = shop;
    }

    /// <summary>The map that is selected and active, or null before start-up.</summary>
    public SceneObject? Loaded { get; private set; }

    /// <summary>Start-up: activates the saved map, or the one every scene has.</summary>
    public void StartUp()
    {
        if (GameSetUp.SelectedMapID == GameSetUp.NothingChosen || Find(GameSetUp.SelectedMapID) == null)
            GameSetUp.SelectedMapID = GameSetUp.FallbackId;
        CurrentMap = Find(GameSetUp.SelectedMapID);
        Loaded = CurrentMap;
        IsMapUnlock = true;
        Select();
    }

    /// <summary>The browsed map's preview camera, which the menus show.</summary>
    public Camera? PreviewCamera => CurrentMap?.GetComponent<MapDetails>()?.Camera;

    public void Show(bool hide)
    {
        var view = owner.View;
        view.MenuDeath.SetActive(false);
        view.Controls.SetActive(false);
        view.MainMenu.SetActive(hide);
        view.MapSelector.SetActive(!hide);
        if (!hide) LoadDefault();
    }

    public void LoadDefault()
    {
        shop.ReportPoints();
        CurrentIndexMap = 0;
        var maps = owner.Maps;
        CurrentMap = maps.Length > 0 ? maps[0] : null;
        var details = CurrentMap?.GetComponent<MapDetails>();
        if (details == null) return;
        Refresh(details);
    }

    public void Browse(bool next)
    {
        shop.ReportPoints();
        var maps = owner.Maps;
        if (maps.Length == 0) return;
        CurrentIndexMap = Shop.Wrap(CurrentIndexMap + (next ? 1 : -1), maps.Length);
        CurrentMap = maps[CurrentIndexMap];
        var details = CurrentMap.GetComponent<MapDetails>();
        if (details == null) return;
        Refresh(details);
        if (IsMapUnlock && next) owner.View.CoinMap.SetActive(false);
    }

    /// <summary>A locked map is bought first; an owned (or just bought) one becomes the active map and the selector closes.</summary>
    public void Select()
    {
        var details = CurrentMap?.GetComponent<MapDetails>();
        if (details == null) return;
        if (!IsMapUnlock && !shop.TryBuy(owner.UnlocksMap, details.ID, details.Cost, owner.View.NotEnoughPointsMap)) return;
        GameSetUp.SelectedMapID = details.ID;
        Activate(details.ID);
        Show(true);
        owner.SaveSettings();
        Loaded = CurrentMap;
    }

    void Activate(string id)
    {
        foreach (var map in owner.Maps)
        {
            var details = map.GetComponent<MapDetails>();
            if (details != null && details.ID == id)
            {
                owner.TempCamera = details.Camera;
                if (owner.TempCamera != null) owner.TempCamera.Enabled = true;
                map.SetActive(true);
                var spawn = details.RespawnLocation?.Transform;
                var body = owner.CharacterPlayer;
                if (spawn != null && body != null) body.Transform.SetPositionAndRotation(spawn.Position, spawn.Rotation);
            }
            else map.SetActive(false);
        }
    }

    SceneObject? Find(string id)
    {
        foreach (var map in owner.Maps)
            if (map.GetComponent<MapDetails>()?.ID == id) return map;
        return null;
    }

    void Refresh(MapDetails details)
    {
        var view = owner.View;
        // The player's own maps are free.
        IsMapUnlock = Shop.Owns(owner.UnlocksMap, details.ID, details.IsDefault || details.IsPlayerMade);
        view.MapIcon.Sprite = details.Portrait;
        view.MapButtonTxt.Text = Shop.ButtonCaption(IsMapUnlock, details.Cost);
        view.MapDetailTxt.Text = details.Name + (details.IsPlayerMade ? "\n" + MapDetails.OwnMapCaption : Shop.CostLine(details.Cost));
    }
}
