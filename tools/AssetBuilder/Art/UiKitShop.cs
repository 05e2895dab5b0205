using SkiaSharp;
using static Haul.AssetBuilder.Art.Paint;

namespace Haul.AssetBuilder.Art;

internal static partial class UiKit
{
    /// <summary>Gift package card colours by package type: newcomer, coin, daily, weekly, diamond.</summary>
    private static readonly SKColor[] PackageColors =
        [Hex("#5CC46A"), Hex("#F2B430"), Hex("#4A9BE6"), Hex("#9A6AE0"), Hex("#46C8E0")];

    /// <summary>Corner ribbon colours by package type, warm against the cards.</summary>
    private static readonly SKColor[] CornerColors =
        [Hex("#E2503C"), Hex("#F07A1A"), Hex("#E0406A"), Hex("#B848C8"), Hex("#2C7FD0")];

    /// <summary>Prop quality colours 0..3 (blue, purple, orange, red), matching the popup ring's quality line colours.</summary>
    private static readonly SKColor[] PropQualityColors = [Hex("#4F8FD6"), Hex("#9A5BD8"), Hex("#F0A030"), Hex("#E25050")];

    /// <summary>The props bag and the shop: medal icons prop_0 (SSR) and prop_1 (SP); the quality cell backgrounds
    /// prop_bg_0…prop_bg_3; gift package cards pkg_bg_0…pkg_bg_4 and corner ribbons pkg_corner_0…pkg_corner_4 by
    /// package type; the diamond package pictures pkg_diamond_0…pkg_diamond_5 by price step; the first-purchase
    /// tag pkg_bonus.</summary>
    private static void Shop(List<SpriteArt> list, Fonts fonts)
    {
        foreach (var (name, rim, label) in new[] { ("prop_0", Palette.Gold, "SSR"), ("prop_1", Hex("#C8406A"), "SP") })
            list.Add(SpriteArt.Draw(name, 96, 96, c => MedalIcon(c, fonts, rim, label)));

        for (var q = 0; q < PropQualityColors.Length; q++)
        {
            var col = PropQualityColors[q];
            list.Add(SpriteArt.Draw($"prop_bg_{q}", 128, 128, c =>
            {
                var r = new SKRect(4, 4, 124, 124);
                using var path = RoundRect(r, 26);
                using (var f = Vertical(r, Light(col, 0.55f), Dark(col, 0.05f))) c.DrawPath(path, f);
                using (var s = Stroke(Dark(col, 0.35f), 4)) c.DrawPath(path, s);
                using var inner = Stroke(new SKColor(255, 255, 255, 110), 3);
                c.DrawRoundRect(new SKRect(11, 11, 117, 117), 20, 20, inner);
            }, border: 40));
        }

        for (var t = 0; t < PackageColors.Length; t++)
        {
            var col = PackageColors[t];
            list.Add(SpriteArt.Draw($"pkg_bg_{t}", 160, 160, c =>
            {
                var r = new SKRect(6, 4, 154, 152);
                using var path = RoundRect(r, 30);
                Shadow(c, path, 4, 3);
                using (var f = Vertical(r, Light(col, 0.62f), Light(col, 0.3f))) c.DrawPath(path, f);
                using (var s = Stroke(Dark(col, 0.35f), 4)) c.DrawPath(path, s);
                using var line = Stroke(new SKColor(255, 255, 255, 150), 3);
                c.DrawRoundRect(new SKRect(14, 12, 146, 144), 22, 22, line);
            }, border: 52));
            var ribbon = CornerColors[t];
            list.Add(SpriteArt.Draw($"pkg_corner_{t}", 150, 150, c =>
            {
                // A diagonal band across the top-right corner; the caption is laid on it turned by 45°.
                using var band = Poly(new(26, 0), new(84, 0), new(150, 66), new(150, 124));
                Shadow(c, band, 3, 2);
                Body(c, band, ribbon, 0);
                using var edge = Stroke(new SKColor(255, 255, 255, 170), 2.5f);
                c.DrawLine(34, 3, 147, 116, edge);
                c.DrawLine(78, 3, 147, 72, edge);
            }));
        }

        for (var level = 0; level < 6; level++)
        {
            var step = level;
            list.Add(SpriteArt.Draw($"pkg_diamond_{step}", 160, 140, c => DiamondPile(c, step)));
        }

        list.Add(SpriteArt.Draw("pkg_bonus", 96, 56, c =>
        {
            var r = new SKRect(3, 3, 93, 53);
            using var tag = RoundRect(r, 22);
            using (var f = Vertical(r, Hex("#FF7A52"), Hex("#E0442C"))) c.DrawPath(tag, f);
            using var s = Stroke(SKColors.White, 3);
            c.DrawPath(tag, s);
        }, border: 26));
    }

