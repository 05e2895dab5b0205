/*
 * Draws the sprites for the result cards, top-up cards, challenge tiers and their effects, and
 * adds them to the caller's list. DrawScreens walks three state tables, whose index becomes the
 * number in the sprite name and also selects the richer variants, then adds the single pictures.
 * CardFace, Banner, Tag and BondPile do the repeated drawing on the canvas they are handed, in
 * fixed coordinates that match the sizes DrawScreens asks for, so a size and its helper must
 * change together. Transforms and clips accumulate on a canvas, which is why several steps are
 * wrapped in Save and Restore.
 */
using SkiaSharp;
using static Haul.AssetBuilder.Art.Paint;

namespace Haul.AssetBuilder.Art;

internal static partial class UiKit
{
    /// <summary>Result card states: the two materials (星尘瓶, 灵星), SSR and SP.</summary>
    private static readonly (SKColor Face, string Label)[] DrawStates =
        [(Hex("#4F8FD8"), "星尘瓶"), (Hex("#35B0A8"), "灵星"), (Hex("#766FC8"), "SSR"), (Hex("#D9A52E"), "SP")];

    /// <summary>Top-up amount cards: 6, 30, 198 and 648 bonds.</summary>
    private static readonly SKColor[] RechargeStates = [Hex("#5BAF5A"), Hex("#4A90D9"), Hex("#9A5FD0"), Hex("#E0A020")];

    /// <summary>Reward card backs of the challenge tiers by card type: 非 privilege, 非 fragment, 欧 fragment, 欧 privilege.</summary>
    private static readonly SKColor[] TierStates = [Hex("#3A3060"), Hex("#7A6AB8"), Hex("#E2B650"), Hex("#E8A820")];

