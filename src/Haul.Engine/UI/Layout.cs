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

/// <summary>Runs the layout pass: in each subtree, children are laid out before their parents.</summary>
public static class LayoutRebuilder
{
    [ThreadStatic] static List<ILayoutController>? _scratch;
    [ThreadStatic] static List<ILayoutElement>? _elements;

    /// <summary>Lays out <paramref name="root"/>'s subtree now (twice, so sizes set by parents reach wrapped text).</summary>
    public static void ForceRebuild(Transform root)
    {
        Layout(root);
        Layout(root);
    }

    internal static void Layout(Transform t)
    {
        var obj = t.sceneObject;
        if (!obj.activeInHierarchy) return;
        for (int i = 0; i < t.childCount; i++) Layout(t.GetChild(i));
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
    public float paddingLeft, paddingRight, paddingTop, paddingBottom;
    public ChildAlignment childAlignment = ChildAlignment.UpperLeft;

    public RectTransform rectTransform => (RectTransform)transform;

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
        child.anchorMin = child.anchorMax = new Vector2(0, 1);
        var p = child.pivot;
        child.sizeDelta = new Vector2(width, height);
        child.anchoredPosition = new Vector2(x + p.x * width, -y - (1 - p.y) * height);
    }

    protected float AlignX(float free) => free * ((int)childAlignment % 3) * 0.5f;
    protected float AlignY(float free) => free * ((int)childAlignment / 3) * 0.5f;
}

/// <summary>Stacks its children in a row or column with spacing; children may be stretched across.</summary>
public abstract class StackLayoutGroup : LayoutGroup
{
    public float spacing;
    /// <summary>Size children along the stack to their preferred size (text height, sprite size); otherwise their own size is kept.</summary>
    public bool childControlSize;
    /// <summary>Stretch children across the group (width of a column, height of a row).</summary>
    public bool childControlCross;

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
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public GridConstraint constraint;
    public int constraintCount = 2;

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

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes its own rect to the preferred size of what is on the object (a label, a group).</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutController
{
    public FitMode horizontalFit;
    public FitMode verticalFit;

    public void SetLayout()
    {
        var rt = (RectTransform)transform;
        if (horizontalFit == FitMode.PreferredSize)
            rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, LayoutRebuilder.PreferredSize(rt).x);
        if (verticalFit == FitMode.PreferredSize)
            rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, LayoutRebuilder.PreferredSize(rt).y);
    }
}
