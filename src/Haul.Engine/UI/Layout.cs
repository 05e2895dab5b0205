namespace Haul.Engine.UI;

/// <summary>Something that knows the size it would like (labels, images, layout groups).</summary>
public interface ILayoutElement
{
    float preferredWidth { get; }
    float preferredHeight { get; }
}

/// <summary>Something that sizes or places rects during the layout pass (groups, fitters).</summary>
public interface ILayoutController
{
    void SetLayout();
}

/// <summary>
/// Runs the layout pass: in each subtree, children are laid out before their parents. The pass visits only what
/// changed — a node marked pending (its size, an active flag, its children or a layout input such as a label's
/// text changed; marks reach every ancestor) or a node whose rect size differs from the last pass — so a frame
/// in which nothing changed lays out nothing. Layout code of one's own (an <see cref="ILayoutElement"/> whose
/// preferred size follows other state) calls <see cref="MarkLayoutForRebuild"/> when that state changes.
/// </summary>
public static class LayoutRebuilder
{
    [ThreadStatic] static List<ILayoutController>? _scratch;
    [ThreadStatic] static List<ILayoutElement>? _elements;

    /// <summary>Lays out <paramref name="root"/>'s whole subtree now, changed or not (twice, so sizes set by parents reach wrapped text).</summary>
    public static void ForceRebuild(Transform root)
    {
        LayoutNode(root, force: true);
        LayoutNode(root, force: true);
    }

    /// <summary>Has the next layout pass visit <paramref name="rect"/> and the groups above it.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect) => rect.MarkLayoutPending();

    internal static void Layout(Transform t)
    {
        if (NeedsLayout(t)) LayoutNode(t, force: false);
    }

    static bool NeedsLayout(Transform t) => t._layoutPending || (t is RectTransform rt && rt.rect.size != t._laidOutSize);

    static void LayoutNode(Transform t, bool force)
    {
        var obj = t.sceneObject;
        if (!obj.activeInHierarchy) return; // stays pending until it is shown
        t._layoutPending = false;
        UIStats.layoutNodes++;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (force || NeedsLayout(child)) LayoutNode(child, force);
        }
        var list = _scratch ??= new List<ILayoutController>();
        int start = list.Count;
        obj.GetComponents(list);
        // fitters size the rect before a group on the same object places the children
        for (int pass = 0; pass < 2; pass++)
            for (int i = start; i < list.Count; i++)
            {
                var c = list[i];
                if (c is Behaviour b && !b.enabled) continue;
                if ((c is ContentSizeFitter) == (pass == 0)) c.SetLayout();
            }
        list.RemoveRange(start, list.Count - start);
        if (t is RectTransform rect) t._laidOutSize = rect.rect.size;
    }
    /// <summary>The preferred size of an object: the largest of its layout elements, else its rect size.</summary>
    public static Vector2 PreferredSize(RectTransform rt)
    {
        var list = _elements ??= new List<ILayoutElement>();
        int start = list.Count;
        rt.sceneObject.GetComponents(list);
        var size = rt.rect.size;
        bool any = false;
        float w = 0, h = 0;
        for (int i = start; i < list.Count; i++)
        {
            if (list[i] is Behaviour b && !b.enabled) continue;
            any = true;
            w = MathF.Max(w, list[i].preferredWidth);
            h = MathF.Max(h, list[i].preferredHeight);
        }
        list.RemoveRange(start, list.Count - start);
        return any ? new Vector2(w, h) : size;
    }
}

/// <summary>Where children sit inside a group when they do not fill it.</summary>
public enum ChildAlignment { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Base of the groups that place their active children.</summary>
public abstract class LayoutGroup : Behaviour, ILayoutController, ILayoutElement
{
    [SerializeField] float _paddingLeft, _paddingRight, _paddingTop, _paddingBottom;
    [SerializeField] ChildAlignment _childAlignment = ChildAlignment.UpperLeft;

    public float paddingLeft { get => _paddingLeft; set => Set(ref _paddingLeft, value); }
    public float paddingRight { get => _paddingRight; set => Set(ref _paddingRight, value); }
    public float paddingTop { get => _paddingTop; set => Set(ref _paddingTop, value); }
    public float paddingBottom { get => _paddingBottom; set => Set(ref _paddingBottom, value); }
    public ChildAlignment childAlignment { get => _childAlignment; set => Set(ref _childAlignment, value); }

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>Sets a layout input; a change has the next layout pass place the children again.</summary>
    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        if (_owner != null) transform.MarkLayoutPending();
    }

