using Haul.Engine.Rendering;

namespace Haul.Engine.Tests;

public class WorldUvTilingTests
{
    static (Rect part, Rect uv)[] Split(Rect rect, Rect uv)
    {
        var buf = new (Rect, Rect)[UvTiling.MaxPieces];
        return buf[..UvTiling.Split(rect, uv, buf)];
    }

    [Theory]
    [InlineData(0f, 1f, 1)]     // inside one repeat: one piece
    [InlineData(0.25f, 1f, 2)]  // scrolled by a quarter: the seam splits it
    [InlineData(3.25f, 1f, 2)]  // far along: same as a quarter
    [InlineData(-0.25f, 1f, 2)]
    [InlineData(0f, 3f, 3)]     // repeated three times
    public void PiecesCoverTheRectAndStayInOneRepeat(float ux, float uw, int count)
    {
        var rect = new Rect(10, 20, 300, 50);
        var pieces = Split(rect, new Rect(ux, 0, uw, 1));
        Assert.Equal(count, pieces.Length);
        float covered = 0;
        foreach (var (part, uv) in pieces)
        {
            Assert.InRange(uv.xMin, -1e-5f, 1f);
            Assert.InRange(uv.xMax, 0f, 1f + 1e-5f);
            // Each piece keeps the texture's scale: its share of the rect equals its share of the uv range.
            Assert.Equal(part.width / rect.width, uv.width / uw, 4);
            covered += part.width;
        }
        Assert.Equal(rect.width, covered, 2);
        Assert.Equal(rect.x, pieces.Min(p => p.part.xMin), 3);
    }

    [Fact]
    public void AQuarterScrollStartsTheImageAtAQuarter()
    {
        var pieces = Split(new Rect(0, 0, 100, 10), new Rect(0.25f, 0, 1, 1));
        Assert.Equal((new Rect(0, 0, 75, 10), new Rect(0.25f, 0, 0.75f, 1)).ToString(), pieces[0].ToString());
        Assert.Equal((new Rect(75, 0, 25, 10), new Rect(0, 0, 0.25f, 1)).ToString(), pieces[1].ToString());
    }

    [Fact]
    public void EmptyOrHugeRangesStayBounded()
    {
        Assert.Empty(Split(new Rect(0, 0, 100, 10), new Rect(0, 0, 0, 1)));
        var many = Split(new Rect(0, 0, 100, 10), new Rect(0, 0, 1e6f, 1e6f));
        Assert.InRange(many.Length, 1, UvTiling.MaxPieces);
        Assert.Equal(100f, many.Where(p => p.part.yMin == 0).Sum(p => p.part.width), 1);
    }
}
