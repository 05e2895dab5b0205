/*
 * Checks the geometry that ImageMesh writes into a MeshBuilder for sliced and filled images, and
 * the rect FitAspect returns, without a host or scene. Each test fills a builder and measures it
 * through vertex positions, texture coordinates and triangle areas. Area exposes gaps and overlaps
 * by comparing totals, and SignedArea exposes triangles wound the wrong way. Positions grow
 * upwards while v grows downwards, so the bottom of a rect has the larger v.
 */
using Haul.Engine.UI;

namespace Haul.Engine.Tests;

public class UIImageMeshTests
{
    // a 96 × 96 sprite at (0,0) of a 192 × 96 texture, borders 32 on every side
    static readonly SpriteFrame Panel = new(96, 96, 0, 0, 0.5f, 1, 32, 32, 32, 32);

    /// <summary>
    /// Adds half the absolute cross product of each triangle. Taking absolute values means that
    /// opposite windings cannot cancel out and that an overlap counts twice, so a matching total
    /// speaks for exact cover.
    /// </summary>
    static float Area(MeshBuilder mb)
    {
        float sum = 0;
        for (int i = 0; i < mb.Indices.Count; i += 3)
        {
            var a = mb.Vertices[mb.Indices[i]].position;
            var b = mb.Vertices[mb.Indices[i + 1]].position;
            var c = mb.Vertices[mb.Indices[i + 2]].position;
            sum += MathF.Abs((b.x - a.x) * (c.y - a.y) - (c.x - a.x) * (b.y - a.y)) / 2;
        }
        return sum;
    }

    /// <summary>
    /// Returns twice the area, since callers need only the sign: with y upwards, negative means
    /// clockwise and 0 means a degenerate triangle.
    /// </summary>
    static float SignedArea(MeshBuilder mb, int tri)
    {
        var a = mb.Vertices[mb.Indices[tri * 3]].position;
        var b = mb.Vertices[mb.Indices[tri * 3 + 1]].position;
        var c = mb.Vertices[mb.Indices[tri * 3 + 2]].position;
        return (b.x - a.x) * (c.y - a.y) - (c.x - a.x) * (b.y - a.y);
    }

    [Fact]
    public void SlicedKeepsCornersAtPixelSizeAndStretchesTheMiddle()
    {
        var mb = new MeshBuilder();
        ImageMesh.Sliced(mb, new Rect(-100, -50, 200, 100), Panel, Color.white, fillCenter: true);
        // Each quad has four vertices of its own, so the three by three grid gives 9.
        Assert.Equal(9, mb.VertexCount / 4);
        Assert.Equal(200 * 100, Area(mb), 2);
        var xs = mb.Vertices.Select(v => v.position.x).Distinct().OrderBy(x => x);
        // The 32-unit borders put the inner edges at -100 + 32 = -68 and 100 - 32 = 68.
        Assert.Equal(new[] { -100f, -68f, 68f, 100f }, xs);
        var us = mb.Vertices.Select(v => v.uv.x).Distinct().OrderBy(x => x);
        // The sprite fills the left half of a texture 192 wide, so the cuts at 32, 64 and 96
        // pixels are 1/6, 2/6 and 0.5. The comparer is needed because a value rounded to five
        // places is not exactly 1/6.
        Assert.Equal(new[] { 0f, 1 / 6f, 2 / 6f, 0.5f }, us.Select(u => MathF.Round(u, 5)), new FloatEq());
        // the bottom-left corner quad maps to the sprite's bottom-left 32 × 32 pixels
        var corner = mb.Vertices.Take(4).ToArray();
        Assert.Equal(new Vector2(-100, -50), corner[0].position);
        Assert.Equal(new Vector2(0, 1), corner[0].uv);
        Assert.Equal(new Vector2(-68, -18), corner[2].position);
        Assert.Equal(1 - 32f / 96f, corner[2].uv.y, 5);
    }

    [Fact]
    public void SlicedShrinksBordersThatDoNotFitAndCanSkipTheCentre()
    {
        var mb = new MeshBuilder();
        ImageMesh.Sliced(mb, new Rect(0, 0, 40, 200), Panel, Color.white, fillCenter: false);
        var xs = mb.Vertices.Select(v => v.position.x).Distinct().OrderBy(x => x).ToArray();
        Assert.Equal(new[] { 0f, 20f, 40f }, xs); // both 32 px borders shrink to 20, no middle column
        Assert.Equal(40 * 200, Area(mb), 2);      // no gaps, no overlaps
        // The height of 200 holds both borders unshrunk, so there are still three rows: 2 columns
        // × 3 rows = 6 quads. With no middle column there is no centre to skip, which is why the
        // area above is the full rect.
        Assert.Equal(6, mb.VertexCount / 4);       // left and right columns only

        mb.Clear();
        ImageMesh.Sliced(mb, new Rect(0, 0, 200, 200), Panel, Color.white, fillCenter: false);
        Assert.Equal(8, mb.VertexCount / 4);
        // The hole is 200 - 2 × 32 = 136 on each side, and only the centre quad is missing.
        Assert.Equal(200 * 200 - 136 * 136, Area(mb), 1);
    }

