using System.Numerics;
using Haul.Engine.Rendering;
using Haul.Engine.UI;

namespace Haul.Engine.Tests;

/// <summary>The UI draw routines read the per-vertex contract of a graphic's quad and make the mesh that is drawn.</summary>
public sealed class UIShaderTests
{
    static readonly Color Back = new(0.1f, 0.1f, 0.1f, 1), Line = new(1, 0, 0, 1), Fill = new(0, 0, 1, 1), Edge = new(0, 1, 0, 1);

    /// <summary>A quad over <paramref name="r"/> as the shader graphics build it: offset from the centre, two parameters, a colour.</summary>
    static MeshBuilder Source(Rect r, float p0, float p1, Color color1, Color fill)
    {
        var m = new MeshBuilder();
        var c = r.center;
        UIVertex V(float x, float y) => new(new Haul.Engine.Vector2(x, y), new Haul.Engine.Vector2(x - c.x, y - c.y), fill) { uv1 = new(p0, p1), color1 = color1 };
        m.AddQuad(V(r.xMin, r.yMin), V(r.xMin, r.yMax), V(r.xMax, r.yMax), V(r.xMax, r.yMin));
        return m;
    }

    static MeshBuilder Run(string shader, MeshBuilder source, Matrix3x2 toPixels)
    {
        var output = new MeshBuilder();
        UIShaders.Find(Shader.Find(shader))!(source, output, toPixels);
        return output;
    }

    /// <summary>Axis-aligned rects of the quads after the copied source triangles (the line quads).</summary>
    static List<Rect> LineQuads(MeshBuilder output, int sourceVertices)
    {
        var quads = new List<Rect>();
        for (int i = sourceVertices; i + 3 < output.VertexCount; i += 4)
        {
            var a = output.Vertices[i].position;
            var b = output.Vertices[i + 2].position;
            quads.Add(Rect.MinMaxRect(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Max(a.x, b.x), MathF.Max(a.y, b.y)));
        }
        return quads;
    }

    public static TheoryData<int, int, bool, bool> Grids => new()
    {
        { 4, 3, false, true },   // the bag: odd rows shift y
        { 3, 3, true, true },
        { 8, 6, false, false },
    };

    [Theory]
    [MemberData(nameof(Grids))]
    public void GridLinesMeasuredFromTheCentreLandOnCellEdgesWhenOddAxesShift(int cols, int rows, bool shiftX, bool shiftY)
    {
        float w = cols * 116, h = rows * 116;
        var r = new Rect(-w / 2, -h / 2, w, h);
        // rect corner on a whole pixel, one pixel per unit
        var output = Run(UIShaders.GridRect, Source(r, shiftX ? -116 : 116, shiftY ? -2 : 2, Line, Back), Matrix3x2.CreateTranslation(w / 2, h / 2));

        Assert.Equal(Back, output.Vertices[0].color);  // the graphic's own quad first, in its colour
        var quads = LineQuads(output, 4);
        Assert.All(quads, q => Assert.Equal(Line, output.Vertices[4].color));
        var columns = quads.Where(q => q.height == h).ToList();
        var rowCuts = quads.Where(q => q.height != h).ToList();
        Assert.Equal(cols + 1, columns.Count);
        for (int i = 0; i <= cols; i++)
        {
            float edge = r.xMin + i * 116;
            Assert.Single(columns, q => q.xMin <= edge && edge <= q.xMax);
        }
        for (int j = 0; j <= rows; j++)
        {
            float edge = r.yMin + j * 116;
            Assert.Contains(rowCuts, q => q.yMin <= edge && edge <= q.yMax);
        }
        // rows stop at the columns: no spot is covered twice
        for (int i = 0; i < quads.Count; i++)
        for (int j = i + 1; j < quads.Count; j++)
            Assert.False(Overlap(quads[i], quads[j]) > 1e-3f, $"{quads[i]} overlaps {quads[j]}");
    }

    static float Overlap(Rect a, Rect b) =>
        MathF.Max(0, MathF.Min(a.xMax, b.xMax) - MathF.Max(a.xMin, b.xMin)) * MathF.Max(0, MathF.Min(a.yMax, b.yMax) - MathF.Max(a.yMin, b.yMin));

