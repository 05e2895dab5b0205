using System.Globalization;
using System.Text;
using Haul.Engine.Input;
using Haul.Engine.UI;
using KorvoSDK;

namespace Haul;

/// <summary>
/// The leaderboard screen: a looping carousel of the rare kinds whose centred kind selects its board; below it
/// the board's rows, loaded page by page, the player's own row, the cohort label and the honour button.
/// </summary>
public sealed class RankingUI : UIPanel<RankingUI>
{
    /// <summary>Rows of a board's first page and of every further page.</summary>
    public const int FirstPage = 20, NextPage = 60;

    /// <summary>The honour popup's title after a fresh settlement, and for the all-time honours.</summary>
    public const string NewHonoursTitle = "恭喜您已获得荣耀排名", HistoryTitle = "历史荣耀排名";

    /// <summary>Longest player name shown, in characters.</summary>
    public const int MaxNameLength = 12;

    [AutoBind] Button _btnBack = null!;
    [AutoBind] Button _btnHistory = null!;
    [AutoBind] Button _btnLeft = null!;
    [AutoBind] Button _btnRight = null!;
    [AutoBind] SceneObject _null = null!;
    [AutoBind] VirtualList _list = null!;
    [AutoBind] RectTransform _self = null!;
    [AutoBind] VirtualList _itemList = null!;
    [AutoBind] ImageStateSwitcher _icon = null!;
    [AutoBind] Label _rank = null!;
    [AutoBind] SceneObject _historyOn = null!;
    [AutoBind] SceneObject _historyOff = null!;
    [AutoBind] Label _itemName = null!;
    [AutoBind] ItemPopup _itemPopup = null!;
    [AutoBind] Label _areaName = null!;
    [AutoBind] RawImage _avatar = null!;

    ListItem _selfView = null!;
    ScrollView _listScroll = null!;
    ScrollView _itemScroll = null!;
    bool _isSnapping;
    int _lastCenterId = -1;
    int _select;
    readonly List<RankResult?> _allList = new();
    bool _isLoading;
    int _viewFrame = -1;
    readonly BagItem _viewData = new() { entryCheck = true };

    /// <summary>The selected board's loaded rows, or null.</summary>
    public RankResult? Data => _select >= 0 && _select < _allList.Count ? _allList[_select] : null;

    /// <summary>Rows loaded for the selected board.</summary>
    public int DataCount => Data?.Data?.Count ?? 0;

    /// <summary>Rare index of the selected board.</summary>
    public int Selected => _select;

    /// <summary>Rare index of the kind last found in the carousel's centre.</summary>
    public int CenterId => _lastCenterId;

    /// <summary>A page request is running.</summary>
    public bool IsLoadingPage => _isLoading;

    /// <summary>The carousel is being moved by code.</summary>
    public bool IsSnapping => _isSnapping;

    /// <summary>The own row.</summary>
    public ListItem SelfView => _selfView;

    protected override void OnBind()
    {
        this.AutoBind();
        _btnBack.onClick.AddListener(Close);
        _btnHistory.onClick.AddListener(() => RankTopUI.Ins.Show(RankingData.Ins.RankTop, HistoryTitle));
        _itemScroll = _itemList.GetComponent<ScrollView>()!;
        _btnLeft.onClick.AddListener(() => _itemScroll.velocity = new Vector2(2.5f * _itemList.rowSize, 0));
        _btnRight.onClick.AddListener(() => _itemScroll.velocity = new Vector2(-2.5f * _itemList.rowSize, 0));

        _listScroll = _list.GetComponent<ScrollView>()!;
        _listScroll.onValueChanged.AddListener(_ => OnScroll());
        _list.onBind = (index, row) => Row(row).Set(Data?.Data is { } rows && index < rows.Count ? rows[index] : null);

        var template = _list.rowTemplate ?? _listScroll.content!.GetChild(0).sceneObject;
        var copy = SceneObject.Instantiate(template, _self, false);
        copy.SetActive(true);
        ((RectTransform)copy.transform).anchoredPosition = Vector2.zero;
        _selfView = Row(copy);

        int n = BagItemData.Rares.Count;
        _itemList.onBind = (index, cell) =>
        {
            var show = cell.GetComponent<ListShowItem>() ?? cell.AddComponent<ListShowItem>();
            show.Set(n == 0 ? -1 : index % n);
        };
        _itemList.Refill(2 * n);

        while (_allList.Count < n) _allList.Add(null);
    }

