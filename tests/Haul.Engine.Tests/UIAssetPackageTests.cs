/*
 * Tests loading assets by address from a package folder described by a manifest. Most tests call
 * Make, which writes files and a matching manifest into a temporary folder and opens a package on
 * it, then load through handles and check status, sharing and reference counts. Others cover bad
 * manifest rows, comparing the manifest with the disk, and which thread prepares or builds an
 * asset. xUnit creates the class anew for each test, so each one has its own folder, deleted in
 * Dispose. The last two read the package that ships with the application instead.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Haul.Engine.Assets;
using Haul.Engine.Platform;
using Haul.Engine.Templates;

namespace Haul.Engine.Tests;

public sealed class UIAssetPackageTests : IDisposable
{
    /// <summary>
    /// The random part keeps tests and parallel runs out of each other's folders.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "haul-assets-" + Guid.NewGuid().ToString("N"));

    public UIAssetPackageTests() => Directory.CreateDirectory(_root);
    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>Writes the files and a manifest listing them (with optional extra raw rows).</summary>
    AssetPackage Make(Dictionary<string, string> files, string extraRows = "")
    {
        var rows = new List<string>();
        foreach (var (path, content) in files)
        {
            var full = Path.Combine(_root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // The same bytes are written, measured and hashed, so the row matches the disk
            // exactly.
            var bytes = Encoding.UTF8.GetBytes(content);
            File.WriteAllBytes(full, bytes);
            // A template is addressed by its bare file name ("UI/PopupUI.xml" becomes "PopupUI"),
            // anything else by its path. Two templates with the same name in different folders
            // would therefore clash.
            var address = path.EndsWith(".xml") ? Path.GetFileNameWithoutExtension(path) : path;
            // The JSON is put together without escaping, so paths passed in must hold no quotes or
            // backslashes; extraRows must already be valid JSON.
            rows.Add($"{{\"address\":\"{address}\",\"path\":\"{path}\",\"size\":{bytes.Length},\"sha256\":\"{Convert.ToHexStringLower(SHA256.HashData(bytes))}\"}}");
        }
        if (extraRows.Length > 0) rows.Add(extraRows);
        File.WriteAllText(Path.Combine(_root, "manifest.json"),
            $"{{\"package\":\"Test\",\"version\":\"1.2\",\"files\":[{string.Join(",", rows)}]}}");
        return new AssetPackage(_root);
    }

    [Fact]
    public void LoadsTextJsonAndTemplatesByAddress()
    {
        var p = Make(new()
        {
            ["Config/a.txt"] = "\uFEFF你好",
            ["Config/b.json"] = "{\"n\":3}",
            ["UI/PopupUI.xml"] = "<Node name=\"PopupUI\"><Node name=\"@Title\"/></Node>",
        });
        Assert.Equal(("Test", "1.2"), (p.Name, p.Version));
        // The file starts with a byte order mark and the expected text has none, so loading must
        // strip it.
        Assert.Equal("你好", p.Load<string>("Config/a.txt").Asset);
        Assert.Equal(3, (int)p.Load<JsonNode>("Config/b.json").Asset!["n"]!);
        var t = p.Load<Template>("PopupUI").Asset!;
        Assert.Equal("@Title", t.Root!.Children.Single().Name);
        // The template remembers its file path, not the address it was loaded by.
        Assert.Equal("UI/PopupUI.xml", t.File);
    }

    [Fact]
    public async Task AsyncLoadsShareTheAssetAndAwaitGivesIt()
    {
        var p = Make(new() { ["Config/a.txt"] = "x" });
        var h1 = p.LoadAsync<string>("Config/a.txt");
        var h2 = p.LoadAsync<string>("Config/a.txt");
        Assert.Equal("x", await h1);
        await h2;
        Assert.Equal(AssetStatus.Succeeded, h2.Status);
        Assert.Same(h1.Asset, h2.Asset);
        Assert.Same(h1.Asset, p.Load<string>("Config/a.txt").Asset);
        // Each load call takes its own reference, blocking or not, so two asynchronous loads and
        // one blocking load make three even though they share one asset.
        Assert.Equal(3, p.RefCount<string>("Config/a.txt"));
    }

    /// <summary>
    /// A class rather than a plain string, so that tests can compare identity and see the unload
    /// callback leave its mark.
    /// </summary>
    sealed class Counted(string text) { public string Text = text; public bool Unloaded; }

    [Fact]
    public void ReleaseUnloadsWithTheLastHandleOnly()
    {
        var p = Make(new() { ["Config/a.txt"] = "x" });
        p.RegisterLoader(c => new Counted(c.Text), c => c.Unloaded = true);
        var h1 = p.Load<Counted>("Config/a.txt");
        var h2 = p.Load<Counted>("Config/a.txt");
        var asset = h1.Asset!;
        h1.Release();
        h1.Release(); // twice is harmless and does not take h2's reference
        Assert.False(asset.Unloaded);
        Assert.Equal(AssetStatus.Released, h1.Status);
        // A released handle gives up its asset even while another handle keeps that asset alive.
        Assert.Null(h1.Asset);
        Assert.Same(asset, h2.Asset);
        h2.Release();
        Assert.True(asset.Unloaded);
        Assert.Equal(0, p.RefCount<Counted>("Config/a.txt"));
        Assert.NotSame(asset, p.Load<Counted>("Config/a.txt").Asset); // loaded afresh
    }

    [Fact]
    public async Task ReleasingWhileLoadingBuildsNothingAndALaterLoadStartsAfresh()
    {
        var p = Make(new() { ["Config/a.txt"] = "x" });
        int built = 0;
        p.RegisterLoader(c =>
        {
            built++;
            return new Counted(c.Text);
        });
        var h = p.LoadAsync<Counted>("Config/a.txt");
        // Released before the read is waited for. The task must still finish, or the await below
        // would hang, and the handle must stay Released instead of turning Succeeded when the read
        // ends.
        h.Release();
        await h.Task;
        Assert.Equal(AssetStatus.Released, h.Status);
        Assert.Equal(0, p.RefCount<Counted>("Config/a.txt"));
        var again = await p.LoadAsync<Counted>("Config/a.txt");
        Assert.Equal("x", again!.Text);
        Assert.InRange(built, 1, 2); // the released read may or may not have finished first; it is never handed out
    }

    [Fact]
    public async Task FailuresAreHandlesWithAnErrorNotExceptions()
    {
        var p = Make(new() { ["Config/b.json"] = "{oops" });
        var missing = p.Load<string>("Nope");
        Assert.Equal(AssetStatus.Failed, missing.Status);
        // The error names the address, so a log line is enough to find the bad request.
        Assert.Contains("Nope", missing.Error);
        Assert.Null(await p.LoadAsync<string>("Nope"));

        var bad = p.LoadAsync<JsonNode>("Config/b.json");
        Assert.Null(await bad);
        Assert.Equal(AssetStatus.Failed, bad.Status);
        Assert.Contains("Config/b.json", bad.Error);

        // The file exists, but this package has had no loader registered for Counted, and that too
        // is reported through the handle.
        Assert.Equal(AssetStatus.Failed, p.Load<Counted>("Config/b.json").Status); // no loader for the type
    }

    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("a/../../b")]
    [InlineData("a\\\\..\\\\b")]
    [InlineData("C:/x")]
    [InlineData("")]
    public void ManifestRowsWithUnsafePathsAreDropped(string path)
    {
        // Puts a real six-byte file where the first row points, so that row fails because its path
        // is refused and not because nothing is there.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(_root)!, "outside.txt"), "secret");
        var p = Make(new() { ["Config/a.txt"] = "x" }, $"{{\"address\":\"evil\",\"path\":\"{path}\",\"size\":6,\"sha256\":\"\"}}");
        Assert.False(p.Contains("evil"));
        Assert.Equal(AssetStatus.Failed, p.Load<string>("evil").Status);
        // A bad row is recorded and dropped on its own; the good row beside it stays usable.
        Assert.Single(p.Problems);
        Assert.True(p.Contains("Config/a.txt"));
    }

    /// <summary>
    /// Both kinds of slash and the colon are refused on every platform, so a name gives the same
    /// answer wherever it is checked.
    /// </summary>
    [Theory]
    [InlineData("ui", true)]
    [InlineData("btn_green.png", true)]
    [InlineData("..", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("", false)]
    [InlineData("x:", false)]
    public void SingleSegmentNames(string name, bool ok) => Assert.Equal(ok, AssetNames.IsSingleSegment(name));

    [Fact]
    public void VerifyFindsMissingChangedAndUnlistedFiles()
    {
        var p = Make(new() { ["a.txt"] = "aaa", ["b.txt"] = "bbb", ["c.txt"] = "ccc" });
        // Also shows that manifest.json, which does not list itself, is not reported as unlisted.
        Assert.Empty(p.Manifest.Verify(_root));
        File.Delete(Path.Combine(_root, "a.txt"));
        File.WriteAllText(Path.Combine(_root, "b.txt"), "bbbb");
        // Keeps the length at 3, so just the hash can reveal the change. The b.txt edit alters
        // both and yields two problems.
        File.WriteAllText(Path.Combine(_root, "c.txt"), "cCc");
        File.WriteAllText(Path.Combine(_root, "d.txt"), "new");
        var problems = p.Manifest.Verify(_root);
        Assert.Equal(new[] { "a.txt: missing", "b.txt: size 4, manifest says 3", "b.txt: hash differs", "c.txt: hash differs", "d.txt: not in the manifest" },
            problems);
    }

    [Fact]
    public void AsyncLoadsBuildTheAssetOnTheMainThreadOfTheFrameLoop()
    {
        using var host = new Haul.Engine.Testing.HeadlessHost();
        var p = Make(new() { ["Config/a.txt"] = "x" });
        // builtOn starts at -1, which matches no thread here, so a loader that never ran fails the
        // comparison.
        int main = Environment.CurrentManagedThreadId, builtOn = -1;
        p.RegisterLoader(c =>
        {
            builtOn = Environment.CurrentManagedThreadId;
            return new Counted(c.Text);
        });
        var h = p.LoadAsync<Counted>("Config/a.txt");
        // the file read is real I/O: give it real time, a frame at a time
        for (int i = 0; i < 2000 && !h.IsDone; i++)
        {
            host.Step();
            if (!h.IsDone) Thread.Sleep(1);
        }
        Assert.True(h.IsDone);
        Assert.Equal(main, builtOn);
        Assert.Equal("x", h.Asset!.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APrefetchPreparesOffTheMainThreadAndTheFirstLoadTakesItsWorkInsteadOfReadingAgain(bool async)
    {
        using var host = new Haul.Engine.Testing.HeadlessHost();
        var p = Make(new() { ["Config/a.txt"] = "x" });
        // preparedOn starts as the main thread, so the check at the end fails both when prepare
        // never ran and when it ran on the wrong thread.
        int main = Environment.CurrentManagedThreadId, preparedOn = main, builtOn = -1;
        p.RegisterLoader(c =>
        {
            builtOn = Environment.CurrentManagedThreadId;
            // The loader takes the text from prepare's result, not from the file: "X" in capitals
            // at the end proves that the prepared value was used.
            return new Counted((string)c.Prepared!);
        }, prepare: c =>
        {
            preparedOn = Environment.CurrentManagedThreadId;
            return c.Text.ToUpperInvariant();
        });
        p.Prefetch<Counted>("Config/a.txt");
        // A blocking load that finds the prefetch not yet started runs it inline on the caller (the task library
        // inlines a waited-on task), so the blocking case loads once the prefetch has begun.
        if (!async) Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref preparedOn) != main, 10_000));
        var h = async ? p.LoadAsync<Counted>("Config/a.txt") : p.Load<Counted>("Config/a.txt");
        // For the asynchronous case, whose build needs frames to run on this thread. A blocking
        // load is already done and skips the loop.
        for (int i = 0; i < 2000 && !h.IsDone; i++)
        {
            host.Step();
            if (!h.IsDone) Thread.Sleep(1);
        }

        Assert.Equal("X", h.Asset!.Text);
        // One read for prefetch and load together; a load that ignored the prefetch would make it
        // two.
        Assert.Equal(1, p.FilesRead);
        Assert.NotEqual(main, preparedOn);
        Assert.Equal(main, builtOn);
    }

    [Fact]
    public void ShippedPackageLoadsEveryKindByAddress()
    {
        var p = new AssetPackage(AppFolders.PackageRoot);
        Assert.NotNull(p.Load<Haul.Engine.Audio.AudioClip>("点击音效").Asset);
        Assert.True(p.Load<Haul.Engine.Rendering.Text.Font>("Fonts/NotoSansSC-Regular.ttf").Asset!.IsValid);
        var atlas = p.GetAtlas("ui", out var error);
        Assert.Null(error);
        Assert.Equal(new Haul.Engine.Rendering.SpriteBorder(60, 60, 60, 60), atlas!.GetSprite("panel_popup")!.border);
        // A sprite address is the atlas name, a slash and the sprite name, and it gives the very
        // object the atlas holds. A malformed or unknown one gives null instead of throwing.
        Assert.Same(atlas.GetSprite("btn_green"), p.GetSprite("ui/btn_green"));
        Assert.Null(p.GetSprite("../ui/btn_green"));
        Assert.Null(p.GetSprite("ui/nothing"));
        Assert.NotNull(p.Load<Template>("Gallery").Asset!.Root);
        Assert.NotNull(p.Load<Template>("GalleryScene").Asset!.Root);
    }

    [Fact]
    public void ShippedPackageMatchesItsManifest()
    {
        var root = AppFolders.PackageRoot;
        // Without a built package there is nothing to compare, so the test passes without
        // checking.
        if (!File.Exists(Path.Combine(root, AssetManifest.FileName))) return; // written by tools/AssetBuilder
        var p = new AssetPackage(root);
        // No problems means that no row was dropped on reading; Verify then compares the remaining
        // rows with the files on disk.
        Assert.Empty(p.Problems);
        Assert.Empty(p.Manifest.Verify(root));
    }
}
