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
                const float cx = 56, cy = 60;
                using (var rb = Fill(ribbon))
                using (var rd = Fill(Dark(ribbon, 0.25f)))
                {
                    using var l = Poly(new(34, 78), new(48, 84), new(40, 108), new(32, 100), new(24, 104));
                    using var r = Poly(new(78, 78), new(64, 84), new(72, 108), new(80, 100), new(88, 104));
                    c.DrawPath(l, rb);
                    c.DrawPath(r, rd);
                }
                if (laurel) Laurel(c, cx, cy, 42, Dark(Palette.Green, 0.1f));
                using var disc = Circle(cx, cy, 32);
                Shadow(c, disc, 3, 3);
                Body(c, disc, face, 4, Dark(edge, 0.45f));
                using (var inner = Fill(Light(face, 0.55f))) c.DrawCircle(cx, cy, 23, inner);
                using (var s = Stroke(edge, 2.5f)) c.DrawCircle(cx, cy, 23, s);
                if (crown)
                {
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

    /// <summary>Two arcs of leaves around a centre, open at the top.</summary>
    private static void Laurel(SKCanvas c, float cx, float cy, float radius, SKColor leaf)
    {
        using var fill = Fill(leaf);
        using var vein = Stroke(Dark(leaf, 0.35f), 1.5f);
        foreach (var side in new[] { -1f, 1f })
            for (var k = 0; k < 6; k++)
            {
                var angle = (90 + side * (35 + k * 22)) * MathF.PI / 180f;
                var x = cx + radius * MathF.Cos(angle);
                var y = cy + radius * MathF.Sin(angle);
                c.Save();
                c.Translate(x, y);
                c.RotateDegrees(angle * 180f / MathF.PI + 90 + side * 25);
                var r = new SKRect(-5, -10, 5, 10);
                c.DrawOval(r, fill);
                c.DrawOval(r, vein);
                c.Restore();
            }
    }
}
