namespace Haul.Engine;

/// <summary>
/// A transform for UI: a rectangle placed by anchors (fractions of the parent rectangle), a pivot,
/// an anchored position (the pivot's offset from the anchor reference point) and a size delta
/// (size minus the anchored span of the parent). Under a non-rect parent, or as a root, the size is
/// the size delta and the anchored position is the local position.
/// </summary>
public class RectTransform : Transform
{
    public enum Axis { Horizontal, Vertical }

    Vector2 _anchorMin = new(0.5f, 0.5f);
    Vector2 _anchorMax = new(0.5f, 0.5f);
    Vector2 _pivot = new(0.5f, 0.5f);
    Vector2 _anchoredPosition;
    Vector2 _sizeDelta = new(100, 100);
    Vector2 _size, _anchorReference;

    // Anchors and size delta set the size, which the UI layout pass depends on; pivot and position only place the rect.
    public Vector2 anchorMin { get => _anchorMin; set { if (_anchorMin.Equals(value)) return; _anchorMin = value; MarkResized(); } }
    public Vector2 anchorMax { get => _anchorMax; set { if (_anchorMax.Equals(value)) return; _anchorMax = value; MarkResized(); } }
    public Vector2 pivot { get => _pivot; set { if (_pivot.Equals(value)) return; _pivot = value; MarkDirty(); } }
    public Vector2 anchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition.Equals(value)) return; _anchoredPosition = value; MarkDirty(); } }
    public Vector2 sizeDelta { get => _sizeDelta; set { if (_sizeDelta.Equals(value)) return; _sizeDelta = value; MarkResized(); } }

    void MarkResized()
    {
        MarkDirty();
        MarkLayoutPending();
    }

    /// <summary>Distance from the lower-left anchor to the lower-left corner.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - Vector2.Scale(_sizeDelta, _pivot);
        set
        {
            var shift = value - offsetMin;
            _sizeDelta -= shift;
            _anchoredPosition += Vector2.Scale(shift, Vector2.one - _pivot);
            MarkResized();
        }
    }

    /// <summary>Distance from the upper-right anchor to the upper-right corner.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + Vector2.Scale(_sizeDelta, Vector2.one - _pivot);
        set
        {
            var shift = value - offsetMax;
            _sizeDelta += shift;
            _anchoredPosition += Vector2.Scale(shift, _pivot);
            MarkResized();
        }
    }

    /// <summary>The rectangle in local space, around the pivot.</summary>
    public Rect rect
    {
        get
        {
            var size = Layout().Size;
            return new Rect(-_pivot.x * size.x, -_pivot.y * size.y, size.x, size.y);
        }
    }

    /// <summary>The local position: the anchor reference point in the parent plus the anchored position.</summary>
    public override Vector3 localPosition
    {
        get
        {
            var reference = Layout().AnchorReference;
            return new Vector3(reference.x + _anchoredPosition.x, reference.y + _anchoredPosition.y, _localPosition.z);
        }
        set
        {
            var reference = Layout().AnchorReference;
            _anchoredPosition = new Vector2(value.x - reference.x, value.y - reference.y);
            _localPosition = new Vector3(0, 0, value.z);
            MarkDirty();
        }
    }

    /// <summary>Marks the cached layout of this rectangle and everything below it stale (for overrides of <see cref="CalculateLayout"/> that read other state).</summary>
    public void MarkLayoutDirty() => MarkResized();

    (Vector2 Size, Vector2 AnchorReference) Layout()
    {
        if (_layoutDirty)
        {
            CalculateLayout(out _size, out _anchorReference);
            _layoutDirty = false;
        }
        return (_size, _anchorReference);
    }

    /// <summary>
    /// The one place that turns anchors into geometry: the size of this rectangle and the point in the
    /// parent's space the anchored position is measured from.
    /// </summary>
    protected virtual void CalculateLayout(out Vector2 size, out Vector2 anchorReference)
    {
        if (_parent is RectTransform p)
        {
            var parentRect = p.rect;
            var span = _anchorMax - _anchorMin;
            size = Vector2.Scale(span, parentRect.size) + _sizeDelta;
            var anchor = _anchorMin + Vector2.Scale(span, _pivot);
            anchorReference = parentRect.min + Vector2.Scale(anchor, parentRect.size);
        }
        else
        {
            size = _sizeDelta;
            anchorReference = Vector2.zero;
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = _parent is RectTransform p ? p.rect.size : Vector2.zero;
        var d = _sizeDelta;
        if (axis == Axis.Horizontal) d.x = size - parentSize.x * (_anchorMax.x - _anchorMin.x);
        else d.y = size - parentSize.y * (_anchorMax.y - _anchorMin.y);
        sizeDelta = d;
    }

    /// <summary>Fills <paramref name="corners"/> (4) with the local corners: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners is not { Length: >= 4 }) throw new ArgumentException("Needs an array of four corners.", nameof(corners));
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin);
        corners[1] = new Vector3(r.xMin, r.yMax);
        corners[2] = new Vector3(r.xMax, r.yMax);
        corners[3] = new Vector3(r.xMax, r.yMin);
    }

    /// <summary>Fills <paramref name="corners"/> (4) with the world corners, in the order of <see cref="GetLocalCorners"/>.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        var world = World;
        for (int i = 0; i < 4; i++) corners[i] = world.MultiplyPoint(corners[i]);
    }

    internal override void CopyPlacementFrom(Transform other)
    {
        base.CopyPlacementFrom(other);
        if (other is RectTransform r)
        {
            _anchorMin = r._anchorMin;
            _anchorMax = r._anchorMax;
            _pivot = r._pivot;
            _anchoredPosition = r._anchoredPosition;
            _sizeDelta = r._sizeDelta;
            _localPosition = new Vector3(0, 0, r._localPosition.z);
        }
        else
        {
            _anchoredPosition = new Vector2(other._localPosition.x, other._localPosition.y);
            _localPosition = new Vector3(0, 0, other._localPosition.z);
        }
    }
}
