/*
 * Checks the package folder that Repo.Package finds, reading straight from disk in each test, so
 * the tests share no state and can run in any order. The manifest test ties the listed paths,
 * sizes and hashes to the files. The atlas tests compare sprite rectangles with the texture size
 * that PngSize takes from the PNG header, and one decodes the pixels. The sound tests decode clips
 * through Wav.Read, which itself asserts the container and the PCM format, so a malformed file
 * fails there before any later check.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using Newtonsoft.Json.Linq;

namespace Haul.Tools.Tests;

/// <summary>Checks the committed package: the manifest matches the files and every named asset exists.</summary>
public class CommittedPackageTests
{
    private static JObject Json(string relative) => JObject.Parse(File.ReadAllText(Path.Combine(Repo.Package, relative)));

    [Fact]
    public void Manifest_lists_every_file_with_its_size_and_hash_and_nothing_else()
    {
        var manifest = Json("manifest.json");
        Assert.Equal("DefaultPackage", (string?)manifest["package"]);
        Assert.False(string.IsNullOrEmpty((string?)manifest["version"]));

        var rows = manifest["files"]!.ToObject<List<JObject>>()!;
        // ToDictionary throws on a repeated key, so a path listed twice fails here, before the set
        // comparisons could hide it.
        var listed = rows.ToDictionary(r => (string)r["path"]!, StringComparer.Ordinal);
        // Separators become '/' so that paths found on Windows match the manifest's. The root
        // manifest.json is left out because it cannot contain its own hash.
        var onDisk = Directory.EnumerateFiles(Repo.Package, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Repo.Package, f).Replace('\\', '/'))
            .Where(p => p != "manifest.json").ToHashSet(StringComparer.Ordinal);

        Assert.Empty(onDisk.Except(listed.Keys));
        Assert.Empty(listed.Keys.Except(onDisk));
        foreach (var (path, row) in listed)
        {
            var bytes = File.ReadAllBytes(Path.Combine(Repo.Package, path));
            Assert.True((long)row["size"]! == bytes.LongLength, $"{path}: size");
            Assert.True(Convert.ToHexStringLower(SHA256.HashData(bytes)) == (string)row["sha256"]!, $"{path}: hash (run the builder with --manifest-only)");
        }
        // Addresses must be unique as well as paths. The comparison is ordinal, so two that differ
        // only in case count as different.
        Assert.Equal(rows.Count, rows.Select(r => (string)r["address"]!).Distinct(StringComparer.Ordinal).Count());
    }

    [Fact]
    public void Every_catalogue_item_has_a_sprite_of_its_footprint_inside_the_item_atlas()
    {
        var catalogue = JArray.Parse(File.ReadAllText(Path.Combine(Repo.Package, "Config/ItemCatalogue.json")));
        var atlas = Json("Atlases/items.json");
        var (texW, texH) = PngSize(Path.Combine(Repo.Package, "Atlases", (string)atlas["texture"]!));
        // A sprite name used twice makes ToDictionary throw, so each lookup below has one possible
        // answer.
        var sprites = atlas["sprites"]!.ToDictionary(s => (string)s["name"]!, s => s);

        Assert.NotEmpty(catalogue);
        foreach (var item in catalogue)
        {
            var name = (string)item["itemName"]!;
            Assert.True(sprites.TryGetValue(name, out var s), $"no sprite for {name}");
            // The aspect check below cross-multiplies to avoid integer division: a 2 by 1 item
            // with a 232 by 116 sprite gives 2 * 116 = 1 * 232. Any resolution passes as long as
            // the ratio is exact.
            var (x, y, w, h) = ((int)s!["x"]!, (int)s["y"]!, (int)s["w"]!, (int)s["h"]!);
            Assert.True(x >= 0 && y >= 0 && x + w <= texW && y + h <= texH, $"{name} outside the texture");
            // Icons keep the item's cell aspect so they fill their cells without distortion.
            Assert.Equal((int)item["width"]! * h, (int)item["height"]! * w);
        }
    }

    [Theory]
    [InlineData("Atlases/ui.json")]
    [InlineData("Atlases/items.json")]
    [InlineData("Atlases/boot.json")]
    public void Atlas_sprites_do_not_overlap_and_borders_fit(string json)
    {
        var atlas = Json(json);
        var (texW, texH) = PngSize(Path.Combine(Repo.Package, "Atlases", (string)atlas["texture"]!));
        var rects = new List<(string Name, int X, int Y, int W, int H)>();
        foreach (var s in atlas["sprites"]!)
        {
            var r = ((string)s["name"]!, (int)s["x"]!, (int)s["y"]!, (int)s["w"]!, (int)s["h"]!);
            Assert.True(r.Item2 >= 0 && r.Item3 >= 0 && r.Item2 + r.Item4 <= texW && r.Item3 + r.Item5 <= texH, $"{r.Item1} outside");
            // Borders are ordered left, top, right, bottom: entries 0 and 2 are held against the
            // width, 1 and 3 against the height.
            var b = s["border"]!.Select(v => (int)v).ToArray();
            Assert.True(b.Length == 4 && b[0] + b[2] <= r.Item4 && b[1] + b[3] <= r.Item5, $"{r.Item1}: border too wide");
            rects.Add(r);
        }
        Assert.Equal(rects.Count, rects.Select(r => r.Name).Distinct().Count());
        // Starting j after i visits each pair once and never compares a sprite with itself.
        for (var i = 0; i < rects.Count; i++)
            for (var j = i + 1; j < rects.Count; j++)
            {
                var (a, c) = (rects[i], rects[j]);
                // Right and bottom edges are exclusive, so touching sprites pass: one at X 0 with
                // W 10 and another at X 10 give 10 <= 10. Being clear on one axis is enough.
                var apart = a.X + a.W <= c.X || c.X + c.W <= a.X || a.Y + a.H <= c.Y || c.Y + c.H <= a.Y;
                Assert.True(apart, $"{a.Name} overlaps {c.Name}");
            }
    }

    [Fact]
    public void Sliced_ui_sprites_stretch_without_distortion()
    {
        // Stretching repeats the centre columns, so its edge columns must match its middle one; a border narrower than
        // a rounded corner fails here. Hatched covers are patterned on purpose.
        var atlas = Json("Atlases/ui.json");
        using var png = SkiaSharp.SKBitmap.Decode(Path.Combine(Repo.Package, "Atlases", (string)atlas["texture"]!));
        var patterned = new HashSet<string> { "item_cover", "item_cover_bg" };
        var checkedCount = 0;
        foreach (var s in atlas["sprites"]!)
        {
            var name = (string)s["name"]!;
            var b = s["border"]!.Select(v => (int)v).ToArray();
            // With no left or right border there is no horizontal centre section to compare.
            // Sprites with only top or bottom borders are skipped too.
            if (b[0] + b[2] == 0 || patterned.Contains(name)) continue;
            int x = (int)s["x"]!, y = (int)s["y"]!, w = (int)s["w"]!, h = (int)s["h"]!;
            // For w = 40 and side borders of 12, the centre covers columns 12 to 27 and mid is 12
            // + 16 / 2 = 20. The loop compares columns 12 and 27 with column 20.
            var mid = b[0] + (w - b[0] - b[2]) / 2;
            for (var row = 0; row < h; row++)
                foreach (var col in new[] { b[0], w - b[2] - 1 })
                {
                    var a = png.GetPixel(x + col, y + row);
                    var m = png.GetPixel(x + mid, y + row);
                    // The largest difference over the four channels decides, so a change in alpha
                    // alone also fails.
                    var diff = new[] { a.Red - m.Red, a.Green - m.Green, a.Blue - m.Blue, a.Alpha - m.Alpha }.Max(Math.Abs);
                    Assert.True(diff <= 6, $"{name}: centre column {col} differs from the middle by {diff} at row {row}");
                }
            checkedCount++;
        }
        // Guards against a hollow pass: if nearly every sprite were skipped, the loop would have
        // asserted almost nothing.
        Assert.True(checkedCount > 10);
    }

    [Fact]
    public void Every_clip_name_has_a_mono_16bit_44k_wav()
    {
        string[] names =
        [
            "FindItemLevel1", "FindItemLevel2", "FindItemLevel3", "UI_Item_PickUp_01", "UI_Item_PickUp_02", "UI_Item_PickUp_03",
            "Chest_Open_01", "Chest_Open_02", "Chest_Open_03", "传送转圈", "传送离开", "背景音乐", "点击音效", "获得金币",
            "获得成就2", "脚步声", "走在石子路上", "在水上走", "进入峡谷音效", "出白和蓝词条", "出紫词条", "出金词条",
        ];
        foreach (var name in names)
        {
            var path = Path.Combine(Repo.Package, "Sounds", name + ".wav");
            Assert.True(File.Exists(path), $"missing {name}.wav");
            var wav = Wav.Read(path);
            Assert.True(wav.Rate == 44100 && wav.Channels == 1 && wav.Bits == 16, $"{name}: format");
            // Max throws on an empty sequence, so the length is tested first. The cast to int
            // matters because Math.Abs on the short value -32768 would overflow.
            Assert.True(wav.Samples.Length > 0 && wav.Samples.Max(s => Math.Abs((int)s)) > 3000, $"{name}: silent");
            // One-shots start and end at silence, so they never click.
            if (name != "背景音乐")
                Assert.True(Math.Abs((int)wav.Samples[0]) < 100 && Math.Abs((int)wav.Samples[^1]) < 100, $"{name}: clicks at an end");
        }
    }

    [Fact]
    public void Music_is_long_enough_and_loops_without_a_jump()
    {
        var wav = Wav.Read(Path.Combine(Repo.Package, "Sounds", "背景音乐.wav"));
        // Thirty seconds at 44100 samples a second is 1,323,000 samples. This holds for mono at
        // that rate, which the clip format test checks for the same file.
        Assert.True(wav.Samples.Length >= 30 * 44100);
        var s = wav.Samples;
        var steps = new int[s.Length - 1];
        for (var i = 1; i < s.Length; i++) steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        // The 99th percentile is used instead of the maximum so that a few sharp jumps inside the
        // track cannot raise the limit for the seam. With 1,323,000 samples there are 1,322,999
        // steps and the index is 1,309,769.
        var typical = steps[(int)(steps.Length * 0.99)];
        // The seam from the last sample back to the first must be no bigger than an ordinary step.
        Assert.True(Math.Abs(s[0] - s[^1]) <= typical, $"seam {Math.Abs(s[0] - s[^1])} vs 99th percentile step {typical}");
    }

    [Fact]
    public void Art_and_sound_stay_under_15_MB()
    {
        long total = 0;
        // EnumerateFiles without a search option looks only at the top level, so files in
        // subfolders would not count towards the total.
        foreach (var folder in new[] { "Atlases", "Sounds" })
            total += Directory.EnumerateFiles(Path.Combine(Repo.Package, folder)).Sum(f => new FileInfo(f).Length);
        Assert.True(total < 15L * 1024 * 1024, $"{total} bytes");
    }

    private static (int W, int H) PngSize(string path)
    {
        // The 8-byte signature is followed by the IHDR chunk's length and type, 4 bytes each,
        // which puts the width at offset 16 and the height at 20. Hence 24 bytes are enough; a
        // shorter file throws here.
        var head = File.ReadAllBytes(path).AsSpan(0, 24);
        Assert.True(head[..8].SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }), $"{path} is not a PNG");
        return (BinaryPrimitives.ReadInt32BigEndian(head[16..]), BinaryPrimitives.ReadInt32BigEndian(head[20..]));
    }
}

/// <summary>A minimal PCM WAV reader for the checks.</summary>
internal sealed record Wav(int Rate, int Channels, int Bits, short[] Samples)
{
    /// <summary>
    /// Walks the chunks in file order and keeps what "fmt " and "data" hold. A missing chunk leaves
    /// zeros or an empty array, which the callers' assertions then reject.
    /// </summary>
    public static Wav Read(string path)
    {
        var b = File.ReadAllBytes(path).AsSpan();
        Assert.True(b[..4].SequenceEqual("RIFF"u8) && b[8..12].SequenceEqual("WAVE"u8), $"{path}: not RIFF/WAVE");
        int rate = 0, channels = 0, bits = 0;
        short[] samples = [];
        // Chunks begin after the 12-byte RIFF header, and the loop stops when fewer than 8 bytes
        // remain for another chunk header.
        for (var p = 12; p + 8 <= b.Length;)
        {
            var id = b.Slice(p, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(b[(p + 4)..]);
            // Slice throws if the declared size runs past the end of the file, so a truncated clip
            // fails instead of being read short.
            var body = b.Slice(p + 8, size);
            if (id.SequenceEqual("fmt "u8))
            {
                // Format tag 1 means uncompressed PCM; other encodings are refused.
                Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(body));
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Samples are decoded as 16-bit whatever the header's bit depth says, so they are
                // meaningful only when Bits is 16.
                samples = new short[size / 2];
                for (var i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]);
            }
            // RIFF pads odd-sized chunks to an even length: a size of 5 advances 8 + 5 + 1 = 14
            // bytes. Without the pad, the next chunk id would be read one byte early.
            p += 8 + size + (size & 1);
        }
        return new Wav(rate, channels, bits, samples);
    }
}
