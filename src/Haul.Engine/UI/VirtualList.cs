namespace Haul.Engine.UI;

/// <summary>
/// A scroll list that keeps row objects only for the rows in view: rows are copies of a template
/// (the content's first child unless set), laid out one after another with the template's size,
/// recycled as they leave the view and bound again through <see cref="onBind"/> with their index.
/// With <see cref="columns"/> above 1 the rows are cells of a grid: each line along the scroll axis holds that
/// many cells side by side, <see cref="cellSpacing"/> apart, the first where the template sits.
/// </summary>
[ExecutionOrder(10)]
public sealed class VirtualList : Behaviour
{
    /// <summary>The row template; hidden and never bound itself.</summary>
    public SceneObject? rowTemplate;
    /// <summary>Rows run top to bottom (vertical) or left to right.</summary>
    public bool vertical = true;
    public float spacing;
    /// <summary>Space before the first row and after the last one.</summary>
    public float paddingStart, paddingEnd;
    /// <summary>Cells per line across the scroll axis (1: a plain list).</summary>
    public int columns = 1;
    /// <summary>Space between the cells of a line.</summary>
    public float cellSpacing;

    /// <summary>Fills a row object with the data of its index.</summary>
    public Action<int, SceneObject>? onBind;

    readonly List<(int Index, SceneObject Row)> _rows = new();
    readonly Stack<SceneObject> _pool = new();
    ScrollView? _scroll;
    int _count;
    int _first = 0, _last = -1;

    public int count => _count;
    public int firstVisibleIndex => _first;
    public int lastVisibleIndex => _last;

    /// <summary>Row objects that exist (shown and pooled), the template not included.</summary>
    public int rowObjectCount => _rows.Count + _pool.Count;

    /// <summary>Shown row objects with their indexes, in index order.</summary>
    public IReadOnlyList<(int Index, SceneObject Row)> visibleRows => _rows;

    ScrollView Scroll => _scroll ??= GetComponent<ScrollView>() ?? throw new InvalidOperationException("VirtualList needs a ScrollView on its object.");
    RectTransform Content => Scroll.content ?? throw new InvalidOperationException("The scroll view has no content.");

    /// <summary>Row size along the scroll axis, from the template's rect.</summary>
    public float rowSize
    {
        get
        {
            var t = Template();
            if (t == null) return 0;
            var r = ((RectTransform)t.transform).rect;
            return vertical ? r.height : r.width;
        }
    }

    float Stride => rowSize + spacing;

    int Columns => Math.Max(1, columns);

    int Lines => (_count + Columns - 1) / Columns;

    SceneObject? Template()
    {
        if (rowTemplate == null && _scroll?.content is { childCount: > 0 } c) rowTemplate = c.GetChild(0).sceneObject;
        return rowTemplate;
    }

    protected override void Awake()
    {
        _scroll = GetComponent<ScrollView>();
        var t = Template();
        if (t != null) t.SetActive(false);
    }

    /// <summary>Sets the row count, scrolls back to the start and binds every visible row again.</summary>
    public void Refill(int rowCount)
    {
        SetCountCore(rowCount);
        Scroll.StopMovement();
        Scroll.scrollPosition = 0;
        ReleaseAll();
        UpdateRows();
    }

    /// <summary>Changes the row count keeping the scroll position (rows past the end go; new rows in view appear).</summary>
    public void ExtendInPlace(int rowCount)
    {
        SetCountCore(rowCount);
        float view = vertical ? Scroll.viewportSize.y : Scroll.viewportSize.x;
        float max = MathF.Max(0, ContentLength - view);
        if (Scroll.scrollPosition > max) Scroll.scrollPosition = max; // a shorter list keeps its end in view
        for (int i = _rows.Count - 1; i >= 0; i--)
            if (_rows[i].Index >= _count) Release(i);
        UpdateRows();
    }

    /// <summary>Binds every shown row again (data changed, count did not).</summary>
    public void RefreshVisible()
    {
        foreach (var (index, row) in _rows) Bind(index, row);
    }

    /// <summary>Scrolls so that row <paramref name="index"/> (its line, in a grid) starts at the viewport's start (as far as the content allows).</summary>
    public void ScrollToIndex(int index)
    {
        index = Math.Clamp(index, 0, Math.Max(0, _count - 1));
        Scroll.StopMovement();
        float view = vertical ? Scroll.viewportSize.y : Scroll.viewportSize.x;
        float max = MathF.Max(0, ContentLength - view);
        Scroll.scrollPosition = MathF.Min(max, paddingStart + index / Columns * Stride);
        UpdateRows();
    }