    protected override void OnEnable() => transform.MarkLayoutPending();
    protected override void OnDisable() => transform.MarkLayoutPending();

    public abstract void SetLayout();
    public abstract float preferredWidth { get; }
    public abstract float preferredHeight { get; }

    protected int ActiveChildCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < transform.childCount; i++)
                if (transform.GetChild(i).sceneObject.activeSelf) n++;
            return n;
        }
    }

    /// <summary>Places a child's rect with its top-left corner at (x, y) of this rect's top-left, y down.</summary>
    protected void Place(RectTransform child, float x, float y, float width, float height)
    {
        // assign only what changed: every assignment invalidates the subtree's world maps
        var topLeft = new Vector2(0, 1);
        if (child.anchorMin != topLeft) child.anchorMin = topLeft;
        if (child.anchorMax != topLeft) child.anchorMax = topLeft;
        var p = child.pivot;
        var size = new Vector2(width, height);
        if (child.sizeDelta != size) child.sizeDelta = size;
        var pos = new Vector2(x + p.x * width, -y - (1 - p.y) * height);
        if (child.anchoredPosition != pos) child.anchoredPosition = pos;
    }

    protected float AlignX(float free) => free * ((int)childAlignment % 3) * 0.5f;
    protected float AlignY(float free) => free * ((int)childAlignment / 3) * 0.5f;
}

/// <summary>Stacks its children in a row or column with spacing; children may be stretched across.</summary>
public abstract class StackLayoutGroup : LayoutGroup
{
    [SerializeField] float _spacing;
    [SerializeField] bool _childControlSize, _childControlCross;

    public float spacing { get => _spacing; set => Set(ref _spacing, value); }
    /// <summary>Size children along the stack to their preferred size (text height, sprite size); otherwise their own size is kept.</summary>
    public bool childControlSize { get => _childControlSize; set => Set(ref _childControlSize, value); }
    /// <summary>Stretch children across the group (width of a column, height of a row).</summary>
    public bool childControlCross { get => _childControlCross; set => Set(ref _childControlCross, value); }

    protected abstract bool Vertical { get; }

    Vector2 ChildSize(RectTransform c)
    {
        var own = c.rect.size;
        if (!childControlSize) return own;
        var p = LayoutRebuilder.PreferredSize(c);
        return Vertical ? new Vector2(own.x, p.y) : new Vector2(p.x, own.y);
    }

    float Sum(bool vertical, out float cross)
    {
        float total = 0;
        cross = 0;
        int n = 0;
        for (int i = 0; i < transform.childCount; i++)
        {
            var c = transform.GetChild(i);
            if (!c.sceneObject.activeSelf) continue;
            var s = ChildSize((RectTransform)c);
            total += vertical ? s.y : s.x;
            cross = MathF.Max(cross, vertical ? s.x : s.y);
            n++;
        }
        return total + spacing * MathF.Max(0, n - 1);
    }

    public override float preferredWidth
    {
        get
        {
            float along = Sum(Vertical, out float cross);
            return (Vertical ? cross : along) + paddingLeft + paddingRight;
        }
    }

    public override float preferredHeight
    {
        get
        {
            float along = Sum(Vertical, out float cross);
            return (Vertical ? along : cross) + paddingTop + paddingBottom;
        }
    }

    public override void SetLayout()
    {
        var size = rectTransform.rect.size;
        float innerW = size.x - paddingLeft - paddingRight, innerH = size.y - paddingTop - paddingBottom;
        float total = Sum(Vertical, out _);
        float pos = Vertical ? paddingTop + AlignY(innerH - total) : paddingLeft + AlignX(innerW - total);
        for (int i = 0; i < transform.childCount; i++)
        {
            var c = (RectTransform)transform.GetChild(i);
            if (!c.sceneObject.activeSelf) continue;
            var s = ChildSize(c);
            if (Vertical)
            {
                float w = childControlCross ? innerW : s.x;
                Place(c, paddingLeft + AlignX(innerW - w), pos, w, s.y);
                pos += s.y + spacing;
            }
            else
            {
                float h = childControlCross ? innerH : s.y;
                Place(c, pos, paddingTop + AlignY(innerH - h), s.x, h);
                pos += s.x + spacing;
            }
        }
    }
}

