using Haul.Engine;

namespace Haul.Desktop.Dev;

/// <summary>How the exchange's screens open for a look on the rich save: the sell side, a purchase, the editor in both modes, a take-down.</summary>
static class ExchangePreviews
{
    [PanelPreview(typeof(ExchangeUI), Variant = "Sell")]
    static void SellSide() => OverExchange(() => ExchangeUI.Ins.ShowSellView(true));

    [PanelPreview(typeof(BuyPopupUI))]
    static void Buy() => OverExchange(() =>
    {
        var data = SaveData.Ins;
        BuyPopupUI.Ins.SetInitData(BagItemData.Data[39], data.PurchaseLimit - data.PurchaseCount);
    });

    /// <summary>Add mode on an unappraised item that has copies on the pages.</summary>
    [PanelPreview(typeof(ShelfEditUI))]
    static void Add() => OverExchange(() =>
    {
        var items = Game.Ins!.allGrids.SelectMany(g => g.items).Where(i => !i.locked && !i.entryCheck).ToList();
        var item = items.FirstOrDefault(i => items.Count(o => o.id == i.id) > 1) ?? items.First();
        ShelfEditUI.Ins.SetData(item);
    });

    [PanelPreview(typeof(ShelfEditUI), Variant = "Modify", Seconds = 1.2f)]
    static void Modify() => OverExchange(() =>
    {
        ExchangeUI.Ins.ShowSellView(true);
        ShelfEditUI.Ins.SetData(Listed());
    });

    [PanelPreview(typeof(SellDownCheckUI))]
    static void TakeDown() => OverExchange(() =>
    {
        ExchangeUI.Ins.ShowSellView(true);
        SellDownCheckUI.Ins.Set(Listed());
    });

    /// <summary>The listing that sells last, so it is still listed while the picture is taken.</summary>
    static Shelf Listed() => SaveData.Ins.Shelves!.Where(s => s != null).MaxBy(s => s!.EndTick)!;

    static void OverExchange(Action then)
    {
        ExchangeUI.Ins.Open();
        Then(then).Forget("[Preview] exchange:");
    }

    static async Task Then(Action then)
    {
        var exchange = ExchangeUI.Ins;
        for (int frame = 0; frame < 600 && exchange.Active && !exchange.IsLoaded; frame++) await Frame.Next();
        if (exchange.IsActive) then();
    }
}
