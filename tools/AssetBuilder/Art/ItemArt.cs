/*
 * Turns catalogue records into icon sprites. Build walks the records and lets FamilyOf pick a
 * drawing family from the name; DrawItem then gathers canvas, colours and name hash into a Look,
 * paints the glow and ground shadow, and hands over to the drawer registered for that family.
 * Drawers place their parts through Box, which maps fractions to pixels, and paint them largely
 * through Look, which supplies one outline width for all icon sizes. Painting runs back to front,
 * so the order of calls decides what covers what.
 */
using Haul.AssetBuilder.Package;
using SkiaSharp;
using static Haul.AssetBuilder.Art.Paint;

namespace Haul.AssetBuilder.Art;

/// <summary>One item icon and the catalogue record it was drawn for.</summary>
internal sealed record ItemSprite(CatalogueItem Item, string Family, SpriteArt Sprite);

/// <summary>Draws one icon per catalogue item, by family picked from keywords in the item name.</summary>
internal static partial class ItemArt
{
    /// <summary>Pixels per grid cell of an item icon.</summary>
    public const int CellPx = 128;

    /// <summary>
    /// Results keep catalogue order; for a repeated name the first record alone decides footprint
    /// and quality colour.
    /// </summary>
    public static List<ItemSprite> Build(IReadOnlyList<CatalogueItem> items, Fonts fonts)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var list = new List<ItemSprite>(items.Count);
        foreach (var item in items)
        {
            // Sprites are looked up by name, so a repeated name shares the first record's drawing.
            if (!seen.Add(item.ItemName)) continue;
            var family = FamilyOf(item.ItemName);
            // A size of zero or less counts as one cell; a 2 by 1 item gets 256 by 128 pixels.
            var w = Math.Max(1, item.Width) * CellPx;
            var h = Math.Max(1, item.Height) * CellPx;
            var sprite = SpriteArt.Draw(item.ItemName, w, h, c => DrawItem(c, item, family, w, h, fonts));
            list.Add(new ItemSprite(item, family, sprite));
        }
        return list;
    }

    public static string FamilyOf(string name)
    {
        // Table order decides, not match length: 防毒面具 becomes "gasmask" only because its entry
        // stands before 面具.
        foreach (var (key, family) in Keywords)
            if (name.Contains(key, StringComparison.Ordinal)) return family;
        return Generic;
    }

    private static void DrawItem(SKCanvas c, CatalogueItem item, string family, int w, int h, Fonts fonts)
    {
        // The margin is a fixed 12.8 px whatever the footprint, so a 2 by 1 item leaves its drawer
        // a box of 230.4 by 102.4.
        var margin = CellPx * 0.1f;
        var box = new SKRect(margin, margin, w - margin, h - margin);
        var look = new Look(c, fonts, Material(item.ItemName, family), Palette.Quality(item.Quality), Stable(item.ItemName), item.ItemName);
        // A family without a drawer falls back to the generic one, which must therefore be
        // registered or the lookup throws.
        var draw = Drawers.TryGetValue(family, out var d) ? d : Drawers[Generic];
        if (item.Quality >= 5)
        {
            // Precious things glow softly in their quality colour.
            var q = Palette.Quality(item.Quality);
            using var glow = Radial(new SKPoint(w / 2f, h / 2f), Math.Max(w, h) * 0.5f, q.WithAlpha(120), q.WithAlpha(0));
            c.DrawRect(0, 0, w, h, glow);
        }
        // Painted before the icon so the icon covers it; its width follows the box while its
        // height stays tied to one cell.
        Ground(c, w / 2f, box.Bottom - CellPx * 0.02f, box.Width * 0.38f, CellPx * 0.05f);
        draw(look, new Box(box));
    }

    /// <summary>A hash of the name that stays the same on every run and machine.</summary>
    private static uint Stable(string s)
    {
        // FNV-1a over UTF-16 units. string.GetHashCode would not do, as .NET seeds it anew for
        // each process. The multiplication relies on wrapping at 32 bits.
        var h = 2166136261u;
        foreach (var ch in s) h = (h ^ ch) * 16777619u;
        return h;
    }

    /// <summary>The main material colour, from material words in the name, else the family's own.</summary>
    private static SKColor Material(string name, string family)
    {
        // A material word beats the family colour, and the first match wins: 青铜 must precede 铜, or
        // bronze-green pieces would come out in Palette.Bronze.
        foreach (var (key, color) in Materials)
            if (name.Contains(key, StringComparison.Ordinal)) return color;
        return FamilyColors.TryGetValue(family, out var f) ? f : Palette.Tan;
    }

    private static readonly (string, SKColor)[] Materials =
    [
        ("翡翠", Hex("#3FBF7F")), ("羊脂", Hex("#F4F1E4")), ("玉", Hex("#7FD3A6")), ("鎏金", Palette.Gold), ("黄金", Palette.Gold),
        ("金", Palette.Gold), ("银", Palette.Silver), ("青铜", Hex("#5F9E8A")), ("铜", Palette.Bronze), ("紫砂", Hex("#8E4E3A")),
        ("红木", Hex("#8A3A22")), ("檀", Hex("#B0703C")), ("青花", Hex("#F2F5FA")), ("青瓷", Hex("#A6D3C0")), ("粉彩", Hex("#FBEFF1")),
        ("景泰蓝", Hex("#2F6FC0")), ("珊瑚", Hex("#F0604C")), ("玛瑙", Hex("#D2603A")), ("水晶", Hex("#CDEBFA")), ("红宝石", Hex("#E0203A")),
        ("蓝宝石", Hex("#2850D0")), ("珍珠", Hex("#F6F0E6")), ("搪瓷", Hex("#F4F4EE")), ("铝", Hex("#C9CED4")), ("锡", Hex("#B8BEC4")),
        ("铁", Hex("#7C848C")), ("竹", Hex("#D8B46A")), ("牛皮", Hex("#9A5A2C")), ("塑料", Hex("#4FA0E0")), ("木", Palette.Wood),
        ("三彩", Hex("#E0A040")),
    ];
}

