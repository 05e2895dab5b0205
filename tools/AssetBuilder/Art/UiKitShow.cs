/*
 * Draws the exhibition hall's two world sprites and appends them to the list the caller passes in,
 * keeping no state of its own. Each picture is painted back to front with the Paint helpers, so a
 * later shape covers the edges of an earlier one. Coordinates are fixed pixels of the sprite's own
 * canvas, so a new canvas size means reworking them by hand.
 */
using SkiaSharp;
using static Haul.AssetBuilder.Art.Paint;

namespace Haul.AssetBuilder.Art;

internal static partial class UiKit
{
    /// <summary>The exhibition hall's world pieces: the stand's plinth (show_stand, 300 × 150; the exhibit stands
    /// above it) and a column (show_pillar, 80 × 240).</summary>
    private static void ShowHall(List<SpriteArt> list)
    {
        list.Add(SpriteArt.Draw("show_stand", 300, 150, c =>
        {
            Ground(c, 150, 138, 136, 12);
            // The top slab, seen slightly from above, then the front of the plinth below it.
            using var front = RoundRect(new SKRect(34, 46, 266, 136), 8);
            Body(c, front, Hex("#F4E9D4"), 5, Palette.WoodDark);
            using (var inset = Stroke(Alpha(Palette.WoodDark, 90), 3)) c.DrawRoundRect(new SKRect(52, 64, 248, 120), 6, 6, inset);
            using var plaque = RoundRect(new SKRect(116, 82, 184, 104), 4);
            Body(c, plaque, Palette.Gold, 3, Palette.GoldDark);
            // The slab ends at y = 50 and the front starts at 46, so painting it later hides the
            // front's top edge.
            using var slab = RoundRect(new SKRect(14, 14, 286, 50), 10);
            Body(c, slab, Palette.Wood, 5, Palette.WoodDark);
            using (var trim = Fill(Palette.Gold)) c.DrawRect(24, 40, 252, 5, trim);
            Gloss(c, 40, 20, 90, 9, 110);
        }));
        list.Add(SpriteArt.Draw("show_pillar", 80, 240, c =>
        {
            Ground(c, 40, 232, 36, 8);
            using var shaft = RoundRect(new SKRect(16, 28, 64, 212), 4);
            Body(c, shaft, Palette.Cream, 4, Palette.WoodDark);
            using (var flute = Stroke(Alpha(Palette.WoodDark, 70), 3))
                foreach (var x in new[] { 28f, 40f, 52f }) c.DrawLine(x, 40, x, 200, flute);
            // Cap and foot overlap the shaft by 4 px each and cover its ends, so they come after
            // it.
            using var cap = RoundRect(new SKRect(6, 10, 74, 32), 5);
            Body(c, cap, Palette.Tan, 4, Palette.WoodDark);
            using var foot = RoundRect(new SKRect(6, 208, 74, 230), 5);
            Body(c, foot, Palette.Tan, 4, Palette.WoodDark);
        }));
    }
}
