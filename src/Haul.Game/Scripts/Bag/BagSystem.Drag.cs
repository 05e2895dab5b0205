using Haul.Engine.Input;
using Haul.Engine.UI;

namespace Haul;

public partial class BagSystem
{
    /// <summary>The double-tap marker laid over the tapped item; a second tap while its fade runs is a double tap.</summary>
    public CanvasGroup? doubleClick;

    /// <summary>The delete area and its visible button, handed in by the screen that shows grids; shown only while dragging.</summary>
    public RectTransform? deleteArea;
    public SceneObject? deleteBtn;

    /// <summary>The shared item popup.</summary>
    public ItemPopup? itemPopup;

    /// <summary>The grid view the current drag started on; null when no drag runs.</summary>
    public BagGridView? dragGrid;

    /// <summary>The grid view under the pointer (set and cleared by the views).</summary>
    public BagGridView? selectGrid;

    /// <summary>The item view tapped (popup open) or dragged.</summary>
    public BagItemView? selectItem;

    /// <summary>The dragged item.</summary>
    public BagItem? startItem;

    /// <summary>The shadow: the candidate cell and rotation of the drop (a copy of the dragged item, in no grid).</summary>
    public BagItem nowItem = new();

    public Color swapColorOk = new(0, 1, 0, 1);
    public Color swapColorNo = new(1, 0, 0, 1);

    /// <summary>Seconds of the double-tap window: the marker waits this long, then fades for <see cref="MarkerFade"/>.</summary>
    public const float MarkerHold = 0.3f, MarkerFade = 0.6f;

    /// <summary>Where the delete area rests while a drag runs, and how far it rises when the pointer enters it.</summary>
    public const float DeleteAreaRest = -120;

    BagItemView? _dragItem;
    Tween? _doubleClickTween;
    Tween? _deleteTween;
    bool _deleteEnter;

    /// <summary>The drag ghost (made when the controller starts).</summary>
    public BagItemView? Ghost => _dragItem;

    /// <summary>The pointer is in the delete area (during a drag).</summary>
    public bool DeleteEnter => _deleteEnter;

    /// <summary>The double-tap window is open.</summary>
    public bool DoubleTapOpen => _doubleClickTween is { } t && t.IsActive();

    protected override void Start()
    {
        if (ItemSystem.Exists) EnsureGhost();
        if (doubleClick != null) doubleClick.alpha = 0;
        if (itemPopup != null) itemPopup.Hide();
    }

    BagItemView EnsureGhost()
    {
        if (_dragItem != null) return _dragItem;
        var ghost = ItemSystem.Ins.CreateItemView(transform);
        ghost.sceneObject.name = "Ghost";
        var group = ghost.GetComponent<CanvasGroup>() ?? ghost.sceneObject.AddComponent<CanvasGroup>();
        group.alpha = 0.8f;
        ghost.toggle.sceneObject.SetActive(false);
        ghost.sceneObject.SetActive(false);
        return _dragItem = ghost;
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0) && selectGrid != null) OnClick(selectGrid, selectGrid.GetCellView(Input.mousePosition));
#if DEBUG
        DevShortcut();
#endif
    }

#if DEBUG
    /// <summary>Development builds only: keys 1 to 7 over a grid add an item of that quality where it fits.</summary>
    void DevShortcut()
    {
        if (selectGrid?.data is not { } grid) return;
        for (int quality = 1; quality <= ItemSystem.LevelMax; quality++)
        {
            if (!Input.GetKeyDown(KeyCode.Alpha0 + quality)) continue;
            int id = ItemSystem.Ins.CreateItem(quality - 1, Random.Range(0, ItemSystem.SizeMax));
            if (id > 0) grid.TryAdd(BagItem.Create(id, 255), true);
        }
    }
