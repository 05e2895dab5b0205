/*
 * Draws treasure items as layered vector shapes with SkiaSharp. Treasures only fills a dictionary
 * that maps a sprite key to a painter; drawing happens later, when a caller invokes an entry with
 * a Look (canvas, name, colours, line width) and a target Box. A typical painter fits the box to
 * the item's proportions, then places its points as fractions of that fitted box, so the art
 * scales with the sprite. Layers go down back to front, so the order of the calls decides what
 * covers what. Gem and Figure hold art used by more than one key, and several painters pick a
 * variant by looking for Chinese substrings in the item name.
 */
using SkiaSharp;
using static Haul.AssetBuilder.Art.Paint;

namespace Haul.AssetBuilder.Art;

internal static partial class ItemArt
{
    private static void Gem(Look l, SKRect r, SKColor color)
    {
        // The outline is widest at 0.35 of the height and narrows to one point at (0.5, 1). The
        // facet lines below reuse those two numbers, so a change to the outline has to be made
        // there as well.
        var g = new Box(r);
        using var p = Paint.Poly(g.P(0.25f, 0.05f), g.P(0.75f, 0.05f), g.P(1, 0.35f), g.P(0.5f, 1), g.P(0, 0.35f));
        l.Shape(p, color);
        // Facets are mixed 45% towards white and drawn at 0.6 of the normal line width, so they
        // read as cut edges inside the stone and not as a second outline.
        using var facet = Stroke(Light(color, 0.45f), l.Line * 0.6f);
        l.C.DrawLine(g.X(0), g.Y(0.35f), g.X(1), g.Y(0.35f), facet);
        l.C.DrawLine(g.X(0.3f), g.Y(0.35f), g.X(0.5f), g.Y(1), facet);
        l.C.DrawLine(g.X(0.7f), g.Y(0.35f), g.X(0.5f), g.Y(1), facet);
        l.Shine(g.R(0.28f, 0.12f, 0.45f, 0.28f));
    }

