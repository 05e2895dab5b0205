/*
 * Runs GameSetup's boot flow against an in-process content server and judges it by the log lines,
 * the statuses, the loaded scene and the installed ad handler. The constructor points the server
 * at a temporary package folder and installs the log sink and a panel loader under test control. A
 * typical test fills that folder with Serve, sets the hosts with PointAt and then calls Boot, in
 * that order, because the flow reads both while it runs. The status texts are matched literally,
 * so a changed log message breaks these tests.
 */
using Haul.DevServices.Content;
using Haul.DevServices.Traffic;
using Haul.Engine;
using Haul.Engine.Assets;
using Haul.Engine.Platform;
using Haul.Testing;
using Haul.Tests.Support;
using Status = Haul.GameSetup.PackageInitializationStatus;

namespace Haul.Tests.Boot;

/// <summary>The boot flow against the content server in process: statuses, the update, the fallback, a dead server.</summary>
public sealed class GameSetupTests : OnlineTest
{
    sealed class CountingHandler : AdHandler
    {
        public int Disposed;
        public override void Dispose() => Disposed++;
    }

    /// <summary>
    /// Swaps in a counting handler, so a test can tell whether the installed handler is the one
    /// made by this boot object and how often it was disposed.
    /// </summary>
    sealed class Setup : GameSetup
    {
        public readonly CountingHandler Handler = new();
        protected override AdHandler CreateAdHandler() => Handler;
    }

    /// <summary>Log lines with the frame they were written in.</summary>
    sealed class FrameLog : ILogSink
    {
        public readonly List<(int Frame, string Message)> Lines = new();
        public void Write(LogLevel level, string message)
        {
            lock (Lines) Lines.Add((Time.frameCount, message));
        }
        /// <summary>
        /// First throws when no line matches, so a missing message fails the test instead of giving
        /// a false frame number.
        /// </summary>
        public int FrameOf(string start) => Lines.First(l => l.Message.StartsWith(start, StringComparison.Ordinal)).Frame;
    }

    readonly PackageFolder _served = new();
    readonly FrameLog _log = new();
    readonly ControlledUILoader _panels = new();

    public GameSetupTests(DevServer server) : base(server)
    {
        server.Options.ContentRoot = _served.Root;
        Log.AddSink(_log);
        UIMgr.Loader = _panels;
    }

    static IReadOnlyList<ManifestEntry> ShippedRows => new AssetPackage(AppFolders.PackageRoot).Manifest.Files;

    /// <summary>
    /// The shipped rows are listed first, so only the extra files differ from the installed package
    /// and count as an update.
    /// </summary>
    void Serve(string version, params (string Path, byte[] Bytes)[] extra)
    {
        _served.List(ShippedRows);
        foreach (var (path, bytes) in extra) _served.Add(path, bytes);
        _served.Write(version);
    }

    void PointAt(string main, string fallback)
    {
        GameSettings.SetOverride(nameof(GameSetup.DefaultHostServer), main);
        GameSettings.SetOverride(nameof(GameSetup.FallbackHostServer), fallback);
    }

    Setup Boot(PackagePlayMode mode = PackagePlayMode.Host)
    {
        var setup = new SceneObject("GameSetup").AddComponent<Setup>();
        // The mode must be set before the first engine step, since the boot routine is available
        // right after it.
        setup.playMode = mode;
        Engine.Step();
        Run(setup.Boot!);
        return setup;
    }

    /// <summary>
    /// Cuts the fixed prefix off the status lines and parses the rest as an enum name, in the order
    /// they were logged.
    /// </summary>
    List<Status> Statuses => _log.Lines.Where(l => l.Message.StartsWith("当前状态: ", StringComparison.Ordinal))
        .Select(l => Enum.Parse<Status>(l.Message["当前状态: ".Length..])).ToList();

    bool Logged(string start) => _log.Lines.Any(l => l.Message.StartsWith(start, StringComparison.Ordinal));

    [Fact]
    public void A_current_package_goes_through_every_status_but_the_download_then_boot_opens_the_first_panels_in_order()
    {
        // Serving the version already installed leaves nothing to download, so the download status
        // must be missing.
        Serve(new AssetPackage(AppFolders.PackageRoot).Version);
        PointAt(Host.ContentHost, Host.ContentFallbackHost);
        var setup = Boot();

        Assert.Equal([Status.InitializingPackage, Status.GettingVersion, Status.UpdatingManifest, Status.CheckingUpdate, Status.Completed], Statuses);
        Assert.False(Logged("发现更新") || Logged("需要下载"));
        Assert.Equal(GameSetup.GameSceneName, SceneManager.GetActiveScene().name);
        Assert.Same(setup.Handler, AdHandler.Ins);
        Assert.True(Logged("加载场景完成"));
        // The panels are requested over the frames after the scene load, so a few steps are needed
        // before looking at them.
        Engine.Step(3);
        Assert.Equal(["JoystickUI", "LoginUI", "BagSystemUI", "TextUI", "GuideUI"], _panels.Requests.Take(5));
    }

