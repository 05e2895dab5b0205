using System.Globalization;
using Haul.Engine.UI;

namespace Haul;

/// <summary>Buying a collectible: a quantity from 1 to what is left of today's limit, paid unit by unit into the warehouse.</summary>
public sealed class BuyPopupUI : UIPanel<BuyPopupUI>
{
    [AutoBind] Button _black = null!;
    [AutoBind] Button _btnClose = null!;
    [AutoBind] Label _nameText = null!;
    [AutoBind] Label _buyPriceText = null!;
    [AutoBind] Button _btnMinus = null!;
    [AutoBind] Button _btnAdd = null!;
    [AutoBind] Slider _sliderFX = null!;
    [AutoBind] Label _changeValueText = null!;
    [AutoBind] Label _priceText = null!;
    [AutoBind] Image _imgIcon = null!;
    [AutoBind] Label _descriptionText = null!;
    [AutoBind] Button _btnBuy = null!;
    [AutoBind] Button _btnNotBuy = null!;
    [AutoBind] Image _cell = null!;

    BagItemData? currentItem;
    int restrictNum = 1;

    /// <summary>Side of the square the cell frame is shrunk into.</summary>
    const float CellBox = 350;

    public override UILayer Layer => UILayer.Popup;

    /// <summary>The slider's value: the units to buy.</summary>
    public int Count => (int)_sliderFX.value;

    /// <summary>Opens the purchase of <paramref name="item"/> with a slider up to <paramref name="buyNum"/> (at least 1).</summary>
    public void SetInitData(BagItemData item, int buyNum)
    {
        currentItem = item;
        restrictNum = Math.Max(1, buyNum);
        Open();
    }

    protected override void OnBind()
    {
        this.AutoBind();
        _black.onClick.AddListener(Close);
        _btnClose.onClick.AddListener(Close);
        _btnMinus.onClick.AddListener(() => _sliderFX.value = Math.Max(1, Count - 1));
        _btnAdd.onClick.AddListener(() => _sliderFX.value = Count + 1);
        _sliderFX.wholeNumbers = true;
        _sliderFX.onValueChanged.AddListener(_ => UpdateSliderUI());
        _btnBuy.onClick.AddListener(BuyItem);
        _btnNotBuy.onClick.AddListener(() => TextUI.Ins.Add("金钱不够,少年先去峡谷探索一番吧"));
    }

    protected override void OnOpen()
    {
        if (currentItem is not { } item) return;
        _nameText.text = item.itemName;
        _descriptionText.text = item.itemDesc;
        _imgIcon.sprite = ItemSystem.Ins.GetItemSprite(item.id);
        ItemCell.Frame(_cell, item, CellBox);
        _buyPriceText.text = Game.PriceFormat(item.price);
        ResetSlider();
    }

    /// <summary>
    /// Buys the slider's count, unit by unit: each unit goes to the first warehouse page with room and is
    /// paid and counted; a full warehouse stops the purchase after the units already placed.
    /// </summary>
    public void BuyItem()
    {
        if (currentItem is not { } item) return;
        var data = SaveData.Ins;
        int count = Count;
        if (data.PurchaseLimit - data.PurchaseCount < count)
        {
            TextUI.Ins.Add("今日购买已达上限,请明天再来吧");
            return;
        }
        int bought = 0;
        for (int i = 0; i < count; i++)
        {
            var unit = BagItem.Create(item.id);
            if (!data.AddItemToHub(unit))
            {
                Log.Warning("放置失败");
                TextUI.Ins.Add("仓库空间不足,请先清理仓库");
                break;
            }
            data.PurchaseCount += 1;
            restrictNum = Math.Max(1, data.PurchaseLimit - data.PurchaseCount);
            data.Coin -= unit.price;
            ExchangeUI.Ins.FocusItem = unit;
            bought++;
        }
        // Sound and the first-purchase check only when something was bought.
        if (bought > 0) AudioMgr.Shot(SeAudio.GetCoin, 1, 1);
        if (ExchangeUI.Ins.IsLoaded) ExchangeUI.Ins.RefreshText();
        ResetSlider();
        Game.Ins?.Save();
        Close();
        if (bought > 0) AchievementMgr.Ins?.Check(AchvKey.FirstEvent, 5, '=');
    }

    void ResetSlider()
    {
        _sliderFX.minValue = 1;
        _sliderFX.maxValue = restrictNum;
        _sliderFX.SetValueWithoutNotify(1);
        UpdateSliderUI();
    }

    /// <summary>The count and total follow the slider; the buy button shows only while the coins cover the total.</summary>
    void UpdateSliderUI()
    {
        if (currentItem is not { } item) return;
        if (Count < 1) _sliderFX.SetValueWithoutNotify(1);
        long total = (long)Count * item.price;
        _changeValueText.text = string.Format(CultureInfo.InvariantCulture, "购买数量:{0}/{1}", Count, (int)_sliderFX.maxValue);
        _priceText.text = Game.PriceFormat(total);
        bool afford = SaveData.Ins.Coin >= total;
        _btnBuy.sceneObject.SetActive(afford);
        _btnNotBuy.sceneObject.SetActive(!afford);
    }
}
