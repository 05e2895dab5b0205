/*
 * Paints eighteen round pet avatars from a small table of six species with three coats each. Pets
 * turns a row number into species, coat, background and feature flags, and Pet paints one avatar
 * from those values alone. Pet works strictly from back to front in a 160-pixel square: disc,
 * ears, head, face details, crown. Later shapes hide the edges of earlier ones, so the order of
 * the steps is part of the picture.
 */
using SkiaSharp;
using static Haul.AssetBuilder.Art.Paint;

namespace Haul.AssetBuilder.Art;

internal static partial class UiKit
{
    /// <summary>
    /// Selects the ear shape only. Fox and cat share Pointy, and panda and hamster share Round, so
    /// the other differences reach Pet as separate flags.
    /// </summary>
    private enum Ears { Long, Pointy, Round, Tufts }

    /// <summary>Pet avatars pet_0…pet_17, in pet-table row order: the animal follows the skill (row mod 6),
    /// the colouring the group (row / 6); the last group wears a crown.</summary>
    private static void Pets(List<SpriteArt> list)
    {
        // The position of an entry matters twice: it must match the row order, and the flags below
        // test it by number (1 fox, 2 owl, 3 cat). Each entry needs three coats, one per group.
        var species = new (Ears Ears, SKColor[] Coats, bool Mask)[]
        {
            (Ears.Long, [Hex("#F4F1EA"), Hex("#C9A27A"), Hex("#FFD8E4")], false),   // rabbit: dash
            (Ears.Pointy, [Hex("#F08A3A"), Hex("#B8C4E0"), Hex("#F6C870")], false), // fox: teleport
            (Ears.Tufts, [Hex("#A0785A"), Hex("#6F7F9A"), Hex("#E8C8A0")], false),  // owl: time stop
            (Ears.Pointy, [Hex("#5A5F70"), Hex("#F4F1EA"), Hex("#C8B8F0")], false), // cat: phase
            (Ears.Round, [Hex("#F4F1EA"), Hex("#C8A070"), Hex("#F6D8A0")], true),   // panda: swap
            (Ears.Round, [Hex("#F2C27A"), Hex("#E8E0D0"), Hex("#FFE08A")], false),  // hamster: copy
        };
        for (var row = 0; row < 18; row++)
        {
            // The remainder picks the species and the quotient the group. Row 13 gives 13 % 6 = 1,
            // the fox, and 13 / 6 = 2, so it gets the third coat, the gold background and the
            // crown.
            var (ears, coats, mask) = species[row % 6];
            var group = row / 6;
            var coat = coats[group];
            var bg = group switch { 0 => Hex("#766FC8"), 1 => Hex("#5FA8D8"), _ => Hex("#C3A054") };
            var kind = row % 6;
            list.Add(SpriteArt.Draw($"pet_{row}", 160, 160, c => Pet(c, ears, coat, mask, bg, crown: group == 2, owl: kind == 2, fox: kind == 1, cat: kind == 3)));
        }
    }

