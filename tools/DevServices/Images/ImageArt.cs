/*
 * Makes a PNG from nothing but a name. Draw hashes the name, picks a size from it and lets Avatar
 * or Poster fill an RGBA byte array, which PngWriter encodes. Colours and small shape details come
 * from the hash, so a change to Fnv or to the bits taken from it changes the pictures.
 */
using Haul.Engine.Rendering;

namespace Haul.DevServices.Images;

/// <summary>
/// Draws the development pictures: the same name always gives the same picture. Names with "post_h" are
/// landscape posters, "post_s" portrait posters, others square avatars and icons.
/// </summary>
internal static class ImageArt
{
    public static byte[] Draw(string name)
    {
        uint hash = Fnv(name);
        // "post_h" is tested first, so a name with both marks is landscape; below, a square size
        // is what selects Avatar.
        var (w, h) = name.Contains("post_h", StringComparison.Ordinal) ? (640, 360)
            : name.Contains("post_s", StringComparison.Ordinal) ? (360, 640) : (128, 128);
        var px = w == h ? Avatar(w, hash) : Poster(w, h, hash);
        using var png = new MemoryStream();
        PngWriter.Write(png, w, h, px);
        return png.ToArray();
    }

    /// <summary>A rounded tile in the name's colour with a round face on it.</summary>
    static byte[] Avatar(int size, uint hash)
    {
        var bg = Hue(hash % 360, 0.55f, 0.62f);
        var face = Hue((hash >> 9) % 360, 0.35f, 0.86f);
        var ink = (60, 40, 30);
        float s = size, radius = s * 0.2f;
        // The hash picks one of three eye radii, about 6.4, 7.4 or 8.4 pixels at size 128.
        float eye = s * (0.05f + (hash >> 20) % 3 * 0.008f);
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float fx = x + 0.5f, fy = y + 0.5f;
            // Skipped pixels keep their zero bytes, so the corners stay transparent.
            if (!InRoundRect(fx, fy, s, s, radius)) continue;
            var c = bg;
            float dx = fx - s * 0.5f, dy = fy - s * 0.54f;
            // Later shapes paint over earlier ones: tile, face, eyes, mouth.
            if (dx * dx + dy * dy < s * s * 0.1f) c = face;
            if (Near(fx, fy, s * 0.38f, s * 0.48f, eye) || Near(fx, fy, s * 0.62f, s * 0.48f, eye)) c = ink;
            float mouth = MathF.Sqrt(dx * dx + (fy - s * 0.56f) * (fy - s * 0.56f));
            // Keeps a thin ring around a point just below the face's centre, and only its lower
            // part, which leaves a smile.
            if (fy > s * 0.62f && MathF.Abs(mouth - s * 0.13f) < s * 0.018f) c = ink;
            Put(px, size, x, y, c);
        }
        return px;
    }

    /// <summary>A sky gradient over two hills and a sun, in the name's colours.</summary>
    static byte[] Poster(int w, int h, uint hash)
    {
        var top = Hue(hash % 360, 0.5f, 0.7f);
        var bottom = Hue((hash % 360 + 40) % 360, 0.6f, 0.45f);
        var hill = Hue((hash >> 8) % 360, 0.45f, 0.38f);
        var sun = (250, 226, 150);
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float t = (float)y / h;
            var c = Mix(top, bottom, t);
            if (Near(x, y, w * 0.72f, h * 0.3f, MathF.Min(w, h) * 0.12f)) c = sun;
            // The ridge swings between 0.62 and 0.78 of the height in one and a half waves; hash %
            // 7 shifts it sideways.
            float ridge = h * (0.7f + 0.08f * MathF.Sin(x * 6.28f / w * 1.5f + hash % 7));
            if (y > ridge) c = hill;
            Put(px, w, x, y, c);
        }
        return px;
    }

    /// <summary>
    /// Clamps the point into the rectangle inset by r and measures the distance to it, so only
    /// corners get cut. With side 128 and r 25.6, (0.5, 0.5) is about 35.5 away and falls outside.
    /// </summary>
    static bool InRoundRect(float x, float y, float w, float h, float r)
    {
        float cx = Math.Clamp(x, r, w - r), cy = Math.Clamp(y, r, h - r);
        return (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;
    }

    static bool Near(float x, float y, float cx, float cy, float r) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;

    static (int, int, int) Mix((int r, int g, int b) a, (int r, int g, int b) b, float t) =>
        ((int)(a.r + (b.r - a.r) * t), (int)(a.g + (b.g - a.g) * t), (int)(a.b + (b.b - a.b) * t));

    static void Put(byte[] px, int w, int x, int y, (int r, int g, int b) c)
    {
        int i = (y * w + x) * 4;
        px[i] = (byte)c.r;
        px[i + 1] = (byte)c.g;
        px[i + 2] = (byte)c.b;
        px[i + 3] = 255;
    }

    /// <summary>
    /// HSL to RGB; callers keep degrees below 360, so h stays under 6. Hue(120, 0.5, 0.7) has c
    /// 0.3, x 0 and m 0.55, which gives (140, 216, 140).
    /// </summary>
    static (int, int, int) Hue(uint degrees, float saturation, float lightness)
    {
        float h = degrees / 60f, c = (1 - MathF.Abs(2 * lightness - 1)) * saturation, x = c * (1 - MathF.Abs(h % 2 - 1));
        var (r, g, b) = h switch { < 1 => (c, x, 0f), < 2 => (x, c, 0f), < 3 => (0f, c, x), < 4 => (0f, x, c), < 5 => (x, 0f, c), _ => (c, 0f, x) };
        float m = lightness - c / 2;
        return ((int)((r + m) * 255), (int)((g + m) * 255), (int)((b + m) * 255));
    }

    /// <summary>
    /// Relies on uint multiplication wrapping. string.GetHashCode would not do, as it differs
    /// between runs.
    /// </summary>
    static uint Fnv(string text)
    {
        uint hash = 2166136261;
        foreach (char ch in text) hash = (hash ^ ch) * 16777619;
        return hash;
    }
}
