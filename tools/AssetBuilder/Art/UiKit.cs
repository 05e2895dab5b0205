/*
 * Draws the interface sprites in code and returns them as one list of named bitmaps with their
 * 9-slice borders. Build creates the list and hands it to one group method after another, which
 * append to it. A group method passes a drawing callback to SpriteArt.Draw, or to Sliced when the
 * four borders differ, and the callback runs at once on a fresh transparent canvas. Coordinates
 * are therefore pixels of that one sprite, with y growing downwards, and later strokes cover
 * earlier ones. A border has to contain the rounded corners and outlines, because the area between
 * the borders is what gets stretched. Coin and Trophy draw on a canvas they are given.
 */
using SkiaSharp;
using static Haul.AssetBuilder.Art.Paint;

namespace Haul.AssetBuilder.Art;

/// <summary>Draws the UI kit: panels, buttons, tabs, toggles, bars, cell frames, icons, medals and badges.</summary>
internal static partial class UiKit
{
    /// <summary>
    /// The list keeps the order of the calls below. Nothing is disposed here: each SpriteArt still
    /// owns its bitmap when the list is returned, so the caller has to dispose the sprites once
    /// their pixels are no longer needed.
    /// </summary>
    public static List<SpriteArt> Build(Fonts fonts)
    {
        var list = new List<SpriteArt>();
        Panels(list);
        // Each colour yields two sprites, for example "btn_green" and "btn_green_pressed". Gray is
        // added separately after the loop because it has no pressed version.
        foreach (var (name, color) in ButtonColors)
        {
            list.Add(Button($"btn_{name}", color, pressed: false));
            list.Add(Button($"btn_{name}_pressed", color, pressed: true));
        }
        list.Add(Button("btn_gray", Palette.Gray, pressed: false));
        Tabs(list);
        Toggles(list);
        Bars(list);
        Cells(list, fonts);
        Controls(list);
        Currency(list, fonts);
        Medals(list, fonts);
        Ranks(list);
        RankFlags(list);
        EntryMarks(list);
        Badges(list, fonts);
        HomeIcons(list);
        Skills(list, fonts);
        AdCards(list, fonts);
        MapIcons(list);
        Pets(list);
        PetScreens(list, fonts);
        Props(list, fonts);
        Shop(list, fonts);
        Actions(list);
        ShowHall(list);
        DrawScreens(list, fonts);
        return list;
    }

    /// <summary>
    /// The first part of each pair becomes part of the sprite name, so renaming an entry renames
    /// two sprites.
    /// </summary>
    private static readonly (string, SKColor)[] ButtonColors =
        [("green", Palette.Green), ("blue", Palette.Blue), ("yellow", Palette.Yellow), ("red", Palette.Red)];

    /// <summary>
    /// SpriteArt.Draw can only set one width for all four sides, and Border can only be set during
    /// initialisation, so the finished bitmap is wrapped a second time with its own border. Both
    /// wrappers refer to the same bitmap; disposing the first one here would destroy the pixels of
    /// the returned sprite.
    /// </summary>
    private static SpriteArt Sliced(string name, int w, int h, (int L, int B, int R, int T) border, Action<SKCanvas> draw)
    {
        var s = SpriteArt.Draw(name, w, h, draw);
        return new SpriteArt(s.Name, s.Bitmap) { Border = border };
    }

    private static void Panels(List<SpriteArt> list)
    {
        // A border of 3 on 8 px leaves a 2 px centre to stretch. As the whole bitmap is white, the
        // slices cannot be told apart at any size.
        list.Add(SpriteArt.Draw("white", 8, 8, c => c.Clear(SKColors.White), border: 3));
        // The corner radius of 20 fits inside the border of 24, which leaves 16 px of plain white
        // in the middle to stretch.
        list.Add(SpriteArt.Draw("round_white", 64, 64, c =>
        {
            using var p = Fill(SKColors.White);
            c.DrawRoundRect(new SKRect(0, 0, 64, 64), 20, 20, p);
        }, border: 24));
        // The blurred box is inset by 24 px so that the blur can fade out before the bitmap ends.
        // The border of 40 takes in that margin and the 12 px corners, leaving 16 px to stretch.
        list.Add(SpriteArt.Draw("shadow_soft", 96, 96, c =>
        {
            using var p = Fill(new SKColor(0, 0, 0, 120));
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10);
            c.DrawRoundRect(new SKRect(24, 24, 72, 72), 12, 12, p);
        }, border: 40));

        // Three layers, back to front: the wood rim, the paper face and the dark outline. The face
        // is inset 7 px at the top and sides but 9 px at the bottom, which makes the lower rim
        // look thicker. The corner ends 8 + 28 = 36 px from the left, within the border of 44.
        list.Add(SpriteArt.Draw("panel_main", 128, 128, c =>
        {
            var r = new SKRect(8, 6, 120, 118);
            using var path = RoundRect(r, 28);
            Shadow(c, path, 5, 4);
            using (var rim = Fill(Palette.Wood)) c.DrawPath(path, rim);
            var inner = new SKRect(r.Left + 7, r.Top + 7, r.Right - 7, r.Bottom - 9);
            using (var face = Vertical(inner, Palette.Cream, Palette.Paper)) c.DrawRoundRect(inner, 22, 22, face);
            using (var s = Stroke(Palette.WoodDark, 3)) c.DrawPath(path, s);
        }, border: 44));

        // Built like the main panel with an extra line inside the face. That line starts at x = 10
        // + 10 + 8 = 28 and has a radius of 20, so its curve ends at 48; the border of 60 keeps it
        // and the outer corner (10 + 34 = 44) from being stretched.
        list.Add(SpriteArt.Draw("panel_popup", 160, 160, c =>
        {
            var r = new SKRect(10, 8, 150, 148);
            using var path = RoundRect(r, 34);
            Shadow(c, path, 7, 5, 110);
            using (var rim = Vertical(r, Hex("#F3B65B"), Hex("#C9803A"))) c.DrawPath(path, rim);
            var inner = new SKRect(r.Left + 10, r.Top + 10, r.Right - 10, r.Bottom - 12);
            using (var face = Vertical(inner, Palette.Cream, Palette.Paper)) c.DrawRoundRect(inner, 26, 26, face);
            using (var line = Stroke(Alpha(Palette.Tan, 200), 3))
                c.DrawRoundRect(new SKRect(inner.Left + 8, inner.Top + 8, inner.Right - 8, inner.Bottom - 8), 20, 20, line);
            using (var s = Stroke(Palette.WoodDark, 3)) c.DrawPath(path, s);
        }, border: 60));

