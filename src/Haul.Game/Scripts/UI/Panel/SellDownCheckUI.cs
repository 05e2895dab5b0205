using Haul.Engine.UI;

namespace Haul;

/// <summary>Confirms taking a listing down: its units go back to the warehouse as far as there is room.</summary>
public sealed class SellDownCheckUI : UIPanel<SellDownCheckUI>
{
    [AutoBind] Button _btnCancel = null!;
    [AutoBind] Button _btnOk = null!;
    [AutoBind] Image _ring = null!;
    [AutoBind] Image _item = null!;
    [AutoBind] Label _itemName = null!;
    [AutoBind] Label _price = null!;

    Shelf? data;

    public override UILayer Layer => UILayer.Popup;

    /// <summary>Asks about taking <paramref name="shelf"/> down.</summary>
    public void Set(Shelf shelf)
    {
        data = shelf;
        Open();
    }

    protected override void OnBind()
    {
        this.AutoBind();
        _btnCancel.onClick.AddListener(Close);
        _btnOk.onClick.AddListener(Confirm);
    }

    protected override void OnOpen()
    {
        if (data?.Item is not { } item || ItemCell.Record(item.id) is not { } record) return;
        _ring.color = ItemSystem.Ins.QualityColorLine(record.quality);
        _item.sprite = ItemSystem.Ins.GetItemSprite(item.id);
        _itemName.text = record.itemName;
        _price.text = Game.PriceFormat(item.price);
    }

    /// <summary>Takes the listing down unless its sale time has come (then the settlement mails it).</summary>
    public void Confirm()
    {
        if (data is not { } shelf) return;
        if (TimeManager.Now.Ticks < shelf.EndTick)
            TextUI.Ins.Add(SaveData.Ins.SellDownItem(shelf) ? "下架成功！" : "下架失败，请先清理仓库！");
        else
            TextUI.Ins.Add("已售出！");
        var exchange = ExchangeUI.Ins;
        exchange.FocusItem = shelf.Item;
        if (exchange.IsLoaded) exchange.ShowSellView(exchange.IsSellView);
        Game.Ins?.Save();
        Close();
    }
}