    /// <summary>
    /// The species flags are independent of the ear shape, and nothing here checks that they fit
    /// together; Pets supplies the matching sets.
    /// </summary>
    private static void Pet(SKCanvas c, Ears ears, SKColor coat, bool mask, SKColor bg, bool crown, bool owl, bool fox, bool cat)
    {
        using (var disc = Circle(80, 80, 76))
        {
            using var f = Radial(new SKPoint(70, 60), 90, Light(bg, 0.35f), bg);
            c.DrawPath(disc, f);
            using var s = Stroke(SKColors.White, 5);
            c.DrawPath(disc, s);
        }
        // Outlines, mouth and whiskers share this darkened coat colour, so line work follows the
        // coat without a colour of its own in the table.
        var ink = Dark(coat, 0.6f);
        // Read only by the round-ear branch below; long, pointed and tufted ears take the coat
        // colour even when a mask is set.
        var earColor = mask ? Hex("#2A2A30") : coat;
        switch (ears)
        {
            case Ears.Long:
                foreach (var x in new[] { 58f, 102f })
                {
                    using var e = new SKPath();
                    e.AddOval(new SKRect(x - 12, 10, x + 12, 76));
                    Body(c, e, coat, 4, ink);
                    using var inner = Fill(Hex("#F8B0C0"));
                    c.DrawOval(new SKRect(x - 6, 20, x + 6, 66), inner);
                }
                break;
            case Ears.Pointy:
            case Ears.Tufts:
                foreach (var side in new[] { -1f, 1f })
                {
                    // Tufts reuse the pointed triangle with the tip 12 pixels lower, which makes a
                    // shorter ear. For side -1 the corners are (60, 50), (28, tip) and (32, 74),
                    // and side 1 mirrors them about x 80.
                    var tip = ears == Ears.Tufts ? 30f : 18f;
                    using var e = Poly(new(80 + side * 20, 50), new(80 + side * 52, tip), new(80 + side * 48, 74));
                    Body(c, e, coat, 4, ink);
                }
                break;
            // Takes Round, and would also take an ear value added to the enum without a case of
            // its own.
            default:
                foreach (var x in new[] { 46f, 114f })
                {
                    using var e = Circle(x, 50, 17);
                    Body(c, e, earColor, 4, ink);
                }
                break;
        }
        // Painted after the ears so that the head covers their lower ends and they seem to grow
        // from behind it.
        using var head = new SKPath();
        head.AddOval(new SKRect(30, 44, 130, 136));
        Shadow(c, head, 4, 3, 70);
        Body(c, head, coat, 4, ink);
        using (var cheek = Fill(Light(coat, 0.55f))) c.DrawOval(new SKRect(52, 92, 108, 130), cheek);
        if (fox)
        {
            // A fox's white cheek flares reach out to the sides of the face.
            using var flare = Fill(SKColors.White.WithAlpha(235));
            using var muzzle = Poly(new(32, 96), new(80, 86), new(128, 96), new(104, 132), new(56, 132));
            c.DrawPath(muzzle, flare);
        }
        // The patches must come before the eyes, which are nearly the same dark colour; on a
        // masked face it is mainly the white glints that mark the eyes.
        if (mask)
            using (var patch = Fill(Hex("#2A2A30")))
            {
                c.DrawOval(new SKRect(48, 72, 72, 98), patch);
                c.DrawOval(new SKRect(88, 72, 112, 98), patch);
            }
        if (owl)
        {
            // The pale rims have radius 16 and the owl's eyes radius 10, so a ring 6 pixels wide
            // stays visible around each eye.
            using var rim = Fill(Light(coat, 0.6f));
            c.DrawCircle(62, 86, 16, rim);
            c.DrawCircle(98, 86, 16, rim);
        }
        using (var eye = Fill(Hex("#2A2430")))
        {
            c.DrawCircle(62, 86, owl ? 10 : 8, eye);
            c.DrawCircle(98, 86, owl ? 10 : 8, eye);
        }
        using (var glint = Fill(SKColors.White))
        {
            c.DrawCircle(65, 83, 3, glint);
            c.DrawCircle(101, 83, 3, glint);
        }
        if (owl)
            using (var beak = Fill(Hex("#F2A030")))
            {
                using var b = Poly(new(74, 98), new(86, 98), new(80, 110));
                c.DrawPath(b, beak);
            }
        else
        {
            using (var nose = Fill(Hex("#E0607A"))) c.DrawOval(new SKRect(75, 100, 85, 107), nose);
            using var mouth = Stroke(ink, 3);
            // Sweeping 180 degrees from angle 0 runs along the lower half of an oval in Skia, so
            // the two arcs form cups that meet under the nose at x 80.
            c.DrawArc(new SKRect(70, 102, 80, 114), 0, 180, false, mouth);
            c.DrawArc(new SKRect(80, 102, 90, 114), 0, 180, false, mouth);
        }
        if (cat)
            using (var whisker = Stroke(ink, 2))
                foreach (var side in new[] { -1f, 1f })
                    for (var k = -1; k <= 1; k++)
                        c.DrawLine(80 + side * 22, 106 + k * 4, 80 + side * 46, 102 + k * 8, whisker);
        using (var blush = Fill(new SKColor(255, 120, 140, 90)))
        {
            c.DrawOval(new SKRect(40, 100, 56, 110), blush);
            c.DrawOval(new SKRect(104, 100, 120, 110), blush);
        }
        if (crown)
        {
            // Comes last because it overlaps the inner sides of the long ears; its base at y 44
            // meets the top of the head oval.
            using var cr = Poly(new(56, 44), new(60, 20), new(70, 34), new(80, 14), new(90, 34), new(100, 20), new(104, 44));
            Shadow(c, cr, 2, 2);
            Body(c, cr, Palette.Gold, 3, Palette.GoldDark);
            using var gem = Fill(Palette.Red);
            c.DrawCircle(80, 36, 4, gem);
        }
    }
}