    [Fact]
    public void UnshiftedLinesOnAnOddAxisMissTheCellEdges()
    {
        var r = new Rect(-174, -174, 348, 348);
        var quads = LineQuads(Run(UIShaders.GridRect, Source(r, 116, 2, Line, Back), Matrix3x2.CreateTranslation(174, 174)), 4);
        var columns = quads.Where(q => q.height == 348).ToList();
        Assert.Contains(columns, q => q.xMin <= 0 && 0 <= q.xMax);                   // a line through the centre
        Assert.DoesNotContain(columns, q => q.xMin <= -58 && -58 <= q.xMax);         // not on the inner cell edges
    }

    [Theory]
    [InlineData(450f / 1080, 2f, 3.3f)]   // small window: a 2-unit line would be under a pixel
    [InlineData(1f, 2f, 0.5f)]
    [InlineData(2f, 3f, 10.25f)]
    public void UnrotatedLinesCoverWholeDevicePixelsAndTheEdgeLinesStayInside(float ppu, float width, float offset)
    {
        var r = new Rect(-232, -174, 464, 348);
        var toPixels = Matrix3x2.CreateTranslation(300, 500) * Matrix3x2.CreateScale(ppu) * Matrix3x2.CreateTranslation(offset, offset);
        var quads = LineQuads(Run(UIShaders.GridRect, Source(r, 116, -width, Line, Back), toPixels), 4);
        int expected = Math.Max(1, (int)MathF.Floor(width * ppu + 0.5f));
        foreach (var q in quads.Where(q => q.height == 348))
        {
            float x0 = q.xMin * toPixels.M11 + toPixels.M31, x1 = q.xMax * toPixels.M11 + toPixels.M31;
            Assert.InRange(q.xMin, r.xMin - 1e-3f, r.xMax);
            Assert.InRange(q.xMax, r.xMin, r.xMax + 1e-3f);
            bool edge = q.xMin <= r.xMin + 1e-3f || q.xMax >= r.xMax - 1e-3f;
            if (edge) Assert.InRange(x1 - x0, 0.99f, expected + 0.01f);   // cut by the rect's edge, still a pixel wide
            else
            {
                Assert.Equal(MathF.Round(x0), x0, 2);
                Assert.Equal(expected, x1 - x0, 2);
            }
        }
        Assert.Equal(5, quads.Count(q => q.height == 348));
    }

    [Theory]
    [InlineData(116f, 0f, 0)]        // no width: no lines
    [InlineData(0.1f, 2f, 1)]        // denser than pixels: one solid cover per axis
    public void DegenerateGridsStayCheap(float spacing, float width, int columns)
    {
        var r = new Rect(0, 0, 464, 348);
        var output = Run(UIShaders.GridRect, Source(r, spacing, width, Line, Back), Matrix3x2.Identity);
        Assert.Equal(columns, LineQuads(output, 4).Count(q => q.height == 348));
        Assert.True(output.VertexCount < 64);
    }

    /// <summary>The colour drawn at a point: the last covering triangle with its colour interpolated there.</summary>
    static Color? At(MeshBuilder m, Haul.Engine.Vector2 p)
    {
        Color? found = null;
        for (int t = 0; t + 2 < m.Indices.Count; t += 3)
        {
            UIVertex a = m.Vertices[m.Indices[t]], b = m.Vertices[m.Indices[t + 1]], c = m.Vertices[m.Indices[t + 2]];
            float den = (b.position.y - c.position.y) * (a.position.x - c.position.x) + (c.position.x - b.position.x) * (a.position.y - c.position.y);
            if (MathF.Abs(den) < 1e-9f) continue;
            float w0 = ((b.position.y - c.position.y) * (p.x - c.position.x) + (c.position.x - b.position.x) * (p.y - c.position.y)) / den;
            float w1 = ((c.position.y - a.position.y) * (p.x - c.position.x) + (a.position.x - c.position.x) * (p.y - c.position.y)) / den;
            float w2 = 1 - w0 - w1;
            if (w0 < -1e-5f || w1 < -1e-5f || w2 < -1e-5f) continue;
            found = new Color(a.color.r * w0 + b.color.r * w1 + c.color.r * w2, a.color.g * w0 + b.color.g * w1 + c.color.g * w2,
                a.color.b * w0 + b.color.b * w1 + c.color.b * w2, a.color.a * w0 + b.color.a * w1 + c.color.a * w2);
        }
        return found;
    }

