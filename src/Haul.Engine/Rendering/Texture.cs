using Haul.Engine.Assets;
using StbImageSharp;

namespace Haul.Engine.Rendering;

/// <summary>
/// A GPU image. Pixels are RGBA8, first row at the top; the backend keeps them premultiplied.
/// Created from encoded image bytes or raw pixels; <see cref="Destroy"/> frees the GPU side.
/// </summary>
public class Texture
{
    /// <summary>Largest side accepted from decoded images.</summary>
    public const int MaxSize = 8192;

    protected Texture(string name, int width, int height)
    {
        Name = name;
        Width = width;
        Height = height;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>False once destroyed; drawing a destroyed texture draws nothing.</summary>
    public bool IsValid { get; private set; } = true;

    /// <summary>True when the texture stands in for an image that could not be decoded.</summary>
    public bool IsPlaceholder { get; private init; }

    public FilterMode Filter { get; set; }

    /// <summary>The backend's object for this texture (backend use only).</summary>
    public object? Native { get; set; }

    /// <summary>The backend that created the native object.</summary>
    internal IRenderBackend? Owner { get; set; }

    /// <summary>Decodes PNG/JPEG/BMP/TGA bytes. Bad data logs an error and gives a magenta checker placeholder.</summary>
    public static Texture Load(byte[]? encoded, string name)
    {
        // While decodes are shared (see SharedDecodes), kept and fresh decodes upload the same premultiplied pixels.
        var key = SharedDecodes.Enabled && encoded is { Length: > 0 } ? SharedDecodes.ImageKey(encoded) : null;
        if (key != null && SharedDecodes.FindImage(key) is { } kept) return FromPremultiplied(kept, name);
        if (DecodePremultiplied(encoded, out var reason) is { } image)
        {
            if (key != null) SharedDecodes.KeepImage(key, image);
            return FromPremultiplied(image, name);
        }
        Log.Error($"[Texture] cannot decode '{name}': {reason}");
        return Placeholder(name);
    }

    /// <summary>
    /// Decodes like <see cref="Decode(byte[], out string)"/> and premultiplies the pixels in place: all the work of a
    /// load but the upload, so it can run off the main thread (a package prefetch does).
    /// </summary>
    internal static PremultipliedImage? DecodePremultiplied(byte[]? encoded, out string reason)
    {
        if (Decode(encoded, MaxSize, out reason) is not { } image) return null;
        CheckPixels(image.Width, image.Height, image.Pixels.Length);
        Premultiply(image.Pixels, image.Pixels);
        return new PremultipliedImage(image.Width, image.Height, image.Pixels);
    }

    /// <summary>A texture over pixels that are already premultiplied (main thread: it uploads).</summary>
    internal static Texture FromPremultiplied(PremultipliedImage image, string name)
    {
        var texture = new Texture(name, image.Width, image.Height);
        texture.UploadPremultiplied(image.Pixels, null);
        return texture;
    }

    /// <summary>Decodes PNG/JPEG/BMP/TGA bytes to pixels of a usable texture size (any thread); null with the reason otherwise.</summary>
    public static DecodedImage? Decode(byte[]? encoded, out string reason) => Decode(encoded, MaxSize, out reason);

    /// <summary>
    /// Decodes PNG/JPEG/BMP/TGA bytes into straight-alpha RGBA8 pixels with the managed decoder, or null (with the
    /// reason) for data that is no image or whose header gives a side above <paramref name="maxSide"/>: the size is read
    /// from the header first, so an oversized image is refused before any pixel memory is taken. Safe off the main thread.
    /// </summary>
    public static DecodedImage? Decode(byte[]? encoded, int maxSide, out string reason)
    {
        try
        {
            if (encoded == null || encoded.Length == 0) reason = "no data";
            else
            {
                var info = ImageInfo.FromStream(new MemoryStream(encoded, writable: false));
                if (info == null) reason = "unknown image format";
                else if (info.Value.Width <= 0 || info.Value.Height <= 0 || info.Value.Width > maxSide || info.Value.Height > maxSide)
                    reason = $"bad size {info.Value.Width}x{info.Value.Height}";
                else
                {
                    var image = ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha);
                    reason = "";
                    return new DecodedImage(image.Width, image.Height, image.Data);
                }
            }
        }
        catch (Exception e)
        {
            reason = e.Message;
        }
        return null;
    }

    /// <summary>Creates a texture from straight-alpha RGBA8 pixels (width × height × 4 bytes, top row first).</summary>
    public static Texture FromPixels(int width, int height, ReadOnlySpan<byte> rgba, string name = "pixels")
    {
        CheckPixels(width, height, rgba.Length);
        var texture = new Texture(name, width, height);
        texture.Upload(rgba, null);
        return texture;
    }