        list.Add(SpriteArt.Draw("panel_inner", 64, 64, c =>
        {
            var r = new SKRect(2, 2, 62, 62);
            using (var p = Fill(Hex("#EBCFA0"))) c.DrawRoundRect(r, 16, 16, p);
            using var top = Stroke(new SKColor(120, 80, 40, 70), 4);
            c.Save();
            // Clipping to the top 20 rows leaves only the upper part of the stroke, a shade along
            // the top edge that makes the panel look sunken. The 20 rows stay within the border of
            // 22, so the shade keeps its height when the panel grows. Without the Restore below,
            // the full outline drawn next would be clipped too.
            c.ClipRect(new SKRect(0, 0, 64, 20));
            c.DrawRoundRect(new SKRect(4, 4, 60, 60), 14, 14, top);
            c.Restore();
            using var edge = Stroke(new SKColor(170, 120, 70, 160), 2);
            c.DrawRoundRect(r, 16, 16, edge);
        }, border: 22));

        list.Add(SpriteArt.Draw("panel_dark", 96, 96, c =>
        {
            var r = new SKRect(4, 4, 92, 92);
            using (var p = Vertical(r, new SKColor(52, 58, 74, 235), new SKColor(30, 33, 44, 235))) c.DrawRoundRect(r, 22, 22, p);
            using var s = Stroke(Alpha(Palette.NightLine, 220), 3);
            c.DrawRoundRect(r, 22, 22, s);
        }, border: 32));

        // The box is 60 px high with a radius of 30, so its ends are half circles that finish at x
        // = 32, inside the side border of 34. Top and bottom borders of 31 leave just 2 of the 64
        // rows to stretch.
        list.Add(Sliced("toast_bg", 96, 64, (34, 31, 34, 31), c =>
        {
            using var p = Fill(new SKColor(24, 20, 18, 200));
            c.DrawRoundRect(new SKRect(2, 2, 94, 62), 30, 30, p);
        }));

