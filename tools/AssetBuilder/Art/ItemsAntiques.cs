/*
 * Registers the drawers for paintings, folding screens, scrolls, maps, fans, papers, books, chess
 * pieces, the guqin and censers. Antiques only stores lambdas in the dictionary; DrawItem runs one
 * later with a Look and the item's Box. Each fits a working box, either to a fixed ratio or to the
 * whole footprint, and then paints from back to front in fractions of it, while most stroke widths
 * follow Look.Line. Several read words in the item name to choose a variant. Landscape and Paper
 * draw the picture and the printed sheet on their behalf.
 */
using SkiaSharp;
using static Haul.AssetBuilder.Art.Paint;

namespace Haul.AssetBuilder.Art;

internal static partial class ItemArt
{
    /// <summary>
    /// Fills r, given in pixels, with sky, two hills and a sun; oil only switches colours and the
    /// sun's size and place.
    /// </summary>
    private static void Landscape(Look l, SKRect r, bool oil)
    {
        var g = new Box(r);
        using (var sky = Vertical(r, oil ? Hex("#8FC4E8") : Hex("#F2E6C8"), oil ? Hex("#F2D8A0") : Hex("#E8D8B0"))) l.C.DrawRect(r, sky);
        l.C.Save();
        // The hills run from -0.1 to 1.1 of the width, so without the clip they would spill over
        // the frame or the scroll's mount.
        l.C.ClipRect(r);
        var ink = oil ? Hex("#4F7F4A") : Hex("#5A6A6A");
        l.Polygon(ink, false, g.P(-0.1f, 1), g.P(0.3f, 0.3f), g.P(0.55f, 0.7f), g.P(0.75f, 0.4f), g.P(1.1f, 1));
        l.Polygon(Light(ink, 0.35f), false, g.P(0.2f, 1), g.P(0.5f, 0.55f), g.P(0.85f, 1));
        if (oil) l.Circle(g.X(0.8f), g.Y(0.22f), g.Min * 0.1f, Hex("#F6C040"), false);
        else l.Circle(g.X(0.8f), g.Y(0.2f), g.Min * 0.08f, Hex("#D8402E"), false);
        // Drops the clip; otherwise the rollers painted afterwards, which lie outside r, would
        // vanish.
        l.C.Restore();
    }

