/*
 * Draws the icons used during a run: pet skills, ad-free keys and minimap marks. Skills and
 * AdCards loop over an index that both names the sprite and selects its colours, so the order of
 * their arrays is fixed by the sprite names. MapIcons builds its set by hand, with local functions
 * for the common round plate and for the glyphs that several marks share. The painters use
 * absolute coordinates, 96 pixels square for skills and keys and 48 for the map, and put
 * background plates down before white symbols.
 */
using SkiaSharp;
using static Haul.AssetBuilder.Art.Paint;

namespace Haul.AssetBuilder.Art;

internal static partial class UiKit
{
    /// <summary>Pet skill icons skill_1…skill_6: dash, teleport, time stop, phase, swap, copy.</summary>
    private static void Skills(List<SpriteArt> list, Fonts fonts)
    {
        // Indexed by id - 1, so the order must follow the cases of the switch below: the fourth
        // colour, for example, belongs to the ghost.
        var colors = new[] { Hex("#4FB0E8"), Hex("#8A6AE8"), Hex("#F2B230"), Hex("#7FD8D0"), Hex("#E8703A"), Hex("#5AC46A") };
        for (var id = 1; id <= 6; id++)
        {
            // The callback switches on this copy because the loop variable is shared between
            // iterations; read after the loop, id would be 7 and take the default branch.
            var skill = id;
            var col = colors[id - 1];
            list.Add(SpriteArt.Draw($"skill_{skill}", 96, 96, c =>
            {
                using var disc = Circle(48, 46, 42);
                Shadow(c, disc, 3, 3);
                Body(c, disc, col, 4, Dark(col, 0.5f));
                using var w = Fill(SKColors.White);
                using var ws = Stroke(SKColors.White, 7);
                switch (skill)
                {
                    case 1: // dash: a chevron pair and speed lines
                        using (var p = new SKPath())
                        {
                            // Two separate strokes in one path; the second chevron is the first
                            // one moved 16 pixels to the right.
                            p.MoveTo(40, 24); p.LineTo(60, 46); p.LineTo(40, 68);
                            p.MoveTo(56, 24); p.LineTo(76, 46); p.LineTo(56, 68);
                            c.DrawPath(p, ws);
                        }
                        using (var thin = Stroke(SKColors.White, 5)) { c.DrawLine(16, 38, 32, 38, thin); c.DrawLine(12, 54, 30, 54, thin); }
                        break;
                    case 2: // teleport: a portal swirl
                        // Each ring is inset 9 pixels more than the last, giving widths of 52, 34
                        // and 16. Each arc covers 250 degrees and leaves a gap of 110, and
                        // starting 60 degrees further on turns the gaps into a spiral.
                        for (var i = 0; i < 3; i++) c.DrawArc(new SKRect(22 + i * 9, 20 + i * 9, 74 - i * 9, 72 - i * 9), 200 + i * 60, 250, false, ws);
                        break;
                    case 3: // time stop: an hourglass
                        // The outline narrows to 4 pixels at y 46, from x 46 to 50. Keeping the
                        // points in this order, round the edge, stops the two halves from
                        // crossing.
                        using (var g = Poly(new(30, 20), new(66, 20), new(50, 46), new(66, 72), new(30, 72), new(46, 46))) c.DrawPath(g, w);
                        // Uses the disc's colour on the white glass, so the sand looks like a
                        // cut-out and follows the skill's colour.
                        using (var sand = Fill(col)) { using var s = Poly(new(40, 66), new(56, 66), new(48, 56)); c.DrawPath(s, sand); }
                        c.DrawLine(26, 18, 70, 18, ws); c.DrawLine(26, 74, 70, 74, ws);
                        break;
                    case 4: // phase: a ghost
                        using (var gh = new SKPath())
                        {
                            // The false argument continues the current contour: a short line joins
                            // (28, 44) to the arc's start at (28, 42), and the arc goes over the
                            // top to (68, 42). Starting a new contour there would break the body's
                            // outline.
                            gh.MoveTo(28, 72); gh.LineTo(28, 44); gh.ArcTo(new SKRect(28, 22, 68, 62), 180, 180, false); gh.LineTo(68, 72);
                            // The hem runs back from right to left, alternating between y 66 and
                            // 72, and Close draws the last tooth to (28, 72).
                            gh.LineTo(61, 66); gh.LineTo(55, 72); gh.LineTo(48, 66); gh.LineTo(41, 72); gh.LineTo(35, 66); gh.Close();
                            using var half = Fill(new SKColor(255, 255, 255, 220));
                            c.DrawPath(gh, half);
                        }
                        using (var eye = Fill(Dark(col, 0.55f))) { c.DrawCircle(41, 44, 4, eye); c.DrawCircle(55, 44, 4, eye); }
                        break;
                    case 5: // swap: two opposed arrows
                        c.DrawLine(24, 36, 66, 36, ws); c.DrawLine(30, 58, 72, 58, ws);
                        // The arrowheads reach 4 pixels back over their shafts, so no gap shows at
                        // the joint.
                        using (var a1 = Poly(new(76, 36), new(62, 26), new(62, 46))) c.DrawPath(a1, w);
                        using (var a2 = Poly(new(20, 58), new(34, 48), new(34, 68))) c.DrawPath(a2, w);
                        break;
                    // Serves skill 6, the last id in the loop. The filled card is painted over the
                    // outlined one to look nearer, and the plus sits at its centre, (56, 53), in
                    // the disc's colour.
                    default: // copy: two overlapping cards
                        using (var back = Stroke(SKColors.White, 5)) c.DrawRoundRect(new SKRect(24, 20, 56, 58), 5, 5, back);
                        c.DrawRoundRect(new SKRect(40, 34, 72, 72), 5, 5, w);
                        fonts.Centred(c, "+", 56, 53, 30, col, true);
                        break;
                }
            }));
        }
    }

