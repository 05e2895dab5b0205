using Haul.Engine;
using Haul.Engine.UI;

namespace Haul.Desktop.Dev;

/// <summary>
/// How the warehouse's screens open for a look on the rich save: a drag in progress over room (green) and over a
/// place it does not fit (red), the popup of a rare item, the appraisal reveal half-way and at its end, the batch
/// sale and the sale confirmation.
/// </summary>
static class WarehousePreviews
{
    [PanelPreview(typeof(BagSystemUI), Seconds = 0.4f)]
    static void DragFits() => OverHub(hub => Drag(hub, fits: true));

    [PanelPreview(typeof(BagSystemUI), Variant = "DragRed", Seconds = 0.4f)]
    static void DragRed() => OverHub(hub => Drag(hub, fits: false));

    [PanelPreview(typeof(BagSystemUI), Variant = "Popup", Seconds = 0.6f)]
    static void RarePopup() => OverHub(hub =>
    {
        var view = hub.GridBag;
        var rare = view.data!.items.Where(i => i.Data.quality >= 6).OrderByDescending(i => i.entryCheck).FirstOrDefault()
                   ?? view.data.items[0];
        if (view.Views.TryGetValue(rare, out var itemView)) BagSystem.Ins?.OnClick(view, itemView);
    });

    [PanelPreview(typeof(EntryCheckUI), Seconds = 9.4f)]
    static void RevealEnd() => Reveal();

    [PanelPreview(typeof(EntryCheckUI), Variant = "Reveal", Seconds = 3.4f)]
    static void RevealHalfWay() => Reveal();

    [PanelPreview(typeof(PatchSellUI))]
    static void BatchSale() => OverHub(hub =>
    {
        hub.EnablePatchSell(true);
        hub.GridBag.EnableToggle(true, true);
        hub.PatchSell();
    });

    [PanelPreview(typeof(SellCheckUI))]
    static void SaleCheck() => OverHub(hub =>
    {
        SaveData.Ins.SkipSellCheck = false;
        SellCheckUI.Ins.Sell(hub.GridBag.data!.items.MaxBy(i => i.price)!);
    });

    /// <summary>An unappraised collectible with four lines, appraised on the spot.</summary>
    static void Reveal() => OverHub(_ =>
    {
        var item = new BagItem { entryValue1 = 25, entryValue2 = 14, entryValue3 = 8, entryValue4 = 1 };
        if (!item.Init(44) || !Game.Ins!.bag.TryAdd(item, false)) return;
        item.EntryCheck();
        EntryCheckUI.Ins.Show(item);
    });

    /// <summary>Drags the bag's largest item to a place where it fits (or, red, where it fits in neither turn) and holds it there.</summary>
    static void Drag(HubUI hub, bool fits)
    {
        var system = BagSystem.Ins;
        var from = hub.GridBag;
        var to = fits ? hub.GridBag : hub.GridBox;
        var item = from.data!.items.MaxBy(i => i.w * i.h);
        if (system == null || item == null || !from.Views.TryGetValue(item, out var view)) return;
        var probe = new BagItem { id = item.id, w = item.w, h = item.h };
        var grid = to.data!;
        (int X, int Y)? spot = null;
        for (int y = 0; y < grid.height && spot == null; y++)
            for (int x = 0; x < grid.width && spot == null; x++)
            {
                probe.x = x;
                probe.y = y;
                bool ok = false;
                foreach (bool rot in new[] { false, true })
                {
                    probe.rot = rot;
                    ok |= grid.GetIntersections(probe, item, BagSystem.HitCache) && (!fits || BagSystem.HitCache.Count == 0);
                }
                // a green drag goes somewhere else than where the item lies
                bool away = !fits || Math.Abs(x - item.x) > item.w || Math.Abs(y - item.y) > item.h;
                if (ok == fits && away) spot = (x, y);
            }
        if (spot is not { } at) return;
        var press = Centre(from, item.x, item.y, item.GetSize());
        var e = new PointerEventData { pressPosition = press, position = press };
        from.OnBeginDrag(e);
        system.selectGrid = to;
        // a little off the centre of the place, as a hand would hold it
        e.position = Centre(to, at.X, at.Y, (item.w, item.h)) + new Vector2(18, -12);
        from.OnDrag(e);
    }

    static Vector2 Centre(BagGridView view, int x, int y, (int W, int H) size)
    {
        var root = (RectTransform)view.transform.Find("@Root")!;
        return root.TransformPoint(new Vector3((x + size.W / 2f) * BagGridView.CellSize, -(y + size.H / 2f) * BagGridView.CellSize, 0));
    }

    static void OverHub(Action<HubUI> then)
    {
        HubUI.Ins.Open();
        Then(then).Forget("[Preview] warehouse:");
    }

    static async Task Then(Action<HubUI> then)
    {
        var hub = HubUI.Ins;
        for (int frame = 0; frame < 600 && hub.Active && !hub.IsLoaded; frame++) await Frame.Next();
        await Frame.Frames(3); // the views are built
        if (hub.IsActive) then(hub);
    }
}
