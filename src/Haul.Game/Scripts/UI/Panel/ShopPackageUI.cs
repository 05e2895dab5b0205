using System.Globalization;
using Haul.Engine.Input;
using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// The gift package tab of the shop: the packages in groups (newcomer while any is unbought, then diamond, coin,
/// daily and weekly) in one scroll, four tabs that scroll to a group and follow the scroll, and the countdowns to
/// the daily and weekly refresh.
/// </summary>
public sealed partial class ShopPackageUI : UIPanel<ShopPackageUI>
{
    [AutoBind] RectTransform _tabs = null!;
    [AutoBind] ScrollView _scroll = null!;
    [AutoBind] RectTransform _groupMoeNew = null!;
    [AutoBind] RectTransform _groupCoin = null!;
    [AutoBind] RectTransform _groupDay = null!;
    [AutoBind] RectTransform _groupWeek = null!;
    [AutoBind] RectTransform _groupDiamond = null!;
    [AutoBind] SceneObject _packageItem = null!;
    [AutoBind] SceneObject _diamondItem = null!;
    [AutoBind] Label _time1 = null!;
    [AutoBind] Label _time2 = null!;
    [AutoBind] Label _time3 = null!;

    readonly List<Toggle> _toggles = new();
    readonly List<ItemBase> _items = new();
    int _seconds = -1;
    Tween? _scrollTween;

    public override UILayer Layer => UILayer.Bottom;

    /// <summary>The rows, one per package in list order.</summary>
    public IReadOnlyList<ItemBase> Items => _items;

    protected override void OnBind()
    {
        this.AutoBind();
        foreach (var package in packages)
        {
            var row = SceneObject.Instantiate(package.IsDiamond ? _diamondItem : _packageItem, Rows(Group(package.Type)), false);
            row.name = package.Name;
            var item = row.GetComponent<ItemBase>()!;
            item.Init(package);
            _items.Add(item);
        }
        _packageItem.SetActive(false);
        _diamondItem.SetActive(false);

        // The week handler runs after the day event, so the weekly rows read their emptied counters only then.
        TimeManager.OnNextDay += RefreshAll;
        TimeManager.OnNextWeek += RefreshAll;
        Refresh(true);

        _tabs.sceneObject.GetComponentsInChildren(_toggles);
        if (_toggles.Count > 3)
        {
            RectTransform[] groups = [_groupDiamond, _groupCoin, _groupDay, _groupWeek];
            for (int i = 0; i < groups.Length; i++)
            {
                var group = groups[i];
                _toggles[i].onValueChanged.AddListener(on => { if (on) ScrollTo(group); });
            }
        }
        _scroll.onValueChanged.AddListener(_ => FollowTabs());
    }

    void RefreshAll()
    {
        if (IsLoaded) Refresh(true);
    }

    /// <summary>Shows the newcomer group while some newcomer package is unbought; with <paramref name="all"/>, every row too.</summary>
    public void Refresh(bool all)
    {
        _groupMoeNew.sceneObject.SetActive(SaveData.Ins.GetShopLimit(0).Contains(0));
        if (!all) return;
        foreach (var item in _items) item.Refresh();
    }

    protected override void OnUpdate()
    {
        var day = TimeManager.DayLeft;
        if (day.Seconds == _seconds) return;
        _seconds = day.Seconds;
        _time1.text = _time2.text = Countdown(day);
        _time3.text = Countdown(TimeManager.WeekLeft);
    }