    /// <summary>
    /// The draw and top-up screens: result card faces draw_card_0…3 with banners draw_down_0…3 and repeat marks
    /// draw_repeat_0…3, large material pictures draw_item_0/1, the white card_light (tinted per state), the SP and 648
    /// ring card_ring, the doubled mark card_double; amount cards recharge_card_0…3 with bond piles recharge_icon_0…3;
    /// challenge reward backs tier_card_0…3; the VIP badge vip_badge, the draw stage draw_stage and the challenge
    /// button's face challenge_300.
    /// </summary>
    private static void DrawScreens(List<SpriteArt> list, Fonts fonts)
    {
        for (var i = 0; i < DrawStates.Length; i++)
        {
            var (face, label) = DrawStates[i];
            // Indices 2 and 3, SSR and SP, get the gold border and corner stars in CardFace; the
            // two materials do not.
            bool rare = i >= 2;
            list.Add(SpriteArt.Draw($"draw_card_{i}", 184, 262, c => CardFace(c, face, rare)));
            list.Add(SpriteArt.Draw($"draw_down_{i}", 164, 54, c => Banner(c, fonts, face, label)));
            list.Add(SpriteArt.Draw($"draw_repeat_{i}", 92, 44, c => Tag(c, fonts, Dark(face, 0.25f), "重复")));
        }
        // Scaling by 1.5 before the call makes 96 drawing units span the 144 pixel canvas.
        list.Add(SpriteArt.Draw("draw_item_0", 144, 144, c => { c.Scale(1.5f); StardustBottle(c); }));
        list.Add(SpriteArt.Draw("draw_item_1", 144, 144, c => { c.Scale(1.5f); SpiritStar(c); }));

        for (var i = 0; i < RechargeStates.Length; i++)
        {
            var face = RechargeStates[i];
            // A for loop has one i shared by every lambda created in it. This copy belongs to a
            // single pass, so the callbacks keep their own tier even if they run after i has moved
            // on.
            int tier = i;
            list.Add(SpriteArt.Draw($"recharge_card_{i}", 184, 262, c => CardFace(c, face, tier == 3)));
            list.Add(SpriteArt.Draw($"recharge_icon_{i}", 144, 144, c => BondPile(c, fonts, tier)));
        }
        for (var i = 0; i < TierStates.Length; i++)
        {
            var face = TierStates[i];
            list.Add(SpriteArt.Draw($"tier_card_{i}", 112, 112, c =>
            {
                var r = new SKRect(6, 6, 106, 106);
                using var path = RoundRect(r, 22);
                Shadow(c, path, 3, 3);
                using (var f = Radial(new SKPoint(56, 44), 70, Light(face, 0.45f), face)) c.DrawPath(path, f);
                using (var s = Stroke(Palette.Gold, 4)) c.DrawPath(path, s);
            }));
        }

        list.Add(SpriteArt.Draw("card_light", 300, 380, c =>
        {
            // Soft rays around a white glow; screens tint it per card state.
            c.Save();
            // Moving the origin to the canvas centre lets each beam be drawn pointing straight up
            // from (0, 0) and turned about that point.
            c.Translate(150, 190);
            using (var ray = Fill(new SKColor(255, 255, 255, 70)))
                for (var k = 0; k < 12; k++)
                {
                    // The rotation adds up, so 12 turns of 30 degrees make a full circle. The
                    // beams are 188 long but the canvas is only 150 wide on each side of the
                    // centre, so the sideways ones are cut off at the edge.
                    c.RotateDegrees(30);
                    using var beam = Poly(new(-10, 0), new(10, 0), new(26, -188), new(-26, -188));
                    c.DrawPath(beam, ray);
                }
            // The glow below uses plain canvas coordinates, so the shift and rotation have to be
            // undone first.
            c.Restore();
            using var glow = Radial(new SKPoint(150, 190), 170, new SKColor(255, 255, 255, 230), new SKColor(255, 255, 255, 0));
            c.DrawOval(150, 190, 150, 190, glow);
        }));
        list.Add(SpriteArt.Draw("card_ring", 200, 200, c =>
        {
            using (var halo = Stroke(new SKColor(255, 214, 90, 120), 14)) c.DrawCircle(100, 100, 86, halo);
            using (var ring = Stroke(Palette.Gold, 5)) c.DrawCircle(100, 100, 86, ring);
            using (var inner = Stroke(new SKColor(255, 246, 200, 220), 2)) c.DrawCircle(100, 100, 78, inner);
            using var spark = Fill(SKColors.White);
            for (var k = 0; k < 8; k++)
            {
                // Eight sparks sit 45 degrees apart on the ring's radius of 86, turned by 0.3
                // radians so that none falls on an axis. For k = 0 that is about (182, 125). Even
                // ones are larger; the farthest reach is 86 + 10 = 96 from the centre, inside the
                // 100 available.
                var a = k * MathF.PI / 4 + 0.3f;
                using var s = Star(100 + MathF.Cos(a) * 86, 100 + MathF.Sin(a) * 86, k % 2 == 0 ? 10 : 6, k % 2 == 0 ? 3.5f : 2.2f, 4, 0);
                c.DrawPath(s, spark);
            }
        }));
        list.Add(SpriteArt.Draw("card_double", 96, 64, c =>
        {
            // Turning about the centre before drawing tilts label and text together. The 84 by 44
            // label needs at most about 91 by 61 when tilted by 12 degrees, which fits 96 by 64
            // before its outline is added.
            c.RotateDegrees(-12, 48, 32);
            using var r = RoundRect(new SKRect(6, 10, 90, 54), 14);
            Shadow(c, r, 3, 2);
            Body(c, r, Palette.Red, 3, SKColors.White);
            fonts.Centred(c, "x2", 48, 32, 30, SKColors.White, true, Dark(Palette.Red, 0.5f), 4);
        }));

        list.Add(SpriteArt.Draw("vip_badge", 160, 160, c =>
        {
            using var shield = Poly(new(80, 8), new(148, 30), new(140, 100), new(80, 152), new(20, 100), new(12, 30));
            Shadow(c, shield, 4, 4);
            Body(c, shield, Hex("#F2B640"), 5, Hex("#8A5A10"));
            using var inner = Poly(new(80, 22), new(134, 40), new(128, 96), new(80, 138), new(32, 96), new(26, 40));
            // The gradient takes its extent from the inner polygon's bounds, so it follows the
            // shape if the points change.
            using (var f = Vertical(inner.Bounds, Hex("#7A3FC0"), Hex("#4A2280"))) c.DrawPath(inner, f);
            using var crown = Poly(new(50, 52), new(62, 40), new(72, 52), new(80, 34), new(88, 52), new(98, 40), new(110, 52), new(106, 64), new(54, 64));
            Body(c, crown, Palette.Gold, 2, Palette.GoldDark);
            fonts.Centred(c, "VIP", 80, 40 + 50, 26, Palette.Gold, true, Hex("#2A1050"), 4);
        }));
        // Margins of 60 on a 160 square leave a 40 by 40 middle. The frame's corners end at 6 + 40
        // = 46 and the inner line's at 16 + 32 = 48, so both curves lie within the margins; a
        // larger radius could push them into the middle bands.
        list.Add(Sliced("draw_stage", 160, 160, (60, 60, 60, 60), c =>
        {
            var r = new SKRect(6, 6, 154, 154);
            using var path = RoundRect(r, 40);
            Shadow(c, path, 5, 4);
            using (var f = Vertical(r, Hex("#3B2C6E"), Hex("#1E1838"))) c.DrawPath(path, f);
            using (var s = Stroke(Palette.Gold, 4)) c.DrawPath(path, s);
            using (var line = Stroke(new SKColor(255, 230, 160, 90), 2)) c.DrawRoundRect(new SKRect(16, 16, 144, 144), 32, 32, line);
        }));
        list.Add(SpriteArt.Draw("challenge_300", 176, 176, c =>
        {
            using var disc = Circle(88, 88, 80);
            Shadow(c, disc, 4, 4);
            using (var f = Radial(new SKPoint(70, 60), 110, Hex("#FF8A5A"), Hex("#C8322A"))) c.DrawPath(disc, f);
            using (var s = Stroke(Palette.Gold, 6)) c.DrawPath(disc, s);
            using var star = Star(88, 70, 30, 13);
            Body(c, star, Palette.Gold, 3, Palette.GoldDark);
            fonts.Centred(c, "300", 88, 124, 40, SKColors.White, true, Hex("#7A1A12"), 5);
        }));
    }