#endif

    /// <summary>
    /// A tap on a grid view: while the popup is open any tap closes it (a second tap on the same item inside the
    /// double-tap window also sends it to another shown grid); otherwise a tap on a visible item opens its popup.
    /// </summary>
    public void OnClick(BagGridView? grid, BagItemView? item)
    {
        if (dragGrid != null) return;
        // a popup its own button or an outside press closed leaves nothing open: this tap starts afresh
        if (selectItem != null && itemPopup != null && !itemPopup.IsOpen) selectItem = null;
        if (selectItem != null)
        {
            if (item != null && item == selectItem && DoubleTapOpen)
            {
                if (activeGrids.Count > 1 && (grid ?? selectGrid)?.data is { } origin && item.value is { } moved
                    && !ItemChange(origin, activeGrids, moved))
                    TextUI.Ins.Add("物品交换失败！");
                AudioMgr.Shot(SeAudio.UIItemPickUp, 1, 1);
            }
            _doubleClickTween?.Complete();
            selectItem = null;
            HidePopup();
            return;
        }
        if (item == null || item.value == null || item.value.hide) return;
        ShowMarker(item);
        selectItem = item;
        int mode = Game.Ins is { isGame: true } ? 0 : ExchangeUI.Ins.IsActive ? 3 : 1;
        ShowItem(item.RT, item.value, mode);
    }

    void ShowMarker(BagItemView item)
    {
        if (doubleClick == null) return;
        var marker = doubleClick;
        var rt = (RectTransform)marker.transform;
        Cover(rt, item.RT);
        marker.alpha = 1;
        _doubleClickTween?.Kill();
        _doubleClickTween = Tween.To(() => marker.alpha, a => marker.alpha = a, 0f, MarkerFade).SetDelay(MarkerHold).SetTarget(marker);
    }

    /// <summary>Lays <paramref name="rt"/> (top-left pivot) over <paramref name="view"/>: same place, size and scale on screen.</summary>
    static void Cover(RectTransform rt, RectTransform view)
    {
        var parentScale = rt.parent?.lossyScale ?? Vector3.one;
        var scale = view.lossyScale;
        rt.localScale = new Vector3(scale.x / parentScale.x, scale.y / parentScale.y, 1);
        rt.sizeDelta = view.rect.size;
        rt.position = view.position;
    }

    /// <summary>Starts dragging the item of <paramref name="item"/> from <paramref name="grid"/> (a visible item only).</summary>
    public void OnBeginDrag(BagGridView grid, BagItemView item)
    {
        if (dragGrid != null || !enabled) return;
        if (selectItem != null) OnClick(null, null);
        startItem = item.value;
        if (startItem == null || startItem.hide) return;
        // the shadow starts as the item lies; the ghost is drawn from it when it turns, so it carries the item's marks
        nowItem = startItem.Snapshot();

        dragGrid = grid;
        selectItem = item;
        var ghost = EnsureGhost();
        ghost.Build(startItem);
        Cover(ghost.RT, item.RT);
        ghost.RT.SetAsLastSibling();
        ghost.sceneObject.SetActive(true);
        item.sceneObject.SetActive(false);
        ShowDeleteArea(true);
        AudioMgr.Shot(SeAudio.UIItemPickUp, 1, 1);
    }

    /// <summary>The shadow's top-left cell for a pointer position: the pointer is the shadow's centre.</summary>
    public (int, int) GetCellPosition(Vector2 point)
    {
        var (cw, ch) = nowItem.GetSize();
        return selectGrid!.GetCellPosition(point, new Vector2((cw - 1) * 0.5f * -CellSize, (ch - 1) * 0.5f * CellSize));
    }

    /// <summary>Moves the drag: fit test where the pointer is (turned when only the turned shape fits), ghost colour and snap, delete area.</summary>
    public void OnDrag(Vector2 point)
    {
        if (dragGrid == null || startItem == null || _dragItem == null) return;
        var ghost = _dragItem;
        if (selectGrid is { data: { } grid } over)
        {
            var s = nowItem;
            PlaceShadow();
            bool fit = grid.GetIntersections(s, startItem, HitCache);
            if (!fit)
            {
                s.rot = !s.rot;
                PlaceShadow();
                fit = grid.GetIntersections(s, startItem, HitCache);
                if (fit)
                {
                    ghost.Build(s);
                }
                else
                {
                    // back to the shape shown, at its own place, so the drop tests what the ghost shows
                    s.rot = !s.rot;
                    PlaceShadow();
                }
            }
            ghost.bgImg.color = fit ? swapColorOk : swapColorNo;
            var (x, y, cw, ch) = s.GetBounds();
            if (x >= 0 && y >= 0 && x + cw <= grid.width && y + ch <= grid.height) ghost.RT.position = over.GetCellWorldPosition(x, y);

            void PlaceShadow() => (s.x, s.y) = GetCellPosition(point);
        }
        else
        {
            ghost.bgImg.color = swapColorNo;
        }
        ghost.iconImg.rectTransform.position = new Vector3(point.x, point.y, 0);

        // only a delete area on screen counts: the one a closed screen handed in stays behind with it
        if (deleteArea == null || !deleteArea.sceneObject.activeInHierarchy) return;
        bool inside = point.y < deleteArea.rect.height + deleteArea.anchoredPosition.y;
        if (inside == _deleteEnter) return;
        _deleteEnter = inside;
        _deleteTween?.Kill();
        _deleteTween = deleteArea.TweenAnchorPosY(inside ? 0 : DeleteAreaRest, 0.3f).SetTarget(deleteArea);
    }

    /// <summary>Ends the drag: the drop over a grid (with displacement), the sale over the delete area, or nothing.</summary>
    public void OnEndDrag()
    {
        if (dragGrid == null) return;
        var origin = dragGrid.data;
        var view = selectItem;
        var item = startItem;
        if (_dragItem != null) _dragItem.sceneObject.SetActive(false);
        if (view != null) view.sceneObject.SetActive(true);
        dragGrid = null;
        selectItem = null;
        startItem = null;
        ShowDeleteArea(false);
        if (item == null) return;
        if (selectGrid is { data: { } target } && origin != null) SwapSet(origin, target, item, nowItem);
        else if (_deleteEnter && Game.Ins is { } game)
        {
            if (game.isGame) game.SellItem(item);
            else SellCheckUI.Ins.Sell(item);
        }
    }

    /// <summary>Shows or hides the delete area and its button; shown, it rests low with the pointer outside.</summary>
    public void ShowDeleteArea(bool active)
    {
        if (deleteArea != null)
        {
            _deleteTween?.Kill();
            deleteArea.sceneObject.SetActive(active);
            if (active) deleteArea.anchoredPosition = new Vector2(0, DeleteAreaRest);
        }
        if (deleteBtn != null) deleteBtn.SetActive(active);
        if (active) _deleteEnter = false;
    }

    /// <summary>Opens the shared item popup for <paramref name="item"/>, tapped at <paramref name="rt"/>, in <paramref name="mode"/>.</summary>
    public static void ShowItem(RectTransform? rt, BagItem item, int mode) => Ins?.itemPopup?.ShowItem(rt, item, mode);

    /// <summary>The shared item popup, or null before the layer is loaded.</summary>
    public static ItemPopup? Popup => Ins?.itemPopup;

    /// <summary>Hides the shared item popup.</summary>
    public static void HidePopup() => Ins?.itemPopup?.Hide();
}