    protected override void OnOpen()
    {
        var data = RankingData.Ins;
        var start = data.StartTick == 0 ? TimeManager.Now : new DateTime(Math.Clamp(data.StartTick, 0, DateTime.MaxValue.Ticks));
        _areaName.text = AreaName(start, TimeManager.Now);
        _itemPopup.Hide();
        Refresh();
        Opening().Forget("[RankingUI] opening failed:");
    }

    async Task Opening()
    {
        RefreshSelf();
        _isSnapping = true;
        int n = 0;
        try
        {
            n = await RankingData.Ins.Refresh();
        }
        catch (Exception e)
        {
            Log.Exception(e, "[RankingUI] the leaderboard refresh failed:");
        }
        int target = BestStanding(RankingData.Ins.Rank);
        _itemList.ScrollToIndex(target + 9);
        if (target == _select) Refresh();
        await Frame.Next();
        if (n > 0)
        {
            RefreshSelf();
            if (n > 1) RankTopUI.Ins.Show(RankingData.Ins.RankNow, NewHonoursTitle);
        }
        UpdateHistoryUI();
        _isSnapping = false;
        Select(target, true);
    }

    protected override void OnUpdate()
    {
        bool dragging = Input.GetMouseButton(0);
        var content = _itemScroll.content!;
        if (dragging && _isSnapping)
        {
            _isSnapping = false;
            Tween.Kill(content);
        }
        float w = _itemList.rowSize, width = _itemScroll.contentSize.x, view = _itemScroll.viewportSize.x;
        if (w <= 0 || width <= view) return;

        if (!_isSnapping)
        {
            float p = _itemScroll.horizontalNormalizedPosition;
            if (Wrap(p, width, view) is { } jumped) _itemScroll.horizontalNormalizedPosition = jumped;
            else if (!dragging && _itemScroll.velocity.magnitude < 100) PerformSnap();
        }

        float centre = view * 0.5f - content.anchoredPosition.x;
        ListShowItem? centred = null;
        float best = float.MaxValue;
        foreach (var cell in ListShowItem.ActiveItems)
        {
            if (cell.transform.parent != content) continue;
            float d = MathF.Abs(w * 0.5f + ((RectTransform)cell.transform).anchoredPosition.x - centre);
            float s = 0.6f + 0.2f * (1 - MathF.Min(d / w, 1));
            cell.root.localScale = new Vector3(s, s, s);
            if (d < best)
            {
                best = d;
                centred = cell;
            }
        }
        if (centred != null && centred.Id != _lastCenterId)
        {
            _lastCenterId = centred.Id;
            AudioMgr.Shot(SeAudio.UIClick, 1, 1);
            if (_lastCenterId >= 0 && _lastCenterId < BagItemData.Rares.Count) _itemName.text = BagItemData.Rares[_lastCenterId].itemName;
        }

        // The row's item popup closes on a press anywhere but on itself.
        if (_itemPopup.sceneObject.activeSelf && _viewFrame != Time.frameCount && Input.GetMouseButtonDown(0) &&
            !UIUtility.RectangleContainsScreenPoint((RectTransform)_itemPopup.transform, Input.mousePosition))
            _itemPopup.Hide();
    }

    void PerformSnap()
    {
        var content = _itemScroll.content!;
        float x = content.anchoredPosition.x;
        float goal = SnapGoal(x, _itemScroll.viewportSize.x, _itemList.rowSize);
        if (MathF.Abs(x + goal) < 1) return;
        _itemScroll.velocity = Vector2.zero;
        _isSnapping = true;
        content.TweenAnchorPosX(-goal, 0.3f).OnComplete(() =>
        {
            _isSnapping = false;
            Select(_lastCenterId, false);
        });
    }

    /// <summary>Selects board <paramref name="id"/> (again with <paramref name="force"/>) and loads its first page. Fire-and-forget.</summary>
    public void Select(int id, bool force) => SelectAsync(id, force).Forget("[RankingUI] selection failed:");