    // A result card: a rounded frame in the state colour, a rayed face, a light rim; rare cards get a gold border.
    private static void CardFace(SKCanvas c, SKColor face, bool rare)
    {
        // Laid out for a 184 by 262 canvas: the margin of 6 leaves room for the shadow and for the
        // outer half of the border stroke.
        var r = new SKRect(6, 6, 178, 256);
        using var path = RoundRect(r, 22);
        Shadow(c, path, 5, 4);
        using (var rim = Vertical(r, Light(face, 0.35f), Dark(face, 0.35f))) c.DrawPath(path, rim);
        // The outer shape is filled first and this one, 9 smaller on each side, goes over it, so
        // the rim is what remains visible of the first fill.
        var inner = new SKRect(r.Left + 9, r.Top + 9, r.Right - 9, r.Bottom - 9);
        using var innerPath = RoundRect(inner, 16);
        using (var f = Radial(new SKPoint(92, 110), 150, Light(face, 0.55f), Dark(face, 0.15f))) c.DrawPath(innerPath, f);
        c.Save();
        // The beams are 220 long while the farthest inner corner is about 157 from their hub, so
        // they overrun the face in each direction and the clip keeps them off the rim.
        c.ClipPath(innerPath, antialias: true);
        // The hub matches the centre of the radial gradient above, 21 higher than the middle of
        // the card.
        c.Translate(92, 110);
        using (var ray = Fill(new SKColor(255, 255, 255, 36)))
            for (var k = 0; k < 10; k++)
            {
                c.RotateDegrees(36);
                using var beam = Poly(new(-8, 0), new(8, 0), new(30, -220), new(-30, -220));
                c.DrawPath(beam, ray);
            }
        // Restore drops the clip, the shift and the accumulated rotation at once; the outlines
        // below need the whole canvas and its normal coordinates.
        c.Restore();
        using (var line = Stroke(new SKColor(255, 255, 255, 150), 2.5f)) c.DrawPath(innerPath, line);
        // The border follows the rays and rim so that nothing covers it.
        using (var s = Stroke(rare ? Palette.Gold : Dark(face, 0.5f), rare ? 5 : 3)) c.DrawPath(path, s);
        if (!rare) return;
        using var corner = Fill(Palette.Gold);
        foreach (var (x, y) in new[] { (20f, 20f), (164f, 20f), (20f, 242f), (164f, 242f) })
        {
            using var st = Star(x, y, 9, 3.5f, 4, 0);
            c.DrawPath(st, corner);
        }
    }

