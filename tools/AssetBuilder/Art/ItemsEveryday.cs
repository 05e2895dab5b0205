/*
 * Registers vector drawing routines for household items in a dictionary keyed by item kind, so
 * that a caller can look one up and run it with a Look and a Box. Filling the table draws nothing;
 * each lambda draws only when it is invoked, and holds no state between calls. A typical routine
 * narrows the box with Fit and Inset, then places parts by fractions of the result through X, Y, P
 * and R. Painting runs back to front, so the order of calls inside a routine decides what covers
 * what. Blanket and carpet share Textile, while many long thin items go through Stick or Long,
 * which pass a box to an inner callback.
 */
using SkiaSharp;
using static Haul.AssetBuilder.Art.Paint;

namespace Haul.AssetBuilder.Art;

internal static partial class ItemArt
{
    /// <summary>
    /// Entries are written through the indexer, so a key that is already in the dictionary is
    /// silently replaced instead of throwing. Coordinates are fractions of the fitted box, with y
    /// growing downwards; values below 0 or above 1 are legal and place a part just outside it.
    /// Bare radii such as 2 or 4 are absolute and do not scale with the box.
    /// </summary>
    private static void Everyday(Dictionary<string, Action<Look, Box>> d)
    {
        d[Generic] = (l, b) =>
        {
            var f = b.Fit(1).Inset(0.12f, 0.12f);
            l.RRect(f.R(0, 0.1f, 1, 1), f.Min * 0.12f, l.Main);
            l.RRect(f.R(0.1f, 0, 0.9f, 0.3f), f.Min * 0.08f, Light(l.Main, 0.2f), false);
            l.RRect(f.R(0.35f, 0.5f, 0.65f, 0.7f), f.Min * 0.05f, l.Accent, false);
        };
        d["unknown"] = (l, b) =>
        {
            var f = b.Fit(1).Inset(0.1f, 0.1f);
            // The outline closes without Close() because the last curve ends on the starting point
            // (0.5, 0.02). The first and third curves mirror each other about x = 0.5, for example
            // 0.62 against 0.38, so change them as a pair to keep the shape symmetric.
            using var p = new SKPath();
            p.MoveTo(f.X(0.5f), f.Y(0.02f));
            p.CubicTo(f.X(0.62f), f.Y(0.2f), f.X(1f), f.Y(0.25f), f.X(0.9f), f.Y(0.65f));
            p.CubicTo(f.X(0.85f), f.Y(0.95f), f.X(0.15f), f.Y(0.95f), f.X(0.1f), f.Y(0.65f));
            p.CubicTo(f.X(0f), f.Y(0.25f), f.X(0.38f), f.Y(0.2f), f.X(0.5f), f.Y(0.02f));
            l.Shape(p, Hex("#B8A98E"));
            l.Label("?", f.X(0.5f), f.Y(0.62f), f.Min * 0.5f, Palette.Ink);
        };
        d["screw"] = (l, b) => Stick(l, b, 0.26f, s =>
        {
            l.RRect(s.R(0.1f, 0.30f, 0.9f, 1f), s.W * 0.15f, Hex("#9AA3AC"));
            // Thread lines start at y = 0.38 and step by 0.09, giving seven lines with the last at
            // 0.92. Each drops 0.05 from left to right, so the last ends at 0.97, still on the
            // shank, which stops at 1.
            using (var th = Stroke(Dark(Hex("#9AA3AC"), 0.4f), l.Line * 0.8f))
                for (var y = 0.38f; y < 0.95f; y += 0.09f) l.C.DrawLine(s.X(0.1f), s.Y(y), s.X(0.9f), s.Y(y + 0.05f), th);
            // The head runs from -0.6 to 1.6, which is 2.2 times the width of s, so it sticks out
            // on both sides of the narrow box. It is drawn after the shank and overlaps its top by
            // 0.02 to leave no gap.
            l.RRect(s.R(-0.6f, 0.08f, 1.6f, 0.32f), s.W * 0.2f, Hex("#B8C0C8"));
            l.Thin(s.P(0.5f, 0.12f), s.P(0.5f, 0.28f), l.Ink, l.Line);
        });
        d["lighter"] = (l, b) =>
        {
            var f = b.Fit(0.6f).Inset(0.1f, 0.04f);
            l.RRect(f.R(0.05f, 0.3f, 0.95f, 1f), f.W * 0.18f, l.Main);
            l.RRect(f.R(0.2f, 0.12f, 0.8f, 0.32f), f.W * 0.08f, Palette.Silver);
            l.Circle(f.X(0.75f), f.Y(0.2f), f.W * 0.12f, Hex("#5A5F66"), false);
            // The flame starts at the top of the metal hood, y = 0.12, and its tip reaches -0.14,
            // above the fitted box. The second curve returns to the starting point, so the path
            // needs no Close().
            using var flame = new SKPath();
            flame.MoveTo(f.X(0.4f), f.Y(0.12f));
            flame.CubicTo(f.X(0.2f), f.Y(0.0f), f.X(0.45f), f.Y(-0.08f), f.X(0.4f), f.Y(-0.14f));
            flame.CubicTo(f.X(0.6f), f.Y(-0.04f), f.X(0.6f), f.Y(0.08f), f.X(0.4f), f.Y(0.12f));
            l.Flat(flame, Hex("#FFB030"), l.Line * 0.6f);
            l.Shine(f.R(0.18f, 0.4f, 0.35f, 0.8f));
        };
        d["matches"] = (l, b) =>
        {
            var f = b.Fit(1.3f).Inset(0.06f, 0.18f);
            l.RRect(f.R(0, 0.2f, 1, 1), f.H * 0.08f, Hex("#E8C890"));
            l.RRect(f.R(0.08f, 0.32f, 0.92f, 0.88f), f.H * 0.05f, Hex("#D8402E"), false);
            l.Label("火", f.X(0.5f), f.Y(0.6f), f.H * 0.42f, Palette.Cream);
            // Sticks stand at x = 0.25, 0.39 and 0.53 and lean right by 0.06 of the width. The
            // head is placed with the same 0.06 shift and the same y of -0.15 as the stick's upper
            // end; change both together or the heads come off.
            for (var i = 0; i < 3; i++)
            {
                var x = f.X(0.25f + i * 0.14f);
                l.Thin(new SKPoint(x, f.Y(0.25f)), new SKPoint(x + f.W * 0.06f, f.Y(-0.15f)), Hex("#E8D2A0"), l.Line * 1.4f);
                l.Circle(x + f.W * 0.06f, f.Y(-0.15f), l.Line * 1.3f, Hex("#B02020"), false);
            }
        };
        d["key"] = (l, b) => Stick(l, b, 0.34f, s =>
        {
            l.RRect(s.R(0.35f, 0.3f, 0.65f, 1f), s.W * 0.1f, l.Main);
            // Both teeth begin at x = 0.6, inside the shaft, whose right edge is at 0.65, so they
            // join it without a gap. Their right ends differ, 1 and 0.95, to give the bit an
            // uneven profile.
            l.RRect(s.R(0.6f, 0.75f, 1f, 0.84f), 2, l.Main, false);
            l.RRect(s.R(0.6f, 0.88f, 0.95f, 0.97f), 2, l.Main, false);
            using var bow = new SKPath();
            bow.AddCircle(s.X(0.5f), s.Y(0.18f), s.W * 0.5f);
            using var hole = Paint.Circle(s.X(0.5f), s.Y(0.18f), s.W * 0.2f);
            // Subtracting the hole from the disc makes a real opening, so whatever lies behind the
            // icon shows through. Painting a smaller circle on top would need to know the
            // background colour.
            using var shape = bow.Op(hole, SKPathOp.Difference);
            l.Shape(shape, l.Main);
        });
        d["eraser"] = (l, b) =>
        {
            var f = b.Fit(1.4f).Inset(0.05f, 0.22f);
            l.Polygon(l.Main, true, f.P(0.12f, 0), f.P(1, 0), f.P(0.88f, 1), f.P(0, 1));
            // The coloured half keeps the slant of the whole eraser: bottom corners sit 0.12 left
            // of the top ones, so the dividing edge goes from 0.5 to 0.38. A different slant in
            // one polygon would show as a crooked end.
            l.Polygon(Hex("#4F8FE0"), false, f.P(0.5f, 0), f.P(1, 0), f.P(0.88f, 1), f.P(0.38f, 1));
        };
        d["marbles"] = (l, b) =>
        {
            var f = b.Fit(1).Inset(0.08f, 0.08f);
            // Colours and positions are paired by index and the loop below runs to a fixed 3, so a
            // new marble needs an entry in both arrays and a higher limit.
            var cols = new[] { Hex("#4FA0E0"), Hex("#E8503A"), Hex("#3FBF7F") };
            var pos = new[] { (0.32f, 0.62f), (0.68f, 0.62f), (0.5f, 0.32f) };
            for (var i = 0; i < 3; i++)
            {
                var (x, y) = pos[i];
                // Marbles overlap: the lower two have centres 0.36 apart but radii of 0.22 each.
                // Array order is therefore stacking order, and the top marble, last in the list,
                // lies over the other two.
                l.Circle(f.X(x), f.Y(y), f.W * 0.22f, Light(cols[i], 0.35f));
                using var swirl = Stroke(cols[i], f.W * 0.06f);
                // Skia measures angles clockwise from the right-hand side, so 200 plus a sweep of
                // 160 goes from just above the left, over the top, and stops at the right.
                l.C.DrawArc(new SKRect(f.X(x - 0.14f), f.Y(y - 0.14f), f.X(x + 0.14f), f.Y(y + 0.14f)), 200, 160, false, swirl);
                l.Shine(new SKRect(f.X(x - 0.13f), f.Y(y - 0.16f), f.X(x - 0.02f), f.Y(y - 0.08f)));
            }
        };
        d["candle"] = (l, b) => Long(l, b, s =>
        {
            var f = s.Fit(0.42f);
            l.RRect(f.R(0.15f, 0.3f, 0.85f, 1f), f.W * 0.12f, l.Main);
            using var drip = new SKPath();
            drip.AddRoundRect(f.R(0.58f, 0.3f, 0.72f, 0.52f), f.W * 0.06f, f.W * 0.06f);
            l.Flat(drip, Light(l.Main, 0.4f), l.Line * 0.5f);
            l.Thin(f.P(0.5f, 0.3f), f.P(0.5f, 0.22f), l.Ink, l.Line);
            using var flame = new SKPath();
            flame.AddOval(f.R(0.34f, 0.04f, 0.66f, 0.25f));
            l.Flat(flame, Hex("#FFB030"), l.Line * 0.6f);
            // The gradient fades to zero alpha at the same radius as the circle drawn with it, f.W
            // * 0.5, so the glow has no hard rim. It is painted last and therefore tints the flame
            // and the top of the wax as well.
            using var glow = Radial(f.P(0.5f, 0.15f), f.W * 0.5f, new SKColor(255, 220, 120, 110), new SKColor(255, 200, 80, 0));
            l.C.DrawCircle(f.X(0.5f), f.Y(0.15f), f.W * 0.5f, glow);
        });
        d["candlestick"] = (l, b) => Long(l, b, s =>
        {
            var f = s.Fit(0.55f);
            l.Polygon(l.Main, true, f.P(0.2f, 1), f.P(0.8f, 1), f.P(0.6f, 0.85f), f.P(0.4f, 0.85f));
            l.RRect(f.R(0.42f, 0.4f, 0.58f, 0.88f), 3, l.Main, false);
            l.Oval(f.R(0.32f, 0.62f, 0.68f, 0.7f), Dark(l.Main, 0.1f), false);
            // The dish goes down before the candle, whose bottom edge at 0.38 lies inside the
            // dish's 0.34 to 0.44, so the candle appears to stand in it.
            l.Oval(f.R(0.18f, 0.34f, 0.82f, 0.44f), l.Main, false);
            l.RRect(f.R(0.38f, 0.12f, 0.62f, 0.38f), 3, Palette.Cream, false);
            using var flame = new SKPath();
            flame.AddOval(f.R(0.42f, 0.0f, 0.58f, 0.12f));
            l.Flat(flame, Hex("#FFB030"), l.Line * 0.5f);
        });
        d["pencil"] = (l, b) => Stick(l, b, 0.28f, p =>
        {
            l.Polygon(Hex("#F0C040"), true, p.P(0, 0.18f), p.P(1, 0.18f), p.P(1, 0.8f), p.P(0, 0.8f));
            l.Polygon(Hex("#E8C890"), false, p.P(0, 0.8f), p.P(1, 0.8f), p.P(0.5f, 1.02f));
            // The lead has to stay within the sharpened wood. At y = 0.95 the wood triangle spans
            // about 0.34 to 0.66, so the lead's 0.35 to 0.65 just fits, and both shapes share the
            // tip at (0.5, 1.02).
            l.Polygon(l.Ink, false, p.P(0.35f, 0.95f), p.P(0.65f, 0.95f), p.P(0.5f, 1.02f));
            l.RRect(p.R(0, 0.08f, 1, 0.2f), 2, Palette.Silver, false);
            l.RRect(p.R(0, 0, 1, 0.1f), p.W * 0.3f, Hex("#F29AB0"), false);
        });
        d["pen"] = (l, b) => Stick(l, b, 0.26f, p =>
        {
            l.RRect(p.R(0, 0, 1, 0.7f), p.W * 0.45f, Hex("#2A2E3A"));
            l.RRect(p.R(0.05f, 0.3f, 0.95f, 0.36f), 1, l.Main, false);
            l.Thin(p.P(0.85f, 0.04f), p.P(0.85f, 0.28f), l.Main, l.Line);
            l.Polygon(l.Main, false, p.P(0.1f, 0.7f), p.P(0.9f, 0.7f), p.P(0.5f, 1.02f));
        });
        d["toothbrush"] = (l, b) => Long(l, b, s =>
        {
            var f = s.Fit(0.36f);
            l.RRect(f.R(0.32f, 0.22f, 0.68f, 1f), f.W * 0.18f, Hex("#4FA0E0"));
            l.RRect(f.R(0.28f, 0.02f, 0.72f, 0.26f), f.W * 0.1f, Hex("#4FA0E0"), false);
            // Each tuft is 0.04 high on a pitch of 0.055, leaving gaps of 0.015. The fourth ends
            // at 0.245, just inside the head's lower edge at 0.26, so a fifth tuft would run past
            // it.
            for (var i = 0; i < 4; i++)
                l.RRect(f.R(0.72f, 0.04f + i * 0.055f, 1f, 0.08f + i * 0.055f), 2, SKColors.White, false);
        });
        d["sock"] = (l, b) =>
        {
            var f = b.Fit(1.2f).Inset(0.05f, 0.05f);
            using var p = new SKPath();
            p.MoveTo(f.X(0.05f), f.Y(0.05f)); p.LineTo(f.X(0.45f), f.Y(0.05f)); p.LineTo(f.X(0.45f), f.Y(0.5f));
            // Both arcs begin exactly where the preceding line ends, which keeps the outline
            // smooth; with forceMoveTo false Skia would otherwise add a joining line. The toe arc
            // goes from the top (0.85, 0.5) clockwise to (0.85, 0.95), and the heel arc from (0.2,
            // 0.95) to (0.05, 0.75), after which Close() draws the back of the leg.
            p.LineTo(f.X(0.85f), f.Y(0.5f)); p.ArcTo(new SKRect(f.X(0.7f), f.Y(0.5f), f.X(1f), f.Y(0.95f)), -90, 180, false);
            p.LineTo(f.X(0.2f), f.Y(0.95f)); p.ArcTo(new SKRect(f.X(0.05f), f.Y(0.55f), f.X(0.35f), f.Y(0.95f)), 90, 90, false);
            p.Close();
            l.Shape(p, l.Main);
            l.RRect(f.R(0.02f, 0.02f, 0.48f, 0.18f), 3, SKColors.White, false);
            l.Oval(f.R(0.75f, 0.55f, 0.98f, 0.92f), Palette.Cream, false);
        };
        d["shoe"] = (l, b) =>
        {
            var f = b.Fit(1.8f).Inset(0.04f, 0.1f);
            using var p = new SKPath();
            p.MoveTo(f.X(0.05f), f.Y(0.1f)); p.LineTo(f.X(0.4f), f.Y(0.1f)); p.LineTo(f.X(0.5f), f.Y(0.4f));
            p.CubicTo(f.X(0.8f), f.Y(0.45f), f.X(1f), f.Y(0.55f), f.X(1f), f.Y(0.8f));
            p.LineTo(f.X(0.02f), f.Y(0.8f)); p.Close();
            l.Shape(p, l.Main);
            // The sole covers the upper's bottom edge at 0.8 and runs slightly past the toe, to
            // 1.02, so it must be painted after the upper.
            l.RRect(f.R(0f, 0.78f, 1.02f, 0.98f), f.H * 0.1f, Hex("#E8E2D2"), false);
            using var lace = Stroke(SKColors.White, l.Line);
            for (var i = 0; i < 3; i++) l.C.DrawLine(f.X(0.42f + i * 0.08f), f.Y(0.3f + i * 0.06f), f.X(0.52f + i * 0.08f), f.Y(0.5f), lace);
        };
        d["rope"] = (l, b) =>
        {
            // A coiled hank with its loose end hanging down.
            var f = b.Fit(Math.Min(1f, b.W / b.H * 1.6f)).Inset(0.04f, 0.04f);
            // Sizes below derive from the shorter side, so the coil stays round in a tall box and
            // extra height only lengthens the loose end. The outermost ring reaches about 0.465 of
            // f.Min from the centre, and the centre lies 0.48 below the top, so the coil stays
            // inside.
            var coil = f.Min * 0.46f;
            var cx = f.X(0.5f);
            var cy = f.Y(0f) + coil + f.Min * 0.02f;
            // Drawn before the rings so that they hide where the loose end leaves the coil.
            l.Line2(new SKPoint(cx + coil * 0.5f, cy + coil * 0.7f), new SKPoint(cx + coil * 0.3f, f.Y(0.97f)), l.Main, f.Min * 0.1f);
            // Ring radii are 0.88, 0.63 and 0.38 of coil, a step of 0.115 of f.Min against a
            // thickness of 0.12, so neighbours just touch without a gap. The middle ring is darker
            // to keep them apart visually.
            for (var i = 0; i < 3; i++) l.Ring(cx, cy, coil * (0.88f - i * 0.25f), i % 2 == 0 ? l.Main : Dark(l.Main, 0.1f), f.Min * 0.12f);
            using var tw = Stroke(Dark(l.Main, 0.35f), l.Line * 0.7f);
            for (var a = 0; a < 24; a++)
            {
                var t = a * MathF.PI / 12;
                for (var i = 0; i < 3; i++)
                {
                    // Must repeat the radius formula used for the rings above, or the twist marks
                    // drift off the rope. Each mark spans 0.05 of f.Min either side of r, within
                    // the ring's half thickness of 0.06, and its outer end is turned on by 0.15
                    // radians to give the slant. Twenty-four angles of 15 degrees go once round.
                    var r = coil * (0.88f - i * 0.25f);
                    l.C.DrawLine(cx + MathF.Cos(t) * (r - f.Min * 0.05f), cy + MathF.Sin(t) * (r - f.Min * 0.05f),
                        cx + MathF.Cos(t + 0.15f) * (r + f.Min * 0.05f), cy + MathF.Sin(t + 0.15f) * (r + f.Min * 0.05f), tw);
                }
            }
            l.RRect(new SKRect(cx + coil * 0.15f, f.Y(0.92f), cx + coil * 0.45f, f.Y(1f)), 2, Light(l.Main, 0.3f), false);
        };
        d["broom"] = (l, b) => Long(l, b, s =>
        {
            var f = s.Fit(0.4f);
            l.Line2(f.P(0.5f, 0f), f.P(0.5f, 0.62f), Hex("#D8B46A"), f.W * 0.12f);
            l.Polygon(Hex("#C9A04A"), true, f.P(0.3f, 0.6f), f.P(0.7f, 0.6f), f.P(1f, 1f), f.P(0f, 1f));
            using var st = Stroke(Dark(Hex("#C9A04A"), 0.35f), l.Line * 0.7f);
            // The tops use the same narrowing as the bristle shape, which is 0.4 wide at the top
            // and 1 at the bottom: k = 0.15 starts at x = 0.36 and fans out to 0.15. The red
            // binding drawn next hides these upper ends.
            for (var k = 0.15f; k < 0.9f; k += 0.14f) l.C.DrawLine(f.X(0.5f + (k - 0.5f) * 0.4f), f.Y(0.65f), f.X(k), f.Y(0.98f), st);
            l.RRect(f.R(0.28f, 0.58f, 0.72f, 0.66f), 2, Palette.Red, false);
        });
        d["umbrella"] = (l, b) => Long(l, b, s =>
        {
            // Open canopy on top, shaft and a crook handle below.
            // The canopy keeps its own proportions; a taller box gets a longer shaft.
            var f = s.Fit(Math.Max(0.4f, s.W / s.H));
            var cx = f.X(0.5f);
            // Turns a canopy depth of 0.55 times the width into a fraction of the height, capped
            // at 0.34. With f.W = 40 and f.H = 100 it gives 0.22; a square box would give 0.55 and
            // is held at 0.34, leaving room for the shaft.
            var rim = Math.Min(0.34f, f.W * 0.55f / f.H);
            using var canopy = new SKPath();
            canopy.MoveTo(f.X(0f), f.Y(rim));
            canopy.CubicTo(f.X(0f), f.Y(0.02f), f.X(1f), f.Y(0.02f), f.X(1f), f.Y(rim));
            // Runs from right to left because the dome curve has just ended at the right rim. The
            // first scallop ends at 0.75 and the last at 0, the starting point, with control
            // points above the rim so that the edge arches upwards.
            for (var i = 3; i >= 0; i--)
                canopy.QuadTo(f.X(0.125f + i * 0.25f), f.Y(rim * 0.8f), f.X(i * 0.25f), f.Y(rim));
            canopy.Close();
            l.Thin(f.P(0.5f, rim), f.P(0.5f, 0.86f), l.Ink, f.W * 0.07f);
            l.Thin(f.P(0.5f, rim), f.P(0.5f, 0.86f), Hex("#8A939C"), f.W * 0.035f);
            l.Shape(canopy, l.Main);
            using var rib = Stroke(Dark(l.Main, 0.35f), l.Line * 0.7f);
            foreach (var x in new[] { 0.25f, 0.5f, 0.75f })
                l.C.DrawLine(cx, f.Y(0.03f), f.X(x), f.Y(rim * 0.95f), rib);
            l.Thin(f.P(0.5f, 0.03f), f.P(0.5f, -0.01f), l.Ink, l.Line * 1.5f);
            using var handle = new SKPath();
            handle.MoveTo(cx, f.Y(0.85f));
            handle.ArcTo(new SKRect(cx - f.W * 0.2f, f.Y(0.8f), cx, f.Y(0.96f)), 0, 180, false);
            // The same path is stroked twice, wide in ink and then narrower in brown, so the ink
            // left showing forms an outline of 0.0225 of the width on each side. The shaft above
            // uses the same method.
            using (var o = Stroke(l.Ink, f.W * 0.11f)) l.C.DrawPath(handle, o);
            using (var h = Stroke(Hex("#8A5A30"), f.W * 0.065f)) l.C.DrawPath(handle, h);
        });
        d["hat"] = (l, b) =>
        {
            var f = b.Fit(1.3f).Inset(0.02f, 0.1f);
            l.Oval(f.R(0, 0.45f, 1, 0.95f), l.Main);
            using var crown = new SKPath();
            crown.MoveTo(f.X(0.25f), f.Y(0.7f));
            crown.CubicTo(f.X(0.25f), f.Y(0.05f), f.X(0.75f), f.Y(0.05f), f.X(0.75f), f.Y(0.7f));
            crown.Close();
            l.Shape(crown, Light(l.Main, 0.1f));
            l.RRect(f.R(0.26f, 0.52f, 0.74f, 0.64f), 2, Palette.Red, false);
            using var weave = Stroke(Dark(l.Main, 0.25f), l.Line * 0.6f);
            for (var k = 0.1f; k < 0.95f; k += 0.1f) l.C.DrawLine(f.X(k), f.Y(0.75f), f.X(k + 0.04f), f.Y(0.9f), weave);
        };
        d["doll"] = (l, b) =>
        {
            var f = b.Fit(0.9f).Inset(0.1f, 0.02f);
            l.Polygon(Hex("#D84A5A"), true, f.P(0.5f, 0.4f), f.P(0.95f, 0.95f), f.P(0.05f, 0.95f));
            l.Line2(f.P(0.3f, 0.55f), f.P(0.08f, 0.72f), Hex("#F6D2B4"), f.W * 0.1f);
            l.Line2(f.P(0.7f, 0.55f), f.P(0.92f, 0.72f), Hex("#F6D2B4"), f.W * 0.1f);
            l.Circle(f.X(0.5f), f.Y(0.28f), f.W * 0.24f, Hex("#F6D2B4"));
            using var hair = new SKPath();
            // An arc left open is filled as if closed by its chord, so this covers the upper half
            // of the face down to y = 0.28. The eyes at 0.3 sit just below that line and are drawn
            // afterwards to stay visible.
            hair.AddArc(new SKRect(f.X(0.26f), f.Y(0.04f), f.X(0.74f), f.Y(0.52f)), 180, 180);
            l.Flat(hair, Hex("#6A3A20"));
            var eye = Fill(l.Ink);
            l.C.DrawCircle(f.X(0.42f), f.Y(0.3f), l.Line, eye);
            l.C.DrawCircle(f.X(0.58f), f.Y(0.3f), l.Line, eye);
            eye.Dispose();
            using var st = Dashed(l.Ink, l.Line * 0.6f, 4, 4);
            l.C.DrawLine(f.X(0.5f), f.Y(0.55f), f.X(0.5f), f.Y(0.9f), st);
        };
        d["bucket"] = (l, b) =>
        {
            var f = b.Fit(1).Inset(0.1f, 0.06f);
            // The handle's ends fall at y = 0.3, below the bucket's top edge, so drawing it first
            // lets the body and rim cover them.
            using var handle = Stroke(l.Ink, l.Line * 1.5f);
            l.C.DrawArc(f.R(0.1f, 0f, 0.9f, 0.6f), 180, 180, false, handle);
            l.Polygon(l.Main, true, f.P(0.05f, 0.28f), f.P(0.95f, 0.28f), f.P(0.82f, 1f), f.P(0.18f, 1f));
            l.Oval(f.R(0.05f, 0.22f, 0.95f, 0.36f), Dark(l.Main, 0.3f), false);
            l.Thin(f.P(0.4f, 0.6f), f.P(0.5f, 0.8f), l.Ink, l.Line);
        };
        d["blanket"] = (l, b) => Textile(l, b, stripes: true);
        d["carpet"] = (l, b) => Textile(l, b, stripes: false);
        d["mattress"] = (l, b) =>
        {
            var f = b.Fit(2f).Inset(0.02f, 0.18f);
            l.RRect(f.R(0, 0.1f, 1, 0.9f), f.H * 0.2f, l.Main);
            using var q = Stroke(Dark(l.Main, 0.2f), l.Line * 0.7f);
            // Seams fall at 0.2, 0.4, 0.6 and 0.8, and the buttons below at odd tenths, midway
            // between them.
            for (var k = 0.2f; k < 0.9f; k += 0.2f) l.C.DrawLine(f.X(k), f.Y(0.15f), f.X(k), f.Y(0.85f), q);
            foreach (var x in new[] { 0.1f, 0.3f, 0.5f, 0.7f, 0.9f })
                l.Circle(f.X(x), f.Y(0.5f), l.Line * 1.2f, Dark(l.Main, 0.25f), false);
            l.RRect(f.R(0.62f, 0.22f, 0.78f, 0.34f), 3, Hex("#C8B890"), false);
        };
        d["sleepingbag"] = (l, b) =>
        {
            var f = b.Fit(1.5f).Inset(0.04f, 0.08f);
            l.RRect(f.R(0, 0, 1, 1), f.H * 0.3f, l.Main);
            l.Oval(f.R(0.68f, 0.1f, 0.98f, 0.9f), Dark(l.Main, 0.15f), false);
            l.Oval(f.R(0.75f, 0.28f, 0.92f, 0.72f), Light(l.Main, 0.25f), false);
            using var zip = Dashed(Palette.Gold, l.Line, 5, 4);
            l.C.DrawLine(f.X(0.06f), f.Y(0.5f), f.X(0.68f), f.Y(0.5f), zip);
        };
        d["stool"] = (l, b) =>
        {
            var f = b.Fit(1.5f).Inset(0.05f, 0.05f);
            l.Line2(f.P(0.2f, 0.35f), f.P(0.12f, 1f), Dark(Palette.Wood, 0.1f), f.W * 0.06f);
            l.Line2(f.P(0.8f, 0.35f), f.P(0.88f, 1f), Dark(Palette.Wood, 0.1f), f.W * 0.06f);
            // The third leg is shorter, thinner and darker, which makes it read as standing
            // further back. The seat is painted last to hide the tops of the legs.
            l.Line2(f.P(0.6f, 0.35f), f.P(0.66f, 0.75f), Dark(Palette.Wood, 0.25f), f.W * 0.05f);
            l.RRect(f.R(0, 0.18f, 1, 0.38f), f.H * 0.08f, Palette.Wood);
        };
        d["chair"] = (l, b) =>
        {
            // Folding chair seen from the side: back posts, canvas back and seat, crossed legs.
            var f = b.Fit(0.7f).Inset(0.08f, 0.02f);
            var metal = Hex("#5A6370");
            var canvas = Hex("#3F7FC0");
            l.Line2(f.P(0.2f, 0.02f), f.P(0.25f, 0.56f), metal, f.W * 0.05f);
            l.Line2(f.P(0.25f, 0.56f), f.P(0.85f, 1f), metal, f.W * 0.05f);
            l.Line2(f.P(0.85f, 0.56f), f.P(0.18f, 1f), metal, f.W * 0.05f);
            l.RRect(f.R(0.12f, 0.05f, 0.36f, 0.4f), 4, canvas);
            l.RRect(f.R(0.2f, 0.5f, 0.95f, 0.6f), 4, canvas);
            // The pivot is placed by hand near where the two legs cross, at about (0.53, 0.77), so
            // it has to be moved if either leg changes.
            l.Circle(f.X(0.52f), f.Y(0.78f), l.Line * 1.3f, Palette.Silver, false);
        };
        d["tyre"] = (l, b) =>
        {
            var f = b.Fit(1).Inset(0.04f, 0.04f);
            using var ring = new SKPath();
            ring.AddCircle(f.X(0.5f), f.Y(0.5f), f.W * 0.48f);
            using var hole = Paint.Circle(f.X(0.5f), f.Y(0.5f), f.W * 0.28f);
            using var shape = ring.Op(hole, SKPathOp.Difference);
            l.Shape(shape, Hex("#3A3D44"));
            using var tread = Stroke(Hex("#5A5F66"), l.Line * 1.2f);
            // Sixteen marks, 22.5 degrees apart, run from 0.33 to 0.44 of the width, inside the
            // rubber band of 0.28 to 0.48. Both axes scale by f.W to keep the ring of marks
            // circular.
            for (var i = 0; i < 16; i++)
            {
                var a = i * MathF.PI / 8;
                l.C.DrawLine(f.X(0.5f) + MathF.Cos(a) * f.W * 0.33f, f.Y(0.5f) + MathF.Sin(a) * f.W * 0.33f,
                    f.X(0.5f) + MathF.Cos(a) * f.W * 0.44f, f.Y(0.5f) + MathF.Sin(a) * f.W * 0.44f, tread);
            }
            l.Ring(f.X(0.5f), f.Y(0.5f), f.W * 0.26f, Palette.Silver, l.Line * 1.2f);
        };
        d["tent"] = (l, b) =>
        {
            var f = b.Fit(1.3f).Inset(0.04f, 0.08f);
            l.Polygon(l.Main, true, f.P(0.5f, 0.02f), f.P(1f, 0.95f), f.P(0f, 0.95f));
            l.Polygon(Dark(l.Main, 0.35f), false, f.P(0.5f, 0.35f), f.P(0.66f, 0.95f), f.P(0.34f, 0.95f));
            l.Thin(f.P(0.5f, 0.02f), f.P(0.5f, -0.04f), l.Ink, l.Line * 1.4f);
            l.Thin(f.P(0f, 0.95f), f.P(1f, 0.95f), Hex("#6A7A3A"), l.Line * 2);
        };
        d["belt"] = (l, b) =>
        {
            // Passing the box's own ratio lets the strap follow the shape of the box, where most
            // other entries give a fixed ratio.
            var f = b.Fit(b.W / b.H).Inset(0.02f, 0.2f);
            l.RRect(f.R(0, 0.3f, 1, 0.7f), f.H * 0.1f, l.Main);
            using var holes = Fill(l.Ink);
            for (var k = 0.08f; k < 0.3f; k += 0.06f) l.C.DrawCircle(f.X(k), f.Y(0.5f), l.Line * 0.9f, holes);
            // Ink goes under gold on the same rectangle; the difference in stroke width, 3.2
            // against 1.8, leaves 0.7 of l.Line as outline on each side.
            using var buckle = Stroke(l.Ink, l.Line * 3.2f);
            l.C.DrawRoundRect(f.R(0.7f, 0.12f, 0.9f, 0.88f), 6, 6, buckle);
            using var buckle2 = Stroke(Palette.Gold, l.Line * 1.8f);
            l.C.DrawRoundRect(f.R(0.7f, 0.12f, 0.9f, 0.88f), 6, 6, buckle2);
        };
    }