    async Task SelectAsync(int id, bool force)
    {
        while (_isLoading) await Frame.Next();
        if (!force && _select == id) return;
        _select = id;
        Refresh();
        if (Data != null || WebData.Ins.SkipLeaderboard || id < 0 || id >= _allList.Count) return;
        _isLoading = true;
        try
        {
            if (_allList[id] == null) _allList[id] = await Page(RankingData.Ins.GetListName(id), 0, FirstPage);
        }
        finally
        {
            _isLoading = false;
        }
        if (_select == id) Refresh();
    }

    void OnScroll()
    {
        if (ShouldLoadMore(_isLoading, DataCount, Data?.Count ?? 0, _listScroll.verticalNormalizedPosition)) LoadMore();
    }

    /// <summary>Loads the next page of the selected board and extends the list in place. Fire-and-forget.</summary>
    public void LoadMore() => LoadMoreAsync().Forget("[RankingUI] next page failed:");

    async Task LoadMoreAsync()
    {
        if (WebData.Ins.SkipLeaderboard || Data is not { Data: { } rows } data) return;
        int board = _select;
        _isLoading = true;
        try
        {
            var page = await Page(RankingData.Ins.GetListName(board), rows.Count, NextPage);
            if (page?.Data is not { Count: > 0 } more) return;
            rows.AddRange(more);
            if (ReferenceEquals(data, Data)) _list.ExtendInPlace(DataCount);
        }
        finally
        {
            _isLoading = false;
        }
    }

    /// <summary>
    /// One page of a board, its rows numbered from <paramref name="skip"/> and empty rows dropped; null when the
    /// call failed (a later selection tries again).
    /// </summary>
    static async Task<RankResult?> Page(string name, int skip, int take)
    {
        if (KorvoCore.Http == null) return null;
        RankResult? page;
        try
        {
            page = await Korvo.GetByRank(name, skip, take);
        }
        catch (Newtonsoft.Json.JsonException e)
        {
            Log.Warning("[RankingUI] the board's answer is not understood: " + e.GetType().Name);
            return null;
        }
        if (page == null) return null;
        var rows = (page.Data ?? []).Where(r => r != null).Take(take).ToList();
        page.Data = rows;
        page.Start = skip;
        return page;
    }

    /// <summary>Redraws the rows from the top, the empty marker and the own row.</summary>
    public void Refresh()
    {
        _list.Refill(DataCount);
        _null.SetActive(DataCount == 0);
        _self.sceneObject.SetActive(DataCount > 0);
        RefreshSelf();
    }

    /// <summary>Shows the player's standing on the selected board, or hides the own row without one.</summary>
    public void RefreshSelf()
    {
        var rank = RankingData.Ins.Rank;
        if (rank != null && _select >= 0 && _select < rank.Count && rank[_select] is { Score: not 0 } mine)
        {
            _selfView.sceneObject.SetActive(true);
            _selfView.Set(new Ranking { Rank = mine.Rank, User = SaveData.Ins.User, Score = mine.Score, Data = mine.Data });
        }
        else _selfView.sceneObject.SetActive(false);
    }

    /// <summary>Redraws the honour button from the best all-time honour.</summary>
    public void UpdateHistoryUI()
    {
        var top = RankingData.Ins.RankTop;
        bool any = top.Count > 0;
        _historyOff.SetActive(!any);
        _historyOn.SetActive(any);
        if (!any) return;
        int place = top[0].Rank + 1;
        _rank.text = place.ToString(CultureInfo.InvariantCulture);
        _icon.SetState(RankingData.PlaceBand(place));
    }