    static void AssertColor(Color? expected, Color? actual)
    {
        if (expected == null)
        {
            Assert.True(actual == null || actual.Value.a < 0.01f, $"expected nothing, got {actual}");
            return;
        }
        Assert.NotNull(actual);
        var e = expected.Value;
        var a = actual.Value;
        Assert.True(MathF.Abs(e.r - a.r) + MathF.Abs(e.g - a.g) + MathF.Abs(e.b - a.b) + MathF.Abs(e.a - a.a) < 0.02f, $"expected {e}, got {a}");
    }

    public static TheoryData<float, float, float, float, string> RoundedProbes => new()
    {
        // rect 200 x 100 centred on the origin; corners of radius 30 (centre of the top-left one at -70, 20)
        { 30, 6, 0, 0, "fill" },
        { 30, 6, -97, 0, "border" },             // inside the left side's border band
        { 30, 6, -98, 48, "none" },              // beyond the top-left arc: the corner is cut round
        { 30, 6, -88, 38, "border" },            // between the inner and the outer arc
        { 30, 6, -80, 30, "fill" },
        { 30, 0, -97, 0, "fill" },               // no border: the fill reaches the edge
        { 500, 0, -95, 45, "none" },             // radius clamped to half the height: a capsule
        { 500, 0, -50, 45, "fill" },
        { 30, 80, 0, 20, "border" },             // border wider than half the height fills it all
    };

    [Theory]
    [MemberData(nameof(RoundedProbes))]
    public void RoundedRectFillsInsideItsArcsWithTheBorderAlongTheEdge(float radius, float border, float x, float y, string expected)
    {
        var output = Run(UIShaders.RoundedRect, Source(new Rect(-100, -50, 200, 100), radius, border, Edge, Fill), Matrix3x2.Identity);
        AssertColor(expected switch { "fill" => Fill, "border" => Edge, _ => null }, At(output, new(x, y)));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.25f)]
    public void RoundedEdgesFadeOutOverOneDevicePixel(float ppu)
    {
        var output = Run(UIShaders.RoundedRect, Source(new Rect(-100, -50, 200, 100), 20, 4, Edge, Fill), Matrix3x2.CreateScale(ppu));
        float pixel = 1 / ppu;
        var outermost = output.Vertices.Where(v => v.position.x <= -100 - pixel / 2 + 1e-3f).ToList();
        Assert.NotEmpty(outermost);
        Assert.All(outermost, v => Assert.Equal(0, v.color.a));
        Assert.Equal(-100 - pixel / 2, output.Vertices.Min(v => v.position.x), 3);
        AssertColor(Edge, At(output, new(-100 + pixel / 2 + 0.01f, 0)) is { } c ? new Color(c.r, c.g, c.b, 1) : null);
    }

    [Fact]
    public void RoundedCornersGetMoreSegmentsOnABiggerScreen()
    {
        var source = Source(new Rect(-100, -50, 200, 100), 40, 0, Edge, Fill);
        int small = Run(UIShaders.RoundedRect, source, Matrix3x2.CreateScale(0.4f)).VertexCount;
        int big = Run(UIShaders.RoundedRect, source, Matrix3x2.CreateScale(2)).VertexCount;
        Assert.True(big > small, $"{big} vertices at 2 px a unit, {small} at 0.4");
    }

    [Fact]
    public void RoundedFillKeepsTheColoursOfASplitSourceMesh()
    {
        // a vertical two-band source: red at the bottom, blue in the middle, green at the top
        var m = new MeshBuilder();
        void Band(float y0, float y1, Color c0, Color c1)
        {
            UIVertex V(float x, float y, Color c) => new(new(x, y), new(x, y), c) { uv1 = new(30, 0) };
            m.AddQuad(V(-100, y0, c0), V(-100, y1, c1), V(100, y1, c1), V(100, y0, c0));
        }
        Band(-50, 0, Color.red, Color.blue);
        Band(0, 50, Color.blue, Color.green);
        var output = Run(UIShaders.RoundedRect, m, Matrix3x2.Identity);
        AssertColor(Color.blue, At(output, new(-60, 0)));
        AssertColor(Color.Lerp(Color.red, Color.blue, 0.5f), At(output, new(60, -25)));
        AssertColor(Color.Lerp(Color.blue, Color.green, 0.5f), At(output, new(0, 25)));
    }
}
