/*
 * Exercises the image loader against a local development server that logs each request. Load runs
 * one download to its end, and the tests then tell memory, disk and network apart through texture
 * identity, the loader's Cache, Queue and Permanent collections, the file at CachePath and the
 * number of logged fetches. Temporary images wait in Queue for eviction, while pinned ones are
 * kept in Permanent. Widget tests start SetImage without awaiting it, so they must step the engine
 * before they read the texture.
 */
using Haul.DevServices.Images;
using Haul.Engine;
using Haul.Engine.Rendering;
using Haul.Engine.UI;
using Haul.Tests.Support;

namespace Haul.Tests.Online;

/// <summary>The URL image cache against the development services' image routes: memory, disk, eviction, widgets and refusals.</summary>
public sealed class CachedImageLoaderTests(DevServer server) : OnlineTest(server)
{
    static CachedImageLoader Loader => CachedImageLoader.Ins;

    string Url(string name) => Host.Bases[ImageRoutes.Name] + name;

    /// <summary>
    /// Counts what reached the server, so a hit in memory or on disk shows up as an unchanged
    /// number.
    /// </summary>
    int Fetches(string name) => Host.Requests.Entries.Count(e => e.Path == "/img/" + name);

    /// <summary>
    /// With temp set the image joins the eviction queue; without it the image is pinned.
    /// </summary>
    Texture? Load(string url, bool temp = true) => Run(Loader.LoadAsync(url, temp));

    /// <summary>A raw image on a canvas of its own.</summary>
    static RawImage Widget()
    {
        var canvas = new SceneObject("Canvas", rect: true);
        canvas.AddComponent<Canvas>();
        var node = new SceneObject("Avatar", canvas.transform, rect: true);
        ((RectTransform)node.transform).sizeDelta = new Vector2(128, 128);
        return node.AddComponent<RawImage>();
    }

    [Fact]
    public void A_pinned_image_comes_from_memory_again_and_a_temporary_one_moves_to_the_back_of_the_queue()
    {
        var pinned = Load(Url("avatar_1.png"), temp: false)!;
        var a = Load(Url("a.png"))!;
        Load(Url("b.png"));
        // Copied to a list because the loader's own queue goes on changing.
        var queue = Loader.Queue.ToList();

        // This load asks for a temporary image, yet a pinned one stays pinned: the queue compared
        // on the next line has not grown.
        Assert.Same(pinned, Load(Url("avatar_1.png")));
        Assert.Equal(queue, Loader.Queue);
        Assert.Equal(1, Fetches("avatar_1.png"));
        Assert.Equal((128, 128), (pinned.Width, pinned.Height));

        // A hit moves the entry to the back, so the queue goes from a, b to b, a and b becomes the
        // next to be evicted.
        Assert.Same(a, Load(Url("a.png")));
        Assert.Equal([CachedImageLoader.CachePath(Url("b.png")), CachedImageLoader.CachePath(Url("a.png"))], Loader.Queue);

        // Two loads of one URL that both downloaded: the later texture takes the place, the earlier stays drawable.
        var later = Texture.FromPixels(1, 1, [0, 0, 0, 255]);
        // Calling Add directly stands for the second of two overlapping downloads, with no need to
        // time them.
        Loader.Add(CachedImageLoader.CachePath(Url("a.png")), later);
        Assert.True(a.IsValid);
        Assert.Same(later, Load(Url("a.png")));

        Load(Url("a.png"), temp: false); // pinned on its next hit
        Assert.Equal([CachedImageLoader.CachePath(Url("b.png"))], Loader.Queue);
        Assert.Contains(CachedImageLoader.CachePath(Url("a.png")), Loader.Permanent);
    }

