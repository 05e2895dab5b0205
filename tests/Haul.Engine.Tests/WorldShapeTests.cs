namespace Haul.Engine.Tests;

public class WorldShapeTests
{
    // An L shape: the square (0,0)-(4,4) minus its top-right quarter (2,2)-(4,4).
    static readonly Vector2[] L = { new(0, 0), new(4, 0), new(4, 2), new(2, 2), new(2, 4), new(0, 4) };

    static Shape2D Make(string kind)
    {
        var s = new Shape2D();
        switch (kind)
        {
            case "circle": s.SetCircle(new Vector2(1, 1), 1); break;
            case "box": s.SetBox(new Vector2(1, 1), new Vector2(1, 0.5f), 0); break;
            case "box45": s.SetBox(Vector2.zero, new Vector2(1, 1), MathF.PI / 4); break;
            case "L": s.SetPolygon(L); break;
            case "Lcw": s.SetPolygon(L.Reverse().ToArray()); break;
        }
        return s;
    }

    [Theory]
    [InlineData("circle", 1.7f, 1.7f, true)]
    [InlineData("circle", 1.8f, 1.8f, false)]
    [InlineData("box", 1.9f, 1.4f, true)]
    [InlineData("box", 1.9f, 1.6f, false)]
    [InlineData("box45", 1.3f, 0f, true)]   // a diamond reaches 1.414 on the axes
    [InlineData("box45", 0.8f, 0.8f, false)] // but not the unrotated corner
    [InlineData("L", 1f, 3f, true)]
    [InlineData("L", 3f, 3f, false)]        // the notch
    [InlineData("Lcw", 3f, 1f, true)]
    [InlineData("Lcw", 3f, 3f, false)]
    public void PointTests(string kind, float x, float y, bool inside) =>
        Assert.Equal(inside, Make(kind).Contains(new Vector2(x, y)));

    [Theory]
    [InlineData("circle", 2.4f, 1f, 0.5f, true)]
    [InlineData("circle", 2.5f, 1f, 0.5f, false)]  // touching is not overlapping
    [InlineData("box", 1f, 2.0f, 0.6f, true)]
    [InlineData("box", 2.5f, 2.0f, 0.6f, false)]   // near the corner, outside the rounded reach
    [InlineData("L", 3f, 3f, 0.9f, false)]         // inside the notch, clear of both inner edges
    [InlineData("L", 3f, 3f, 1.1f, true)]
    [InlineData("L", 1f, 1f, 0.1f, true)]          // wholly inside
    [InlineData("box45", 1.2f, 1.2f, 0.2f, false)]
    [InlineData("box45", 0.8f, 0.8f, 0.2f, true)]
    public void CircleOverlap(string kind, float x, float y, float r, bool overlaps) =>
        Assert.Equal(overlaps, Make(kind).OverlapsCircle(new Vector2(x, y), r));

    [Theory]
    [InlineData("circle", 2.5f, 1f, 0.8f)]
    [InlineData("circle", 1f, 1f, 0.3f)]     // concentric
    [InlineData("box", 1.2f, 1.3f, 0.5f)]    // centre inside, nearer the top edge
    [InlineData("box", 2.3f, 1f, 0.5f)]      // outside the right edge
    [InlineData("box", 2.2f, 1.7f, 0.5f)]    // outside, near the corner
    [InlineData("box45", 0.1f, 0.9f, 0.4f)]
    [InlineData("L", 1.8f, 3f, 0.5f)]        // centre inside the upper arm
    [InlineData("Lcw", 1.8f, 3f, 0.5f)]
    [InlineData("L", 0.5f, 0.5f, 0.3f)]      // deep in the lower-left, nearest the bottom and left edges
    public void PushOutLeavesTheCircleJustClear(string kind, float x, float y, float r)
    {
        var s = Make(kind);
        var c = new Vector2(x, y);
        Assert.True(s.TryPushOut(c, r, out var push));
        var moved = c + push;
        Assert.False(s.OverlapsCircle(moved, r * 0.999f), $"still inside after push {push}");
        Assert.True(s.OverlapsCircle(moved, r * 1.01f), $"pushed further than needed: {push}");
    }

    [Fact]
    public void PushOutTakesTheShortestWayOutOfAConcaveShape()
    {
        // Just inside the inner vertical edge of the upper arm: the way out is right, into the notch,
        // not down or left through the far outer edges.
        Assert.True(Make("L").TryPushOut(new Vector2(1.9f, 3f), 0.5f, out var push));
        Assert.Equal(0.6f, push.x, 3);
        Assert.Equal(0f, push.y, 3);
    }

    [Theory]
    [InlineData("box", "L", 0f, 0f, true)]
    [InlineData("box", "L", 2.5f, 2.5f, false)]  // the box sits in the notch
    [InlineData("box", "L", 1.9f, 2.5f, true)]   // its left end crosses the arm's edge
    [InlineData("box45", "box", 5f, 5f, false)]
    [InlineData("box", "box", 0.5f, 0.5f, true)]
    [InlineData("L", "L", 0.5f, 0.5f, true)]
    [InlineData("circle", "L", 2.1f, 2.1f, false)] // in the notch, clear of the inner edges
    [InlineData("circle", "L", 1.9f, 1.9f, true)]
    public void ShapeOverlap(string a, string b, float dx, float dy, bool overlaps)
    {
        var sa = Shift(Make(a), dx, dy);
        var sb = Make(b);
        Assert.Equal(overlaps, sa.Overlaps(sb));
        Assert.Equal(overlaps, sb.Overlaps(sa));
    }

    static Shape2D Shift(Shape2D s, float dx, float dy)
    {
        var r = new Shape2D();
        var d = new Vector2(dx, dy);
        switch (s.Type)
        {
            case ShapeType2D.Circle: r.SetCircle(s.Center + d, s.Radius); break;
            case ShapeType2D.Box: r.SetBox(s.Center + d, s.HalfSize, MathF.Atan2(s.AxisX.y, s.AxisX.x)); break;
            default: r.SetPolygon(s.Points.ToArray().Select(p => p + d).ToArray()); break;
        }
        return r;
    }

    [Fact]
    public void DegeneratePolygonHitsNothing()
    {
        var s = new Shape2D();
        s.SetPolygon(new[] { new Vector2(0, 0), new Vector2(1, 1) });
        Assert.False(s.Contains(new Vector2(0.5f, 0.5f)));
        Assert.False(s.OverlapsCircle(new Vector2(0.5f, 0.5f), 1));
        Assert.False(s.TryPushOut(new Vector2(0.5f, 0.5f), 1, out _));
    }
}
