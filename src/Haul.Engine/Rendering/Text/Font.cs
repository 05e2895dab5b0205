using StbTrueTypeSharp;
using static StbTrueTypeSharp.StbTrueType;

namespace Haul.Engine.Rendering.Text;

/// <summary>
/// A TrueType font with its real metrics, usable without a GPU. Sizes are in units per em.
/// A file that cannot be read gives a placeholder font: it lays text out with fixed advances and draws nothing.
/// </summary>
public sealed unsafe class Font
{
    readonly stbtt_fontinfo? _info;
    readonly int _ascent, _descent, _lineGap, _unitsPerEm;
    readonly Dictionary<int, int> _glyphOfCodepoint = new();
    readonly Dictionary<int, int> _advanceOfGlyph = new();

    Font(string name, stbtt_fontinfo? info)
    {
        Name = name;
        _info = info;
        if (info == null)
        {
            _unitsPerEm = 1000; _ascent = 880; _descent = -120; _lineGap = 0;
            return;
        }
        int a, d, g;
        stbtt_GetFontVMetrics(info, &a, &d, &g);
        _ascent = a; _descent = d; _lineGap = g;
        float scale = stbtt_ScaleForMappingEmToPixels(info, 1f);
        _unitsPerEm = scale > 0 ? (int)MathF.Round(1f / scale) : 1000;
    }

    public string Name { get; }

    /// <summary>False for the placeholder that stands in for an unreadable file.</summary>
    public bool IsValid => _info != null;

    /// <summary>The bold face drawn for bold runs; this font itself when none is set.</summary>
    public Font? Bold { get; set; }

    /// <summary>Reads TTF/OTF bytes. Bad data logs an error and returns a placeholder; never throws.</summary>
    public static Font Load(byte[]? data, string name)
    {
        string? problem = data == null ? "no data" : Validate(data);
        if (problem == null)
        {
            try
            {
                var info = CreateFont(data!, 0);
                if (info != null) return new Font(name, info);
                problem = "not a font stbtt can read";
            }
            catch (Exception e)
            {
                problem = e.Message;
            }
        }
        Log.Error($"[Font] cannot load '{name}': {problem}");
        return new Font(name, null);
    }

    /// <summary>Distance from the baseline up to the top of a line.</summary>
    public float Ascent(float size) => _ascent * size / _unitsPerEm;

    /// <summary>Distance from the baseline down to the bottom of a line (positive).</summary>
    public float Descent(float size) => -_descent * size / _unitsPerEm;

    /// <summary>Baseline-to-baseline distance of single-spaced lines.</summary>
    public float LineHeight(float size) => (_ascent - _descent + _lineGap) * size / _unitsPerEm;

    /// <summary>Glyph index of a code point (0 = missing glyph).</summary>
    public int GlyphIndex(int codepoint)
    {
        if (_info == null) return codepoint;
        if (!_glyphOfCodepoint.TryGetValue(codepoint, out int g))
            _glyphOfCodepoint[codepoint] = g = stbtt_FindGlyphIndex(_info, codepoint);
        return g;
    }

    /// <summary>Horizontal advance of a glyph at <paramref name="size"/>.</summary>
    public float Advance(int glyph, float size)
    {
        if (_info == null) return (glyph < 0x2E80 ? 0.5f : 1f) * size;
        if (!_advanceOfGlyph.TryGetValue(glyph, out int adv))
        {
            int a, lsb;
            stbtt_GetGlyphHMetrics(_info, glyph, &a, &lsb);
            _advanceOfGlyph[glyph] = adv = a;
        }
        return adv * size / _unitsPerEm;
    }

    /// <summary>Kerning between two glyphs at <paramref name="size"/> (from the 'kern' table).</summary>
    public float Kerning(int left, int right, float size) =>
        _info == null ? 0 : stbtt_GetGlyphKernAdvance(_info, left, right) * size / _unitsPerEm;

    /// <summary>
    /// Rasterises a glyph at <paramref name="pixelSize"/> pixels per em into a coverage bitmap.
    /// Offsets are from the pen position on the baseline to the bitmap's top-left, y down.
    /// </summary>
    internal byte[]? Rasterize(int glyph, int pixelSize, out int width, out int height, out int offsetX, out int offsetY)
    {
        width = height = offsetX = offsetY = 0;
        if (_info == null || stbtt_IsGlyphEmpty(_info, glyph) != 0) return null;
        float scale = stbtt_ScaleForMappingEmToPixels(_info, pixelSize);
        int x0, y0, x1, y1;
        stbtt_GetGlyphBitmapBox(_info, glyph, scale, scale, &x0, &y0, &x1, &y1);
        width = x1 - x0; height = y1 - y0;
        if (width <= 0 || height <= 0) return null;
        offsetX = x0; offsetY = y0;
        var bitmap = new byte[width * height];
        fixed (byte* p = bitmap) stbtt_MakeGlyphBitmap(_info, p, width, height, width, scale, scale, glyph);
        return bitmap;
    }

    /// <summary>Checks the table directory stays inside the file and the tables stbtt needs are there.</summary>
    static string? Validate(byte[] data)
    {
        if (data.Length < 12) return "file too short";
        uint tag = BE32(data, 0);
        if (tag != 0x00010000 && tag != 0x4F54544F && tag != 0x74727565) return "not a TrueType/OpenType font";
        int count = (data[4] << 8) | data[5];
        if (12 + count * 16 > data.Length) return "table directory past end of file";
        var need = new HashSet<string> { "cmap", "head", "hhea", "hmtx" };
        for (int i = 0; i < count; i++)
        {
            int rec = 12 + i * 16;
            string name = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            long offset = BE32(data, rec + 8), length = BE32(data, rec + 12);
            if (offset + length > data.Length) return $"table '{name}' past end of file";
            need.Remove(name);
        }
        return need.Count == 0 ? null : "missing table(s) " + string.Join(", ", need);
    }

    static uint BE32(byte[] d, int i) => (uint)(d[i] << 24 | d[i + 1] << 16 | d[i + 2] << 8 | d[i + 3]);

    public override string ToString() => Name;
}