    private static void Antiques(Dictionary<string, Action<Look, Box>> d)
    {
        d["painting"] = (l, b) =>
        {
            var oil = l.Name.Contains("油");
            // Fitting to the box's own ratio changes nothing, so the picture takes the item's full
            // footprint less a small inset.
            var f = b.Fit(b.W / b.H).Inset(0.02f, 0.03f);
            if (oil)
            {
                l.RRect(f.Rect, 4, Palette.Gold);
                Landscape(l, f.R(0.08f, 0.1f, 0.92f, 0.9f), true);
                using var s = Stroke(Palette.GoldDark, l.Line);
                // Stroked after the landscape, so the line straddles the picture's edge and hides
                // the seam with the frame.
                l.C.DrawRect(f.R(0.08f, 0.1f, 0.92f, 0.9f), s);
                return;
            }
            // A hanging scroll painting with rollers.
            l.RRect(f.R(0.08f, 0.04f, 0.92f, 0.96f), 2, Hex("#C8B080"));
            Landscape(l, f.R(0.16f, 0.12f, 0.84f, 0.86f), false);
            // Both rollers come after the mount because they overlap its ends, which lie at 0.04
            // and 0.96.
            l.RRect(f.R(0f, 0f, 1f, 0.07f), 3, Hex("#6A3A20"));
            l.RRect(f.R(0f, 0.93f, 1f, 1f), 3, Hex("#6A3A20"));
            l.RRect(f.R(0.7f, 0.7f, 0.78f, 0.8f), 1, Palette.Red, false);
        };
        d["screen"] = (l, b) =>
        {
            var f = b.Fit(1.1f).Inset(0.02f, 0.02f);
            for (var i = 0; i < 3; i++)
            {
                // Panels start at 0, 1/3 and 2/3 and are 0.33 wide, which leaves a hairline gap.
                // The middle one starts higher and so stands taller.
                var x0 = i / 3f;
                l.RRect(new SKRect(f.X(x0), f.Y(0.02f + (i == 1 ? 0 : 0.04f)), f.X(x0 + 0.33f), f.Y(0.98f)), 3, Hex("#6A3A20"));
                var panel = new SKRect(f.X(x0 + 0.04f), f.Y(0.1f), f.X(x0 + 0.29f), f.Y(0.88f));
                using (var silk = Fill(Hex("#F4EAD2"))) l.C.DrawRect(panel, silk);
            }
            // Branch, blossoms and bird follow the loop, since a panel painted later would cover
            // them.
            l.Line2(f.P(0.08f, 0.8f), f.P(0.3f, 0.35f), Hex("#6A4A30"), l.Line);
            foreach (var (x, y) in new[] { (0.2f, 0.45f), (0.45f, 0.3f), (0.6f, 0.6f) }) l.Circle(f.X(x), f.Y(y), f.W * 0.05f, Hex("#F06A8A"), false);
            Bird(l, f.R(0.7f, 0.35f, 0.9f, 0.5f));
        };
        d["scroll"] = (l, b) => Long(l, b, s =>
        {
            // Long has already turned a wide box upright, so the ratio is always narrow: 102.4 by
            // 230.4 becomes about 83 by 230.4.
            var f = s.Fit(0.36f);
            l.RRect(f.R(0.1f, 0.05f, 0.9f, 0.95f), 2, l.Main);
            using var ink = Stroke(Palette.Ink, l.Line * 1.1f);
            // A name with 书法 gets here only if it also holds a scroll keyword; by itself its 书
            // would match "book". Other scrolls show a route instead of writing.
            var chars = l.Name.Contains("书法") || l.Name.Contains("长卷");
            if (chars)
                for (var k = 0.14f; k < 0.86f; k += 0.12f) l.Label("文", f.X(0.5f), f.Y(k + 0.04f), f.W * 0.38f, Palette.Ink);
            else
            {
                using var route = Dashed(Palette.Red, l.Line, 5, 4);
                using var path = new SKPath();
                // The curve must end at (0.6, 0.82), where the cross is placed below.
                path.MoveTo(f.X(0.3f), f.Y(0.2f)); path.QuadTo(f.X(0.8f), f.Y(0.4f), f.X(0.4f), f.Y(0.6f)); path.QuadTo(f.X(0.2f), f.Y(0.7f), f.X(0.6f), f.Y(0.82f));
                l.C.DrawPath(path, route);
                l.Label("×", f.X(0.6f), f.Y(0.82f), f.W * 0.4f, Palette.Red);
            }
            // Painted last to cover the ends of the paper and of whatever is drawn on it.
            l.RRect(f.R(0f, 0f, 1f, 0.07f), f.W * 0.1f, Hex("#6A3A20"));
            l.RRect(f.R(0f, 0.93f, 1f, 1f), f.W * 0.1f, Hex("#6A3A20"));
        });
        d["map"] = (l, b) =>
        {
            var f = b.Fit(b.W / b.H).Inset(0.02f, 0.08f);
            l.Polygon(Hex("#E8C890"), true, f.P(0.02f, 0.05f), f.P(0.98f, 0f), f.P(1f, 0.95f), f.P(0.03f, 1f));
            using var coast = Stroke(Hex("#8A6A4A"), l.Line);
            using var p = new SKPath();
            p.MoveTo(f.X(0.1f), f.Y(0.7f)); p.QuadTo(f.X(0.3f), f.Y(0.2f), f.X(0.55f), f.Y(0.35f)); p.QuadTo(f.X(0.8f), f.Y(0.5f), f.X(0.9f), f.Y(0.2f));
            l.C.DrawPath(p, coast);
            using var route = Dashed(Palette.Red, l.Line, 5, 4);
            // Stops just short of the cross, whose strokes meet at (0.75, 0.62); move the two
            // together.
            l.C.DrawLine(f.X(0.2f), f.Y(0.8f), f.X(0.72f), f.Y(0.62f), route);
            using var x = Stroke(Palette.Red, l.Line * 1.8f);
            l.C.DrawLine(f.X(0.7f), f.Y(0.5f), f.X(0.8f), f.Y(0.74f), x);
            l.C.DrawLine(f.X(0.8f), f.Y(0.5f), f.X(0.7f), f.Y(0.74f), x);
        };
        d["foldfan"] = (l, b) =>
        {
            // The footprint picks the form: a 1 by 2 item has a box of 102.4 by 230.4, above the
            // limit of 163.84, and is shown folded. Square and wide items show it open.
            if (b.H > b.W * 1.6f)
            {
                // Folded shut: a long wedge of guards with a tassel.
                var s = b.Fit(0.32f);
                l.Polygon(Hex("#8A5A30"), true, s.P(0.5f, 0.9f), s.P(0.05f, 0.02f), s.P(0.95f, 0.02f));
                // The paper wedge is narrower than the wooden one beneath, so wood stays visible
                // on both sides as the guards.
                l.Polygon(Hex("#F4EAD2"), false, s.P(0.5f, 0.8f), s.P(0.2f, 0.04f), s.P(0.8f, 0.04f));
                using var guard = Stroke(Hex("#8A5A30"), l.Line * 0.6f);
                for (var k = 0.3f; k < 0.75f; k += 0.1f) l.C.DrawLine(s.X(0.5f), s.Y(0.8f), s.X(k), s.Y(0.04f), guard);
                l.Label("诗", s.X(0.5f), s.Y(0.25f), s.W * 0.3f, Palette.Ink);
                l.Circle(s.X(0.5f), s.Y(0.88f), l.Line * 1.8f, Palette.Gold, false);
                using var tassel = Stroke(Palette.Red, l.Line * 1.4f);
                l.C.DrawLine(s.X(0.5f), s.Y(0.9f), s.X(0.5f), s.Y(1f), tassel);
                return;
            }
            var f = b.Fit(1.3f).Inset(0.02f, 0.05f);
            var c = f.P(0.5f, 0.95f);
            // The pivot sits at 0.95 of the height, so a radius of 0.92 puts the top of the fan at
            // 0.03.
            var r = f.H * 0.92f;
            using var fan = new SKPath();
            fan.MoveTo(c);
            // Skia measures angles clockwise from the right, so 270 is straight up and the sweep
            // from 205 to 335 opens 65 degrees to each side. Passing false joins the arc to the
            // pivot with a line instead of starting a new contour.
            fan.ArcTo(new SKRect(c.X - r, c.Y - r, c.X + r, c.Y + r), 205, 130, false);
            fan.Close();
            l.Shape(fan, Hex("#F4EAD2"));
            using var rib = Stroke(Hex("#8A5A30"), l.Line * 0.7f);
            // Steps of 13 degrees give 11 ribs, the first and last on the fan's edges; change the
            // step and the sweep together.
            for (var a = 205f; a <= 335f; a += 13f)
            {
                var rad = a * MathF.PI / 180;
                l.C.DrawLine(c.X + MathF.Cos(rad) * r * 0.3f, c.Y + MathF.Sin(rad) * r * 0.3f, c.X + MathF.Cos(rad) * r, c.Y + MathF.Sin(rad) * r, rib);
            }
            l.Label("诗", f.X(0.5f), c.Y - r * 0.65f, r * 0.28f, Palette.Ink);
            l.Circle(c.X, c.Y, l.Line * 1.8f, Palette.Gold, false);
        };
        d["newspaper"] = (l, b) => Paper(l, b, "报", columns: true);
        d["letters"] = (l, b) =>
        {
            var f = b.Fit(1.6f).Inset(0.06f, 0.1f);
            // The rear envelope is shifted right and up, so only its top and right edges show
            // behind the front one.
            l.RRect(f.R(0.1f, 0f, 1f, 0.8f), 3, Hex("#E8D8B0"));
            l.RRect(f.R(0f, 0.15f, 0.9f, 1f), 3, Palette.Cream);
            using var flap = Stroke(Hex("#A08060"), l.Line);
            // Both flap lines meet at 0.45, the middle of the front envelope, which spans 0 to
            // 0.9.
            l.C.DrawLine(f.X(0f), f.Y(0.15f), f.X(0.45f), f.Y(0.6f), flap);
            l.C.DrawLine(f.X(0.9f), f.Y(0.15f), f.X(0.45f), f.Y(0.6f), flap);
            l.RRect(f.R(0.68f, 0.22f, 0.84f, 0.45f), 1, Palette.Red, false);
        };
        d["book"] = (l, b) =>
        {
            var f = b.Fit(0.72f).Inset(0.04f, 0.03f);
            var thread = l.Name.Contains("线装") || l.Name.Contains("古籍");
            // Thread binding wins over the ledger colour, and only a book that is neither takes
            // the material or family colour.
            var cover = thread ? Hex("#3A5A7A") : l.Name.Contains("账") ? Hex("#8A3A2A") : l.Main;
            // Pages sit 0.04 lower and reach further right than the cover, so a cream edge shows
            // there.
            l.RRect(f.R(0.1f, 0.04f, 1f, 1f), 3, Palette.Cream);
            l.RRect(f.R(0f, 0f, 0.92f, 0.96f), 3, cover);
            l.RRect(f.R(0.55f, 0.08f, 0.8f, 0.5f), 2, Hex("#F4EAD2"), false);
            if (thread)
                for (var k = 0.12f; k < 0.9f; k += 0.19f) l.Thin(f.P(0.02f, k), f.P(0.16f, k), SKColors.White, l.Line);
            else l.RRect(f.R(0f, 0f, 0.12f, 0.96f), 2, Dark(cover, 0.25f), false);
            // (0.675, 0.29) is the centre of the title slip, so the two must move together.
            l.Label(thread ? "经" : "账", f.X(0.675f), f.Y(0.29f), f.W * 0.2f, Palette.Ink);
        };
        d["chess"] = (l, b) =>
        {
            var f = b.Fit(b.W / b.H).Inset(0.02f, 0.08f);
            // The upper limit keeps i inside the four labels. A 1 by 1 item has a ratio of about
            // 1.14, raised to 2 pieces; a 2 by 1 item has about 2.57 and gets 3.
            var n = Math.Clamp((int)Math.Round(f.W / f.H), 2, 4);
            var labels = new[] { ("帅", Palette.Red), ("将", Palette.Ink), ("车", Palette.Red), ("马", Palette.Ink) };
            for (var i = 0; i < n; i++)
            {
                var cx = f.X((i + 0.5f) / n);
                // 0.46 of a piece's share of the width, less than half, keeps neighbours apart;
                // the height limits the radius in long boxes.
                var r = Math.Min(f.H * 0.46f, f.W / n * 0.46f);
                l.Circle(cx, f.Y(0.5f), r, Hex("#E8C080"));
                l.Ring(cx, f.Y(0.5f), r * 0.78f, Hex("#E8C080"), l.Line * 0.4f);
                l.Label(labels[i].Item1, cx, f.Y(0.5f), r * 1.05f, labels[i].Item2);
            }
        };
        d["guqin"] = (l, b) =>
        {
            var f = b.Fit(b.W / b.H).Inset(0.01f, 0.2f);
            using var body = new SKPath();
            body.AddRoundRect(f.R(0, 0.05f, 1, 0.95f), f.H * 0.4f, f.H * 0.4f);
            l.Shape(body, Hex("#4A2A1A"));
            using var str = Stroke(Hex("#F4EAD2"), l.Line * 0.5f);
            // Seven strings from 0.22 to 0.76 of the height, below the row of dots at 0.14.
            for (var i = 0; i < 7; i++) l.C.DrawLine(f.X(0.04f), f.Y(0.22f + i * 0.09f), f.X(0.96f), f.Y(0.22f + i * 0.09f), str);
            using var hui = Fill(Palette.Cream);
            for (var k = 0.2f; k < 0.9f; k += 0.06f) l.C.DrawCircle(f.X(k), f.Y(0.14f), l.Line * 0.6f, hui);
            l.RRect(f.R(0.9f, 0.15f, 0.94f, 0.85f), 1, Palette.Gold, false);
        };
        d["censer"] = (l, b) =>
        {
            var f = b.Fit(1.05f).Inset(0.04f, 0.03f);
            var m = l.Main;
            foreach (var x in new[] { 0.22f, 0.5f, 0.78f })
                l.Line2(f.P(x, 0.7f), f.P(x + (x - 0.5f) * 0.2f, 1f), Dark(m, 0.15f), f.W * 0.06f);
            // Both ears are stroked in ink first and then thinner in metal, which leaves an
            // outline of 0.0225 of the width on each side.
            using var ear = Stroke(l.Ink, f.W * 0.1f);
            l.C.DrawRoundRect(f.R(0.14f, 0.02f, 0.3f, 0.28f), 4, 4, ear);
            l.C.DrawRoundRect(f.R(0.7f, 0.02f, 0.86f, 0.28f), 4, 4, ear);
            using var ear2 = Stroke(m, f.W * 0.055f);
            l.C.DrawRoundRect(f.R(0.14f, 0.02f, 0.3f, 0.28f), 4, 4, ear2);
            l.C.DrawRoundRect(f.R(0.7f, 0.02f, 0.86f, 0.28f), 4, 4, ear2);
            using var pot = new SKPath();
            pot.MoveTo(f.X(0.05f), f.Y(0.25f)); pot.LineTo(f.X(0.95f), f.Y(0.25f));
            pot.CubicTo(f.X(0.95f), f.Y(0.7f), f.X(0.8f), f.Y(0.8f), f.X(0.5f), f.Y(0.8f));
            pot.CubicTo(f.X(0.2f), f.Y(0.8f), f.X(0.05f), f.Y(0.7f), f.X(0.05f), f.Y(0.25f));
            l.Shape(pot, m);
            l.RRect(f.R(0.02f, 0.2f, 0.98f, 0.3f), 3, Light(m, 0.1f), false);
            using var meander = Stroke(Dark(m, 0.35f), l.Line);
            for (var k = 0.15f; k < 0.85f; k += 0.14f) l.C.DrawRect(f.X(k), f.Y(0.4f), f.W * 0.08f, f.H * 0.1f, meander);
            // Only names with 香 smoke, so a plain 鼎 shares the drawing without it.
            if (l.Name.Contains("香"))
            {
                using var smoke = Stroke(new SKColor(200, 200, 210, 160), l.Line * 1.2f);
                using var sp = new SKPath();
                sp.MoveTo(f.X(0.5f), f.Y(0.2f)); sp.QuadTo(f.X(0.4f), f.Y(0.1f), f.X(0.52f), f.Y(0.02f));
                l.C.DrawPath(sp, smoke);
            }
        };
    }

