/*
 * Draws the prop icons and the two medal frames. Props registers the sprites: the bottle and the
 * star have painters of their own, the privilege cards and their fragments share Card, and the
 * medals are drawn inline from a rim and a wing colour. The painters use absolute coordinates for
 * a 96-pixel square, or 160 for the medals, so another size means scaling the canvas first. Shapes
 * are merged or cut as paths before painting, so that shadow and outline follow the finished
 * silhouette.
 */
using SkiaSharp;
using static Haul.AssetBuilder.Art.Paint;

namespace Haul.AssetBuilder.Art;

internal static partial class UiKit
{
    /// <summary>Prop icons by catalogue row: prop_2 stardust bottle, prop_3 spirit star, prop_4…prop_7 ad-free
    /// privilege cards, prop_8 and prop_9 their fragments (rows 10…12 are the currency icons); and the pet medal
    /// frames medal_ssr, medal_sp with a clear centre for the avatar.</summary>
    private static void Props(List<SpriteArt> list, Fonts fonts)
    {
        list.Add(SpriteArt.Draw("prop_2", 96, 96, StardustBottle));
        list.Add(SpriteArt.Draw("prop_3", 96, 96, SpiritStar));
        // Privilege cards: the unlucky (非) ones in night purple, the lucky (欧) ones in gold; the small ones are lighter.
        var cards = new (string Name, string Mark, SKColor Face, bool Small)[]
        {
            ("prop_4", "非", Hex("#3A3060"), false), ("prop_5", "欧", Hex("#E8A820"), false),
            ("prop_6", "非", Hex("#7A6AB8"), true), ("prop_7", "欧", Hex("#F2C860"), true),
        };
        foreach (var (name, mark, face, small) in cards)
            list.Add(SpriteArt.Draw(name, 96, 96, c => Card(c, fonts, mark, face, small, fragment: false)));
        // Fragments repeat the marks and face colours of the small cards prop_6 and prop_7, so a
        // colour change there belongs here too.
        list.Add(SpriteArt.Draw("prop_8", 96, 96, c => Card(c, fonts, "非", Hex("#7A6AB8"), true, fragment: true)));
        list.Add(SpriteArt.Draw("prop_9", 96, 96, c => Card(c, fonts, "欧", Hex("#F2C860"), true, fragment: true)));

        foreach (var (name, rim, wing) in new[] { ("medal_ssr", Palette.Gold, Hex("#F6D36A")), ("medal_sp", Hex("#C8406A"), Hex("#F08AA8")) })
            list.Add(SpriteArt.Draw(name, 160, 160, c =>
            {
                foreach (var side in new[] { -1f, 1f })
                {
                    using var leaf = new SKPath();
                    for (var i = 0; i < 4; i++)
                    {
                        // Steps four leaves down each side. Both radii are negative, so i = 0 (200
                        // degrees) lands at about 80 ± 66, 63 and i = 3 (116 degrees) at about 80
                        // ± 31, 140. The widest leaf, i = 1, reaches about x 158 of 160, which
                        // leaves almost no room to grow.
                        var a = (200 - i * 28) * MathF.PI / 180;
                        var x = 80 + side * MathF.Cos(a) * -70;
                        var y = 84 - MathF.Sin(a) * -62;
                        leaf.AddOval(new SKRect(x - 9, y - 15, x + 9, y + 15));
                    }
                    Body(c, leaf, wing, 3, Dark(rim, 0.45f));
                }
                using var ring = new SKPath();
                ring.AddCircle(80, 80, 62);
                using var hole = Circle(80, 80, 50);
                // Cutting the 50-pixel circle out of the 62-pixel one leaves a band 12 pixels
                // wide. Painting a smaller disc on top instead would fill the centre that the
                // avatar has to show through.
                using var band = ring.Op(hole, SKPathOp.Difference);
                Shadow(c, band, 3, 3);
                Body(c, band, rim, 4, Dark(rim, 0.5f));
                using var ribbon = Poly(new(50, 132), new(110, 132), new(118, 152), new(80, 144), new(42, 152));
                Body(c, ribbon, Dark(rim, 0.15f), 3, Dark(rim, 0.5f));
                // The label depends on the sprite's name, so renaming medal_ssr without changing
                // this test would turn its label into SP.
                fonts.Centred(c, name == "medal_ssr" ? "SSR" : "SP", 80, 138, 18, SKColors.White, true, Dark(rim, 0.5f), 3);
            }));
    }

