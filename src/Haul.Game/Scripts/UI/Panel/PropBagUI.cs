using System.Globalization;
using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// The props bag: every prop owned, best quality first, as a grid of cells; a cell opens a card beside it with the
/// prop's name, count and description, and for privilege fragments the button that combines them.
/// </summary>
public sealed class PropBagUI : UIPanel<PropBagUI>
{
    /// <summary>The canvas width the card keeps inside.</summary>
    const float CanvasWidth = 1080;

    [AutoBind] VirtualList _list = null!;
    [AutoBind] Button _btnBack = null!;
    [AutoBind] RectTransform _popup = null!;
    [AutoBind] Label _propName = null!;
    [AutoBind] Image _ring = null!;
    [AutoBind] ImageStateSwitcher _icon = null!;
    [AutoBind] PetMedal _popupMedal = null!;
    [AutoBind] Label _count = null!;
    [AutoBind] Label _desc = null!;
    [AutoBind] SceneObject _bottom = null!;
    [AutoBind] Button _btnMix = null!;

    /// <summary>The rows shown: prop key and count.</summary>
    readonly List<(int Key, long Count)> _data = new();

    /// <summary>The rows shown, in order.</summary>
    public IReadOnlyList<(int Key, long Count)> Data => _data;

    protected override void OnBind()
    {
        this.AutoBind();
        _btnBack.onClick.AddListener(Close);
        _popup.GetComponent<Button>()!.onClick.AddListener(() => _popup.sceneObject.SetActive(false));
        _list.onBind = (index, row) =>
        {
            var cell = row.GetComponent<ListItem>()!; // the cell template carries it
            cell.Owner = this;
            cell.Set(_data[index]);
        };
    }

    protected override void OnOpen()
    {
        ShopCoinUI.Ins.Open();
        _popup.sceneObject.SetActive(false);
        Reload();
    }

    protected override void OnClose() => ShopCoinUI.Ins.Close();

    // Every prop counted at least once, by quality (highest first), then by key.
    void Reload()
    {
        _data.Clear();
        foreach (var (key, count) in SaveData.Ins.Props)
            if (count >= 1 && PropInfo.Get(key) != null) _data.Add((key, count));
        _data.Sort((a, b) =>
        {
            int c = PropInfo.Get(b.Key)!.quality.CompareTo(PropInfo.Get(a.Key)!.quality);
            return c != 0 ? c : a.Key.CompareTo(b.Key);
        });
        _list.Refill(_data.Count);
    }

    /// <summary>
    /// Shows the card of prop <paramref name="uid"/> (currency keys show the balance); with the clicked cell's
    /// rectangle it sits below the cell, right-aligned with it near the canvas's right edge and above it near the bottom.
    /// </summary>
    public void ShowPopup(int uid, RectTransform? itemRt)
    {
        if (PropInfo.Get(uid) is not { } info) return;
        _popup.sceneObject.SetActive(true);
        var data = SaveData.Ins;
        long count = uid switch
        {
            PropInfo.BondsKey => data.Bonds,
            PropInfo.DiamondKey => data.Diamond,
            PropInfo.CardBondsKey => data.CardBonds,
            _ => data.PropCountOf(uid),
        };
        bool medal = PropInfo.IsMedal(uid);
        _propName.text = medal ? MedalName(uid) : info.name;
        _desc.text = info.desc;
        _count.text = count.ToString(CultureInfo.InvariantCulture);
        _ring.color = ItemSystem.Ins.QualityColorLine(info.quality + 3);
        _icon.sceneObject.SetActive(!medal);
        _popupMedal.sceneObject.SetActive(medal);
        if (medal) _popupMedal.Set(uid >> 8, uid & 0xFF);
        else _icon.SetState(uid >> 8);

        bool fragment = SaveData.MixNeed(uid) > 0;
        _bottom.SetActive(fragment);
        _btnMix.onClick.RemoveAllListeners();
        if (fragment) _btnMix.onClick.AddListener(() => Mix(uid, count));

        if (itemRt != null) Place(itemRt);
    }

    /// <summary>A medal is named after its pet; an unknown pet's medal has no name.</summary>
    static string MedalName(int key) => PetSystem.GetPetInfo(key >> 8, key & 0xFF) is { } pet ? pet.name + "勋章" : "";

    void Place(RectTransform item)
    {
        LayoutRebuilder.ForceRebuild(_popup);
        var size = _popup.rect.size;
        var itemSize = item.rect.size;
        var p = item.position;
        p.y -= itemSize.y * item.pivot.y + 10;
        if (p.x + size.x > CanvasWidth) p.x += itemSize.x - size.x;
        if (p.y - size.y < 0) p.y += size.y + itemSize.y + 20;
        _popup.position = p;
    }

    /// <summary>
    /// Combines the fragments of <paramref name="key"/>: refused with a toast when the count shown or the count held
    /// now falls short; otherwise saves, shows the card again with the new count and lists the props again.
    /// </summary>
    public void Mix(int key, long shown)
    {
        var data = SaveData.Ins;
        if (shown < SaveData.MixNeed(key) || !data.MixFragments(key))
        {
            TextUI.Ins.Add("碎片不足！");
            return;
        }
        data.Save();
        TextUI.Ins.Add("合成成功！");
        ShowPopup(key, null);
        Reload();
    }

    /// <summary>One prop: its quality ground, its icon or its pet's medal, and its count; a click opens its card.</summary>
    public sealed class ListItem : BoundRow
    {
        [AutoBind] ImageStateSwitcher _bg = null!;
        [AutoBind] ImageStateSwitcher _icon = null!;
        [AutoBind] PetMedal _medal = null!;
        [AutoBind] Label _count = null!;

        internal PropBagUI? Owner;

        /// <summary>The prop key shown.</summary>
        public int Key { get; private set; }

        protected override void OnBound()
        {
            if (GetComponent<Button>() is { } button) button.onClick.AddListener(() => Owner?.ShowPopup(Key, (RectTransform)transform));
        }

        public void Set((int Key, long Count) prop)
        {
            EnsureBound();
            Key = prop.Key;
            _bg.SetState(PropInfo.Get(prop.Key)?.quality ?? 0);
            _count.text = prop.Count.ToString(CultureInfo.InvariantCulture);
            bool medal = PropInfo.IsMedal(prop.Key);
            _icon.sceneObject.SetActive(!medal);
            _medal.sceneObject.SetActive(medal);
            if (medal) _medal.Set(prop.Key >> 8, prop.Key & 0xFF);
            else _icon.SetState(prop.Key >> 8);
        }
    }
}
