namespace Haul.Engine;

/// <summary>The kind of a <see cref="Shape2D"/>.</summary>
public enum ShapeType2D { None, Circle, Box, Polygon }

/// <summary>
/// A collision shape in world space: a circle, an oriented box or a simple polygon (concave allowed).
/// Buffers are reused when the shape is refreshed, so updating it every step does not allocate.
/// </summary>
public sealed class Shape2D
{
    Vector2[] _points = new Vector2[4];
    int _count;
    float _winding = 1f;

    public ShapeType2D Type { get; private set; }

    /// <summary>Centre of a circle or box.</summary>
    public Vector2 Center { get; private set; }

    /// <summary>Radius of a circle.</summary>
    public float Radius { get; private set; }

    /// <summary>Half extents of a box along its own axes.</summary>
    public Vector2 HalfSize { get; private set; }

    /// <summary>The box's local x axis in world space (unit length); its y axis is this turned a quarter left.</summary>
    public Vector2 AxisX { get; private set; } = Vector2.right;

    /// <summary>World-space bounding rectangle.</summary>
    public Rect Bounds { get; private set; }

    /// <summary>Outline of a box (its corners) or a polygon; empty for a circle.</summary>
    public ReadOnlySpan<Vector2> Points => _points.AsSpan(0, _count);

    Vector2 AxisY => new(-AxisX.y, AxisX.x);

    public void SetNone()
    {
        Type = ShapeType2D.None;
        _count = 0;
        Bounds = default;
    }

    public void SetCircle(Vector2 center, float radius)
    {
        Type = ShapeType2D.Circle;
        Center = center;
        Radius = MathF.Abs(radius);
        _count = 0;
        Bounds = new Rect(center.x - Radius, center.y - Radius, Radius * 2f, Radius * 2f);
    }

    /// <summary>An oriented box; <paramref name="angle"/> is its rotation in radians.</summary>
    public void SetBox(Vector2 center, Vector2 halfSize, float angle)
    {
        Type = ShapeType2D.Box;
        Center = center;
        HalfSize = new Vector2(MathF.Abs(halfSize.x), MathF.Abs(halfSize.y));
        AxisX = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var ex = AxisX * HalfSize.x;
        var ey = AxisY * HalfSize.y;
        _count = 4;
        _points[0] = center - ex - ey;
        _points[1] = center + ex - ey;
        _points[2] = center + ex + ey;
        _points[3] = center - ex + ey;
        _winding = 1f;
        Bounds = BoundsOf(Points);
    }

    /// <summary>Starts a polygon of <paramref name="count"/> points; fill the span, then call <see cref="EndPolygon"/>.</summary>
    public Span<Vector2> BeginPolygon(int count)
    {
        if (_points.Length < count) _points = new Vector2[Math.Max(count, _points.Length * 2)];
        _count = count;
        Type = ShapeType2D.Polygon;
        return _points.AsSpan(0, count);
    }

    public void EndPolygon()
    {
        if (_count < 3)
        {
            SetNone();
            return;
        }
        _winding = Geometry2D.SignedArea2(Points) >= 0f ? 1f : -1f;
        Bounds = BoundsOf(Points);
    }

    public void SetPolygon(ReadOnlySpan<Vector2> points)
    {
        points.CopyTo(BeginPolygon(points.Length));
        EndPolygon();
    }

    /// <summary>Whether the point lies in the shape (its outline included).</summary>
    public bool Contains(Vector2 p)
    {
        switch (Type)
        {
            case ShapeType2D.Circle:
                return (p - Center).sqrMagnitude <= Radius * Radius;
            case ShapeType2D.Box:
                var d = p - Center;
                return MathF.Abs(Vector2.Dot(d, AxisX)) <= HalfSize.x && MathF.Abs(Vector2.Dot(d, AxisY)) <= HalfSize.y;
            case ShapeType2D.Polygon:
                return InBounds(p) && Geometry2D.PolygonContains(Points, p);
            default:
                return false;
        }
    }

    /// <summary>Whether a circle overlaps the shape; merely touching does not count.</summary>
    public bool OverlapsCircle(Vector2 c, float r)
    {
        if (Type == ShapeType2D.None || !BoundsNear(c, r)) return false;
        switch (Type)
        {
            case ShapeType2D.Circle:
                float rr = Radius + r;
                return (c - Center).sqrMagnitude < rr * rr;
            case ShapeType2D.Box:
                var l = ToBox(c);
                float dx = MathF.Max(MathF.Abs(l.x) - HalfSize.x, 0f), dy = MathF.Max(MathF.Abs(l.y) - HalfSize.y, 0f);
                return dx * dx + dy * dy < r * r;
            default:
                return Geometry2D.PolygonContains(Points, c) || (ClosestOnOutline(c, out _) - c).sqrMagnitude < r * r;
        }
    }

