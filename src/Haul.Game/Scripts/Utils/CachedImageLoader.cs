using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;
using Haul.Engine.Platform;
using Haul.Engine.Rendering;
using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// Turns image URLs (avatars, posters and icons of promoted games) into textures: a memory cache that keeps
/// pinned images for good and the last 49 others in least-recently-used order, over a disk cache in the
/// temporary cache folder that holds the downloaded bytes as they came.
/// </summary>
/// <remarks>
/// Every URL is outside input: only absolute http(s) URLs are fetched, a body over <see cref="MaxBytes"/> is
/// refused while it arrives, an image whose header names a side over <see cref="MaxSide"/> is refused before it
/// is decoded, decoding is the engine's managed decoder (off the main thread), and file names are the MD5 of the
/// URL only. Textures are made on the main thread.
/// </remarks>
public sealed class CachedImageLoader
{
    /// <summary>Largest body accepted, downloaded or read from the disk cache.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    /// <summary>Largest side of a decoded image.</summary>
    public const int MaxSide = 2048;

    /// <summary>The unpinned entries kept in memory number fewer than this.</summary>
    public const int QueueBound = 50;

    /// <summary>How long a download may take.</summary>
    public static readonly TimeSpan DownloadTimeout = TimeSpan.FromSeconds(30);

    static CachedImageLoader? _ins;

    static CachedImageLoader() => Statics.OnReset(() => _ins = null);

    /// <summary>The one loader, made on first use.</summary>
    public static CachedImageLoader Ins => _ins ??= new CachedImageLoader();

    /// <summary>Shown on failure to callers that ask for it; this game assigns none.</summary>
    public Texture? defaultTexture;

    /// <summary>Textures in memory by cache path.</summary>
    public readonly Dictionary<string, Texture> Cache = new();

    /// <summary>The unpinned cache paths of <see cref="Cache"/>, least recently used first.</summary>
    public readonly List<string> Queue = new();

    /// <summary>Pinned cache paths: never in <see cref="Queue"/>, never evicted.</summary>
    public readonly HashSet<string> Permanent = new();

    // The URL each widget was last asked to show: a load that finishes for an older URL leaves the widget alone.
    readonly ConditionalWeakTable<RawImage, string> _wanted = new();

    /// <summary>Turns encoded bytes into pixels, or null; runs off the main thread. Tests put in their own.</summary>
    public Func<byte[], DecodedImage?> Decoder { get; set; } = bytes => Texture.Decode(bytes, MaxSide, out _);

    /// <summary>The cache file of <paramref name="url"/>: lower-case hex MD5 of its UTF-8 bytes + ".cache" in the temporary cache folder.</summary>
    public static string CachePath(string url) =>
        Path.Combine(AppFolders.TemporaryCachePath, Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(url))) + ".cache");

    /// <summary>Whether <paramref name="url"/> may be fetched: an absolute http or https URL.</summary>
    public static bool IsFetchable(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>
    /// The texture of <paramref name="url"/> from memory, the disk or the network; null when there is none.
    /// <paramref name="temp"/> false pins it in memory. Never throws.
    /// </summary>
    public async Task<Texture?> LoadAsync(string? url, bool temp)
    {
        if (string.IsNullOrEmpty(url)) return null;
        if (!IsFetchable(url))
        {
            Log.Warning("[CachedImageLoader] not an http(s) image URL; not loaded");
            return null;
        }
        var path = CachePath(url);
        if (!temp) Permanent.Add(path);

        if (Cache.TryGetValue(path, out var cached))
        {
            Queue.Remove(path);
            if (!Permanent.Contains(path)) Queue.Add(path);
            return cached;
        }

        if (await ReadCacheFile(path) is { } stored)
        {
            if (await Decode(stored) is { } fromDisk)
            {
                Add(path, fromDisk);
                return fromDisk;
            }
            Log.Warning("缓存加载失败，重新下载: " + url);
            TryDelete(path);
        }

        var answer = await WebTransfer.SendForBytes(new HttpRequestMessage(HttpMethod.Get, url), DownloadTimeout, MaxBytes);
        if (!answer.Success)
        {
            Log.Error("下载失败: " + answer.ErrorText);
            return null;
        }
        var texture = await Decode(answer.Body);
        if (texture == null)
        {
            Log.Error("图片数据解析失败");
            return null;
        }
        await WriteCacheFile(path, answer.Body);
        Add(path, texture);
        return texture;
    }

    /// <summary>
    /// Starts a load of <paramref name="url"/> for <paramref name="image"/> without waiting. When it finishes, the
    /// widget still exists and <paramref name="url"/> is still the last one asked for it, the widget shows the
    /// result; without one, <see cref="defaultTexture"/> when <paramref name="useDefault"/>, else it stays as it was.
    /// </summary>
    public void SetImage(string? url, RawImage image, bool useDefault, bool temp)
    {
        if (image == null) return;
        var wanted = url ?? "";
        _wanted.AddOrUpdate(image, wanted);
        Apply(wanted, image, useDefault, temp).Forget("[CachedImageLoader] image load failed:");
    }

    async Task Apply(string url, RawImage image, bool useDefault, bool temp)
    {
        var texture = await LoadAsync(url, temp);
        if (image == null || !_wanted.TryGetValue(image, out var wanted) || wanted != url) return;
        if (texture != null) image.texture = texture;
        else if (useDefault) image.texture = defaultTexture;
    }

    /// <summary>
    /// Keeps <paramref name="texture"/> under <paramref name="path"/>. An earlier texture under that path is
    /// replaced, not destroyed (a widget may still show it). Unpinned entries past the bound evict the oldest.
    /// </summary>
    public void Add(string path, Texture texture)
    {
        Cache[path] = texture;
        Queue.Remove(path);
        if (Permanent.Contains(path)) return;
        Queue.Add(path);
        if (Queue.Count < QueueBound) return;
        var oldest = Queue[0];
        Queue.RemoveAt(0);
        if (Cache.Remove(oldest, out var evicted)) evicted.Destroy();
    }

    /// <summary>The pixels decoded off the main thread, the texture made back on it; null for data that is no image.</summary>
    async Task<Texture?> Decode(byte[] bytes)
    {
        var decoder = Decoder;
        DecodedImage? image;
        try
        {
            image = await Task.Run(() => decoder(bytes));
        }
        catch (Exception e)
        {
            Log.Warning("[CachedImageLoader] decoder failed: " + e.Message);
            return null;
        }
        if (image == null || image.Width <= 0 || image.Height <= 0 || image.Width > MaxSide || image.Height > MaxSide ||
            image.Pixels.Length != image.Width * image.Height * 4)
            return null;
        return Texture.FromPixels(image.Width, image.Height, image.Pixels, "url image");
    }

    /// <summary>The cache file's bytes; null when there is none, it cannot be read or it is too large to be one of ours.</summary>
    static async Task<byte[]?> ReadCacheFile(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            if (info.Length > MaxBytes) return [];
            return await File.ReadAllBytesAsync(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Writes the cache file through a temporary name, so a half-written file never takes the real one's place.</summary>
    static async Task WriteCacheFile(string path, byte[] bytes)
    {
        var temp = path + ".tmp";
        try
        {
            await File.WriteAllBytesAsync(temp, bytes);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("缓存保存失败: " + e.Message);
            TryDelete(temp);
        }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
