/*
 * Loads the same images and templates repeatedly, often under successive HeadlessHost instances,
 * and compares each result with a separate decode or parse of the same file. For images,
 * PixelBackend captures what textures upload and Expected computes the reference bytes; the
 * backend is installed inside the host and before the load, since it knows only pixels written to
 * it. For templates, LoadOnce fetches a tree and AssertSameValuesApart walks two trees together.
 * The static SharedDecodes.Hits and Count outlive a host, so tests compare them with a value read
 * just before.
 */
using Haul.Engine.Assets;
using Haul.Engine.Rendering;
using System.Collections;
using System.Reflection;
using Haul.Engine.Templates;
using Haul.Engine.Testing;
using StbImageSharp;

namespace Haul.Engine.Tests;

/// <summary>
/// Headless hosts share what decoding gives, never the assets made from it: every load still gets its own
/// texture with the file's pixels and its own template as the file reads, whatever an earlier test did to its own.
/// </summary>
public sealed class SharedDecodesTests
{
    /// <summary>A backend that keeps each texture's pixels as they were written.</summary>
    sealed class PixelBackend : IRenderBackend
    {
        /// <summary>
        /// Keyed by reference, so two textures made from one file keep separate entries.
        /// </summary>
        public readonly Dictionary<Texture, byte[]> Pixels = new(ReferenceEqualityComparer.Instance);

        public Vector2 ScreenSize => new(1080, 1920);
        public float PixelsPerUnit => 1f;

        public void WriteTexture(Texture texture, PixelRect region, ReadOnlySpan<byte> premultipliedRgba)
        {
            // The first write allocates the full image at four bytes per pixel, so a partial write
            // leaves the other pixels as they were, or zero.
            if (!Pixels.TryGetValue(texture, out var all)) Pixels[texture] = all = new byte[texture.Width * texture.Height * 4];
            // Source rows are packed tightly while target rows are a texture width apart, so each
            // is copied alone. A 2x2 region at (1,1) in a 6-wide texture lands at bytes (1*6+1)*4
            // = 28 and (2*6+1)*4 = 52.
            for (int row = 0; row < region.Height; row++)
                premultipliedRgba.Slice(row * region.Width * 4, region.Width * 4)
                    .CopyTo(all.AsSpan(((region.Y + row) * texture.Width + region.X) * 4));
        }

        public void DestroyTexture(Texture texture) => Pixels.Remove(texture);
        public void CreateRenderTarget(RenderTexture target) { }
        public void SetTarget(RenderTexture? target) { }
        public void Clear(Color color) { }
        public void Draw(in DrawState state, ReadOnlySpan<BatchVertex> vertices, ReadOnlySpan<ushort> indices) { }
        /// <summary>
        /// Draw keeps nothing, so a read-back is filled with zeros.
        /// </summary>
        public void ReadPixels(RenderTexture target, Span<byte> rgba) => rgba.Clear();
    }

    // Half-transparent colours, so what reaches the backend must be premultiplied.
    static byte[] Png(int w, int h, byte seed)
    {
        var rgba = new byte[w * h * 4];
        // The cast wraps past 255, which varies the bytes: seed 11 starts 11, 48, 85, 122, and the
        // eighth byte is 270 - 256 = 14. Different seeds give different bytes at the same index.
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(seed + i * 37);
        using var ms = new MemoryStream();
        PngWriter.Write(ms, w, h, rgba);
        return ms.ToArray();
    }

