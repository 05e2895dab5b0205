using System.Security.Cryptography;
using Haul.Engine.Rendering;
using Haul.Engine.Templates;

namespace Haul.Engine.Assets;

/// <summary>
/// What decoding package files gives, kept for the process by content: images by the SHA-256 of the encoded
/// bytes, templates by their text, file and name. Loading the same file again then skips the decoding. Off unless
/// a host turns it on: the headless host does, since every test of a process decodes the same package files.
/// </summary>
/// <remarks>
/// A kept result is never handed out: a load gets a new texture over the kept pixels (which backends only read)
/// or its own deep copy of the kept template, so whatever one user does to its asset no other one sees. That is
/// also why the kept results survive <see cref="Statics.ResetAll"/>: they are a pure function of the file, not
/// state. Failed image decodes are not kept, so a bad file is reported each time it is loaded.
/// </remarks>
public static class SharedDecodes
{
    /// <summary>Bytes kept at most (pixels, template text); results past it are decoded each time.</summary>
    public const long CapacityBytes = 512L << 20;

    static readonly Dictionary<string, PremultipliedImage> Images = new(StringComparer.Ordinal);
    static readonly Dictionary<(string Text, string File, string Name), Template> Templates = new();
    static readonly object Gate = new();
    static long _bytes, _hits;
    static volatile bool _enabled;

    /// <summary>While true, decodes are looked up and kept; while false, every load decodes (kept results stay).</summary>
    public static bool Enabled
    {
        get => _enabled;
        set => _enabled = value;
    }

    /// <summary>Results kept now.</summary>
    public static int Count
    {
        get { lock (Gate) return Images.Count + Templates.Count; }
    }

    /// <summary>Loads answered from kept results since the process started.</summary>
    public static long Hits => Interlocked.Read(ref _hits);

    /// <summary>Drops every kept result.</summary>
    public static void Clear()
    {
        lock (Gate)
        {
            Images.Clear();
            Templates.Clear();
            _bytes = 0;
        }
    }

    internal static string ImageKey(byte[] encoded) => Convert.ToHexString(SHA256.HashData(encoded));

    internal static PremultipliedImage? FindImage(string key) => Find(Images, key);

    internal static void KeepImage(string key, PremultipliedImage image) => Keep(Images, key, image, image.Pixels.Length);

    /// <summary>The template in <paramref name="xml"/>, read once while sharing is on; every call gets its own copy.</summary>
    internal static Template ReadTemplate(string xml, string file, string name)
    {
        if (!Enabled) return TemplateReader.Read(xml, file, name);
        var key = (xml, file, name);
        var kept = Find(Templates, key);
        if (kept == null)
        {
            kept = TemplateReader.Read(xml, file, name);
            Keep(Templates, key, kept, 2L * xml.Length);
        }
        return kept.Copy();
    }

    static T? Find<TKey, T>(Dictionary<TKey, T> store, TKey key) where TKey : notnull where T : class
    {
        lock (Gate)
        {
            if (!store.TryGetValue(key, out var kept)) return null;
            _hits++;
            return kept;
        }
    }

    static void Keep<TKey, T>(Dictionary<TKey, T> store, TKey key, T value, long bytes) where TKey : notnull
    {
        lock (Gate)
        {
            if (store.ContainsKey(key) || _bytes + bytes > CapacityBytes) return;
            store[key] = value;
            _bytes += bytes;
        }
    }
}