    /// <summary>Shows a row's item of the selected kind with its entries, and the row owner's avatar, beside the row.</summary>
    public void ViewData(RectTransform rt, string? data, string? avatar)
    {
        RankingData.ParseEntry(_viewData, data);
        if (_select >= 0 && _select < BagItemData.Rares.Count)
        {
            var record = BagItemData.Rares[_select];
            _viewData.id = record.id;
            _viewData.w = record.width;
            _viewData.h = record.height;
            // A code from another player that names rows outside this kind's entry groups shows as one plain line.
            if (!ItemEntrySystem.Ins.IsValid(_viewData)) RankingData.ParseEntry(_viewData, null);
            _viewData.Init(record.id);
        }
        else if (ItemCell.Record(_viewData.id) == null) return;
        _itemPopup.ShowItem(_viewData); // binds the popup on its first use
        _itemPopup.bottom.SetActive(false);
        _itemPopup.entry.SetActive(_viewData.Data.quality >= 6);
        _itemPopup.SetEntry(_viewData, false);
        // Under the popup's name label (bound by the popup on its first use).
        if (_avatar.transform.parent != _itemPopup.itemName.transform) _avatar.transform.SetParent(_itemPopup.itemName.transform, false);
        _itemPopup.sceneObject.SetActive(true);
        _itemPopup.transform.SetAsLastSibling();
        _viewFrame = Time.frameCount;
        LayoutRebuilder.ForceRebuild(_itemPopup.transform);
        _itemPopup.SetPosition(rt);
        // A row spans the screen: keep the popup inside it.
        var popupRect = (RectTransform)_itemPopup.transform;
        var at = popupRect.anchoredPosition;
        float width = popupRect.rect.width, height = popupRect.rect.height;
        popupRect.anchoredPosition = new Vector2(Math.Clamp(at.x, 0, MathF.Max(0, ItemPopup.ScreenWidth - width)), MathF.Max(at.y, height));
        _avatar.sceneObject.SetActive(true);
        _avatar.texture = null;
        CachedImageLoader.Ins.SetImage(avatar, _avatar, false, true);
    }

    /// <summary>The item shown by the row's item popup.</summary>
    public BagItem ViewedItem => _viewData;

    /// <summary>The row's item popup.</summary>
    public ItemPopup ItemPopup => _itemPopup;

    ListItem Row(SceneObject row)
    {
        var item = row.GetComponent<ListItem>() ?? row.AddComponent<ListItem>();
        item.Owner ??= this;
        return item;
    }

    /// <summary>"{0}服" with the start's weekday + 1 (Sunday 1) during the first 7 calendar days, then "全服".</summary>
    public static string AreaName(DateTime start, DateTime now) =>
        (now.Date - start.Date).TotalDays < RankingData.CohortDays
            ? string.Format(CultureInfo.InvariantCulture, "{0}服", (int)start.DayOfWeek + 1)
            : "全服";

    /// <summary>The rare index of the best set standing (the first on ties); 0 when none is set.</summary>
    public static int BestStanding(IReadOnlyList<ScoreResult?>? rank)
    {
        int target = 0, best = int.MaxValue;
        for (int i = 0; rank != null && i < rank.Count; i++)
            if (rank[i] is { } r && r.Rank < best)
            {
                best = r.Rank;
                target = i;
            }
        return target;
    }

    /// <summary>
    /// The carousel's content x that centres the nearest item: b = (view / 2 − x − w / 2) / w rounded half to even,
    /// goal = w / 2 + w b − view / 2; the content moves to −goal.
    /// </summary>
    public static float SnapGoal(float contentX, float view, float itemWidth)
    {
        float b = (view * 0.5f - contentX - itemWidth * 0.5f) / itemWidth;
        float k = MathF.Round(b, MidpointRounding.ToEven);
        return itemWidth * 0.5f + itemWidth * k - view * 0.5f;
    }

    /// <summary>
    /// The normalised position one copy of the kinds away when <paramref name="p"/> left the middle copy's range
    /// (the carousel holds the kinds twice), else null.
    /// </summary>
    public static float? Wrap(float p, float contentWidth, float view)
    {
        float c = contentWidth * 0.5f / (contentWidth - view);
        if (p < 0.5f - c * 0.5f) return p + c;
        if (p > 0.5f + c * 0.5f) return p - c;
        return null;
    }

    /// <summary>A further page is due: no request running, more rows on the server and the list pulled past its end.</summary>
    public static bool ShouldLoadMore(bool loading, int loaded, int total, float verticalPosition) =>
        !loading && loaded > 0 && loaded < total && verticalPosition < 0;

