/*
 * Feeds missing, damaged and valid bytes to the texture, font and sound loaders, then uses the
 * result to show that a placeholder can still be measured, drawn or played. Small byte builders
 * make real files, which the data sets cut short or blank out to get each kind of damage. The
 * constructor installs a headless backend and a log sink before each test, and the tests read that
 * sink for the error that names the broken file.
 */
using Haul.Engine;
using Haul.Engine.Audio;
using Haul.Engine.Platform;
using Haul.Engine.Rendering;
using Haul.Engine.Rendering.Text;

namespace Haul.Engine.Tests;

/// <summary>Broken image, font and sound files give a logged error and a placeholder, never an exception.</summary>
public sealed class LoadErrorTests : IDisposable
{
    readonly MemoryLogSink _log = new();

    public LoadErrorTests()
    {
        Graphics.Use(new HeadlessRenderBackend());
        Log.AddSink(_log);
    }

    /// <summary>
    /// The log is shared by the whole process, so a sink left in place would go on collecting lines
    /// from later tests.
    /// </summary>
    public void Dispose() => Log.RemoveSink(_log);

    static byte[] RealFont() => File.ReadAllBytes(Path.Combine(AppFolders.PackageRoot, "Fonts", Fonts.RegularFile));

    /// <summary>
    /// Four bytes a pixel, all zero: a valid image whose content does not matter, only its size.
    /// </summary>
    static byte[] Png(int w, int h)
    {
        using var ms = new MemoryStream();
        PngWriter.Write(ms, w, h, new byte[w * h * 4]);
        return ms.ToArray();
    }

    /// <summary>
    /// The PNG signature takes 8 bytes and the IHDR chunk 25, so 40 bytes keep the header and cut
    /// into the next chunk, while 8 bytes keep the signature alone.
    /// </summary>
    public static TheoryData<string, byte[]?> BadImages => new()
    {
        { "null", null },
        { "empty", [] },
        { "text", "not an image"u8.ToArray() },
        { "truncated png", Png(4, 4)[..40] },
        { "png header only", Png(4, 4)[..8] },
    };

    [Theory]
    [MemberData(nameof(BadImages))]
    public void CorruptImageGivesPlaceholder(string what, byte[]? data)
    {
        var tex = Texture.Load(data, what);
        Assert.True(tex.IsPlaceholder);
        Assert.True(tex.IsValid);
        Assert.Equal((8, 8), (tex.Width, tex.Height));
        Assert.True(_log.Contains($"[Texture] cannot decode '{what}'"));
    }

    [Fact]
    public void ValidImageKeepsItsSize()
    {
        var tex = Texture.Load(Png(5, 3), "ok");
        Assert.False(tex.IsPlaceholder);
        Assert.Equal((5, 3), (tex.Width, tex.Height));
        tex.Destroy();
        // Destroying twice must not throw.
        tex.Destroy();
        Assert.False(tex.IsValid);
    }

    [Fact]
    public void EveryShippedImageDecodes()
    {
        var files = Directory.GetFiles(AppFolders.PackageRoot, "*.png", SearchOption.AllDirectories);
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var tex = Texture.Load(File.ReadAllBytes(file), Path.GetFileName(file));
            Assert.False(tex.IsPlaceholder, file);
            // A placeholder is 8×8, so a shipped image has to be larger than that in both
            // directions.
            Assert.True(tex.Width > 8 && tex.Height > 8, file);
        }
        Assert.False(_log.Contains("[Texture]"));
    }

    public static TheoryData<string, byte[]?> BadFonts => new()
    {
        { "null", null },
        { "text", "definitely not a font file"u8.ToArray() },
        { "truncated", RealFont()[..2000] },
        { "zeroed tables", ZeroAfter(RealFont(), 12) },
    };

    /// <summary>
    /// Clears the caller's array in place and returns it; RealFont reads the file afresh on each
    /// call, so other rows are not touched.
    /// </summary>
    static byte[] ZeroAfter(byte[] d, int at)
    {
        Array.Clear(d, at, d.Length - at);
        return d;
    }

    /// <summary>
    /// Discovery enumeration is off, so the font bytes are not expanded into separate test cases
    /// until the test runs.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFonts), DisableDiscoveryEnumeration = true)]
    public void CorruptFontGivesPlaceholderThatStillLaysOut(string what, byte[]? data)
    {
        var font = Font.Load(data, what);
        Assert.False(font.IsValid);
        Assert.True(_log.Contains($"[Font] cannot load '{what}'"));
        var size = new TextLayout().Build("中文 text", font, 40, Color.white).Size;
        Assert.True(size.x > 0 && size.y > 0);
        // Drawing it through the renderer draws nothing and does not throw.
        var r = new Renderer(new HeadlessRenderBackend());
        r.BeginFrame(Color.black);
        r.DrawText(new TextLayout().Build("中文", font, 40, Color.white), new Vector2(0, 100));
        r.EndFrame();
    }

    /// <summary>
    /// An empty WAV from the builder is 44 bytes long; cutting it to 36 leaves the RIFF and fmt
    /// parts and removes the 8-byte data header.
    /// </summary>
    public static TheoryData<string, byte[]?> BadSounds => new()
    {
        { "null", null },
        { "text", "hello, this is not audio"u8.ToArray() },
        { "wav without data", Wav(1, 16, 8000, [])[..36] },
        { "wav 12-bit", Wav(1, 12, 8000, new byte[8]) },
        { "ogg garbage", [.. "OggS"u8, .. new byte[64]] },
    };

    [Theory]
    [MemberData(nameof(BadSounds))]
    public void CorruptSoundGivesSilentPlaceholder(string what, byte[]? data)
    {
        var clip = AudioClip.Load(data, what);
        Assert.True(clip.IsPlaceholder);
        Assert.True(_log.Contains($"[Audio] cannot decode '{what}'"));
        var source = new AudioSource { clip = clip };
        source.Play();
        Assert.False(source.isPlaying);
    }

    /// <summary>A minimal RIFF/WAVE file.</summary>
    internal static byte[] Wav(int channels, int bits, int rate, byte[] pcm)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The RIFF size counts everything after its own first 8 bytes: 44 header bytes less 8 is
        // 36, plus the samples.
        w.Write("RIFF"u8); w.Write(36 + pcm.Length); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(rate);
        // Bytes per second, then bytes per sample frame: mono 16-bit at 8000 Hz gives 16000 and 2.
        w.Write(rate * channels * bits / 8); w.Write((short)(channels * bits / 8)); w.Write((short)bits);
        w.Write("data"u8); w.Write(pcm.Length); w.Write(pcm);
        w.Flush();
        return ms.ToArray();
    }
}
