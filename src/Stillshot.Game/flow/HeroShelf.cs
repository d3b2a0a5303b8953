using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// The hero selector: browsing the hero templates, buying through the shop, and installing the chosen hero as the
/// player's body. The browsed hero stands in the map as the body, bought or not.
/// </summary>
internal sealed class HeroShelf : Shelf<Template, CharacterDetails>
{
    string _TempLastHeroId = "";

    public HeroShelf(GameSetUp owner, Shop shop) : base(owner, shop) { }

    protected override Template[] Items => Owner.Heroes;
    protected override CharacterDetails? Details(Template item) => item.GetComponent<CharacterDetails>();
    protected override string Id(CharacterDetails details) => details.ID;
    protected override int Cost(CharacterDetails details) => details.Cost;
    protected override bool IsDefault(CharacterDetails details) => details.IsDefault;
    protected override List<string> Bought => Owner.UnlocksPlayer;
    protected override FlashMessage? NotEnoughPoints => Owner.View.NotEnoughPointsHero;

    /// <summary>Start-up: installs the saved hero, or the one every scene has.</summary>
    public void StartUp()
    {
        if (Owner.SelectedHeroID == GameSetUp.NothingChosen || Find(Owner.SelectedHeroID) == null)
            Owner.SelectedHeroID = GameSetUp.FallbackId;
        Current = Find(Owner.SelectedHeroID);
        Owned = true;
        Select();
    }

    public void Show(bool hide)
    {
        var view = Owner.View;
        view.MenuDeath.SetActive(false);
        view.Controls.SetActive(false);
        if (!hide)
        {
            view.MainMenu.SetActive(false);
            view.HeroSelector.SetActive(true);
            _TempLastHeroId = Owner.SelectedHeroID;
            LoadDefault();
            ShowBrowsed();
            return;
        }
        view.MainMenu.SetActive(true);
        view.HeroSelector.SetActive(false);
        if (_TempLastHeroId.Length == 0) return;
        // A remembered id that names no hero falls back to the one every scene has.
        Current = Find(_TempLastHeroId) ?? Find(GameSetUp.FallbackId);
        ShowBrowsed();
    }

    // The body already shows the browsed hero, so browsing leaves the portrait alone.
    public void Browse(bool next)
    {
        if (!Step(next)) return;
        Refresh(setIcon: false);
        ShowBrowsed();
    }

    /// <summary>An Owned hero is installed and the selector closes; a locked one is bought, and stays browsed.</summary>
    public void Select()
    {
        if (Current == null) return;
        var details = CurrentDetails;
        if (details == null) return;
        if (Owned)
        {
            var copy = Copy(Current);
            if (copy == null) return;
            Install(copy);
            _TempLastHeroId = Owner.SelectedHeroID;
            Show(true);
            Owner.SaveSettings();
            return;
        }
        if (!TryBuy(details)) return;
        Refresh(setIcon: true);
    }

    void ShowBrowsed()
    {
        if (Current == null) return;
        var copy = Copy(Current);
        if (copy == null) return;
        Install(copy);
    }

    SceneObject? Copy(Template hero)
    {
        var body = Owner.CharacterPlayer;
        var at = body != null && !body.IsDestroyed ? body.Transform : null;
        var copy = at != null ? Owner.Instantiate(hero, at.Position, at.Rotation) : Owner.Instantiate(hero);
        if (copy.GetComponent<CharacterDetails>() != null) return copy;
        copy.Destroy();
        return null;
    }

    void Install(SceneObject copy)
    {
        var details = copy.GetComponent<CharacterDetails>()!;
        var controller = Owner.MainCont;
        controller.GunLocation = details.GunLocation;
        controller.CenterPoint_Gun = details.Centerpoint;
        controller.StartingGun = details.DefaultWeapon;
        controller.Character = copy;
        controller.Health = details.Health;
        controller.movespeed = details.movespeed;
        controller.ReFreshStart(true);
        if (Owner.CharacterPlayer != null && Owner.CharacterPlayer != copy) Owner.CharacterPlayer.Destroy();
        Owner.CharacterPlayer = copy;
        Owner.SelectedHeroID = details.ID;
    }

    protected override void Show(CharacterDetails details, bool setIcon)
    {
        var view = Owner.View;
        if (setIcon) view.HeroIcon.Sprite = details.Portrait;
        view.HeroButtonTxt.Text = Shop.ButtonCaption(Owned, details.Cost);
        view.HeroDetailTxt.Text = details.Name
            + "\nHealth :" + Shop.Num(details.Health)
            + "\nSpeed :" + Shop.Num(details.movespeed)
            + "\nWeapon :" + details.DefaultGun
            + Shop.CostLine(details.Cost);
    }
}
