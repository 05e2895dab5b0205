using System.Globalization;
using Haul.Engine.UI;
using UI.Component;

namespace Haul;

/// <summary>
/// The exchange: the buy side (the eleven collectibles, limited per day) or the sell side (the listing
/// slots), above the warehouse pages with their tab strip.
/// </summary>
public sealed class ExchangeUI : UIPanel<ExchangeUI>
{
    /// <summary>The collectibles sold here: catalogue ids 35 to 45.</summary>
    public const int FirstShopId = 35, LastShopId = 45;

    [AutoBind] Button _btnBack = null!;
    [AutoBind] Button _btnSell = null!;
    [AutoBind] Button _btnBuy = null!;
    [AutoBind] SceneObject _btnSellChosen = null!;
    [AutoBind] SceneObject _btnBuyChosen = null!;
    [AutoBind] SceneObject _objBuy = null!;
    [AutoBind] SceneObject _objSell = null!;
    [AutoBind] GridTab _gridTab = null!;
    [AutoBind] BagGridView _gridBox = null!;
    [AutoBind] VirtualList _gridList = null!;
    [AutoBind] VirtualList _shelfList = null!;
    [AutoBind] Label _hintText = null!;
    [AutoBind] SceneObject _imgMask = null!;
    [AutoBind] Button _btnAddSlot = null!;
    [AutoBind] Label _numDesText = null!;
    [AutoBind] Label _boxNameText = null!;

    readonly List<BagItemData> shopItems = new();
    int currentBuyNum = -1, limitBuyNum = -1;
    bool _isSell;
    int _page = -1;

    /// <summary>An item to highlight in the warehouse view (just bought or taken down), or null.</summary>
    public BagItem? FocusItem { get; set; }

    /// <summary>The sell side is shown.</summary>
    public bool IsSellView => _isSell;

    /// <summary>The warehouse page shown below.</summary>
    public int Page => _page;

    protected override void OnBind()
    {
        this.AutoBind();
        _btnBack.onClick.AddListener(Close);
        _btnSell.onClick.AddListener(() => ShowSellView(true));
        _btnBuy.onClick.AddListener(() => ShowSellView(false));
        _btnAddSlot.onClick.AddListener(() => ShowMgrUI.Ins.Open());
        _gridList.onBind = (index, row) => ShopRow(row).Set(shopItems[index]);
        _shelfList.onBind = (index, row) => ShelfRow(row).Set(index);
        _gridTab.Init(Game.Ins?.allGrids.Count ?? 0, SelectPage);
        SaveData.Ins.OnShelvesUpdated += () => { if (IsActive) ShowSellView(_isSell); };
    }

    protected override void OnOpen()
    {
        shopItems.Clear();
        for (int id = FirstShopId; id <= LastShopId && id < BagItemData.Data.Count; id++) shopItems.Add(BagItemData.Data[id]);
        _gridList.Refill(shopItems.Count);
        CoinUI.Ins.Open();
        ShowSellView(false);
        _gridTab.RefreshUnlocked(Game.Ins?.allGrids.Count ?? 0);
        _gridTab.SetSelect(0, true);
    }

    protected override void OnClose() => CoinUI.Ins.Close();

    // Back from the exhibition manager: its value levels may have changed the slots and pages.
    protected override void OnResume()
    {
        ShowSellView(_isSell);
        _gridTab.RefreshUnlocked(Game.Ins?.allGrids.Count ?? 0);
    }

    protected override void OnUpdate()
    {
        if (FocusItem is not { } item) return;
        int page = Game.Ins?.allGrids.FindIndex(g => g.items.Contains(item)) ?? -1;
        if (page >= 0)
        {
            _gridTab.SetSelect(page, true);
            if (!Focus(item)) return;
        }
        FocusItem = null;
    }

    /// <summary>Shows the sell side (the listings) or the buy side, with the limit text.</summary>
    public void ShowSellView(bool isSell)
    {
        _isSell = isSell;
        _objSell.SetActive(isSell);
        _objBuy.SetActive(!isSell);
        _btnSellChosen.SetActive(isSell);
        _btnBuyChosen.SetActive(!isSell);
        RefreshText();
        if (!isSell) return;
        var shelves = SaveData.Ins.Shelves ?? [];
        _shelfList.ExtendInPlace(shelves.Count);
        _shelfList.RefreshVisible();
        _numDesText.text = string.Format(CultureInfo.InvariantCulture, "上架数量:{0}/{1}", shelves.Count(s => s != null), shelves.Count);
    }

