using System.Globalization;
using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// The listing editor. Add mode lists units of an item (unappraised copies of it join as further
/// units) at a price stage; modify mode shows a listing's running time and re-prices it or takes it down.
/// </summary>
public sealed class ShelfEditUI : UIPanel<ShelfEditUI>
{
    [AutoBind] Button _black = null!;
    [AutoBind] Button _btnClose = null!;
    [AutoBind] Image _imgIcon = null!;
    [AutoBind] Label _nameText = null!;
    [AutoBind] Label _timeText = null!;
    [AutoBind] Label _numberText = null!;
    [AutoBind] Image _cell = null!;
    [AutoBind] Transform _entry = null!;
    [AutoBind] Label _suggestPrice = null!;
    [AutoBind] ToggleGroup _tGroup = null!;
    [AutoBind] SceneObject _updateGroup = null!;
    [AutoBind] Label _realPrice1 = null!;
    [AutoBind] Button _btnRemove = null!;
    [AutoBind] Button _btnUpdate = null!;
    [AutoBind] Label _fullPrice1 = null!;
    [AutoBind] Label _fullPrice2 = null!;
    [AutoBind] RectTransform _arrow = null!;
    [AutoBind] SceneObject _addGroup = null!;
    [AutoBind] Label _realPrice2 = null!;
    [AutoBind] Label _fullPrice3 = null!;
    [AutoBind] Label _changeValueText = null!;
    [AutoBind] Button _btnAppend = null!;
    [AutoBind] Button _btnMinus = null!;
    [AutoBind] Button _btnAdd = null!;
    [AutoBind] Slider _sliderFX = null!;
    [AutoBind] Button _btnTaxTip1 = null!;
    [AutoBind] Button _btnTaxTip2 = null!;
    [AutoBind] SceneObject _taxTip = null!;

    bool isModifyMode;
    Shelf? shelfData;
    BagItem? currentItem;
    readonly List<BagItem> sameItems = new();
    long confirmPrice;
    int currentIndex;
    long time = -1;
    readonly List<Toggle> toggles = new();

    /// <summary>Side of the square the cell frame is shrunk into.</summary>
    const float CellBox = 300;

    public override UILayer Layer => UILayer.Popup;

    /// <summary>Modify mode (a listing) rather than add mode (an item).</summary>
    public bool IsModifyMode => isModifyMode;

    /// <summary>The chosen price stage.</summary>
    public int CurrentIndex => currentIndex;

    /// <summary>The units offered for listing, the clicked item first.</summary>
    public IReadOnlyList<BagItem> SameItems => sameItems;

    /// <summary>Add mode: lists <paramref name="item"/>, with every unappraised, unlocked copy on the warehouse pages when it is unappraised itself.</summary>
    public void SetData(BagItem item)
    {
        isModifyMode = false;
        shelfData = null;
        currentItem = item;
        sameItems.Clear();
        sameItems.Add(item);
        if (!item.entryCheck)
            foreach (var grid in Game.Ins?.allGrids ?? [])
                foreach (var other in grid.items)
                    if (other != item && other.id == item.id && !other.entryCheck && !other.locked) sameItems.Add(other);
        Open();
    }

    /// <summary>Modify mode: re-price or take down <paramref name="sh"/>.</summary>
    public void SetData(Shelf sh)
    {
        isModifyMode = true;
        shelfData = sh;
        currentItem = sh.Item;
        sameItems.Clear();
        Open();
    }

    protected override void OnBind()
    {
        this.AutoBind();
        _black.onClick.AddListener(Close);
        _btnClose.onClick.AddListener(Close);
        _btnAppend.onClick.AddListener(Append);
        _btnUpdate.onClick.AddListener(UpdatePrice);
        _btnRemove.onClick.AddListener(() =>
        {
            if (shelfData != null) SellDownCheckUI.Ins.Set(shelfData);
            Close();
        });
        _btnMinus.onClick.AddListener(() => _sliderFX.value = Math.Max(1, Count - 1));
        _btnAdd.onClick.AddListener(() => _sliderFX.value = Count + 1);
        _sliderFX.wholeNumbers = true;
        _sliderFX.onValueChanged.AddListener(_ => { if (!isModifyMode) UpdateSliderUI(); });
        _btnTaxTip1.onClick.AddListener(() => _taxTip.SetActive(true));
        _btnTaxTip2.onClick.AddListener(() => _taxTip.SetActive(true));
    }

    protected override void OnOpen()
    {
        _taxTip.SetActive(false);
        if (currentItem is not { } item || ItemCell.Record(item.id) is not { } data) return;
        _imgIcon.sprite = ItemSystem.Ins.GetItemSprite(item.id);
        _nameText.text = data.itemName;
        confirmPrice = item.price;
        _suggestPrice.text = confirmPrice.ToString(CultureInfo.InvariantCulture);
        ItemCell.Frame(_cell, data, CellBox);
        int[] entries = [item.entryValue1, item.entryValue2, item.entryValue3, item.entryValue4];
        for (int n = 0; n < entries.Length && n < _entry.childCount; n++)
            _entry.GetChild(n).sceneObject.SetActive(item.entryCheck && entries[n] > 0);
        BuildToggles();

        _addGroup.SetActive(!isModifyMode);
        _updateGroup.SetActive(isModifyMode);
        time = -1;
        if (isModifyMode)
        {
            _numberText.text = string.Format(CultureInfo.InvariantCulture, "数量: {0}", shelfData!.Count);
            ShowTime();
            SetToggleIndex(shelfData.RateStage);
        }
        else
        {
            _sliderFX.minValue = 1;
            _sliderFX.maxValue = Math.Max(1, sameItems.Count);
            _sliderFX.SetValueWithoutNotify(1);
            UpdateSliderUI();
            SetToggleIndex(0);
        }
    }

