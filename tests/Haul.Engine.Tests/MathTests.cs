/*
 * Checks HTML colour parsing and gradient evaluation against values worked out by hand. Gradient
 * results are compared through a small tolerance, since blending leaves rounding errors.
 */
namespace Haul.Engine.Tests;

public class MathTests
{
    /// <summary>
    /// Hex pairs are divided by 255, and colours without an alpha part come out opaque.
    /// </summary>
    [Theory]
    [InlineData("#FF000080", 1f, 0f, 0f, 128 / 255f)]
    [InlineData("00FF00", 0f, 1f, 0f, 1f)]
    [InlineData("#fff", 1f, 1f, 1f, 1f)]
    public void ParsesHtmlColours(string text, float r, float g, float b, float a)
    {
        Assert.True(Color.TryParseHtml(text, out var c));
        Assert.Equal(new Color(r, g, b, a), c);
    }

    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    public void RejectsMalformedColours(string text) => Assert.False(Color.TryParseHtml(text, out _));
}

public class GradientTests
{
    static Gradient Make() => new()
    {
        // keys out of order on purpose
        colorKeys = [new(new Color(0, 0, 1), 1), new(new Color(1, 0, 0), 0), new(new Color(0, 1, 0), 0.5f)],
        alphaKeys = [new(0.2f, 0.25f), new(1, 0.75f)],
    };

    /// <summary>
    /// Colour and alpha keys blend separately: at 0.5 the colour sits on the green key, while alpha
    /// is halfway from 0.2 to 1, which is 0.6.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 0.2f)]        // before the first alpha key: held
    [InlineData(0.25f, 0.5f, 0.5f, 0f, 0.2f)]
    [InlineData(0.5f, 0f, 1f, 0f, 0.6f)]
    [InlineData(0.75f, 0f, 0.5f, 0.5f, 1f)]
    [InlineData(1f, 0f, 0f, 1f, 1f)]
    [InlineData(7f, 0f, 0f, 1f, 1f)]          // times are clamped
    public void BlendsBetweenTheNearestKeysOfEachKind(float t, float r, float g, float b, float a)
    {
        var c = Make().Evaluate(t);
        Assert.Equal((r, g, b, a), (c.r, c.g, c.b, c.a), new ApproxColour());
    }

    [Fact]
    public void ANewGradientIsOpaqueWhiteAndEmptyKeysFallBackToIt()
    {
        Assert.Equal(Color.white, new Gradient().Evaluate(0.3f));
        // Only the empty kind falls back: colour turns white, and the single alpha key holds at
        // all times.
        var g = new Gradient { colorKeys = [], alphaKeys = [new(0.5f, 0)] };
        Assert.Equal(new Color(1, 1, 1, 0.5f), g.Evaluate(0.9f));
    }

    sealed class ApproxColour : IEqualityComparer<(float, float, float, float)>
    {
        public bool Equals((float, float, float, float) x, (float, float, float, float) y) =>
            MathF.Abs(x.Item1 - y.Item1) + MathF.Abs(x.Item2 - y.Item2) + MathF.Abs(x.Item3 - y.Item3) + MathF.Abs(x.Item4 - y.Item4) < 1e-4f;
        /// <summary>
        /// Nearly equal values must share a hash code, and a constant guarantees that.
        /// </summary>
        public int GetHashCode((float, float, float, float) obj) => 0;
    }
}
