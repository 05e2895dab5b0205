namespace Haul.Engine;

/// <summary>Low-level 2D geometry used by the collision shapes.</summary>
public static class Geometry2D
{
    /// <summary>The point of segment a–b nearest to <paramref name="p"/>.</summary>
    public static Vector2 ClosestPointOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.sqrMagnitude;
        if (len2 <= 0f) return a;
        float t = Mathf.Clamp01(Vector2.Dot(p - a, ab) / len2);
        return new Vector2(a.x + ab.x * t, a.y + ab.y * t);
    }

    /// <summary>Even-odd point test against a closed polygon (any winding, concave allowed).</summary>
    public static bool PolygonContains(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            if ((a.y > p.y) != (b.y > p.y) && p.x < (b.x - a.x) * (p.y - a.y) / (b.y - a.y) + a.x)
                inside = !inside;
        }
        return inside;
    }

    /// <summary>Twice the signed area; positive for counter-clockwise winding.</summary>
    public static float SignedArea2(ReadOnlySpan<Vector2> poly)
    {
        float s = 0f;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            s += (poly[j].x * poly[i].y) - (poly[i].x * poly[j].y);
        return s;
    }

    /// <summary>Whether segments a–b and c–d share a point (touching counts).</summary>
    public static bool SegmentsIntersect(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float d1 = Cross(d - c, a - c), d2 = Cross(d - c, b - c);
        float d3 = Cross(b - a, c - a), d4 = Cross(b - a, d - a);
        if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0))) return true;
        return (d1 == 0 && OnSegment(c, d, a)) || (d2 == 0 && OnSegment(c, d, b))
            || (d3 == 0 && OnSegment(a, b, c)) || (d4 == 0 && OnSegment(a, b, d));
    }

    public static float Cross(Vector2 a, Vector2 b) => a.x * b.y - a.y * b.x;

    static bool OnSegment(Vector2 a, Vector2 b, Vector2 p) =>
        p.x >= MathF.Min(a.x, b.x) && p.x <= MathF.Max(a.x, b.x) && p.y >= MathF.Min(a.y, b.y) && p.y <= MathF.Max(a.y, b.y);
}