    /// <summary>
    /// The shortest move that takes a circle out of the shape, when they overlap.
    /// A centre inside the shape is pushed through the nearest edge.
    /// </summary>
    public bool TryPushOut(Vector2 c, float r, out Vector2 push)
    {
        push = default;
        if (Type == ShapeType2D.None || !BoundsNear(c, r)) return false;
        switch (Type)
        {
            case ShapeType2D.Circle:
            {
                var d = c - Center;
                float rr = Radius + r, len2 = d.sqrMagnitude;
                if (len2 >= rr * rr) return false;
                float len = MathF.Sqrt(len2);
                push = len > 1e-6f ? d / len * (rr - len) : new Vector2(0f, rr);
                return true;
            }
            case ShapeType2D.Box:
            {
                var l = ToBox(c);
                float ox = HalfSize.x - MathF.Abs(l.x), oy = HalfSize.y - MathF.Abs(l.y);
                Vector2 local;
                if (ox > 0f && oy > 0f)
                {
                    local = ox <= oy
                        ? new Vector2((l.x >= 0 ? 1f : -1f) * (ox + r), 0f)
                        : new Vector2(0f, (l.y >= 0 ? 1f : -1f) * (oy + r));
                }
                else
                {
                    var q = new Vector2(Mathf.Clamp(l.x, -HalfSize.x, HalfSize.x), Mathf.Clamp(l.y, -HalfSize.y, HalfSize.y));
                    var d = l - q;
                    float len2 = d.sqrMagnitude;
                    if (len2 >= r * r) return false;
                    float len = MathF.Sqrt(len2);
                    local = len > 1e-6f
                        ? d / len * (r - len)
                        : (ox <= 0f ? new Vector2((l.x >= 0 ? 1f : -1f) * r, 0f) : new Vector2(0f, (l.y >= 0 ? 1f : -1f) * r));
                }
                push = AxisX * local.x + AxisY * local.y;
                return true;
            }
            default:
            {
                bool inside = Geometry2D.PolygonContains(Points, c);
                var q = ClosestOnOutline(c, out var normal);
                var d = q - c;
                float len = d.magnitude;
                if (inside)
                {
                    push = len > 1e-6f ? d / len * (len + r) : normal * r;
                    return true;
                }
                if (len >= r) return false;
                push = len > 1e-6f ? -d / len * (r - len) : normal * r;
                return true;
            }
        }
    }

    /// <summary>Whether two shapes overlap (touching counts for outlines).</summary>
    public bool Overlaps(Shape2D o)
    {
        if (Type == ShapeType2D.None || o.Type == ShapeType2D.None || !Touch(Bounds, o.Bounds))
            return false;
        if (Type == ShapeType2D.Circle) return o.OverlapsCircle(Center, Radius);
        if (o.Type == ShapeType2D.Circle) return OverlapsCircle(o.Center, o.Radius);
        var a = Points;
        var b = o.Points;
        for (int i = 0, j = a.Length - 1; i < a.Length; j = i++)
            for (int k = 0, m = b.Length - 1; k < b.Length; m = k++)
                if (Geometry2D.SegmentsIntersect(a[j], a[i], b[m], b[k])) return true;
        return o.Contains(a[0]) || Contains(b[0]);
    }

    Vector2 ToBox(Vector2 p)
    {
        var d = p - Center;
        return new Vector2(Vector2.Dot(d, AxisX), Vector2.Dot(d, AxisY));
    }

    Vector2 ClosestOnOutline(Vector2 p, out Vector2 outward)
    {
        var pts = Points;
        Vector2 best = pts[0];
        float bestD = float.MaxValue;
        outward = Vector2.up;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var q = Geometry2D.ClosestPointOnSegment(p, pts[j], pts[i]);
            float d = (q - p).sqrMagnitude;
            if (d < bestD)
            {
                bestD = d;
                best = q;
                var e = pts[i] - pts[j];
                outward = new Vector2(e.y, -e.x).normalized * _winding;
            }
        }
        return best;
    }

    bool InBounds(Vector2 p) => p.x >= Bounds.xMin && p.x <= Bounds.xMax && p.y >= Bounds.yMin && p.y <= Bounds.yMax;

    bool BoundsNear(Vector2 c, float r) =>
        c.x + r > Bounds.xMin && c.x - r < Bounds.xMax && c.y + r > Bounds.yMin && c.y - r < Bounds.yMax;

    static bool Touch(Rect a, Rect b) => a.xMin <= b.xMax && b.xMin <= a.xMax && a.yMin <= b.yMax && b.yMin <= a.yMax;

    static Rect BoundsOf(ReadOnlySpan<Vector2> pts)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in pts)
        {
            x0 = MathF.Min(x0, p.x); y0 = MathF.Min(y0, p.y);
            x1 = MathF.Max(x1, p.x); y1 = MathF.Max(y1, p.y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }
}
