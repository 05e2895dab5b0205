/*
 * Adds drawing routines for tools, instruments and small devices to the dictionary it is given,
 * under string keys. As with the other item tables, the lambdas draw nothing until they are called
 * with a Look and a Box, and they place parts by fractions of a fitted box, painting back to
 * front. Most take their shape from the key alone, but knife, bell and abacus also search
 * Look.Name for a Chinese character or word and change shape or colour to match. Many use fixed
 * colours, so Look.Main affects only some of the icons. Wrench is a separate helper that draws a
 * diagonal spanner straight into a box.
 */
using SkiaSharp;
using static Haul.AssetBuilder.Art.Paint;

namespace Haul.AssetBuilder.Art;

internal static partial class ItemArt
{
    private static void Wrench(Look l, Box f, SKColor metal)
    {
        l.Line2(f.P(0.25f, 0.75f), f.P(0.75f, 0.25f), metal, f.Min * 0.14f);
        using var head = new SKPath();
        head.AddCircle(f.X(0.8f), f.Y(0.2f), f.Min * 0.2f);
        // The wedge has its point at the head's centre and its far corners beyond the rim, so the
        // subtraction cuts an open jaw instead of an inner hole.
        using var jaw = Paint.Poly(f.P(0.8f, 0.2f), f.P(1.05f, -0.05f), f.P(1.1f, 0.2f));
        using var shape = head.Op(jaw, SKPathOp.Difference);
        l.Shape(shape, metal);
        l.Ring(f.X(0.2f), f.Y(0.8f), f.Min * 0.12f, metal, f.Min * 0.08f);
    }

