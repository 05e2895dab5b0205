/*
 * Draws the round action buttons act_0 to act_6 and two menu icons as vector sprites and adds them
 * to the caller's list. The local helper Action paints the common disc and then runs the icon
 * callback it was given, so each button entry supplies only a name, a colour and its picture. The
 * two menu icons skip that disc and call SpriteArt.Draw directly on a smaller 96 by 96 canvas.
 * Within a callback the order of calls is the stacking order, since later shapes cover earlier
 * ones.
 */
using SkiaSharp;
using static Haul.AssetBuilder.Art.Paint;

namespace Haul.AssetBuilder.Art;

internal static partial class UiKit
{
    /// <summary>Home interact-button faces by facility kind, act_0…act_5 (map, exhibition, warehouse, exchange,
    /// interest, pets) and act_6 (an exhibition stand); plus the gift and statistics menu icons.</summary>
    private static void Actions(List<SpriteArt> list)
    {
        // Icon callbacks use the coordinates of this 160 by 160 canvas, with the face centred on
        // (80, 76). The icon is drawn last and is not clipped, so a picture has to keep within 70
        // of that centre by itself to stay on the face.
        static SpriteArt Action(string name, SKColor col, Action<SKCanvas> icon) => SpriteArt.Draw(name, 160, 160, c =>
        {
            using var disc = Circle(80, 76, 70);
            Shadow(c, disc, 4, 5);
            // The lip is the face's circle moved down by 6, so a dark crescent stays visible below
            // the face and gives the button its thickness.
            using (var lip = Fill(Dark(col, 0.35f))) c.DrawCircle(80, 82, 70, lip);
            using (var face = Radial(new SKPoint(66, 52), 100, Light(col, 0.35f), col)) c.DrawCircle(80, 76, 70, face);
            // Radius 71 plus half the stroke reaches 73 from y 79, so the ring's outer edge runs
            // from 6, the top of the face, to 152, the bottom of the lip, and encloses both.
            using (var rim = Stroke(Dark(col, 0.5f), 4)) c.DrawCircle(80, 79, 71, rim);
            icon(c);
        });
        var w = SKColors.White;
        var ink = Palette.Ink;

        list.Add(Action("act_0", Palette.Green, c =>
        {
            // Set out: a flag planted on a hill.
            using var hill = new SKPath();
            // Skia angles run clockwise from three o'clock, so 180 with a sweep of 180 traces the
            // upper half of the oval. The path stays open: a fill closes it along the base, but a
            // stroke draws no base line.
            hill.AddArc(new SKRect(36, 92, 124, 150), 180, 180);
            Body(c, hill, Hex("#A8E08A"), 4, ink);
            using var pole = Stroke(ink, 6);
            // The pole ends at y 112, below the hill's crest at 92, and is drawn after the hill,
            // so it looks planted in it.
            c.DrawLine(70, 112, 70, 36, pole);
            using var flag = Poly(new(72, 38), new(112, 50), new(72, 64));
            Body(c, flag, Palette.Red, 4, ink);
        }));
        list.Add(Action("act_1", Palette.Blue, c =>
        {
            // Exhibition: a hall with columns under a pediment.
            using var roof = Poly(new(36, 62), new(80, 34), new(124, 62));
            Body(c, roof, Palette.Cream, 4, ink);
            foreach (var x in new[] { 48f, 70f, 92f })
            {
                using var col = RoundRect(new SKRect(x, 66, x + 14, 106), 2);
                Body(c, col, Palette.Cream, 3, ink);
            }
            using var step = RoundRect(new SKRect(38, 106, 122, 118), 3);
            Body(c, step, Palette.Cream, 4, ink);
        }));
        list.Add(Action("act_2", Palette.Yellow, c =>
        {
            // Warehouse: a stack of crates.
            foreach (var r in new[] { new SKRect(40, 78, 80, 116), new SKRect(80, 78, 120, 116), new SKRect(60, 42, 100, 80) })
            {
                // The upper crate comes last in the array. Its bottom at 80 overlaps the lower
                // tops at 78, so it covers their edge and seems to rest on them.
                using var box = RoundRect(r, 4);
                Body(c, box, Hex("#D8A060"), 4, ink);
                using var x = Stroke(Dark(Hex("#D8A060"), 0.35f), 3);
                c.DrawLine(r.Left + 6, r.Top + 6, r.Right - 6, r.Bottom - 6, x);
                c.DrawLine(r.Right - 6, r.Top + 6, r.Left + 6, r.Bottom - 6, x);
            }
        }));
        list.Add(Action("act_3", Hex("#F07A4E"), c =>
        {
            // Exchange: a balance scale.
            using var post = Stroke(ink, 6);
            c.DrawLine(80, 40, 80, 112, post);
            c.DrawLine(44, 54, 116, 54, post);
            foreach (var x in new[] { 52f, 108f })
            {
                using var pan = new SKPath();
                // A sweep from 0 to 180 gives the lower half of the oval, and Close adds the flat
                // rim at its middle height, y 81.
                pan.AddArc(new SKRect(x - 20, 66, x + 20, 96), 0, 180);
                pan.Close();
                Body(c, pan, Palette.Gold, 4, ink);
                using var str = Stroke(ink, 2.5f);
                // The strings end on that rim, 2 inside each end: for x = 52 the pan spans 32 to
                // 72 and the strings land at 34 and 70.
                c.DrawLine(x, 54, x - 18, 81, str);
                c.DrawLine(x, 54, x + 18, 81, str);
            }
            using var foot = RoundRect(new SKRect(58, 110, 102, 120), 3);
            Body(c, foot, Palette.Gold, 3, ink);
        }));
        list.Add(Action("act_4", Hex("#8A6AE8"), c =>
        {
            // Interest: coins stacked before a rising arrow.
            using var arrow = Stroke(w, 8);
            using var p = new SKPath();
            p.MoveTo(44, 100); p.LineTo(70, 74); p.LineTo(86, 86); p.LineTo(114, 52);
            c.DrawPath(p, arrow);
            using var head = Poly(new(120, 44), new(104, 50), new(116, 62));
            using (var hf = Fill(w)) c.DrawPath(head, hf);
            for (var i = 0; i < 3; i++)
            {
                using var coin = new SKPath();
                // Each coin is 14 high but sits only 10 above the last, so it overlaps the one
                // below by 4: tops at 104, 94 and 84. Going upwards keeps the top coin whole, and
                // the stack hides the start of the arrow line.
                coin.AddOval(new SKRect(40, 104 - i * 10, 76, 118 - i * 10));
                Body(c, coin, Palette.Gold, 3, Palette.GoldDark);
            }
        }));
        list.Add(Action("act_5", Hex("#F08AA8"), c =>
        {
            using var pad = new SKPath();
            // One path holds the large pad and four toes, so a single Body call gives them the
            // same fill and outline.
            pad.AddOval(new SKRect(56, 74, 104, 116));
            pad.AddOval(new SKRect(42, 56, 62, 80));
            pad.AddOval(new SKRect(60, 40, 80, 66));
            pad.AddOval(new SKRect(82, 40, 102, 66));
            pad.AddOval(new SKRect(100, 56, 120, 80));
            Body(c, pad, w, 4, Hex("#8E3A55"));
        }));
        list.Add(Action("act_6", Hex("#C3A054"), c =>
        {
            // An exhibition stand: a vase on a pedestal under a glass case.
            using var glass = RoundRect(new SKRect(50, 36, 110, 100), 6);
            using (var g = Fill(new SKColor(220, 240, 255, 120))) c.DrawPath(glass, g);
            using (var gs = Stroke(w, 3)) c.DrawPath(glass, gs);
            using var vase = Poly(new(72, 52), new(88, 52), new(84, 60), new(94, 78), new(88, 96), new(72, 96), new(66, 78), new(76, 60));
            Body(c, vase, Hex("#F2F5FA"), 3, Hex("#2A4FA0"));
            // The stand's top at 98 overlaps the glass bottom at 100, so drawing it last hides the
            // lower edge of the case.
            using var stand = RoundRect(new SKRect(44, 98, 116, 118), 4);
            Body(c, stand, Palette.Wood, 4, ink);
        }));

        list.Add(SpriteArt.Draw("icon_gift", 96, 96, c =>
        {
            using var box = RoundRect(new SKRect(16, 40, 80, 86), 6);
            Shadow(c, box, 3, 3);
            Body(c, box, Palette.Red, 4, Dark(Palette.Red, 0.5f));
            using var lid = RoundRect(new SKRect(10, 28, 86, 44), 5);
            Body(c, lid, Light(Palette.Red, 0.15f), 4, Dark(Palette.Red, 0.5f));
            // The ribbon spans y 28 to 86, across both lid and box, so it has to follow them.
            using (var ribbon = Fill(Palette.Gold)) { c.DrawRect(42, 28, 12, 58, ribbon); }
            using var bow = new SKPath();
            bow.AddOval(new SKRect(26, 12, 48, 30));
            bow.AddOval(new SKRect(48, 12, 70, 30));
            Body(c, bow, Palette.Gold, 3, Palette.GoldDark);
        }));
        list.Add(SpriteArt.Draw("icon_stats", 96, 96, c =>
        {
            using var board = RoundRect(new SKRect(12, 14, 84, 84), 10);
            Shadow(c, board, 3, 3);
            Body(c, board, Palette.Cream, 4, Palette.WoodDark);
            foreach (var (x, h, col) in new[] { (24f, 22f, Palette.Blue), (42f, 38f, Palette.Green), (60f, 52f, Palette.Yellow) })
            {
                // Bars grow upwards from a shared baseline at 74, so h sets the top: 22 gives 52
                // and 52 gives 22.
                using var bar = RoundRect(new SKRect(x, 74 - h, x + 12, 74), 2);
                Body(c, bar, col, 2.5f, Dark(col, 0.5f));
            }
        }));
    }
}