    protected override void OnUpdate()
    {
        if (!isModifyMode || shelfData == null) return;
        if (IsSold(shelfData))
        {
            TextUI.Ins.Add("已售出！");
            Close();
            return;
        }
        ShowTime();
    }

    /// <summary>Turns the stage's toggle on and prices it, also when it was on already.</summary>
    public void SetToggleIndex(int index)
    {
        if (index >= 0 && index < toggles.Count) toggles[index].SetIsOnWithoutNotify(true);
        CalculatePrice(index);
    }

    /// <summary>Prices the listing at <paramref name="stage"/>: the unit price, its total after tax and the fee tip's price.</summary>
    public void CalculatePrice(int stage)
    {
        stage = Math.Clamp(stage, 0, Shelf.PriceRateMap.Count - 1);
        currentIndex = stage;
        long unit = (long)MathF.Round((Shelf.PriceRateMap[stage] + 1f) * confirmPrice);
        var game = Game.Ins!;
        if (!isModifyMode)
        {
            long total = unit * Count;
            _fullPrice3.text = unit.ToString("N0", CultureInfo.InvariantCulture);
            _realPrice2.text = Game.PriceFormat(game.AfterTax(total));
            UITaxTip.Price = total;
        }
        else if (shelfData != null)
        {
            long total = unit * shelfData.Count;
            float current = (Shelf.PriceRateMap[shelfData.RateStage] + 1f) * shelfData.Item!.price;
            _fullPrice1.text = current.ToString("N0", CultureInfo.InvariantCulture);
            _fullPrice2.text = unit.ToString("N0", CultureInfo.InvariantCulture);
            _btnUpdate.interactable = stage != shelfData.RateStage;
            _realPrice1.text = Game.PriceFormat(game.AfterTax(total));
            UITaxTip.Price = total;
        }
        _arrow.KillTweens();
        _arrow.anchoredPosition = new Vector2(-30, _arrow.anchoredPosition.y);
        _arrow.TweenAnchorPosX(0, 0.3f).SetEase(Ease.OutCubic);
    }

    /// <summary>Add mode: the count label follows the slider and the stage is priced again.</summary>
    public void UpdateSliderUI()
    {
        if (Count < 1) _sliderFX.SetValueWithoutNotify(1);
        _changeValueText.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Count, (int)_sliderFX.maxValue);
        CalculatePrice(currentIndex);
    }

    /// <summary>
    /// Lists the slider's count of units in the first free slot and takes them off their pages. Every
    /// unit must still be unlocked and on a page; a unit locked or moved away meanwhile lists nothing.
    /// </summary>
    public void Append()
    {
        int count = Math.Min(Count, sameItems.Count);
        if (count < 1) return;
        for (int i = 0; i < count; i++)
            if (sameItems[i].locked || sameItems[i].Grid == null)
            {
                TextUI.Ins.Add("物品已上锁，请先解锁再上架");
                return;
            }
        var data = SaveData.Ins;
        if (!data.AddShelf(sameItems[0], count, currentIndex)) return;
        var game = Game.Ins!;
        for (int i = 0; i < count; i++) game.RemoveItem(sameItems[i]);
        Close();
        TextUI.Ins.Add("上架成功！");
        if (ExchangeUI.Ins.IsLoaded) ExchangeUI.Ins.ShowSellView(true);
        game.Save();
    }

    /// <summary>Re-prices the listing: the new stage and a new sale time counted from now. A listing already sold refuses.</summary>
    public void UpdatePrice()
    {
        if (shelfData is not { } shelf) return;
        if (IsSold(shelf))
        {
            TextUI.Ins.Add("已售出！");
            Close();
            return;
        }
        shelf.RateStage = currentIndex;
        shelf.SetTime();
        SaveData.Ins.Save();
        Close();
        TextUI.Ins.Add("调价成功！");
    }

    int Count => (int)_sliderFX.value;

    /// <summary>Sold: its sale time has come (local time), or it was settled and is no longer listed.</summary>
    static bool IsSold(Shelf shelf) =>
        TimeManager.Now.Ticks >= shelf.EndTick || SaveData.Ins.Shelves?.Contains(shelf) != true;

    /// <summary>The time since the listing was made or re-priced, written when its whole seconds change.</summary>
    void ShowTime()
    {
        long elapsed = TimeManager.Now.Ticks - shelfData!.StartTick;
        elapsed -= elapsed % TimeSpan.TicksPerSecond;
        if (!UtilExtend.Change(ref time, elapsed)) return;
        var span = new TimeSpan(Math.Max(0, elapsed));
        _timeText.text = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", span.Hours, span.Minutes, span.Seconds);
    }

    /// <summary>The stage toggles, once: a copy of the hidden template per price stage, labelled "原价", "+20%" and so on.</summary>
    void BuildToggles()
    {
        if (toggles.Count > 0 || _tGroup.transform.childCount == 0) return;
        var template = _tGroup.transform.GetChild(0).sceneObject;
        template.SetActive(false);
        for (int stage = 0; stage < Shelf.PriceRateMap.Count; stage++)
        {
            var copy = SceneObject.Instantiate(template, _tGroup.transform);
            copy.name = "Stage" + stage.ToString(CultureInfo.InvariantCulture);
            var toggle = copy.GetComponent<Toggle>()!;
            toggle.SetIsOnWithoutNotify(false);
            toggle.group = _tGroup;
            if (copy.GetComponentInChildren<Label>(includeInactive: true) is { } label) label.text = Shelf.StageLabel(stage);
            int s = stage;
            toggle.onValueChanged.AddListener(on => { if (on) CalculatePrice(s); });
            copy.SetActive(true);
            toggles.Add(toggle);
        }
    }
}