    private static void Tools(Dictionary<string, Action<Look, Box>> d)
    {
        d["wrench"] = (l, b) => Long(l, b, s =>
        {
            var f = s.Fit(0.42f);
            l.RRect(f.R(0.36f, 0.2f, 0.64f, 1f), f.W * 0.12f, Hex("#A8B0B8"));
            using var head = new SKPath();
            head.AddRoundRect(f.R(0.08f, 0.0f, 0.92f, 0.28f), f.W * 0.14f, f.W * 0.14f);
            // The notch starts at y = -0.02, above the head's top edge at 0, so that the cut
            // breaks right through it. It narrows from 0.36 wide at the top to 0.24 at its floor.
            using var gap = Paint.Poly(f.P(0.32f, -0.02f), f.P(0.68f, -0.02f), f.P(0.62f, 0.14f), f.P(0.38f, 0.14f));
            using var shape = head.Op(gap, SKPathOp.Difference);
            l.Shape(shape, Hex("#A8B0B8"));
            l.RRect(f.R(0.36f, 0.34f, 0.64f, 0.44f), 2, Hex("#6A737C"), false);
            l.RRect(f.R(0.36f, 0.62f, 0.64f, 0.98f), f.W * 0.1f, Palette.Red, false);
        });
        d["hammer"] = (l, b) => Long(l, b, s =>
        {
            var f = s.Fit(0.5f);
            l.RRect(f.R(0.4f, 0.15f, 0.6f, 1f), f.W * 0.1f, Palette.Wood);
            // The head covers the handle's upper end, which starts at 0.15, so the handle has to
            // be painted first.
            l.RRect(f.R(0.02f, 0.02f, 0.98f, 0.26f), f.W * 0.06f, Hex("#6A737C"));
            l.RRect(f.R(0.02f, 0.02f, 0.14f, 0.26f), 2, Hex("#8A939C"), false);
        });
        d["rod"] = (l, b) => Long(l, b, s =>
        {
            var f = s.Fit(0.4f);
            l.Line2(f.P(0.35f, 1f), f.P(0.55f, 0.02f), Hex("#3A3D44"), f.W * 0.06f);
            l.RRect(f.R(0.22f, 0.7f, 0.42f, 0.98f), 3, Palette.Wood);
            l.Circle(f.X(0.24f), f.Y(0.72f), f.W * 0.14f, Palette.Silver);
            using var line = Stroke(new SKColor(60, 60, 60, 180), l.Line * 0.5f);
            // Starts at the rod's tip (0.55, 0.02) and ends at x = 0.85, the middle of the red
            // float, just below its top edge. The float is drawn afterwards and hides the end of
            // the line; move the three together.
            l.C.DrawLine(f.X(0.55f), f.Y(0.02f), f.X(0.85f), f.Y(0.5f), line);
            l.Oval(f.R(0.78f, 0.48f, 0.92f, 0.6f), Palette.Red, false);
        });
        d["shovel"] = (l, b) => Long(l, b, s =>
        {
            var f = s.Fit(0.42f);
            l.RRect(f.R(0.42f, 0.08f, 0.58f, 0.62f), 3, Hex("#6F8A4A"));
            using var grip = Stroke(l.Ink, l.Line * 2.8f);
            l.C.DrawRoundRect(f.R(0.28f, 0.0f, 0.72f, 0.12f), 4, 4, grip);
            using var blade = new SKPath();
            blade.MoveTo(f.X(0.1f), f.Y(0.6f)); blade.LineTo(f.X(0.9f), f.Y(0.6f)); blade.LineTo(f.X(0.9f), f.Y(0.85f));
            blade.QuadTo(f.X(0.5f), f.Y(1.05f), f.X(0.5f), f.Y(1f)); blade.QuadTo(f.X(0.5f), f.Y(1.05f), f.X(0.1f), f.Y(0.85f));
            blade.Close();
            // Painted after the shaft to cover its lower end: the shaft stops at 0.62 and the
            // blade begins at 0.6.
            l.Shape(blade, Hex("#6A737C"));
        });
        d["sword"] = (l, b) => Long(l, b, s =>
        {
            var f = s.Fit(0.3f);
            l.Polygon(l.Main, true, f.P(0.35f, 0.26f), f.P(0.65f, 0.26f), f.P(0.65f, 0.9f), f.P(0.5f, 1f), f.P(0.35f, 0.9f));
            l.Thin(f.P(0.5f, 0.3f), f.P(0.5f, 0.92f), Light(l.Main, 0.35f), l.Line);
            // The guard spans 0.22 to 0.28 and so hides the blade's square upper edge at 0.26. The
            // grip ends at 0.22, exactly where the guard starts.
            l.RRect(f.R(0.02f, 0.22f, 0.98f, 0.28f), 3, Palette.Gold);
            l.RRect(f.R(0.4f, 0.04f, 0.6f, 0.22f), 2, Hex("#6A3A20"));
            l.Circle(f.X(0.5f), f.Y(0.03f), f.W * 0.14f, Palette.Gold);
        });
        d["knife"] = (l, b) => Long(l, b, s =>
        {
            var f = s.Fit(0.36f);
            using var blade = new SKPath();
            // The item's name, not its key, selects the blade, so Name must not be null here. Both
            // outlines begin at y = 0.4, which lets the guard and handle below fit either one
            // without further cases.
            if (l.Name.Contains("砍"))
            {
                // Machete: a long broad blade widening to a squared tip.
                blade.MoveTo(f.X(0.22f), f.Y(0.4f)); blade.LineTo(f.X(0.14f), f.Y(0.98f)); blade.LineTo(f.X(0.96f), f.Y(0.9f));
                blade.LineTo(f.X(0.8f), f.Y(0.4f)); blade.Close();
            }
            else
            {
                blade.MoveTo(f.X(0.3f), f.Y(0.4f)); blade.LineTo(f.X(0.3f), f.Y(0.95f));
                blade.QuadTo(f.X(0.9f), f.Y(0.7f), f.X(0.85f), f.Y(0.4f)); blade.Close();
            }
            l.Shape(blade, Hex("#C9D2DA"));
            l.Thin(f.P(0.35f, 0.45f), f.P(0.35f, 0.88f), SKColors.White, l.Line);
            l.RRect(f.R(0.15f, 0.36f, 0.95f, 0.42f), 2, Palette.Gold, false);
            l.RRect(f.R(0.32f, 0.02f, 0.68f, 0.38f), f.W * 0.1f, Hex("#6A3A20"));
        });
        d["handdrill"] = (l, b) =>
        {
            // A brace: head pad, offset crank with a wooden grip, chuck and a twisted bit.
            var f = b.Fit(Math.Max(1.2f, b.W / b.H)).Inset(0.02f, 0.1f);
            var steel = Hex("#8A939C");
            using var crank = new SKPath();
            crank.MoveTo(f.X(0.1f), f.Y(0.6f)); crank.LineTo(f.X(0.3f), f.Y(0.6f)); crank.LineTo(f.X(0.36f), f.Y(0.15f));
            crank.LineTo(f.X(0.58f), f.Y(0.15f)); crank.LineTo(f.X(0.64f), f.Y(0.6f)); crank.LineTo(f.X(0.78f), f.Y(0.6f));
            // Stroking the open path in ink with l.Line * 2 of extra width, then in steel, leaves
            // an outline one l.Line thick on each side. The grip, pad and chuck come later and
            // cover the crank's top run and its two ends.
            using (var o = Stroke(l.Ink, f.H * 0.12f + l.Line * 2)) l.C.DrawPath(crank, o);
            using (var m = Stroke(steel, f.H * 0.12f)) l.C.DrawPath(crank, m);
            l.RRect(f.R(0.39f, 0.04f, 0.55f, 0.26f), f.H * 0.1f, Palette.Wood);
            l.Oval(f.R(0f, 0.35f, 0.12f, 0.85f), Palette.Wood);
            l.Polygon(Palette.Bronze, true, f.P(0.76f, 0.45f), f.P(0.86f, 0.52f), f.P(0.86f, 0.68f), f.P(0.76f, 0.75f));
            l.Line2(f.P(0.86f, 0.6f), f.P(1f, 0.6f), Palette.Silver, f.H * 0.05f);
            using var twist = Stroke(l.Ink, l.Line * 0.7f);
            // Four marks, at 0.88, 0.91, 0.94 and 0.97, lean slightly to suggest the twist. They
            // stay on the bit, which runs from 0.86 to 1.
            for (var k = 0.88f; k < 0.99f; k += 0.03f) l.C.DrawLine(f.X(k), f.Y(0.55f), f.X(k + 0.015f), f.Y(0.65f), twist);
        };
        d["drill"] = (l, b) =>
        {
            var f = b.Fit(1).Inset(0.06f, 0.06f);
            // The bit starts at 0.72, inside the body's right edge at 0.75, and is drawn first so
            // that its root is hidden. The dark collar painted last covers the joint.
            l.Line2(f.P(0.72f, 0.32f), f.P(0.98f, 0.32f), Palette.Silver, f.W * 0.05f);
            l.RRect(f.R(0.05f, 0.15f, 0.75f, 0.5f), f.W * 0.12f, Hex("#F2B230"));
            l.RRect(f.R(0.2f, 0.45f, 0.42f, 0.88f), f.W * 0.06f, Hex("#3A3D44"));
            l.RRect(f.R(0.12f, 0.84f, 0.5f, 1f), f.W * 0.04f, Hex("#F2B230"));
            l.RRect(f.R(0.66f, 0.24f, 0.78f, 0.4f), 3, Hex("#3A3D44"), false);
        };
        d["lamp"] = (l, b) => Long(l, b, s =>
        {
            var f = s.Fit(0.6f);
            using var glowP = Radial(f.P(0.5f, 0.45f), f.W * 0.55f, new SKColor(255, 220, 120, 140), new SKColor(255, 200, 80, 0));
            // Unlike the candle's glow, this one is painted first, so the base and glass sit in
            // front of it and it shows through the translucent glass. Its circle has the
            // gradient's radius, where alpha reaches zero, so no edge is visible.
            l.C.DrawCircle(f.X(0.5f), f.Y(0.45f), f.W * 0.55f, glowP);
            l.Oval(f.R(0.1f, 0.7f, 0.9f, 1f), Hex("#B8323A"));
            using var glass = VasePath(new Box(f.R(0.18f, 0.12f, 0.82f, 0.74f)), 0.5f, 0.95f, 0.55f, 0.35f, 0.6f);
            l.Shape(glass, new SKColor(230, 245, 250, 170));
            // The flame follows the glass so that the glass tint, alpha 170, does not dull it.
            using var flame = new SKPath();
            flame.AddOval(f.R(0.42f, 0.4f, 0.58f, 0.62f));
            l.Flat(flame, Hex("#FFB030"), l.Line * 0.5f);
            l.RRect(f.R(0.3f, 0.02f, 0.7f, 0.12f), 3, Hex("#3A3D44"));
            using var handle = Stroke(l.Ink, l.Line * 1.2f);
            l.C.DrawArc(f.R(0.2f, -0.1f, 0.8f, 0.2f), 180, 180, false, handle);
        });
        d["flashlight"] = (l, b) => Long(l, b, s =>
        {
            var f = s.Fit(0.42f);
            l.RRect(f.R(0.22f, 0.3f, 0.78f, 1f), f.W * 0.12f, Hex("#3A3D44"));
            // The reflector widens from the barrel's 0.22 to 0.78 out to 0.02 to 0.98 at y = 0.08.
            // The lens oval has the same width and is centred on that height, so it caps the open
            // end exactly.
            l.Polygon(Hex("#5A6370"), true, f.P(0.22f, 0.32f), f.P(0.78f, 0.32f), f.P(0.98f, 0.08f), f.P(0.02f, 0.08f));
            l.Oval(f.R(0.02f, 0.02f, 0.98f, 0.14f), Hex("#FFF2A0"), false);
            l.RRect(f.R(0.4f, 0.45f, 0.6f, 0.58f), 2, Palette.Red, false);
            // Grip ridges at 0.65, 0.73, 0.81 and 0.89, all below the switch, which ends at 0.58.
            for (var k = 0.65f; k < 0.95f; k += 0.08f) l.Thin(f.P(0.26f, k), f.P(0.74f, k), Hex("#5A6370"), l.Line * 0.8f);
        });
        d["extinguisher"] = (l, b) => Long(l, b, s =>
        {
            var f = s.Fit(0.45f);
            l.RRect(f.R(0.15f, 0.2f, 0.85f, 1f), f.W * 0.3f, Palette.Red);
            l.RRect(f.R(0.35f, 0.08f, 0.65f, 0.22f), 2, Hex("#3A3D44"));
            l.Line2(f.P(0.6f, 0.12f), f.P(0.95f, 0.08f), Hex("#3A3D44"), f.W * 0.06f);
            using var hose = Stroke(l.Ink, f.W * 0.08f);
            using var hp = new SKPath();
            // The control point at x = 0 pulls the hose out to the left of the body before it
            // hangs down to (0.08, 0.6), clear of the body's left edge at 0.15.
            hp.MoveTo(f.X(0.35f), f.Y(0.14f)); hp.QuadTo(f.X(0.0f), f.Y(0.3f), f.X(0.08f), f.Y(0.6f));
            l.C.DrawPath(hp, hose);
            l.Circle(f.X(0.5f), f.Y(0.35f), f.W * 0.14f, SKColors.White);
            l.Thin(f.P(0.5f, 0.35f), f.P(0.58f, 0.28f), Palette.Green, l.Line);
            l.RRect(f.R(0.2f, 0.5f, 0.8f, 0.7f), 2, SKColors.White, false);
        });
        d["compass"] = (l, b) =>
        {
            var f = b.Fit(1).Inset(0.08f, 0.08f);
            l.Circle(f.X(0.5f), f.Y(0.52f), f.W * 0.46f, Palette.Bronze);
            l.Circle(f.X(0.5f), f.Y(0.52f), f.W * 0.36f, Palette.Cream, false);
            // Both needle halves share the base from 0.42 to 0.58 at y = 0.52, the centre of the
            // dial, and their tips lie 0.3 above and below it. Moving the dial means moving all of
            // these points.
            l.Polygon(Palette.Red, false, f.P(0.5f, 0.22f), f.P(0.58f, 0.52f), f.P(0.42f, 0.52f));
            l.Polygon(Hex("#5A6370"), false, f.P(0.5f, 0.82f), f.P(0.58f, 0.52f), f.P(0.42f, 0.52f));
            l.Ring(f.X(0.5f), f.Y(0.04f), f.W * 0.07f, Palette.Bronze, l.Line);
        };
        d["bell"] = (l, b) =>
        {
            var f = b.Fit(0.9f).Inset(0.08f, 0.04f);
            // Names containing this word get a bicycle bell in fixed colours and return early;
            // other names fall through to the hanging bell, which is coloured from l.Main. Name
            // must not be null.
            if (l.Name.Contains("自行车"))
            {
                l.Oval(f.R(0.05f, 0.25f, 0.95f, 0.85f), Palette.Silver);
                l.Oval(f.R(0.3f, 0.4f, 0.7f, 0.7f), Light(Palette.Silver, 0.3f), false);
                l.RRect(f.R(0.75f, 0.3f, 1f, 0.42f), 2, Hex("#3A3D44"), false);
                l.RRect(f.R(0.4f, 0.85f, 0.6f, 1f), 2, Hex("#3A3D44"));
                return;
            }
            l.Ring(f.X(0.5f), f.Y(0.08f), f.W * 0.08f, l.Main, l.Line);
            using var p = new SKPath();
            p.MoveTo(f.X(0.5f), f.Y(0.14f));
            p.CubicTo(f.X(0.82f), f.Y(0.14f), f.X(0.78f), f.Y(0.6f), f.X(0.95f), f.Y(0.85f));
            p.LineTo(f.X(0.05f), f.Y(0.85f));
            // Mirrors the first curve and ends on the starting point (0.5, 0.14), which closes the
            // outline without Close().
            p.CubicTo(f.X(0.22f), f.Y(0.6f), f.X(0.18f), f.Y(0.14f), f.X(0.5f), f.Y(0.14f));
            l.Shape(p, l.Main);
            l.Circle(f.X(0.5f), f.Y(0.9f), f.W * 0.1f, Dark(l.Main, 0.3f));
            l.Shine(f.R(0.3f, 0.28f, 0.4f, 0.55f));
        };
        d["seal"] = (l, b) =>
        {
            var f = b.Fit(0.8f).Inset(0.1f, 0.02f);
            l.RRect(f.R(0.05f, 0.55f, 0.95f, 1f), f.W * 0.06f, l.Main);
            l.RRect(f.R(0.2f, 0.25f, 0.8f, 0.6f), f.W * 0.08f, Dark(l.Main, 0.08f));
            using var knob = new SKPath();
            knob.AddOval(f.R(0.22f, 0.02f, 0.78f, 0.36f));
            l.Shape(knob, Light(l.Main, 0.1f));
            // The red strip fills the lowest tenth of the base, and the character is centred at
            // 0.74 to sit in the space above it.
            l.RRect(f.R(0.05f, 0.9f, 0.95f, 1f), 2, Palette.Red, false);
            l.Label("印", f.X(0.5f), f.Y(0.74f), f.W * 0.42f, Hex("#A8201A"));
        };
        d["abacus"] = (l, b) =>
        {
            var f = b.Fit(b.W / b.H).Inset(0.02f, 0.06f);
            l.RRect(f.Rect, 4, Dark(Palette.Wood, 0.1f));
            l.RRect(f.R(0.05f, 0.12f, 0.95f, 0.88f), 3, Palette.Cream, false);
            // Only the bead colour depends on the name; the frame and rods look the same in both
            // cases.
            var bead = l.Name.Contains("金") ? Palette.Gold : Palette.Bronze;
            l.RRect(f.R(0.05f, 0.34f, 0.95f, 0.4f), 1, Dark(Palette.Wood, 0.1f), false);
            var rods = 9;
            for (var i = 0; i < rods; i++)
            {
                // Spreads the rods evenly from 0.1 to 0.9; with nine, i = 4 gives 0.5 and the
                // pitch is 0.1. The count must be at least 2 because of the division by rods - 1.
                // Beads are 0.07 wide, so more than 12 rods would make neighbours overlap.
                var x = 0.1f + 0.8f * i / (rods - 1);
                l.Thin(f.P(x, 0.12f), f.P(x, 0.88f), Hex("#6A4A30"), l.Line * 0.8f);
                l.Oval(f.R(x - 0.035f, 0.16f, x + 0.035f, 0.3f), bead, false);
                // Two lower beads, at 0.5 to 0.64 and 0.66 to 0.8, leave a gap of 0.02 between
                // them and stay below the dividing bar, which ends at 0.4.
                for (var k = 0; k < 2; k++) l.Oval(f.R(x - 0.035f, 0.5f + k * 0.16f, x + 0.035f, 0.64f + k * 0.16f), bead, false);
            }
        };
        d["scale"] = (l, b) =>
        {
            var f = b.Fit(1.6f).Inset(0.04f, 0.1f);
            l.RRect(f.R(0, 0.35f, 1, 1), f.H * 0.12f, Palette.Silver);
            l.RRect(f.R(0.1f, 0.18f, 0.9f, 0.34f), f.H * 0.05f, Light(Palette.Silver, 0.3f));
            l.RRect(f.R(0.2f, 0.5f, 0.65f, 0.82f), 3, Hex("#2A3A2A"), false);
            // Centred on the display by hand: 0.425 is midway between 0.2 and 0.65, and 0.66
            // midway between 0.5 and 0.82. Resizing the display means recalculating both.
            l.Label("0.00", f.X(0.425f), f.Y(0.66f), f.H * 0.22f, Hex("#7FFF9A"));
            l.Circle(f.X(0.82f), f.Y(0.66f), f.H * 0.08f, Palette.Red, false);
        };
        d["battery"] = (l, b) =>
        {
            var f = b.Fit(0.5f).Inset(0.04f, 0.06f);
            l.RRect(f.R(0.3f, 0.0f, 0.7f, 0.1f), 2, Palette.Silver);
            l.RRect(f.R(0.05f, 0.08f, 0.95f, 1f), f.W * 0.15f, Hex("#3A3D44"));
            l.RRect(f.R(0.05f, 0.08f, 0.95f, 0.4f), f.W * 0.12f, Hex("#E8503A"), false);
            l.Label("+", f.X(0.5f), f.Y(0.25f), f.W * 0.5f, SKColors.White);
        };
        d["carbattery"] = (l, b) =>
        {
            var f = b.Fit(1.25f).Inset(0.04f, 0.08f);
            // The terminals reach down to 0.2 and the case starts at 0.16, so painting them first
            // lets the case hide their feet.
            l.RRect(f.R(0.12f, 0.04f, 0.28f, 0.2f), 2, Palette.Red);
            l.RRect(f.R(0.72f, 0.04f, 0.88f, 0.2f), 2, Hex("#3A3D44"));
            l.RRect(f.R(0, 0.16f, 1, 1), f.H * 0.08f, Hex("#2A3A5A"));
            l.RRect(f.R(0, 0.16f, 1, 0.32f), f.H * 0.06f, Hex("#3A4A6A"), false);
            l.Label("+", f.X(0.2f), f.Y(0.55f), f.H * 0.28f, Palette.Red);
            l.Label("−", f.X(0.8f), f.Y(0.55f), f.H * 0.28f, SKColors.White);
            using var bolt = Paint.Poly(f.P(0.52f, 0.4f), f.P(0.4f, 0.66f), f.P(0.5f, 0.66f), f.P(0.46f, 0.88f), f.P(0.6f, 0.58f), f.P(0.5f, 0.58f));
            l.Flat(bolt, Palette.Yellow, l.Line * 0.6f);
        };
        d["binoculars"] = (l, b) =>
        {
            var f = b.Fit(1.6f).Inset(0.04f, 0.06f);
            // Each value is the left edge of a barrel 0.42 wide, giving 0.02 to 0.44 and 0.56 to
            // 0.98. The bridge drawn after the loop spans 0.42 to 0.58 and so overlaps each barrel
            // by 0.02.
            foreach (var x in new[] { 0.02f, 0.56f })
            {
                l.RRect(f.R(x, 0.3f, x + 0.42f, 1f), f.W * 0.08f, Hex("#3A3D44"));
                l.RRect(f.R(x + 0.06f, 0.02f, x + 0.36f, 0.34f), f.W * 0.05f, Hex("#5A6370"));
                l.Oval(f.R(x + 0.06f, 0.78f, x + 0.36f, 0.98f), Hex("#7FBFE0"), false);
            }
            l.RRect(f.R(0.42f, 0.4f, 0.58f, 0.6f), 3, Hex("#5A6370"));
        };
        d["glasses"] = (l, b) =>
        {
            var f = b.Fit(2.2f).Inset(0.02f, 0.1f);
            using var temple = Stroke(l.Ink, l.Line * 1.3f);
            l.C.DrawLine(f.X(0.02f), f.Y(0.35f), f.X(0.0f), f.Y(0.05f), temple);
            l.C.DrawLine(f.X(0.98f), f.Y(0.35f), f.X(1f), f.Y(0.05f), temple);
            foreach (var x in new[] { 0.25f, 0.75f })
            {
                // Lens and frame share a centre and a radius taken from the height, which keeps
                // them round in this wide box. The fill is translucent, so the background shows
                // through.
                l.Circle(f.X(x), f.Y(0.55f), f.H * 0.4f, new SKColor(200, 235, 250, 170), false);
                l.Ring(f.X(x), f.Y(0.55f), f.H * 0.4f, Hex("#6A4A30"), l.Line * 1.4f);
            }
            using var bridge = Stroke(Hex("#6A4A30"), l.Line * 1.6f);
            // Sweeps from 200 to 340 degrees, evenly either side of the top at 270, so the bridge
            // arches upwards.
            l.C.DrawArc(f.R(0.42f, 0.4f, 0.58f, 0.7f), 200, 140, false, bridge);
            l.RRect(f.R(-0.02f, 0.1f, 0.06f, 0.22f), 2, Hex("#F4F4EE"), false);
        };
        d["mirror"] = (l, b) =>
        {
            var f = b.Fit(1).Inset(0.04f, 0.04f);
            l.Circle(f.X(0.5f), f.Y(0.5f), f.W * 0.48f, l.Main);
            l.Circle(f.X(0.5f), f.Y(0.5f), f.W * 0.36f, Light(l.Main, 0.15f), false);
            using var orn = Stroke(Dark(l.Main, 0.35f), l.Line);
            for (var i = 0; i < 8; i++)
            {
                var a = i * MathF.PI / 4;
                // Eight rings, 45 degrees apart, cover radii from 0.21 to 0.31 of the width,
                // between the central knob at 0.09 and the edge of the lighter disc at 0.36.
                l.C.DrawCircle(f.X(0.5f) + MathF.Cos(a) * f.W * 0.26f, f.Y(0.5f) + MathF.Sin(a) * f.W * 0.26f, f.W * 0.05f, orn);
            }
            l.C.DrawCircle(f.X(0.5f), f.Y(0.5f), f.W * 0.42f, orn);
            l.Circle(f.X(0.5f), f.Y(0.5f), f.W * 0.09f, Dark(l.Main, 0.15f), false);
        };
        d["harmonica"] = (l, b) =>
        {
            var f = b.Fit(2.6f).Inset(0.02f, 0.1f);
            l.RRect(f.R(0, 0, 1, 1), f.H * 0.18f, Palette.Silver);
            l.RRect(f.R(0.04f, 0.38f, 0.96f, 0.7f), 2, Hex("#3A6FC0"), false);
            using var holes = Fill(l.Ink);
            // DrawRect takes a width and height, not a second corner, hence the scaling by f.W and
            // f.H. Holes are 0.05 wide on a pitch of 0.09; the tenth ends at 0.93, inside the blue
            // plate's edge at 0.96.
            for (var i = 0; i < 10; i++) l.C.DrawRect(f.X(0.07f + i * 0.09f), f.Y(0.46f), f.W * 0.05f, f.H * 0.16f, holes);
        };
    }
}
