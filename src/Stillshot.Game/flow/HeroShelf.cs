using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// The hero selector: browsing the hero templates, buying through the shop, and installing the chosen hero as the
/// player's body.
/// </summary>
internal sealed class HeroShelf
{
    readonly GameSetUp owner;
    readonly Shop shop;
    bool IsUnlock;
    int CurrentIndex;
    Template? CurrentHero;
    string _TempLastHeroId = "";

    public HeroShelf(GameSetUp owner, Shop shop)
    {
        this.owner = owner;
        this.shop = shop;
    }

    /// <summary>Start-up: installs the saved hero, or the one every scene has.</summary>
    public void StartUp()
    {
        if (GameSetUp.SelectedHeroID == GameSetUp.NothingChosen || Find(GameSetUp.SelectedHeroID) == null)
            GameSetUp.SelectedHeroID = GameSetUp.FallbackId;
        CurrentHero = Find(GameSetUp.SelectedHeroID);
        IsUnlock = true;
        Select();
    }

    public void Show(bool hide)
    {
        var view = owner.View;
        view.MenuDeath.SetActive(false);
        view.Controls.SetActive(false);
        if (!hide)
        {
            view.MainMenu.SetActive(false);
            view.HeroSelector.SetActive(true);
            _TempLastHeroId = GameSetUp.SelectedHeroID;
            LoadDefault();
            ShowBrowsed();
            return;
        }
        view.MainMenu.SetActive(true);
        view.HeroSelector.SetActive(false);
        if (_TempLastHeroId.Length == 0) return;
        // A remembered id that names no hero falls back to the one every scene has.
        CurrentHero = Find(_TempLastHeroId) ?? Find(GameSetUp.FallbackId);
        ShowBrowsed();
    }

    public void LoadDefault()
    {
        shop.ReportPoints();
        CurrentIndex = 0;
        var heroes = owner.Heroes;
        CurrentHero = heroes.Length > 0 ? heroes[0] : null;
        Refresh(setIcon: true);
    }

    public void Browse(bool next)
    {
        shop.ReportPoints();
        var heroes = owner.Heroes;
        if (heroes.Length == 0) return;
        CurrentIndex = Shop.Wrap(CurrentIndex + (next ? 1 : -1), heroes.Length);
        CurrentHero = heroes[CurrentIndex];
        Refresh(setIcon: false);
        ShowBrowsed();
    }

    /// <summary>An owned hero is installed and the selector closes; a locked one is bought, and stays browsed.</summary>
    public void Select()
    {
        if (CurrentHero == null) return;
        var details = CurrentHero.GetComponent<CharacterDetails>();
        if (details == null) return;
        if (IsUnlock)
        {
            var copy = Copy(CurrentHero);
            if (copy == null) return;
            Install(copy);
            _TempLastHeroId = GameSetUp.SelectedHeroID;
            Show(true);
            owner.SaveSettings();
            return;
        }
        if (!shop.TryBuy(owner.UnlocksPlayer, details.ID, details.Cost, owner.View.NotEnoughPointsHero)) return;
        Refresh(setIcon: true);
    }

    // The browsed hero stands in the map as the body, bought or not.
    void ShowBrowsed()
    {
        if (CurrentHero == null) return;
        var copy = Copy(CurrentHero);
        if (copy == null) return;
        Install(copy);
    }

    SceneObject? Copy(Template hero)
    {
        var body = owner.CharacterPlayer;
        var at = body != null && !body.IsDestroyed ? body.Transform : null;
        var copy = at != null ? owner.Instantiate(hero, at.Position, at.Rotation) : owner.Instantiate(hero);
        if (copy.GetComponent<CharacterDetails>() != null) return copy;
        copy.Destroy();
        return null;
    }

    void Install(SceneObject copy)
    {
        var details = copy.GetComponent<CharacterDetails>()!;
        var controller = owner.MainCont;
        controller.GunLocation = details.GunLocation;
        controller.CenterPoint_Gun = details.Centerpoint;
        controller.StartingGun = details.DefaultWeapon;
        controller.Character = copy;
        controller.Health = details.Health;
        controller.movespeed = details.movespeed;
        controller.ReFreshStart(true);
        if (owner.CharacterPlayer != null && owner.CharacterPlayer != copy) owner.CharacterPlayer.Destroy();
        owner.CharacterPlayer = copy;
        GameSetUp.SelectedHeroID = details.ID;
    }

    Template? Find(string id)
    {
        foreach (var hero in owner.Heroes)
            if (hero.GetComponent<CharacterDetails>()?.ID == id) return hero;
        return null;
    }

    void Refresh(bool setIcon)
    {
        var details = CurrentHero?.GetComponent<CharacterDetails>();
        if (details == null) return;
        var view = owner.View;
        IsUnlock = Shop.Owns(owner.UnlocksPlayer, details.ID, details.IsDefault);
        if (setIcon) view.HeroIcon.Sprite = details.Portrait;
        view.HeroButtonTxt.Text = Shop.ButtonCaption(IsUnlock, details.Cost);
        view.HeroDetailTxt.Text = details.Name
            + "\nHealth :" + Shop.Num(details.Health)
            + "\nSpeed :" + Shop.Num(details.movespeed)
            + "\nWeapon :" + details.DefaultGun
            + Shop.CostLine(details.Cost);
    }
}
