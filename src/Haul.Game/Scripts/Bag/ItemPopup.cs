using System.Globalization;
using Haul.Engine.Input;
using Haul.Engine.Rendering;
using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// The item popup: name, description, price and picture of an item in its quality frame and, for a rare item at
/// home, its appraisal block and the buttons that sell, appraise or exhibit it, list it and lock it. The shared
/// instance opens beside a tapped item (<see cref="ShowItem(RectTransform, BagItem, int)"/>) and closes on a press
/// outside it; screens embed copies that only show an item (<see cref="ShowItem(BagItem)"/>, <see cref="SetEntry"/>).
/// Every button refuses an item that is no longer in a grid (sold, listed): a stale popup acts once at most.
/// </summary>
public sealed class ItemPopup : Behaviour
{
    /// <summary>The layout width the popup keeps inside.</summary>
    public const float ScreenWidth = 1080;

    /// <summary>
    /// Suffix of the value and speed lines of an item with a gold line; the colour is closed so that the label
    /// does not show an unmatched tag as typed.
    /// </summary>
    public const string GoldSuffix = " <color=#EDBE8A>x2</color>";

    public const string LockedListingHint = "物品已上锁，请先解锁再上架";

    [AutoBind] public Label itemName = null!;
    [AutoBind] public Label itemDesc = null!;
    [AutoBind] public Label itemPrice = null!;
    [AutoBind] public SceneObject priceIcon1 = null!;
    [AutoBind] public SceneObject priceIcon2 = null!;
    [AutoBind] public Image itemIcon = null!;
    [AutoBind] public Image cell = null!;
    [AutoBind] public SceneObject bottom = null!;
    [AutoBind] public SceneObject entry = null!;
    [AutoBind] public SceneObject entry1 = null!;
    [AutoBind] public SceneObject entry2 = null!;
    [AutoBind] public SceneObject entry3 = null!;
    [AutoBind] public SceneObject entry4 = null!;
    [AutoBind] public SceneObject entryNo = null!;
    [AutoBind] public Label entry1Text = null!;
    [AutoBind] public Label entry2Text = null!;
    [AutoBind] public Label entry3Text = null!;
    [AutoBind] public Button btnSell = null!;
    [AutoBind] public Button btnUse = null!;
    [AutoBind] public Button btnShow = null!;
    [AutoBind] public Button btnPutaway = null!;
    [AutoBind] public Label btnUseText = null!;
    [AutoBind] public Label btnShowText = null!;
    [AutoBind] public Toggle toggleLock = null!;
    [AutoBind] public Image imgLockOn = null!;
    [AutoBind] public Image entry3Img = null!;
    [AutoBind] Label _increase = null!;
    [AutoBind] Label _entry1Range = null!;
    [AutoBind] Label _entry2Range = null!;
    public CanvasGroup? group;

    Sprite? _spriteLockOff, _spriteLockOn;
    BagItem? _item;
    BagGrid? _grid;
    RectTransform? _rt;
    bool _bound, _open;
    int _openedFrame = -1;
    Tween? _fade;

    /// <summary>The item shown, or null.</summary>
    public BagItem? Item => _item;

    /// <summary>The grid that held the item when it was shown.</summary>
    public BagGrid? Grid => _grid;

    /// <summary>Opened beside an item and not hidden since.</summary>
    public bool IsOpen => _open && sceneObject.activeInHierarchy;

    RectTransform RT => _rt ??= (RectTransform)transform;

    protected override void Awake() => Bind();

    void Bind()
    {
        if (_bound) return;
        _bound = true;
        this.AutoBind();
        group = GetComponent<CanvasGroup>();
        _spriteLockOff = LockImage?.sprite;
        _spriteLockOn = imgLockOn.sprite;
        btnSell.onClick.AddListener(OnSell);
        btnUse.onClick.AddListener(OnUse);
        btnShow.onClick.AddListener(OnShow);
        btnPutaway.onClick.AddListener(CheckLockOrPutaway);
        toggleLock.onValueChanged.AddListener(OnLock);
    }

