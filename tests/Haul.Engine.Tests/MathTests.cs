namespace Haul.Engine.Tests;

public class MathTests
{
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
