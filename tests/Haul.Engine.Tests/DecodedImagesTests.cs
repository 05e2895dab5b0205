/*
 * Checks that decoded image data may be shared between headless hosts while each load still yields
 * its own texture. PixelBackend keeps what was written per texture, and Expected decodes and
 * premultiplies the same file independently for comparison. The tests load, alter and destroy a
 * texture, then load the same bytes again, in a later host or beside a live texture. Each test
 * installs its backend with Graphics.Use inside the host's lifetime and before loading, so the
 * writes land in the recorder.
 */
using Haul.Engine.Assets;
using Haul.Engine.Rendering;
using Haul.Engine.Testing;
using StbImageSharp;

namespace Haul.Engine.Tests;

/// <summary>
/// Headless hosts share decoded images, never textures: every load still makes its own texture with the
/// file's own pixels, whatever an earlier test did to the texture it got.
/// </summary>
public sealed class DecodedImagesTests
{
    /// <summary>A backend that keeps each texture's pixels as they were written.</summary>
    sealed class PixelBackend : IRenderBackend
    {
        /// <summary>
        /// Keyed by reference, so two textures with the same content keep separate pixels.
        /// </summary>
        public readonly Dictionary<Texture, byte[]> Pixels = new(ReferenceEqualityComparer.Instance);

        public Vector2 ScreenSize => new(1080, 1920);
        public float PixelsPerUnit => 1f;

        public void WriteTexture(Texture texture, PixelRect region, ReadOnlySpan<byte> premultipliedRgba)
        {
            // The first write allocates the whole texture as zeros; later writes patch it. Source
            // rows are packed at the region's width and target rows at the texture's. For region
            // (1, 1, 2, 2) in a 6-wide texture, the two 8-byte rows land at offsets 28 and 52.
            if (!Pixels.TryGetValue(texture, out var all)) Pixels[texture] = all = new byte[texture.Width * texture.Height * 4];
            for (int row = 0; row < region.Height; row++)
                premultipliedRgba.Slice(row * region.Width * 4, region.Width * 4)
                    .CopyTo(all.AsSpan(((region.Y + row) * texture.Width + region.X) * 4));
        }

        /// <summary>
        /// After this a lookup by the destroyed texture throws, so tests must read its pixels
        /// before destroying it.
        /// </summary>
        public void DestroyTexture(Texture texture) => Pixels.Remove(texture);
        public void CreateRenderTarget(RenderTexture target) { }
        public void SetTarget(RenderTexture? target) { }
        public void Clear(Color color) { }
        public void Draw(in DrawState state, ReadOnlySpan<BatchVertex> vertices, ReadOnlySpan<ushort> indices) { }
        public void ReadPixels(RenderTexture target, Span<byte> rgba) => rgba.Clear();
    }

    // Half-transparent colours, so what reaches the backend must be premultiplied.
    static byte[] Png(int w, int h, byte seed)
    {
        var rgba = new byte[w * h * 4];
        // The cast wraps at 256, so alpha varies from pixel to pixel; with seed 11 the first pixel
        // is 11, 48, 85 with alpha 122. Another seed shifts every byte.
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(seed + i * 37);
        using var ms = new MemoryStream();
        PngWriter.Write(ms, w, h, rgba);
        return ms.ToArray();
    }

    /// <summary>The file's pixels as a backend must receive them: decoded on their own, alpha premultiplied.</summary>
    static byte[] Expected(byte[] png)
    {
        var px = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha).Data;
        // Adding 127 before dividing rounds to nearest: 48 at alpha 122 gives 5983 / 255 = 23,
        // where plain truncation of 5856 / 255 would give 22. Alpha itself stays as decoded.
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
            // Three kinds of change follow, to filter, pixels and lifetime. None of them may show
            // in the texture the second host loads.
            first.Filter = FilterMode.Point;
            first.SetPixels(new PixelRect(1, 1, 2, 2), new byte[2 * 2 * 4]);
            Assert.NotEqual(expected, backend.Pixels[first]);
            first.Destroy();
        }

        using (new HeadlessHost())
        {
            Graphics.Use(backend);
            // The counter is static and may already hold hits from elsewhere, so the test checks
            // the difference. One more hit shows that the decoded image outlived the first host.
            long hits = DecodedImages.Hits;
            var second = Texture.Load(png, "shared");
            Assert.Equal(hits + 1, DecodedImages.Hits);
            Assert.NotSame(first, second);
            Assert.True(second.IsValid);
            Assert.Equal(FilterMode.Bilinear, second.Filter);
            Assert.Equal((6, 5), (second.Width, second.Height));
            Assert.Equal(expected, backend.Pixels[second]);

            // Two live textures of one file are independent too.
            var third = Texture.Load(png, "shared");
            // Overwrites the whole third texture, so any pixel storage shared with the second
            // would show up in the comparison below.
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
            // The raw bytes come through the same package and address as the texture, so the
            // expected pixels belong to the very file being loaded.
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
        // Both images have the same size, so their bytes are what must tell them apart.
        var a = Png(4, 4, 1);
        var b = Png(4, 4, 2);
        var backend = new PixelBackend();
        using var host = new HeadlessHost();
        Graphics.Use(backend);
        var ta = Texture.Load(a, "a");
        var tb = Texture.Load(b, "b");
        Assert.NotEqual(backend.Pixels[ta], backend.Pixels[tb]);
        Assert.Equal(Expected(b), backend.Pixels[tb]);

        // The PNG signature takes 8 bytes and the header chunk 25, so 40 bytes keep a complete
        // header but cut the next chunk after 7 bytes.
        var broken = a[..40];
        int kept = DecodedImages.Count;
        for (int i = 0; i < 2; i++) Assert.True(Texture.Load(broken, "broken").IsPlaceholder);
        Assert.Equal(2, host.Logs.Lines.Count(l => l.Message.StartsWith("[Texture] cannot decode 'broken'", StringComparison.Ordinal)));
        // An unchanged count shows that failures are not stored, which is why the second attempt
        // fails and logs afresh.
        Assert.Equal(kept, DecodedImages.Count);
    }

    [Fact]
    public void Sharing_is_on_only_while_a_host_runs()
    {
        // Compared with the earlier value and not with false, so the test also holds if sharing
        // was already on.
        bool before = DecodedImages.Enabled;
        using (new HeadlessHost()) Assert.True(DecodedImages.Enabled);
        Assert.Equal(before, DecodedImages.Enabled);
    }
}