    /// <summary>
    /// Fills and opens the popup for <paramref name="item"/> beside <paramref name="rt"/> (the tapped item view) in
    /// <paramref name="mode"/>: 0 in a run (no buttons), 1 the warehouse, 2 the exhibition choice, 3 the exchange.
    /// </summary>
    public void ShowItem(RectTransform? rt, BagItem item, int mode)
    {
        Bind();
        _item = item;
        _grid = item.Grid;
        _increase.text = "";
        bottom.SetActive(mode > 0);
        priceIcon1.SetActive(mode == 0);
        priceIcon2.SetActive(mode > 0);
        bool rare = mode > 0 && item.Data.quality >= 6;
        entry.SetActive(rare);
        btnUse.sceneObject.SetActive(rare);
        if (rare) SetEntry(item, false);
        btnShow.sceneObject.SetActive(mode == 2);
        if (mode == 2) btnShowText.text = IsOnItsStand(item) ? "取下" : "放置";
        btnPutaway.sceneObject.SetActive(mode == 3);
        toggleLock.isOn = item.locked;
        ShowLockLook(item.locked);
        ShowItem(item);

        sceneObject.SetActive(true);
        transform.SetAsLastSibling();
        _open = true;
        _openedFrame = Time.frameCount;
        LayoutRebuilder.ForceRebuild(transform);
        if (rt != null) SetPosition(rt);
        if (group != null)
        {
            _fade?.Kill();
            var g = group;
            g.alpha = 0;
            _fade = Tween.To(() => g.alpha, a => g.alpha = a, 1f, 0.3f).SetTarget(g);
        }
    }

    /// <summary>Fills the common part: name, description, price, picture, quality frame and the sale-fee tip's price.</summary>
    public void ShowItem(BagItem item)
    {
        Bind();
        _item = item;
        var data = item.Data;
        var system = ItemSystem.Ins;
        itemName.text = data.itemName;
        itemDesc.text = data.itemDesc;
        itemPrice.text = Game.PriceFormat(item.price);
        itemIcon.sprite = system.GetItemSprite(item.id);
        ItemCell.Frame(cell, data); // the frame sprite's own size × the item's cells, in the quality line colour
        // the frame's holder is as tall as the frame, so the layout leaves it its room
        var frame = cell.rectTransform;
        if (frame.parent is RectTransform holder) holder.sizeDelta = new Vector2(holder.sizeDelta.x, frame.sizeDelta.y + 24);
        UITaxTip.Price = item.price;
    }

    /// <summary>Fills the appraisal block of a rare item; <paramref name="anim"/> leaves out the gold suffix (the reveal shows the lines).</summary>
    public void SetEntry(BagItem data, bool anim)
    {
        Bind();
        var record = data.Data;
        if (record.quality < 6) return;
        bool appraised = data.entryCheck;
        btnUseText.text = appraised ? "前往放置" : "鉴定";
        entryNo.SetActive(!appraised);
        entry1.SetActive(appraised);
        if (!appraised)
        {
            entry2.SetActive(false);
            entry3.SetActive(false);
            entry4.SetActive(false);
            _increase.text = "";
            return;
        }
        entry2.SetActive(data.entryValue2 > 0);
        entry3.SetActive(data.entryValue3 > 0);
        entry4.SetActive(data.entryValue4 > 0);
        WriteLines(data, !anim, entry1Text, entry2Text, entry3Text, entry3Img);
        var (low, high) = ItemEntrySystem.Ins.GetValueRange(data);
        _entry1Range.text = _entry2Range.text = string.Format(CultureInfo.InvariantCulture, "({0}-{1})", low, high);
        long d = data.price - record.price;
        _increase.text = d <= 0
            ? "<color=#929292>贬值" + Game.PriceFormat(d) + "</color>"
            : string.Format(CultureInfo.InvariantCulture, "升值<color=#8DD94B>{0}</color> (翻<color=#8DD94B>{1:0.0}倍</color>)",
                Game.PriceFormat(d), (float)data.price / record.price);
    }

    /// <summary>
    /// Writes the value, speed and key lines of an appraised item (the value and speed with the gold suffix
    /// when <paramref name="goldSuffix"/> and the item has a gold line); lines it lacks are left alone.
    /// </summary>
    public static void WriteLines(BagItem data, bool goldSuffix, Label entry1Text, Label entry2Text, Label entry3Text, Image entry3Img)
    {
        var (value, speed) = ItemEntrySystem.Ins.GetItemValue(data);
        string suffix = data.entryValue4 > 0 && goldSuffix ? GoldSuffix : "";
        entry1Text.text = string.Format(CultureInfo.InvariantCulture, "收藏值 +{0}{1}", value, suffix);
        if (data.entryValue2 > 0) entry2Text.text = string.Format(CultureInfo.InvariantCulture, "移速 +{0}{1}", speed, suffix);
        if (data.entryValue3 > 0)
        {
            int k = AdCardKey(data.entryValue3);
            entry3Text.text = AdCardName(k);
            entry3Img.sprite = GameView.AdCardSprite(k);
        }
    }

    /// <summary>Shows marker n of an item row when the item is appraised and has entry line n.</summary>
    public static void ShowEntryMarks(BagItem? item, SceneObject entry1, SceneObject entry2, SceneObject entry3, SceneObject entry4)
    {
        bool appraised = item is { entryCheck: true };
        entry1.SetActive(appraised && item!.entryValue1 > 0);
        entry2.SetActive(appraised && item!.entryValue2 > 0);
        entry3.SetActive(appraised && item!.entryValue3 > 0);
        entry4.SetActive(appraised && item!.entryValue4 > 0);
    }

