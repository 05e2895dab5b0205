using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// Draws one grid: an item view per item (redrawn when its tick moves), grid lines sized to the usable area, the
/// row of extra cells, and the search reveal that uncovers hidden items one at a time. It is where the touch
/// events of the inventory arrive: drags go to <see cref="BagSystem"/>, and the pointer tells it which grid it is over.
/// </summary>
public sealed class BagGridView : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IPointerEnterHandler, IPointerExitHandler
{
    public const int CellSize = 116;

    /// <summary>Search time in seconds by catalogue quality 0..7.</summary>
    public static readonly float[] FindWait = [0, 0.4f, 0.6f, 0.8f, 1.2f, 2, 3, 5];

    /// <summary>The grid shown; null shows nothing.</summary>
    public BagGrid? data;

    /// <summary>A drag started on this view and has not ended.</summary>
    public bool enableDrag;

    BagItem? _find;
    [AutoBind] UIGridRect _root = null!;
    [AutoBind] UIGridRect _extend = null!;
    [AutoBind] RectTransform _findRoot = null!;
    [AutoBind] RectTransform _findIcon = null!;
    [AutoBind] Image _focus = null!;
    Tween? _findTween;
    Tween? _focusTween;
    readonly Dictionary<BagItem, BagItemView> _items = new();
    readonly List<BagItem> _toRemove = new();
    int _cacheActiveWidth = -1, _cacheActiveHeight = -1, _cacheExtraCount = -1;
    int _frame;
    bool _bound;

    /// <summary>The item being searched, or null.</summary>
    public BagItem? Searching => _find;

    /// <summary>The views shown now, by item.</summary>
    public IReadOnlyDictionary<BagItem, BagItemView> Views => _items;

    RectTransform Root => _root.rectTransform;

    protected override void Awake() => BindNodes();

    void BindNodes()
    {
        if (_bound) return;
        _bound = true;
        this.AutoBind();
        _findRoot.sceneObject.SetActive(false);
        _focus.sceneObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (data == null) return;
        BagSystem.Ins?.activeGrids.Add(data);
        data.ResetMap();
    }

    protected override void OnDisable()
    {
        OnEndDrag(null);
        var system = BagSystem.Ins;
        // a popup about an item of this view closes with it (a screen closed without a press)
        if (system?.selectItem is { } tapped && _items.ContainsValue(tapped)) system.OnClick(null, null);
        if (data != null) system?.activeGrids.Remove(data);
        StopSearch();
        EnableToggle(false, false);
        ReleaseAll();
    }

    /// <summary>Shows another grid; the next frame builds its views and starts its search.</summary>
    public void Bind(BagGrid? grid)
    {
        BindNodes();
        if (ReferenceEquals(data, grid)) return;
        if (isActiveAndEnabled)
        {
            OnDisable();
            data = grid;
            OnEnable();
        }
        else
        {
            data = grid;
        }
        ReleaseAll();
        _findRoot.SetAsLastSibling();
    }

    protected override void Update()
    {
        var grid = data;
        if (grid == null) return;
        int c = _items.Count;
        int frame = ++_frame;
        var system = ItemSystem.Ins;
        foreach (var item in grid.items)
        {
            if (!_items.TryGetValue(item, out var view))
            {
                view = system.GetItemView(Root);
                _items[item] = view;
            }
            view.seenFrame = frame;
            view.Check(item);
        }
        foreach (var (item, view) in _items)
            if (view.seenFrame != frame) _toRemove.Add(item);
        if (_toRemove.Count > 0)
        {
            foreach (var item in _toRemove)
            {
                system.ReleaseItemView(_items[item]);
                _items.Remove(item);
            }
            _toRemove.Clear();
        }
        if (c == 0) Find();
        if (_cacheActiveWidth != grid.activeWidth || _cacheActiveHeight != grid.activeHeight || _cacheExtraCount != grid.extraCount)
            LayOut(grid);
    }

    void LayOut(BagGrid grid)
    {
        _cacheActiveWidth = grid.activeWidth;
        _cacheActiveHeight = grid.activeHeight;
        _cacheExtraCount = grid.extraCount;
        Root.sizeDelta = new Vector2(grid.activeWidth * CellSize, grid.activeHeight * CellSize);
        _root.shift = new Vector2(grid.activeWidth % 2 == 1 ? 0.5f : 0, grid.activeHeight % 2 == 1 ? 0.5f : 0);
        if (_extend == null) return;
        bool extra = grid.extraCount > 0;
        _extend.sceneObject.SetActive(extra);
        if (!extra) return;
        var rt = _extend.rectTransform;
        rt.sizeDelta = new Vector2(grid.extraCount * CellSize, CellSize);
        rt.anchoredPosition = new Vector2(rt.anchoredPosition.x, -grid.activeHeight * CellSize);
        _extend.shift = new Vector2(grid.extraCount % 2 == 1 ? 0.5f : 0, 0.5f);
    }

    void ReleaseAll()
    {
        if (ItemSystem.Exists)
        {
            var system = ItemSystem.Ins;
            foreach (var view in _items.Values)
                if (view != null) system.ReleaseItemView(view);
        }
        _items.Clear();
    }

