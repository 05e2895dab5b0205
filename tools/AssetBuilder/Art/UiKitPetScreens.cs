/*
 * Adds the art for the pet screens and the player skins to a caller's sprite list. The rarity
 * table drives the first loop: each row gives one card frame, one pedestal and one badge, with the
 * row's kind in the sprite names and its colour lightened or darkened for the parts. The second
 * loop follows the player sheet's skin array and hands the actual drawing to PlayerSheet. Drawing
 * code is passed along as callbacks that paint in fixed pixel coordinates, back layers first.
 */
using SkiaSharp;
using static Haul.AssetBuilder.Art.Paint;

namespace Haul.AssetBuilder.Art;

internal static partial class UiKit
{
    /// <summary>SSR purple and SP gold, the pet screens' two rarity colours (the list rows tint with the same).</summary>
    private static readonly (string Kind, SKColor Color, string Label)[] Rarities =
        [("ssr", Hex("#766FC8"), "SSR"), ("sp", Hex("#C3A054"), "SP")];

    /// <summary>
    /// The pet screens: card frames pet_card_ssr/pet_card_sp (sliced), pedestals pet_pad_ssr/pet_pad_sp,
    /// rarity badges rarity_ssr/rarity_sp; and the skins: portraits skin_0…skin_3 and minimap icons
    /// map_player_0…map_player_3, drawn from the player sheet.
    /// </summary>
    private static void PetScreens(List<SpriteArt> list, Fonts fonts)
    {
        foreach (var (kind, color, label) in Rarities)
        {
            // The 52-pixel slice borders must hold the whole rounded corner. The outer corner ends
            // 6 + 30 = 36 pixels in and the inner one 14 + 24 = 38, so both fit; a larger radius
            // needs larger borders.
            list.Add(Sliced($"pet_card_{kind}", 160, 200, (52, 52, 52, 52), c =>
            {
                var r = new SKRect(6, 4, 154, 194);
                using var path = RoundRect(r, 30);
                Shadow(c, path, 5, 4);
                using (var rim = Vertical(r, Light(color, 0.45f), Dark(color, 0.2f))) c.DrawPath(path, rim);
                var inner = new SKRect(r.Left + 8, r.Top + 8, r.Right - 8, r.Bottom - 10);
                using (var face = Vertical(inner, Light(color, 0.25f), Dark(color, 0.1f))) c.DrawRoundRect(inner, 24, 24, face);
                using (var line = Stroke(Light(color, 0.7f), 2.5f)) c.DrawRoundRect(inner, 24, 24, line);
                using (var s = Stroke(Dark(color, 0.45f), 3)) c.DrawPath(path, s);
            }));
            list.Add(SpriteArt.Draw($"pet_pad_{kind}", 320, 96, c =>
            {
                using (var glow = Radial(new SKPoint(160, 50), 160, Alpha(Light(color, 0.5f), 160), Alpha(color, 0))) c.DrawOval(160, 50, 158, 44, glow);
                var top = new SKRect(36, 22, 284, 70);
                using var disc = new SKPath();
                // This lower oval is painted first and reaches y 86, while the top face ends at y
                // 70, so the strip left showing reads as the pedestal's thickness.
                disc.AddOval(new SKRect(36, 34, 284, 86));
                Body(c, disc, Dark(color, 0.3f), 3, Dark(color, 0.55f));
                using var face = new SKPath();
                face.AddOval(top);
                Body(c, face, Light(color, 0.2f), 3, Dark(color, 0.45f));
                using (var ring = Stroke(Alpha(SKColors.White, 150), 3)) c.DrawOval(new SKRect(64, 30, 256, 62), ring);
            }));
            list.Add(SpriteArt.Draw($"rarity_{kind}", 132, 60, c =>
            {
                var r = new SKRect(4, 4, 128, 56);
                using var path = RoundRect(r, 26);
                Shadow(c, path, 3, 2);
                Body(c, path, kind == "sp" ? Hex("#E8B640") : Hex("#8A7CE8"), 3, Dark(color, 0.5f));
                fonts.Centred(c, label, 66, 42, 32, SKColors.White, true, Dark(color, 0.5f), 4);
            }));
        }

        for (int i = 0; i < PlayerSheet.Skins.Length; i++)
        {
            // A for loop shares one variable between its iterations, so the callbacks capture this
            // copy; a callback run after the loop would otherwise see the final count.
            int index = i;
            list.Add(SpriteArt.Draw($"skin_{index}", 240, 240, c => PlayerSheet.Portrait(c, index, 240)));
            list.Add(SpriteArt.Draw($"map_player_{index}", 64, 64, c => PlayerSheet.MapIcon(c, index, 64)));
        }
    }
}