/// <summary>A drawing box with fractional coordinates: X(0..1), Y(0..1).</summary>
internal readonly struct Box(SKRect r)
{
    public SKRect Rect => r;
    public float W => r.Width;
    public float H => r.Height;
    public float Min => Math.Min(r.Width, r.Height);
    /// <summary>
    /// Fractions are not clamped: values below 0 or above 1 land outside the box, which Landscape
    /// uses to run its hills past the edges.
    /// </summary>
    public float X(float f) => r.Left + f * r.Width;
    public float Y(float f) => r.Top + f * r.Height;
    public SKPoint P(float fx, float fy) => new(X(fx), Y(fy));
    public SKRect R(float x0, float y0, float x1, float y1) => new(X(x0), Y(y0), X(x1), Y(y1));

    /// <summary>The centred sub-box of the given width/height ratio that fits.</summary>
    public Box Fit(float aspect)
    {
        float w = r.Width, h = r.Height;
        // Only the side that is too long shrinks: 230.4 by 102.4 at aspect 1.6 becomes 163.84 by
        // 102.4. Passing the box's own W / H leaves it unchanged.
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        var cx = r.MidX; var cy = r.MidY;
        return new Box(new SKRect(cx - w / 2, cy - h / 2, cx + w / 2, cy + h / 2));
    }

    /// <summary>
    /// The fractions come off both sides, so Inset(0.02, 0.03) keeps 96 % of the width and 94 % of
    /// the height; they must stay below 0.5.
    /// </summary>
    public Box Inset(float fx, float fy) => new(R(fx, fy, 1 - fx, 1 - fy));
}

/// <summary>Per-item drawing state: canvas, fonts, main colour, quality accent and a stable variant.</summary>
internal sealed class Look(SKCanvas c, Fonts fonts, SKColor main, SKColor accent, uint variant, string name)
{
    public SKCanvas C { get; } = c;
    public Fonts Fonts { get; } = fonts;
    public SKColor Main { get; } = main;
    public SKColor Accent { get; } = accent;
    public uint Variant { get; } = variant;
    public string Name { get; } = name;

    /// <summary>Ink outline width: the same on every icon whatever its footprint.</summary>
    public float Line => ItemArt.CellPx * 0.03f;

    public SKColor Ink => Palette.Ink;

    public void Shape(SKPath p, SKColor color, float? line = null)
    {
        // The shadow goes first so that the body covers all but its offset edge.
        Shadow(C, p, Line * 1.2f, Line * 0.8f, 60);
        Body(C, p, color, line ?? Line);
    }

    public void Flat(SKPath p, SKColor color, float? line = null) => Body(C, p, color, line ?? Line);

    public void RRect(SKRect r, float radius, SKColor color, bool shadow = true)
    {
        using var p = RoundRect(r, radius);
        if (shadow) Shape(p, color); else Flat(p, color);
    }

    public void Oval(SKRect r, SKColor color, bool shadow = true)
    {
        using var p = new SKPath();
        p.AddOval(r);
        if (shadow) Shape(p, color); else Flat(p, color);
    }

    public void Circle(float x, float y, float radius, SKColor color, bool shadow = true) =>
        Oval(new SKRect(x - radius, y - radius, x + radius, y + radius), color, shadow);

    public void Polygon(SKColor color, bool shadow, params SKPoint[] pts)
    {
        using var p = Poly(pts);
        if (shadow) Shape(p, color); else Flat(p, color);
    }

    /// <summary>
    /// Coordinates are pixels, not fractions. The ink stroke is wider by twice Line, so 3.84 px of
    /// outline shows on each side of the coloured stroke.
    /// </summary>
    public void Line2(SKPoint a, SKPoint b, SKColor color, float width)
    {
        using (var o = Stroke(Ink, width + Line * 2)) C.DrawLine(a, b, o);
        using var s = Stroke(color, width);
        C.DrawLine(a, b, s);
    }

    public void Thin(SKPoint a, SKPoint b, SKColor color, float width)
    {
        using var s = Stroke(color, width);
        C.DrawLine(a, b, s);
    }

    /// <summary>
    /// The radius runs to the middle of the band, so the ring reaches radius + width / 2 + Line
    /// outwards.
    /// </summary>
    public void Ring(float x, float y, float radius, SKColor color, float width)
    {
        using (var o = Stroke(Ink, width + Line * 2)) C.DrawCircle(x, y, radius, o);
        using var s = Stroke(color, width);
        C.DrawCircle(x, y, radius, s);
    }

    public void Shine(SKRect r) => Gloss(C, r.Left, r.Top, r.Width, r.Height, 150);

    /// <summary>
    /// Centred throws when the font lacks a glyph, so a new character in a drawer must exist in the
    /// package's bold font.
    /// </summary>
    public void Label(string text, float x, float y, float size, SKColor color) =>
        Fonts.Centred(C, text, x, y, size, color, true);
}