    float ContentLength => _count == 0 ? paddingStart + paddingEnd : paddingStart + Lines * Stride - spacing + paddingEnd;

    void SetCountCore(int rowCount)
    {
        _count = Math.Max(0, rowCount);
        var content = Content;
        if (vertical)
        {
            content.anchorMin = new Vector2(content.anchorMin.x, 1);
            content.anchorMax = new Vector2(content.anchorMax.x, 1);
            content.pivot = new Vector2(content.pivot.x, 1);
            content.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, ContentLength);
        }
        else
        {
            content.anchorMin = new Vector2(0, content.anchorMin.y);
            content.anchorMax = new Vector2(0, content.anchorMax.y);
            content.pivot = new Vector2(0, content.pivot.y);
            content.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, ContentLength);
        }
    }

    protected override void LateUpdate()
    {
        if (_count > 0 || _rows.Count > 0) UpdateRows();
    }

    /// <summary>Shows exactly the rows that overlap the viewport.</summary>
    void UpdateRows()
    {
        var scroll = Scroll;
        float stride = Stride;
        if (stride <= 0 || _count == 0)
        {
            ReleaseAll();
            _first = 0;
            _last = -1;
            return;
        }
        float view = vertical ? scroll.viewportSize.y : scroll.viewportSize.x;
        float pos = scroll.scrollPosition - paddingStart;
        int first = (int)MathF.Floor(pos / stride);
        if (pos - first * stride >= rowSize) first++; // in the gap after a line
        int last = (int)MathF.Ceiling((pos + view) / stride) - 1;
        first = Math.Max(first, 0) * Columns;
        last = Math.Min(last, Lines - 1) * Columns + Columns - 1;
        last = Math.Min(last, _count - 1); // first > last: nothing in view (overscrolled)
        _first = first;
        _last = last;

        for (int i = _rows.Count - 1; i >= 0; i--)
            if (_rows[i].Index < first || _rows[i].Index > last) Release(i);
        for (int index = first; index <= last; index++)
        {
            int at = 0;
            while (at < _rows.Count && _rows[at].Index < index) at++;
            if (at < _rows.Count && _rows[at].Index == index) continue;
            var row = Acquire();
            _rows.Insert(at, (index, row));
            Place(row, index);
            Bind(index, row);
        }
    }

    SceneObject Acquire()
    {
        if (_pool.Count > 0)
        {
            var r = _pool.Pop();
            r.SetActive(true);
            return r;
        }
        var t = Template() ?? throw new InvalidOperationException("VirtualList has no row template.");
        var copy = SceneObject.Instantiate(t, Content, false);
        copy.SetActive(true);
        return copy;
    }

    void Release(int i)
    {
        var row = _rows[i].Row;
        _rows.RemoveAt(i);
        row.SetActive(false);
        _pool.Push(row);
    }

    void ReleaseAll()
    {
        for (int i = _rows.Count - 1; i >= 0; i--) Release(i);
    }

    void Place(SceneObject row, int index)
    {
        var t = (RectTransform)Template()!.transform;
        var r = (RectTransform)row.transform;
        float offset = paddingStart + index / Columns * Stride;
        var cell = t.rect.size;
        int column = index % Columns;
        if (vertical)
        {
            r.anchorMin = new Vector2(t.anchorMin.x, 1);
            r.anchorMax = new Vector2(t.anchorMax.x, 1);
            r.pivot = new Vector2(t.pivot.x, 1);
            r.anchoredPosition = new Vector2(t.anchoredPosition.x + column * (cell.x + cellSpacing), -offset);
        }
        else
        {
            r.anchorMin = new Vector2(0, t.anchorMin.y);
            r.anchorMax = new Vector2(0, t.anchorMax.y);
            r.pivot = new Vector2(0, t.pivot.y);
            r.anchoredPosition = new Vector2(offset, t.anchoredPosition.y - column * (cell.y + cellSpacing));
        }
    }

    void Bind(int index, SceneObject row)
    {
        try { onBind?.Invoke(index, row); }
        catch (Exception e) { Log.Exception(e, "[UI] list row bind failed:"); }
    }
}
