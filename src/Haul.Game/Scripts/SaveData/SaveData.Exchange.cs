using Newtonsoft.Json;

namespace Haul;

public partial class SaveData
{
    /// <summary>Exchange units that may be bought per day: value-level and pet bonuses plus 10.</summary>
    [JsonIgnore]
    public int PurchaseLimit => Game.Ins is { } game ? game.purchaseLimit + game.petMarketLimit + 10 : 10;

    /// <summary>
    /// Resizes the listing slots to the value levels' slot count (+10): free slots are appended up to it;
    /// beyond it free slots are dropped while occupied ones stay until they sell or are taken down.
    /// </summary>
    public void RefreshShelves()
    {
        Shelves ??= new List<Shelf?>();
        int target = (Game.Ins?.pendingOrder ?? 0) + 10;
        while (Shelves.Count < target) Shelves.Add(null);
        for (int i = Shelves.Count - 1; i >= target; i--)
            if (Shelves[i] == null) Shelves.RemoveAt(i);
    }

    /// <summary>
    /// Lists <paramref name="count"/> units of the item's id at a price stage in the first free slot and
    /// starts its sale timer. False, with a toast, when every slot is taken. The caller takes the units
    /// out of their pages.
    /// </summary>
    public bool AddShelf(BagItem item, int count, int rateStage)
    {
        int slot = Shelves?.IndexOf(null) ?? -1;
        if (slot < 0)
        {
            TextUI.Ins.Add("上架数量已满！");
            return false;
        }
        var shelf = new Shelf { Item = item, Count = count, RateStage = rateStage };
        shelf.SetTime();
        Shelves![slot] = shelf;
        return true;
    }

    /// <summary>Puts the item anywhere it fits (either rotation) on the first warehouse page that takes it, the bag first.</summary>
    public bool AddItemToHub(BagItem item)
    {
        foreach (var grid in Game.Ins?.allGrids ?? [])
            if (grid.TryAdd(item, false)) return true;
        return false;
    }

    /// <summary>
    /// Takes a listing down, unit by unit into the warehouse: fresh copies first, the listed item itself
    /// last. Stops at the first unit that finds no room, leaving the rest listed with its timer; the slot
    /// is freed once every unit came back. True when they all did.
    /// </summary>
    public bool SellDownItem(Shelf shelf)
    {
        for (int n = shelf.Count - 1; n >= 0; n--)
        {
            var unit = n > 0 ? BagItem.Create(shelf.Item!.id) : shelf.Item!;
            if (!AddItemToHub(unit)) break;
            shelf.Count--;
        }
        if (shelf.Count > 0) return false;
        int slot = Shelves?.IndexOf(shelf) ?? -1;
        if (slot >= 0) Shelves![slot] = null;
        return true;
    }

    /// <summary>
    /// Settles the listings whose sale time passed (local time) into sold-goods mail worth the proceeds
    /// after tax; then saves once and raises <see cref="OnShelvesUpdated"/>. A listing that cannot be
    /// settled is logged and its slot freed, so it cannot stop the step. True when any slot changed.
    /// </summary>
    public bool Update()
    {
        var game = Game.Ins;
        if (game == null || Shelves == null) return false;
        long now = TimeManager.Now.Ticks;
        bool settled = false;
        for (int i = 0; i < Shelves.Count; i++)
        {
            var shelf = Shelves[i];
            if (shelf == null || shelf.EndTick >= now) continue;
            try
            {
                AddEmail(EmailData.Type.GoodsSold, game.AfterTax(shelf.TotalPrice()), shelf.Count, shelf.Item!.id);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"[SaveData] listing {i} cannot be settled and is dropped:");
            }
            Shelves[i] = null;
            settled = true;
        }
        if (!settled) return false;
        Save();
        OnShelvesUpdated?.Invoke();
        return true;
    }
}
