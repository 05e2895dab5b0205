using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// The confirmation of selling one item dropped on the delete area: its price and what is left after the fee; a
/// toggle stops the asking until the next day.
/// </summary>
public sealed class SellCheckUI : UIPanel<SellCheckUI>
{
    [AutoBind] Button _btnCancel = null!;
    [AutoBind] Button _btnOk = null!;
    [AutoBind] Image _ring = null!;
    [AutoBind] Image _item = null!;
    [AutoBind] Label _itemName = null!;
    [AutoBind] Label _price = null!;
    [AutoBind] Toggle _toggle = null!;
    [AutoBind] Label _realPrice = null!;
    BagItem? _data;

    public override UILayer Layer => UILayer.Popup;

    /// <summary>The item asked about.</summary>
    public BagItem? Data => _data;

    protected override void OnBind()
    {
        this.AutoBind();
        _btnCancel.onClick.AddListener(Close);
        _btnOk.onClick.AddListener(() =>
        {
            if (_data != null) Game.Ins?.SellItem(_data);
            Close();
        });
        _toggle.SetIsOnWithoutNotify(SaveData.Ins.SkipSellCheck);
        _toggle.onValueChanged.AddListener(on => SaveData.Ins.SkipSellCheck = on);
    }

    /// <summary>Asks before selling <paramref name="data"/>; sells at once when the player chose not to be asked today.</summary>
    public void Sell(BagItem data)
    {
        _data = data;
        if (!SaveData.Ins.SkipSellCheck) Open();
        else Game.Ins?.SellItem(data);
    }

    protected override void OnOpen()
    {
        var data = _data;
        if (data == null) return;
        // the daily reset may have cleared the choice since the toggle was last set
        _toggle.SetIsOnWithoutNotify(SaveData.Ins.SkipSellCheck);
        var system = ItemSystem.Ins;
        _ring.color = system.QualityColorLine(data.Data.quality);
        _item.sprite = system.GetItemSprite(data.id);
        _itemName.text = data.Data.itemName;
        _price.text = Game.PriceFormat(data.price);
        _realPrice.text = Game.PriceFormat(Game.Ins!.AfterTax(data.price));
    }
}