    /// <summary>"hh:mm:ss后刷新" with the whole hours, which may pass 23; a span already over reads zero.</summary>
    public static string Countdown(TimeSpan left)
    {
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}后刷新", (long)left.TotalHours, left.Minutes, left.Seconds);
    }

    RectTransform Group(int type) => type switch
    {
        0 => _groupMoeNew,
        1 => _groupCoin,
        2 => _groupDay,
        3 => _groupWeek,
        _ => _groupDiamond,
    };

    // A group is its title bar and its rows; the rows sit under its "Items" node.
    static Transform Rows(RectTransform group) => group.Find("Items") ?? group;

    // While no scroll tween runs, the scroll position marks the tab of the group in view, without scrolling again.
    void FollowTabs()
    {
        if (_scrollTween is { } tween && tween.IsActive() || _toggles.Count <= 3) return;
        int tab = TabIndex(_scroll.content!.anchoredPosition.y,
            ScrollOffset(_groupDiamond), ScrollOffset(_groupCoin), ScrollOffset(_groupDay), ScrollOffset(_groupWeek));
        _toggles[tab].SetIsOnWithoutNotify(true);
    }

    /// <summary>The tab for a scroll position: the group whose offset lies nearest below it, split halfway between groups.</summary>
    public static int TabIndex(float y, float diamond, float coin, float day, float week) =>
        y < (diamond + coin) / 2 ? 0 : y < (coin + day) / 2 ? 1 : y < (day + week) / 2 ? 2 : 3;

    /// <summary>The content position that brings a group's top to the viewport's top.</summary>
    public static float ScrollOffset(RectTransform group)
    {
        float y = -group.anchoredPosition.y;
        if (!Mathf.Approximately(group.pivot.y, 1)) y -= group.rect.height * (1 - group.pivot.y);
        return y;
    }

    void ScrollTo(RectTransform group)
    {
        var content = _scroll.content!;
        LayoutRebuilder.ForceRebuild(content);
        _scrollTween?.Kill();
        _scroll.StopMovement();
        float max = MathF.Max(0, content.rect.height - _scroll.viewportSize.y);
        float target = Math.Clamp(ScrollOffset(group), 0, max);
        _scrollTween = Tween.To(() => content.anchoredPosition.y, y => content.anchoredPosition = new Vector2(content.anchoredPosition.x, y), target, 0.25f)
            .SetTarget(content);
    }

    /// <summary>A package row: holds its package, shows it once and its counter on every refresh; its first button buys it.</summary>
    public abstract class ItemBase : BoundRow
    {
        /// <summary>The package shown.</summary>
        public PackageData Data { get; private set; }

        /// <summary>Stores the package, shows it and hooks the row's first button to the purchase.</summary>
        public void Init(PackageData data)
        {
            EnsureBound();
            Data = data;
            Set(data);
            GetComponentInChildren<Button>()?.onClick.AddListener(Click);
        }

        public virtual void Set(PackageData data) { }

        public virtual void Refresh() { }

        /// <summary>The purchase counter of this package's type and step.</summary>
        protected int Count => SaveData.Ins.GetShopLimit(Data.Type)[Data.Level];

        /// <summary>Buys the package: a toast for a refusal; on success the grants fly from the pointer into the bar.</summary>
        public void Click()
        {
            switch (SaveData.Ins.BuyPackage(Data, out long diamonds))
            {
                case PackageBuy.SoldOut: TextUI.Ins.Add("已售罄！"); return;
                case PackageBuy.ShortCoin: TextUI.Ins.Add("金币不够！"); return;
                case PackageBuy.ShortBonds: TextUI.Ins.Add("点券不够！"); return;
            }
            TextUI.Ins.Add("购买成功！");
            var from = (Vector3)Input.mousePosition;
            if (diamonds > 0) ShopCoinUI.Ins.PlayAnim(2, from, diamonds);
            if (Data.Card > 0) ShopCoinUI.Ins.PlayAnim(3, from, Data.Card);
            Refresh();
            ShopPackageUI.Ins.Refresh(false);
        }
    }

    /// <summary>A newcomer, coin, daily or weekly package: tickets, diamonds, the limit, the price and the value badge.</summary>
    public sealed class ListItem : ItemBase
    {
        [AutoBind] ImageStateSwitcher _bg = null!;
        [AutoBind] ImageStateSwitcher _priceIcon = null!;
        [AutoBind] ImageStateSwitcher _corner = null!;
        [AutoBind] Label _cornerText = null!;
        [AutoBind] Label _title = null!;
        [AutoBind] Label _item1 = null!;
        [AutoBind] Label _item2 = null!;
        [AutoBind] Label _limit = null!;
        [AutoBind] Label _price = null!;
        [AutoBind] SceneObject _black = null!;

        public override void Set(PackageData data)
        {
            _bg.SetState(data.Type);
            _priceIcon.SetState(data.Type);
            _corner.SetState(data.Type);
            _cornerText.text = string.Format(CultureInfo.InvariantCulture, "超值{0}%", data.Corner);
            _title.text = data.Name;
            _item1.text = string.Format(CultureInfo.InvariantCulture, "x{0}", data.Card);
            _item2.text = string.Format(CultureInfo.InvariantCulture, "x{0}", data.Diamond);
            _price.text = Game.PriceFormat(data.Price);
        }

        public override void Refresh()
        {
            int n = Count;
            _limit.text = string.Format(CultureInfo.InvariantCulture, "限购（{0}/{1}）", n, Data.Limit);
            _corner.sceneObject.SetActive(n < Data.Limit);
            _black.SetActive(n >= Data.Limit);
        }
    }

    /// <summary>A diamond package: its picture, the diamonds, the price and the first-purchase bonus badge.</summary>
    public sealed class ListItem2 : ItemBase
    {
        [AutoBind] ImageStateSwitcher _icon = null!;
        [AutoBind] SceneObject _corner = null!;
        [AutoBind] Label _count = null!;
        [AutoBind] Label _add = null!;
        [AutoBind] Label _price = null!;

        public override void Set(PackageData data)
        {
            _icon.SetState(data.Level);
            _price.text = Game.PriceFormat(data.Price);
            _count.text = Game.PriceFormat(data.Diamond);
            _add.text = string.Format(CultureInfo.InvariantCulture, "+{0}", data.Diamond);
        }

        public override void Refresh() => _corner.SetActive(Count == 0);
    }
}