    /// <summary>Starts the search of the first hidden item that has a view; the reveal then chains through the others.</summary>
    public void Find()
    {
        _findTween?.Kill();
        _findTween = null;
        _findRoot.sceneObject.SetActive(false);
        _find = null;
        if (data == null) return;
        foreach (var item in data.items)
        {
            if (!item.hide || !_items.TryGetValue(item, out var view)) continue;
            var frame = _findRoot;
            frame.anchoredPosition = view.RT.anchoredPosition;
            frame.sizeDelta = view.RT.sizeDelta;
            frame.SetAsLastSibling();
            frame.sceneObject.SetActive(true);
            _find = item;
            var icon = _findIcon;
            _findTween = Tween.Float(0, 1, FindWait[Math.Clamp(item.Data.quality, 0, FindWait.Length - 1)], _ =>
                {
                    float t = Time.time * MathF.Tau;
                    icon.anchoredPosition = new Vector2(10 * MathF.Cos(t), 10 * MathF.Sin(t));
                })
                .SetEase(Ease.Linear).SetTarget(this).OnComplete(FindFinish);
            return;
        }
    }

    void FindFinish()
    {
        _findTween = null;
        var item = _find;
        if (item == null) return;
        item.hide = false;
        item.UpdateTick();
        int quality = item.Data.quality;
        AudioMgr.Shot(SeAudio.FindItem((quality - 1) >> 1), 1, 1);
        if (quality >= 5) AchievementMgr.Ins?.Check(AchvKey.FirstObtain, item.id, '=');
        Find();
    }

    void StopSearch()
    {
        _findTween?.Kill();
        _findTween = null;
        _find = null;
        if (_findRoot != null) _findRoot.sceneObject.SetActive(false);
    }

    /// <summary>The cell under a screen point, shifted by <paramref name="delta"/> (root-local units).</summary>
    public (int, int) GetCellPosition(Vector2 point, Vector2 delta)
    {
        var local = UIUtility.ScreenToLocal(Root, point);
        return ((int)MathF.Floor((delta.x + local.x) / CellSize), (int)MathF.Floor((delta.y + local.y) / -CellSize));
    }

    /// <summary>The map cell under the point: an item, the sentinel, or null (free or outside the grid).</summary>
    public BagItem? GetCell(Vector2 point)
    {
        var grid = data;
        if (grid == null) return null;
        var (x, y) = GetCellPosition(point, Vector2.zero);
        if (x < 0 || y < 0 || x >= grid.width || y >= grid.height) return null;
        return grid.map[x + y * grid.width];
    }

    /// <summary>The view of the item under the point, or null (also over the sentinel).</summary>
    public BagItemView? GetCellView(Vector2 point)
    {
        var item = GetCell(point);
        return item != null && _items.TryGetValue(item, out var view) ? view : null;
    }

    /// <summary>The world position of cell (x, y)'s top-left corner.</summary>
    public Vector3 GetCellWorldPosition(int x, int y) => Root.TransformPoint(new Vector3(x * CellSize, -y * CellSize, 0));

    /// <summary>Shows or hides the selection toggles and sets them (without their change events).</summary>
    public void EnableToggle(bool show, bool value)
    {
        foreach (var view in _items.Values)
        {
            if (view == null) continue;
            bool shown = show && view.value != null && view.sceneObject.activeSelf;
            var toggle = view.toggle;
            if (toggle.sceneObject.activeSelf != shown) toggle.sceneObject.SetActive(shown);
            toggle.SetIsOnWithoutNotify(shown && value);
        }
    }

    /// <summary>The views whose toggle is on and whose item is not locked, in view order.</summary>
    public IEnumerable<BagItemView> GetToggle()
    {
        foreach (var view in _items.Values)
            if (view != null && view.value is { locked: false } && view.toggle.sceneObject.activeSelf && view.toggle.isOn)
                yield return view;
    }

    /// <summary>Flashes the focus frame over the item's view; false when the item has no view here.</summary>
    public bool FocusItem(BagItem item)
    {
        if (!_items.TryGetValue(item, out var view)) return false;
        var focus = _focus;
        var rt = focus.rectTransform;
        rt.anchoredPosition = view.RT.anchoredPosition;
        rt.sizeDelta = view.RT.sizeDelta;
        rt.SetAsLastSibling();
        focus.sceneObject.SetActive(true);
        _focusTween?.Kill();
        focus.color = UtilExtend.A(focus.color, 0);
        _focusTween = Tween.To(() => focus.color.a, a => focus.color = UtilExtend.A(focus.color, a), 0.5f, 0.2f)
            .SetLoops(4, LoopType.Yoyo).SetTarget(focus)
            .OnComplete(() => focus.sceneObject.SetActive(false));
        return true;
    }

    /// <summary>A drag begins on the item under the press (the pointer may be past the drag threshold by now).</summary>
    public void OnBeginDrag(PointerEventData e)
    {
        if (BagSystem.Ins is not { } system || GetCellView(e.pressPosition) is not { } view) return;
        system.OnBeginDrag(this, view);
        enableDrag = system.dragGrid == this;
        if (enableDrag && system.Ghost != null) e.dragGhost = system.Ghost.sceneObject; // rays pass through it to the grids
    }

    public void OnDrag(PointerEventData e)
    {
        if (enableDrag) BagSystem.Ins?.OnDrag(e.position);
    }

    /// <summary>Ends a drag started here; <paramref name="e"/> is null when the view is disabled during the drag.</summary>
    public void OnEndDrag(PointerEventData? e)
    {
        if (!enableDrag) return;
        enableDrag = false;
        BagSystem.Ins?.OnEndDrag();
    }

    /// <summary>A drag released over this view drops here, whatever the pointer crossed on its way.</summary>
    public void OnDrop(PointerEventData e)
    {
        if (BagSystem.Ins is { } system) system.selectGrid = this;
    }

    public void OnPointerEnter(PointerEventData e)
    {
        if (BagSystem.Ins is { } system) system.selectGrid = this;
    }

    public void OnPointerExit(PointerEventData e)
    {
        if (BagSystem.Ins is { } system && system.selectGrid == this) system.selectGrid = null;
    }
}
