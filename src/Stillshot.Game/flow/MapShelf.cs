using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// The map selector: browsing the scene's maps, buying through the shop, and making the chosen map the one active,
/// with its preview camera and the hero at its respawn point.
/// </summary>
internal sealed class MapShelf : Shelf<SceneObject, MapDetails>
{
    public MapShelf(GameSetUp owner, Shop shop) : base(owner, shop) { }

    protected override SceneObject[] Items => Owner.Maps;
    protected override MapDetails? Details(SceneObject item) => item.GetComponent<MapDetails>();
    protected override string Id(MapDetails details) => details.ID;
    protected override int Cost(MapDetails details) => details.Cost;
    // The player's own maps are free, as a default one is.
    protected override bool IsDefault(MapDetails details) => details.IsDefault || details.IsPlayerMade;
    protected override List<string> Bought => Owner.UnlocksMap;
    protected override FlashMessage? NotEnoughPoints => Owner.View.NotEnoughPointsMap;

    /// <summary>The map that is selected and active, or null before start-up.</summary>
    public SceneObject? Loaded { get; private set; }

    /// <summary>Start-up: activates the saved map, or the one every scene has.</summary>
    public void StartUp()
    {
        if (Owner.SelectedMapID == GameSetUp.NothingChosen || Find(Owner.SelectedMapID) == null)
            Owner.SelectedMapID = GameSetUp.FallbackId;
        Current = Find(Owner.SelectedMapID);
        Loaded = Current;
        Owned = true;
        Select();
    }

    /// <summary>The browsed map's preview camera, which the menus show.</summary>
    public Camera? PreviewCamera => CurrentDetails?.Camera;

    public void Show(bool hide)
    {
        var view = Owner.View;
        view.MenuDeath.SetActive(false);
        view.Controls.SetActive(false);
        view.MainMenu.SetActive(hide);
        view.MapSelector.SetActive(!hide);
        if (!hide) LoadDefault();
    }

    public void Browse(bool next)
    {
        if (!Step(next) || !Refresh(setIcon: true)) return;
        if (Owned && next) Owner.View.CoinMap.SetActive(false);
    }

    /// <summary>A locked map is bought first; an owned (or just bought) one becomes the active map and the selector closes.</summary>
    public void Select()
    {
        var details = CurrentDetails;
        if (details == null) return;
        if (!Owned && !TryBuy(details)) return;
        Owner.SelectedMapID = details.ID;
        Activate(details.ID);
        Show(true);
        Owner.SaveSettings();
        Loaded = Current;
    }

    void Activate(string id)
    {
        foreach (var map in Owner.Maps)
        {
            var details = map.GetComponent<MapDetails>();
            if (details != null && details.ID == id)
            {
                Owner.TempCamera = details.Camera;
                if (Owner.TempCamera != null) Owner.TempCamera.Enabled = true;
                map.SetActive(true);
                var spawn = details.RespawnLocation?.Transform;
                var body = Owner.CharacterPlayer;
                if (spawn != null && body != null) body.Transform.SetPositionAndRotation(spawn.Position, spawn.Rotation);
            }
            else map.SetActive(false);
        }
    }

    protected override void Show(MapDetails details, bool setIcon)
    {
        var view = Owner.View;
        view.MapIcon.Sprite = details.Portrait;
        view.MapButtonTxt.Text = Shop.ButtonCaption(Owned, details.Cost);
        view.MapDetailTxt.Text = details.Name + (details.IsPlayerMade ? "\n" + MapDetails.OwnMapCaption : Shop.CostLine(details.Cost));
    }
}