    [Fact]
    public void The_fiftieth_unpinned_image_evicts_the_first_which_then_draws_nothing_and_comes_back_from_disk()
    {
        var backend = (HeadlessRenderBackend)Graphics.Backend;
        // Recording has to be on before the first step, or the check that the widget drew its
        // texture would find nothing.
        backend.RecordTextures = true;
        var widget = Widget();
        var first = Load(Url("u0.png"))!;
        widget.texture = first;
        Engine.Step();
        Assert.Contains(first, backend.DrawnTextures);

        // Together with u0 this makes QueueBound loads. Reaching the bound evicts the oldest
        // entry, so with a bound of 50 the loads u1 to u49 push out u0 and leave 49.
        for (int i = 1; i < CachedImageLoader.QueueBound; i++) Load(Url("u" + i + ".png"));

        Assert.False(first.IsValid);
        Assert.DoesNotContain(CachedImageLoader.CachePath(Url("u0.png")), Loader.Cache.Keys);
        Assert.Equal(CachedImageLoader.QueueBound - 1, Loader.Queue.Count);
        // Clears what the earlier frame recorded; marking the widget dirty then makes it rebuild,
        // so the next check speaks only of the new frame.
        backend.ResetCounters();
        widget.SetVerticesDirty();
        Engine.Step();
        Assert.DoesNotContain(first, backend.DrawnTextures);

        var again = Load(Url("u0.png"))!;
        Assert.True(again.IsValid);
        // Still one fetch after two loads of u0, so the second was served from the file on disk.
        Assert.Equal(1, Fetches("u0.png"));
    }

    [Fact]
    public void A_cache_file_that_is_no_image_is_deleted_and_the_image_downloaded_again()
    {
        var url = Url("avatar_7.png");
        var path = CachedImageLoader.CachePath(url);
        // The bad file is planted before the first load, so the loader finds it on disk, fails to
        // decode it and has to go to the server.
        File.WriteAllText(path, "<html>not a picture</html>");

        Assert.NotNull(Load(url));

        Assert.True(Engine.Logs.Contains("缓存加载失败，重新下载: " + url));
        Assert.Equal(1, Fetches("avatar_7.png"));
        // DownloadBytes sends a request of its own to the same address, so the fetch count has to
        // be checked before this line.
        Assert.Equal(Run(DownloadBytes(url)), File.ReadAllBytes(path));
    }

    static async Task<byte[]> DownloadBytes(string url)
    {
        using var client = new HttpClient();
        return await client.GetByteArrayAsync(url);
    }

