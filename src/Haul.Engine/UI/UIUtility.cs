using System.Numerics;

namespace Haul.Engine.UI;

/// <summary>Conversions between screen (canvas) points and rect-local points.</summary>
public static class UIUtility
{
    /// <summary>The world map of a transform as the renderer's matrix (row vectors).</summary>
    public static Matrix3x2 WorldMatrix(Transform t) => Rendering.WorldDraw.ToMatrix(t.World);

    /// <summary>A screen point (canvas units, y up) in the rect's local space.</summary>
    public static Vector2 ScreenToLocal(RectTransform rect, Vector2 screen) => rect.InverseTransformPoint(screen);

    /// <summary>A local point of the rect on screen.</summary>
    public static Vector2 LocalToScreen(RectTransform rect, Vector2 local) => rect.TransformPoint(local);

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screen)
    {
        var local = ScreenToLocal(rect, screen);
        var r = rect.rect;
        return local.x >= r.xMin && local.x <= r.xMax && local.y >= r.yMin && local.y <= r.yMax;
    }

    /// <summary>The centre of the rect on screen.</summary>
    public static Vector2 ScreenCenter(RectTransform rect) => LocalToScreen(rect, rect.rect.center);

    /// <summary>Axis-aligned bounds of the rect on screen.</summary>
    public static Rect ScreenBounds(RectTransform rect)
    {
        var r = rect.rect;
        Vector2 a = LocalToScreen(rect, r.min), b = LocalToScreen(rect, new Vector2(r.xMin, r.yMax)),
            c = LocalToScreen(rect, r.max), d = LocalToScreen(rect, new Vector2(r.xMax, r.yMin));
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMaxRect(min.x, min.y, max.x, max.y);
    }

    static Rect Intersect(Rect a, Rect b) =>
        Rect.MinMaxRect(MathF.Max(a.xMin, b.xMin), MathF.Max(a.yMin, b.yMin),
            MathF.Max(MathF.Max(a.xMin, b.xMin), MathF.Min(a.xMax, b.xMax)), MathF.Max(MathF.Max(a.yMin, b.yMin), MathF.Min(a.yMax, b.yMax)));

    /// <summary>The overlap of two rects (zero-sized when they do not meet).</summary>
    public static Rect Intersection(Rect a, Rect b) => Intersect(a, b);
}
