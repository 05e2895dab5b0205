/*
 * Paints the sprites of the world atlas in code. Build makes one list and hands it to a method per
 * group of pictures, which append to it in call order. Those methods paint through small
 * factories: Art sets a pivot, Sliced a border, Ground and Canopy make repeating tiles through
 * Wrapped, and Chest serves both plain and ad containers. Random shapes come from fixed seeds, so
 * a build repeats the same pictures. Within a picture, order matters throughout, because later
 * shapes cover earlier ones.
 */
using SkiaSharp;
using static Haul.AssetBuilder.Art.Paint;

namespace Haul.AssetBuilder.Art;

/// <summary>
/// The world atlas (world/…, 100 px per world unit): ground tiles, walls and props of the home and the map run, the
/// containers by kind, the ad containers by kind, the extraction pad and the focus frame. Runs are drawn in a dark
/// jungle-canyon palette, the home yard in warm tones.
/// </summary>
internal static partial class WorldArt
{
    public const string Atlas = "world";

    /// <summary>
    /// Each call returns a new list, filled in the order of the calls below, with the focus frame
    /// last.
    /// </summary>
    public static List<SpriteArt> Build(Fonts fonts)
    {
        var list = new List<SpriteArt>();
        RunGround(list);
        Containers(list, fonts);
        AdBoxes(list, fonts);
        Portal(list);
        Home(list, fonts);
        MapChoice(list, fonts);
        list.Add(Sliced("focus_frame", 96, 96, 32, c =>
        {
            using var glow = Stroke(new SKColor(255, 226, 120, 110), 10);
            c.DrawRoundRect(new SKRect(8, 8, 88, 88), 16, 16, glow);
            using var line = Stroke(new SKColor(255, 236, 150), 5);
            // Each entry is a corner and the direction inwards from it. For (88, 8, -1, 1) the
            // strokes run from (88, 12) down to (88, 34) and from (84, 8) left to (62, 8), which
            // gives a bracket with its corner left open.
            foreach (var (x, y, dx, dy) in new[] { (8f, 8f, 1f, 1f), (88f, 8f, -1f, 1f), (8f, 88f, 1f, -1f), (88f, 88f, -1f, -1f) })
            {
                c.DrawLine(x, y + dy * 4, x, y + dy * 26, line);
                c.DrawLine(x + dx * 4, y, x + dx * 26, y, line);
            }
        }));
        return list;
    }

    /// <summary>A sprite with its pivot (normalised, from the bottom-left).</summary>
    private static SpriteArt Art(string name, int w, int h, Action<SKCanvas> draw, double px = 0.5, double py = 0.5)
    {
        // The sprite is drawn first and then wrapped again to set the pivot. Only name and bitmap
        // are handed on, so a sprite that needs a slicing border goes through Sliced instead.
        // Canvas y grows downwards but the pivot counts from the bottom: py 0.08 on a 240 px
        // picture is 19.2 px up, at y = 220.8.
        var s = SpriteArt.Draw(name, w, h, draw);
        return new SpriteArt(s.Name, s.Bitmap) { Pivot = (px, py) };
    }

    private static SpriteArt Sliced(string name, int w, int h, int border, Action<SKCanvas> draw) =>
        SpriteArt.Draw(name, w, h, draw, border);