/// <summary>Places children top to bottom.</summary>
public sealed class VerticalLayoutGroup : StackLayoutGroup
{
    protected override bool Vertical => true;
}

/// <summary>Places children left to right.</summary>
public sealed class HorizontalLayoutGroup : StackLayoutGroup
{
    protected override bool Vertical => false;
}

/// <summary>How a grid decides its column count.</summary>
public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Places children in equal cells, row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    [SerializeField] Vector2 _cellSize = new(100, 100);
    [SerializeField] Vector2 _spacing;
    [SerializeField] GridConstraint _constraint;
    [SerializeField] int _constraintCount = 2;

    public Vector2 cellSize { get => _cellSize; set => Set(ref _cellSize, value); }
    public Vector2 spacing { get => _spacing; set => Set(ref _spacing, value); }
    public GridConstraint constraint { get => _constraint; set => Set(ref _constraint, value); }
    public int constraintCount { get => _constraintCount; set => Set(ref _constraintCount, value); }

    int Columns(int n)
    {
        if (n == 0) return 1;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount: return Math.Max(1, constraintCount);
            case GridConstraint.FixedRowCount: return Math.Max(1, (n + Math.Max(1, constraintCount) - 1) / Math.Max(1, constraintCount));
            default:
                float inner = rectTransform.rect.width - paddingLeft - paddingRight;
                return Math.Clamp((int)MathF.Floor((inner + spacing.x) / (cellSize.x + spacing.x)), 1, n);
        }
    }

    public override float preferredWidth
    {
        get
        {
            int n = ActiveChildCount, cols = Math.Min(Columns(n), Math.Max(n, 1));
            return paddingLeft + paddingRight + cols * cellSize.x + (cols - 1) * spacing.x;
        }
    }

    public override float preferredHeight
    {
        get
        {
            int n = ActiveChildCount, cols = Columns(n), rows = (n + cols - 1) / cols;
            return paddingTop + paddingBottom + rows * cellSize.y + MathF.Max(0, rows - 1) * spacing.y;
        }
    }

    public override void SetLayout()
    {
        int n = ActiveChildCount, cols = Columns(n), rows = (n + cols - 1) / Math.Max(1, cols);
        var size = rectTransform.rect.size;
        float usedW = Math.Min(cols, n) * cellSize.x + (Math.Min(cols, n) - 1) * spacing.x;
        float usedH = rows * cellSize.y + (rows - 1) * spacing.y;
        float x0 = paddingLeft + AlignX(size.x - paddingLeft - paddingRight - usedW);
        float y0 = paddingTop + AlignY(size.y - paddingTop - paddingBottom - usedH);
        int k = 0;
        for (int i = 0; i < transform.childCount; i++)
        {
            var c = (RectTransform)transform.GetChild(i);
            if (!c.sceneObject.activeSelf) continue;
            int col = k % cols, row = k / cols;
            Place(c, x0 + col * (cellSize.x + spacing.x), y0 + row * (cellSize.y + spacing.y), cellSize.x, cellSize.y);
            k++;
        }
    }
}

/// <summary>Whether a fitter sizes an axis.</summary>
public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes its own rect to the preferred size of what is on the object (a label, a group).</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutController
{
    [SerializeField] FitMode _horizontalFit, _verticalFit;

    public FitMode horizontalFit { get => _horizontalFit; set => Set(ref _horizontalFit, value); }
    public FitMode verticalFit { get => _verticalFit; set => Set(ref _verticalFit, value); }

    void Set(ref FitMode field, FitMode value)
    {
        if (field == value) return;
        field = value;
        if (_owner != null) transform.MarkLayoutPending();
    }

    protected override void OnEnable() => transform.MarkLayoutPending();
    protected override void OnDisable() => transform.MarkLayoutPending();

    public void SetLayout()
    {
        var rt = (RectTransform)transform;
        if (horizontalFit == FitMode.PreferredSize)
        {
            float w = LayoutRebuilder.PreferredSize(rt).x;
            if (!Mathf.Approximately(rt.rect.width, w)) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, w);
        }
        if (verticalFit == FitMode.PreferredSize)
        {
            float h = LayoutRebuilder.PreferredSize(rt).y;
            if (!Mathf.Approximately(rt.rect.height, h)) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, h);
        }
    }
}
