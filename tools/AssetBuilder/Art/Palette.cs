/*
 * Holds the fixed colours the drawing code shares as read-only fields, so a change here recolours
 * each sprite that uses the field. The two quality tables have eight entries each and are indexed
 * by the same quality number, so an entry added to one needs its partner in the other. Quality is
 * the range-checked way into the line table.
 */
using SkiaSharp;

namespace Haul.AssetBuilder.Art;

/// <summary>The shared colours: warm home/UI tones, darker run tones and the item quality colours.</summary>
internal static class Palette
{
    public static readonly SKColor Ink = new(74, 46, 26);
    public static readonly SKColor Cream = new(255, 246, 228);
    public static readonly SKColor Paper = new(250, 232, 200);
    public static readonly SKColor Tan = new(226, 190, 140);
    public static readonly SKColor Wood = new(160, 104, 56);
    public static readonly SKColor WoodDark = new(110, 68, 36);

    public static readonly SKColor Night = new(38, 42, 54);
    public static readonly SKColor NightLine = new(86, 96, 120);

    public static readonly SKColor Green = new(88, 182, 76);
    public static readonly SKColor Blue = new(64, 150, 226);
    public static readonly SKColor Yellow = new(246, 178, 46);
    public static readonly SKColor Red = new(226, 76, 60);
    public static readonly SKColor Gray = new(160, 156, 150);

    public static readonly SKColor Gold = new(244, 190, 50);
    public static readonly SKColor GoldDark = new(196, 132, 20);
    public static readonly SKColor Silver = new(200, 208, 216);
    public static readonly SKColor Bronze = new(196, 120, 64);

    /// <summary>Opaque frame colour by quality, index 0 for out-of-range qualities.</summary>
    public static readonly SKColor[] QualityLine =
    [
        new(0, 0, 0), new(162, 162, 162), new(20, 118, 83), new(17, 101, 180),
        new(139, 19, 179), new(170, 107, 4), new(204, 30, 30), new(204, 30, 30),
    ];

    /// <summary>Cell background colour by quality (alpha 102 of 255).</summary>
    public static readonly SKColor[] QualityBg =
    [
        new(0, 0, 0, 102), new(108, 109, 109, 102), new(20, 65, 32, 102), new(40, 87, 141, 102),
        new(78, 45, 119, 102), new(145, 91, 8, 102), new(130, 13, 13, 102), new(130, 13, 13, 102),
    ];

    /// <summary>
    /// Maps a quality outside 0 to 7 to entry 0 instead of throwing: 5 gives (170, 107, 4), while
    /// -1 and 8 both give black. The 8 is the table length written out, so it has to change
    /// together with QualityLine.
    /// </summary>
    public static SKColor Quality(int q) => QualityLine[q is >= 0 and < 8 ? q : 0];
}
