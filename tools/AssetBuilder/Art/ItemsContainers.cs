/*
 * Fills a lookup from string key to drawing delegate for container-like items such as vases,
 * bowls, bags and boxes. Containers only stores the delegates; painting happens when one is later
 * called with a Look, which supplies canvas, colours, line width and name, and a Box to draw in. A
 * delegate typically fits and insets that box to f, then paints back to front in fractions of f,
 * so statement order decides what covers what. VasePath builds the outline for three entries,
 * ChestBox draws two, and Bird fills the birdcage. The canvas carries over between calls, so each
 * Save needs its Restore.
 */
using SkiaSharp;
using static Haul.AssetBuilder.Art.Paint;

namespace Haul.AssetBuilder.Art;

internal static partial class ItemArt
{
    /// <summary>A vase silhouette: neck, shoulder and belly widths as fractions of the box.</summary>
    private static SKPath VasePath(Box f, float neck, float belly, float foot, float shoulderY = 0.3f, float bellyY = 0.55f)
    {
        // The outline runs clockwise from the left end of the lip, and the caller owns the
        // returned path and must dispose it. Heights are fractions down the box.
        var p = new SKPath();
        float cx = f.X(0.5f);
        // Halves a width fraction so it can be added to and subtracted from the centre line: on a
        // box 100 wide, a belly of 0.95 reaches 47.5 to either side.
        float Hw(float frac) => f.W * frac / 2;
        p.MoveTo(cx - Hw(neck * 1.25f), f.Y(0));
        p.LineTo(cx + Hw(neck * 1.25f), f.Y(0));
        p.LineTo(cx + Hw(neck), f.Y(0.06f));
        // This curve and the next meet at bellyY with both neighbouring control points at belly
        // width, so the side is vertical there and shows no kink. Keep shoulderY above bellyY, and
        // bellyY above the fixed 0.8 below it, or the side doubles back.
        p.CubicTo(cx + Hw(neck), f.Y(shoulderY * 0.7f), cx + Hw(belly), f.Y(shoulderY), cx + Hw(belly), f.Y(bellyY));
        p.CubicTo(cx + Hw(belly), f.Y(0.8f), cx + Hw(foot * 1.1f), f.Y(0.9f), cx + Hw(foot), f.Y(1));
        p.LineTo(cx - Hw(foot), f.Y(1));
        // The left side repeats the right side's points in reverse order with the sign flipped, so
        // a change to one side must be made to the other or the vase turns lopsided.
        p.CubicTo(cx - Hw(foot * 1.1f), f.Y(0.9f), cx - Hw(belly), f.Y(0.8f), cx - Hw(belly), f.Y(bellyY));
        p.CubicTo(cx - Hw(belly), f.Y(shoulderY), cx - Hw(neck), f.Y(shoulderY * 0.7f), cx - Hw(neck), f.Y(0.06f));
        p.Close();
        return p;
    }

