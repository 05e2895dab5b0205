/*
 * Runs the ad cache cleaner on a real folder tree under a temporary root. The cleaner is given
 * app/cache and app/data, while outside is a sibling folder whose files must survive. xUnit
 * creates a new instance for each test case, so each has its own root, which Dispose removes.
 */
using Haul.Tests.Support;

namespace Haul.Tests.Home;

/// <summary>The ad cache cleaner on a temporary tree: what goes, in which order with which label, and what never does.</summary>
public sealed class CacheCleanerTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("haul-clean-").FullName;
    string Cache => Path.Combine(_root, "app", "cache");
    string Data => Path.Combine(_root, "app", "data");
    string Outside => Path.Combine(_root, "outside");

    /// <summary>
    /// Creates missing parent folders first, so a test can name just the file it wants. The name
    /// hides the framework's File class here, which is why that one is written out in full.
    /// </summary>
    void File(string path, string text = "x")
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        System.IO.File.WriteAllText(path, text);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void It_empties_the_cache_and_the_ad_folders_in_order_with_their_labels_keeps_the_records_and_a_second_run_lists_nothing()
    {
        File(Path.Combine(Cache, "DefaultPackage", "files", "a.png"));
        File(Path.Combine(Cache, "images", "b.cache"));
        // A file lying directly in the cache is kept; the cleaner takes the sub-folders.
        File(Path.Combine(Cache, "loose.txt"));
        foreach (var folder in new[] { "baidu", "mb", "ksadsdk", "Download", "pangle_com.byted.pangle" }) File(Path.Combine(Data, folder, "f.bin"));
        File(Path.Combine(Data, "user"), "the save");
        File(Path.Combine(Data, "webdata"), "switches");

        var first = SettingUI.ClearAdCaches(Cache, Data);

        // The ad labels come in the cleaner's own order, not that of creation: baidu was made
        // first but is listed fourth.
        Assert.Equal("已清除的缓存文件夹有：DefaultPackage,images,\n已清除的Apk有：快手, mtg, 穿山甲及其他, baidu, 穿山甲,", first);
        Assert.Equal(["loose.txt"], Directory.GetFileSystemEntries(Cache).Select(Path.GetFileName));
        // Sorted because the file system promises no order for its entries.
        Assert.Equal(["user", "webdata"], Directory.GetFileSystemEntries(Data).Select(Path.GetFileName).Order());
        Assert.Equal("the save", System.IO.File.ReadAllText(Path.Combine(Data, "user")));

        // With the folders gone just the two headings remain: an absent folder adds no label, and
        // the kept loose.txt is not reported.
        Assert.Equal("已清除的缓存文件夹有：\n已清除的Apk有：", SettingUI.ClearAdCaches(Cache, Data));
    }

    [Fact]
    public void Links_are_removed_and_never_followed_out_of_the_app_folders()
    {
        File(Path.Combine(Outside, "precious.txt"), "keep me");
        File(Path.Combine(Outside, "SigDownload", "x.apk"), "keep me too");
        Directory.CreateDirectory(Cache);
        Directory.CreateDirectory(Data);
        Directory.CreateSymbolicLink(Path.Combine(Data, "Download"), Outside);            // the ad folder itself is a link
        Directory.CreateSymbolicLink(Path.Combine(Cache, "linked"), Outside);             // a cache sub-folder is a link
        Directory.CreateDirectory(Path.Combine(Data, "mb"));
        System.IO.File.CreateSymbolicLink(Path.Combine(Data, "mb", "inner"), Path.Combine(Outside, "precious.txt")); // a link inside
        var text = SettingUI.ClearAdCaches(Cache, Data);

        Assert.Contains("linked,", text);
        Assert.Contains(" mtg, 穿山甲及其他,", text);
        // Checked both as a folder and as a file, so a leftover link of either sort would fail the
        // test.
        Assert.False(Directory.Exists(Path.Combine(Data, "Download")) || System.IO.File.Exists(Path.Combine(Data, "Download")));
        Assert.Equal("keep me", System.IO.File.ReadAllText(Path.Combine(Outside, "precious.txt")));
        Assert.True(System.IO.File.Exists(Path.Combine(Outside, "SigDownload", "x.apk")));

        // A link on the way to a nested folder is not followed: the cache's "sigmob" leading outside keeps its target.
        Directory.CreateSymbolicLink(Path.Combine(Cache, "sigmob"), Outside);
        // Here the link is a middle part of the path: through sigmob, SigDownload would resolve to
        // the outside folder of that name. False reports that nothing was deleted.
        Assert.False(AppCacheCleaner.DeleteInside(Cache, "sigmob/SigDownload"));
        Assert.True(System.IO.File.Exists(Path.Combine(Outside, "SigDownload", "x.apk")));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("a/../../outside")]
    public void A_path_that_climbs_out_is_refused(string relative)
    {
        File(Path.Combine(Outside, "precious.txt"));
        // The second path starts in this existing folder and then climbs two levels, so looking at
        // a path's first part would not be enough to refuse it.
        Directory.CreateDirectory(Path.Combine(Cache, "a"));
        Assert.Throws<ArgumentException>(() => AppCacheCleaner.DeleteInside(Cache, relative));
        Assert.True(Directory.Exists(Outside));
    }
}