    [Fact]
    public void The_cache_file_is_the_md5_of_the_url_and_holds_the_downloaded_bytes()
    {
        var url = Url("avatar_2.png");
        Load(url);

        // The name is 32 lowercase hex digits, the MD5 of the URL's UTF-8 bytes, followed by the
        // extension. A change to this scheme would orphan the files already cached.
        var expected = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(System.Text.Encoding.UTF8.GetBytes(url))) + ".cache";
        Assert.Equal(Path.Combine(Haul.Engine.Platform.AppFolders.TemporaryCachePath, expected), CachedImageLoader.CachePath(url));
        Assert.Equal(Run(DownloadBytes(url)), File.ReadAllBytes(CachedImageLoader.CachePath(url)));
    }

    /// <summary>
    /// The second value is a part of the logged message. The oversized body is matched by the
    /// prefix alone, while the missing one must also name its status.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "corrupt", "图片数据解析失败" },
        { "huge", "下载失败: " },
        { "missing!.png", "下载失败: HTTP 404" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Bodies_that_are_no_image_or_too_large_give_nothing_and_leave_no_file(string name, string logged)
    {
        var url = Url(name);

        Assert.Null(Load(url));

        Assert.True(Engine.Logs.Contains(logged), logged);
        Assert.False(File.Exists(CachedImageLoader.CachePath(url)));
        Assert.Empty(Loader.Cache);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/a.png")]
    [InlineData("img/avatar_1.png")]
    [InlineData("")]
    [InlineData(null)]
    public void Only_absolute_http_urls_are_fetched(string? url)
    {
        Assert.Null(Load(url!));
        // An empty request log shows that the URL was turned down before anything was sent.
        Assert.Empty(Host.Requests.Entries);
        Assert.Empty(Loader.Permanent);
    }

    [Fact]
    public void A_widget_shows_the_last_url_it_was_given_even_when_an_earlier_one_arrives_later()
    {
        // The delay makes the first request finish after the second, which is the order this test
        // is about.
        Server.Options.SlowImageDelay = TimeSpan.FromMilliseconds(400);
        var widget = Widget();
        Loader.SetImage(Url("slow"), widget, false, true);
        Loader.SetImage(Url("avatar_3.png"), widget, false, true);

        Run(Loader.LoadAsync(Url("slow"), true)); // waits out the slow answer too
        // The steps give a late answer the chance to reach the widget, so a wrong overwrite would
        // show up below.
        Engine.Step(3);

        Assert.Same(Loader.Cache[CachedImageLoader.CachePath(Url("avatar_3.png"))], widget.texture);
        // The slow image did arrive and was cached; only the widget ignored it.
        Assert.Contains(CachedImageLoader.CachePath(Url("slow")), Loader.Cache.Keys);
    }

    [Fact]
    public void Without_the_network_a_widget_keeps_its_picture_unless_it_asked_for_the_default()
    {
        // Nothing listens on this port, so the connection fails without involving the development
        // server.
        var down = $"http://127.0.0.1:{ClosedPort()}/img/a.png";
        var shown = Texture.FromPixels(1, 1, [1, 2, 3, 255]);
        var widget = Widget();
        widget.texture = shown;

        Loader.SetImage(down, widget, false, true);
        // The failure must be logged before the picture is compared, otherwise the check could
        // pass while the request is still running.
        Assert.True(RunReal(() => Engine.Logs.Contains("下载失败: ")));
        Assert.Same(shown, widget.texture);

        Loader.defaultTexture = Texture.FromPixels(1, 1, [9, 9, 9, 255]);
        // The third argument asks for the default texture on failure; it is the only one that
        // differs from the call above.
        Loader.SetImage(down, widget, true, true);
        Assert.True(RunReal(() => widget.texture == Loader.defaultTexture));
    }

    [Fact]
    public void Decoding_refuses_a_side_over_the_cap_from_the_header_and_the_decoder_can_be_replaced()
    {
        Assert.Null(Texture.Decode(Png(CachedImageLoader.MaxSide + 1, 1), CachedImageLoader.MaxSide, out var reason));
        Assert.Contains("bad size", reason);
        // The cap is inclusive: a side of exactly MaxSide still decodes.
        Assert.NotNull(Texture.Decode(Png(CachedImageLoader.MaxSide, 1), CachedImageLoader.MaxSide, out _));

        var seen = new List<int>();
        Loader.Decoder = bytes =>
        {
            seen.Add(bytes.Length);
            // Two pixels of four bytes each. The real avatar is 128 by 128, so a size of 2 by 1
            // proves that the replacement's result was used.
            return new DecodedImage(2, 1, new byte[8]);
        };
        var texture = Load(Url("avatar_4.png"))!;
        Assert.Equal((2, 1), (texture.Width, texture.Height));
        Assert.Single(seen);
    }

    /// <summary>
    /// Writes a real PNG with all pixel bytes zero, four per pixel, so that only its dimensions
    /// matter to the decoder.
    /// </summary>
    static byte[] Png(int width, int height)
    {
        using var png = new MemoryStream();
        PngWriter.Write(png, width, height, new byte[width * height * 4]);
        return png.ToArray();
    }

    /// <summary>
    /// Waits in real time for work that no task exposes. Each round steps the engine so that
    /// finished requests can be handled, then sleeps briefly to let other threads run. It returns
    /// false after ten seconds instead of hanging, so callers have to assert the result.
    /// </summary>
    bool RunReal(Func<bool> condition)
    {
        var giveUp = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > giveUp) return false;
            Engine.Step();
            Thread.Sleep(1);
        }
        return true;
    }
}
