using System.Security.Cryptography;

namespace Haul.Engine.Rendering;

/// <summary>
/// Decoded images kept for the process by the SHA-256 of their encoded bytes, so loading the same file again
/// makes a new texture over the pixels already decoded instead of decoding it once more. Off unless a host turns
/// it on: the headless host does, since every test of a process decodes the same package atlases.
/// </summary>
/// <remarks>
/// Only premultiplied pixels are kept, never a texture, and they are handed to backends read-only, so whatever
/// one user does to its texture (new pixels, destroying it) no other texture sees. That is also why the kept
/// images survive <see cref="Statics.ResetAll"/>: they are a pure function of the file's bytes, not state.
/// Failed decodes are never kept, so every bad file is reported each time it is loaded.
/// </remarks>
public static class DecodedImages
{
    /// <summary>Pixel bytes kept at most; images past it are decoded each time.</summary>
    public const long CapacityBytes = 512L << 20;

    internal sealed record Image(int Width, int Height, byte[] Premultiplied);

    static readonly Dictionary<string, Image> Images = new(StringComparer.Ordinal);
    static long _bytes;
    static volatile bool _enabled;

    /// <summary>While true, decodes are looked up and kept; while false, every load decodes (kept images stay).</summary>
    public static bool Enabled
    {
        get => _enabled;
        set => _enabled = value;
    }

    /// <summary>Images kept now.</summary>
    public static int Count
    {
        get { lock (Images) return Images.Count; }
    }

    /// <summary>Loads answered from the kept images since the process started.</summary>
    public static long Hits => Interlocked.Read(ref _hits);

    static long _hits;

    /// <summary>Drops every kept image.</summary>
    public static void Clear()
    {
        lock (Images)
        {
            Images.Clear();
            _bytes = 0;
        }
    }

    internal static string KeyOf(byte[] encoded) => Convert.ToHexString(SHA256.HashData(encoded));

    internal static Image? Find(string key)
    {
        lock (Images)
        {
            if (!Images.TryGetValue(key, out var image)) return null;
            Interlocked.Increment(ref _hits);
            return image;
        }
    }

    internal static void Keep(string key, Image image)
    {
        lock (Images)
        {
            if (Images.ContainsKey(key) || _bytes + image.Premultiplied.Length > CapacityBytes) return;
            Images[key] = image;
            _bytes += image.Premultiplied.Length;
        }
    }
}
