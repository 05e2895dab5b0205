/*
 * Adds drawing delegates for clocks, gadgets and machines to the same kind of key-to-delegate
 * lookup that the container entries use. Electronics registers them; each one, when called, fits
 * the given Box to the item's proportions and paints from back to front on the Look's canvas. Dial
 * and Screen are the shared parts: Dial draws the clock face for four entries, and Screen draws
 * the glass panel wherever a display is needed. Both paint over what is already there, so the
 * surrounding case must be drawn first. Entries that clip or rotate the canvas restore it before
 * going on.
 */
using SkiaSharp;
using static Haul.AssetBuilder.Art.Paint;

namespace Haul.AssetBuilder.Art;

internal static partial class ItemArt
{
    /// <summary>
    /// Paints a face with twelve ticks and two hands around (cx, cy), all but the line widths and
    /// centre dot scaled by r. The hands take degrees clockwise from twelve o'clock, so the
    /// defaults of -60 and 60 point at ten and two.
    /// </summary>
    private static void Dial(Look l, float cx, float cy, float r, SKColor face, float hour = -60, float minute = 60)
    {
        l.Circle(cx, cy, r, face, false);
        using var tick = Stroke(l.Ink, l.Line * 0.7f);
        for (var i = 0; i < 12; i++)
        {
            // Twelve steps of 30 degrees. The first tick falls at three o'clock, which makes no
            // difference because the ring is symmetrical.
            var a = i * MathF.PI / 6;
            l.C.DrawLine(cx + MathF.Cos(a) * r * 0.78f, cy + MathF.Sin(a) * r * 0.78f, cx + MathF.Cos(a) * r * 0.92f, cy + MathF.Sin(a) * r * 0.92f, tick);
        }
        using var hand = Stroke(l.Ink, l.Line * 1.2f);
        // Sine and cosine count from the right-hand side with Y pointing down, so 90 is subtracted
        // to make 0 point up. For 60 this gives -30 degrees, an offset of (0.87, -0.5), which is
        // two o'clock.
        float Rad(float deg) => (deg - 90) * MathF.PI / 180;
        l.C.DrawLine(cx, cy, cx + MathF.Cos(Rad(hour)) * r * 0.45f, cy + MathF.Sin(Rad(hour)) * r * 0.45f, hand);
        l.C.DrawLine(cx, cy, cx + MathF.Cos(Rad(minute)) * r * 0.7f, cy + MathF.Sin(Rad(minute)) * r * 0.7f, hand);
        using var dot = Fill(Palette.Red);
        l.C.DrawCircle(cx, cy, l.Line, dot);
    }

    /// <summary>
    /// Fills r with a fixed dark gradient, then adds a slanted glint and an outline. The glow
    /// colour tints only the glint, not the panel. Cracks or text belong after this call, since the
    /// fill would cover them.
    /// </summary>
    private static void Screen(Look l, SKRect r, SKColor glow)
    {
        using var p = RoundRect(r, l.Line * 1.5f);
        using (var f = Vertical(r, Light(Hex("#2A3A4A"), 0.2f), Hex("#1A2430"))) l.C.DrawPath(p, f);
        using (var s = Stroke(glow.WithAlpha(120), l.Line)) l.C.DrawLine(r.Left + r.Width * 0.1f, r.Top + r.Height * 0.3f, r.Left + r.Width * 0.35f, r.Top + r.Height * 0.15f, s);
        using (var o = Stroke(l.Ink, l.Line)) l.C.DrawPath(p, o);
    }

