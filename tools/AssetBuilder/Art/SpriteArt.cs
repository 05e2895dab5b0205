using SkiaSharp;

namespace Haul.AssetBuilder.Art;

/// <summary>One drawn sprite before packing: its pixels, pivot and 9-slice border.</summary>
internal sealed class SpriteArt(string name, SKBitmap bitmap) : IDisposable
{
    public string Name { get; } = name;
    public SKBitmap Bitmap { get; } = bitmap;

    /// <summary>Normalised pivot, origin at the bottom-left corner.</summary>
    public (double X, double Y) Pivot { get; init; } = (0.5, 0.5);

    /// <summary>9-slice border in pixels: left, bottom, right, top.</summary>
    public (int L, int B, int R, int T) Border { get; init; }

    public int Width => Bitmap.Width;
    public int Height => Bitmap.Height;

    public void Dispose() => Bitmap.Dispose();

    /// <summary>Draws into a fresh transparent bitmap of the given size.</summary>
    public static SpriteArt Draw(string name, int w, int h, Action<SKCanvas> draw, int border = 0)
    {
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
        }
        return new SpriteArt(name, bmp) { Border = (border, border, border, border) };
    }
}
