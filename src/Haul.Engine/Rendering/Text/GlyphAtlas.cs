namespace Haul.Engine.Rendering.Text;

/// <summary>Where a rasterised glyph sits in the atlas.</summary>
public readonly record struct GlyphSlot(Texture Page, Rect UV, int Width, int Height, int OffsetX, int OffsetY);

/// <summary>
/// Glyph bitmaps packed into 1024² texture pages on first use, per font, glyph and pixel size.
/// Pixels are kept on the CPU too, so only the rows that changed are uploaded.
/// Page 0 starts with a white block that untextured draws sample, so they batch with text.
/// </summary>
public sealed class GlyphAtlas
{
    public const int PageSize = 1024;
    public const int MaxGlyphPixels = 256;
    const int Padding = 1;

    readonly List<Page> _pages = new();
    readonly Dictionary<Key, GlyphSlot?> _slots = new();
    byte[] _scratch = Array.Empty<byte>();

    /// <summary>Number of texture pages in use.</summary>
    public int PageCount => _pages.Count;

    /// <summary>Glyph bitmaps rasterised so far.</summary>
    public int GlyphCount => _slots.Count;

    /// <summary>The page with the white block, and the UV of the block's centre.</summary>
    public Texture WhitePage(out float u, out float v)
    {
        var page = _pages.Count > 0 ? _pages[0] : AddPage();
        if (!page.Texture.IsValid) page = RecreateFirst();
        u = v = 2f / PageSize;
        return page.Texture;
    }

    /// <summary>Finds or rasterises a glyph; false when it has no ink (space) or does not fit.</summary>
    public bool TryGet(Font font, int glyph, int pixelSize, out GlyphSlot slot)
    {
        var key = new Key(font, glyph, pixelSize);
        if (_slots.TryGetValue(key, out var cached))
        {
            slot = cached.GetValueOrDefault();
            return cached.HasValue && slot.Page.IsValid;
        }
        var bitmap = font.Rasterize(glyph, pixelSize, out int w, out int h, out int ox, out int oy);
        GlyphSlot? result = null;
        if (bitmap != null && w + 2 * Padding <= PageSize && h + 2 * Padding <= PageSize)
        {
            var (page, x, y) = Allocate(w + 2 * Padding, h + 2 * Padding);
            page.Blit(bitmap, x + Padding, y + Padding, w, h);
            var uv = new Rect((x + Padding) / (float)PageSize, (y + Padding) / (float)PageSize, w / (float)PageSize, h / (float)PageSize);
            result = new GlyphSlot(page.Texture, uv, w, h, ox, oy);
        }
        _slots[key] = result;
        slot = result.GetValueOrDefault();
        return result.HasValue;
    }

    /// <summary>True while some rasterised glyph pixels are not on the GPU yet.</summary>
    internal bool HasPendingUpload => _pages.Any(p => p.DirtyMaxY > p.DirtyMinY);

    /// <summary>Uploads the pixels that changed since the last upload.</summary>
    public void Upload()
    {
        foreach (var page in _pages)
        {
            if (page.DirtyMaxY <= page.DirtyMinY) continue;
            int y0 = page.DirtyMinY, rows = page.DirtyMaxY - y0;
            int bytes = rows * PageSize * 4;
            if (_scratch.Length < bytes) _scratch = new byte[Math.Max(bytes, _scratch.Length * 2)];
            Array.Copy(page.Pixels, y0 * PageSize * 4, _scratch, 0, bytes);
            page.Texture.UploadPremultiplied(_scratch.AsSpan(0, bytes), new PixelRect(0, y0, PageSize, rows));
            page.DirtyMinY = PageSize;
            page.DirtyMaxY = 0;
        }
    }

    (Page, int, int) Allocate(int w, int h)
    {
        foreach (var p in _pages)
            if (p.TryPlace(w, h, out int x, out int y)) return (p, x, y);
        var page = AddPage();
        page.TryPlace(w, h, out int nx, out int ny);
        return (page, nx, ny);
    }

    Page AddPage()
    {
        var page = new Page(Texture.CreateEmpty($"glyphs {_pages.Count}", PageSize, PageSize));
        if (_pages.Count == 0)
        {
            // 4×4 white block at the corner: bilinear sampling at its centre stays pure white.
            page.TryPlace(4 + Padding, 4 + Padding, out _, out _);
            for (int y = 0; y < 4; y++)
                page.Pixels.AsSpan(y * PageSize * 4, 16).Fill(255);
            page.MarkDirty(0, 4);
        }
        _pages.Add(page);
        page.Texture.UploadPremultiplied(page.Pixels, null);
        page.DirtyMinY = PageSize;
        page.DirtyMaxY = 0;
        return page;
    }

    Page RecreateFirst()
    {
        // Someone destroyed the atlas textures: start again.
        _pages.Clear();
        _slots.Clear();
        return AddPage();
    }

    readonly record struct Key(Font Font, int Glyph, int PixelSize);

    /// <summary>One texture page packed in shelves (rows of glyphs of similar height).</summary>
    sealed class Page(Texture texture)
    {
        public readonly Texture Texture = texture;
        public readonly byte[] Pixels = new byte[PageSize * PageSize * 4];
        public int DirtyMinY = PageSize, DirtyMaxY;
        readonly List<(int Y, int Height, int X)> _shelves = new();
        int _nextY;

        public bool TryPlace(int w, int h, out int x, out int y)
        {
            for (int i = 0; i < _shelves.Count; i++)
            {
                var s = _shelves[i];
                if (h <= s.Height && h * 4 >= s.Height * 3 && s.X + w <= PageSize)
                {
                    x = s.X; y = s.Y;
                    _shelves[i] = (s.Y, s.Height, s.X + w);
                    return true;
                }
            }
            if (_nextY + h <= PageSize && w <= PageSize)
            {
                x = 0; y = _nextY;
                _shelves.Add((_nextY, h, w));
                _nextY += h;
                return true;
            }
            x = y = 0;
            return false;
        }

        public void Blit(byte[] coverage, int x, int y, int w, int h)
        {
            for (int row = 0; row < h; row++)
            {
                int dst = ((y + row) * PageSize + x) * 4;
                for (int col = 0; col < w; col++)
                {
                    byte c = coverage[row * w + col];
                    Pixels[dst] = c; Pixels[dst + 1] = c; Pixels[dst + 2] = c; Pixels[dst + 3] = c;
                    dst += 4;
                }
            }
            MarkDirty(y, y + h);
        }

        public void MarkDirty(int y0, int y1)
        {
            DirtyMinY = Math.Min(DirtyMinY, y0);
            DirtyMaxY = Math.Max(DirtyMaxY, y1);
        }
    }
}