    /// <summary>
    /// Entries are set through the indexer, so a key that is already in d is replaced without an
    /// exception. The lambdas capture nothing from this method, which leaves each painter dependent
    /// only on the Look and Box it is given.
    /// </summary>
    private static void Treasures(Dictionary<string, Action<Look, Box>> d)
    {
        d["coin"] = (l, b) =>
        {
            var f = b.Fit(1).Inset(0.08f, 0.08f);
            var m = l.Main;
            // The tests run in order, so a name holding both 银元 and 铜钱 gets the 壹 mark. A name
            // with neither falls through to the currency sign.
            var mark = l.Name.Contains("银元") ? "壹" : l.Name.Contains("铜钱") ? "" : "￥";
            UiKit.Coin(l.C, l.Fonts, f.X(0.5f), f.Y(0.5f), f.W * 0.46f, Light(m, 0.15f), m, mark);
            // Names containing 旧 get a scratch on the lower left. Its alpha of 90 out of 255 is
            // about 35%, so the coin's colour still shows through.
            if (l.Name.Contains("旧")) using (var s = Stroke(new SKColor(60, 40, 20, 90), l.Line)) l.C.DrawLine(f.X(0.3f), f.Y(0.7f), f.X(0.45f), f.Y(0.62f), s);
        };
        d["ingot"] = (l, b) =>
        {
            var f = b.Fit(1.35f).Inset(0.04f, 0.16f);
            using var boat = new SKPath();
            // The path runs along the sagging rim from left to right and returns along the hull to
            // its starting point at (0, 0.2), so it needs no Close call.
            boat.MoveTo(f.X(0), f.Y(0.2f));
            boat.QuadTo(f.X(0.25f), f.Y(0.5f), f.X(0.5f), f.Y(0.45f));
            boat.QuadTo(f.X(0.75f), f.Y(0.5f), f.X(1), f.Y(0.2f));
            boat.QuadTo(f.X(0.95f), f.Y(1.05f), f.X(0.5f), f.Y(1f));
            boat.QuadTo(f.X(0.05f), f.Y(1.05f), f.X(0), f.Y(0.2f));
            l.Shape(boat, Palette.Gold);
            // The mound is drawn after the hull because it has to hide the middle of the rim,
            // which sits at 0.45, inside the oval's span of 0.1 to 0.55.
            l.Oval(f.R(0.3f, 0.1f, 0.7f, 0.55f), Light(Palette.Gold, 0.2f));
            l.Shine(f.R(0.38f, 0.18f, 0.5f, 0.3f));
        };
        d["goldbar"] = (l, b) =>
        {
            var f = b.Fit(2f).Inset(0.04f, 0.15f);
            l.Polygon(Palette.Gold, true, f.P(0, 1), f.P(1, 1), f.P(0.86f, 0.1f), f.P(0.14f, 0.1f));
            // The lighter band shares the corners (0.86, 0.1) and (0.14, 0.1) with the bar beneath
            // it, so it reads as a face of the same block. Move both polygons together.
            l.Polygon(Light(Palette.Gold, 0.3f), false, f.P(0.2f, 0.28f), f.P(0.8f, 0.28f), f.P(0.86f, 0.1f), f.P(0.14f, 0.1f));
            l.Label("999.9", f.X(0.5f), f.Y(0.64f), f.H * 0.28f, Palette.GoldDark);
        };
        d["ring"] = (l, b) =>
        {
            var f = b.Fit(1).Inset(0.1f, 0.06f);
            // Only 银 in the name gives a silver band; other names fall back to gold.
            var band = l.Name.Contains("银") ? Palette.Silver : Palette.Gold;
            l.Ring(f.X(0.5f), f.Y(0.6f), f.W * 0.32f, band, f.W * 0.13f);
            // The arc's rectangle is the ring's centre plus and minus its 0.32 radius: 0.5 gives
            // 0.18 to 0.82 across, and 0.6 gives 0.28 to 0.92 down. Skia measures angles clockwise
            // from the right, so 200 to 260 degrees puts the highlight on the upper left of the
            // band.
            using (var hl = Stroke(new SKColor(255, 255, 255, 170), f.W * 0.035f))
                l.C.DrawArc(new SKRect(f.X(0.18f), f.Y(0.28f), f.X(0.82f), f.Y(0.92f)), 200, 60, false, hl);
            // A diamond name wins over the other cases. Otherwise a small accent stone appears
            // only when the name has 金 and lacks 素, so 素金 stays a plain band and a silver ring
            // without 金 or 钻石 gets no stone.
            if (l.Name.Contains("钻石")) Gem(l, f.R(0.3f, 0.0f, 0.7f, 0.38f), Hex("#CDEBFA"));
            else if (!l.Name.Contains("素") && l.Name.Contains("金")) l.Circle(f.X(0.5f), f.Y(0.3f), f.W * 0.08f, l.Accent);
        };
        d["bracelet"] = (l, b) =>
        {
            var f = b.Fit(1).Inset(0.06f, 0.12f);
            using var outer = new SKPath();
            outer.AddOval(f.R(0, 0, 1, 1));
            using var inner = new SKPath();
            inner.AddOval(f.R(0.2f, 0.18f, 0.8f, 0.82f));
            // Subtracting the inner oval makes a path with a real hole. The background shows
            // through the middle, and the fill follows the band only, which painting a second oval
            // on top would not achieve.
            using var shape = outer.Op(inner, SKPathOp.Difference);
            l.Shape(shape, l.Main.WithAlpha(240));
            l.Shine(f.R(0.1f, 0.15f, 0.3f, 0.3f));
        };
        d["earring"] = (l, b) =>
        {
            var f = b.Fit(1).Inset(0.08f, 0.06f);
            // Each pass draws one earring around its centre x, with the offsets kept relative to x
            // so that both halves of the pair match.
            foreach (var x in new[] { 0.3f, 0.7f })
            {
                using var hook = Stroke(Palette.Gold, l.Line * 1.3f);
                // The sweep starts at the left, goes over the top and ends 20 degrees past the
                // right side, which gives the wire a slight hook instead of a plain half circle.
                l.C.DrawArc(new SKRect(f.X(x - 0.1f), f.Y(0.02f), f.X(x + 0.1f), f.Y(0.3f)), 180, 200, false, hook);
                l.Circle(f.X(x), f.Y(0.6f), f.W * 0.2f, Hex("#F6F0E6"));
                l.Shine(new SKRect(f.X(x - 0.12f), f.Y(0.48f), f.X(x - 0.02f), f.Y(0.56f)));
            }
        };
        d["necklace"] = (l, b) =>
        {
            // Passing the box's own width-to-height ratio keeps its shape, so the chain spreads
            // over whatever width the item has instead of a fixed proportion.
            var f = b.Fit(b.W / b.H).Inset(0.04f, 0.06f);
            var gold = l.Name.Contains("宝石") ? Palette.Silver : Palette.Gold;
            using var chain = Stroke(l.Ink, l.Line * 3f);
            // The oval reaches far above the box, but only its lower part is drawn. Its centre is
            // at y = 0.1 with a vertical radius of 0.7, so the chain starts near 0.1 + 0.7 * sin
            // 10° = 0.22 at both ends and hangs down to 0.8 in the middle.
            l.C.DrawArc(f.R(0.05f, -0.6f, 0.95f, 0.8f), 10, 160, false, chain);
            // The dashes lie on the same arc as the wider ink stroke, and the ink showing through
            // the gaps and along the sides makes separate links. Both calls must keep the same
            // rectangle and angles.
            using var chain2 = Dashed(gold, l.Line * 1.6f, 6, 3);
            l.C.DrawArc(f.R(0.05f, -0.6f, 0.95f, 0.8f), 10, 160, false, chain2);
            if (l.Name.Contains("宝石"))
            {
                Gem(l, f.R(0.4f, 0.55f, 0.6f, 1f), Hex("#E0203A"));
                // The side stones sit 0.23 either side of the centre. They use the box height for
                // their radius, so a wide necklace does not inflate them.
                l.Circle(f.X(0.27f), f.Y(0.6f), f.H * 0.08f, Hex("#2FA0E0"), false);
                l.Circle(f.X(0.73f), f.Y(0.6f), f.H * 0.08f, Hex("#3FBF7F"), false);
            }
            else using (var p = Paint.Poly(f.P(0.5f, 0.6f), f.P(0.58f, 0.8f), f.P(0.5f, 1f), f.P(0.42f, 0.8f))) l.Shape(p, Palette.Gold);
        };
        d["pendant"] = (l, b) =>
        {
            var f = b.Fit(0.55f).Inset(0.04f, 0.02f);
            using var cord = Stroke(Palette.Red, l.Line * 1.2f);
            l.C.DrawLine(f.X(0.5f), f.Y(0f), f.X(0.5f), f.Y(0.22f), cord);
            l.Circle(f.X(0.5f), f.Y(0.5f), f.W * 0.45f, l.Main);
            l.Circle(f.X(0.5f), f.Y(0.5f), f.W * 0.12f, Dark(l.Main, 0.1f), false);
            using var orn = Stroke(Dark(l.Main, 0.2f), l.Line * 0.8f);
            l.C.DrawCircle(f.X(0.5f), f.Y(0.5f), f.W * 0.32f, orn);
            // The three tassel threads fan out: they start at x = 0.45, 0.50 and 0.55 and end at
            // 0.42, 0.50 and 0.58.
            for (var k = 0; k < 3; k++) l.C.DrawLine(f.X(0.45f + k * 0.05f), f.Y(0.78f), f.X(0.42f + k * 0.08f), f.Y(1f), cord);
        };
        d["teardrop"] = (l, b) =>
        {
            var f = b.Fit(0.75f).Inset(0.08f, 0.04f);
            using var p = new SKPath();
            // Three cubic curves run from the tip down the right side, across the rounded bottom
            // and back up to the tip, so the outline closes on its own starting point.
            p.MoveTo(f.X(0.5f), f.Y(0));
            p.CubicTo(f.X(0.65f), f.Y(0.3f), f.X(1f), f.Y(0.5f), f.X(0.95f), f.Y(0.72f));
            p.CubicTo(f.X(0.9f), f.Y(1.02f), f.X(0.1f), f.Y(1.02f), f.X(0.05f), f.Y(0.72f));
            p.CubicTo(f.X(0f), f.Y(0.5f), f.X(0.35f), f.Y(0.3f), f.X(0.5f), f.Y(0));
            // Both gradient colours share the same red, green and blue and differ only in alpha,
            // so the glow fades without changing hue. The circle drawn with it has the gradient's
            // radius, which means it reaches zero alpha exactly at its edge and shows no rim.
            using var glow = Radial(f.P(0.5f, 0.65f), f.W * 0.8f, new SKColor(200, 160, 255, 150), new SKColor(200, 160, 255, 0));
            l.C.DrawCircle(f.X(0.5f), f.Y(0.65f), f.W * 0.8f, glow);
            l.Shape(p, Hex("#9A7CF0"));
            l.Shine(f.R(0.25f, 0.5f, 0.42f, 0.72f));
            using var star = Star(f.X(0.62f), f.Y(0.7f), f.W * 0.1f, f.W * 0.03f, 4);
            using (var w = Fill(SKColors.White)) l.C.DrawPath(star, w);
        };
        d["gem"] = (l, b) => Gem(l, b.Fit(1.1f).Inset(0.06f, 0.1f).Rect, l.Main);
        d["orb"] = (l, b) =>
        {
            var f = b.Fit(1).Inset(0.1f, 0.08f);
            using var glow = Radial(f.P(0.5f, 0.5f), f.W * 0.6f, new SKColor(190, 255, 220, 170), new SKColor(190, 255, 220, 0));
            l.C.DrawCircle(f.X(0.5f), f.Y(0.5f), f.W * 0.6f, glow);
            using var ball = Paint.Circle(f.X(0.5f), f.Y(0.5f), f.W * 0.4f);
            // The gradient centre is up and to the left of the ball's centre, which makes the ball
            // look round and lit from that side. Parts farther than 0.5 of the width from that
            // point take the plain outer colour.
            using (var fill = Radial(f.P(0.4f, 0.38f), f.W * 0.5f, Hex("#F4FFF8"), Hex("#7FE0B0"))) l.C.DrawPath(ball, fill);
            using (var s = Stroke(Hex("#2F8A6A"), l.Line)) l.C.DrawPath(ball, s);
            l.Shine(f.R(0.3f, 0.24f, 0.45f, 0.34f));
        };
        d["crystalball"] = (l, b) =>
        {
            var f = b.Fit(0.9f).Inset(0.06f, 0.02f);
            // The stand goes down first so that the ball overlaps its top edge and appears to rest
            // in it.
            l.Polygon(Palette.Gold, true, f.P(0.2f, 1), f.P(0.8f, 1), f.P(0.7f, 0.78f), f.P(0.3f, 0.78f));
            using var ball = Paint.Circle(f.X(0.5f), f.Y(0.43f), f.W * 0.42f);
            // Both colours are slightly transparent, with alpha 240 and 220, so what lies behind
            // the ball shows faintly through it.
            using (var fill = Radial(f.P(0.38f, 0.3f), f.W * 0.6f, new SKColor(255, 255, 255, 240), new SKColor(150, 200, 255, 220))) l.C.DrawPath(ball, fill);
            using (var s = Stroke(Hex("#4F6FA0"), l.Line)) l.C.DrawPath(ball, s);
            l.Shine(f.R(0.24f, 0.16f, 0.42f, 0.28f));
            using var star = Star(f.X(0.6f), f.Y(0.5f), f.W * 0.1f, f.W * 0.03f, 4);
            using (var w = Fill(SKColors.White)) l.C.DrawPath(star, w);
        };
        d["rock"] = (l, b) =>
        {
            var f = b.Fit(1.2f).Inset(0.06f, 0.12f);
            l.Polygon(l.Main, true, f.P(0.1f, 0.3f), f.P(0.4f, 0.05f), f.P(0.75f, 0.1f), f.P(1f, 0.45f), f.P(0.85f, 0.95f), f.P(0.3f, 1f), f.P(0f, 0.7f));
            using var pit = Fill(Dark(l.Main, 0.3f));
            l.C.DrawCircle(f.X(0.35f), f.Y(0.4f), f.W * 0.07f, pit);
            l.C.DrawCircle(f.X(0.65f), f.Y(0.65f), f.W * 0.09f, pit);
            l.C.DrawCircle(f.X(0.5f), f.Y(0.8f), f.W * 0.04f, pit);
            using var glint = Stroke(Hex("#FFB070"), l.Line);
            l.C.DrawLine(f.X(0.7f), f.Y(0.25f), f.X(0.85f), f.Y(0.4f), glint);
        };
        d["cabbage"] = (l, b) => Long(l, b, s =>
        {
            var f = s.Fit(0.55f);
            l.Oval(f.R(0.15f, 0.35f, 0.85f, 1f), Hex("#F4F1E4"));
            // The two side leaves come first and the middle one, from 0.15 to 0.85, covers the
            // place where they overlap. Together they hide the top of the pale stalk, which starts
            // at 0.35 while the leaves reach 0.65.
            foreach (var (x0, x1) in new[] { (0.0f, 0.6f), (0.4f, 1f), (0.15f, 0.85f) })
                l.Oval(f.R(x0, 0.0f, x1, 0.65f), l.Main);
            using var vein = Stroke(Light(l.Main, 0.5f), l.Line);
            l.C.DrawLine(f.X(0.5f), f.Y(0.1f), f.X(0.5f), f.Y(0.6f), vein);
            using var bug = Fill(Hex("#3A3D44"));
            l.C.DrawOval(f.X(0.35f), f.Y(0.3f), f.W * 0.05f, f.W * 0.035f, bug);
        });
        d["coral"] = (l, b) =>
        {
            // The proportions follow the item's box but stay between 0.5 and 0.8, so a square box
            // gives 0.8 and a box three times as tall as wide gives 0.5. This keeps the branches
            // from being stretched or squashed.
            var f = b.Fit(Math.Clamp(b.W / b.H, 0.5f, 0.8f)).Inset(0.02f, 0.02f);
            var w = f.W * 0.13f;
            // Each tuple is start x, start y, end x, end y and a thickness factor. Side twigs
            // start where their parent ends, as at (0.18, 0.3), or at a point along the trunk's x
            // of 0.5, so moving a limb means moving the twigs attached to it.
            var branches = new (float, float, float, float, float)[]
            {
                (0.5f, 0.86f, 0.5f, 0.35f, 1f), (0.5f, 0.65f, 0.18f, 0.3f, 0.8f), (0.5f, 0.55f, 0.84f, 0.2f, 0.8f),
                (0.18f, 0.3f, 0.08f, 0.06f, 0.6f), (0.18f, 0.3f, 0.34f, 0.06f, 0.55f), (0.5f, 0.35f, 0.6f, 0.04f, 0.6f),
                (0.84f, 0.2f, 0.95f, 0.02f, 0.55f), (0.5f, 0.4f, 0.38f, 0.12f, 0.5f),
            };
            foreach (var (x0, y0, x1, y1, k) in branches) l.Line2(f.P(x0, y0), f.P(x1, y1), l.Main, w * k);
            // The tips are drawn in a second pass so that no later branch can cover them.
            foreach (var (_, _, x1, y1, k) in branches) l.Circle(f.X(x1), f.Y(y1), w * k * 0.55f, Light(l.Main, 0.25f), false);
            // The base comes last to hide the foot of the trunk, which starts at 0.86, just below
            // the base's top edge at 0.84.
            l.RRect(f.R(0.18f, 0.84f, 0.82f, 1f), 4, Hex("#6A3A20"));
        };
        d["figurine"] = (l, b) =>
        {
            // A carved mountain-and-pine piece on a stand.
            var f = b.Fit(1).Inset(0.06f, 0.04f);
            l.RRect(f.R(0.05f, 0.84f, 0.95f, 1f), 4, Hex("#6A3A20"));
            // The mountain's foot at 0.86 overlaps the stand's top at 0.84, so no gap opens
            // between them. The lighter cap that follows repeats the peak (0.65, 0.05) and has to
            // move with it.
            l.Polygon(l.Main, true, f.P(0.05f, 0.86f), f.P(0.3f, 0.2f), f.P(0.48f, 0.5f), f.P(0.65f, 0.05f), f.P(0.95f, 0.86f));
            l.Polygon(Light(l.Main, 0.3f), false, f.P(0.58f, 0.25f), f.P(0.65f, 0.05f), f.P(0.75f, 0.3f));
            l.Line2(f.P(0.3f, 0.86f), f.P(0.3f, 0.55f), Hex("#6A3A20"), l.Line * 1.5f);
            l.Polygon(Dark(l.Main, 0.25f), false, f.P(0.18f, 0.65f), f.P(0.3f, 0.45f), f.P(0.42f, 0.65f));
        };
        d["sceptre"] = (l, b) => Long(l, b, s =>
        {
            var f = s.Fit(0.3f);
            l.RRect(f.R(0.38f, 0.25f, 0.62f, 1f), f.W * 0.1f, Palette.Gold);
            // Stones land at 0.40, 0.55, 0.70 and 0.85; the next step, 1.0, is past the limit.
            for (var k = 0.4f; k < 0.95f; k += 0.15f) l.Circle(f.X(0.5f), f.Y(k), f.W * 0.08f, l.Accent, false);
            l.Polygon(Palette.Gold, true, f.P(0.1f, 0.22f), f.P(0.2f, 0.05f), f.P(0.35f, 0.14f), f.P(0.5f, 0f), f.P(0.65f, 0.14f), f.P(0.8f, 0.05f), f.P(0.9f, 0.22f), f.P(0.5f, 0.3f));
            Gem(l, f.R(0.35f, 0.1f, 0.65f, 0.24f), Hex("#E0203A"));
        });
        d["ruyi"] = (l, b) => Long(l, b, s =>
        {
            var f = s.Fit(0.38f);
            using var shaft = new SKPath();
            shaft.MoveTo(f.X(0.5f), f.Y(0.25f));
            shaft.CubicTo(f.X(0.8f), f.Y(0.5f), f.X(0.2f), f.Y(0.7f), f.X(0.5f), f.Y(0.98f));
            // The same curve is stroked twice. The ink is 0.22 of the width and the colour 0.15,
            // which leaves an outline of 0.035 on each side. An open curve like this has no area
            // to fill, so stroking is what gives it thickness.
            using (var o = Stroke(l.Ink, f.W * 0.22f)) l.C.DrawPath(shaft, o);
            using (var m = Stroke(l.Main, f.W * 0.15f)) l.C.DrawPath(shaft, m);
            using var head = new SKPath();
            head.MoveTo(f.X(0.5f), f.Y(0.28f));
            head.CubicTo(f.X(0f), f.Y(0.28f), f.X(0f), f.Y(0f), f.X(0.3f), f.Y(0.02f));
            head.CubicTo(f.X(0.4f), f.Y(-0.04f), f.X(0.6f), f.Y(-0.04f), f.X(0.7f), f.Y(0.02f));
            head.CubicTo(f.X(1f), f.Y(0f), f.X(1f), f.Y(0.28f), f.X(0.5f), f.Y(0.28f));
            // The head follows the shaft so that it covers the shaft's upper end at 0.25, which
            // lies inside the head's lower edge at 0.28.
            l.Shape(head, l.Main);
            l.Circle(f.X(0.5f), f.Y(0.6f), f.W * 0.1f, l.Accent, false);
        });
        d["robe"] = (l, b) =>
        {
            var f = b.Fit(0.72f).Inset(0.02f, 0.01f);
            var jade = l.Name.Contains("玉");
            using var p = Paint.Poly(f.P(0.32f, 0.02f), f.P(0.68f, 0.02f), f.P(1f, 0.3f), f.P(0.88f, 0.42f), f.P(0.8f, 0.36f),
                f.P(0.85f, 1f), f.P(0.15f, 1f), f.P(0.2f, 0.36f), f.P(0.12f, 0.42f), f.P(0f, 0.3f));
            l.Shape(p, l.Main);
            if (jade)
            {
                l.C.Save();
                // The grid lines run across the whole box and rely on this clip to stop at the
                // robe's edge. The Save and Restore pair confines the clip; without it, the collar
                // below and later drawing on the canvas would be cut to the robe too.
                l.C.ClipPath(p, antialias: true);
                using var wire = Stroke(Palette.Gold, l.Line * 0.8f);
                // The steps give 14 rows, from 0.05 to 0.96, and the loop below gives 11 columns,
                // from 0.05 to 0.95, which together form the wired plates of a jade suit.
                for (var y = 0.05f; y < 1f; y += 0.07f) l.C.DrawLine(f.X(0), f.Y(y), f.X(1), f.Y(y), wire);
                for (var x = 0.05f; x < 1f; x += 0.09f) l.C.DrawLine(f.X(x), f.Y(0), f.X(x), f.Y(1), wire);
                l.C.Restore();
            }
            else
            {
                l.Thin(f.P(0.5f, 0.1f), f.P(0.5f, 1f), Dark(l.Main, 0.4f), l.Line);
                // Five buttons, from 0.25 to 0.85, sit just right of the centre seam.
                for (var k = 0.25f; k < 0.9f; k += 0.15f) l.Circle(f.X(0.55f), f.Y(k), l.Line * 1.1f, Palette.Gold, false);
            }
            l.Polygon(Light(l.Main, 0.2f), false, f.P(0.32f, 0.02f), f.P(0.5f, 0.16f), f.P(0.68f, 0.02f));
        };
        d["mask"] = (l, b) =>
        {
            var f = b.Fit(1).Inset(0.06f, 0.02f);
            using var face = new SKPath();
            face.MoveTo(f.X(0.1f), f.Y(0.1f)); face.LineTo(f.X(0.9f), f.Y(0.1f));
            face.QuadTo(f.X(0.95f), f.Y(0.75f), f.X(0.5f), f.Y(1f));
            face.QuadTo(f.X(0.05f), f.Y(0.75f), f.X(0.1f), f.Y(0.1f));
            l.Shape(face, l.Main);
            l.Polygon(l.Main, false, f.P(0f, 0.3f), f.P(0.12f, 0.25f), f.P(0.12f, 0.5f));
            l.Polygon(l.Main, false, f.P(1f, 0.3f), f.P(0.88f, 0.25f), f.P(0.88f, 0.5f));
            using var eye = Fill(Palette.Ink);
            l.C.DrawOval(f.X(0.32f), f.Y(0.38f), f.W * 0.12f, f.W * 0.045f, eye);
            l.C.DrawOval(f.X(0.68f), f.Y(0.38f), f.W * 0.12f, f.W * 0.045f, eye);
            using var brow = Stroke(Palette.GoldDark, l.Line * 1.5f);
            l.C.DrawLine(f.X(0.18f), f.Y(0.28f), f.X(0.44f), f.Y(0.3f), brow);
            l.C.DrawLine(f.X(0.82f), f.Y(0.28f), f.X(0.56f), f.Y(0.3f), brow);
            l.Polygon(Dark(l.Main, 0.15f), false, f.P(0.5f, 0.42f), f.P(0.56f, 0.62f), f.P(0.44f, 0.62f));
            // The mouth reuses the eye paint. It starts at 0.36 and is 0.28 wide, so it ends at
            // 0.64 and stays centred on 0.5.
            l.C.DrawRect(f.X(0.36f), f.Y(0.74f), f.W * 0.28f, l.Line * 1.4f, eye);
        };
        d["gasmask"] = (l, b) =>
        {
            var f = b.Fit(1).Inset(0.06f, 0.04f);
            using var strap = Stroke(Hex("#2A2E3A"), l.Line * 2);
            // The strap spans the full width and is drawn before the face piece, which leaves only
            // its two ends visible.
            l.C.DrawLine(f.X(0f), f.Y(0.3f), f.X(1f), f.Y(0.3f), strap);
            l.Oval(f.R(0.1f, 0.05f, 0.9f, 0.85f), Hex("#5A6A4A"));
            l.Circle(f.X(0.33f), f.Y(0.38f), f.W * 0.14f, Hex("#BFE0F0"));
            l.Circle(f.X(0.67f), f.Y(0.38f), f.W * 0.14f, Hex("#BFE0F0"));
            l.RRect(f.R(0.35f, 0.62f, 0.65f, 1f), f.W * 0.08f, Hex("#3A3D44"));
            using var grill = Stroke(Hex("#6A6F78"), l.Line * 0.8f);
            // Four bars fit, at 0.72, 0.79, 0.86 and 0.93, all inside the filter that spans 0.62
            // to 1.
            for (var k = 0.72f; k < 0.96f; k += 0.07f) l.C.DrawLine(f.X(0.4f), f.Y(k), f.X(0.6f), f.Y(k), grill);
        };
        d["buddha"] = (l, b) => Figure(l, b, seated: true);
        d["statue"] = (l, b) => Figure(l, b, seated: false);
        d["horse"] = (l, b) =>
        {
            var f = b.Fit(1.7f).Inset(0.02f, 0.0f);
            // Names with 三彩 use a fixed glaze colour in place of the item's main colour; the green
            // mane and tail are the same for all horses.
            var body = l.Name.Contains("三彩") ? Hex("#E0A040") : l.Main;
            // Legs are drawn before the body, whose oval reaches down to 0.72 and hides their tops
            // at 0.6. The two with x below 0.5 are 15% darker, while a factor of 0 leaves the
            // other two in the body colour.
            foreach (var x in new[] { 0.25f, 0.38f, 0.68f, 0.8f })
                l.Line2(f.P(x, 0.6f), f.P(x, 0.95f), Dark(body, x > 0.5f ? 0f : 0.15f), f.W * 0.045f);
            l.Oval(f.R(0.15f, 0.32f, 0.88f, 0.72f), body);
            using var neck = Paint.Poly(f.P(0.7f, 0.45f), f.P(0.78f, 0.1f), f.P(0.92f, 0.05f), f.P(1f, 0.22f), f.P(0.9f, 0.28f), f.P(0.86f, 0.5f));
            l.Shape(neck, body);
            l.Polygon(Hex("#3F8F6A"), false, f.P(0.76f, 0.12f), f.P(0.72f, 0.42f), f.P(0.66f, 0.4f));
            using var tail = Stroke(Hex("#3F8F6A"), f.W * 0.04f);
            l.C.DrawLine(f.X(0.16f), f.Y(0.42f), f.X(0.04f), f.Y(0.7f), tail);
            l.Oval(f.R(0.35f, 0.35f, 0.6f, 0.6f), Hex("#F4F1E4"), false);
            l.RRect(f.R(0.15f, 0.94f, 0.9f, 1f), 2, Hex("#6A3A20"), false);
        };
    }

