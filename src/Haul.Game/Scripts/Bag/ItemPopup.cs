using System.Globalization;
using Haul.Engine.Input;
using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// The item popup: name, description, price and picture of an item and, for a rare item at home, its
/// appraisal block and the buttons that act on it. One shared instance opens beside a tapped item
/// (<see cref="BagSystem.ShowItem(RectTransform, BagItem, int)"/>); screens also embed copies that only
/// show an item (<see cref="ShowItem(BagItem)"/>, <see cref="SetEntry"/>).
/// </summary>
/// <remarks>
/// So far the parts the exhibition needs: the common part, the appraisal block, and the sell, appraise or
/// go-to-stand and place buttons. The lock toggle, the exchange button, the value-change and range texts,
/// the appraisal reveal and the placement beside the item come with the grid views.
/// </remarks>
public class ItemPopup : Behaviour
{
    /// <summary>The layout width the popup keeps inside.</summary>
    public const float ScreenWidth = 1080;

    /// <summary>Suffix of the value and speed lines of an item with a gold line (the tag closed: labels show an open tag as typed).</summary>
    public const string GoldSuffix = " <color=#EDBE8A>x2</color>";

    [AutoBind] public Label itemName = null!;
    [AutoBind] public Label itemDesc = null!;
    [AutoBind] public Label itemPrice = null!;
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
    [AutoBind] public Label btnUseText = null!;
    [AutoBind] public Label btnShowText = null!;
    [AutoBind] public Image entry3Img = null!;

    BagItem? _item;
    BagGrid? _grid;
    bool _bound;

    /// <summary>The item shown, or null.</summary>
    public BagItem? Item => _item;

    protected override void Awake() => Bind();

    void Bind()
    {
        if (_bound) return;
        _bound = true;
        this.AutoBind();
        btnSell?.onClick.AddListener(OnSell);
        btnUse?.onClick.AddListener(OnUse);
        btnShow?.onClick.AddListener(OnShow);
    }

    /// <summary>
    /// Fills and opens the popup for <paramref name="item"/> in <paramref name="mode"/>: 0 in a run (no
    /// buttons), 1 the warehouse, 2 the exhibition choice (with the place button), 3 the exchange.
    /// </summary>
    public void ShowItem(RectTransform? rt, BagItem item, int mode)
    {
        Bind();
        _item = item;
        _grid = item.Grid;
        bottom.SetActive(mode > 0);
        bool rare = mode > 0 && item.Data.quality >= 6;
        entry.SetActive(rare);
        btnUse.sceneObject.SetActive(rare);
        if (rare) SetEntry(item, false);
        btnShow.sceneObject.SetActive(mode == 2);
        if (mode == 2) btnShowText.text = IsShownOnStand(item) ? "取下" : "放置";
        ShowItem(item);
        sceneObject.SetActive(true);
        transform.SetAsLastSibling();
    }

    /// <summary>Fills the common part: name, description, price, picture and the quality frame.</summary>
    public void ShowItem(BagItem item)
    {
        Bind();
        _item = item;
        var data = item.Data;
        itemName.text = data.itemName;
        itemDesc.text = data.itemDesc;
        itemPrice.text = Game.PriceFormat(item.price);
        itemIcon.sprite = ItemSystem.Ins.GetItemSprite(item.id);
        cell.color = ItemSystem.Ins.QualityColorLine(data.quality);
    }

    /// <summary>Fills the appraisal block of a rare item; <paramref name="anim"/> leaves out the gold suffix (the reveal shows it).</summary>
    public void SetEntry(BagItem data, bool anim)
    {
        Bind();
        if (data.Data.quality < 6) return;
        bool appraised = data.entryCheck;
        btnUseText.text = appraised ? "前往放置" : "鉴定";
        entryNo.SetActive(!appraised);
        entry1.SetActive(appraised);
        entry2.SetActive(appraised && data.entryValue2 > 0);
        entry3.SetActive(appraised && data.entryValue3 > 0);
        entry4.SetActive(appraised && data.entryValue4 > 0);
        if (appraised) WriteLines(data, !anim, entry1Text, entry2Text, entry3Text, entry3Img);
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
        var rt = (RectTransform)transform;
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
    public void Hide() => sceneObject.SetActive(false);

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

    static bool IsShownOnStand(BagItem item) =>
        Game.Ins is { } game && item.id >= 35 && item.id - 35 < game.showSelect.Length && ReferenceEquals(game.showSelect[item.id - 35], item);

    protected override void Update()
    {
        // An outside press closes the shared popup; embedded copies (no button row) stay.
        if (!bottom.activeSelf || !Input.GetMouseButtonDown(0)) return;
        if (!UIUtility.RectangleContainsScreenPoint((RectTransform)transform, Input.mousePosition)) Hide();
    }

    void OnSell()
    {
        var item = _item;
        Hide();
        if (item == null || Game.Ins is not { } game) return;
        // Stands in for the sale confirmation of the warehouse screens.
        PopupUI.Ins.Set("出售", string.Format(CultureInfo.InvariantCulture, "确定出售{0}吗？\n到手 {1}", item.Data.itemName, Game.PriceFormat(game.AfterTax(item.price))), () =>
        {
            game.SellItem(item);
            game.Save();
        });
    }

    void OnUse()
    {
        var item = _item;
        Hide();
        if (item == null) return;
        if (item.entryCheck)
        {
            ShowSelectUI.Open(item.id - 35);
            return;
        }
        if (item.Grid == null) return;
        if (_grid != null) _grid.price -= item.price;
        item.EntryCheck();
        if (_grid != null) _grid.price += item.price;
        Game.Ins?.Save();
    }

    void OnShow()
    {
        var item = _item;
        Hide();
        if (item == null || Game.Ins is not { } game || item.id < 35 || item.id - 35 >= game.showSelect.Length) return;
        var shown = game.showSelect[item.id - 35];
        if (shown != null && !ReferenceEquals(shown, item)) ShowChangeUI.Ins.Show(item);
        else game.ShowItem(item);
    }
}
