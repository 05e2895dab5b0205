/*
 * Builds TextLayout results from the default font and checks measuring, wrapping, alignment, mixed
 * runs and allocation. Expected numbers come from the font's own Advance, Ascent and LineHeight
 * rather than fixed pixels, so they follow the font's metrics. Wrapping tests turn glyphs back
 * into strings through Lines, while the others read glyph positions and line sizes directly.
 */
using Haul.Engine;
using Haul.Engine.Rendering.Text;

namespace Haul.Engine.Tests;

/// <summary>Text layout with the shipped font's real metrics, no GPU.</summary>
public sealed class TextLayoutTests
{
    static readonly Font Font = Fonts.Default;

    /// <summary>
    /// Groups glyphs by baseline from top to bottom, so it suits layouts where each line has its
    /// own baseline. Lines without glyphs do not appear in the result.
    /// </summary>
    static string[] Lines(TextLayout layout, string text)
    {
        // Rebuild line strings from glyph baselines (spaces have no glyph, so compare without them).
        return layout.Glyphs.ToArray().GroupBy(g => g.Baseline).OrderBy(g => g.Key)
            .Select(g => new string(g.Select(p => text[p.CharIndex]).ToArray())).ToArray();
    }

    [Fact]
    public void MeasuresWithTheFontsOwnMetrics()
    {
        Assert.True(Font.IsValid && Font.Bold is { IsValid: true });
        int han = Font.GlyphIndex('汉');
        Assert.NotEqual(0, han);
        var size = TextLayout.Measure("汉字", Font, 40);
        // The last argument is the number of decimal places compared. Doubling one advance works
        // because both characters are equally wide.
        Assert.Equal(2 * Font.Advance(han, 40), size.x, 3);
        Assert.Equal(Font.LineHeight(40), size.y, 3);
        Assert.InRange(Font.Advance(han, 40), 38, 42);               // CJK glyphs are about one em wide
        Assert.True(TextLayout.Measure("iii", Font, 40).x < TextLayout.Measure("WWW", Font, 40).x);
        // Asks for a little less than double, leaving room for small differences between sizes.
        Assert.True(TextLayout.Measure("字", Font, 80).x > 1.9f * TextLayout.Measure("字", Font, 40).x);
    }

    /// <summary>
    /// Width counts advances of the unit character. With "一二，三四" at width 2, "一二" would fit, but
    /// the comma would then open the next line, so "二" moves down with it and the lines are "一",
    /// "二，", "三四".
    /// </summary>
    [Theory]
    [InlineData("一二三四五六七八", 3, '一', new[] { "一二三", "四五六", "七八" })]
    [InlineData("aa bb cc", 2.4f, 'a', new[] { "aa", "bb", "cc" })]          // breaks at spaces, drops them at the break
    [InlineData("abcdefgh", 2.2f, 'a', new[] { "ab", "cd", "ef", "gh" })]     // a word wider than the box is split
    [InlineData("一二，三四", 2, '一', new[] { "一", "二，", "三四" })]        // a comma never starts a line
    [InlineData("一\n\n二", 10, '一', new[] { "一", "二" })]                   // forced breaks, blank line kept
    [InlineData("一二 三abc", 2.5f, '一', new[] { "一二", "三", "abc" })]
    public void WrapsAtTheBoxWidth(string text, float width, char unit, string[] expected)
    {
        const float em = 40;
        // The 0.01 absorbs float rounding, so three characters in a box three advances wide still
        // fit on one line.
        float box = width * Font.Advance(Font.GlyphIndex(unit), em) + 0.01f;
        var layout = new TextLayout().Build(text, Font, em, Color.white, box, wrap: true);
        var lines = Lines(layout, text);
        Assert.Equal(expected, lines);
        // The blank line has no glyphs, so Lines returns two strings while the layout counts three
        // lines.
        Assert.Equal(text.Contains("\n\n") ? 3 : expected.Length, layout.LineCount);
        for (int i = 0; i < layout.LineCount; i++)
            if (layout.LineWidth(i) > box) Assert.Fail($"line {i} is {layout.LineWidth(i)} wide in a {box} box");
    }

    [Fact]
    public void NoWrapKeepsOneLineAndTrailingSpacesDoNotCount()
    {
        // The 50-unit box is far narrower than six characters at size 40, so a single line shows
        // that the width is ignored without wrap.
        var layout = new TextLayout().Build("一二三四五六  ", Font, 40, Color.white, 50, wrap: false);
        Assert.Equal(1, layout.LineCount);
        Assert.Equal(TextLayout.Measure("一二三四五六", Font, 40).x, layout.LineWidth(0), 3);
    }

    /// <summary>
    /// The factors are the share of free space placed before the text: 0 puts it at the left or
    /// top, 0.5 in the middle, 1 at the right or bottom.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.UpperLeft, 0f, 0f)]
    [InlineData(TextAlign.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAlign.LowerRight, 1f, 1f)]
    public void AlignsInsideTheBox(TextAlign align, float fx, float fy)
    {
        const float w = 400, h = 300;
        var layout = new TextLayout().Build("字", Font, 40, Color.white, w, h, align);
        var g = layout.Glyphs[0];
        var size = layout.Size;
        // For a glyph 40 wide centred in 400, this gives (400 - 40) * 0.5 = 180.
        Assert.Equal((w - size.x) * fx, g.X, 2);
        // Y grows downwards and a baseline lies one ascent below the top of its line, so the
        // ascent is added to the top offset.
        Assert.Equal((h - size.y) * fy + Font.Ascent(40), g.Baseline, 2);
    }

    [Fact]
    public void RunsKeepTheirColourSizeAndWeight()
    {
        var red = new Color(1, 0, 0);
        // Two characters per run, so glyphs 0 and 1 belong to the first and 2 and 3 to the second.
        TextRun[] runs = [new("普通", Color.white, 30), new("粗体", red, 60, Bold: true)];
        var layout = new TextLayout().Build(runs, Font, 1000);
        var glyphs = layout.Glyphs.ToArray();
        Assert.Equal(4, glyphs.Length);
        Assert.All(glyphs[..2], g => Assert.Same(Font, g.Font));
        Assert.All(glyphs[2..], g => { Assert.Same(Font.Bold, g.Font); Assert.Equal(red, g.Color); Assert.Equal(60, g.Size); });
        // One shared baseline, set by the tallest run; x keeps advancing across runs.
        Assert.Single(glyphs.Select(g => g.Baseline).Distinct());
        Assert.Equal(Font.Ascent(60), glyphs[0].Baseline, 3);
        Assert.True(glyphs[2].X > glyphs[1].X);
        Assert.Equal(Font.LineHeight(60), layout.Size.y, 3);
    }

    [Fact]
    public void RebuildingAllocatesNothingOnceWarm()
    {
        var layout = new TextLayout();
        const string text = "背包已满，请整理后再试。Bag is full.";
        // This uncounted build lets buffers and cached glyph data reach their size; the repeats
        // use the same text and box, so they need no more room.
        layout.Build(text, Font, 36, Color.white, 300, 200, TextAlign.MiddleCenter, wrap: true);
        // The counter covers the current thread only, so allocations on other threads do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) layout.Build(text, Font, 36, Color.white, 300, 200, TextAlign.MiddleCenter, wrap: true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
