namespace Stillshot.Game;

/// <summary>
/// What the hero and map selectors share: a row of entries browsed with wrap-around, the browsed entry's owned flag,
/// its labels, finding an entry by id and buying it through the Seller. Each selector says what an entry is and what
/// choosing one does.
/// </summary>
internal abstract class Shelf<TItem, TDetails> where TItem : class where TDetails : class
{
    protected readonly GameSetUp Owner;
    protected readonly Shop Seller;
    protected int Index;
    protected TItem? Current;
    protected bool Owned;

    protected Shelf(GameSetUp owner, Shop shop)
    {
        Owner = owner;
        Seller = shop;
    }

    protected abstract TItem[] Items { get; }
    protected abstract TDetails? Details(TItem item);
    protected abstract string Id(TDetails details);
    protected abstract int Cost(TDetails details);
    protected abstract bool IsDefault(TDetails details);
    protected abstract List<string> Bought { get; }
    protected abstract FlashMessage? NotEnoughPoints { get; }
    /// <summary>Writes the browsed entry's picture (when <paramref name="setIcon"/>), button caption and details.</summary>
    protected abstract void Show(TDetails details, bool setIcon);

    protected TDetails? CurrentDetails => Current != null ? Details(Current) : null;

    /// <summary>The first entry, shown with its picture.</summary>
    public void LoadDefault()
    {
        Seller.ReportPoints();
        Index = 0;
        var items = Items;
        Current = items.Length > 0 ? items[0] : null;
        Refresh(setIcon: true);
    }

    /// <summary>Moves to the next or previous entry; false when there is none.</summary>
    protected bool Step(bool next)
    {
        Seller.ReportPoints();
        var items = Items;
        if (items.Length == 0) return false;
        Index = Shop.Wrap(Index + (next ? 1 : -1), items.Length);
        Current = items[Index];
        return true;
    }

    /// <summary>Brings the owned flag and the labels up to the browsed entry; false when it has no details.</summary>
    protected bool Refresh(bool setIcon)
    {
        var details = CurrentDetails;
        if (details == null) return false;
        Owned = Shop.Owns(Bought, Id(details), IsDefault(details));
        Show(details, setIcon);
        return true;
    }

    protected bool TryBuy(TDetails details) => Seller.TryBuy(Bought, Id(details), Cost(details), NotEnoughPoints);

    protected TItem? Find(string id)
    {
        foreach (var item in Items)
        {
            var details = Details(item);
            if (details != null && Id(details) == id) return item;
        }
        return null;
    }
}