    /// <summary>
    /// Entries are set through the indexer, so a key that is already present is replaced without an
    /// exception and the last registration wins.
    /// </summary>
    private static void Containers(Dictionary<string, Action<Look, Box>> d)
    {
        d["vase"] = (l, b) =>
        {
            // A box narrower than 0.75 keeps its own ratio, and a wider one is capped: 0.5 stays
            // 0.5, while 1.2 becomes 0.75.
            var f = b.Fit(Math.Min(0.75f, b.W / b.H)).Inset(0.02f, 0.01f);
            var v = l.Variant % 3;
            // Variant 0 narrows the neck to 0.32, 1 raises the shoulder to 0.25 and 2 slims the
            // belly to 0.8. A negative remainder matches none of these tests and gets neck 0.4,
            // belly 0.95 and shoulder 0.35.
            using var p = VasePath(f, v == 0 ? 0.32f : 0.4f, v == 2 ? 0.8f : 0.95f, 0.5f, v == 1 ? 0.25f : 0.35f);
            l.Shape(p, l.Main);
            l.C.Save();
            // The bands and vine below run the full width of f, so the clip is what trims them to
            // the silhouette.
            l.C.ClipPath(p, antialias: true);
            // The tests run in order, so a name that matches both the blue and the gold words
            // comes out blue; a name matching neither uses the item's accent colour.
            var pattern = l.Name.Contains("青花") || l.Name.Contains("龙") ? Hex("#2A4FA0") : l.Name.Contains("景泰蓝") ? Palette.Gold : l.Accent;
            using (var band = Stroke(pattern, f.H * 0.03f))
            {
                l.C.DrawLine(f.X(0), f.Y(0.22f), f.X(1), f.Y(0.22f), band);
                l.C.DrawLine(f.X(0), f.Y(0.85f), f.X(1), f.Y(0.85f), band);
            }
            using (var vine = Stroke(pattern, f.W * 0.045f))
            {
                using var w = new SKPath();
                w.MoveTo(f.X(0), f.Y(0.55f));
                // Each pass spans a quarter of the width, with the control point above the middle
                // line on even k and below it on odd k. For k = 0 the curve goes from X 0 to 0.25
                // with its control at Y 0.42, and so peaks at 0.485, halfway there from 0.55. The
                // equal slopes at the joins keep the wave smooth.
                for (var k = 0; k < 4; k++)
                    w.QuadTo(f.X(0.125f + k * 0.25f), f.Y(k % 2 == 0 ? 0.42f : 0.68f), f.X(0.25f + k * 0.25f), f.Y(0.55f));
                l.C.DrawPath(w, vine);
            }
            if (l.Name.Contains("粉彩"))
                foreach (var (x, y) in new[] { (0.35f, 0.5f), (0.62f, 0.62f) }) l.Circle(f.X(x), f.Y(y), f.W * 0.09f, Hex("#F06A8A"), false);
            // Drops the clip before the highlight; left in place, it would also cut whatever is
            // drawn next on the same canvas.
            l.C.Restore();
            l.Shine(f.R(0.22f, 0.35f, 0.32f, 0.6f));
        };
        d["bowl"] = (l, b) =>
        {
            var f = b.Fit(1.9f).Inset(0.04f, 0.08f);
            using var p = new SKPath();
            p.MoveTo(f.X(0), f.Y(0.2f)); p.LineTo(f.X(1), f.Y(0.2f));
            p.CubicTo(f.X(1), f.Y(0.65f), f.X(0.75f), f.Y(0.8f), f.X(0.65f), f.Y(0.82f));
            p.LineTo(f.X(0.68f), f.Y(1)); p.LineTo(f.X(0.32f), f.Y(1)); p.LineTo(f.X(0.35f), f.Y(0.82f));
            p.CubicTo(f.X(0.25f), f.Y(0.8f), f.X(0), f.Y(0.65f), f.X(0), f.Y(0.2f));
            p.Close();
            l.Shape(p, l.Main);
            // The oval is centred on Y 0.2, the height of the straight top edge, so it hides that
            // edge and reads as the open mouth.
            l.Oval(f.R(0, 0.08f, 1, 0.32f), Dark(l.Main, 0.15f), false);
            using var band = Stroke(Dark(l.Main, 0.3f), l.Line);
            // Skia measures angles clockwise from the right, so 30 plus a sweep of 120 passes
            // through the bottom at 90 and follows the underside of the bowl.
            l.C.DrawArc(f.R(0.06f, 0.1f, 0.94f, 0.7f), 30, 120, false, band);
        };
        d["plate"] = (l, b) =>
        {
            var f = b.Fit(1).Inset(0.04f, 0.04f);
            l.Circle(f.X(0.5f), f.Y(0.5f), f.W * 0.48f, l.Main);
            l.Circle(f.X(0.5f), f.Y(0.5f), f.W * 0.32f, Dark(l.Main, 0.12f), false);
            using var vein = Stroke(Light(l.Main, 0.4f), l.Line * 1.2f);
            // Each pass shrinks the rectangle by 0.06 on all sides, from 0.2–0.8 down to
            // 0.32–0.68, which keeps the arcs concentric. Sweeping from 200 to 320 puts them
            // across the top.
            for (var k = 0; k < 3; k++) l.C.DrawArc(f.R(0.2f + k * 0.06f, 0.2f + k * 0.06f, 0.8f - k * 0.06f, 0.8f - k * 0.06f), 200, 120, false, vein);
            l.Shine(f.R(0.2f, 0.14f, 0.36f, 0.22f));
        };
        d["basin"] = (l, b) =>
        {
            var f = b.Fit(1.6f).Inset(0.04f, 0.12f);
            l.Polygon(l.Main, true, f.P(0, 0.2f), f.P(1, 0.2f), f.P(0.8f, 1), f.P(0.2f, 1));
            // The rim reaches 0.02 past f on both sides so that it overhangs the body, using the
            // margin left by the inset.
            l.Oval(f.R(-0.02f, 0.08f, 1.02f, 0.34f), Dark(l.Main, 0.15f), false);
            l.Label("喜", f.X(0.5f), f.Y(0.62f), f.H * 0.4f, Palette.Red);
        };
        d["wok"] = (l, b) =>
        {
            var f = b.Fit(1.2f).Inset(0.04f, 0.12f);
            // The handle goes first so that the pan covers its inner end, which starts inside the
            // pan's right edge at 0.88.
            l.Line2(f.P(0.82f, 0.4f), f.P(1.02f, 0.15f), Palette.Wood, f.H * 0.1f);
            using var p = new SKPath();
            p.MoveTo(f.X(0), f.Y(0.4f)); p.LineTo(f.X(0.88f), f.Y(0.4f));
            // The curve ends on the starting point, so the figure is complete without a Close
            // call.
            p.CubicTo(f.X(0.85f), f.Y(0.95f), f.X(0.03f), f.Y(0.95f), f.X(0), f.Y(0.4f));
            l.Shape(p, l.Main);
            l.Oval(f.R(0, 0.32f, 0.88f, 0.48f), Dark(l.Main, 0.3f), false);
            l.Circle(f.X(0.45f), f.Y(0.72f), f.W * 0.06f, Hex("#2A2A2A"), false);
        };
        d["can"] = (l, b) =>
        {
            var f = b.Fit(0.62f).Inset(0.04f, 0.05f);
            l.RRect(f.R(0, 0.08f, 1, 0.95f), f.W * 0.08f, Palette.Silver);
            l.RRect(f.R(0, 0.25f, 1, 0.78f), 2, Hex("#D8402E"), false);
            l.Label("罐", f.X(0.5f), f.Y(0.52f), f.W * 0.5f, Palette.Cream);
            l.Oval(f.R(0, 0.02f, 1, 0.16f), Light(Palette.Silver, 0.2f), false);
        };
        d["lunchbox"] = (l, b) =>
        {
            var f = b.Fit(1.7f).Inset(0.04f, 0.1f);
            l.RRect(f.R(0, 0.22f, 1, 1), f.H * 0.15f, l.Main);
            l.RRect(f.R(-0.02f, 0.12f, 1.02f, 0.38f), f.H * 0.1f, Light(l.Main, 0.15f), false);
            using var clip = Stroke(l.Ink, l.Line * 1.5f);
            // Sweeping 180 from 180 gives the upper half of the oval. Its ends come down at Y
            // 0.14, on the lid that starts at 0.12.
            l.C.DrawArc(f.R(0.4f, 0.0f, 0.6f, 0.28f), 180, 180, false, clip);
            l.Thin(f.P(0.3f, 0.6f), f.P(0.4f, 0.7f), Dark(l.Main, 0.3f), l.Line);
        };
        d["cutlery"] = (l, b) =>
        {
            var f = b.Fit(b.W / b.H).Inset(0.02f, 0.08f);
            // Knife, fork and spoon side by side, lying down in a wide box.
            Long(l, f, s =>
            {
                // The callback draws in upright coordinates, with the length of each piece along
                // Y. The three pieces sit in separate X columns: 0.15–0.3, 0.4–0.62 and 0.7–0.9.
                var w = s.W;
                l.RRect(s.R(0.15f, 0.05f, 0.3f, 0.55f), w * 0.07f, l.Main);
                l.RRect(s.R(0.19f, 0.55f, 0.26f, 0.98f), 3, l.Main);
                l.Oval(s.R(0.4f, 0.05f, 0.62f, 0.3f), l.Main);
                l.RRect(s.R(0.475f, 0.28f, 0.545f, 0.98f), 3, l.Main);
                l.RRect(s.R(0.7f, 0.12f, 0.9f, 0.3f), 3, l.Main);
                // The tines start at 0.7, 0.775 and 0.85 and the last ends at 0.9, so they span
                // the fork head exactly. They run down to 0.16, past the head's top at 0.12, which
                // leaves no gap.
                for (var k = 0; k < 3; k++) l.RRect(s.R(0.7f + k * 0.075f, 0.02f, 0.75f + k * 0.075f, 0.16f), 2, l.Main, false);
                l.RRect(s.R(0.765f, 0.28f, 0.835f, 0.98f), 3, l.Main);
            });
        };
        d["chopsticks"] = (l, b) => Long(l, b, s =>
        {
            var f = s.Fit(0.3f);
            l.Line2(f.P(0.2f, 0.02f), f.P(0.42f, 0.98f), l.Main, f.W * 0.12f);
            l.Line2(f.P(0.8f, 0.02f), f.P(0.58f, 0.98f), l.Main, f.W * 0.12f);
            // Drawn last because the sticks converge: at the bottom the centres are 0.08 apart but
            // the strokes are 0.12 wide, so this one lies over the other two.
            l.Line2(f.P(0.5f, 0.02f), f.P(0.5f, 0.98f), Dark(l.Main, 0.1f), f.W * 0.12f);
        });
        d["mug"] = (l, b) =>
        {
            var f = b.Fit(1.1f).Inset(0.08f, 0.1f);
            // The handle is one arc stroked twice. Ink at 0.14 under colour at 0.08 leaves an
            // outline of 0.03 of the width on either side, so both calls must use the same
            // rectangle and angles.
            using var h = Stroke(l.Ink, f.W * 0.14f);
            l.C.DrawArc(f.R(0.55f, 0.25f, 0.98f, 0.7f), -90, 180, false, h);
            using var h2 = Stroke(l.Main, f.W * 0.08f);
            l.C.DrawArc(f.R(0.55f, 0.25f, 0.98f, 0.7f), -90, 180, false, h2);
            l.RRect(f.R(0.02f, 0.1f, 0.76f, 0.98f), f.W * 0.08f, l.Main);
            l.RRect(f.R(0.02f, 0.1f, 0.76f, 0.18f), 2, Hex("#2A4FA0"), false);
            using var star = Star(f.X(0.39f), f.Y(0.56f), f.W * 0.17f, f.W * 0.07f);
            l.Flat(star, Palette.Red, l.Line * 0.6f);
        };
        d["thermos"] = (l, b) => Long(l, b, s =>
        {
            var f = s.Fit(0.42f);
            l.RRect(f.R(0.05f, 0.18f, 0.95f, 1f), f.W * 0.2f, Palette.Silver);
            l.RRect(f.R(0.1f, 0.02f, 0.9f, 0.2f), f.W * 0.12f, Hex("#3F7FC0"));
            l.RRect(f.R(0.05f, 0.5f, 0.95f, 0.62f), 2, Hex("#3F7FC0"), false);
            l.Shine(f.R(0.18f, 0.25f, 0.32f, 0.45f));
        });
        d["flask"] = (l, b) => Long(l, b, s =>
        {
            var f = s.Fit(0.55f);
            // The bottle gets a vertically shortened box while everything else uses f, which
            // leaves room at the top for the stopper drawn next.
            using var p = VasePath(f.Inset(0, 0.08f), 0.25f, 0.92f, 0.82f, 0.22f, 0.6f);
            l.Shape(p, l.Main);
            l.RRect(f.R(0.36f, 0.0f, 0.64f, 0.12f), 3, Dark(l.Main, 0.2f));
            using var orn = Stroke(Dark(l.Main, 0.3f), l.Line);
            l.C.DrawCircle(f.X(0.5f), f.Y(0.62f), f.W * 0.2f, orn);
            using var fl = Star(f.X(0.5f), f.Y(0.62f), f.W * 0.14f, f.W * 0.06f, 6);
            l.C.DrawPath(fl, orn);
        });
        d["canteen"] = (l, b) =>
        {
            var f = b.Fit(0.95f).Inset(0.06f, 0.04f);
            using var strap = Stroke(Hex("#6A5A30"), f.W * 0.06f);
            l.C.DrawArc(f.R(0.05f, 0f, 0.95f, 0.6f), 200, 140, false, strap);
            // The greens here are literals, so the item's main colour has no effect on this
            // drawing, and the two scratches must repeat the body's colour to stay a darker shade
            // of it.
            l.Oval(f.R(0.02f, 0.16f, 0.98f, 1f), Hex("#6F8A4A"));
            l.RRect(f.R(0.4f, 0.06f, 0.6f, 0.22f), 3, Hex("#4A4A40"));
            l.Thin(f.P(0.3f, 0.5f), f.P(0.36f, 0.6f), Dark(Hex("#6F8A4A"), 0.4f), l.Line * 1.2f);
            l.Thin(f.P(0.65f, 0.7f), f.P(0.7f, 0.78f), Dark(Hex("#6F8A4A"), 0.4f), l.Line * 1.2f);
        };
        d["pillbottle"] = (l, b) =>
        {
            var f = b.Fit(0.65f).Inset(0.08f, 0.06f);
            l.RRect(f.R(0.05f, 0.22f, 0.95f, 1f), f.W * 0.14f, new SKColor(200, 130, 50, 235));
            l.RRect(f.R(0.12f, 0.02f, 0.88f, 0.24f), f.W * 0.08f, SKColors.White);
            l.RRect(f.R(0.12f, 0.45f, 0.88f, 0.8f), 3, SKColors.White, false);
            // Both strokes of the cross are centred on Y 0.625, the middle of the white label that
            // runs from 0.45 to 0.8; move them together with the label.
            l.Thin(f.P(0.5f, 0.52f), f.P(0.5f, 0.73f), Palette.Red, l.Line * 1.4f);
            l.Thin(f.P(0.38f, 0.625f), f.P(0.62f, 0.625f), Palette.Red, l.Line * 1.4f);
        };
        d["snuff"] = (l, b) =>
        {
            var f = b.Fit(0.75f).Inset(0.1f, 0.04f);
            using var p = VasePath(f.Inset(0, 0.12f), 0.35f, 0.95f, 0.6f, 0.2f, 0.55f);
            l.Shape(p, new SKColor(230, 240, 245, 240));
            l.C.Save();
            l.C.ClipPath(p);
            // The lower corners reach beyond the bottle's narrowing sides, and the clip cuts them
            // off. The stopper sits above the bottle, so it has to wait until the clip is gone.
            l.Polygon(Hex("#6FA07A"), false, f.P(0.1f, 0.75f), f.P(0.35f, 0.5f), f.P(0.5f, 0.65f), f.P(0.7f, 0.45f), f.P(0.95f, 0.75f));
            l.C.Restore();
            l.Circle(f.X(0.5f), f.Y(0.1f), f.W * 0.16f, Palette.Red);
        };
        d["teapot"] = (l, b) =>
        {
            var f = b.Fit(1.5f).Inset(0.04f, 0.06f);
            // The spout is drawn before the body so that the body covers its base.
            l.Line2(f.P(0.2f, 0.55f), f.P(0.02f, 0.3f), l.Main, f.H * 0.1f);
            using var h = Stroke(l.Ink, f.H * 0.12f);
            l.C.DrawArc(f.R(0.66f, 0.3f, 0.95f, 0.8f), -80, 160, false, h);
            using var h2 = Stroke(l.Main, f.H * 0.07f);
            l.C.DrawArc(f.R(0.66f, 0.3f, 0.95f, 0.8f), -80, 160, false, h2);
            l.Oval(f.R(0.15f, 0.25f, 0.85f, 1f), l.Main);
            l.Oval(f.R(0.3f, 0.2f, 0.7f, 0.34f), Dark(l.Main, 0.15f), false);
            l.Circle(f.X(0.5f), f.Y(0.16f), f.H * 0.07f, Dark(l.Main, 0.15f), false);
            l.Shine(f.R(0.28f, 0.4f, 0.4f, 0.52f));
        };
        d["pillow"] = (l, b) =>
        {
            var f = b.Fit(b.W / b.H).Inset(0.02f, 0.12f);
            using var p = new SKPath();
            p.MoveTo(f.X(0), f.Y(0.1f));
            // A quadratic curve reaches only halfway to its control point, so the top edge sags
            // from 0.1 to 0.25 in the middle, not to 0.4.
            p.QuadTo(f.X(0.5f), f.Y(0.4f), f.X(1), f.Y(0.1f));
            p.LineTo(f.X(0.95f), f.Y(1)); p.LineTo(f.X(0.05f), f.Y(1)); p.Close();
            l.Shape(p, Hex("#E8E2C0"));
            using var crack = Stroke(new SKColor(120, 100, 60, 120), l.Line * 0.5f);
            // Gives seven slanted lines, starting at X 0.1, 0.23 and so on up to 0.88.
            for (var k = 0.1f; k < 0.9f; k += 0.13f) l.C.DrawLine(f.X(k), f.Y(0.4f), f.X(k + 0.08f), f.Y(0.9f), crack);
            l.Polygon(Hex("#2A6F5A"), false, f.P(0.3f, 0.6f), f.P(0.5f, 0.45f), f.P(0.7f, 0.6f), f.P(0.5f, 0.8f));
        };
        d["backpack"] = (l, b) =>
        {
            var f = b.Fit(0.85f).Inset(0.06f, 0.02f);
            using var strap = Stroke(l.Ink, f.W * 0.1f);
            // The loop's ends stop at Y 0.15, below the bag's top at 0.12, so the bag drawn next
            // hides them.
            l.C.DrawArc(f.R(0.3f, 0f, 0.7f, 0.3f), 180, 180, false, strap);
            l.RRect(f.R(0.05f, 0.12f, 0.95f, 1f), f.W * 0.22f, l.Main);
            l.RRect(f.R(0.2f, 0.55f, 0.8f, 0.92f), f.W * 0.1f, Light(l.Main, 0.15f));
            l.RRect(f.R(0.05f, 0.3f, 0.95f, 0.4f), 2, Dark(l.Main, 0.2f), false);
            l.RRect(f.R(0.44f, 0.5f, 0.56f, 0.62f), 2, Palette.Gold, false);
        };
        d["firstaid"] = (l, b) =>
        {
            var f = b.Fit(1.2f).Inset(0.05f, 0.08f);
            using var h = Stroke(l.Ink, l.Line * 2.4f);
            // A full rounded rectangle serves as the handle: the case starts at Y 0.16 and covers
            // the lower part, leaving a loop.
            l.C.DrawRoundRect(f.R(0.35f, 0.02f, 0.65f, 0.25f), 4, 4, h);
            l.RRect(f.R(0, 0.16f, 1, 1), f.H * 0.12f, Hex("#F4F4F0"));
            l.RRect(f.R(0.42f, 0.32f, 0.58f, 0.86f), 2, Palette.Red, false);
            l.RRect(f.R(0.28f, 0.5f, 0.72f, 0.68f), 2, Palette.Red, false);
        };
        d["toolbox"] = (l, b) =>
        {
            var f = b.Fit(1.5f).Inset(0.04f, 0.08f);
            using var h = Stroke(l.Ink, l.Line * 2.6f);
            l.C.DrawRoundRect(f.R(0.32f, 0.0f, 0.68f, 0.25f), 5, 5, h);
            l.RRect(f.R(0, 0.18f, 1, 1), f.H * 0.08f, l.Main);
            l.RRect(f.R(0, 0.18f, 1, 0.4f), f.H * 0.06f, Dark(l.Main, 0.15f), false);
            l.RRect(f.R(0.44f, 0.34f, 0.56f, 0.48f), 2, Palette.Silver, false);
            // Wraps part of f in a new Box so that the wrench scales to the lower left of the
            // front panel.
            Wrench(l, new Box(f.R(0.1f, 0.5f, 0.45f, 0.95f)), Palette.Silver);
        };
        d["jewelbox"] = (l, b) => ChestBox(l, b, jewels: true);
        d["chest"] = (l, b) => ChestBox(l, b, jewels: false);
        d["carton"] = (l, b) =>
        {
            var f = b.Fit(1.35f).Inset(0.04f, 0.06f);
            // The three faces share corners, and depth is one constant offset of 0.35 right and
            // 0.18 up: (0.65, 0.3) goes to (1, 0.12) and (0.65, 1) to (1, 0.82). Changing one
            // corner means changing it in each face that uses it.
            l.Polygon(Dark(l.Main, 0.1f), true, f.P(0, 0.3f), f.P(0.65f, 0.3f), f.P(0.65f, 1), f.P(0, 1));
            l.Polygon(Dark(l.Main, 0.3f), false, f.P(0.65f, 0.3f), f.P(1, 0.12f), f.P(1, 0.82f), f.P(0.65f, 1));
            l.Polygon(Light(l.Main, 0.15f), false, f.P(0, 0.3f), f.P(0.35f, 0.12f), f.P(1, 0.12f), f.P(0.65f, 0.3f));
            l.Polygon(Hex("#D8B070"), false, f.P(0.22f, 0.3f), f.P(0.36f, 0.3f), f.P(0.36f, 0.6f), f.P(0.22f, 0.6f));
            l.Label("↑↑", f.X(0.32f), f.Y(0.78f), f.H * 0.18f, Palette.Ink);
        };
        d["birdcage"] = (l, b) =>
        {
            var f = b.Fit(0.72f).Inset(0.04f, 0.02f);
            l.Ring(f.X(0.5f), f.Y(0.05f), f.W * 0.06f, l.Main, l.Line * 1.2f);
            using var dome = new SKPath();
            dome.AddArc(f.R(0.08f, 0.1f, 0.92f, 0.6f), 180, 180);
            // The wider ink stroke under the coloured one leaves 0.75 of a line width showing as
            // outline on either side.
            using (var o = Stroke(l.Ink, l.Line * 3)) l.C.DrawPath(dome, o);
            using (var s = Stroke(l.Main, l.Line * 1.5f)) l.C.DrawPath(dome, s);
            for (var k = 0.1f; k < 0.95f; k += 0.1f)
            {
                // Approximates the dome's height above each bar. At k = 0.5 the root is 0.5, so
                // the bar starts at Y 0.1, the top of the dome; at k = 0.1 it starts near 0.23.
                // Max keeps the root from becoming NaN if the loop is ever widened past about
                // 0.456 from the centre.
                var top = f.Y(0.35f) - MathF.Sqrt(MathF.Max(0, 0.25f - (k - 0.5f) * (k - 0.5f) * 1.2f)) * f.H * 0.5f;
                l.Thin(new SKPoint(f.X(k), top), f.P(k, 0.92f), l.Main, l.Line * 1.1f);
            }
            Bird(l, f.R(0.3f, 0.45f, 0.7f, 0.75f));
            // The base covers the lower ends of the bars, which stop at 0.92 inside it.
            l.RRect(f.R(0.02f, 0.88f, 0.98f, 1f), 4, l.Main);
            l.RRect(f.R(0.06f, 0.52f, 0.94f, 0.56f), 1, l.Main, false);
        };
    }