    /// <summary>A tileable ground: a flat base, soft blotches and small specks, all wrapped at the edges.</summary>
    private static SpriteArt Ground(string name, SKColor baseColor, SKColor blotch, SKColor speck, int seed, int specks = 60)
    {
        // The tile's side is also the distance by which Wrapped shifts its copies, so both must
        // use the same n or seams appear.
        const int n = 256;
        return SpriteArt.Draw(name, n, n, c =>
        {
            c.Clear(baseColor);
            // The numbers are drawn in a fixed order: x, y and radius for each blotch, then the
            // same for each speck. Changing the number of blotches therefore moves all the specks,
            // while a different speck count leaves the blotches as they are.
            var rng = new Random(seed);
            using var soft = Fill(Alpha(blotch, 70));
            // The blur spreads a blotch beyond its radius of 28 to 58 px, which is why Wrapped
            // looks further out than the radius when it picks copies.
            soft.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 14);
            for (var i = 0; i < 9; i++) Wrapped(c, n, (float)rng.NextDouble() * n, (float)rng.NextDouble() * n, 28 + (float)rng.NextDouble() * 30, soft);
            using var dot = Fill(speck);
            for (var i = 0; i < specks; i++) Wrapped(c, n, (float)rng.NextDouble() * n, (float)rng.NextDouble() * n, 1.5f + (float)rng.NextDouble() * 2.5f, dot);
        });
    }

    /// <summary>A round-crowned tree standing on its foot (pivot at the trunk's base); <paramref name="extra"/> adds details over the crown.</summary>
    private static SpriteArt Tree(string name, SKColor trunk, SKColor trunkInk, SKColor crown, SKColor crownInk, Action<SKCanvas> extra) =>
        Art(name, 200, 240, c =>
        {
            Paint.Ground(c, 100, 226, 68, 12);
            using var stem = RoundRect(new SKRect(86, 150, 114, 230), 8);
            Body(c, stem, trunk, 4, trunkInk);
            // The large middle circle reaches down to y = 166 and the stem starts at 150, so the
            // stem has to be painted first for the crown to hide its top. The upper circle comes
            // last and lies over the other three.
            foreach (var (x, y, r) in new[] { (100f, 96f, 70f), (59f, 129f, 43f), (141f, 129f, 43f), (100f, 57f, 46f) })
            {
                using var leaves = Circle(x, y, r);
                Body(c, leaves, crown, 4, crownInk);
            }
            // The extra details come last, or the crown would cover them.
            extra(c);
        }, 0.5, 0.08);

    /// <summary>A tileable forest canopy seen from above: overlapping tree crowns in dark greens, wrapped at the edges.</summary>
    private static SpriteArt Canopy(string name, int seed)
    {
        const int n = 256;
        return SpriteArt.Draw(name, n, n, c =>
        {
            c.Clear(Hex("#16261D"));
            var rng = new Random(seed);
            var greens = new[] { Hex("#1F3A2A"), Hex("#254632"), Hex("#2C5239"), Hex("#1B3326") };
            // Each crown is finished, with its shade, leaf colour and light patch, before the next
            // begins. All its wrapped copies are painted in the same turn, so crowns overlap in
            // the same order on both sides of a seam.
            for (var i = 0; i < 46; i++)
            {
                float x = (float)rng.NextDouble() * n, y = (float)rng.NextDouble() * n, r = 18 + (float)rng.NextDouble() * 22;
                using var shade = Fill(new SKColor(8, 16, 12, 120));
                Wrapped(c, n, x + 3, y + 5, r, shade);
                using var crown = Fill(greens[i % greens.Length]);
                Wrapped(c, n, x, y, r, crown);
                using var lit = Fill(new SKColor(90, 140, 100, 40));
                Wrapped(c, n, x - r * 0.3f, y - r * 0.35f, r * 0.45f, lit);
            }
        });
    }

    /// <summary>A circle drawn again across every edge it crosses, so the tile repeats without seams.</summary>
    private static void Wrapped(SKCanvas c, int n, float x, float y, float r, SKPaint p)
    {
        // Tries the circle at its own place and shifted by one tile in each direction, nine
        // positions in all. One tile is enough as long as the centre lies in or close to the tile
        // and the radius is well below n.
        for (var dx = -1; dx <= 1; dx++)
            for (var dy = -1; dy <= 1; dy++)
            {
                float cx = x + dx * n, cy = y + dy * n;
                // Skips copies that cannot touch the tile, testing with twice the radius to leave
                // room for blur. With n = 256, x = 250 and r = 20, the copy at cx = -6 is kept,
                // since -6 + 40 is not below 0, and fills the left edge; the one at 506 is
                // skipped, since 466 is past 256.
                if (cx + r * 2 < 0 || cx - r * 2 > n || cy + r * 2 < 0 || cy - r * 2 > n) continue;
                c.DrawCircle(cx, cy, r, p);
            }
    }

    /// <summary>A rounded block for 9-slicing: a rim, a face and a lit top edge.</summary>
    private static SpriteArt Block(string name, SKColor face, SKColor rim, SKColor top, int size = 128, int border = 40)
    {
        return Sliced(name, size, size, border, c =>
        {
            var r = new SKRect(4, 4, size - 4, size - 4);
            using var body = RoundRect(r, 22);
            using (var f = Fill(rim)) c.DrawPath(body, f);
            // The face is inset by 8 px at the top and sides but 14 at the bottom, so more rim
            // shows below and the block looks raised. Its rounded corners end 28 px from the
            // sprite's edge; the border has to be at least that wide, or slicing would stretch
            // them.
            var inner = new SKRect(r.Left + 8, r.Top + 8, r.Right - 8, r.Bottom - 14);
            using (var f = Vertical(inner, top, face)) c.DrawRoundRect(inner, 16, 16, f);
            using (var s = Stroke(Dark(rim, 0.4f), 4)) c.DrawPath(body, s);
        });
    }

    /// <summary>
    /// The three tiles use different seeds, so their patterns do not match. The standing props are
    /// painted with their pivot near the foot, so they are placed by the point where they touch the
    /// ground.
    /// </summary>
    private static void RunGround(List<SpriteArt> list)
    {
        list.Add(Ground("run_ground", Hex("#2C3B36"), Hex("#3F5648"), Hex("#4C6553"), 11));
        list.Add(Ground("run_path", Hex("#4A4034"), Hex("#5E5242"), Hex("#6E624E"), 12, 90));
        list.Add(Canopy("run_canopy", 13));
        list.Add(Art("run_grass", 64, 48, c =>
        {
            using var blade = Stroke(Hex("#4F7A58"), 4);
            // Each blade starts at y = 44 and leans by dx, and the more it leans the shorter it
            // is: dx = 0 ends at (32, 14), dx = 7 at (57, 24.5). The pivot at 0.1 of 48 px lies at
            // y = 43.2, close to the blades' feet.
            foreach (var (x, dx) in new[] { (14f, -6f), (24f, -2f), (32f, 0f), (40f, 3f), (50f, 7f) }) c.DrawLine(x, 44, x + dx, 14 + Math.Abs(dx) * 1.5f, blade);
        }, 0.5, 0.1));

        list.Add(Tree("run_tree", Hex("#5A4330"), Hex("#2E2218"), Hex("#2F6B4B"), Hex("#173626"), c => Gloss(c, 70, 40, 50, 20, 60)));
        list.Add(Art("run_bush", 120, 90, c =>
        {
            Paint.Ground(c, 60, 80, 50, 8);
            foreach (var (x, y, r) in new[] { (40f, 54f, 28f), (80f, 54f, 28f), (60f, 38f, 30f) })
            {
                using var leaf = Circle(x, y, r);
                Body(c, leaf, Hex("#3C7A55"), 3, Hex("#1C3E2A"));
            }
        }, 0.5, 0.15));
        list.Add(Art("run_boulder", 200, 160, c =>
        {
            Paint.Ground(c, 100, 146, 92, 12);
            using var back = Poly(new(18, 140), new(26, 70), new(70, 30), new(128, 22), new(176, 56), new(188, 140));
            Body(c, back, Hex("#5E6878"), 4, Hex("#2A303A"));
            using var front = Poly(new(40, 150), new(52, 96), new(96, 74), new(146, 90), new(166, 150));
            Body(c, front, Hex("#707B8C"), 4, Hex("#2A303A"));
            // The first two strokes meet at (104, 112) and form one bent crack on the front stone;
            // the third is on the back stone. Both stones must be painted before them.
            using var crack = Stroke(Alpha(Hex("#2A303A"), 170), 3);
            c.DrawLine(96, 78, 104, 112, crack);
            c.DrawLine(104, 112, 94, 136, crack);
            c.DrawLine(70, 34, 82, 60, crack);
            using var moss = Fill(Alpha(Hex("#4F7A58"), 200));
            c.DrawOval(70, 38, 26, 8, moss);
            c.DrawOval(140, 92, 18, 6, moss);
        }));
        list.Add(Art("run_stone", 90, 70, c =>
        {
            Paint.Ground(c, 45, 62, 38, 6);
            using var s = Poly(new(10, 58), new(20, 22), new(48, 10), new(78, 26), new(82, 58));
            Body(c, s, Hex("#6A7484"), 3, Hex("#2F3540"));
        }, 0.5, 0.15));
    }

    /// <summary>The nine ordinary container kinds, box_0 … box_8, drawn as the objects their names say.</summary>
    private static void Containers(List<SpriteArt> list, Fonts fonts)
    {
        list.Add(Art("box_0", 120, 90, c => // bird's nest
        {
            Paint.Ground(c, 60, 80, 52, 8);
            using var bowl = new SKPath();
            bowl.AddOval(new SKRect(8, 30, 112, 82));
            Body(c, bowl, Hex("#8A6440"), 4, Hex("#3E2A18"));
            using var twig = Stroke(Hex("#5E4026"), 3);
            // The arc's rectangle shrinks from 92 × 44 at i = 0 to 44 × 26 at i = 6, while the
            // start angle moves on by 20° each time, so the twigs look wound. Passing false draws
            // the arc alone, without lines to the centre.
            for (var i = 0; i < 7; i++) c.DrawArc(new SKRect(14 + i * 4, 36 + i * 2, 106 - i * 4, 80 - i), 10 + i * 20, 120, false, twig);
            // The eggs are 20 px wide and 16 px apart, so each covers 4 px of the one before it.
            foreach (var x in new[] { 44f, 60f, 76f })
            {
                using var egg = new SKPath();
                egg.AddOval(new SKRect(x - 10, 26, x + 10, 52));
                Body(c, egg, Hex("#EDE4CF"), 2, Hex("#7A6A50"));
            }
        }));
        list.Add(Art("box_1", 110, 120, c => // bamboo basket
        {
            Paint.Ground(c, 55, 112, 44, 7);
            using var b = Poly(new(14, 30), new(96, 30), new(86, 110), new(24, 110));
            Body(c, b, Hex("#C9A25A"), 4, Hex("#6A4E22"));
            using var weave = Stroke(Alpha(Hex("#6A4E22"), 160), 3);
            for (var y = 44; y < 108; y += 14) c.DrawLine(18, y, 92, y, weave);
            for (var x = 30; x < 90; x += 14) c.DrawLine(x, 32, x - 3, 108, weave);
            // The rim covers y = 22 to 36, hiding the basket's top edge at 30 and the upper ends
            // of the weave at 32.
            using var rim = RoundRect(new SKRect(8, 22, 102, 36), 6);
            Body(c, rim, Hex("#B58A44"), 3, Hex("#6A4E22"));
        }));
        list.Add(Art("box_2", 100, 130, c => // clay pot
        {
            Paint.Ground(c, 50, 122, 38, 7);
            using var p = new SKPath();
            // The outline is mirrored about x = 50: 66 pairs with 34, 64 with 36, 96 with 4 and 70
            // with 30, so change both sides together. The curve does not reach its control points;
            // halfway down it is at x = 88.75, which keeps the band from 16 to 84 inside the pot.
            p.MoveTo(34, 12); p.LineTo(66, 12); p.LineTo(64, 26);
            p.CubicTo(96, 40, 96, 104, 70, 120); p.LineTo(30, 120); p.CubicTo(4, 104, 4, 40, 36, 26); p.Close();
            Body(c, p, Hex("#B0643C"), 4, Hex("#52281A"));
            using var band = Stroke(Hex("#E2B070"), 5);
            c.DrawLine(16, 64, 84, 64, band);
            Gloss(c, 24, 36, 16, 34, 90);
        }));
        list.Add(Art("box_3", 150, 150, c => // ruined tower
        {
            Paint.Ground(c, 75, 140, 64, 9);
            using var t = Poly(new(30, 140), new(36, 40), new(52, 30), new(60, 46), new(80, 22), new(96, 44), new(114, 36), new(120, 140));
            Body(c, t, Hex("#7E8594"), 4, Hex("#363B46"));
            using var joints = Stroke(Alpha(Hex("#363B46"), 150), 3);
            for (var y = 60; y < 140; y += 20) c.DrawLine(38, y, 118, y, joints);
            // The door is painted after the joints so that it covers those at y = 100 and 120.
            using var door = RoundRect(new SKRect(62, 96, 90, 140), 12);
            using (var f = Fill(Hex("#262A32"))) c.DrawPath(door, f);
            using var rubble = Poly(new(4, 142), new(18, 120), new(34, 142));
            Body(c, rubble, Hex("#6A7080"), 3, Hex("#363B46"));
        }));
        list.Add(Art("box_4", 110, 100, c => // a tied-up sack
        {
            Paint.Ground(c, 55, 92, 46, 7);
            using var s = new SKPath();
            s.MoveTo(44, 22); s.CubicTo(8, 40, 6, 92, 30, 92); s.LineTo(80, 92); s.CubicTo(104, 92, 102, 40, 66, 22); s.Close();
            Body(c, s, Hex("#8C8478"), 4, Hex("#3C3830"));
            using var neck = RoundRect(new SKRect(42, 8, 68, 24), 6);
            Body(c, neck, Hex("#8C8478"), 3, Hex("#3C3830"));
            // The rope lies over the place where neck and sack overlap, at y = 22 to 24, and hides
            // the join.
            using var rope = Stroke(Hex("#C8A050"), 5);
            c.DrawLine(40, 24, 70, 24, rope);
            fonts.Centred(c, "?", 55, 60, 34, Alpha(Hex("#3C3830"), 170));
        }));
        list.Add(Art("box_5", 120, 120, c => // crystal cluster
        {
            Paint.Ground(c, 60, 110, 50, 8);
            // The tallest crystal comes last and stands in front. With h = 92 and w = 22 its tip
            // is at y = 16 and its shoulders at y = 39, 17.6 px to either side of the middle.
            foreach (var (x, h, w, col) in new[] { (34f, 60f, 18f, "#7FD8E8"), (86f, 56f, 18f, "#B08AF0"), (60f, 92f, 22f, "#9AD0FF") })
            {
                using var crystal = Poly(new(x - w, 108), new(x - w * 0.8f, 108 - h * 0.75f), new(x, 108 - h), new(x + w * 0.8f, 108 - h * 0.75f), new(x + w, 108));
                Body(c, crystal, Hex(col), 3, Hex("#2A3E5A"));
                using var facet = Stroke(new SKColor(255, 255, 255, 120), 2);
                c.DrawLine(x, 108 - h, x, 104, facet);
            }
            using var glow = Radial(new SKPoint(60, 70), 58, new SKColor(160, 220, 255, 70), new SKColor(160, 220, 255, 0));
            c.DrawCircle(60, 70, 58, glow);
        }));
        list.Add(Chest("box_6", 160, 140, Hex("#A8743E"), Hex("#5A3A1C"), Hex("#7A5030"), null, fonts)); // wooden crate
        list.Add(Chest("box_7", 170, 140, Hex("#7A4FB0"), Hex("#34205A"), Palette.Gold, null, fonts));  // purple-gold chest
        list.Add(Chest("box_8", 180, 150, Hex("#C0392B"), Hex("#5A1410"), Palette.Gold, null, fonts));  // red-gold chest
        list.Add(Art("box_tick", 64, 64, c =>
        {
            using var disc = Circle(32, 32, 28);
            Body(c, disc, Palette.Green, 4, Dark(Palette.Green, 0.5f));
            using var mark = Stroke(SKColors.White, 8);
            using var tick = new SKPath();
            tick.MoveTo(18, 33); tick.LineTo(28, 43); tick.LineTo(46, 22);
            c.DrawPath(tick, mark);
        }));
    }

    /// <summary>A chest: body, lid, bands and a lock; with <paramref name="mark"/> a badge on the lid.</summary>
    private static SpriteArt Chest(string name, int w, int h, SKColor body, SKColor ink, SKColor band, string? mark, Fonts fonts) =>
        Art(name, w, h, c =>
        {
            Paint.Ground(c, w / 2f, h - 8, w * 0.44f, 9);
            // Sizes follow w and h, so one routine serves chests of different proportions. At 170
            // × 150 the box spans y = 57 to 140 and the lid 18 to 66; the lid is painted later,
            // covers the box's top edge and juts out 4 px on each side.
            var box = new SKRect(10, h * 0.38f, w - 10, h - 10);
            using var front = RoundRect(box, 10);
            Body(c, front, body, 4, ink);
            var lidRect = new SKRect(6, h * 0.12f, w - 6, h * 0.44f);
            using var lid = RoundRect(lidRect, 16);
            Body(c, lid, Light(body, 0.12f), 4, ink);
            using (var b = Fill(band))
            {
                // DrawRect takes x, y, width and height, unlike SKRect, which takes left, top,
                // right and bottom. At 170 × 150 the upright bands run from y = 21 to 132.5,
                // stopping short of the box's bottom edge at 140.
                c.DrawRect(w * 0.2f, h * 0.12f + 3, 10, h * 0.85f - 16, b);
                c.DrawRect(w * 0.8f - 10, h * 0.12f + 3, 10, h * 0.85f - 16, b);
                c.DrawRect(10, h * 0.4f, w - 20, 7, b);
            }
            using var lockPlate = RoundRect(new SKRect(w / 2f - 14, h * 0.36f, w / 2f + 14, h * 0.6f), 5);
            Body(c, lockPlate, band, 3, ink);
            using (var hole = Fill(ink)) c.DrawCircle(w / 2f, h * 0.47f, 4, hole);
            Gloss(c, 20, h * 0.16f, w * 0.3f, 8, 90);
            // The letter goes on the front, below the lock: at h = 150 the lock plate ends at y =
            // 90 and the letter is centred at 114. With a null mark, fonts is not used.
            if (mark != null) fonts.Centred(c, mark, w / 2f, h * 0.76f, h * 0.26f, SKColors.White, true, ink, 5);
        });

    /// <summary>Ad containers adbox_0 … adbox_8 by ad kind: grade (B, A, S) × colour (blue, gold, red), a play badge on the lid.</summary>
    private static void AdBoxes(List<SpriteArt> list, Fonts fonts)
    {
        var colors = new[] { Hex("#2F7FD0"), Hex("#E0A820"), Hex("#D0382C") };
        var grades = new[] { "B", "A", "S" };
        for (var k = 0; k < 9; k++)
        {
            // The remainder picks the colour and the quotient the grade, so colours change
            // fastest: k = 5 gives 5 % 3 = 2, red, and 5 / 3 = 1, grade A.
            var col = colors[k % 3];
            var grade = grades[k / 3];
            var chest = Chest($"adbox_{k}", 170, 150, col, Dark(col, 0.6f), Palette.Gold, grade, fonts);
            // Chest returns a finished picture, so the badge is added through a second canvas on
            // the same bitmap. The canvas is disposed before the sprite joins the list.
            using (var c = new SKCanvas(chest.Bitmap))
            {
                // a play badge over the lid: the container opens after a video
                using var disc = Circle(136, 30, 22);
                Body(c, disc, SKColors.White, 3, Dark(col, 0.6f));
                // The triangle's corners average to x = 135.3, close to the disc's centre at 136,
                // so it looks centred although its tip reaches further right.
                using var play = Poly(new(129, 19), new(129, 41), new(148, 30));
                using var f = Fill(col);
                c.DrawPath(play, f);
            }
            list.Add(chest);
        }
    }

    /// <summary>The extraction point: the stone pad, its pulsing glow and the floating orb.</summary>
    private static void Portal(List<SpriteArt> list)
    {
        list.Add(Art("portal_pad", 320, 200, c =>
        {
            Paint.Ground(c, 160, 120, 150, 14);
            var outer = new SKRect(12, 30, 308, 186);
            using (var rim = Fill(Hex("#4A5466"))) c.DrawOval(outer, rim);
            using (var face = Vertical(outer, Hex("#6E7A90"), Hex("#3E4656"))) c.DrawOval(new SKRect(26, 40, 294, 176), face);
            using (var ring = Stroke(Hex("#7FE0D0"), 6)) c.DrawOval(new SKRect(60, 62, 260, 154), ring);
            using var rune = Stroke(Alpha(Hex("#7FE0D0"), 200), 4);
            for (var i = 0; i < 8; i++)
            {
                // Eight marks, 45° apart, on an ellipse with radii 122 and 64 around (160, 108).
                // That keeps them between the ring, with radii 100 and 46, and the edge of the
                // face, with 134 and 68; i = 0 lands at (282, 108) and i = 2 at (160, 172).
                var a = i * MathF.PI / 4;
                float x = 160 + MathF.Cos(a) * 122, y = 108 + MathF.Sin(a) * 64;
                c.DrawLine(x - 6, y, x + 6, y, rune);
            }
            using (var s = Stroke(Hex("#262C38"), 4)) c.DrawOval(outer, s);
        }));
        // Canvas size, pivot and the oval's centre at (160, 108) are the same as for portal_pad,
        // so the glow lines up when both are placed at one point. Change them together.
        list.Add(Art("portal_glow", 320, 200, c =>
        {
            using var g = Stroke(new SKColor(127, 255, 224, 200), 14);
            g.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
            c.DrawOval(new SKRect(40, 50, 280, 166), g);
        }));
        list.Add(Art("portal_orb", 72, 72, c =>
        {
            using var halo = Radial(new SKPoint(36, 36), 36, new SKColor(180, 255, 240, 200), new SKColor(120, 240, 220, 0));
            c.DrawCircle(36, 36, 36, halo);
            // The gradient's centre is 4 px left of and 6 px above the disc's, which puts the
            // bright spot off centre and makes the orb look round.
            using var core = Radial(new SKPoint(32, 30), 18, SKColors.White, Hex("#7FE0D0"));
            c.DrawCircle(36, 36, 16, core);
        }));
    }
}