    /// <summary>
    /// Draws the flat cloth behind "blanket" and "carpet". The flag picks the pattern only; base
    /// and fringe are common. Stripes lie at 0.25, 0.5 and 0.75 of the height, while the carpet
    /// gets two nested panels and two diamonds centred on (0.5, 0.5), painted from largest to
    /// smallest so that each stays visible.
    /// </summary>
    private static void Textile(Look l, Box b, bool stripes)
    {
        var f = b.Fit(b.W / b.H).Inset(0.03f, 0.08f);
        l.RRect(f.Rect, f.Min * 0.08f, l.Main);
        if (stripes)
        {
            using var s = Stroke(Light(l.Main, 0.35f), f.H * 0.08f);
            for (var k = 0.25f; k < 0.9f; k += 0.25f) l.C.DrawLine(f.X(0.02f), f.Y(k), f.X(0.98f), f.Y(k), s);
        }
        else
        {
            l.RRect(f.R(0.1f, 0.14f, 0.9f, 0.86f), 4, Hex("#E8C060"), false);
            l.RRect(f.R(0.16f, 0.24f, 0.84f, 0.76f), 4, Hex("#2A3A7A"), false);
            l.Polygon(l.Main, false, f.P(0.5f, 0.3f), f.P(0.7f, 0.5f), f.P(0.5f, 0.7f), f.P(0.3f, 0.5f));
            l.Polygon(Hex("#E8C060"), false, f.P(0.5f, 0.4f), f.P(0.58f, 0.5f), f.P(0.5f, 0.6f), f.P(0.42f, 0.5f));
        }
        using var fringe = Stroke(Light(l.Main, 0.4f), l.Line);
        // Nineteen threads per edge, at x from 0.04 to 0.94, reach 5% of the height beyond the
        // cloth at top and bottom, so they draw outside f.
        for (var k = 0.04f; k < 0.98f; k += 0.05f)
        {
            l.C.DrawLine(f.X(k), f.Y(1f), f.X(k), f.Y(1.05f), fringe);
            l.C.DrawLine(f.X(k), f.Y(0f), f.X(k), f.Y(-0.05f), fringe);
        }
    }
}
