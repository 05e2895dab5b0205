using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// The picker for one exhibition slot: what stands there now, and every owned item of its collectible,
/// highest price first; tapping one opens the item popup in exhibition mode, whose place button acts.
/// </summary>
public sealed class ShowSelectUI : UIPanel<ShowSelectUI>
{
    public const int SlotCount = 11;

    [AutoBind] VirtualList _list = null!;
    [AutoBind] Label _showItemPrice = null!;
    [AutoBind] Image _showItem = null!;
    [AutoBind] Button _btnLeft = null!;
    [AutoBind] Button _btnRight = null!;
    [AutoBind] SceneObject _entryNo = null!;
    [AutoBind] Label _entry1Text = null!;
    [AutoBind] Label _entry2Text = null!;
    [AutoBind] Label _entry3Text = null!;
    [AutoBind] Label _entry4Text = null!;
    [AutoBind] Image _entry3Img = null!;
    [AutoBind] Button _btnBack = null!;

    /// <summary>The owned items of the current slot's collectible.</summary>
    public readonly List<BagItem> items = new();
    BagItem? _show;
    long _tick = -1;
    int _popups;

    /// <summary>The slot shown, 0..10.</summary>
    public int nowId;

    /// <summary>The slot to show at the next opening.</summary>
    public int pendingId;

    /// <summary>Opens the picker on slot <paramref name="id"/>.</summary>
    public static void Open(int id)
    {
        Ins.pendingId = id;
        Ins.Open();
    }

    protected override void OnBind()
    {
        this.AutoBind();
        _btnBack.onClick.AddListener(Close);
        _btnLeft.onClick.AddListener(() => LoadData((nowId + SlotCount - 1) % SlotCount));
        _btnRight.onClick.AddListener(() => LoadData((nowId + 1) % SlotCount));
        _list.onBind = (index, row) =>
        {
            if (index < items.Count) row.GetComponent<ListItem>()?.Set(items[index]);
        };
        DrawShown(null);
    }

    protected override void OnOpen()
    {
        _popups = OpenPopups();
        LoadData(pendingId);
    }

    protected override void OnClose() => BagSystem.HidePopup();

    /// <summary>Shows slot <paramref name="id"/>: its owned items, highest price first, and its picture.</summary>
    public void LoadData(int id)
    {
        nowId = Math.Clamp(id, 0, SlotCount - 1);
        BagSystem.HidePopup();
        items.Clear();
        Game.Ins?.CollectItem(35 + nowId, items);
        items.Sort((a, b) => b.price.CompareTo(a.price));
        _list.Refill(items.Count);
        _showItem.sprite = ItemSystem.Ins.GetItemSprite(35 + nowId);
        _tick = long.MinValue; // the shown item is drawn again for the new slot
    }

    protected override void OnUpdate()
    {
        // A popup above (a sale, a swap) closed: what it did may have taken items away.
        int popups = OpenPopups();
        if (popups < _popups) LoadData(nowId);
        _popups = popups;

        var shown = Game.Ins?.showSelect[nowId];
        long tick = shown?.tick ?? -1;
        if (ReferenceEquals(shown, _show) && tick == _tick) return;
        DrawShown(shown);
    }

    static int OpenPopups() => UIMgr.Ins is { } mgr ? mgr.Popups.Count(p => p is { Active: true }) : 0;

    void DrawShown(BagItem? x)
    {
        _show = x;
        _tick = x?.tick ?? -1;
        bool appraised = x is { entryCheck: true };
        _entryNo.SetActive(!appraised);
        _entry1Text.sceneObject.SetActive(appraised);
        _entry2Text.sceneObject.SetActive(appraised && x!.entryValue2 > 0);
        _entry3Text.sceneObject.SetActive(appraised && x!.entryValue3 > 0);
        _entry3Img.sceneObject.SetActive(appraised && x!.entryValue3 > 0);
        _entry4Text.sceneObject.SetActive(appraised && x!.entryValue4 > 0);
        _showItemPrice.text = Game.PriceFormat(x?.price ?? 0);
        _showItem.color = x != null ? Color.white : Color.black;
        if (appraised) ItemPopup.WriteLines(x!, true, _entry1Text, _entry2Text, _entry3Text, _entry3Img);
    }

    /// <summary>One owned item: picture, entry markers, name, its lock and whether it is the one on show.</summary>
    public sealed class ListItem : Behaviour
    {
        [AutoBind] public Image item = null!;
        [AutoBind] public SceneObject entry1 = null!;
        [AutoBind] public SceneObject entry2 = null!;
        [AutoBind] public SceneObject entry3 = null!;
        [AutoBind] public SceneObject entry4 = null!;
        [AutoBind] public Label itemName = null!;
        [AutoBind] public Image locked = null!;
        [AutoBind] public SceneObject select = null!;

        long _tick = -1;
        bool _bound;

        /// <summary>The row's item.</summary>
        public BagItem? Data { get; private set; }

        protected override void Awake() => Bind();

        void Bind()
        {
            if (_bound) return;
            _bound = true;
            this.AutoBind();
            GetComponent<Button>()?.onClick.AddListener(() =>
            {
                if (Data != null) BagSystem.ShowItem((RectTransform)transform, Data, 2);
            });
        }

        public void Set(BagItem data)
        {
            Bind();
            if (ReferenceEquals(data, Data) && data.tick == _tick) return;
            Data = data;
            Draw();
        }

        protected override void Update()
        {
            if (Data != null && Data.tick != _tick) Draw();
        }

        void Draw()
        {
            var d = Data!;
            _tick = d.tick;
            ItemPopup.ShowEntryMarks(d, entry1, entry2, entry3, entry4);
            itemName.text = d.Data.itemName;
            item.sprite = ItemSystem.Ins.GetItemSprite(d.id);
            locked.enabled = d.locked;
            select.SetActive(d.entryShow);
        }
    }
}
