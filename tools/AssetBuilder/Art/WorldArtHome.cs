/*
 * Draws the sprites of the home yard and appends them to a list the caller supplies. Home hands a
 * name and colours to a shared helper, or a size and a drawing callback to Art. The six buildings
 * go through Facility, which fixes a 300 by 280 canvas, lays the shadow, runs the building's own
 * callback, then paints the sign on top. Within a callback later calls cover earlier ones, so
 * statement order is the layering.
 */
using SkiaSharp;
using static Haul.AssetBuilder.Art.Paint;

namespace Haul.AssetBuilder.Art;

internal static partial class WorldArt
{
    /// <summary>Home facility signs by kind: map choice, exhibition, warehouse, exchange, interest, pets.</summary>
    public static readonly string[] FacilitySigns = ["进入峡谷", "展览馆", "仓库", "交易所", "收益", "灵宠"];

    /// <summary>The home yard: grass and path tiles, the hedge, trees, flowers, the stepping pads and the six facilities fac_0 … fac_5.</summary>
    private static void Home(List<SpriteArt> list, Fonts fonts)
    {
        list.Add(Ground("home_grass", Hex("#8CC46A"), Hex("#A4D47C"), Hex("#6FA854"), 21, 80));
        list.Add(Ground("home_path", Hex("#E2C690"), Hex("#EED7A6"), Hex("#C9A870"), 22, 50));
        list.Add(Block("home_hedge", Hex("#5DA24A"), Hex("#356B2C"), Hex("#86C66A")));
        list.Add(Tree("home_tree", Hex("#8A5A34"), Hex("#4A2E18"), Hex("#6DB54E"), Hex("#2F6624"), c =>
        {
            using var fruit = Fill(Hex("#F0643C"));
            foreach (var (x, y) in new[] { (70f, 90f), (124f, 76f), (104f, 130f) }) c.DrawCircle(x, y, 7, fruit);
        }));
        list.Add(Art("home_flowers", 96, 64, c =>
        {
            using var leaf = Fill(Hex("#4E9A3C"));
            c.DrawOval(48, 48, 40, 12, leaf);
            var petals = new[] { "#F6D24A", "#F07A8A", "#FFFFFF", "#B48CF0" };
            for (var i = 0; i < 5; i++)
            {
                // Five flowers stand at x 16, 32, 48, 64 and 80, with y alternating between 30 and
                // 40. There are four petal colours, so the fifth flower wraps round to the first.
                float x = 16 + i * 16, y = 30 + (i % 2) * 10;
                using var p = Fill(Hex(petals[i % petals.Length]));
                // 1.2566 is about 2π/5, which spaces the five petals evenly round the centre;
                // radius 4 at distance 5 keeps a flower within 9 pixels of its centre, inside the
                // canvas.
                for (var k = 0; k < 5; k++) c.DrawCircle(x + MathF.Cos(k * 1.2566f) * 5, y + MathF.Sin(k * 1.2566f) * 5, 4, p);
                using var mid = Fill(Hex("#E08A20"));
                c.DrawCircle(x, y, 3, mid);
            }
        }));
        list.Add(Art("home_pad", 200, 110, c =>
        {
            using var rim = Fill(Hex("#C9A870"));
            c.DrawOval(new SKRect(6, 8, 194, 102), rim);
            using var face = Fill(Hex("#F2DDB0"));
            // The face is centred one pixel higher than the rim, leaving 8 pixels of rim above and
            // 10 below, so the pad seems to have thickness.
            c.DrawOval(new SKRect(18, 16, 182, 92), face);
            using var ring = Dashed(Hex("#B8884A"), 5, 14, 10);
            c.DrawOval(new SKRect(34, 26, 166, 82), ring);
        }));

        list.Add(Facility("fac_0", FacilitySigns[0], Hex("#B0643C"), fonts, (c, w, h) => // the canyon gate
        {
            using var post = Fill(Hex("#8A4A2A"));
            foreach (var x in new[] { 60f, 240f })
            {
                using var p = RoundRect(new SKRect(x - 16, 70, x + 16, h - 20), 6);
                Body(c, p, Hex("#A85A34"), 4, Hex("#4A2412"));
            }
            // Comes after the posts because it covers their tops, which start at y 70 while the
            // beam spans 54 to 84.
            using var beam = RoundRect(new SKRect(24, 54, w - 24, 84), 10);
            Body(c, beam, Hex("#C0392B"), 4, Hex("#4A1410"));
            using var cliffL = Poly(new(0, h - 16), new(18, 120), new(40, h - 16));
            Body(c, cliffL, Hex("#6E7A90"), 3, Hex("#2E3440"));
            using var path = Poly(new(110, h - 16), new(140, 140), new(160, 140), new(190, h - 16));
            using (var f = Fill(Hex("#E2C690"))) c.DrawPath(path, f);
        }));
        list.Add(Facility("fac_1", FacilitySigns[1], Hex("#E8D6B0"), fonts, (c, w, h) => // the museum
        {
            using var roof = Poly(new(20, 110), new(w / 2f, 50), new(w - 20, 110));
            Body(c, roof, Hex("#C9803A"), 4, Hex("#5A3416"));
            using var hall = RoundRect(new SKRect(36, 110, w - 36, h - 20), 6);
            Body(c, hall, Hex("#F4E9D4"), 4, Hex("#5A3416"));
            // Columns are 20 wide and mirrored about x 150, leaving 130 to 170 open in the middle.
            foreach (var x in new[] { 70f, 120f, 180f, 230f })
            {
                using var col = RoundRect(new SKRect(x - 10, 120, x + 10, h - 24), 4);
                Body(c, col, Hex("#FFFFFF"), 3, Hex("#8A6A4A"));
            }
        }));
        list.Add(Facility("fac_2", FacilitySigns[2], Hex("#B85A3A"), fonts, (c, w, h) => // the barn
        {
            using var roof = Poly(new(26, 120), new(w / 2f, 56), new(w - 26, 120));
            Body(c, roof, Hex("#7A3A24"), 4, Hex("#3A1A10"));
            // Starts 4 pixels above the roof's base line at y 120 and is drawn later, so the walls
            // hide that edge with no gap.
            using var barn = RoundRect(new SKRect(40, 116, w - 40, h - 20), 6);
            Body(c, barn, Hex("#C8623E"), 4, Hex("#3A1A10"));
            using var door = RoundRect(new SKRect(w / 2f - 44, 150, w / 2f + 44, h - 20), 6);
            Body(c, door, Hex("#F2DDB0"), 4, Hex("#3A1A10"));
            using var x = Stroke(Hex("#8A5A34"), 6);
            c.DrawLine(w / 2f - 40, 154, w / 2f + 40, h - 24, x);
            c.DrawLine(w / 2f + 40, 154, w / 2f - 40, h - 24, x);
        }));
        list.Add(Facility("fac_3", FacilitySigns[3], Hex("#3A8FD0"), fonts, (c, w, h) => // the market stall
        {
            using var stall = RoundRect(new SKRect(40, 130, w - 40, h - 20), 6);
            Body(c, stall, Hex("#D8B078"), 4, Hex("#5A3A1C"));
            for (var i = 0; i < 6; i++)
            {
                // Each stripe is (300 - 60) / 6 = 40 wide, so six run from x 30 to 270 and exactly
                // fill the frame drawn after them.
                float x0 = 30 + i * (w - 60) / 6f, x1 = x0 + (w - 60) / 6f;
                using var stripe = Poly(new(x0, 70), new(x1, 70), new(x1, 130), new(x0, 130));
                using var f = Fill(i % 2 == 0 ? Hex("#3A8FD0") : Hex("#FFFFFF"));
                c.DrawPath(stripe, f);
            }
            using (var s = Stroke(Hex("#1E4A70"), 4)) c.DrawRect(30, 70, w - 60, 60, s);
            UiKit.Coin(c, fonts, w / 2f, 176, 22, Palette.Gold, Palette.GoldDark, "￥");
        }));
        list.Add(Facility("fac_4", FacilitySigns[4], Palette.Gold, fonts, (c, w, h) => // the treasury
        {
            using var house = RoundRect(new SKRect(50, 100, w - 50, h - 20), 10);
            Body(c, house, Hex("#F2C84A"), 4, Hex("#6A4A10"));
            using var dome = new SKPath();
            // Skia measures angles clockwise from the right, so 180 plus a sweep of 180 traces the
            // upper half, from (70, 100) over (150, 50) to (230, 100). Close adds the flat base,
            // level with the top of the house.
            dome.AddArc(new SKRect(70, 50, w - 70, 150), 180, 180);
            dome.Close();
            Body(c, dome, Hex("#E0A020"), 4, Hex("#6A4A10"));
            foreach (var (x, y) in new[] { (110f, 180f), (150f, 190f), (190f, 180f) }) UiKit.Coin(c, fonts, x, y, 18, Palette.Gold, Palette.GoldDark, "￥");
        }));
        list.Add(Facility("fac_5", FacilitySigns[5], Hex("#9A7AE0"), fonts, (c, w, h) => // the pet house
        {
            using var roof = Poly(new(40, 126), new(w / 2f, 60), new(w - 40, 126));
            Body(c, roof, Hex("#8A6AD0"), 4, Hex("#3A2A6A"));
            using var house = RoundRect(new SKRect(60, 122, w - 60, h - 20), 8);
            Body(c, house, Hex("#F4E6FF"), 4, Hex("#3A2A6A"));
            using var door = new SKPath();
            // The arc ends on the right, at (180, 180), so the outline must go down that side
            // first; going to the left corner first would cross the door.
            door.AddArc(new SKRect(w / 2f - 30, 150, w / 2f + 30, 210), 180, 180);
            door.LineTo(w / 2f + 30, h - 20); door.LineTo(w / 2f - 30, h - 20); door.Close();
            using (var f = Fill(Hex("#3A2A6A"))) c.DrawPath(door, f);
            using var paw = Fill(Hex("#F08AB0"));
            c.DrawCircle(w / 2f, 100, 9, paw);
            foreach (var dx in new[] { -12f, 0f, 12f }) c.DrawCircle(w / 2f + dx, 86, 4, paw);
        }));
    }

    /// <summary>A facility: its building drawn by <paramref name="body"/> over a ground shadow, with a hanging sign.</summary>
    private static SpriteArt Facility(string name, string sign, SKColor signColor, Fonts fonts, Action<SKCanvas, float, float> body) =>
        Art(name, 300, 280, c =>
        {
            // Must repeat the size passed to Art, since the shadow, the building and the sign are
            // placed from these two values.
            const float w = 300, h = 280;
            Paint.Ground(c, w / 2, h - 16, w * 0.45f, 14);
            body(c, w, h);
            // The 44 adds 22 pixels of board on each side of the text: a sign measuring 136 gets a
            // 180 wide board from x 60 to 240. A text wider than 256 would outgrow the canvas.
            float sw = fonts.Measure(sign, 34, true) + 44;
            using var board = RoundRect(new SKRect(w / 2 - sw / 2, 4, w / 2 + sw / 2, 52), 12);
            Body(c, board, signColor, 4, Dark(signColor, 0.6f));
            fonts.Centred(c, sign, w / 2, 28, 34, SKColors.White, true, Dark(signColor, 0.6f), 5);
        }, 0.5, 0.08);
}
