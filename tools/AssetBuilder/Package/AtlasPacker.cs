/*
 * Turns a set of named sprites into one PNG texture and a JSON table of where each sprite sits.
 * Write drives it: Pack tries growing widths through Shelves until one fits, Blit copies the
 * bitmaps into a shared pixel array, then Png and Text produce the two files. Names are unique and
 * sorting is ordinal, so the layout does not depend on the order of the input. Shelves and Blit
 * must agree on Extrude, or neighbouring sprites overwrite each other.
 */
using System.Runtime.InteropServices;
using Haul.AssetBuilder.Art;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using SkiaSharp;

namespace Haul.AssetBuilder.Package;

/// <summary>Packs sprites into one atlas texture with padding and extruded edges, and writes it as PNG + JSON.</summary>
internal static class AtlasPacker
{
    /// <summary>Edge pixels copied outward around each sprite, so filtering at its border samples its own colour.</summary>
    public const int Extrude = 2;

    /// <summary>Transparent gap between neighbouring extruded sprites.</summary>
    public const int Gap = 2;

    public const int MaxSize = 4096;

    /// <summary>
    /// X and Y locate the sprite's own top-left pixel; its extruded edge starts Extrude pixels
    /// further up and left.
    /// </summary>
    public readonly record struct Placement(SpriteArt Sprite, int X, int Y);

    /// <summary>Shelf packing, tallest first; the narrowest power-of-two width whose height fits in it wins.</summary>
    public static (int Width, int Height, List<Placement> Placed) Pack(IReadOnlyList<SpriteArt> sprites)
    {
        // The name is the last sort key and identifies a row in the JSON, so a duplicate would
        // make both ambiguous.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in sprites)
            if (!names.Add(s.Name)) throw new InvalidOperationException($"duplicate sprite name '{s.Name}'");

        var order = sprites.OrderByDescending(s => s.Height).ThenByDescending(s => s.Width)
            .ThenBy(s => s.Name, StringComparer.Ordinal).ToList();
        for (var width = 256; width <= MaxSize; width *= 2)
        {
            var placed = Shelves(order, width, out var height);
            // Height rounds up to a multiple of 4, so 101 becomes 104; width is a power of two
            // from 256 up, so the rounded height still cannot exceed it.
            if (placed != null && height <= width)
                return (width, (height + 3) / 4 * 4, placed);
        }
        throw new InvalidOperationException($"sprites do not fit in a {MaxSize}x{MaxSize} atlas");
    }

    private static List<Placement>? Shelves(List<SpriteArt> order, int width, out int height)
    {
        var placed = new List<Placement>(order.Count);
        int x = 0, y = 0, shelf = 0;
        height = 0;
        foreach (var s in order)
        {
            // A 60x40 sprite takes a 66x46 cell; at width 256 three fit on a shelf and the fourth
            // opens the next one at y 46.
            var w = s.Width + 2 * Extrude + Gap;
            var h = s.Height + 2 * Extrude + Gap;
            // Too wide even for an empty shelf, so Pack has to try the next width.
            if (w > width) return null;
            if (x + w > width) { y += shelf; x = 0; shelf = 0; }
            placed.Add(new Placement(s, x + Extrude, y + Extrude));
            x += w;
            shelf = Math.Max(shelf, h);
        }
        height = y + shelf;
        return placed;
    }

    /// <summary>Writes name.png and name.json into the folder; returns the packed placements.</summary>
    public static List<Placement> Write(string folder, string name, IReadOnlyList<SpriteArt> sprites)
    {
        var (w, h, placed) = Pack(sprites);
        var pixels = new uint[w * h];
        foreach (var p in placed) Blit(pixels, w, p);

        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, name + ".png"), Png.Encode(pixels, w, h));

        var list = new JArray();
        // The JSON rows go out by name, while the returned list keeps the packing order.
        foreach (var p in placed.OrderBy(p => p.Sprite.Name, StringComparer.Ordinal))
        {
            var s = p.Sprite;
            list.Add(new JObject
            {
                ["name"] = s.Name, ["x"] = p.X, ["y"] = p.Y, ["w"] = s.Width, ["h"] = s.Height,
                ["pivot"] = new JArray(s.Pivot.X, s.Pivot.Y),
                ["border"] = new JArray(s.Border.L, s.Border.B, s.Border.R, s.Border.T),
            });
        }
        var json = new JObject { ["texture"] = name + ".png", ["sprites"] = list };
        Text.WriteLf(Path.Combine(folder, name + ".json"), json.ToString(Formatting.Indented));
        return placed;
    }

    /// <summary>
    /// Runs past the bitmap on each side and clamps the source, so columns -2 and -1 repeat column
    /// 0. It needs four-byte pixels without row padding, and a bitmap of the sprite's Width and
    /// Height, since those sized the cell.
    /// </summary>
    private static void Blit(uint[] dst, int dstW, Placement p)
    {
        var bmp = p.Sprite.Bitmap;
        var src = MemoryMarshal.Cast<byte, uint>(bmp.GetPixelSpan());
        int sw = bmp.Width, sh = bmp.Height;
        for (var y = -Extrude; y < sh + Extrude; y++)
        {
            var sy = Math.Clamp(y, 0, sh - 1);
            for (var x = -Extrude; x < sw + Extrude; x++)
            {
                var sx = Math.Clamp(x, 0, sw - 1);
                dst[(p.Y + y) * dstW + p.X + x] = src[sy * sw + sx];
            }
        }
    }
}

/// <summary>PNG encoding with fixed settings, so the same pixels always give the same bytes.</summary>
internal static class Png
{
    public static byte[] Encode(uint[] premulRgba, int w, int h)
    {
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        // The pixmap holds a raw address, so the array must stay pinned until encoding ends.
        var handle = GCHandle.Alloc(premulRgba, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject());
            return Encode(pixmap);
        }
        finally { handle.Free(); }
    }

    public static byte[] Encode(SKBitmap bmp)
    {
        using var pixmap = bmp.PeekPixels();
        return Encode(pixmap);
    }

    private static byte[] Encode(SKPixmap pixmap)
    {
        var options = new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 6);
        using var data = pixmap.Encode(options) ?? throw new InvalidOperationException("PNG encoding failed");
        return data.ToArray();
    }
}

/// <summary>Text output with LF line ends and UTF-8 without BOM, whatever the machine.</summary>
internal static class Text
{
    /// <summary>
    /// The final line break is added unconditionally, so text that already ends in one gets a
    /// second.
    /// </summary>
    public static void WriteLf(string path, string text) =>
        File.WriteAllText(path, text.ReplaceLineEndings("\n") + "\n", new System.Text.UTF8Encoding(false));
}