    /// <summary>The medal of a place: the place for 1–3, else 4 (none).</summary>
    public static int MedalIndex(int place) => place is >= 1 and <= 3 ? place : 4;

    /// <summary>
    /// Another player's name as shown: at most <see cref="MaxNameLength"/> characters (whole characters, never half a
    /// pair), control characters as spaces. Labels show it as plain text.
    /// </summary>
    public static string PlainName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var text = new StringBuilder();
        var parts = StringInfo.GetTextElementEnumerator(name);
        for (int n = 0; n < MaxNameLength && parts.MoveNext(); n++)
        {
            var part = parts.GetTextElement();
            text.Append(part.Length == 1 && char.IsControl(part[0]) ? " " : part);
        }
        return text.ToString();
    }

    /// <summary>One board row, and the own row: place or "未上榜", name, avatar, price, entry marks, medal and the item button.</summary>
    public sealed class ListItem : BoundRow
    {
        [AutoBind] public Label rank = null!;
        [AutoBind] public Label userName = null!;
        [AutoBind] public Label price = null!;
        [AutoBind] public RawImage avatar = null!;
        [AutoBind] public SceneObject self = null!;
        [AutoBind] public SceneObject no1 = null!;
        [AutoBind] public SceneObject no2 = null!;
        [AutoBind] public SceneObject no3 = null!;
        [AutoBind] public SceneObject entry2 = null!;
        [AutoBind] public SceneObject entry3 = null!;
        [AutoBind] public SceneObject entry4 = null!;
        [AutoBind] public Button view = null!;

        internal RankingUI? Owner;
        Ranking? _data;
        int _no;
        readonly BagItem _tempItem = new();

        /// <summary>The row shown.</summary>
        public Ranking? Data => _data;

        protected override void OnBound() =>
            view.onClick.AddListener(() =>
            {
                if (_data != null) Owner?.ViewData((RectTransform)transform, _data.Data, _data.User?.Avatar);
            });

        /// <summary>Shows <paramref name="data"/>; nothing for null or the row already shown.</summary>
        public void Set(Ranking? data)
        {
            EnsureBound();
            if (data == null || ReferenceEquals(data, _data)) return;
            _data = data;
            int place = data.Rank + 1;
            rank.text = data.Rank == RankingData.RankNone ? "未上榜" : place.ToString(CultureInfo.InvariantCulture);
            userName.text = PlainName(data.User?.Name);
            avatar.texture = null;
            CachedImageLoader.Ins.SetImage(data.User?.Avatar, avatar, false, true);
            price.text = Game.PriceFormat(data.Score);
            RankingData.ParseEntry(_tempItem, data.Data);
            entry2.SetActive(_tempItem.entryValue2 > 0);
            entry3.SetActive(_tempItem.entryValue3 > 0);
            entry4.SetActive(_tempItem.entryValue4 > 0);
            self.SetActive(SaveData.Ins.User is { } me && data.User != null && data.User.Id == me.Id);
            int no = MedalIndex(data.Rank == RankingData.RankNone ? 0 : place);
            if (no == _no) return;
            _no = no;
            no1.SetActive(no == 1);
            no2.SetActive(no == 2);
            no3.SetActive(no == 3);
        }
    }

    /// <summary>One carousel cell: a rare kind's picture on a root that the carousel scales.</summary>
    public sealed class ListShowItem : BoundRow
    {
        /// <summary>The cells that are enabled now.</summary>
        public static readonly List<ListShowItem> ActiveItems = new();

        static ListShowItem() => Statics.OnReset(ActiveItems.Clear);

        [AutoBind] public RectTransform root = null!;
        [AutoBind] public Image item = null!;

        /// <summary>Rare index shown.</summary>
        public int Id { get; private set; } = -1;

        protected override void OnEnable() => ActiveItems.Add(this);

        protected override void OnDisable() => ActiveItems.Remove(this);

        /// <summary>Shows rare kind <paramref name="id"/>.</summary>
        public void Set(int id)
        {
            EnsureBound();
            Id = id;
            item.sprite = id >= 0 && id < BagItemData.Rares.Count ? ItemSystem.Ins.GetItemSprite(BagItemData.Rares[id].id) : null;
        }
    }
}