    /// <summary>The break-through prop 星尘瓶 in a 96-pixel square: a round bottle of violet stardust.</summary>
    public static void StardustBottle(SKCanvas c)
    {
        using var glow = Radial(new SKPoint(48, 56), 44, new SKColor(200, 170, 255, 150), new SKColor(200, 170, 255, 0));
        c.DrawCircle(48, 56, 44, glow);
        using var bottle = new SKPath();
        bottle.AddCircle(48, 60, 26);
        bottle.AddRoundRect(new SKRect(38, 18, 58, 42), 4, 4);
        // Merges bulb and neck, which overlap between y 34 and 42, into one outline; otherwise the
        // stroke would run across the inside of the bottle. If Skia cannot simplify the path, the
        // empty one stands in and only the bottle's silhouette is missing.
        using var shape = bottle.Simplify() ?? new SKPath();
        Shadow(c, shape, 3, 3);
        Body(c, shape, new SKColor(210, 230, 255, 230), 4, Hex("#4F5A8A"));
        using (var dust = Fill(Hex("#9A7CF0"))) c.DrawOval(new SKRect(26, 56, 70, 84), dust);
        using (var sparkle = Fill(SKColors.White))
            foreach (var (x, y) in new[] { (38f, 66f), (54f, 72f), (46f, 62f), (60f, 64f) }) c.DrawCircle(x, y, 2.2f, sparkle);
        // Starts above the neck and overlaps its top by 4 pixels, so it must be painted after the
        // bottle to look pushed in.
        using var cork = RoundRect(new SKRect(40, 10, 56, 22), 3);
        Body(c, cork, Palette.Wood, 3, Palette.WoodDark);
        Gloss(c, 32, 44, 8, 12, 160);
    }

    /// <summary>The skill prop 灵星 in a 96-pixel square: a glowing cyan star.</summary>
    public static void SpiritStar(SKCanvas c)
    {
        using var glow = Radial(new SKPoint(48, 48), 46, new SKColor(120, 230, 255, 170), new SKColor(120, 230, 255, 0));
        c.DrawCircle(48, 48, 46, glow);
        using var star = Star(48, 50, 34, 15);
        Shadow(c, star, 3, 3);
        Body(c, star, Hex("#7FE6F6"), 4, Hex("#1F7F9C"));
        using var inner = Star(48, 50, 16, 7);
        using (var p = Fill(SKColors.White.WithAlpha(200))) c.DrawPath(inner, p);
        using var small = Star(78, 20, 8, 3, 4);
        using (var w = Fill(SKColors.White)) c.DrawPath(small, w);
    }

    /// <summary>
    /// Draws a whole card, or a torn piece when fragment is set. The card outline has one size;
    /// small changes only the size of the mark and the caption, and the paler colour comes from the
    /// caller.
    /// </summary>
    private static void Card(SKCanvas c, Fonts fonts, string mark, SKColor face, bool small, bool fragment)
    {
        c.Save();
        // Tilts all that follows, text included, 8 degrees anticlockwise about the centre, so the
        // coordinates below can describe an upright card.
        c.RotateDegrees(-8, 48, 48);
        using var card = RoundRect(new SKRect(18, 8, 78, 88), 10);
        if (fragment)
        {
            // A torn corner piece of the card.
            using var shard = Poly(new(14, 4), new(82, 4), new(70, 40), new(52, 30), new(34, 58), new(14, 44));
            using var piece = card.Op(shard, SKPathOp.Intersect);
            Shadow(c, piece, 3, 3);
            Body(c, piece, face, 4, Dark(face, 0.5f));
            fonts.Centred(c, mark, 48, 26, 22, Palette.Gold, true, Dark(face, 0.5f), 3);
            // This early exit needs its own restore, or the tilt would stay on the canvas.
            c.Restore();
            return;
        }
        Shadow(c, card, 3, 3);
        Body(c, card, face, 4, Dark(face, 0.5f));
        using (var inner = Stroke(Palette.Gold.WithAlpha(200), 2.5f)) c.DrawRoundRect(new SKRect(24, 14, 72, 82), 7, 7, inner);
        fonts.Centred(c, mark, 48, 46, small ? 30 : 38, Palette.Gold, true, Dark(face, 0.5f), 4);
        fonts.Centred(c, small ? "小" : "免广", 48, 72, 14, SKColors.White, true);
        c.Restore();
    }
}