    private static void Figure(Look l, Box b, bool seated)
    {
        // The seated pose gets a wider frame than the standing one. The fractions in each branch
        // are tuned to that frame, so changing a ratio here distorts the round parts against the
        // rest.
        var f = b.Fit(seated ? 0.72f : 0.42f).Inset(0.02f, 0.01f);
        var m = l.Main;
        var shade = Dark(m, 0.18f);
        l.RRect(f.R(0.04f, 0.9f, 0.96f, 1f), 4, seated ? Hex("#B8323A") : Dark(m, 0.35f));
        if (seated)
        {
            // Seated on a lotus: crossed legs, robed body, hands in the lap, a round head with a top knot and a halo.
            using var halo = Radial(f.P(0.5f, 0.25f), f.W * 0.42f, Light(m, 0.5f).WithAlpha(160), Light(m, 0.5f).WithAlpha(0));
            l.C.DrawCircle(f.X(0.5f), f.Y(0.25f), f.W * 0.42f, halo);
            // Petals come before the legs here, so the leg oval, which ends at 0.9, covers all but
            // their lower rims.
            foreach (var x in new[] { 0.12f, 0.36f, 0.64f, 0.88f })
                l.Oval(f.R(x - 0.14f, 0.8f, x + 0.14f, 0.94f), Hex("#F08A9A"), false);
            l.Oval(f.R(0.04f, 0.66f, 0.96f, 0.9f), m);
            using var body = new SKPath();
            body.MoveTo(f.X(0.14f), f.Y(0.8f));
            body.CubicTo(f.X(0.12f), f.Y(0.5f), f.X(0.22f), f.Y(0.38f), f.X(0.5f), f.Y(0.38f));
            body.CubicTo(f.X(0.78f), f.Y(0.38f), f.X(0.88f), f.Y(0.5f), f.X(0.86f), f.Y(0.8f));
            body.Close();
            l.Shape(body, m);
            l.Oval(f.R(0.34f, 0.66f, 0.66f, 0.78f), Light(m, 0.2f), false);
            using var fold = Stroke(shade, l.Line * 0.8f);
            l.C.DrawArc(f.R(0.28f, 0.4f, 0.72f, 0.7f), 30, 120, false, fold);
            l.Circle(f.X(0.5f), f.Y(0.25f), f.W * 0.17f, Light(m, 0.1f));
            l.Circle(f.X(0.5f), f.Y(0.07f), f.W * 0.07f, shade, false);
            using var eye = Stroke(Dark(m, 0.5f), l.Line * 0.7f);
            // Sweeping 180 degrees from the right draws the lower half of each oval, which reads
            // as a lowered eyelid.
            l.C.DrawArc(f.R(0.4f, 0.22f, 0.48f, 0.27f), 0, 180, false, eye);
            l.C.DrawArc(f.R(0.52f, 0.22f, 0.6f, 0.27f), 0, 180, false, eye);
            l.Oval(f.R(0.3f, 0.22f, 0.35f, 0.34f), Light(m, 0.1f), false);
            l.Oval(f.R(0.65f, 0.22f, 0.7f, 0.34f), Light(m, 0.1f), false);
        }
        else
        {
            // A standing robed figure: hair bun, long sleeves hanging at the sides, hands joined, a lotus pedestal.
            using var robe = new SKPath();
            robe.MoveTo(f.X(0.32f), f.Y(0.27f));
            robe.LineTo(f.X(0.68f), f.Y(0.27f));
            robe.CubicTo(f.X(0.78f), f.Y(0.5f), f.X(0.8f), f.Y(0.75f), f.X(0.86f), f.Y(0.9f));
            robe.LineTo(f.X(0.14f), f.Y(0.9f));
            robe.CubicTo(f.X(0.2f), f.Y(0.75f), f.X(0.22f), f.Y(0.5f), f.X(0.32f), f.Y(0.27f));
            robe.Close();
            l.Shape(robe, m);
            // One set of numbers draws both sleeves, mirrored by the sign: x0 is 0.5 - 0.18 = 0.32
            // on the left and 0.68 on the right, the same points where the robe's shoulders start.
            foreach (var side in new[] { -1f, 1f })
            {
                using var sleeve = new SKPath();
                var x0 = 0.5f + side * 0.18f;
                sleeve.MoveTo(f.X(x0), f.Y(0.28f));
                sleeve.CubicTo(f.X(0.5f + side * 0.42f), f.Y(0.36f), f.X(0.5f + side * 0.46f), f.Y(0.6f), f.X(0.5f + side * 0.4f), f.Y(0.7f));
                sleeve.LineTo(f.X(0.5f + side * 0.22f), f.Y(0.66f));
                sleeve.CubicTo(f.X(0.5f + side * 0.22f), f.Y(0.5f), f.X(0.5f + side * 0.1f), f.Y(0.45f), f.X(0.5f), f.Y(0.44f));
                sleeve.Close();
                l.Flat(sleeve, Light(m, 0.08f));
            }
            l.Oval(f.R(0.42f, 0.38f, 0.58f, 0.48f), Light(m, 0.2f), false);
            using var fold = Stroke(shade, l.Line * 0.8f);
            // Folds spread towards the hem in proportion to their distance from the centre: 0.4
            // ends at 0.32, 0.5 stays put and 0.6 ends at 0.68.
            foreach (var x in new[] { 0.4f, 0.5f, 0.6f }) l.C.DrawLine(f.X(x), f.Y(0.55f), f.X(x + (x - 0.5f) * 0.8f), f.Y(0.88f), fold);
            l.Circle(f.X(0.5f), f.Y(0.17f), f.W * 0.15f, Light(m, 0.15f));
            l.Circle(f.X(0.5f), f.Y(0.04f), f.W * 0.08f, shade, false);
            using var eye = Stroke(Dark(m, 0.5f), l.Line * 0.6f);
            l.C.DrawLine(f.X(0.42f), f.Y(0.17f), f.X(0.47f), f.Y(0.17f), eye);
            l.C.DrawLine(f.X(0.53f), f.Y(0.17f), f.X(0.58f), f.Y(0.17f), eye);
            // Unlike the seated pose, the petals come last here, so they hide the hem at 0.9 where
            // the robe meets the pedestal.
            foreach (var x in new[] { 0.2f, 0.4f, 0.6f, 0.8f })
                l.Oval(f.R(x - 0.14f, 0.86f, x + 0.14f, 0.94f), Light(m, 0.25f), false);
        }
    }
}