internal static partial class WorldArt
{
    /// <summary>Sky, cliff and ground colours of the three map grades' cards (B by day, A at dusk, S at night).</summary>
    private static readonly (string Sky, string Far, string Near, string Ground)[] Grades =
    [
        ("#9ED8F0", "#5FA07A", "#3E7A58", "#6FA854"),
        ("#F4B870", "#A8705A", "#7A4A3E", "#9A7040"),
        ("#3A2A5A", "#4A3A6E", "#2E2248", "#4A2A3A"),
    ];

    /// <summary>The map choice's pictures: a canyon card per grade, the grade badges B, A, S and the chosen-map flag.</summary>
    public static void MapChoice(List<SpriteArt> list, Fonts fonts)
    {
        // badge, letters and Grades are all read with the same index g, so they must keep one
        // order: B, A, S.
        var badge = new[] { Hex("#4A9A5A"), Hex("#3A7FD0"), Hex("#D04A30") };
        var letters = new[] { "B", "A", "S" };
        for (var g = 0; g < 3; g++)
        {
            var (sky, far, near, ground) = Grades[g];
            list.Add(SpriteArt.Draw($"map_card_{g}", 600, 220, c =>
            {
                using var clip = RoundRect(new SKRect(0, 0, 600, 220), 28);
                // The clip cuts everything painted after it to the rounded card, so it has to be
                // set before the sky.
                c.ClipPath(clip, antialias: true);
                using (var s = Vertical(new SKRect(0, 0, 600, 220), Hex(sky), Light(Hex(sky), 0.3f))) c.DrawRect(0, 0, 600, 220, s);
                // g == 2 is the night card: a smaller disc in the sky, a fainter river and added
                // stars.
                using (var sun = Fill(g == 2 ? Hex("#F4F0D0") : new SKColor(255, 250, 220, 220))) c.DrawCircle(470, 60, g == 2 ? 22 : 30, sun);
                // The scene is layered from far to near. Both ridges are filled down to y = 220,
                // so the ground strip from 190 must follow them, and the river must follow the
                // ground. Adding g to the seed gives each card its own skyline.
                using (var f = Fill(Hex(far))) c.DrawPath(Ridge(0, 120, 600, 50, 7, 3 + g), f);
                using (var f = Fill(Hex(near))) c.DrawPath(Ridge(0, 160, 600, 70, 5, 9 + g), f);
                using (var f = Fill(Hex(ground))) c.DrawRect(0, 190, 600, 30, f);
                using (var river = Fill(new SKColor(120, 200, 230, g == 2 ? (byte)120 : (byte)180))) c.DrawPath(Poly(new(250, 220), new(290, 186), new(320, 186), new(370, 220)), river);
                if (g == 2)
                    using (var star = Fill(new SKColor(255, 255, 230, 200)))
                        foreach (var (x, y) in new[] { (60f, 30f), (140f, 56f), (230f, 24f), (330f, 44f), (560f, 30f) }) c.DrawCircle(x, y, 2.5f, star);
            }));
            var col = badge[g];
            var letter = letters[g];
            list.Add(SpriteArt.Draw($"map_grade_{g}", 120, 140, c =>
            {
                using var shield = new SKPath();
                // The shield is mirrored about x = 60, with its tip at (60, 132); the control
                // points at 80 and 40 have to move as a pair.
                shield.MoveTo(12, 14); shield.LineTo(108, 14); shield.LineTo(108, 70);
                shield.CubicTo(108, 104, 80, 124, 60, 132); shield.CubicTo(40, 124, 12, 104, 12, 70); shield.Close();
                Shadow(c, shield, 4, 4);
                Body(c, shield, col, 5, Dark(col, 0.55f));
                fonts.Centred(c, letter, 60, 66, 72, SKColors.White, true, Dark(col, 0.55f), 6);
            }));
        }
        list.Add(SpriteArt.Draw("map_flag", 110, 110, c =>
        {
            // The point (55, 78) lies 22 px above the two lower corners and cuts the notch into
            // the ribbon's end.
            using var ribbon = Poly(new(10, 0), new(100, 0), new(100, 100), new(55, 78), new(10, 100));
            Body(c, ribbon, Palette.Yellow, 4, Dark(Palette.Yellow, 0.5f));
            using var mark = Stroke(SKColors.White, 10);
            using var tick = new SKPath();
            tick.MoveTo(28, 38); tick.LineTo(48, 58); tick.LineTo(82, 20);
            c.DrawPath(tick, mark);
        }));
    }

    /// <summary>A mountain ridge across the width: <paramref name="peaks"/> rounded peaks of varying height above <paramref name="baseY"/>.</summary>
    private static SKPath Ridge(float x, float baseY, float width, float height, int peaks, int seed)
    {
        var rng = new Random(seed);
        var p = new SKPath();
        // The shape is closed along y = 220, the bottom of the map card, so this number and the
        // one at the end depend on the card's height.
        p.MoveTo(x, 220);
        p.LineTo(x, baseY);
        float step = width / peaks;
        for (var i = 0; i < peaks; i++)
        {
            // This is the curve's control point, not the crest; the curve rises only about half as
            // far. With baseY 120 and height 50 it lies between y = 70 and 95, and a control point
            // at 70 gives a crest near 95.
            float top = baseY - height * (0.5f + (float)rng.NextDouble() * 0.5f);
            // Each peak ends up to 12 px above baseY, and the next starts from there, so the
            // valleys vary while the line stays unbroken.
            p.QuadTo(x + step * (i + 0.5f), top, x + step * (i + 1), baseY - (float)rng.NextDouble() * 12);
        }
        p.LineTo(x + width, 220);
        p.Close();
        return p;
    }
}