    /// <summary>Ad-free keys adcard_0…adcard_8: a USB stick by map grade (B, A, S) and colour (blue, yellow, red).</summary>
    private static void AdCards(List<SpriteArt> list, Fonts fonts)
    {
        var colors = new[] { Hex("#3F8FE0"), Hex("#F2C230"), Hex("#E04A3A") };
        var grades = new[] { "B", "A", "S" };
        for (var k = 0; k < 9; k++)
        {
            // Colour changes fastest: the remainder picks it and the quotient picks the grade. Key
            // 5 gives 5 % 3 = 2, red, and 5 / 3 = 1, grade A; key 7 is yellow with grade S.
            var col = colors[k % 3];
            var grade = grades[k / 3];
            list.Add(SpriteArt.Draw($"adcard_{k}", 96, 96, c =>
            {
                // Turns the stick 30 degrees anticlockwise about its centre, so the rectangles and
                // the letter below are laid out as if it stood upright.
                c.RotateDegrees(-30, 48, 48);
                using var plug = RoundRect(new SKRect(38, 8, 58, 28), 3);
                Body(c, plug, Palette.Silver, 3, Hex("#5A6370"));
                using (var hole = Fill(Hex("#5A6370"))) { c.DrawRect(42, 14, 4, 5, hole); c.DrawRect(50, 14, 4, 5, hole); }
                // Begins at y 24 and so covers the last 4 pixels of the plug, which must be
                // painted before it to look inserted.
                using var body = RoundRect(new SKRect(28, 24, 68, 88), 10);
                Shadow(c, body, 3, 3);
                Body(c, body, col, 4, Dark(col, 0.5f));
                using var label = RoundRect(new SKRect(34, 44, 62, 76), 5);
                Body(c, label, SKColors.White, 2, Dark(col, 0.4f));
                fonts.Centred(c, grade, 48, 60, 26, Dark(col, 0.45f), true);
            }));
        }
    }