    static void CheckPixels(int width, int height, int bytes)
    {
        if (width <= 0 || height <= 0 || width > MaxSize || height > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height}");
        if (bytes != width * height * 4)
            throw new ArgumentException($"expected {width * height * 4} bytes, got {bytes}", "rgba");
    }

    /// <summary>Magenta and black 8 × 8 checker, drawn where an image failed to load.</summary>
    public static Texture Placeholder(string name)
    {
        var px = new byte[8 * 8 * 4];
        for (int y = 0; y < 8; y++)
        for (int x = 0; x < 8; x++)
        {
            int i = (y * 8 + x) * 4;
            bool on = ((x >> 2) ^ (y >> 2)) == 0;
            px[i] = (byte)(on ? 255 : 0); px[i + 1] = 0; px[i + 2] = (byte)(on ? 255 : 0); px[i + 3] = 255;
        }
        var texture = new Texture(name, 8, 8) { IsPlaceholder = true, Filter = FilterMode.Point };
        texture.Upload(px, null);
        return texture;
    }

    /// <summary>Replaces a region with straight-alpha RGBA8 pixels.</summary>
    public void SetPixels(PixelRect region, ReadOnlySpan<byte> rgba)
    {
        if (!IsValid) return;
        if (region.X < 0 || region.Y < 0 || region.X + region.Width > Width || region.Y + region.Height > Height || region.IsEmpty)
            throw new ArgumentOutOfRangeException(nameof(region));
        if (rgba.Length != region.Width * region.Height * 4) throw new ArgumentException("pixel count does not match region", nameof(rgba));
        Upload(rgba, region);
    }

    /// <summary>Frees the GPU side. Safe to call twice.</summary>
    public void Destroy()
    {
        if (!IsValid) return;
        Graphics.Current?.FlushIfUsing(this);
        IsValid = false;
        Owner?.DestroyTexture(this);
        Native = null;
        Owner = null;
    }

    void Upload(ReadOnlySpan<byte> straight, PixelRect? region)
    {
        byte[] premultiplied = new byte[straight.Length];
        Premultiply(straight, premultiplied);
        UploadPremultiplied(premultiplied, region);
    }

    /// <summary>Uploads already-premultiplied pixels (glyph atlases keep theirs that way).</summary>
    internal void UploadPremultiplied(ReadOnlySpan<byte> rgba, PixelRect? region)
    {
        var backend = Graphics.Backend;
        if (Owner != null && Owner != backend)
        {
            // Created under another backend (a test switched it): start over on the current one.
            Native = null;
        }
        Owner = backend;
        backend.WriteTexture(this, region ?? new PixelRect(0, 0, Width, Height), rgba);
    }

    internal static void Premultiply(ReadOnlySpan<byte> src, Span<byte> dst)
    {
        for (int i = 0; i + 3 < src.Length; i += 4)
        {
            int a = src[i + 3];
            dst[i] = (byte)((src[i] * a + 127) / 255);
            dst[i + 1] = (byte)((src[i + 1] * a + 127) / 255);
            dst[i + 2] = (byte)((src[i + 2] * a + 127) / 255);
            dst[i + 3] = (byte)a;
        }
    }

    internal static Texture CreateEmpty(string name, int width, int height) => new(name, width, height);

    public override string ToString() => $"{Name} ({Width}x{Height})";
}

/// <summary>Decoded pixels: straight-alpha RGBA8, <see cref="Width"/> × <see cref="Height"/> × 4 bytes, top row first.</summary>
public sealed record DecodedImage(int Width, int Height, byte[] Pixels);

/// <summary>Decoded pixels with their alpha premultiplied, as the backend keeps them; ready to upload.</summary>
internal sealed record PremultipliedImage(int Width, int Height, byte[] Pixels);

/// <summary>A texture that can be drawn into (<see cref="Renderer.PushTarget"/>) and then drawn like any texture.</summary>
public sealed class RenderTexture : Texture
{
    RenderTexture(string name, int width, int height) : base(name, width, height) { }

    /// <summary>Creates a cleared (transparent) render texture of the given pixel size.</summary>
    public static RenderTexture Create(int width, int height, string name = "render texture")
    {
        if (width <= 0 || height <= 0 || width > MaxSize || height > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"render texture size {width}x{height}");
        var rt = new RenderTexture(name, width, height);
        rt.Owner = Graphics.Backend;
        rt.Owner.CreateRenderTarget(rt);
        return rt;
    }
}