        // With 70 px borders at the sides and none above or below, only the middle 100 px are set
        // apart for widening. The tails end at x = 50 and the band's corner at x = 40, so both sit
        // in the left border, and the right side mirrors this. A changed height scales the whole
        // picture.
        list.Add(Sliced("panel_title", 240, 88, (70, 0, 70, 0), c =>
        {
            // Ribbon banner: a red band with folded tails.
            using (var tail = Fill(Hex("#A8322A")))
            {
                // The fifth point, pulled in from x = 4 to 22, cuts the V notch into the tail. The
                // inner end at x = 50 is hidden later by the band, which starts at x = 30; the
                // tails must therefore be drawn first.
                using var lt = Poly(new(4, 30), new(50, 30), new(50, 78), new(4, 78), new(22, 54));
                using var rt = Poly(new(236, 30), new(190, 30), new(190, 78), new(236, 78), new(218, 54));
                c.DrawPath(lt, tail);
                c.DrawPath(rt, tail);
            }
            var band = new SKRect(30, 10, 210, 68);
            using var bp = RoundRect(band, 10);
            Shadow(c, bp, 3, 3);
            using (var f = Vertical(band, Hex("#F06A4E"), Hex("#C9412F"))) c.DrawPath(bp, f);
            using (var hl = Stroke(new SKColor(255, 220, 190, 160), 2)) c.DrawLine(40, 17, 200, 17, hl);
            using (var s = Stroke(Hex("#7A2119"), 3)) c.DrawPath(bp, s);
        }));
    }

    /// <summary>
    /// Both states share the canvas size, the border and the bottom edge at 104, so swapping the
    /// sprites does not move the layout. The top border of 44 is exactly the pressed top edge plus
    /// the radius (14 + 30). The bottom border is larger, 50, because it also has to hold the lip
    /// below the face.
    /// </summary>
    private static SpriteArt Button(string name, SKColor color, bool pressed)
    {
        const int w = 128, h = 112;
        return Sliced(name, w, h, (44, 50, 44, 44), c =>
        {
            // Pressing lowers the top edge and thins the lip, so the face seems to sink: it spans
            // y 6 to 94 when released and 14 to 101 when pressed, nearly the same height.
            var lipH = pressed ? 3f : 10f;
            var top = pressed ? 14f : 6f;
            var outer = new SKRect(6, top, w - 6, h - 8);
            using var outerPath = RoundRect(outer, 30);
            // A pressed button casts no shadow, which adds to the impression that it lies flat.
            if (!pressed) Shadow(c, outerPath, 3, 3, 80);
            using (var lip = Fill(Dark(color, 0.35f))) c.DrawPath(outerPath, lip);
            // The face covers the lip-coloured shape except for the strip of lipH pixels at the
            // bottom. That strip is all that is seen of the lip, so the lip has to be painted
            // before the face.
            var face = new SKRect(outer.Left, outer.Top, outer.Right, outer.Bottom - lipH);
            var faceColor = pressed ? Dark(color, 0.12f) : color;
            using (var f = Vertical(face, Light(faceColor, 0.25f), faceColor)) c.DrawRoundRect(face, 30, 30, f);
            using (var gl = Fill(new SKColor(255, 255, 255, pressed ? (byte)40 : (byte)80)))
                c.DrawRoundRect(new SKRect(face.Left + 14, face.Top + 6, face.Right - 14, face.Top + 22), 8, 8, gl);
            // The outline follows the outer shape, not the face, so that lip and face read as one
            // body; it uses the original colour in both states.
            using (var s = Stroke(Dark(color, 0.55f), 3)) c.DrawPath(outerPath, s);
        });
    }

    private static void Tabs(List<SpriteArt> list)
    {
        foreach (var on in new[] { true, false })
            list.Add(Sliced(on ? "tab_on" : "tab_off", 128, 96, (44, 16, 44, 44), c =>
            {
                // The box runs to y = 104 on a canvas 96 px high, so its bottom outline falls
                // outside and the tab stays open towards what lies below it. The inactive tab
                // starts 10 px lower and looks shorter, while both sprites keep the same size.
                var r = new SKRect(4, on ? 4 : 14, 124, 104);
                using var p = RoundRect(r, 28);
                var col = on ? Palette.Yellow : Hex("#C9A37A");
                using (var f = Vertical(r, Light(col, 0.3f), col)) c.DrawPath(p, f);
                using var s = Stroke(on ? Dark(col, 0.45f) : Palette.WoodDark, 3);
                c.DrawPath(p, s);
            }));
    }

    private static void Toggles(List<SpriteArt> list)
    {
        // The two pictures differ only in track colour and knob position. No border is given, so
        // these sprites are meant for their drawn proportions rather than for slicing.
        foreach (var on in new[] { false, true })
            list.Add(SpriteArt.Draw(on ? "toggle_on" : "toggle_off", 120, 64, c =>
            {
                var r = new SKRect(4, 6, 116, 58);
                using var track = RoundRect(r, 26);
                using (var f = Fill(on ? Palette.Green : Hex("#B9AFA4"))) c.DrawPath(track, f);
                using (var s = Stroke(Dark(on ? Palette.Green : Palette.Gray, 0.45f), 3)) c.DrawPath(track, s);
                // The knob centres lie 30 px either side of the middle at x = 60. With a radius of
                // 22 the knob spans 8 to 52 or 68 to 112, inside the track from 4 to 116.
                var kx = on ? 90f : 30f;
                using var knob = Circle(kx, 32, 22);
                Shadow(c, knob, 2, 2);
                Body(c, knob, SKColors.White, 2.5f, Dark(Palette.Gray, 0.4f));
            }));
        list.Add(SpriteArt.Draw("check_bg", 64, 64, c =>
        {
            var r = new SKRect(6, 6, 58, 58);
            using var p = RoundRect(r, 12);
            Body(c, p, Palette.Cream, 3, Palette.WoodDark);
        }));
        list.Add(SpriteArt.Draw("check_mark", 64, 64, c =>
        {
            using var path = new SKPath();
            path.MoveTo(14, 32); path.LineTo(27, 46); path.LineTo(52, 16);
            // The same path is stroked twice, 13 px dark and then 8 px green, which leaves a dark
            // edge of 2.5 px on each side. In the opposite order the green would vanish.
            using (var o = Stroke(Dark(Palette.Green, 0.5f), 13)) c.DrawPath(path, o);
            using var s = Stroke(Palette.Green, 8);
            c.DrawPath(path, s);
        }));
    }

    private static void Bars(List<SpriteArt> list)
    {
        // Pill-shaped bars: the slice keeps the whole rounded end in the border.
        list.Add(Sliced("bar_bg", 64, 32, (16, 15, 16, 15), c =>
        {
            // The rounded end finishes at x = 2 + 14 = 16, exactly the side border, and borders of
            // 15 above and below leave 2 rows to stretch.
            var r = new SKRect(2, 2, 62, 30);
            using (var p = Fill(new SKColor(60, 40, 28, 200))) c.DrawRoundRect(r, 14, 14, p);
            using var s = Stroke(new SKColor(30, 18, 10, 220), 2);
            c.DrawRoundRect(r, 14, 14, s);
        }));
        foreach (var (name, col) in new[] { ("bar_fill", Palette.Green), ("bar_fill_yellow", Palette.Yellow), ("bar_fill_blue", Palette.Blue) })
            list.Add(Sliced(name, 64, 32, (16, 14, 16, 14), c =>
            {
                // Inset by 4 px where the background has 2, so a fill laid over bar_bg at the same
                // size leaves a rim visible. The smaller radius of 12 makes the curve end at x =
                // 16 again, which matches the side border.
                var r = new SKRect(4, 4, 60, 28);
                using (var p = Vertical(r, Light(col, 0.35f), Dark(col, 0.1f))) c.DrawRoundRect(r, 12, 12, p);
                using var gl = Fill(new SKColor(255, 255, 255, 90));
                c.DrawRoundRect(new SKRect(10, 7, 54, 13), 3, 3, gl);
            }));
        // Background and fill use the same box, radius and border, so they coincide when stacked.
        // The curve ends at x = 12, inside the side border of 13.
        list.Add(Sliced("slider_bg", 64, 24, (13, 11, 13, 11), c =>
        {
            using var p = Fill(new SKColor(90, 62, 40, 220));
            c.DrawRoundRect(new SKRect(2, 2, 62, 22), 10, 10, p);
        }));
        list.Add(Sliced("slider_fill", 64, 24, (13, 11, 13, 11), c =>
        {
            using var p = Vertical(new SKRect(2, 2, 62, 22), Light(Palette.Yellow, 0.3f), Palette.Yellow);
            c.DrawRoundRect(new SKRect(2, 2, 62, 22), 10, 10, p);
        }));
        list.Add(SpriteArt.Draw("slider_handle", 64, 64, c =>
        {
            using var k = Circle(32, 30, 24);
            Shadow(c, k, 2, 3);
            Body(c, k, Palette.Cream, 3, Palette.WoodDark);
            using var dot = Fill(Palette.Yellow);
            c.DrawCircle(32, 30, 9, dot);
        }));
        foreach (var (name, col, width) in new[]
        {
            ("ring_bg", new SKColor(40, 30, 24, 150), 14f), ("ring_fill", SKColors.White, 14f), ("ring_pulse", SKColors.White, 6f),
        })
            list.Add(SpriteArt.Draw(name, 128, 128, c =>
            {
                using var s = Stroke(col, width);
                s.StrokeCap = SKStrokeCap.Butt;
                // A stroke is centred on its circle, so half the width is taken off the radius to
                // put the outer edge at 62 for each ring. Width 14 gives radius 55 and covers 48
                // to 62; width 6 gives radius 59 and covers 56 to 62. The background and fill
                // rings therefore overlap exactly.
                c.DrawCircle(64, 64, 62 - width / 2, s);
            }));
        list.Add(SpriteArt.Draw("circle_white", 128, 128, c =>
        {
            using var p = Fill(SKColors.White);
            c.DrawCircle(64, 64, 63, p);
        }));
    }

    private static void Cells(List<SpriteArt> list, Fonts fonts)
    {
        // One grid cell is 116 canvas units; these sprites have that native size.
        const int s = 116;
        list.Add(SpriteArt.Draw("cell_bg", s, s, c =>
        {
            using var p = Fill(SKColors.White);
            c.DrawRoundRect(new SKRect(3, 3, s - 3, s - 3), 14, 14, p);
        }, border: 24));
        // A white rounded outline with a dot in each corner, to tint with the quality line colour.
        static SpriteArt Frame(string name, int size, float width, float inset, float radius, float dot, float dotInset, int border) =>
            SpriteArt.Draw(name, size, size, c =>
            {
                // The stroke straddles the inset line: for cell_frame, width 5 at inset 4.5 paints
                // from 2 to 7 px. Bringing the inset below half the width would cut the line off
                // at the bitmap edge.
                using var p = Stroke(SKColors.White, width);
                c.DrawRoundRect(new SKRect(inset, inset, size - inset, size - inset), radius, radius, p);
                using var corner = Fill(SKColors.White);
                // The four dots mirror one inset, for example 10 and 116 - 10 = 106 for
                // cell_frame. They have to stay inside the border, or slicing would stretch them
                // into streaks.
                foreach (var (x, y) in new[] { (dotInset, dotInset), (size - dotInset, dotInset), (dotInset, size - dotInset), (size - dotInset, size - dotInset) })
                    c.DrawCircle(x, y, dot, corner);
            }, border: border);
        list.Add(Frame("cell_frame", s, 5, 4.5f, 13, 3, 10, 24));
        // The item popup's picture frame per cell: a frame is this size times the item's cells.
        list.Add(Frame("item_frame", 80, 4, 4, 11, 2.5f, 9, 22));
        list.Add(SpriteArt.Draw("cell_empty", s, s, c =>
        {
            var r = new SKRect(3, 3, s - 3, s - 3);
            using (var p = Fill(new SKColor(20, 22, 30, 140))) c.DrawRoundRect(r, 12, 12, p);
            using var e = Stroke(new SKColor(120, 130, 150, 120), 2);
            c.DrawRoundRect(r, 12, 12, e);
        }, border: 24));
        // Paints the hatched cover over the full 116 px cell. It is shared by the one-piece cover
        // and the sliced tile, so the two cannot drift apart in looks.
        void Cover(SKCanvas c)
        {
            var r = new SKRect(3, 3, s - 3, s - 3);
            using (var p = Vertical(r, Hex("#4A4F63"), Hex("#2C3040"))) c.DrawRoundRect(r, 12, 12, p);
            c.Save();
            // Keeps the hatching inside the rounded corners. The clip is lifted before the outline
            // is drawn, since the outer half of that 3 px stroke lies outside the clipped shape.
            c.ClipRoundRect(new SKRoundRect(r, 12), antialias: true);
            // Each line runs diagonally from the top edge to a point 116 px further right at the
            // bottom. Starting at x = -116 is what fills the lower left half: that first line ends
            // at (0, 116), the bottom left corner. The step of 22 with a width of 8 leaves gaps
            // between the stripes.
            using (var hatch = Stroke(new SKColor(255, 255, 255, 18), 8))
                for (var x = -s; x < s * 2; x += 22) c.DrawLine(x, 0, x + s, s, hatch);
            c.Restore();
            using var e = Stroke(new SKColor(140, 150, 180, 200), 3);
            c.DrawRoundRect(r, 12, 12, e);
        }
        // The mark takes its centre as arguments because it is drawn on two canvases. Both callers
        // put it 2 px below the middle: y = 60 on the 116 px cover and y = 42 on the 80 px high
        // mark sprite.
        void Mark(SKCanvas c, float cx, float cy) =>
            fonts.Centred(c, "?", cx, cy, 64, new SKColor(230, 232, 240, 230), true, new SKColor(20, 22, 30, 200), 6);
        // The cover of a not yet searched item: whole for one cell, or a sliced tile plus a centred mark for larger items.
        list.Add(SpriteArt.Draw("item_cover", s, s, c => { Cover(c); Mark(c, s / 2f, s / 2f + 2); }, border: 24));
        // Same cover without the mark, because a mark in the middle of a sliced sprite would be
        // distorted when the tile is stretched over several cells.
        list.Add(SpriteArt.Draw("item_cover_bg", s, s, Cover, border: 24));
        list.Add(SpriteArt.Draw("item_cover_mark", 64, 80, c => Mark(c, 32, 42)));
        list.Add(SpriteArt.Draw("select_frame", s, s, c =>
        {
            using var p = Stroke(Hex("#FFE066"), 6);
            c.DrawRoundRect(new SKRect(5, 5, s - 5, s - 5), 14, 14, p);
        }, border: 26));
        list.Add(SpriteArt.Draw("tick", 48, 48, c =>
        {
            using var bg = Circle(24, 24, 20);
            Body(c, bg, Palette.Green, 3, Dark(Palette.Green, 0.5f));
            using var path = new SKPath();
            path.MoveTo(14, 25); path.LineTo(21, 32); path.LineTo(34, 16);
            using var st = Stroke(SKColors.White, 5);
            c.DrawPath(path, st);
        }));
    }

    private static void Controls(List<SpriteArt> list)
    {
        // The circle is centred at y = 42 rather than 44, which leaves more room below it for the
        // shadow. The cross is centred on the circle, not on the bitmap.
        list.Add(SpriteArt.Draw("btn_close", 88, 88, c =>
        {
            using var p = Circle(44, 42, 36);
            Shadow(c, p, 3, 3);
            Body(c, p, Palette.Red, 4, Dark(Palette.Red, 0.5f));
            using var x = Stroke(SKColors.White, 9);
            c.DrawLine(30, 28, 58, 56, x);
            c.DrawLine(58, 28, 30, 56, x);
        }));
        list.Add(SpriteArt.Draw("btn_back", 88, 88, c =>
        {
            using var p = Circle(44, 42, 36);
            Shadow(c, p, 3, 3);
            Body(c, p, Palette.Yellow, 4, Dark(Palette.Yellow, 0.5f));
            using var a = Stroke(SKColors.White, 9);
            using var path = new SKPath();
            path.MoveTo(50, 24); path.LineTo(32, 42); path.LineTo(50, 60);
            c.DrawPath(path, a);
        }));
        list.Add(SpriteArt.Draw("red_dot", 32, 32, c =>
        {
            using var p = Circle(16, 16, 13);
            Body(c, p, Hex("#F23B2E"), 3, SKColors.White);
        }));
        list.Add(SpriteArt.Draw("lock", 64, 64, c => Padlock(c, locked: true)));
        list.Add(SpriteArt.Draw("lock_open", 64, 64, c => Padlock(c, locked: false)));
        list.Add(SpriteArt.Draw("magnifier", 64, 64, c =>
        {
            // The handle comes first so that the lens lies over its upper end. That end, at (38,
            // 38), is about 17 px from the lens centre, just inside the radius of 18, so no gap
            // shows. The rim comes last and covers the edge of the glass.
            using (var h = Stroke(Palette.WoodDark, 11)) c.DrawLine(38, 38, 56, 56, h);
            using (var h2 = Stroke(Palette.Wood, 6)) c.DrawLine(39, 39, 55, 55, h2);
            using var lens = Circle(26, 26, 18);
            using (var glass = Fill(new SKColor(190, 230, 255, 210))) c.DrawPath(lens, glass);
            Gloss(c, 16, 14, 10, 7, 200);
            using var rim = Stroke(Palette.Ink, 6);
            c.DrawPath(lens, rim);
        }));
        list.Add(SpriteArt.Draw("star_on", 64, 64, c =>
        {
            using var p = Star(32, 34, 29, 13);
            Shadow(c, p, 2, 2);
            Body(c, p, Palette.Gold, 3, Palette.GoldDark);
        }));
        list.Add(SpriteArt.Draw("star_off", 64, 64, c =>
        {
            // The outline has the same measurements as in star_on, so swapping the two sprites
            // does not shift the star.
            using var p = Star(32, 34, 29, 13);
            Body(c, p, new SKColor(120, 110, 100), 3, new SKColor(80, 70, 62));
        }));
        foreach (var (name, angle) in new[] { ("arrow_right", 0f), ("arrow_down", 90f), ("arrow_left", 180f), ("arrow_up", 270f) })
            list.Add(SpriteArt.Draw(name, 64, 64, c =>
            {
                // One right-pointing shape serves all four directions by turning the canvas about
                // its centre. Positive angles turn clockwise here because y grows downwards: at 90
                // degrees the tip at (44, 32) moves to (32, 44) and points down.
                c.RotateDegrees(angle, 32, 32);
                using var path = new SKPath();
                path.MoveTo(22, 12); path.LineTo(44, 32); path.LineTo(22, 52);
                using (var o = Stroke(Palette.Ink, 16)) c.DrawPath(path, o);
                using var s = Stroke(SKColors.White, 9);
                c.DrawPath(path, s);
            }));
        list.Add(SpriteArt.Draw("joystick_bg", 256, 256, c =>
        {
            using (var p = Fill(new SKColor(20, 20, 30, 90))) c.DrawCircle(128, 128, 124, p);
            using var s = Stroke(new SKColor(255, 255, 255, 110), 5);
            c.DrawCircle(128, 128, 120, s);
            using var a = Fill(new SKColor(255, 255, 255, 120));
            for (var i = 0; i < 4; i++)
            {
                c.Save();
                // The angle is counted from the upright position in each round, so Save and
                // Restore are needed to stop the turns from adding up. The triangle's tip at (128,
                // 18) lands on (238, 128) for i = 1.
                c.RotateDegrees(i * 90, 128, 128);
                using var tri = Poly(new(128, 18), new(140, 32), new(116, 32));
                c.DrawPath(tri, a);
                c.Restore();
            }
        }));
        list.Add(SpriteArt.Draw("joystick_knob", 128, 128, c =>
        {
            using var k = Circle(64, 62, 54);
            Shadow(c, k, 4, 4);
            // The gradient is centred at (50, 44), up and left of the knob's own centre at (64,
            // 62), so the knob looks lit from the upper left.
            using (var f = Radial(new SKPoint(50, 44), 70, new SKColor(255, 255, 255, 240), new SKColor(200, 206, 220, 230))) c.DrawPath(k, f);
            using var s = Stroke(new SKColor(90, 96, 120, 200), 4);
            c.DrawPath(k, s);
        }));
    }

    private static void Padlock(SKCanvas c, bool locked)
    {
        using (var shackle = Stroke(Palette.Ink, 11))
        using (var inner = Stroke(Palette.Silver, 6))
        {
            using var arc = new SKPath();
            // The closed shackle runs up the left side, over the top half of the oval and down the
            // right side. Both legs end at y = 32, just below the body's top edge at 30, so the
            // body drawn afterwards hides their ends.
            if (locked) { arc.MoveTo(20, 32); arc.LineTo(20, 22); arc.ArcTo(new SKRect(20, 8, 44, 34), 180, 180, false); arc.LineTo(44, 32); }
            else { arc.MoveTo(20, 30); arc.LineTo(20, 18); arc.ArcTo(new SKRect(20, 4, 44, 30), 180, 180, false); arc.LineTo(44, 22); }
            // Drawing the path at 11 px and again at 6 px gives a silver bar with a dark edge of
            // 2.5 px on each side.
            c.DrawPath(arc, shackle);
            c.DrawPath(arc, inner);
        }
        using var body = RoundRect(new SKRect(12, 30, 52, 58), 7);
        Body(c, body, locked ? Palette.Gold : Palette.Gray, 3.5f, locked ? Palette.GoldDark : Dark(Palette.Gray, 0.5f));
        using var hole = Fill(Palette.Ink);
        c.DrawCircle(32, 41, 4, hole);
        c.DrawRect(30.5f, 42, 3, 8, hole);
    }

    private static void Currency(List<SpriteArt> list, Fonts fonts)
    {
        list.Add(SpriteArt.Draw("icon_coin", 64, 64, c => Coin(c, fonts, 32, 32, 27, Palette.Gold, Palette.GoldDark, "￥")));
        list.Add(SpriteArt.Draw("icon_diamond", 64, 64, c => Gem(c, 32, 36, 1)));
        list.Add(SpriteArt.Draw("icon_bond", 64, 64, c =>
        {
            // A folded voucher with a red seal: the premium currency.
            c.RotateDegrees(-12, 32, 32);
            using var note = RoundRect(new SKRect(6, 16, 58, 48), 6);
            Shadow(c, note, 2, 2);
            Body(c, note, Hex("#FFD36B"), 3, Palette.GoldDark);
            using (var band = Fill(new SKColor(200, 120, 20, 120))) c.DrawRect(6, 26, 52, 4, band);
            using var seal = Circle(40, 32, 9);
            Body(c, seal, Palette.Red, 2, Dark(Palette.Red, 0.5f));
            fonts.Centred(c, "券", 20, 38, 14, Palette.Ink, true);
        }));
        list.Add(SpriteArt.Draw("icon_ticket", 64, 64, c =>
        {
            // A draw ticket: purple stub with notched sides and a star.
            c.RotateDegrees(-12, 32, 32);
            using var t = new SKPath();
            t.AddRoundRect(new SKRect(4, 16, 60, 48), 6, 6);
            using var notch = new SKPath();
            notch.AddCircle(4, 32, 6);
            notch.AddCircle(60, 32, 6);
            // The notch circles are centred on the left and right edges, so half of each bites 6
            // px into the ticket. Cutting them out of the path, rather than painting over them,
            // leaves real transparency there and lets the shadow and outline follow the notches.
            using var shape = t.Op(notch, SKPathOp.Difference);
            Shadow(c, shape, 2, 2);
            Body(c, shape, Hex("#A970F0"), 3, Hex("#5B2A9C"));
            using (var dash = Dashed(new SKColor(255, 255, 255, 150), 2, 3, 3))
                c.DrawLine(44, 18, 44, 46, dash);
            using var star = Star(24, 32, 10, 4.5f);
            Body(c, star, Palette.Gold, 1.5f, Palette.GoldDark);
        }));
    }

    /// <summary>A round coin with a rim and an embossed mark; shared with the coin item icons.</summary>
    public static void Coin(SKCanvas c, Fonts fonts, float cx, float cy, float r, SKColor face, SKColor edge, string mark)
    {
        // Rim, shadow, mark and gloss are all sized from r, so the coin keeps its look at any
        // radius. For r = 27 the inner face has a radius of about 20 and the rim stroke is 2.7 px.
        using var outer = Circle(cx, cy, r);
        Shadow(c, outer, r * 0.08f, r * 0.08f);
        Body(c, outer, edge, r * 0.1f, Dark(edge, 0.45f));
        using var inner = Circle(cx, cy, r * 0.74f);
        using (var f = Fill(face)) c.DrawPath(inner, f);
        using (var s = Stroke(Dark(edge, 0.15f), r * 0.06f)) c.DrawPath(inner, s);
        // An empty mark gives a plain coin; null is not accepted, because the length is read
        // first.
        if (mark.Length > 0)
            fonts.Centred(c, mark, cx, cy, r * 1.0f, Dark(edge, 0.25f), true);
        Gloss(c, cx - r * 0.55f, cy - r * 0.62f, r * 0.45f, r * 0.28f, 140);
    }

    private static void Medals(List<SpriteArt> list, Fonts fonts)
    {
        // The order sets the number: entry 0 becomes medal_1 in gold, entry 2 medal_3 in bronze.
        // Each entry holds the face, edge and ribbon colours.
        var kinds = new[] { (Palette.Gold, Palette.GoldDark, Palette.Red), (Palette.Silver, Hex("#8A96A3"), Palette.Blue), (Palette.Bronze, Hex("#8A4E22"), Palette.Green) };
        for (var i = 0; i < 3; i++)
        {
            var (face, edge, ribbon) = kinds[i];
            var n = i + 1;
            list.Add(SpriteArt.Draw($"medal_{n}", 96, 112, c =>
            {
                using (var rb = Fill(ribbon))
                {
                    using var l = Poly(new(26, 4), new(46, 4), new(56, 50), new(36, 50));
                    using var r = Poly(new(70, 4), new(50, 4), new(40, 50), new(60, 50));
                    c.DrawPath(l, rb);
                    using var rd = Fill(Dark(ribbon, 0.25f));
                    c.DrawPath(r, rd);
                }
                // The disc reaches up to y = 36 and is drawn after the ribbons, so it hides their
                // cut ends at y = 50.
                using var disc = Circle(48, 70, 34);
                Shadow(c, disc, 3, 3);
                Body(c, disc, edge, 4, Dark(edge, 0.5f));
                using (var f = Fill(face)) c.DrawCircle(48, 70, 26, f);
                using var star = Star(48, 70, 25, 20, 12);
                using (var s = Stroke(Dark(edge, 0.1f), 2)) c.DrawPath(star, s);
                fonts.Centred(c, n.ToString(System.Globalization.CultureInfo.InvariantCulture), 48, 70, 34, SKColors.White, true, Dark(edge, 0.5f), 5);
                Gloss(c, 28, 46, 16, 9, 130);
            }));
        }
    }

    private static void Badges(List<SpriteArt> list, Fonts fonts)
    {
        list.Add(SpriteArt.Draw("badge_ad", 64, 48, c =>
        {
            using var r = RoundRect(new SKRect(3, 3, 61, 45), 12);
            Body(c, r, Hex("#FF8A3D"), 3, Hex("#A84710"));
            using var tri = Poly(new(26, 13), new(44, 24), new(26, 35));
            using var p = Fill(SKColors.White);
            c.DrawPath(tri, p);
        }));
        list.Add(SpriteArt.Draw("badge_key", 64, 48, c =>
        {
            using var r = RoundRect(new SKRect(3, 3, 61, 45), 12);
            Body(c, r, Palette.Green, 3, Dark(Palette.Green, 0.5f));
            using var k = Stroke(Palette.Gold, 5);
            c.DrawCircle(22, 24, 8, k);
            c.DrawLine(30, 24, 52, 24, k);
            c.DrawLine(46, 24, 46, 32, k);
            c.DrawLine(52, 24, 52, 32, k);
        }));
        foreach (var (name, text, col) in new[] { ("badge_new", "新", Palette.Red), ("badge_hot", "热", Hex("#FF7A1A")), ("badge_free", "免费", Palette.Green) })
            list.Add(SpriteArt.Draw(name, 80, 48, c =>
            {
                using var r = RoundRect(new SKRect(3, 3, 77, 45), 20);
                Body(c, r, col, 3, SKColors.White);
                // The badge has a fixed width of 80, so a two-character text drops from size 28 to
                // 22 to fit.
                fonts.Centred(c, text, 40, 24, text.Length > 1 ? 22 : 28, SKColors.White, true, Dark(col, 0.45f), 3);
            }));
        list.Add(SpriteArt.Draw("badge_corner", 96, 96, c =>
        {
            // Corner ribbon for shop rows; anchored top-right.
            using var band = Poly(new(24, 0), new(60, 0), new(96, 36), new(96, 72));
            Body(c, band, Palette.Red, 0);
            using var s = Stroke(new SKColor(255, 220, 200, 200), 2);
            c.DrawLine(40, 4, 92, 56, s);
        }));
        list.Add(SpriteArt.Draw("light_streak", 64, 256, c =>
        {
            using var p = new SKPaint
            {
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(64, 0),
                    [new SKColor(255, 255, 255, 0), new SKColor(255, 255, 255, 200), new SKColor(255, 255, 255, 0)], SKShaderTileMode.Clamp),
            };
            c.DrawRect(0, 0, 64, 256, p);
        }));
        list.Add(SpriteArt.Draw("glow", 128, 128, c =>
        {
            // The outer colour has zero alpha at the circle's own radius, so the glow fades out
            // instead of ending in a visible edge.
            using var p = Radial(new SKPoint(64, 64), 64, new SKColor(255, 240, 180, 230), new SKColor(255, 200, 80, 0));
            c.DrawCircle(64, 64, 64, p);
        }));
        list.Add(SpriteArt.Draw("fx_flame", 128, 192, c =>
        {
            // A flame licking upwards: an outer red-orange tongue, an inner yellow core, a soft glow at the base.
            using var glow = Radial(new SKPoint(64, 148), 44, new SKColor(255, 120, 40, 150), new SKColor(255, 80, 20, 0));
            c.DrawCircle(64, 148, 44, glow);
            // Traces one tongue from the tip down the right side, around the base and back up the
            // left. The two sides use different control points near the tip, which gives the flame
            // its lean. The base curve only approaches bottom: its lowest point is 7.5 px above
            // it, so 186 gives 178.5.
            SKPath Tongue(float w, float top, float bottom)
            {
                var p = new SKPath();
                p.MoveTo(64, top);
                p.CubicTo(64 + w * 0.2f, top + 40, 64 + w, bottom - 70, 64 + w * 0.8f, bottom - 30);
                p.CubicTo(64 + w * 0.6f, bottom, 64 - w * 0.6f, bottom, 64 - w * 0.8f, bottom - 30);
                p.CubicTo(64 - w, bottom - 70, 64 - w * 0.1f, top + 60, 64, top);
                p.Close();
                return p;
            }
            using var outer = Tongue(52, 6, 186);
            using var red = Vertical(new SKRect(0, 6, 128, 186), new SKColor(255, 90, 40), new SKColor(200, 30, 20));
            c.DrawPath(outer, red);
            // The inner tongue is narrower and starts 58 px lower, so the red one shows around it.
            // Its gradient spans its own height, which puts the lightest yellow at the inner tip.
            using var inner = Tongue(30, 64, 180);
            using var yellow = Vertical(new SKRect(0, 64, 128, 180), new SKColor(255, 236, 140), new SKColor(255, 150, 40));
            c.DrawPath(inner, yellow);
        }));
    }

    private static void HomeIcons(List<SpriteArt> list)
    {
        list.Add(SpriteArt.Draw("icon_setting", 96, 96, c =>
        {
            using var gear = new SKPath();
            for (var i = 0; i < 8; i++)
            {
                c.Save();
                using var tooth = RoundRect(new SKRect(40, 6, 56, 30), 4);
                // Turns the path of one tooth about the gear's centre in steps of 45 degrees. The
                // tooth reaches from y = 6 to 30 while the gear's circle starts at y = 18, so it
                // stands out by 12 px and overlaps by 12 px.
                var m = SKMatrix.CreateRotationDegrees(i * 45, 48, 48);
                tooth.Transform(m);
                gear.AddPath(tooth);
                c.Restore();
            }
            gear.AddCircle(48, 48, 30);
            using var hole = Circle(48, 48, 12);
            // Simplify merges the overlapping teeth and circle into one outline; without it the
            // stroke would also run along the hidden edges inside the gear. If it yields null, an
            // empty path is used and the icon stays blank instead of the build failing.
            using var shape = gear.Simplify()?.Op(hole, SKPathOp.Difference) ?? new SKPath();
            Shadow(c, shape, 3, 3);
            Body(c, shape, Palette.Silver, 4, Hex("#4F5966"));
        }));
        list.Add(SpriteArt.Draw("icon_mail", 96, 96, c =>
        {
            using var env = RoundRect(new SKRect(10, 22, 86, 76), 8);
            Shadow(c, env, 3, 3);
            Body(c, env, Palette.Cream, 4, Palette.WoodDark);
            using var flap = new SKPath();
            flap.MoveTo(12, 26); flap.LineTo(48, 54); flap.LineTo(84, 26);
            using (var s = Stroke(Palette.WoodDark, 4)) c.DrawPath(flap, s);
            using var seal = Circle(48, 54, 8);
            Body(c, seal, Palette.Red, 2, Dark(Palette.Red, 0.5f));
        }));
        list.Add(SpriteArt.Draw("icon_rank", 96, 96, c => Trophy(c, Palette.Gold, Palette.GoldDark)));
        list.Add(SpriteArt.Draw("icon_achv", 96, 96, c =>
        {
            using var star = Star(48, 50, 40, 18);
            Shadow(c, star, 3, 3);
            Body(c, star, Palette.Gold, 4, Palette.GoldDark);
            using var inner = Star(48, 50, 20, 9);
            using (var p = Fill(Light(Palette.Gold, 0.5f))) c.DrawPath(inner, p);
        }));
        list.Add(SpriteArt.Draw("icon_shop", 96, 96, c =>
        {
            using var bag = RoundRect(new SKRect(14, 32, 82, 86), 10);
            Shadow(c, bag, 3, 3);
            Body(c, bag, Hex("#F07A4E"), 4, Hex("#8A3218"));
            using var handle = Stroke(Hex("#8A3218"), 6);
            // The arc is the upper half of an oval whose middle is at y = 32, the top edge of the
            // bag, so the handle's ends meet the bag exactly. The strap of icon_bag uses the same
            // rule with y = 22.
            c.DrawArc(new SKRect(30, 14, 66, 50), 180, 180, false, handle);
            using var coin = Circle(48, 60, 12);
            Body(c, coin, Palette.Gold, 3, Palette.GoldDark);
        }));
        list.Add(SpriteArt.Draw("icon_bag", 96, 96, c =>
        {
            using var pack = RoundRect(new SKRect(18, 22, 78, 88), 18);
            Shadow(c, pack, 3, 3);
            Body(c, pack, Hex("#7FA24A"), 4, Hex("#3D5220"));
            using var strap = Stroke(Hex("#3D5220"), 6);
            c.DrawArc(new SKRect(34, 8, 62, 36), 180, 180, false, strap);
            using var pocket = RoundRect(new SKRect(28, 52, 68, 80), 8);
            Body(c, pocket, Hex("#96B95E"), 3, Hex("#3D5220"));
            using var buckle = Fill(Palette.Gold);
            c.DrawRect(44, 50, 8, 10, buckle);
        }));
        list.Add(SpriteArt.Draw("icon_pet", 96, 96, c =>
        {
            // All five ovals go into one path, so a single shadow and body call treats the paw as
            // one shape.
            using var pad = new SKPath();
            pad.AddOval(new SKRect(26, 44, 70, 82));
            pad.AddOval(new SKRect(14, 28, 32, 50));
            pad.AddOval(new SKRect(30, 14, 48, 38));
            pad.AddOval(new SKRect(50, 14, 68, 38));
            pad.AddOval(new SKRect(66, 28, 84, 50));
            Shadow(c, pad, 3, 3);
            Body(c, pad, Hex("#F3A0B6"), 4, Hex("#8E3A55"));
        }));
        list.Add(SpriteArt.Draw("icon_skin", 96, 96, c =>
        {
            using var shirt = Poly(new(32, 14), new(40, 20), new(56, 20), new(64, 14), new(88, 30), new(78, 46), new(68, 40),
                new(68, 84), new(28, 84), new(28, 40), new(18, 46), new(8, 30));
            Shadow(c, shirt, 3, 3);
            Body(c, shirt, Palette.Blue, 4, Dark(Palette.Blue, 0.5f));
        }));
        list.Add(SpriteArt.Draw("icon_map", 96, 96, c =>
        {
            using var map = Poly(new(10, 22), new(34, 14), new(62, 22), new(86, 14), new(86, 78), new(62, 86), new(34, 78), new(10, 86));
            Shadow(c, map, 3, 3);
            Body(c, map, Hex("#EED7A1"), 4, Palette.WoodDark);
            // Each fold joins an upper corner of the outline with the lower corner straight below
            // it, so the folds have to move whenever the outline's points do.
            using (var fold = Stroke(new SKColor(150, 110, 60, 160), 3)) { c.DrawLine(34, 14, 34, 78, fold); c.DrawLine(62, 22, 62, 86, fold); }
            using var x = Stroke(Palette.Red, 5);
            c.DrawLine(44, 40, 54, 50, x);
            c.DrawLine(54, 40, 44, 50, x);
        }));
    }

    /// <summary>A two-handled cup on a stand; also the trophy item family.</summary>
    public static void Trophy(SKCanvas c, SKColor body, SKColor edge)
    {
        // All coordinates are fixed for a 96 px square, so a caller that needs another size has to
        // scale the canvas first. The handles are drawn before the cup, which then covers them
        // where they meet.
        using var handles = Stroke(edge, 7);
        // Angles run clockwise from the right-hand side, so 90 + 180 sweeps the left half of its
        // oval and 270 + 180 below sweeps the right half.
        c.DrawArc(new SKRect(8, 18, 40, 50), 90, 180, false, handles);
        c.DrawArc(new SKRect(56, 18, 88, 50), 270, 180, false, handles);
        using var cup = new SKPath();
        cup.MoveTo(22, 12); cup.LineTo(74, 12); cup.CubicTo(74, 46, 62, 58, 48, 60); cup.CubicTo(34, 58, 22, 46, 22, 12); cup.Close();
        Shadow(c, cup, 3, 3);
        Body(c, cup, body, 4, edge);
        // The stem starts at y = 58, 2 px above the lowest point of the cup, so no gap opens
        // between them; it ends at 72, where the foot begins.
        using var stem = RoundRect(new SKRect(42, 58, 54, 72), 2);
        Body(c, stem, body, 3, edge);
        using var foot = RoundRect(new SKRect(28, 72, 68, 86), 4);
        Body(c, foot, Dark(body, 0.1f), 4, edge);
        Gloss(c, 30, 18, 8, 22, 120);
    }
}