    // The name banner at a card's foot.
    private static void Banner(SKCanvas c, Fonts fonts, SKColor face, string label)
    {
        using var band = RoundRect(new SKRect(4, 6, 160, 50), 18);
        Shadow(c, band, 2, 2);
        Body(c, band, Dark(face, 0.3f), 3, Light(face, 0.6f));
        // Labels longer than two characters get the smaller size to fit the band: SSR and 星尘瓶 use
        // 28, SP and 灵星 use 32.
        fonts.Centred(c, label, 82, 28, label.Length > 2 ? 28 : 32, SKColors.White, true, Dark(face, 0.6f), 4);
    }

    private static void Tag(SKCanvas c, Fonts fonts, SKColor color, string text)
    {
        using var r = RoundRect(new SKRect(3, 3, 89, 41), 16);
        Body(c, r, color, 3, SKColors.White);
        fonts.Centred(c, text, 46, 22, 24, SKColors.White, true, Dark(color, 0.45f), 3);
    }

    // Bond vouchers, more of them for a bigger amount; the largest spills from a chest.
    private static void BondPile(SKCanvas c, Fonts fonts, int tier)
    {
        // The outer colour has zero alpha and the gradient radius equals the circle's, so the glow
        // fades out without a visible edge.
        using (var glow = Radial(new SKPoint(72, 76), 70, new SKColor(255, 240, 180, 170), new SKColor(255, 220, 120, 0)))
            c.DrawCircle(72, 76, 70, glow);
        // The chest goes down before the notes, whose lowest centre for this tier is y 62. With a
        // half height of 18 they reach past the chest's top at 70 and seem to spill out of it.
        if (tier == 3)
        {
            using var chest = RoundRect(new SKRect(22, 70, 122, 128), 10);
            Shadow(c, chest, 4, 4);
            Body(c, chest, Palette.Wood, 4, Palette.WoodDark);
            using (var band = Fill(Palette.Gold)) c.DrawRect(22, 88, 100, 8, band);
            using var lockPlate = RoundRect(new SKRect(62, 84, 82, 104), 4);
            Body(c, lockPlate, Palette.Gold, 2, Palette.GoldDark);
        }
        (float X, float Y, float Rot)[] notes = tier switch
        {
            0 => [(72, 80, -12)],
            1 => [(56, 88, -20), (86, 80, 10), (72, 66, -4)],
            2 => [(44, 96, -24), (98, 94, 18), (60, 78, -10), (88, 70, 8), (72, 56, -2)],
            _ => [(40, 62, -28), (104, 60, 24), (58, 50, -12), (88, 46, 10), (72, 36, -2)],
        };
        // Notes are painted in array order, so the last, centred at x 72 and highest up, lies on
        // top. Tiers 0 to 2 show 1, 3 and 5 notes; tier 3 takes the default arm, also with 5 but
        // placed higher to clear the chest.
        foreach (var (x, y, rot) in notes)
        {
            c.Save();
            // Turning about the note's own centre lets the paper, seal and text use upright
            // offsets from (x, y) and still tilt as one. Without the Save and Restore around each
            // pass, every note would also inherit the tilt of those before it.
            c.RotateDegrees(rot, x, y);
            using var note = RoundRect(new SKRect(x - 30, y - 18, x + 30, y + 18), 6);
            Shadow(c, note, 2, 2);
            Body(c, note, Hex("#FFD36B"), 3, Palette.GoldDark);
            using var seal = Circle(x + 12, y, 8);
            Body(c, seal, Palette.Red, 2, Dark(Palette.Red, 0.5f));
            fonts.Centred(c, "券", x - 10, y, 16, Palette.Ink, true);
            c.Restore();
        }
    }
}
