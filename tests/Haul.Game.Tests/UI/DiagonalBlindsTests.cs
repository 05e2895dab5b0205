using Haul.Engine;
using Haul.Engine.UI;

namespace Haul.Tests.UI;

/// <summary>The stripe texture's pixel rule and where it is shown.</summary>
public sealed class DiagonalBlindsTests : UIScreenTest
{
    [Theory]
    // size 8, 2 lines: period 4; white while frac((x - y) / 4) < width; y counts from the bottom row
    [InlineData(8, 2, 0.5f, 0, 0, true)]
    [InlineData(8, 2, 0.5f, 1, 0, true)]
    [InlineData(8, 2, 0.5f, 2, 0, false)]     // frac = 0.5 is not below 0.5
    [InlineData(8, 2, 0.5f, 3, 0, false)]
    [InlineData(8, 2, 0.5f, 4, 0, true)]
    [InlineData(8, 2, 0.5f, 0, 1, false)]     // frac(-0.25) = 0.75
    [InlineData(8, 2, 0.5f, 7, 7, true)]
    [InlineData(8, 2, 0.5f, 0, 6, false)]     // frac(-1.5) = 0.5
    [InlineData(8, 2, 0.5f, 0, 7, true)]      // frac(-1.75) = 0.25
    [InlineData(12, 3, 0.3f, 1, 0, true)]
    [InlineData(12, 3, 0.25f, 1, 0, false)]   // frac = 0.25 is not below 0.25
    [InlineData(8, 2, 0f, 0, 0, false)]       // no width: all black
    [InlineData(8, 2, 1f, 3, 0, true)]        // full width: all white
    public void PixelsAreWhiteInsideEachStripe(int size, int lines, float width, int x, int y, bool white)
    {
        var px = DiagonalBlinds.Pixels(size, lines, width);
        int i = ((size - 1 - y) * size + x) * 4;             // rows are stored top first
        Assert.Equal(white ? (255, 255, 255, 255) : (0, 0, 0, 255), (px[i], px[i + 1], px[i + 2], px[i + 3]));
    }

    [Fact]
    public void TheTextureIsMadeOnWakeShownOnTheRawImageAndReplacedWhole()
    {
        Screen("""<Node name="S" size="300,100"><RawImage/><DiagonalBlinds textureSize="64" lineCount="4"/></Node>""");
        var raw = Ui.Get<RawImage>("Canvas/S");
        var first = raw.texture!;
        Assert.Equal((64, 64, true), (first.Width, first.Height, first.IsValid));

        var blinds = Ui.Get<DiagonalBlinds>("Canvas/S");
        blinds.textureSize = 32;
        blinds.Generate45DegreeBlinds();
        Assert.False(first.IsValid);                          // the previous texture is destroyed
        Assert.Equal(32, raw.texture!.Width);

        blinds.textureSize = 0;
        blinds.Generate45DegreeBlinds();                      // refused with a warning, nothing thrown
        Assert.True(Host.Logs.Contains("texture size 0"));
        var last = raw.texture!;
        SceneObject.DestroyImmediate(Ui.Get("Canvas/S"));
        Assert.False(last.IsValid);
    }
}