    /// <summary>Minimap marks: opened container, red-gold chest (closed, opened), ad container (closed, opened),
    /// tower ruin (idle, waiting for a teleport target), extraction point, the player and the tracking marker.</summary>
    private static void MapIcons(List<SpriteArt> list)
    {
        // Common plate for the plain marks. The extra callback paints its glyph on top of the
        // plate, and dim pulls only the plate's colour towards grey, so an opened chest keeps its
        // bright gold box.
        SpriteArt Mark(string name, SKColor fill, Action<SKCanvas>? extra = null, bool dim = false) => SpriteArt.Draw(name, 48, 48, c =>
        {
            using var p = Circle(24, 24, 19);
            Body(c, p, dim ? Mix(fill, Palette.Gray, 0.6f) : fill, 3, SKColors.White);
            extra?.Invoke(c);
        });
        void Chest(SKCanvas c, SKColor col)
        {
            using var box = RoundRect(new SKRect(14, 18, 34, 32), 3);
            using var f = Fill(col);
            c.DrawPath(box, f);
            using var s = Stroke(Palette.Ink, 2);
            c.DrawPath(box, s);
            c.DrawLine(14, 23, 34, 23, s);
        }
        // Shared by the opened container and the opened ad container, which differ only in the
        // colour of the plate.
        void Check(SKCanvas c)
        {
            using var s = Stroke(SKColors.White, 4);
            using var p = new SKPath();
            p.MoveTo(15, 25); p.LineTo(21, 31); p.LineTo(33, 17);
            c.DrawPath(p, s);
        }
        list.Add(Mark("map_box_open", Palette.Gray, Check));
        list.Add(Mark("map_chest", Palette.Red, c => Chest(c, Palette.Gold)));
        list.Add(Mark("map_chest_open", Palette.Red, c => Chest(c, Palette.Gold), dim: true));
        list.Add(Mark("map_adbox", Hex("#FF8A3D"), c =>
        {
            using var tri = Poly(new(19, 15), new(33, 24), new(19, 33));
            using var w = Fill(SKColors.White);
            c.DrawPath(tri, w);
        }));
        list.Add(Mark("map_adbox_open", Hex("#FF8A3D"), Check, dim: true));
        // Kept apart from the plate so that the idle and the active mark show the same tower on
        // different backgrounds.
        void Tower(SKCanvas c)
        {
            using var t = Poly(new(17, 34), new(19, 16), new(22, 19), new(25, 14), new(28, 19), new(31, 16), new(32, 34));
            using var w = Fill(SKColors.White);
            c.DrawPath(t, w);
        }
        list.Add(Mark("map_tower", Hex("#6A5AC8"), Tower));
        list.Add(SpriteArt.Draw("map_tower_active", 48, 48, c =>
        {
            // A gold rim and glow, the selection marker's colour: these are the targets to tap now.
            using var glow = Radial(new SKPoint(24, 24), 24, new SKColor(255, 214, 90, 235), new SKColor(255, 214, 90, 0));
            // The glow fades to nothing at radius 24, exactly the edge of the square, so it is not
            // cut off. The plate's radius is 18 here against 19 in Mark, which leaves the halo
            // more room.
            c.DrawCircle(24, 24, 24, glow);
            using var p = Circle(24, 24, 18);
            Body(c, p, Hex("#8A6CF0"), 4, Hex("#FFD84A"));
            Tower(c);
        }));
        list.Add(SpriteArt.Draw("map_exit", 48, 48, c =>
        {
            using var glow = Radial(new SKPoint(24, 24), 24, new SKColor(127, 224, 208, 200), new SKColor(127, 224, 208, 0));
            c.DrawCircle(24, 24, 24, glow);
            using var p = Circle(24, 24, 17);
            Body(c, p, Hex("#2FA89A"), 3, SKColors.White);
            using var ring = Stroke(SKColors.White, 3);
            c.DrawCircle(24, 24, 8, ring);
            // Painted after the ring because it covers the ring's top: the arrow spans y 11 to 19
            // and the ring crosses x 24 at y 16.
            using var up = Poly(new(24, 11), new(30, 19), new(18, 19));
            using var w = Fill(SKColors.White);
            c.DrawPath(up, w);
        }));
        list.Add(SpriteArt.Draw("map_player", 48, 48, c =>
        {
            // The arrowhead points straight up when unrotated, with its tail notched at (24, 34),
            // so code that turns it has to count up as zero.
            using var p = Poly(new(24, 4), new(40, 42), new(24, 34), new(8, 42));
            Body(c, p, Palette.Green, 3, SKColors.White);
        }));
        list.Add(SpriteArt.Draw("map_follow", 48, 48, c =>
        {
            using var s = Stroke(Hex("#FFE066"), 4);
            c.DrawCircle(24, 24, 18, s);
            // Four ticks run 10 pixels inwards from the edges and cross the ring, whose stroke
            // lies between 4 and 8 pixels from the edge. The middle stays empty, so a mark
            // underneath remains visible.
            foreach (var (x0, y0, x1, y1) in new[] { (24f, 0f, 24f, 10f), (24f, 38f, 24f, 48f), (0f, 24f, 10f, 24f), (38f, 24f, 48f, 24f) })
                c.DrawLine(x0, y0, x1, y1, s);
        }));
    }
}