    /// <summary>
    /// Only the non-digital watch reads the item's main colour; the other entries use literal or
    /// palette colours, so recolouring an item does not change them. Setting through the indexer
    /// replaces an existing key without an exception.
    /// </summary>
    private static void Electronics(Dictionary<string, Action<Look, Box>> d)
    {
        d["watch"] = (l, b) =>
        {
            var f = b.Fit(0.7f).Inset(0.08f, 0.02f);
            // The strap runs the full height and the case is laid over its middle, which leaves
            // the two ends showing.
            l.RRect(f.R(0.25f, 0f, 0.75f, 1f), f.W * 0.12f, Hex("#3A3D44"));
            // The name alone chooses between a lit panel with text and a dial with hands; it also
            // decides whether the case takes a fixed grey or the main colour.
            var digital = l.Name.Contains("电子");
            l.RRect(f.R(0.05f, 0.25f, 0.95f, 0.75f), f.W * 0.2f, digital ? Hex("#5A6370") : l.Main);
            if (digital)
            {
                Screen(l, f.R(0.16f, 0.36f, 0.84f, 0.64f), Hex("#7FFF9A"));
                l.Label("12:00", f.X(0.5f), f.Y(0.5f), f.W * 0.2f, Hex("#7FFF9A"));
            }
            else Dial(l, f.X(0.5f), f.Y(0.5f), f.W * 0.33f, Palette.Cream);
        };
        d["pocketwatch"] = (l, b) =>
        {
            var f = b.Fit(0.8f).Inset(0.06f, 0.02f);
            l.Ring(f.X(0.5f), f.Y(0.08f), f.W * 0.08f, Palette.Gold, l.Line * 1.2f);
            l.RRect(f.R(0.42f, 0.12f, 0.58f, 0.24f), 2, Palette.Gold);
            l.Circle(f.X(0.5f), f.Y(0.6f), f.W * 0.46f, Palette.Gold);
            // 300 is the same direction as -60, ten o'clock, and 120 is four o'clock, so the hands
            // form one straight line.
            Dial(l, f.X(0.5f), f.Y(0.6f), f.W * 0.36f, Palette.Cream, 300, 120);
            using var chain = Dashed(Palette.GoldDark, l.Line, 4, 3);
            // The arc goes from the left at 180 to just past the top at 280. Its rectangle starts
            // outside f, so the chain hangs beyond the fitted box.
            l.C.DrawArc(f.R(-0.1f, -0.05f, 0.5f, 0.5f), 180, 100, false, chain);
        };
        d["clock"] = (l, b) =>
        {
            var f = b.Fit(0.9f).Inset(0.06f, 0.02f);
            // Feet and bells come before the red case, which then covers the inner ends of the
            // feet and the lower edge of the bells.
            l.Line2(f.P(0.25f, 0.8f), f.P(0.12f, 1f), l.Ink, l.Line);
            l.Line2(f.P(0.75f, 0.8f), f.P(0.88f, 1f), l.Ink, l.Line);
            l.Circle(f.X(0.22f), f.Y(0.16f), f.W * 0.15f, Palette.Silver);
            l.Circle(f.X(0.78f), f.Y(0.16f), f.W * 0.15f, Palette.Silver);
            l.Circle(f.X(0.5f), f.Y(0.55f), f.W * 0.43f, Palette.Red);
            Dial(l, f.X(0.5f), f.Y(0.55f), f.W * 0.33f, Palette.Cream);
        };
        d["grandclock"] = (l, b) =>
        {
            var f = b.Fit(0.6f).Inset(0.04f, 0.01f);
            using var top = new SKPath();
            // A half oval from 0 to 0.4 has its flat side at Y 0.2. The cabinet starts at 0.18 and
            // hides that edge.
            top.AddArc(f.R(0.05f, 0f, 0.95f, 0.4f), 180, 180);
            l.Shape(top, Dark(Palette.Wood, 0.15f));
            l.RRect(f.R(0.05f, 0.18f, 0.95f, 1f), 4, Palette.Wood);
            Dial(l, f.X(0.5f), f.Y(0.3f), f.W * 0.3f, Palette.Cream, 300, 180);
            l.RRect(f.R(0.2f, 0.52f, 0.8f, 0.92f), 4, Hex("#3A2A1E"), false);
            // Rod and bob go over the dark window and stay inside its range of 0.52 to 0.92; the
            // bob is centred just below the rod's end, so it covers the tip.
            l.Thin(f.P(0.5f, 0.52f), f.P(0.5f, 0.78f), Palette.Gold, l.Line);
            l.Circle(f.X(0.5f), f.Y(0.8f), f.W * 0.1f, Palette.Gold, false);
        };
        d["multimeter"] = (l, b) =>
        {
            var f = b.Fit(0.6f).Inset(0.04f, 0.04f);
            l.RRect(f.Rect, f.W * 0.15f, Hex("#F2B230"));
            Screen(l, f.R(0.14f, 0.08f, 0.86f, 0.35f), Hex("#7FFF9A"));
            l.Circle(f.X(0.5f), f.Y(0.6f), f.W * 0.22f, Hex("#3A3D44"), false);
            // The pointer starts at the knob's centre, so the two must move together.
            l.Thin(f.P(0.5f, 0.6f), f.P(0.6f, 0.46f), SKColors.White, l.Line * 1.2f);
            l.Circle(f.X(0.3f), f.Y(0.88f), f.W * 0.07f, Palette.Red, false);
            l.Circle(f.X(0.7f), f.Y(0.88f), f.W * 0.07f, Hex("#3A3D44"), false);
        };
        d["memcard"] = (l, b) =>
        {
            var f = b.Fit(0.8f).Inset(0.14f, 0.06f);
            l.Polygon(Hex("#2A3A5A"), true, f.P(0, 0), f.P(0.75f, 0), f.P(1, 0.22f), f.P(1, 1), f.P(0, 1));
            // The last contact spans 0.61 to 0.71, just short of 0.75 where the cut corner begins.
            // A fifth at this spacing would run off the card.
            for (var i = 0; i < 4; i++) l.RRect(f.R(0.1f + i * 0.17f, 0.05f, 0.2f + i * 0.17f, 0.2f), 1, Palette.Gold, false);
            l.RRect(f.R(0.1f, 0.45f, 0.9f, 0.85f), 3, Hex("#E8503A"), false);
            l.Label("SD", f.X(0.5f), f.Y(0.65f), f.W * 0.3f, SKColors.White);
        };
        d["cassette"] = (l, b) =>
        {
            var f = b.Fit(1.6f).Inset(0.04f, 0.1f);
            l.RRect(f.Rect, f.H * 0.1f, Hex("#3A3D44"));
            l.RRect(f.R(0.08f, 0.1f, 0.92f, 0.6f), 3, Hex("#F2E6C8"), false);
            l.RRect(f.R(0.25f, 0.26f, 0.75f, 0.5f), 3, Hex("#5A6370"), false);
            // Both reels sit on Y 0.38, the middle of the window that spans 0.26 to 0.5, and at
            // equal distances from its centre.
            l.Ring(f.X(0.35f), f.Y(0.38f), f.H * 0.07f, SKColors.White, l.Line);
            l.Ring(f.X(0.65f), f.Y(0.38f), f.H * 0.07f, SKColors.White, l.Line);
            l.Polygon(Hex("#5A6370"), false, f.P(0.2f, 1f), f.P(0.28f, 0.75f), f.P(0.72f, 0.75f), f.P(0.8f, 1f));
        };
        d["radio"] = (l, b) =>
        {
            var f = b.Fit(1.6f).Inset(0.03f, 0.04f);
            // The aerial reaches above f, and its foot at Y 0.2 lies under the case, which starts
            // at 0.18 and is drawn next.
            l.Line2(f.P(0.75f, 0.2f), f.P(0.95f, -0.05f), Palette.Silver, l.Line);
            l.RRect(f.R(0, 0.18f, 1, 1), f.H * 0.12f, Hex("#B8503A"));
            l.Circle(f.X(0.3f), f.Y(0.6f), f.H * 0.28f, Hex("#3A3D44"), false);
            using var grill = Stroke(Hex("#6A6F78"), l.Line * 0.8f);
            // The half-length is a fraction of the height, as the speaker's radius is, so the
            // lines scale with the circle and not with the box's width.
            for (var k = -0.2f; k <= 0.2f; k += 0.08f) l.C.DrawLine(f.X(0.3f) - f.H * 0.22f, f.Y(0.6f + k), f.X(0.3f) + f.H * 0.22f, f.Y(0.6f + k), grill);
            l.RRect(f.R(0.58f, 0.35f, 0.92f, 0.55f), 2, Palette.Cream, false);
            l.Thin(f.P(0.72f, 0.37f), f.P(0.72f, 0.53f), Palette.Red, l.Line);
            l.Circle(f.X(0.66f), f.Y(0.76f), f.H * 0.08f, Palette.Cream, false);
            l.Circle(f.X(0.84f), f.Y(0.76f), f.H * 0.08f, Palette.Cream, false);
        };
        d["walkie"] = (l, b) =>
        {
            var f = b.Fit(0.45f).Inset(0.04f, 0.01f);
            l.RRect(f.R(0.15f, 0f, 0.35f, 0.3f), 3, Hex("#3A3D44"));
            l.RRect(f.R(0.05f, 0.22f, 0.95f, 1f), f.W * 0.18f, Hex("#3F5F3A"));
            Screen(l, f.R(0.15f, 0.32f, 0.85f, 0.48f), Hex("#7FFF9A"));
            using var grill = Fill(Hex("#2A3A2A"));
            // Six slots, from 0.56 to 0.91. Each is 0.035 high on a step of 0.07, so the gaps
            // equal the slots.
            for (var k = 0.56f; k < 0.92f; k += 0.07f) l.C.DrawRoundRect(f.R(0.18f, k, 0.82f, k + 0.035f), 2, 2, grill);
            l.Circle(f.X(0.75f), f.Y(0.12f), f.W * 0.1f, Palette.Red, false);
        };
        d["calculator"] = (l, b) =>
        {
            var f = b.Fit(0.62f).Inset(0.04f, 0.04f);
            l.RRect(f.Rect, f.W * 0.1f, Hex("#5A6370"));
            Screen(l, f.R(0.1f, 0.06f, 0.9f, 0.24f), Hex("#7FFF9A"));
            l.RRect(f.R(0.6f, 0.06f, 0.9f, 0.11f), 1, Hex("#6A4A30"), false);
            // Keys step by 0.27 across and 0.16 down, leaving gaps of 0.06 and 0.04. The last one,
            // at row 3 and column 2, covers 0.66–0.87 by 0.80–0.92 and is the yellow one.
            for (var r = 0; r < 4; r++)
                for (var c = 0; c < 3; c++)
                    l.RRect(f.R(0.12f + c * 0.27f, 0.32f + r * 0.16f, 0.33f + c * 0.27f, 0.44f + r * 0.16f), 3,
                        c == 2 && r == 3 ? Palette.Yellow : Palette.Cream, false);
        };
        d["camera"] = (l, b) =>
        {
            var f = b.Fit(1.5f).Inset(0.04f, 0.06f);
            l.RRect(f.R(0.12f, 0.05f, 0.38f, 0.25f), 3, Hex("#3A3D44"));
            l.RRect(f.R(0, 0.18f, 1, 1), f.H * 0.12f, Hex("#3A3D44"));
            l.RRect(f.R(0, 0.35f, 1, 0.85f), 2, Hex("#8A6A4A"), false);
            // The radii are fractions of the height, so the lens stays within the body: from the
            // centre at 0.58 it reaches 0.25 at the top and 0.91 at the bottom.
            l.Circle(f.X(0.5f), f.Y(0.58f), f.H * 0.33f, Palette.Silver);
            l.Circle(f.X(0.5f), f.Y(0.58f), f.H * 0.22f, Hex("#2A3A5A"), false);
            l.Shine(f.R(0.42f, 0.44f, 0.5f, 0.52f));
            l.RRect(f.R(0.75f, 0.08f, 0.88f, 0.2f), 2, Palette.Red);
        };
        d["phone"] = (l, b) =>
        {
            var f = b.Fit(0.5f).Inset(0.04f, 0.02f);
            l.RRect(f.Rect, f.W * 0.15f, Hex("#3A3D44"));
            Screen(l, f.R(0.1f, 0.1f, 0.9f, 0.82f), Hex("#7FBFE0"));
            using var crack = Stroke(new SKColor(255, 255, 255, 170), l.Line * 0.6f);
            // The two segments share the point (0.6, 0.5) and have to follow Screen, which would
            // otherwise paint over them.
            l.C.DrawLine(f.X(0.3f), f.Y(0.3f), f.X(0.6f), f.Y(0.5f), crack);
            l.C.DrawLine(f.X(0.6f), f.Y(0.5f), f.X(0.75f), f.Y(0.42f), crack);
            l.Circle(f.X(0.5f), f.Y(0.91f), f.W * 0.06f, Hex("#5A6370"), false);
        };
        d["circuit"] = (l, b) =>
        {
            var f = b.Fit(1.1f).Inset(0.05f, 0.05f);
            l.RRect(f.Rect, 4, Hex("#2F8A4A"));
            using var trace = Stroke(Palette.Gold, l.Line * 0.9f);
            for (var i = 0; i < 5; i++)
            {
                var y = f.Y(0.15f + i * 0.17f);
                // Odd rows run on to X 0.4 and even rows stop at 0.3, which staggers the bends.
                // The second segment then drops 0.06 of the height and ends at 0.45, level with
                // the chip's left edge.
                l.C.DrawLine(f.X(0.06f), y, f.X(0.3f + 0.1f * (i % 2)), y, trace);
                l.C.DrawLine(f.X(0.3f + 0.1f * (i % 2)), y, f.X(0.45f), y + f.H * 0.06f, trace);
            }
            l.RRect(f.R(0.45f, 0.25f, 0.85f, 0.6f), 3, Hex("#2A2E3A"), false);
            using var pin = Fill(Palette.Silver);
            // Pins are drawn in pairs. The left one spans 0.4 to 0.45 and the right one starts at
            // 0.85, so both touch the chip, whose sides are at 0.45 and 0.85.
            for (var k = 0.28f; k < 0.6f; k += 0.08f) { l.C.DrawRect(f.X(0.4f), f.Y(k), f.W * 0.05f, f.H * 0.03f, pin); l.C.DrawRect(f.X(0.85f), f.Y(k), f.W * 0.05f, f.H * 0.03f, pin); }
            l.Circle(f.X(0.65f), f.Y(0.8f), f.W * 0.08f, Hex("#3F7FC0"), false);
            l.RRect(f.R(0.15f, 0.75f, 0.4f, 0.88f), 2, Hex("#D8B070"), false);
        };
        d["typewriter"] = (l, b) =>
        {
            var f = b.Fit(1.2f).Inset(0.04f, 0.05f);
            l.RRect(f.R(0.2f, 0f, 0.8f, 0.3f), 2, SKColors.White);
            using var lines = Stroke(new SKColor(80, 80, 80, 150), l.Line * 0.5f);
            // Draws four lines of text, at 0.08, 0.14, 0.2 and 0.26. The last falls under the
            // roller, which starts at 0.25 and also covers the bottom of the paper.
            for (var k = 0.08f; k < 0.28f; k += 0.06f) l.C.DrawLine(f.X(0.26f), f.Y(k), f.X(0.7f), f.Y(k), lines);
            l.RRect(f.R(0.05f, 0.25f, 0.95f, 0.36f), 4, Hex("#3A3D44"));
            l.Polygon(Hex("#3F6F5A"), true, f.P(0.08f, 0.35f), f.P(0.92f, 0.35f), f.P(1f, 1f), f.P(0f, 1f));
            using var key = Fill(Palette.Cream);
            // Rows hold 7, 6 and 5 keys. Each row starts 0.05 further right, close to half the key
            // step of 0.115, so the rows stay roughly centred: the first spans 0.16 to 0.85 and
            // the third 0.26 to 0.72.
            for (var r = 0; r < 3; r++)
                for (var c = 0; c < 7 - r; c++)
                    l.C.DrawCircle(f.X(0.16f + r * 0.05f + c * 0.115f), f.Y(0.55f + r * 0.13f), f.W * 0.035f, key);
        };
        d["laptop"] = (l, b) =>
        {
            var f = b.Fit(1.5f).Inset(0.05f, 0.04f);
            l.RRect(f.R(0.1f, 0f, 0.9f, 0.66f), 5, Hex("#5A6370"));
            Screen(l, f.R(0.15f, 0.06f, 0.85f, 0.6f), Hex("#7FBFE0"));
            using var crack = Stroke(new SKColor(255, 255, 255, 170), l.Line * 0.6f);
            // All three cracks leave from (0.5, 0.3), so they read as one impact point; keep that
            // start common when moving them.
            l.C.DrawLine(f.X(0.5f), f.Y(0.3f), f.X(0.3f), f.Y(0.15f), crack);
            l.C.DrawLine(f.X(0.5f), f.Y(0.3f), f.X(0.7f), f.Y(0.5f), crack);
            l.C.DrawLine(f.X(0.5f), f.Y(0.3f), f.X(0.62f), f.Y(0.12f), crack);
            l.Polygon(Palette.Silver, true, f.P(0.08f, 0.68f), f.P(0.92f, 0.68f), f.P(1f, 0.95f), f.P(0f, 0.95f));
            l.RRect(f.R(0.4f, 0.84f, 0.6f, 0.9f), 2, Hex("#8A939C"), false);
        };
        d["sewing"] = (l, b) =>
        {
            var f = b.Fit(1.5f).Inset(0.04f, 0.06f);
            using var arm = new SKPath();
            // One closed outline makes the whole arm: up the column on the left, along the top,
            // down around the needle head at 0.7–0.85, then back under the beam. The column ends
            // at 0.85, where the wooden base drawn later covers it.
            arm.MoveTo(f.X(0.1f), f.Y(0.85f)); arm.LineTo(f.X(0.1f), f.Y(0.2f));
            arm.QuadTo(f.X(0.1f), f.Y(0.05f), f.X(0.3f), f.Y(0.05f)); arm.LineTo(f.X(0.85f), f.Y(0.05f));
            arm.LineTo(f.X(0.85f), f.Y(0.5f)); arm.LineTo(f.X(0.7f), f.Y(0.5f)); arm.LineTo(f.X(0.7f), f.Y(0.3f));
            arm.LineTo(f.X(0.32f), f.Y(0.3f)); arm.LineTo(f.X(0.32f), f.Y(0.85f)); arm.Close();
            l.Shape(arm, Hex("#2A2E3A"));
            l.Thin(f.P(0.78f, 0.5f), f.P(0.78f, 0.72f), Palette.Silver, l.Line * 1.2f);
            l.RRect(f.R(0.02f, 0.82f, 0.98f, 1f), 3, Palette.Wood);
            using var gold = Stroke(Palette.Gold, l.Line);
            l.C.DrawLine(f.X(0.36f), f.Y(0.14f), f.X(0.7f), f.Y(0.14f), gold);
            l.Circle(f.X(0.05f), f.Y(0.4f), f.H * 0.14f, Palette.Silver);
        };
        d["fan"] = (l, b) =>
        {
            var f = b.Fit(0.7f).Inset(0.04f, 0.01f);
            l.RRect(f.R(0.42f, 0.5f, 0.58f, 0.9f), 3, Hex("#8AB0D8"));
            l.Oval(f.R(0.15f, 0.86f, 0.85f, 1f), Hex("#8AB0D8"));
            // The translucent disc goes over the top of the stand, and the blades, spokes and hub
            // are then stacked on it in that order.
            l.Circle(f.X(0.5f), f.Y(0.32f), f.W * 0.48f, new SKColor(230, 240, 250, 200));
            for (var i = 0; i < 3; i++)
            {
                // Each blade is the same upright oval turned about the hub. Save and Restore keep
                // the turns from adding up: without them the angles would be 0, 120 and 360, and
                // the third blade would land on the first.
                l.C.Save();
                l.C.RotateDegrees(i * 120, f.X(0.5f), f.Y(0.32f));
                l.Oval(new SKRect(f.X(0.5f) - f.W * 0.1f, f.Y(0.32f) - f.W * 0.42f, f.X(0.5f) + f.W * 0.1f, f.Y(0.32f) - f.W * 0.04f), Hex("#4F8FE0"), false);
                l.C.Restore();
            }
            using var cage = Stroke(Hex("#8A939C"), l.Line * 0.7f);
            for (var i = 0; i < 12; i++)
            {
                var a = i * MathF.PI / 6;
                // The spokes reach 0.46 of the width, just inside the disc's radius of 0.48. The
                // hub comes last to cover the point where they meet.
                l.C.DrawLine(f.X(0.5f), f.Y(0.32f), f.X(0.5f) + MathF.Cos(a) * f.W * 0.46f, f.Y(0.32f) + MathF.Sin(a) * f.W * 0.46f, cage);
            }
            l.Circle(f.X(0.5f), f.Y(0.32f), f.W * 0.08f, Palette.Silver);
        };
        d["tv"] = (l, b) =>
        {
            var f = b.Fit(1.1f).Inset(0.04f, 0.02f);
            // The two aerials meet at the top edge of the cabinet and reach slightly above f.
            l.Line2(f.P(0.5f, 0.12f), f.P(0.3f, -0.02f), Palette.Silver, l.Line);
            l.Line2(f.P(0.5f, 0.12f), f.P(0.72f, -0.02f), Palette.Silver, l.Line);
            l.RRect(f.R(0, 0.12f, 1, 0.9f), f.W * 0.08f, Palette.Wood);
            Screen(l, f.R(0.07f, 0.2f, 0.7f, 0.82f), Hex("#7FBFE0"));
            l.Circle(f.X(0.85f), f.Y(0.35f), f.W * 0.06f, Palette.Cream, false);
            l.Circle(f.X(0.85f), f.Y(0.52f), f.W * 0.06f, Palette.Cream, false);
            l.RRect(f.R(0.1f, 0.9f, 0.22f, 1f), 2, Hex("#3A3D44"), false);
            l.RRect(f.R(0.78f, 0.9f, 0.9f, 1f), 2, Hex("#3A3D44"), false);
        };
        d["tripod"] = (l, b) =>
        {
            var f = b.Fit(b.W / b.H).Inset(0.04f, 0.02f);
            var cx = f.X(0.5f);
            l.Line2(new SKPoint(cx, f.Y(0.45f)), f.P(0.25f, 1f), Palette.Wood, l.Line * 1.6f);
            l.Line2(new SKPoint(cx, f.Y(0.45f)), f.P(0.75f, 1f), Palette.Wood, l.Line * 1.6f);
            l.Line2(new SKPoint(cx, f.Y(0.45f)), f.P(0.5f, 1f), Dark(Palette.Wood, 0.2f), l.Line * 1.6f);
            // The head is measured in heights around the centre, so a wide box spreads the legs
            // but does not stretch the instrument. With the side knob it reaches 0.62 of the
            // height to the right, so f must be at least 1.24 times as wide as it is high to
            // contain it.
            l.RRect(new SKRect(cx - f.H * 0.5f, f.Y(0.1f), cx + f.H * 0.5f, f.Y(0.42f)), 5, Palette.Yellow);
            l.Circle(cx + f.H * 0.5f, f.Y(0.26f), f.H * 0.12f, Hex("#3A3D44"));
            l.RRect(new SKRect(cx - f.H * 0.2f, f.Y(0.0f), cx + f.H * 0.2f, f.Y(0.12f)), 3, Hex("#3A3D44"));
        };
        d["generator"] = (l, b) =>
        {
            var f = b.Fit(1.3f).Inset(0.04f, 0.04f);
            // The tube frame is the same rounded rectangle stroked twice: 3 line widths of ink
            // under 1.6 of grey leave 0.7 visible on either side. Both calls need identical
            // geometry.
            using var frame = Stroke(l.Ink, l.Line * 3);
            l.C.DrawRoundRect(f.R(0.02f, 0.05f, 0.98f, 0.98f), 8, 8, frame);
            using var frame2 = Stroke(Hex("#3A3D44"), l.Line * 1.6f);
            l.C.DrawRoundRect(f.R(0.02f, 0.05f, 0.98f, 0.98f), 8, 8, frame2);
            l.RRect(f.R(0.1f, 0.12f, 0.9f, 0.45f), 8, Palette.Red);
            l.RRect(f.R(0.1f, 0.5f, 0.55f, 0.9f), 6, Hex("#5A6370"));
            l.Circle(f.X(0.74f), f.Y(0.7f), f.H * 0.18f, Hex("#8A939C"));
            l.Circle(f.X(0.74f), f.Y(0.7f), f.H * 0.08f, Hex("#3A3D44"), false);
            l.RRect(f.R(0.3f, 0.22f, 0.5f, 0.3f), 2, Hex("#3A3D44"), false);
            l.Circle(f.X(0.78f), f.Y(0.2f), f.H * 0.05f, Hex("#3A3D44"));
            // The points zigzag down one side and back up the other, and all lie on the red tank,
            // which spans Y 0.12 to 0.45.
            using var bolt = Paint.Poly(f.P(0.66f, 0.16f), f.P(0.58f, 0.3f), f.P(0.64f, 0.3f), f.P(0.6f, 0.42f), f.P(0.7f, 0.26f), f.P(0.64f, 0.26f));
            l.Flat(bolt, Palette.Yellow, l.Line * 0.6f);
            l.RRect(f.R(0.16f, 0.58f, 0.5f, 0.64f), 1, Hex("#3A3D44"), false);
            l.RRect(f.R(0.16f, 0.7f, 0.5f, 0.76f), 1, Hex("#3A3D44"), false);
        };
        d["gramophone"] = (l, b) =>
        {
            var f = b.Fit(1).Inset(0.04f, 0.02f);
            l.RRect(f.R(0.05f, 0.7f, 0.95f, 1f), 4, Palette.Wood);
            l.Oval(f.R(0.12f, 0.64f, 0.7f, 0.76f), Hex("#2A2A2A"), false);
            // The horn covers part of this arm, so a slightly shorter one is drawn again at the
            // end to bring it back to the front.
            l.Line2(f.P(0.6f, 0.7f), f.P(0.45f, 0.45f), Palette.Gold, l.Line * 1.6f);
            // Flared horn: a cone from the tone arm out to an open bell.
            using var horn = new SKPath();
            horn.MoveTo(f.X(0.42f), f.Y(0.5f));
            horn.LineTo(f.X(0.5f), f.Y(0.44f));
            horn.QuadTo(f.X(0.75f), f.Y(0.4f), f.X(0.98f), f.Y(0.42f));
            horn.LineTo(f.X(0.6f), f.Y(0.0f));
            horn.QuadTo(f.X(0.55f), f.Y(0.3f), f.X(0.42f), f.Y(0.5f));
            horn.Close();
            l.Shape(horn, Palette.Gold);
            using var mouth = new SKPath();
            // The oval is built around the origin so that the rotation turns it in place.
            mouth.AddOval(new SKRect(-f.W * 0.12f, -f.H * 0.26f, f.W * 0.12f, f.H * 0.26f));
            // PostConcat applies the move after the turn; in the other order the centre itself
            // would swing around the canvas origin. The target (0.79, 0.21) is the midpoint of the
            // horn's open edge from (0.6, 0) to (0.98, 0.42), and -45 degrees lays the oval's long
            // axis along that edge.
            mouth.Transform(SKMatrix.CreateRotationDegrees(-45).PostConcat(SKMatrix.CreateTranslation(f.X(0.79f), f.Y(0.21f))));
            l.Flat(mouth, Palette.GoldDark);
            l.Line2(f.P(0.6f, 0.7f), f.P(0.45f, 0.48f), Palette.Gold, l.Line * 1.6f);
        };
        d["globe"] = (l, b) =>
        {
            var f = b.Fit(0.85f).Inset(0.04f, 0.02f);
            using var arc = Stroke(l.Ink, l.Line * 3);
            // Starts near the bottom at 100, passes the left side and the top, and stops at 320 on
            // the upper right, leaving the bracket open on the right. It shares its centre height
            // of 0.43 with the globe.
            l.C.DrawArc(f.R(0.02f, 0.0f, 0.98f, 0.86f), 100, 220, false, arc);
            using var arc2 = Stroke(Palette.Bronze, l.Line * 1.6f);
            l.C.DrawArc(f.R(0.02f, 0.0f, 0.98f, 0.86f), 100, 220, false, arc2);
            l.Circle(f.X(0.5f), f.Y(0.43f), f.W * 0.38f, Hex("#4FA0E0"));
            l.C.Save();
            using var clip = Paint.Circle(f.X(0.5f), f.Y(0.43f), f.W * 0.38f);
            // Trims the land ovals to the sphere; the top one would otherwise stick out past its
            // edge.
            l.C.ClipPath(clip, antialias: true);
            using var land = Fill(Hex("#6FBF5A"));
            l.C.DrawOval(f.R(0.2f, 0.2f, 0.5f, 0.5f), land);
            l.C.DrawOval(f.R(0.55f, 0.4f, 0.8f, 0.7f), land);
            l.C.DrawOval(f.R(0.4f, 0.05f, 0.65f, 0.2f), land);
            // The stand lies wholly below the circle, so it would not appear at all if the clip
            // were still active.
            l.C.Restore();
            l.RRect(f.R(0.46f, 0.82f, 0.54f, 0.92f), 2, Palette.Bronze);
            l.Oval(f.R(0.25f, 0.9f, 0.75f, 1f), Palette.Bronze);
        };
        d["musicbox"] = (l, b) =>
        {
            var f = b.Fit(1.2f).Inset(0.04f, 0.04f);
            l.RRect(f.R(0, 0.4f, 1, 1), 5, Hex("#B04A6A"));
            l.Polygon(Hex("#C85A7A"), true, f.P(0, 0.42f), f.P(0.1f, 0.2f), f.P(0.9f, 0.2f), f.P(1, 0.42f));
            l.RRect(f.R(0.3f, 0.55f, 0.7f, 0.85f), 3, Palette.Gold, false);
            l.Oval(f.R(0.4f, 0.72f, 0.5f, 0.8f), Hex("#6A2A3A"), false);
            // The note is made of an oval head, this stem and a flag. The stem stands at 0.49,
            // just inside the head's right edge at 0.5, and the flag starts from its upper end, so
            // the three must move as one.
            l.Thin(f.P(0.49f, 0.76f), f.P(0.49f, 0.6f), Hex("#6A2A3A"), l.Line * 1.2f);
            l.Thin(f.P(0.49f, 0.6f), f.P(0.58f, 0.64f), Hex("#6A2A3A"), l.Line * 1.2f);
            l.Line2(f.P(0.98f, 0.7f), f.P(1.08f, 0.7f), Palette.Gold, l.Line);
            // Centred at Y 0.1 with a radius of 0.1 of the height, the ball just touches the lid's
            // upper edge at 0.2.
            l.Circle(f.X(0.5f), f.Y(0.1f), f.H * 0.1f, Hex("#F6D2B4"));
        };
    }
}
