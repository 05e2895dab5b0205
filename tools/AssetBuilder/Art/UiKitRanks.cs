/*
 * Draws the leaderboard art: place badges, the flags behind them and the small entry marks. Ranks
 * and RankFlags each walk a table whose index is the band number in the sprite name, so reordering
 * a table changes which places get which art. Both tables run through the same four bands and must
 * be kept in step. EntryMarks stands apart, with three fixed icons on a common disc shape, and
 * Laurel is the leaf wreath that Ranks adds for the bands that ask for it.
 */
using SkiaSharp;
using static Haul.AssetBuilder.Art.Paint;

namespace Haul.AssetBuilder.Art;

internal static partial class UiKit
{
    /// <summary>
    /// Place badges by band, 112², with a light centre disc that a place number is written on:
    /// rank_0 places 1–3 (gold, crown and laurel), rank_1 places 4–10 (silver, laurel), rank_2 places
    /// 11–50 (bronze), rank_3 any later place (slate ribbon).
    /// </summary>
    private static void Ranks(List<SpriteArt> list)
    {
        // Each row holds face, edge, ribbon, laurel and crown, in that order. The ribbon colours
        // equal the cloth colours in RankFlags, so that a badge matches its flag.
        var bands = new[]
        {
            (Palette.Gold, Palette.GoldDark, Palette.Red, true, true),
            (Palette.Silver, Hex("#7E8A97"), Palette.Blue, true, false),
            (Palette.Bronze, Hex("#7C4520"), Palette.Green, false, false),
            (Hex("#8FA3B8"), Hex("#4E6072"), Hex("#6F7F90"), false, false),
        };
        for (var i = 0; i < bands.Length; i++)
        {
            var (face, edge, ribbon, laurel, crown) = bands[i];
            list.Add(SpriteArt.Draw($"rank_{i}", 112, 112, c =>
            {
                // The disc sits 4 pixels below the middle of the square to make room for the
                // crown, which rises to y 8.
                const float cx = 56, cy = 60;
                using (var rb = Fill(ribbon))
                using (var rd = Fill(Dark(ribbon, 0.25f)))
                {
                    // The tails mirror each other about x 56, and the right one is darker. They
                    // are painted first, so the disc hides their upper ends.
                    using var l = Poly(new(34, 78), new(48, 84), new(40, 108), new(32, 100), new(24, 104));
                    using var r = Poly(new(78, 78), new(64, 84), new(72, 108), new(80, 100), new(88, 104));
                    c.DrawPath(l, rb);
                    c.DrawPath(r, rd);
                }
                // Goes between the ribbon and the disc. The disc's radius is 32 and the leaves are
                // centred at 42, so their inner tips tuck under its edge.
                if (laurel) Laurel(c, cx, cy, 42, Dark(Palette.Green, 0.1f));
                using var disc = Circle(cx, cy, 32);
                Shadow(c, disc, 3, 3);
                Body(c, disc, face, 4, Dark(edge, 0.45f));
                // The light centre is 46 pixels across, the room there is for the place number; it
                // uses the face colour, lightened, so each band keeps its tint.
                using (var inner = Fill(Light(face, 0.55f))) c.DrawCircle(cx, cy, 23, inner);
                using (var s = Stroke(edge, 2.5f)) c.DrawCircle(cx, cy, 23, s);
                if (crown)
                {
                    // Its base at y 30 overlaps the top of the disc, at y 28, by 2 pixels, so it
                    // needs to be painted after the disc to leave no gap.
                    using var k = Poly(new(38, 30), new(38, 12), new(47, 22), new(56, 8), new(65, 22), new(74, 12), new(74, 30));
                    Shadow(c, k, 2, 2);
                    Body(c, k, Palette.Gold, 3, Dark(Palette.GoldDark, 0.4f));
                    using var gem = Fill(Palette.Red);
                    c.DrawCircle(56, 23, 3.5f, gem);
                }
                Gloss(c, cx - 22, cy - 26, 16, 8, 120);
            }));
        }
    }

