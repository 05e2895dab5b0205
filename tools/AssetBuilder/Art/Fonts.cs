using SkiaSharp;

namespace Haul.AssetBuilder.Art;

/// <summary>The package's own typefaces, so labels in sprites and the contact sheet render the same on any machine.</summary>
internal sealed class Fonts(SKTypeface regular, SKTypeface bold) : IDisposable
{
    public SKTypeface Regular { get; } = regular;
    public SKTypeface Bold { get; } = bold;

    public static Fonts Load(string packageRoot)
    {
        var dir = Path.Combine(packageRoot, "Fonts");
        return new Fonts(
            SKTypeface.FromFile(Path.Combine(dir, "NotoSansSC-Regular.ttf")) ?? throw new FileNotFoundException("regular font missing", dir),
            SKTypeface.FromFile(Path.Combine(dir, "NotoSansSC-Bold.ttf")) ?? throw new FileNotFoundException("bold font missing", dir));
    }

    /// <summary>Draws text centred on (x, y) with an optional outline.</summary>
    public void Centred(SKCanvas c, string text, float x, float y, float size, SKColor color, bool bold = true,
        SKColor? outline = null, float outlineWidth = 0)
    {
        using var font = new SKFont(bold ? Bold : Regular, size) { Edging = SKFontEdging.Antialias, Subpixel = false };
        // A missing glyph would silently draw nothing; the shipped fonts are a subset.
        if (!font.ContainsGlyphs(text)) throw new InvalidOperationException($"the package font has no glyph for a character of \"{text}\"");
        var width = font.MeasureText(text);
        font.GetFontMetrics(out var m);
        var baseline = y - (m.Ascent + m.Descent) / 2;
        if (outline is { } o && outlineWidth > 0)
        {
            using var s = Paint.Stroke(o, outlineWidth);
            c.DrawText(text, x - width / 2, baseline, font, s);
        }
        using var p = Paint.Fill(color);
        c.DrawText(text, x - width / 2, baseline, font, p);
    }

    public float Measure(string text, float size, bool bold = false)
    {
        using var font = new SKFont(bold ? Bold : Regular, size);
        return font.MeasureText(text);
    }

    public void Dispose()
    {
        Regular.Dispose();
        Bold.Dispose();
    }
}