    sealed class FloatEq : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        /// <summary>
        /// Values that are equal within the tolerance must share a hash code, and a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }

    /// <summary>
    /// After the amount come the corners of the filled part and then its range of u. Filling 0.25
    /// from the right keeps x from 75 to 100 and u from 0.75 to 1. The amount 1.5 must act as 1.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f, 0, 0, 25, 100, 0, 0.25f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 75, 0, 100, 100, 0.75f, 1)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.4f, 0, 0, 100, 40, 0, 1)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.4f, 0, 60, 100, 100, 0, 1)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 1.5f, 0, 0, 100, 100, 0, 1)]
    public void LinearFills(FillMethod m, FillOrigin o, float amount, float x0, float y0, float x1, float y1, float u0, float u1)
    {
        var mb = new MeshBuilder();
        ImageMesh.Filled(mb, new Rect(0, 0, 100, 100), SpriteFrame.Whole(100, 100), Color.white, m, o, amount, true, false);
        var min = mb.Vertices.Aggregate(new Vector2(1e9f, 1e9f), (a, v) => Vector2.Min(a, v.position));
        var max = mb.Vertices.Aggregate(new Vector2(-1e9f, -1e9f), (a, v) => Vector2.Max(a, v.position));
        Assert.Equal((new Vector2(x0, y0), new Vector2(x1, y1)), (min, max));
        Assert.Equal(u0, mb.Vertices.Min(v => v.uv.x), 4);
        Assert.Equal(u1, mb.Vertices.Max(v => v.uv.x), 4);
        if (m == FillMethod.Vertical)
        {
            // v runs downwards: the filled part of the texture matches the filled part of the rect
            float vMin = mb.Vertices.Min(v => v.uv.y), vMax = mb.Vertices.Max(v => v.uv.y);
            // A fill of 0.4 from the top uses v from 0 to 0.4, and one from the bottom uses 0.6 to
            // 1, so the picture is cut and not squeezed.
            Assert.Equal(o == FillOrigin.Top ? (0f, 0.4f) : (0.6f, 1f), (MathF.Round(vMin, 4), MathF.Round(vMax, 4)));
        }
    }

    [Theory]
    [InlineData(FillOrigin.Top, true, 0.125f)]
    [InlineData(FillOrigin.Top, true, 0.25f)]
    [InlineData(FillOrigin.Top, false, 0.5f)]
    [InlineData(FillOrigin.Right, true, 0.75f)]
    [InlineData(FillOrigin.Left, false, 0.875f)]
    [InlineData(FillOrigin.Bottom, true, 1f)]
    public void RadialFillCoversItsShareAndKeepsOneWinding(FillOrigin origin, bool clockwise, float amount)
    {
        var mb = new MeshBuilder();
        ImageMesh.Filled(mb, new Rect(-100, -50, 200, 100), SpriteFrame.Whole(10, 10), Color.white,
            FillMethod.Radial360, origin, amount, clockwise, false);
        // The share is of area, not of true angle. An eighth from the top ends at the rect's
        // corner, a triangle 100 by 50 with area 2500 = 20000 × 0.125; a cut at 45 degrees would
        // cover only 1250.
        Assert.Equal(200 * 100 * amount, Area(mb), 1);
        for (int t = 0; t < mb.TriangleCount; t++) Assert.True(SignedArea(mb, t) <= 1e-3f, "winding differs from quads");
    }

    [Fact]
    public void RadialQuarterFromTopClockwiseIsTheTopRightQuadrant()
    {
        var mb = new MeshBuilder();
        ImageMesh.Filled(mb, new Rect(0, 0, 100, 100), SpriteFrame.Whole(10, 10), Color.white,
            FillMethod.Radial360, FillOrigin.Top, 0.25f, true, false);
        Assert.All(mb.Vertices, v => Assert.True(v.position.x >= 50 - 1e-3f && v.position.y >= 50 - 1e-3f));
        // uv follows position: the top-right corner of the rect samples the top-right of the texture
        var corner = mb.Vertices.Single(v => v.position == new Vector2(100, 100));
        Assert.Equal(new Vector2(1, 0), corner.uv);
    }

    [Fact]
    public void ZeroFillBuildsNothingAndPreserveAspectCentres()
    {
        var mb = new MeshBuilder();
        ImageMesh.Filled(mb, new Rect(0, 0, 100, 100), SpriteFrame.Whole(10, 10), Color.white, FillMethod.Radial360, FillOrigin.Top, 0, true, false);
        Assert.Equal(0, mb.VertexCount);
        // A 200 × 100 source is limited by width: scale 0.5 gives 100 × 50, and the spare 50 units
        // of height are split into 25 on each side. The next case is the same with the axes
        // swapped.
        Assert.Equal(new Rect(0, 25, 100, 50), ImageMesh.FitAspect(new Rect(0, 0, 100, 100), 200, 100));
        Assert.Equal(new Rect(25, 0, 50, 100), ImageMesh.FitAspect(new Rect(0, 0, 100, 100), 50, 100));
    }
}