    /// <summary>
    /// Places the popup at an item view, in its parent's coordinates (origin bottom-left, y up): its top edge 10
    /// units below the item; its right edge on the item's when it would pass the layout width; above the item when
    /// it would leave the bottom.
    /// </summary>
    public void SetPosition(RectTransform item)
    {
        var rt = RT;
        rt.position = item.position;
        var size = rt.rect.size;
        // the item's size in the popup's parent units (grids may be scaled)
        var parentScale = rt.parent?.lossyScale ?? Vector3.one;
        var itemScale = item.lossyScale;
        float iw = item.rect.width * itemScale.x / parentScale.x, ih = item.rect.height * itemScale.y / parentScale.y;
        float pivotY = item.pivot.y;
        var anchored = rt.anchoredPosition;
        float x = anchored.x, y = anchored.y - (ih * pivotY + 10);
        if (x + size.x > ScreenWidth) x = x + iw - size.x;
        if (y - size.y < 0) y = y + size.y + ih + 20;
        rt.anchoredPosition = new Vector2(x, y);
    }

    /// <summary>Hides the popup.</summary>
    public void Hide()
    {
        _open = false;
        if (sceneObject.activeSelf) sceneObject.SetActive(false);
    }

    /// <summary>The ad-free key of a third entry of <paramref name="entryValue3"/>: values above 9 count as 9.</summary>
    public static int AdCardKey(int entryValue3) => Math.Min(entryValue3, 9) - 1;

    /// <summary>The name of ad-free key <paramref name="index"/> (0..8: grades B, A, S by three; colours blue, yellow, red).</summary>
    public static string AdCardName(int index)
    {
        index = Math.Clamp(index, 0, 8);
        string grade = index < 3 ? "B" : index < 6 ? "A" : "S";
        string colour = (index % 3) switch { 0 => "蓝", 1 => "黄", _ => "红" };
        return grade + "级茂林峡谷免广U盘（" + colour + "）";
    }

    static bool IsOnItsStand(BagItem item) =>
        Game.Ins is { } game && item.id >= 35 && item.id - 35 < game.showSelect.Length && ReferenceEquals(game.showSelect[item.id - 35], item);

    protected override void Update()
    {
        // An outside press closes a popup opened beside an item; a press on a grid view is the bag system's.
        if (!_open || _openedFrame == Time.frameCount || !Input.GetMouseButtonDown(0)) return;
        if (CustomInputModule.Ins?.IsPointerOverTransform(transform) == true && UIUtility.RectangleContainsScreenPoint(RT, Input.mousePosition)) return;
        if (BagSystem.Ins is { } system && system.itemPopup == this && system.selectGrid != null) return;
        Hide();
    }

    /// <summary>The item shown when it is still in a grid; null for a stale popup.</summary>
    BagItem? Live() => _item is { Grid: not null } item ? item : null;

    void OnSell()
    {
        var item = Live();
        Hide();
        if (item != null) SellCheckUI.Ins.Sell(item);
    }

    void OnUse()
    {
        var item = Live();
        Hide();
        if (item == null) return;
        if (item.entryCheck)
        {
            ShowSelectUI.Open(item.id - 35);
            return;
        }
        // the grid it is in now: the price moves with the item
        var grid = item.Grid!;
        grid.price -= item.price;
        item.EntryCheck();
        grid.price += item.price;
        EntryCheckUI.Ins.Show(item);
        Game.Ins?.Save();
    }

    void OnShow()
    {
        var item = Live();
        Hide();
        if (item == null || Game.Ins is not { } game || item.id < 35 || item.id - 35 >= game.showSelect.Length) return;
        var shown = game.showSelect[item.id - 35];
        if (shown != null && !ReferenceEquals(shown, item)) ShowChangeUI.Ins.Show(item);
        else game.ShowItem(item);
    }

    /// <summary>The exchange button: a locked item is refused with a hint; another opens the listing editor.</summary>
    public void CheckLockOrPutaway()
    {
        var item = Live();
        Hide();
        if (item == null) return;
        if (item.locked) TextUI.Ins.Add(LockedListingHint);
        else ShelfEditUI.Ins.SetData(item);
    }

    void OnLock(bool b)
    {
        var item = _item;
        if (item == null) return;
        if (item.Grid == null)
        {
            toggleLock.SetIsOnWithoutNotify(item.locked);
            ShowLockLook(item.locked);
            return;
        }
        ShowLockLook(b);
        item.locked = b;
        item.UpdateTick();
    }

    Image? LockImage => toggleLock.targetGraphic as Image ?? toggleLock.GetComponent<Image>();

    void ShowLockLook(bool on)
    {
        var image = LockImage;
        var look = on ? _spriteLockOn : _spriteLockOff;
        if (image != null && look != null) image.sprite = look;
    }
}
