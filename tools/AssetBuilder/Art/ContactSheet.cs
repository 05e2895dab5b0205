/*
 * Builds one PNG for reviewing sprites by eye. Render turns each sprite into a Tile, which fixes
 * its size at once but puts off its drawing, then flows the tiles into rows to learn the sheet's
 * height, and only then creates the bitmap and runs the drawing callbacks. The source bitmaps must
 * therefore stay alive until Render returns.
 */
using Haul.AssetBuilder.Package;
using SkiaSharp;

namespace Haul.AssetBuilder.Art;

/// <summary>Renders every sprite with its name on one review sheet; items sit in their quality cells as in the game.</summary>
internal static class ContactSheet
{
    private const int Width = 2000;
    private const int Pad = 16;
    private const int LabelH = 40;
    private const float ItemScale = 0.75f;

    /// <summary>
    /// W and H include the label area; Draw receives the canvas and the tile's top left corner.
    /// </summary>
    private readonly record struct Tile(int W, int H, Action<SKCanvas, int, int> Draw);

    /// <summary>
    /// When world is null its section keeps its title and has no tiles.
    /// </summary>
    public static byte[] Render(IReadOnlyList<SpriteArt> ui, IReadOnlyList<ItemSprite> items, Fonts fonts, IReadOnlyList<SpriteArt>? world = null)
    {
        var sections = new List<(string Title, List<Tile> Tiles)>
        {
            ("UI 图集 (ui)", ui.Select(s => UiTile(s, fonts)).ToList()),
            ("世界图集 (world)", (world ?? []).Select(s => UiTile(s, fonts)).ToList()),
            ("物品图集 (items)", items.OrderBy(i => i.Item.Quality).ThenBy(i => i.Item.Id).Select(i => ItemTile(i, fonts)).ToList()),
        };

        // Flow layout first, to know the height.
        var layout = new List<(Tile Tile, int X, int Y)>();
        var titles = new List<(string, int)>();
        var y = Pad;
        foreach (var (title, tiles) in sections)
        {
            titles.Add((title, y));
            y += 60;
            int x = Pad, rowH = 0;
            foreach (var t in tiles)
            {
                // Wraps when the tile would cross the right margin at 1984, moving down by the
                // tallest tile of the finished row.
                if (x + t.W > Width - Pad) { x = Pad; y += rowH + Pad; rowH = 0; }
                layout.Add((t, x, y));
                x += t.W + Pad;
                rowH = Math.Max(rowH, t.H);
            }
            // The last row never wraps, so its height is added here; without this the next title
            // would land on it.
            y += rowH + Pad * 3;
        }

        using var bmp = new SKBitmap(new SKImageInfo(Width, y, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(new SKColor(86, 74, 64));
            foreach (var (title, ty) in titles)
                fonts.Centred(c, title, Width / 2f, ty + 26, 36, Palette.Cream);
            foreach (var (t, tx, ty) in layout) t.Draw(c, tx, ty);
        }
        return Png.Encode(bmp);
    }

    private static Tile UiTile(SpriteArt s, Fonts fonts)
    {
        // Shrinks the longer side to 180 but never enlarges. A 360 by 90 sprite gets scale 0.5 and
        // is drawn at 180 by 45, in a tile 192 wide and 45 + 12 + 40 = 97 high.
        var scale = Math.Min(1f, 180f / Math.Max(s.Width, s.Height));
        var w = Math.Max(150, (int)(s.Width * scale) + 12);
        var h = (int)(s.Height * scale) + 12 + LabelH;
        return new Tile(w, h, (c, x, y) =>
        {
            Checker(c, new SKRect(x, y, x + w, y + h - LabelH));
            var dw = s.Width * scale; var dh = s.Height * scale;
            using var img = SKImage.FromBitmap(s.Bitmap);
            c.DrawImage(img, new SKRect(x + (w - dw) / 2, y + 6, x + (w + dw) / 2, y + 6 + dh), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            Label(c, fonts, s.Name, x + w / 2f, y + h - LabelH / 2f, w);
        });
    }

    private static Tile ItemTile(ItemSprite i, Fonts fonts)
    {
        // A cell is 116 * 0.75 = 87 pixels, so a 2 by 1 item covers 174 by 87. The extra 22 in the
        // tile height makes room for the second text line with id and family.
        const float cell = 116 * ItemScale;
        var cw = Math.Max(1, i.Item.Width) * cell;
        var ch = Math.Max(1, i.Item.Height) * cell;
        var w = Math.Max(140, (int)cw + 8);
        var h = (int)ch + 8 + LabelH + 22;
        return new Tile(w, h, (c, x, y) =>
        {
            var r = new SKRect(x + (w - cw) / 2, y + 4, x + (w + cw) / 2, y + 4 + ch);
            using (var bg = Paint.Fill(new SKColor(30, 32, 40))) c.DrawRoundRect(r, 8, 8, bg);
            // The clamp keeps a quality outside 0 to 7 from indexing beyond that range.
            using (var q = Paint.Fill(Palette.QualityBg[Math.Clamp(i.Item.Quality, 0, 7)])) c.DrawRoundRect(r, 8, 8, q);
            using var img = SKImage.FromBitmap(i.Sprite.Bitmap);
            c.DrawImage(img, r, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            using (var line = Paint.Stroke(Palette.Quality(i.Item.Quality), 3)) c.DrawRoundRect(r, 8, 8, line);
            Label(c, fonts, i.Item.ItemName, x + w / 2f, y + h - LabelH / 2f - 22, w);
            fonts.Centred(c, $"{i.Item.Id} · {i.Family}", x + w / 2f, y + h - 14, 15, new SKColor(220, 210, 190), bold: false);
        });
    }

    private static void Label(SKCanvas c, Fonts fonts, string text, float cx, float cy, float maxW)
    {
        // Steps the font down from 20 until the text fits with 6 pixels to spare. It stops at 11,
        // so a very long name can still run wider than its tile.
        var size = 20f;
        while (size > 11 && fonts.Measure(text, size) > maxW - 6) size -= 1;
        fonts.Centred(c, text, cx, cy, size, SKColors.White, bold: false);
    }

    private static void Checker(SKCanvas c, SKRect r)
    {
        using var a = Paint.Fill(new SKColor(150, 140, 130));
        using var b = Paint.Fill(new SKColor(120, 110, 100));
        c.Save();
        // The squares are always 16 by 16, so the clip trims those that overhang the right and
        // bottom edges. Save and Restore keep it from affecting later drawing.
        c.ClipRect(r);
        for (var yy = r.Top; yy < r.Bottom; yy += 16)
            for (var xx = r.Left; xx < r.Right; xx += 16)
                c.DrawRect(xx, yy, 16, 16, ((int)((xx - r.Left) / 16) + (int)((yy - r.Top) / 16)) % 2 == 0 ? a : b);
        c.Restore();
    }
}