    /// <summary>
    /// Honour flags by band, 150 × 168, a swallow-tailed pennant hanging from a gold rod behind the place badge:
    /// rank_flag_0 red (places 1–3), rank_flag_1 blue (4–10), rank_flag_2 green (11–50), rank_flag_3 slate.
    /// </summary>
    private static void RankFlags(List<SpriteArt> list)
    {
        var cloths = new[] { Palette.Red, Palette.Blue, Palette.Green, Hex("#6F7F90") };
        for (var i = 0; i < cloths.Length; i++)
        {
            var cloth = cloths[i];
            list.Add(SpriteArt.Draw($"rank_flag_{i}", 150, 168, c =>
            {
                // The notch at (75, 128) lies 28 pixels above the two tails. The cloth starts at y
                // 14, under the rod that is painted later and reaches y 18, so its top edge stays
                // hidden.
                using var flag = Poly(new(22, 14), new(128, 14), new(128, 156), new(75, 128), new(22, 156));
                Shadow(c, flag, 4, 4);
                Body(c, flag, cloth, 4, Dark(cloth, 0.45f));
                using (var band = Stroke(Light(cloth, 0.35f), 5)) c.DrawLine(34, 30, 116, 30, band);
                // This line and the next follow the swallow-tail cut about 10 pixels inside it: at
                // x 75 the trim is at y 118 and the cloth ends at 128. Moving the notch means
                // moving both lines.
                using (var band = Stroke(Light(cloth, 0.35f), 3)) c.DrawLine(34, 140, 75, 118, band);
                using (var band = Stroke(Light(cloth, 0.35f), 3)) c.DrawLine(116, 140, 75, 118, band);
                using var rod = RoundRect(new SKRect(8, 4, 142, 18), 7);
                Body(c, rod, Palette.Gold, 2.5f, Dark(Palette.GoldDark, 0.4f));
                Gloss(c, 30, 20, 30, 10, 90);
            }));
        }
    }

    /// <summary>
    /// Entry marks of a leaderboard row, 44²: entry_speed (a blue speed line: the second line), entry_key (an
    /// orange key: the ad-free key line), entry_gold (a gold star: the gold line).
    /// </summary>
    private static void EntryMarks(List<SpriteArt> list)
    {
        list.Add(SpriteArt.Draw("entry_speed", 44, 44, c =>
        {
            using var disc = Circle(22, 22, 19);
            Body(c, disc, Palette.Blue, 2.5f, Dark(Palette.Blue, 0.45f));
            using var arrow = Poly(new(12, 27), new(22, 27), new(20, 35), new(33, 19), new(23, 19), new(25, 10));
            using var white = Fill(SKColors.White);
            c.DrawPath(arrow, white);
        }));
        list.Add(SpriteArt.Draw("entry_key", 44, 44, c =>
        {
            var orange = Hex("#F07A3A");
            using var disc = Circle(22, 22, 19);
            Body(c, disc, orange, 2.5f, Dark(orange, 0.45f));
            using var white = Fill(SKColors.White);
            c.DrawCircle(16, 18, 6.5f, white);
            // The hole is painted in the disc's orange, not cut out, so it must use the same
            // colour as the disc.
            using (var hole = Fill(orange)) c.DrawCircle(16, 18, 2.5f, hole);
            // The first and last points lie inside the key's round head, which hides the joint,
            // yet stay clear of the hole: that end of the shaft passes about 5 pixels from its
            // centre and the hole's radius is 2.5.
            using var shaft = Poly(new(20, 21), new(34, 31), new(31, 34), new(28, 32), new(26, 35), new(23, 33), new(25, 30), new(17, 24));
            c.DrawPath(shaft, white);
        }));
        list.Add(SpriteArt.Draw("entry_gold", 44, 44, c =>
        {
            using var disc = Circle(22, 22, 19);
            Body(c, disc, Palette.Gold, 2.5f, Dark(Palette.GoldDark, 0.45f));
            using var star = Star(22, 23, 13, 5.5f);
            using var white = Fill(SKColors.White);
            c.DrawPath(star, white);
            Gloss(c, 12, 9, 10, 6, 110);
        }));
    }

    /// <summary>Two arcs of leaves around a centre, open at the top.</summary>
    private static void Laurel(SKCanvas c, float cx, float cy, float radius, SKColor leaf)
    {
        using var fill = Fill(leaf);
        using var vein = Stroke(Dark(leaf, 0.35f), 1.5f);
        foreach (var side in new[] { -1f, 1f })
            for (var k = 0; k < 6; k++)
            {
                // Angles start at the bottom, because 90 degrees points down when y grows
                // downwards. With side 1 the leaves run from 125 to 235 degrees up the left, and
                // side -1 mirrors them on the right. The last pair ends 35 degrees either side of
                // the top, which leaves the gap where the crown stands.
                var angle = (90 + side * (35 + k * 22)) * MathF.PI / 180f;
                var x = cx + radius * MathF.Cos(angle);
                var y = cy + radius * MathF.Sin(angle);
                c.Save();
                c.Translate(x, y);
                // Turning by the angle plus 90 lays the upright oval along the radius; the extra
                // 25 degrees, with opposite signs on the two sides, makes the leaves lean
                // symmetrically.
                c.RotateDegrees(angle * 180f / MathF.PI + 90 + side * 25);
                var r = new SKRect(-5, -10, 5, 10);
                c.DrawOval(r, fill);
                c.DrawOval(r, vein);
                c.Restore();
            }
    }
}