    /// <summary>
    /// Draws a sheet on top of a second, offset one; mark is the red character in the headline, and
    /// columns adds two columns of text lines.
    /// </summary>
    private static void Paper(Look l, Box b, string mark, bool columns)
    {
        var f = b.Fit(1.5f).Inset(0.04f, 0.08f);
        l.RRect(f.R(0.05f, 0.05f, 1f, 1f), 2, Hex("#D8C8A0"));
        l.RRect(f.R(0f, 0f, 0.95f, 0.95f), 2, Hex("#EDE3C8"));
        l.Label(mark, f.X(0.18f), f.Y(0.22f), f.H * 0.26f, Palette.Red);
        using var text = Stroke(new SKColor(90, 80, 60, 170), l.Line * 0.8f);
        for (var y = 0.14f; y < 0.34f; y += 0.08f) l.C.DrawLine(f.X(0.34f), f.Y(y), f.X(0.88f), f.Y(y), text);
        if (columns)
            for (var y = 0.45f; y < 0.9f; y += 0.09f)
            {
                l.C.DrawLine(f.X(0.06f), f.Y(y), f.X(0.44f), f.Y(y), text);
                l.C.DrawLine(f.X(0.52f), f.Y(y), f.X(0.88f), f.Y(y), text);
            }
        // Painted last because it covers the upper part of the right column, from 0.44 to 0.7.
        l.RRect(f.R(0.52f, 0.44f, 0.88f, 0.7f), 1, Hex("#A0A090"), false);
    }
}