    /// <summary>A medal with ribbon tails and a star: a pet's medal when no pet picture is there.</summary>
    private static void MedalIcon(SKCanvas c, Fonts fonts, SKColor rim, string label)
    {
        using (var tails = Fill(Dark(rim, 0.2f)))
        {
            using var l = Poly(new(30, 58), new(44, 58), new(38, 92), new(30, 84), new(22, 90));
            using var r = Poly(new(52, 58), new(66, 58), new(74, 90), new(66, 84), new(58, 92));
            c.DrawPath(l, tails);
            c.DrawPath(r, tails);
        }
        using var disc = Circle(48, 44, 34);
        Shadow(c, disc, 3, 3);
        Body(c, disc, rim, 4, Dark(rim, 0.5f));
        using var face = Circle(48, 44, 25);
        using (var f = Fill(Light(rim, 0.45f))) c.DrawPath(face, f);
        using var star = Star(48, 42, 19, 8);
        Body(c, star, Light(rim, 0.15f), 2, Dark(rim, 0.45f));
        Gloss(c, 28, 20, 16, 9, 130);
        using var plate = RoundRect(new SKRect(24, 64, 72, 82), 8);
        Body(c, plate, Dark(rim, 0.3f), 2, Dark(rim, 0.6f));
        fonts.Centred(c, label, 48, 73, 15, SKColors.White, true);
    }

    /// <summary>Diamonds heaped by price step: one gem, two, a small heap, a heap, a pouch, an overflowing chest.</summary>
    private static void DiamondPile(SKCanvas c, int step)
    {
        using var glow = Radial(new SKPoint(80, 78), 70 + step * 4, new SKColor(150, 235, 255, (byte)(120 + step * 15)), new SKColor(150, 235, 255, 0));
        c.DrawCircle(80, 78, 70 + step * 4, glow);
        Ground(c, 80, 124, 46 + step * 5, 8);
        if (step >= 4)
        {
            // A pouch (step 4) or a chest (step 5) behind the front gems.
            if (step == 4)
            {
                using var pouch = new SKPath();
                pouch.AddOval(new SKRect(38, 52, 122, 128));
                Body(c, pouch, Hex("#B07A48"), 4, Palette.WoodDark);
                using var tie = Stroke(Palette.Gold, 5);
                c.DrawLine(58, 60, 102, 60, tie);
            }
            else
            {
                using var box = RoundRect(new SKRect(26, 62, 134, 128), 10);
                Body(c, box, Palette.Wood, 4, Palette.WoodDark);
                using var band = Fill(Palette.Gold);
                c.DrawRect(26, 84, 108, 9, band);
                c.DrawRect(74, 62, 12, 66, band);
                using var lid = Poly(new(22, 62), new(40, 30), new(120, 30), new(138, 62));
                Body(c, lid, Light(Palette.Wood, 0.1f), 4, Palette.WoodDark);
            }
        }
        var gems = step switch
        {
            0 => new (float X, float Y, float S)[] { (80, 82, 1.3f) },
            1 => [(62, 88, 1.05f), (98, 84, 1.15f)],
            2 => [(54, 94, 0.9f), (106, 94, 0.9f), (80, 74, 1.15f)],
            3 => [(44, 100, 0.8f), (80, 102, 0.85f), (116, 100, 0.8f), (62, 76, 0.95f), (98, 74, 1.0f)],
            4 => [(54, 50, 0.8f), (80, 40, 0.95f), (106, 50, 0.8f), (80, 104, 0.7f)],
            _ => [(46, 36, 0.75f), (76, 22, 0.9f), (108, 34, 0.8f), (62, 50, 0.7f), (94, 48, 0.75f), (52, 112, 0.6f), (108, 112, 0.6f)],
        };
        foreach (var (x, y, s) in gems) Gem(c, x, y, s);
    }

    /// <summary>The cut gem of the diamond icon, drawn in its 64-unit box centred on (x, y) at scale s.</summary>
    private static void Gem(SKCanvas c, float x, float y, float s)
    {
        c.Save();
        c.Translate(x - 32 * s, y - 36 * s);
        c.Scale(s);
        using var gem = Poly(new(18, 14), new(46, 14), new(58, 28), new(32, 58), new(6, 28));
        Shadow(c, gem, 2, 2);
        Body(c, gem, Hex("#5FD3F5"), 0);
        using (var facet = Fill(new SKColor(255, 255, 255, 90)))
        {
            using var f1 = Poly(new(18, 14), new(32, 28), new(6, 28));
            using var f2 = Poly(new(46, 14), new(58, 28), new(32, 28));
            c.DrawPath(f1, facet);
            c.DrawPath(f2, facet);
        }
        using (var line = Stroke(new SKColor(30, 110, 160, 200), 2))
        {
            c.DrawLine(6, 28, 58, 28, line);
            c.DrawLine(32, 28, 32, 58, line);
            c.DrawLine(18, 14, 32, 28, line);
            c.DrawLine(46, 14, 32, 28, line);
        }
        using var outline = Stroke(Hex("#1D6E9C"), 3);
        c.DrawPath(gem, outline);
        c.Restore();
    }
}
