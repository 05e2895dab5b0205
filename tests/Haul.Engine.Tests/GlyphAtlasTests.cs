using Haul.Engine.Rendering;
using Haul.Engine.Rendering.Text;

namespace Haul.Engine.Tests;

/// <summary>Packing glyph bitmaps into atlas pages.</summary>
public sealed class GlyphAtlasTests
{
    [Fact]
    public void ManyLargeGlyphsSpillIntoNewPagesWithoutOverlapping()
    {
        Graphics.Use(new HeadlessRenderBackend());
        var atlas = new GlyphAtlas();
        var font = Fonts.Default;
        var white = atlas.WhitePage(out _, out _);
        var placed = new List<GlyphSlot>();
        // Mixed sizes so shelves of different heights are used; 200 px CJK glyphs fill a page in a few dozen.
        string chars = "天地玄黄宇宙洪荒日月盈昃辰宿列张寒来暑往秋收冬藏闰余成岁律吕调阳云腾致雨露结为霜金生丽水玉出昆冈剑号巨阙珠称夜光";
        foreach (var (c, i) in chars.Select((c, i) => (c, i)))
        {
            Assert.True(atlas.TryGet(font, font.GlyphIndex(c), i % 3 == 0 ? 120 : 200, out var slot));
            placed.Add(slot);
        }
        Assert.True(atlas.PageCount >= 2, $"{atlas.PageCount} page(s)");
        Assert.Same(white, placed[0].Page);
        foreach (var group in placed.GroupBy(s => s.Page))
        {
            var rects = group.Select(s => s.UV).ToArray();
            foreach (var r in rects) Assert.True(r.xMin >= 0 && r.yMin >= 0 && r.xMax <= 1 && r.yMax <= 1, $"{r} leaves the page");
            for (int i = 0; i < rects.Length; i++)
            for (int j = i + 1; j < rects.Length; j++)
                Assert.False(rects[i].Overlaps(rects[j]), $"{rects[i]} overlaps {rects[j]}");
            // The white block at the page-0 corner stays free.
            if (group.Key == white) Assert.All(rects, r => Assert.False(r.Overlaps(new Haul.Engine.Rect(0, 0, 4f / GlyphAtlas.PageSize, 4f / GlyphAtlas.PageSize))));
        }
        // Asking again hits the cache.
        int count = atlas.GlyphCount;
        Assert.True(atlas.TryGet(font, font.GlyphIndex('天'), 120, out var again));
        Assert.Equal(placed[0], again);
        Assert.Equal(count, atlas.GlyphCount);
        Assert.False(atlas.TryGet(font, font.GlyphIndex(' '), 40, out _)); // no ink
    }
}
