/*
 * Checks AssetPackage in host mode against a running content server: ask for the version, take
 * over its manifest, download what changed, then read from the cache or the shipped folder. The
 * flows need engine steps to go on, so Run steps a HeadlessHost until a task is done. Each test
 * has its own engine and folders, but the server is shared by the class, so the constructor resets
 * its faults and log and points it to the test's folder. The last test needs no download and
 * parses manifests directly.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Haul.DevServices;
using Haul.DevServices.Content;
using Haul.DevServices.Traffic;
using Haul.Engine.Assets;
using Haul.Engine.Testing;
using Haul.Testing;

namespace Haul.Engine.Tests;

/// <summary>The content server, started once for the test class (before any engine host installs its context).</summary>
public sealed class ContentServer : IAsyncLifetime
{
    /// <summary>
    /// Kept open to the tests, which change ContentRoot while the host is running.
    /// </summary>
    public DevServicesOptions Options { get; } = new();
    public DevServicesHost Host { get; private set; } = null!;
    public async Task InitializeAsync() => Host = await DevServicesHost.StartAsync(Options);
    public async Task DisposeAsync() => await Host.DisposeAsync();
}

/// <summary>Host mode against the content server: update, cache, verification before use, fallback, limits.</summary>
public sealed class AssetHostTests : IClassFixture<ContentServer>, IDisposable
{
    readonly HeadlessHost _engine = new();
    /// <summary>
    /// Against the served version 2, a.txt differs, b.txt is the same and c.txt is missing, so an
    /// update has two files to fetch.
    /// </summary>
    readonly PackageFolder _shipped = new PackageFolder()
        .Add("Config/a.txt", "old a")
        .Add("Config/b.txt", "the same b")
        .Write("1");
    readonly PackageFolder _served = new PackageFolder()
        .Add("Config/a.txt", "new a")
        .Add("Config/b.txt", "the same b")
        .Add("Config/c.txt", "new c")
        .Write("2");
    readonly DevServicesHost _server;

    public AssetHostTests(ContentServer server)
    {
        _server = server.Host;
        _server.Faults.ClearAll();
        _server.Requests.Clear();
        server.Options.ContentRoot = _served.Root;
    }

    sealed record Remote(string Main, string Fallback) : IRemoteServices
    {
        public string GetRemoteMainURL(string fileName) => Main + "/" + fileName;
        public string GetRemoteFallbackURL(string fileName) => Fallback + "/" + fileName;
    }

    Remote Server => new(_server.ContentHost, _server.ContentFallbackHost);

    static Remote Nowhere()
    {
        // Takes a free port from the system and closes it again, so a connection there finds
        // nobody listening. Main and fallback are the same address, which leaves no host to
        // answer.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return new Remote($"http://127.0.0.1:{port}/cdn", $"http://127.0.0.1:{port}/cdn");
    }

    public void Dispose()
    {
        _server.Faults.ClearAll();
        _engine.Dispose();
        _shipped.Dispose();
        _served.Dispose();
    }

    /// <summary>
    /// Steps the engine while waiting, because the flow's continuations run on this thread;
    /// blocking on the task would keep them from ever running. GetResult rethrows the flow's own
    /// exception rather than an AggregateException.
    /// </summary>
    T Run<T>(Task<T> flow)
    {
        var giveUp = DateTime.UtcNow.AddSeconds(30); // a guard against a hung flow, not a measurement
        while (!flow.IsCompleted)
        {
            if (DateTime.UtcNow > giveUp) throw new TimeoutException("the flow did not finish");
            _engine.Step();
            Thread.Sleep(1);
        }
        return flow.GetAwaiter().GetResult();
    }

    AssetPackage Host(IRemoteServices remote)
    {
        // The cache lies in the engine's data folder, so a second call within one test finds what
        // the first package stored, as the next start of the game would.
        var package = new AssetPackage(_shipped.Root);
        Assert.True(Run(package.InitializeAsync(PackagePlayMode.Host, remote)).Succeeded);
        return package;
    }

    /// <summary>Version and manifest of the served package, ready for its downloader.</summary>
    AssetPackage Updated()
    {
        var package = Host(Server);
        var version = Run(package.RequestPackageVersionAsync());
        Assert.Equal("2", version.Version);
        // The new manifest is now pending; version 1 stays in use until the download has
        // succeeded.
        Assert.True(Run(package.UpdatePackageManifestAsync(version.Version)).Succeeded);
        return package;
    }

    static string Text(AssetPackage package, string address) => package.Load<string>(address).Asset ?? "(not loaded)";

    string CacheFiles => Path.Combine(_engine.DataDir, "cache", "DefaultPackage", "files");

    [Fact]
    public void An_update_fetches_only_changed_files_which_then_win_over_the_shipped_ones_also_at_the_next_offline_start()
    {
        var package = Updated();
        var downloader = package.CreateResourceDownloader(10, 3);
        // b.txt has the same content in both versions, so a.txt and c.txt remain, with 5 bytes
        // each.
        Assert.Equal(2, downloader.TotalDownloadCount);
        Assert.Equal("new a".Length + "new c".Length, downloader.TotalDownloadBytes);
        Assert.Equal("1", package.Version); // not in use before its files are in
        var seen = new List<DownloadProgress>();
        downloader.DownloadUpdate += seen.Add;

        Assert.True(Run(downloader.BeginDownload()).Succeeded);
        Assert.Equal(new DownloadProgress(2, 2, 10, 10), seen[^1]);
        Assert.Equal("2", package.Version);
        Assert.Equal(("new a", "the same b", "new c"), (Text(package, "Config/a.txt"), Text(package, "Config/b.txt"), Text(package, "Config/c.txt")));
        Assert.Equal(2, Directory.GetFiles(CacheFiles).Length); // the unchanged file is read from the shipped folder

        // With no server to ask, version 2 can only come from what the first package left in the
        // cache.
        var nextStart = Host(Nowhere());
        Assert.Equal("2", nextStart.Version);
        Assert.Equal("new c", Text(nextStart, "Config/c.txt"));
        Assert.False(Run(nextStart.RequestPackageVersionAsync()).Succeeded);

        // This package is not initialized in host mode, so it reads the shipped files although
        // newer ones are cached.
        var offline = new AssetPackage(_shipped.Root);
        Assert.Equal("old a", Text(offline, "Config/a.txt"));
    }

    public static TheoryData<string> SpoiledFiles => new() { "WrongHash", "Truncated", "404" };

    [Theory]
    [MemberData(nameof(SpoiledFiles))]
    public void A_file_that_does_not_arrive_whole_and_right_is_never_kept_and_the_shipped_files_stay_in_use(string fault)
    {
        var package = Updated();
        var a = package.Pending!.Files.Single(f => f.Address == "Config/a.txt");
        // The fault is set on both hosts, or the fallback would deliver the file after all.
        foreach (var prefix in new[] { ContentRoutes.Prefix, ContentRoutes.FallbackPrefix })
            _server.Faults.Set(prefix + a.Name, fault switch { "WrongHash" => Fault.WrongHash, "Truncated" => Fault.Truncated, _ => Fault.Status(404) });
        // The 1 allows one repeat, which makes two requests per host with the first try. The zero
        // delay lets the repeat follow without a wait.
        var downloader = package.CreateResourceDownloader(10, 1);
        downloader.RetryDelay = TimeSpan.Zero;

        var result = Run(downloader.BeginDownload());
        Assert.False(result.Succeeded);
        Assert.Contains(a.Name!, result.Error);
        Assert.Equal(2, _server.Requests.For(ContentRoutes.Prefix + a.Name).Count); // tried twice on each host
        Assert.Equal("1", package.Version);
        Assert.Equal("old a", Text(package, "Config/a.txt"));
        Assert.False(File.Exists(Path.Combine(CacheFiles, a.Name!)));
        // Neither the cache nor its tmp folder may keep a part of the spoiled file.
        Assert.Empty(Directory.GetFiles(Path.Combine(_engine.DataDir, "cache", "DefaultPackage", "tmp")));
    }

    [Fact]
    public void A_cached_file_changed_on_disk_is_caught_when_read_deleted_and_replaced_by_the_shipped_copy()
    {
        var package = Updated();
        Assert.True(Run(package.CreateResourceDownloader(10, 3).BeginDownload()).Succeeded);
        var a = package.Manifest.Files.Single(f => f.Address == "Config/a.txt");
        var cached = Path.Combine(CacheFiles, a.Name!);
        // "bad a" has 5 bytes like "new a", so a size check would let it pass and the hash has to
        // catch it.
        File.WriteAllText(cached, "bad a"); // same length, other bytes

        var nextStart = Host(Nowhere());
        // The package still starts; the mismatch is found when the file is read, and the shipped
        // copy takes its place.
        Assert.Equal("old a", Text(nextStart, "Config/a.txt"));
        Assert.False(File.Exists(cached));
        Assert.Contains(_engine.Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("does not match the manifest"));
    }

    [Fact]
    public void At_most_ten_files_download_at_once_and_a_host_that_stalls_gives_way_to_the_fallback()
    {
        // 12 files on top of the three make 15. b.txt is already shipped, so 14 are left to
        // download, more than the limit of 10.
        for (int i = 0; i < 12; i++) _served.Add($"Many/{i}.bin", PackageFolder.Bytes(100, i));
        _served.Write("2");
        var package = Updated();
        // The version and manifest requests are done, so clearing the log here leaves file
        // requests alone to be counted. The hang is also set after them, or the update itself
        // would stall.
        _server.Requests.Clear();
        _server.Faults.Set(ContentRoutes.Prefix, Fault.Hang);
        var downloader = package.CreateResourceDownloader(10, 3);
        // After two seconds without data a download leaves the main host. Until then the stalled
        // requests pile up there and can be counted.
        downloader.IdleTimeout = TimeSpan.FromSeconds(2);
        var run = downloader.BeginDownload();
        int Stalled() => _server.Requests.For(ContentRoutes.Prefix).Count;

        var giveUp = DateTime.UtcNow.AddSeconds(10);
        while (Stalled() < 10 && DateTime.UtcNow < giveUp) { _engine.Step(); Thread.Sleep(5); }
        // Gives an eleventh request time to reach the log, so the count shows a limit and not just
        // a moment.
        Thread.Sleep(200);
        Assert.Equal(10, Stalled());

        Assert.True(Run(run).Succeeded);
        Assert.Equal(15, package.Manifest.Files.Count);
        // Each of the 14 files stalled on the main host and was then fetched from the fallback
        // once.
        Assert.Equal(14, _server.Requests.For(ContentRoutes.FallbackPrefix).Count);
    }

    public static TheoryData<string> SpoiledManifests => new()
    {
        "name null", "name ", "name .", "name ..", "name a/b", "name ..\\b", "name 名字.png", "name a b", "name a:b",
        "path ../a", "hash short", "size -1", "package", "version", "two files one name",
    };

    [Theory]
    [MemberData(nameof(SpoiledManifests))]
    public void A_server_manifest_with_one_bad_row_or_for_another_package_or_version_is_refused_whole(string spoil)
    {
        var good = new ManifestEntry("Config/a.txt", "Config/a.txt", 5, new string('a', 64), "aa.txt");
        // Valid as it stands, with its own address, path and name, until the case below spoils one
        // part.
        var row = good with { Address = "Config/b.txt", Path = "Config/b.txt", Name = "bb.txt" };
        string package = "P", version = "2";
        // The first word picks the part to spoil and the rest is the value. The split stops at
        // two, so "name a b" gives "a b", "name " gives an empty name, and "package" gives null
        // because it has no second part.
        var (what, value) = (spoil.Split(' ', 2)[0], spoil.Split(' ', 2).ElementAtOrDefault(1));
        // In the "two" case the row takes the first row's name but claims 6 bytes instead of 5, so
        // one name would stand for two different files. Package and version cases leave the row as
        // it is.
        row = what switch
        {
            "name" => row with { Name = value == "null" ? null : value },
            "path" => row with { Path = value! },
            "hash" => row with { Sha256 = "abc" },
            "size" => row with { Size = -1 },
            "two" => row with { Name = good.Name, Size = 6 },
            _ => row,
        };
        if (what == "package") package = "Q";
        if (what == "version") version = "3";
        static string Json(string package, string version, params ManifestEntry[] rows) =>
            System.Text.Json.JsonSerializer.Serialize(new AssetManifest { Package = package, Version = version, Files = [.. rows] });

        // The good row parses by itself, which shows that the refusal below comes from the spoiled
        // part and not from the way the JSON is built.
        Assert.Single(AssetManifest.ParseRemote(Json("P", "2", good), "P", "2").Files);
        Assert.Throws<InvalidDataException>(() => AssetManifest.ParseRemote(Json(package, version, good, row), "P", "2"));
    }
}
