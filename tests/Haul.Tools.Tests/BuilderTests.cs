/*
 * Checks the asset builder by its results: the files of a built package, the manifest's addresses
 * and version, the icon family chosen for an item name, and the drawn sheets against their JSON.
 * The build test fills temporary packages with NewPackage and compares them through Snapshot. The
 * sheet tests read pixels cell by cell, with cells numbered from the top left along each row, and
 * take cell size, columns and frame numbers from the JSON. They also compare the generated JSON
 * with the repository's package, so a changed sheet needs its package files rebuilt.
 */
using Haul.AssetBuilder;
using Haul.AssetBuilder.Art;
using Haul.AssetBuilder.Package;
using Newtonsoft.Json.Linq;

namespace Haul.Tools.Tests;

/// <summary>The builder itself: reproducible output, the manifest rules and the choice of icon family.</summary>
public class BuilderTests
{
    /// <summary>
    /// The names cover items that match a keyword, such as the vase and the abacus, and one that
    /// falls back to the generic drawing. The sizes range from 1x1 to 3x1 and 1x3.
    /// </summary>
    private const string SmallCatalogue = """
        [
          {"id":0,"price":1,"quality":1,"width":1,"height":1,"itemName":"未知物品","itemDesc":""},
          {"id":1,"price":9,"quality":6,"width":2,"height":2,"itemName":"青花瓷瓶","itemDesc":""},
          {"id":2,"price":5,"quality":2,"width":3,"height":1,"itemName":"老算盘","itemDesc":""},
          {"id":3,"price":5,"quality":3,"width":1,"height":2,"itemName":"神秘装置","itemDesc":""},
          {"id":4,"price":5,"quality":5,"width":1,"height":3,"itemName":"青铜剑","itemDesc":""}
        ]
        """;

    /// <summary>
    /// The package starts with only the fonts and the small catalogue, so everything else in a
    /// snapshot was made by the build.
    /// </summary>
    private static string NewPackage(TempDir dir, string name)
    {
        var root = Path.Combine(dir.Path, name);
        Directory.CreateDirectory(Path.Combine(root, "Fonts"));
        foreach (var font in Directory.EnumerateFiles(Path.Combine(Repo.Package, "Fonts"), "*.ttf"))
            File.Copy(font, Path.Combine(root, "Fonts", Path.GetFileName(font)));
        Directory.CreateDirectory(Path.Combine(root, "Config"));
        File.WriteAllText(Path.Combine(root, Catalogue.RelativePath), SmallCatalogue);
        return root;
    }