    /// <summary>The purchases left today of the daily limit; the buy list is masked once none are left.</summary>
    public void RefreshText()
    {
        var data = SaveData.Ins;
        int limit = data.PurchaseLimit;
        bool changed = UtilExtend.Change(ref currentBuyNum, limit - data.PurchaseCount);
        if (UtilExtend.Change(ref limitBuyNum, limit) || changed)
            _hintText.text = string.Format(CultureInfo.InvariantCulture, "今日限购次数:{0}/{1}", currentBuyNum, limitBuyNum);
        _imgMask.SetActive(data.PurchaseCount >= limit);
    }

    void SelectPage(int page)
    {
        var grids = Game.Ins?.allGrids;
        if (grids == null || page < 0 || page >= grids.Count) return;
        _page = page;
        _boxNameText.text = page == 0 ? "背包" : string.Format(CultureInfo.InvariantCulture, "仓库{0}", page);
        _gridBox.Bind(grids[page]);
    }

    /// <summary>Highlights the item in the warehouse view; false until its view is drawn (the frame after the page is bound).</summary>
    bool Focus(BagItem item) => _gridBox.FocusItem(item);

    static ShopItemView ShopRow(SceneObject row) => row.GetComponent<ShopItemView>() ?? row.AddComponent<ShopItemView>();

    static ShelfItemView ShelfRow(SceneObject row) => row.GetComponent<ShelfItemView>() ?? row.AddComponent<ShelfItemView>();

    /// <summary>A collectible for sale: picture in its cell frame, name and price; a press opens the purchase.</summary>
    public sealed class ShopItemView : BoundRow
    {
        /// <summary>Side of the square the cell frame is shrunk into.</summary>
        const float CellBox = 132;

        [AutoBind] Button _btnGridItem = null!;
        [AutoBind] Label _nameText = null!;
        [AutoBind] Label _priceText = null!;
        [AutoBind] Image _imgIcon = null!;
        [AutoBind] Image _cell = null!;

        BagItemData? _data;

        protected override void OnBound() => _btnGridItem.onClick.AddListener(() =>
        {
            if (_data == null) return;
            var save = SaveData.Ins;
            BuyPopupUI.Ins.SetInitData(_data, Math.Max(1, save.PurchaseLimit - save.PurchaseCount));
        });

        public void Set(BagItemData data)
        {
            EnsureBound();
            if (ReferenceEquals(data, _data)) return;
            _data = data;
            _nameText.text = data.itemName;
            _priceText.text = Game.PriceFormat(data.price);
            _imgIcon.sprite = ItemSystem.Ins.GetItemSprite(data.id);
            ItemCell.Frame(_cell, data, CellBox);
        }
    }

    /// <summary>One listing slot: the listed item with its count and marked-up unit price, or a free slot.</summary>
    public sealed class ShelfItemView : BoundRow
    {
        [AutoBind] Image _icon = null!;
        [AutoBind] Image _ring = null!;
        [AutoBind] Label _count = null!;
        [AutoBind] Label _nameText = null!;
        [AutoBind] Label _moneyText = null!;
        [AutoBind] Button _btnInfo = null!;
        [AutoBind] Button _btnSellDown = null!;
        [AutoBind] SceneObject _showGroup = null!;
        [AutoBind] SceneObject _hideGroup = null!;

        Shelf? _shelf;

        protected override void OnBound()
        {
            _btnInfo.onClick.AddListener(() => { if (_shelf != null) ShelfEditUI.Ins.SetData(_shelf); });
            _btnSellDown.onClick.AddListener(() => { if (_shelf != null) SellDownCheckUI.Ins.Set(_shelf); });
        }

        /// <summary>Shows slot <paramref name="index"/> as it stands (a listing whose item the catalogue lacks shows as free).</summary>
        public void Set(int index)
        {
            EnsureBound();
            var shelves = SaveData.Ins.Shelves;
            var shelf = shelves != null && index < shelves.Count ? shelves[index] : null;
            var data = shelf?.Item is { } item ? ItemCell.Record(item.id) : null;
            _shelf = data != null ? shelf : null;
            _showGroup.SetActive(_shelf != null);
            _hideGroup.SetActive(_shelf == null);
            if (_shelf == null || data == null) return;
            _icon.sprite = ItemSystem.Ins.GetItemSprite(data.id);
            _ring.color = ItemSystem.Ins.QualityColorLine(data.quality);
            _count.text = string.Format(CultureInfo.InvariantCulture, "x{0}", _shelf.Count);
            _nameText.text = data.itemName;
            _moneyText.text = Game.PriceFormat(Shelf.UnitPrice(_shelf.RateStage, _shelf.Item!.price));
        }
    }
}
