using System.Globalization;
using SkiaSharp;
using static Haul.AssetBuilder.Art.Paint;

namespace Haul.AssetBuilder.Art;

/// <summary>
/// The extraction portal's animation: a swirl that opens over the pad and flares, played once ("play"); holding it
/// at its end shows the open portal. Six cells of 160 × 120 px at 100 px per unit.
/// </summary>
internal static class PortalSheet
{
    public const string Folder = "Scenes";
    public const string Name = "Portal";
    public const string Clip = "play";
    public const int CellW = 160, CellH = 120, Columns = 3, Frames = 6, PixelsPerUnit = 100, Fps = 12;

    public static SKBitmap Draw()
    {
        var bmp = new SKBitmap(new SKImageInfo(Columns * CellW, (Frames + Columns - 1) / Columns * CellH, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        for (var i = 0; i < Frames; i++)
        {
            c.Save();
            c.Translate(i % Columns * CellW, i / Columns * CellH);
            c.ClipRect(new SKRect(0, 0, CellW, CellH));
            DrawFrame(c, (i + 1) / (float)Frames);
            c.Restore();
        }
        return bmp;
    }

    /// <summary>One frame at opening progress <paramref name="t"/> in (0, 1]: the swirl widens, its arms turn, a flare peaks near the end.</summary>
    private static void DrawFrame(SKCanvas c, float t)
    {
        float cx = CellW / 2f, cy = CellH / 2f;
        float rx = 70 * MathF.Min(1, t * 1.3f), ry = 38 * MathF.Min(1, t * 1.3f);
        using (var glow = Radial(new SKPoint(cx, cy), rx + 6, new SKColor(160, 255, 230, (byte)(120 + 100 * t)), new SKColor(90, 200, 200, 0)))
            c.DrawOval(cx, cy, rx + 6, ry + 6, glow);
        using var arm = Stroke(new SKColor(220, 255, 245, 230), 4);
        for (var k = 0; k < 3; k++)
        {
            float start = k * 120 + t * 240;
            c.DrawArc(new SKRect(cx - rx * 0.8f, cy - ry * 0.8f, cx + rx * 0.8f, cy + ry * 0.8f), start, 80, false, arm);
            c.DrawArc(new SKRect(cx - rx * 0.45f, cy - ry * 0.45f, cx + rx * 0.45f, cy + ry * 0.45f), start + 60, 70, false, arm);
        }
        using var core = Fill(new SKColor(255, 255, 255, (byte)(60 + 160 * t)));
        c.DrawOval(cx, cy, rx * 0.18f, ry * 0.18f, core);
    }

    public static string Json()
    {
        var frames = string.Join(", ", Enumerable.Range(0, Frames));
        return string.Create(CultureInfo.InvariantCulture, $$"""
            {
              "sheet": "{{Name}}.png",
              "cell": [{{CellW}}, {{CellH}}],
              "columns": {{Columns}},
              "pixelsPerUnit": {{PixelsPerUnit}},
              "pivot": [0.5, 0.5],
              "skins": {
                "portal": {
                  "{{Clip}}": { "frames": [{{frames}}], "fps": {{Fps}}, "loop": false }
                }
              }
            }
            """);
    }

    /// <summary>Writes Portal.png and Portal.json into the package's Scenes folder.</summary>
    public static void Write(string packageRoot) => CharacterFile.Write(packageRoot, Folder, Name, Draw, [(Name, Json())]);
}