    /// <summary>
    /// Paths are relative with forward slashes, so two roots can be compared and the expected names
    /// hold on every platform.
    /// </summary>
    private static Dictionary<string, byte[]> Snapshot(string root) =>
        Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(root, f).Replace('\\', '/'), File.ReadAllBytes, StringComparer.Ordinal);

    [Fact]
    public void Two_builds_agree_byte_for_byte_and_a_rebuild_changes_nothing()
    {
        using var dir = new TempDir();
        var a = NewPackage(dir, "a");
        var b = NewPackage(dir, "b");
        string[] clips = ["点击音效", "Chest_Open_03", "出金词条", "传送转圈"];
        // Building both at the same time brings out state shared between builds. The second also
        // gets a sheet path outside its package, and that option must not alter the package
        // itself.
        Parallel.Invoke(
            () => Builder.Build(new BuildOptions(a, Path.Combine(a, Catalogue.RelativePath), null, clips)),
            () => Builder.Build(new BuildOptions(b, Path.Combine(b, Catalogue.RelativePath), Path.Combine(dir.Path, "sheet.png"), clips)));

        var first = Snapshot(a);
        Assert.Contains("Atlases/items.png", first.Keys);
        Assert.Contains("Sounds/传送转圈.wav", first.Keys);
        Assert.Contains("Scenes/SandboxHero.png", first.Keys);
        Assert.Contains("Scenes/SandboxHero.json", first.Keys);
        // Being on disk is not enough: the manifest scan must list the files too.
        var listed = Manifest.Scan(a).Select(r => r.Path).ToList();
        Assert.Contains("Scenes/SandboxHero.png", listed);
        Assert.Contains("Scenes/SandboxHero.json", listed);
        var second = Snapshot(b);
        // The name sets are compared first, so the lookup by path below cannot miss.
        Assert.Equal(first.Keys.Order(StringComparer.Ordinal), second.Keys.Order(StringComparer.Ordinal));
        foreach (var (path, bytes) in first)
            Assert.True(bytes.AsSpan().SequenceEqual(second[path]), $"{path} differs between builds");

        // This build runs over its own output, so it also shows that existing files do not feed
        // back into the result.
        Builder.Build(new BuildOptions(a, Path.Combine(a, Catalogue.RelativePath), null, clips));
        foreach (var (path, bytes) in Snapshot(a))
            Assert.True(bytes.AsSpan().SequenceEqual(first[path]), $"{path} changed on rebuild");
    }

    /// <summary>
    /// Folder and extension both count: UI/Rows/RankRow.xml becomes RankRow, but the JSON and PNG
    /// next to a scene keep their full path, or SandboxHero would stand for two files.
    /// </summary>
    [Theory]
    [InlineData("UI/PopupUI.xml", "PopupUI")]
    [InlineData("UI/Rows/RankRow.xml", "RankRow")]
    [InlineData("Scenes/GameScene.xml", "GameScene")]
    [InlineData("Sounds/传送转圈.wav", "传送转圈")]
    [InlineData("Scenes/SandboxHero.json", "Scenes/SandboxHero.json")]
    [InlineData("Scenes/SandboxHero.png", "Scenes/SandboxHero.png")]
    [InlineData("Atlases/ui.png", "Atlases/ui.png")]
    [InlineData("Atlases/ui.json", "Atlases/ui.json")]
    [InlineData("Config/ItemCatalogue.json", "Config/ItemCatalogue.json")]
    [InlineData("Fonts/NotoSansSC-Regular.ttf", "Fonts/NotoSansSC-Regular.ttf")]
    public void Address_is_the_bare_name_for_templates_scenes_and_sounds_else_the_path(string path, string address) =>
        Assert.Equal(address, Manifest.AddressOf(path));

    [Fact]
    public void Manifest_only_mode_picks_up_added_files_and_is_stable()
    {
        using var dir = new TempDir();
        dir.File("UI/PopupUI.xml", "<Node/>");
        dir.File("Config/Settings.json", "{}");
        Assert.Equal(0, Program.Main(["--manifest-only", "--package", dir.Path]));
        var manifestPath = Path.Combine(dir.Path, Manifest.FileName);
        var first = File.ReadAllBytes(manifestPath);
        var rows = Manifest.Scan(dir.Path);
        // The rows come sorted by path, not in the order the files were created.
        Assert.Equal(["Config/Settings.json", "UI/PopupUI.xml"], rows.Select(r => r.Path));

        Assert.Equal(0, Program.Main(["--manifest-only", "--package", dir.Path]));
        // Equal bytes mean that nothing tied to the run, such as a time, gets into the manifest.
        Assert.Equal(first, File.ReadAllBytes(manifestPath));

        dir.File("Scenes/GameScene.xml", "<Node/>");
        Assert.Equal(0, Program.Main(["--manifest-only", "--package", dir.Path]));
        var text = File.ReadAllText(manifestPath);
        Assert.Contains("\"Scenes/GameScene.xml\"", text);
        // rows was scanned before the scene was added, so it still stands for the older content
        // and must give another version.
        Assert.NotEqual(Manifest.VersionOf(rows), Manifest.VersionOf(Manifest.Scan(dir.Path)));
    }

    [Fact]
    public void Two_files_with_one_address_fail_loudly()
    {
        using var dir = new TempDir();
        dir.File("UI/Shop.xml", "<Node/>");
        dir.File("Scenes/Shop.xml", "<Node/>");
        // Both files shorten to the address Shop. The message has to name both paths so that the
        // clash can be found.
        var e = Assert.Throws<InvalidOperationException>(() => Manifest.Scan(dir.Path));
        Assert.Contains("UI/Shop.xml", e.Message);
        Assert.Contains("Scenes/Shop.xml", e.Message);
        Assert.Equal(1, Program.Main(["--manifest-only", "--package", dir.Path]));
        // The command reports the clash through its exit code and leaves no manifest behind.
        Assert.False(File.Exists(Path.Combine(dir.Path, Manifest.FileName)));
    }

    /// <summary>
    /// Many names contain a shorter keyword as well: 老算盘 ends in 盘 like the plate 玛瑙盘, yet must be
    /// an abacus. A new keyword must not take over names that a longer one should win. A name
    /// without any keyword gets the generic family.
    /// </summary>
    [Theory]
    [InlineData("老算盘", "abacus")]
    [InlineData("金算盘", "abacus")]
    [InlineData("玛瑙盘", "plate")]
    [InlineData("空罐头", "can")]
    [InlineData("田黄石印", "seal")]
    [InlineData("陨石", "rock")]
    [InlineData("笔记本电脑", "laptop")]
    [InlineData("电子手表", "watch")]
    [InlineData("万用表", "multimeter")]
    [InlineData("珍珠耳环", "earring")]
    [InlineData("钻石戒指", "ring")]
    [InlineData("宝石项链", "necklace")]
    [InlineData("书法长卷", "scroll")]
    [InlineData("电风扇", "fan")]
    [InlineData("题诗折扇", "foldfan")]
    [InlineData("防毒面具", "gasmask")]
    [InlineData("黄金面具", "mask")]
    [InlineData("鼻烟壶", "snuff")]
    [InlineData("军用水壶", "canteen")]
    [InlineData("青花瓷瓶", "vase")]
    [InlineData("神秘装置", ItemArt.Generic)]
    public void Item_family_comes_from_the_most_specific_keyword(string name, string family) =>
        Assert.Equal(family, ItemArt.FamilyOf(name));

    [Fact]
    public void Every_keyword_family_has_a_drawing()
    {
        // FamilyOf can return any family in Keywords, so each needs an entry in Drawers. All
        // missing ones are collected first, so one run names them all.
        var missing = ItemArt.Keywords.Select(k => k.Family).Distinct().Where(f => !ItemArt.Drawers.ContainsKey(f)).ToList();
        Assert.True(missing.Count == 0, "no drawing for: " + string.Join(", ", missing));
    }

    /// <summary>
    /// The hero has one JSON for its drawing, the player one JSON per skin for a single shared
    /// drawing. The player's case therefore has to judge the cells by the clips of all skins
    /// together.
    /// </summary>
    public static TheoryData<string> Characters => new() { "hero", "player" };

    /// <summary>A character sheet's drawing, its JSON files by name, and the clips of all of them.</summary>
    private static (SkiaSharp.SKBitmap Sheet, Dictionary<string, string> Jsons) Character(string which) => which == "hero"
        ? (HeroSheet.Draw(), new() { [HeroSheet.Name] = HeroSheet.Json() })
        : (PlayerSheet.Draw(), Enumerable.Range(0, PlayerSheet.Skins.Length).ToDictionary(PlayerSheet.JsonName, PlayerSheet.Json));

    [Theory]
    [MemberData(nameof(Characters))]
    public void Character_sheet_has_a_grounded_moving_drawing_in_every_cell_its_json_names_and_nothing_elsewhere(string which)
    {
        var (sheet, jsons) = Character(which);
        // Takes over the bitmap from the tuple so that it is disposed when the test ends.
        using var bmp = sheet;
        var clips = new List<(string Name, int[] Frames)>();
        // These keep the values of the last JSON read and serve all pixel checks below, so the
        // JSON files of one sheet have to agree on them.
        int cell = 0, columns = 0;
        double ground = 0;
        foreach (var (file, text) in jsons)
        {
            var json = JObject.Parse(text);
            cell = (int)json["cell"]![0]!;
            columns = (int)json["columns"]!;
            Assert.Equal(cell, (int)json["cell"]![1]!);
            // The pivot is a fraction measured from the bottom, while pixel rows count from the
            // top. A cell of 64 with a pivot of 0.25 puts the ground at row 48.
            ground = cell * (1 - (double)json["pivot"]![1]!);
            clips.AddRange(json["skins"]!.Children<JProperty>()
                .SelectMany(skin => skin.Value.Children<JProperty>().Select(c => (file + ":" + skin.Name + "/" + c.Name, c.Value["frames"]!.Select(f => (int)f).ToArray()))));
            // The committed JSON is the one the builder writes.
            Assert.Equal(text + "\n", File.ReadAllText(Path.Combine(Repo.Package, "Scenes", file + ".json")).ReplaceLineEndings("\n"));
        }

        Assert.Equal(columns * cell, bmp.Width);
        Assert.Equal(0, bmp.Height % cell);
        var cells = columns * (bmp.Height / cell);
        // Clips may share cells, so the set holds each used cell once.
        var named = clips.SelectMany(c => c.Frames).ToHashSet();
        Assert.All(named, f => Assert.InRange(f, 0, cells - 1));

        for (var i = 0; i < cells; i++)
        {
            // With 8 columns, cell 10 starts at column 2 of row 1. lowest begins at -1, so a cell
            // without solid pixels yields a foot line of 0 and is measured against the pivot like
            // any other.
            int x0 = i % columns * cell, y0 = i / columns * cell, lowest = -1;
            var ink = 0;
            for (var y = 0; y < cell; y++)
                for (var x = 0; x < cell; x++)
                {
                    var a = bmp.GetPixel(x0 + x, y0 + y).Alpha;
                    if (a == 0) continue;
                    ink++;
                    // Art crossing into a neighbour cell would be cut at the cell edge.
                    Assert.True(x > 0 && y > 0 && x < cell - 1 && y < cell - 1, $"cell {i} is drawn up to its edge at ({x}, {y})");
                    // Only nearly opaque pixels count as feet, so faint edges do not move the
                    // line. Rows run downwards, so the last hit is the lowest.
                    if (a > 200) lowest = y;
                }
            if (!named.Contains(i))
            {
                // Ink in an unnamed cell means a drawing that no clip plays, for example after a
                // frame number changed in the JSON only.
                Assert.True(ink == 0, $"cell {i} is in no animation but drawn");
                continue;
            }
            // One foot stands on the pivot line in every pose, so the character neither floats nor sinks.
            Assert.True(Math.Abs(lowest + 1 - ground) <= 1.5, $"cell {i}: feet end at row {lowest + 1}, the pivot is at {ground}");
        }

        // Clips with one frame are left out, since the wrap below would compare that frame with
        // itself.
        foreach (var (name, frames) in clips.Where(c => c.Frames.Length > 1))
            for (var k = 0; k < frames.Length; k++)
            {
                // The last frame is compared with the first, so a loop does not stand still where
                // it starts again.
                var next = frames[(k + 1) % frames.Length];
                Assert.False(SameCell(bmp, frames[k], next, cell, columns), $"{name}: frames {frames[k]} and {next} look the same");
            }
    }

    [Fact]
    public void Effects_play_drawn_frames_once_and_end_on_the_empty_first_cell()
    {
        var json = JObject.Parse(EffectSheet.Json());
        int cell = (int)json["cell"]![0]!, columns = (int)json["columns"]!;
        using var bmp = EffectSheet.Draw();
        // Any alpha above zero counts as drawn, however faint.
        bool Drawn(int i)
        {
            for (var y = 0; y < cell; y++)
                for (var x = 0; x < cell; x++)
                    if (bmp.GetPixel(i % columns * cell + x, i / columns * cell + y).Alpha != 0) return true;
            return false;
        }

        // Every effect ends on cell 0, so this cell has to be blank or a finished effect would
        // stay visible.
        Assert.False(Drawn(0));
        Assert.Equal(["finish", "failed"], json["skins"]!.Children<JProperty>().Select(p => p.Name));
        foreach (var skin in json["skins"]!.Children<JProperty>())
        {
            // Single also demands that each skin has exactly one clip.
            var clip = skin.Value.Children<JProperty>().Single().Value;
            var frames = clip["frames"]!.Select(f => (int)f).ToArray();
            Assert.False((bool)clip["loop"]!);
            Assert.Equal(0, frames[^1]);
            // The last frame is left out because it is the blank one; a blank cell earlier would
            // make the effect flicker.
            Assert.All(frames[..^1], f => Assert.True(Drawn(f), $"{skin.Name}: cell {f} is empty"));
        }
        // The file ends with a newline that Json() does not include, and line endings are unified
        // because a checkout may have changed them.
        Assert.Equal(EffectSheet.Json() + "\n", File.ReadAllText(Path.Combine(Repo.Package, "Scenes", EffectSheet.Name + ".json")).ReplaceLineEndings("\n"));
    }

    /// <summary>
    /// Compares full colour including alpha and stops at the first difference, so a single changed
    /// pixel is enough to tell two frames apart.
    /// </summary>
    private static bool SameCell(SkiaSharp.SKBitmap bmp, int a, int b, int cell, int columns)
    {
        for (var y = 0; y < cell; y++)
            for (var x = 0; x < cell; x++)
                if (bmp.GetPixel(a % columns * cell + x, a / columns * cell + y) != bmp.GetPixel(b % columns * cell + x, b / columns * cell + y))
                    return false;
        return true;
    }
}
