namespace Haul.Engine.UI;

/// <summary>
/// Anchor / pivot / offset arithmetic of rectangle transforms, as pure functions.
/// A child's anchors are fractions of the parent rect; its offsets are the distances from the
/// anchor corners to its own corners; its anchored position is the pivot's distance from the
/// anchor reference point (the anchors interpolated by the pivot).
/// </summary>
public static class RectLayout
{
    /// <summary>The child's rect in the parent's coordinate space.</summary>
    public static Rect ChildRect(Rect parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var min = parent.min + Vector2.Scale(anchorMin, parent.size) + offsetMin;
        var max = parent.min + Vector2.Scale(anchorMax, parent.size) + offsetMax;
        return Rect.MinMaxRect(min.x, min.y, max.x, max.y);
    }

    /// <summary>The child's rect in the parent's space from anchored position and size delta.</summary>
    public static Rect ChildRect(Rect parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var (omin, omax) = Offsets(pivot, anchoredPosition, sizeDelta);
        return ChildRect(parent, anchorMin, anchorMax, omin, omax);
    }

    /// <summary>Size of the child: the anchored span of the parent plus the size delta.</summary>
    public static Vector2 Size(Vector2 parentSize, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta) =>
        Vector2.Scale(anchorMax - anchorMin, parentSize) + sizeDelta;

    /// <summary>Offsets of the corners from the anchors.</summary>
    public static (Vector2 offsetMin, Vector2 offsetMax) Offsets(Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta) =>
        (anchoredPosition - Vector2.Scale(sizeDelta, pivot), anchoredPosition + Vector2.Scale(sizeDelta, Vector2.one - pivot));

    /// <summary>Anchored position and size delta giving the corner offsets.</summary>
    public static (Vector2 anchoredPosition, Vector2 sizeDelta) FromOffsets(Vector2 pivot, Vector2 offsetMin, Vector2 offsetMax)
    {
        var sizeDelta = offsetMax - offsetMin;
        return (offsetMin + Vector2.Scale(sizeDelta, pivot), sizeDelta);
    }

    /// <summary>
    /// Position of the child's pivot in the parent's space: the anchor reference point plus the
    /// anchored position. Together with <see cref="LocalRect"/> this places the child.
    /// </summary>
    public static Vector2 PivotPosition(Rect parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition)
    {
        var anchorRef = anchorMin + Vector2.Scale(anchorMax - anchorMin, pivot);
        return parent.min + Vector2.Scale(anchorRef, parent.size) + anchoredPosition;
    }

    /// <summary>The rect around the object's own pivot (the pivot is the origin).</summary>
    public static Rect LocalRect(Vector2 size, Vector2 pivot) =>
        new(-pivot.x * size.x, -pivot.y * size.y, size.x, size.y);
}