    [Fact]
    public void Three_new_files_are_announced_with_their_size_and_downloaded_from_the_frame_after_the_prompt()
    {
        Serve("2026.test.1", ("Extra/a.bin", PackageFolder.Bytes(524288, 1)), ("Extra/b.bin", PackageFolder.Bytes(524288, 2)),
            ("Extra/c.bin", PackageFolder.Bytes(524288, 3)));
        PointAt(Host.ContentHost, Host.ContentFallbackHost);
        Boot();

        Assert.True(Logged("发现新版本: 2026.test.1"));
        // 3 × 524288 = 1572864 bytes, which is 1.50 MB at 1048576 bytes each.
        Assert.True(Logged("发现更新：3 个文件，总大小 1572864 字节"));
        Assert.Equal(_log.FrameOf("需要下载 1.50 MB") + 1, _log.FrameOf("当前状态: DownloadingResources"));
        Assert.True(Logged("下载进度: 1572864/1572864"));
        Assert.Equal(Status.Completed, Statuses[^1]);
        // Reading the content back proves the file was installed in the default package and not
        // merely counted as progress.
        Assert.Equal(PackageFolder.Bytes(524288, 2), AssetPackage.Default.Load<byte[]>("Extra/b.bin").Asset);
    }

    [Fact]
    public void When_the_main_host_fails_the_fallback_host_serves_the_update()
    {
        Serve("2026.test.2", ("Extra/a.bin", PackageFolder.Bytes(1000, 1)));
        PointAt(Host.ContentHost, Host.ContentFallbackHost);
        // Only the main route fails, so the requests counted on the fallback route show that the
        // update came from there.
        Host.Faults.Set(ContentRoutes.Prefix, Fault.Status(503));
        Boot();

        Assert.Equal(Status.Completed, Statuses[^1]);
        Assert.Equal(3, Host.Requests.For(ContentRoutes.FallbackPrefix).Count); // version, manifest, the file
        Assert.Equal("2026.test.2", AssetPackage.Default.Version);
    }

    [Fact]
    public void With_no_server_the_version_request_fails_and_the_game_scene_loads_from_the_shipped_package()
    {
        var nowhere = $"http://127.0.0.1:{ClosedPort()}/CDN/Android/v1.0";
        // Both hosts lead to the closed port, so the fallback cannot rescue the version request
        // and the flow stops before the manifest.
        PointAt(nowhere, nowhere);
        var setup = Boot();

        var error = _log.Lines.Single(l => l.Message.StartsWith("[UpdatePackage] Error: ", StringComparison.Ordinal)).Message;
        Assert.StartsWith("[UpdatePackage] Error: 获取资源版本失败: DefaultPackage.version: ", error);
        Assert.True(Logged("流程中断: 获取资源版本失败: "));
        Assert.Equal([Status.InitializingPackage, Status.GettingVersion], Statuses);
        Assert.True(setup.UpdateFailed);
        Assert.Equal(GameSetup.GameSceneName, SceneManager.GetActiveScene().name);
        Assert.Same(setup.Handler, AdHandler.Ins);
    }

    [Fact]
    public void The_boot_scene_goes_with_its_screen_when_the_game_scene_loads_and_only_the_boot_object_stays()
    {
        var nowhere = $"http://127.0.0.1:{ClosedPort()}/CDN/Android/v1.0";
        PointAt(nowhere, nowhere);
        Haul.Engine.Templates.TemplateTypes.Register(typeof(GameSetup).Assembly);
        Haul.Engine.Templates.TemplateSceneFactory.Load("Boot");
        Engine.Step();
        var setup = SceneObject.FindFirstObjectByType<GameSetup>()!;
        // Finding the progress view before the boot runs gives its absence afterwards a meaning.
        Assert.NotNull(SceneObject.FindFirstObjectByType<BootProgressView>());
        Run(setup.Boot!);

        Assert.Null(SceneObject.FindFirstObjectByType<BootProgressView>());
        // The same instance must survive the scene change, because the boot routine it runs
        // continues past the load.
        Assert.Same(setup, SceneObject.FindFirstObjectByType<GameSetup>());
        Assert.IsType<DirichletAdHandler>(AdHandler.Ins);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Destroying_the_boot_object_disposes_its_handler_and_leaves_a_base_handler_only_in_its_place(bool anotherInstalled)
    {
        var setup = Boot(PackagePlayMode.Offline);
        var other = new CountingHandler();
        if (anotherInstalled) AdHandler.Ins = other;
        // Destroying the object disposes its own handler in both cases, but AdHandler.Ins is
        // replaced only while it still holds that handler; one installed later must stay.
        SceneObject.DestroyImmediate(setup.sceneObject);

        Assert.Equal(1, setup.Handler.Disposed);
        if (anotherInstalled) Assert.Same(other, AdHandler.Ins);
        else Assert.Equal(typeof(AdHandler), AdHandler.Ins.GetType());
    }

    [Fact]
    public void A_files_main_address_is_the_host_a_slash_and_its_name()
    {
        var remote = new GameSetup.RemoteServices("http://h/CDN", "http://f/CDN");
        Assert.Equal("http://h/CDN/a.bundle", remote.GetRemoteMainURL("a.bundle"));
        Assert.Equal("http://f/CDN/a.bundle", remote.GetRemoteFallbackURL("a.bundle"));
    }

    public override void Dispose()
    {
        // The server's content root is the served folder, so the folder is deleted only after the
        // base class has cleaned up.
        Log.RemoveSink(_log);
        base.Dispose();
        _served.Dispose();
    }
}