    /// <summary>The file's pixels as a backend must receive them: decoded on their own, alpha premultiplied.</summary>
    static byte[] Expected(byte[] png)
    {
        var px = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha).Data;
        // Adding 127 before the division rounds to nearest. A pixel 11, 48, 85 with alpha 122
        // becomes 5, 23, 41; the inner loop stops before the fourth byte, so alpha stays as
        // decoded.
        for (int i = 0; i < px.Length; i += 4)
            for (int c = 0; c < 3; c++) px[i + c] = (byte)((px[i + c] * px[i + 3] + 127) / 255);
        return px;
    }

    [Fact]
    public void A_second_host_gets_a_new_texture_with_the_files_pixels_after_the_first_changed_and_destroyed_its_own()
    {
        var png = Png(6, 5, 11);
        var expected = Expected(png);
        var backend = new PixelBackend();
        Texture first;
        using (new HeadlessHost())
        {
            Graphics.Use(backend);
            first = Texture.Load(png, "shared");
            Assert.Equal(expected, backend.Pixels[first]);
            first.Filter = FilterMode.Point;
            // Blanks four pixels of this texture only. If the upload shared its buffer with the
            // kept decode, the second host would see the hole.
            first.SetPixels(new PixelRect(1, 1, 2, 2), new byte[2 * 2 * 4]);
            Assert.NotEqual(expected, backend.Pixels[first]);
            first.Destroy();
        }

        using (new HeadlessHost())
        {
            Graphics.Use(backend);
            // Read just before the load, so a rise of exactly one shows that the pixels came from
            // the decode kept since the first host.
            long hits = SharedDecodes.Hits;
            var second = Texture.Load(png, "shared");
            Assert.Equal(hits + 1, SharedDecodes.Hits);
            Assert.NotSame(first, second);
            Assert.True(second.IsValid);
            // The Point filter set on the first texture must not carry over to a new one.
            Assert.Equal(FilterMode.Bilinear, second.Filter);
            Assert.Equal((6, 5), (second.Width, second.Height));
            Assert.Equal(expected, backend.Pixels[second]);

            // Two live textures of one file are independent too.
            var third = Texture.Load(png, "shared");
            third.SetPixels(new PixelRect(0, 0, 6, 5), new byte[6 * 5 * 4]);
            third.Destroy();
            Assert.True(second.IsValid);
            Assert.Equal(expected, backend.Pixels[second]);
        }
    }

    [Fact]
    public void A_package_texture_a_test_destroyed_loads_whole_in_the_next_test()
    {
        const string address = "Scenes/SandboxHero.png";
        var backend = new PixelBackend();
        byte[] expected;
        Texture first;
        using (new HeadlessHost())
        {
            // Loading the address as byte[] gives the raw file, so the reference is decoded apart
            // from the texture path being tested.
            expected = Expected(AssetPackage.Default.Load<byte[]>(address).Asset!);
            Graphics.Use(backend);
            first = AssetPackage.Default.Load<Texture>(address).Asset!;
            first.SetPixels(new PixelRect(0, 0, 1, 1), new byte[4]);
            first.Destroy();
        }
        using (new HeadlessHost())
        {
            Graphics.Use(backend);
            var second = AssetPackage.Default.Load<Texture>(address).Asset!;
            Assert.NotSame(first, second);
            Assert.True(second.IsValid);
            Assert.Equal(expected, backend.Pixels[second]);
        }
    }

    [Fact]
    public void Images_of_other_bytes_are_not_confused_and_a_file_that_fails_is_reported_every_time()
    {
        var a = Png(4, 4, 1);
        var b = Png(4, 4, 2);
        var backend = new PixelBackend();
        using var host = new HeadlessHost();
        Graphics.Use(backend);
        var ta = Texture.Load(a, "a");
        var tb = Texture.Load(b, "b");
        Assert.NotEqual(backend.Pixels[ta], backend.Pixels[tb]);
        Assert.Equal(Expected(b), backend.Pixels[tb]);

        // Forty bytes cover the 8-byte PNG signature and the 25-byte header chunk but end before
        // any image data, so the size is readable and the pixels are not.
        var broken = a[..40];
        int kept = SharedDecodes.Count;
        for (int i = 0; i < 2; i++) Assert.True(Texture.Load(broken, "broken").IsPlaceholder);
        // One line per attempt: a failed decode is neither remembered nor silenced, and the
        // unchanged Count below shows that it was not stored.
        Assert.Equal(2, host.Logs.Lines.Count(l => l.Message.StartsWith("[Texture] cannot decode 'broken'", StringComparison.Ordinal)));
        Assert.Equal(kept, SharedDecodes.Count);
    }

    [Fact]
    public void Sharing_is_on_only_while_a_host_runs()
    {
        // Compared with the earlier value rather than with false, so the test asks only that
        // disposing the host restores what was there.
        bool before = SharedDecodes.Enabled;
        using (new HeadlessHost()) Assert.True(SharedDecodes.Enabled);
        Assert.Equal(before, SharedDecodes.Enabled);
    }

    /// <summary>Asserts two template trees hold equal values everywhere and share no object (strings aside).</summary>
    static void AssertSameValuesApart(object? a, object? b, string path)
    {
        // On object operands == compares references, so with one side null this holds only when
        // both are.
        if (a == null || b == null)
        {
            Assert.True(a == b, $"{path}: one side is null");
            return;
        }
        var type = a.GetType();
        Assert.Equal(type, b.GetType());
        // The walk ends at strings and value types, which are compared whole with Equals. Strings
        // are immutable, so two trees may hold the same instance without one affecting the other.
        if (type.IsValueType || a is string)
        {
            Assert.True(a.Equals(b), $"{path}: {a} != {b}");
            return;
        }
        Assert.False(ReferenceEquals(a, b), $"{path} is shared");
        // Lists are compared item by item rather than by field, because their private capacity and
        // version fields may differ while the contents are equal.
        if (a is IList la)
        {
            var lb = (IList)b;
            Assert.True(la.Count == lb.Count, $"{path}: {la.Count} items != {lb.Count}");
            for (int i = 0; i < la.Count; i++) AssertSameValuesApart(la[i], lb[i], $"{path}[{i}]");
            return;
        }
        // Reflection on a derived type does not return private fields of its base classes, so each
        // level is asked for its own fields. The walk keeps no record of visited objects, so the
        // graph must hold no cycles.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                AssertSameValuesApart(f.GetValue(a), f.GetValue(b), path + "." + f.Name);
    }

    /// <summary>
    /// Reads the asset before the finally block releases the handle, so the caller gets the
    /// template with no handle left open.
    /// </summary>
    static Template LoadOnce(string address)
    {
        var h = AssetPackage.Default.Load<Template>(address);
        try { return h.Asset!; }
        finally { h.Release(); }
    }

    [Fact]
    public void Every_package_template_loads_again_as_its_file_reads_and_shares_nothing_with_an_earlier_load()
    {
        using var host = new HeadlessHost();
        var files = AssetPackage.Default.Manifest.Files.Where(f => f.Path.EndsWith(".xml", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(files);
        foreach (var f in files)
        {
            // Parsed straight from disk, without the package loader, as the independent reference.
            var fresh = TemplateReader.Read(File.ReadAllText(Path.Combine(AssetPackage.Default.Root, f.Path)), f.Path, f.Address);
            var first = LoadOnce(f.Address);
            // Read after the first load, which may or may not be a hit depending on what ran
            // earlier; the second must be one.
            long hits = SharedDecodes.Hits;
            var second = LoadOnce(f.Address);
            Assert.Equal(hits + 1, SharedDecodes.Hits);
            AssertSameValuesApart(fresh, first, f.Address);
            AssertSameValuesApart(first, second, f.Address);
        }
    }

    [Fact]
    public void A_template_a_test_changed_loads_whole_in_the_next_test()
    {
        const string address = "PopupUI";
        Template first;
        using (new HeadlessHost())
        {
            first = LoadOnce(address);
            var root = first.Root!;
            Assert.NotEmpty(root.Children);
            // The edits reach several depths: a field, a nested value, a child's list and the
            // root's own list. Children is cleared last because Children[^1] needs an entry.
            root.Name = "changed";
            root.Rect.Pos = new Vector2(5, 5);
            root.Children[^1].Components.Clear();
            root.Children.Clear();
        }
        using (new HeadlessHost())
        {
            var second = LoadOnce(address);
            var file = AssetPackage.Default.Find(address)!.Path;
            AssertSameValuesApart(TemplateReader.Read(File.ReadAllText(Path.Combine(AssetPackage.Default.Root, file)), file, address), second, address);
            // Instantiating by address checks that the template is usable after the earlier edits,
            // down to a nested child found by path.
            var go = TemplateInstantiator.Instantiate(address);
            Assert.NotNull(go);
            Assert.Equal(address, go.name);
            Assert.NotNull(go.transform.Find("Dialog/@Title"));
        }
    }
}