    /// <summary>
    /// Scales a bird facing right into r. The head's position follows the width but its radius
    /// follows the height, so r should be nearly square, as it is in the birdcage; in a much wider
    /// rectangle the beak parts from the head.
    /// </summary>
    private static void Bird(Look l, SKRect r)
    {
        l.Oval(new SKRect(r.Left, r.Top + r.Height * 0.3f, r.Right - r.Width * 0.2f, r.Bottom), Hex("#F2C230"), false);
        l.Circle(r.Right - r.Width * 0.28f, r.Top + r.Height * 0.35f, r.Height * 0.22f, Hex("#F2C230"), false);
        l.Polygon(Hex("#F07A30"), false, new(r.Right - r.Width * 0.12f, r.Top + r.Height * 0.3f), new(r.Right, r.Top + r.Height * 0.38f),
            new(r.Right - r.Width * 0.12f, r.Top + r.Height * 0.45f));
    }

    /// <summary>
    /// Draws the chest with dark trim and a silver lock, or with gold for both plus three gems when
    /// jewels is true. The body starts at 0.4 and the lid ends at 0.42, and the cross band from
    /// 0.38 to 0.46 goes on afterwards to hide that overlap.
    /// </summary>
    private static void ChestBox(Look l, Box b, bool jewels)
    {
        var f = b.Fit(1.5f).Inset(0.03f, 0.05f);
        var body = l.Main;
        var trim = jewels ? Palette.Gold : Dark(l.Main, 0.35f);
        using var lid = new SKPath();
        lid.MoveTo(f.X(0), f.Y(0.42f)); lid.LineTo(f.X(0), f.Y(0.25f));
        lid.CubicTo(f.X(0), f.Y(0.02f), f.X(1), f.Y(0.02f), f.X(1), f.Y(0.25f));
        lid.LineTo(f.X(1), f.Y(0.42f)); lid.Close();
        l.RRect(f.R(0, 0.4f, 1, 1), f.H * 0.06f, body);
        l.Shape(lid, Light(body, 0.1f));
        // Each x is the centre of an upright strap 0.1 wide, drawn over lid and body alike, so it
        // has to follow both.
        foreach (var x in new[] { 0.12f, 0.88f })
            l.RRect(f.R(x - 0.05f, 0.12f, x + 0.05f, 1f), 2, trim, false);
        l.RRect(f.R(0, 0.38f, 1, 0.46f), 2, trim, false);
        l.RRect(f.R(0.42f, 0.36f, 0.58f, 0.6f), 3, jewels ? Palette.Gold : Palette.Silver, false);
        l.Circle(f.X(0.5f), f.Y(0.47f), f.H * 0.03f, l.Ink, false);
        if (jewels)
        {
            l.Circle(f.X(0.3f), f.Y(0.7f), f.H * 0.07f, Hex("#E0203A"), false);
            l.Circle(f.X(0.7f), f.Y(0.7f), f.H * 0.07f, Hex("#2FA0E0"), false);
            l.Circle(f.X(0.5f), f.Y(0.22f), f.H * 0.07f, Hex("#3FBF7F"), false);
        }
    }
}
