using System.Globalization;
using Haul.Engine.Assets;
using Haul.Engine.Platform;
using Haul.Engine.Templates;

namespace Haul;

/// <summary>
/// The boot scene's component that starts the game: it brings the asset package up to date from the content
/// server, loads the game scene from the package, installs the rewarded-ad handler, opens the first panels and
/// starts the guide. It survives scene loads and drains the ad callback queue every frame for the rest of the process.
/// </summary>
public class GameSetup : MonoSingleton<GameSetup>
{
    /// <summary>The placeholder both content hosts default to until the operator sets the real ones.</summary>
    public const string PlaceholderHost = "http://127.0.0.1/CDN/Android/v1.0";

    public const string GameSceneName = "GameScene";

    public enum PackageInitializationStatus
    {
        InitializingPackage = 0,
        GettingVersion = 1,
        UpdatingManifest = 2,
        CheckingUpdate = 3,
        DownloadingResources = 4,
        Completed = 5,
    }

    /// <summary>What the boot flow hears from <see cref="UpdatePackage"/>; every callback may be left out.</summary>
    public sealed class PackageInitializationCallbacks
    {
        public Action<PackageInitializationStatus>? OnStatusUpdate;
        public Action<string>? OnVersionUpdate;
        /// <summary>File count and total bytes → true to download.</summary>
        public Func<int, long, Task<bool>>? OnDownloadPrompt;
        public Action<DownloadProgress>? OnDownloadProgress;
        public Action? OnDownloadStart;
        public Action? OnDownloadComplete;
        public Func<Exception, Task>? OnError;
    }

    /// <summary>The asset system's source of remote addresses: host + "/" + file name.</summary>
    public class RemoteServices(string defaultHost, string fallbackHost) : IRemoteServices
    {
        readonly string _defaultHost = defaultHost;
        readonly string _fallbackHost = fallbackHost;

        public virtual string GetRemoteMainURL(string fileName) => _defaultHost + "/" + fileName;
        public virtual string GetRemoteFallbackURL(string fileName) => _fallbackHost + "/" + fileName;
    }

    /// <summary>A step of the update that failed, with the text the player-facing log shows.</summary>
    public sealed class PackageUpdateException(string message) : Exception(message);

    public string packageName = "DefaultPackage";
    public PackagePlayMode playMode = PackagePlayMode.Host;

    /// <summary>Base URL of the main content host (setting "DefaultHostServer").</summary>
    public static string DefaultHostServer => GameSettings.Get(nameof(DefaultHostServer), PlaceholderHost);

    /// <summary>Base URL of the fallback content host (setting "FallbackHostServer").</summary>
    public static string FallbackHostServer => GameSettings.Get(nameof(FallbackHostServer), PlaceholderHost);

    AdHandler? _adHandler;

    /// <summary>Where the update stands (shown by the boot screen).</summary>
    public PackageInitializationStatus Status { get; private set; }

    /// <summary>The download's progress while one runs.</summary>
    public DownloadProgress Download { get; private set; }

    /// <summary>The update failed; the game goes on with the files the package already has.</summary>
    public bool UpdateFailed { get; private set; }

    /// <summary>Completes when the start-up routine has run to its end (or failed, which the log reports).</summary>
    public Task? Boot { get; private set; }

    protected override void Start() => Boot = StartUp();

    protected override void Update() => AdHandler.Tick();

    protected override void OnDestroy()
    {
        if (_adHandler == null) return;
        _adHandler.Dispose();
        if (AdHandler.Ins == _adHandler) AdHandler.Ins = new AdHandler();
    }

    async Task StartUp()
    {
        try
        {
            // Only this object outlives the boot scene, not the scene's root it sits under.
            transform.SetParent(null);
            SceneManager.DontDestroyOnLoad(sceneObject);
            _adHandler = CreateAdHandler();

            var package = OpenPackage(packageName);
            var callbacks = new PackageInitializationCallbacks
            {
                OnStatusUpdate = status => Log.Debug("当前状态: " + status),
                OnVersionUpdate = version => Log.Debug("发现新版本: " + version),
                OnDownloadPrompt = async (count, bytes) =>
                {
                    Log.Debug(string.Format(CultureInfo.InvariantCulture, "需要下载 {0:F2} MB", bytes / 1024f / 1024f));
                    await Frame.Next();
                    return true;
                },
                OnDownloadProgress = p => Log.Debug(string.Create(CultureInfo.InvariantCulture, $"下载进度: {p.CurrentDownloadBytes}/{p.TotalDownloadBytes}")),
                OnError = async e =>
                {
                    Log.Error("流程中断: " + e.Message);
                    await Frame.Next();
                },
            };
            var update = UpdatePackage(package, callbacks);
            await WarmUp(package);
            await update;

            PrepareGameScene();
            await TemplateSceneFactory.LoadAsync(GameSceneName);
            Log.Debug("加载场景完成");
            AdHandler.Ins = _adHandler;

            JoystickUI.Ins.Open();
            LoginUI.Ins.Open();
            BagSystemUI.Ins.Open();
            TextUI.Ins.Open();
            GuideUI.Run();
        }
        catch (Exception e)
        {
            Log.Exception(e, "[GameSetup] start-up stopped:");
        }
    }

    /// <summary>The templates compiled while the update waits on the network: the game scene and the first screens.</summary>
    static readonly string[] WarmTemplates = [GameSceneName, "LoginUI", "BaseUI", "TextUI", "GuideUI"];

    /// <summary>
    /// Work the game needs anyway, done while the update waits on the network: the first templates compiled (a
    /// manifest that changes drops them again), the JSON reader run once on the catalogue and the music the login
    /// ends with decoded, both off the main thread.
    /// </summary>
    static async Task WarmUp(AssetPackage package)
    {
        package.Prefetch<Haul.Engine.Audio.AudioClip>(SeAudio.BGM1);
        TemplateTypes.Register(typeof(GameSetup).Assembly);
        var text = package.Load<string>(ItemSystem.CatalogueAsset);
        var catalogue = text.Asset;
        text.Release();
        var reader = Task.Run(() => { try { Serialize.FromJson<List<BagItemData>>(catalogue ?? "[]"); } catch (Exception) { } });
        await Frame.Next(); // the update's first request goes out first
        foreach (var name in WarmTemplates) await TemplateInstantiator.CompileAsync(name, package);
        await reader;
    }

    /// <summary>The game's rewarded-ad handler: created at start, installed once the game scene is in.</summary>
    protected virtual AdHandler CreateAdHandler() => new DirichletAdHandler();

    /// <summary>The package <paramref name="name"/>, made the default one.</summary>
    static AssetPackage OpenPackage(string name)
    {
        if (AssetPackage.Default.Name == name) return AssetPackage.Default;
        var root = Path.Combine(Path.GetDirectoryName(AppFolders.PackageRoot) ?? ".", name);
        return AssetPackage.Default = new AssetPackage(root);
    }

    /// <summary>
    /// What the game scene needs before it loads: the game's components known to templates, the trusted clock
    /// (before <see cref="Game"/>); the scene's <see cref="ItemSystem"/> loads the catalogue.
    /// </summary>
    public static void PrepareGameScene()
    {
        TemplateTypes.Register(typeof(GameSetup).Assembly);
        TimeManager.Create();
    }

    /// <summary>
    /// Brings <paramref name="package"/> up to date: version, manifest, then the files that are missing.
    /// True when it is current; false when the player declined the download or a step failed (logged, and
    /// passed to <see cref="PackageInitializationCallbacks.OnError"/>).
    /// </summary>
    public async Task<bool> UpdatePackage(AssetPackage package, PackageInitializationCallbacks callbacks)
    {
        try
        {
            SetStatus(PackageInitializationStatus.InitializingPackage, callbacks);
            var mode = playMode == PackagePlayMode.EditorSimulate && !Application.isEditor ? PackagePlayMode.Offline : playMode;
            PackageResult init;
            if (mode == PackagePlayMode.Host)
            {
                await Env.Ready;
                init = await package.InitializeAsync(mode, new RemoteServices(DefaultHostServer, FallbackHostServer));
            }
            else init = await package.InitializeAsync(mode);
            if (!init.Succeeded) throw new PackageUpdateException("资源包初始化失败: " + init.Error);

            SetStatus(PackageInitializationStatus.GettingVersion, callbacks);
            var version = await package.RequestPackageVersionAsync(appendTimeTicks: true, AssetPackage.DefaultTimeoutSeconds);
            if (!version.Succeeded) throw new PackageUpdateException("获取资源版本失败: " + version.Error);

            callbacks.OnVersionUpdate?.Invoke(version.Version);
            SetStatus(PackageInitializationStatus.UpdatingManifest, callbacks);
            var manifest = await package.UpdatePackageManifestAsync(version.Version, AssetPackage.DefaultTimeoutSeconds);
            if (!manifest.Succeeded) throw new PackageUpdateException("更新资源清单失败: " + manifest.Error);

            SetStatus(PackageInitializationStatus.CheckingUpdate, callbacks);
            var downloader = package.CreateResourceDownloader(downloadingMaxNumber: 10, failedTryAgain: 3);
            if (downloader.TotalDownloadCount > 0)
            {
                int count = downloader.TotalDownloadCount;
                long bytes = downloader.TotalDownloadBytes;
                Log.Debug(string.Create(CultureInfo.InvariantCulture, $"发现更新：{count} 个文件，总大小 {bytes} 字节"));
                if (callbacks.OnDownloadPrompt != null && !await callbacks.OnDownloadPrompt(count, bytes)) return false;

                SetStatus(PackageInitializationStatus.DownloadingResources, callbacks);
                callbacks.OnDownloadStart?.Invoke();
                Download = downloader.Progress;
                downloader.DownloadUpdate += p =>
                {
                    Download = p;
                    callbacks.OnDownloadProgress?.Invoke(p);
                };
                var result = await downloader.BeginDownload();
                if (!result.Succeeded) throw new PackageUpdateException("资源下载失败: " + result.Error);
                callbacks.OnDownloadComplete?.Invoke();
            }

            SetStatus(PackageInitializationStatus.Completed, callbacks);
            return true;
        }
        catch (Exception e)
        {
            UpdateFailed = true;
            Log.Error("[UpdatePackage] Error: " + e.Message);
            if (callbacks.OnError != null) await callbacks.OnError(e);
            return false;
        }
    }

    void SetStatus(PackageInitializationStatus status, PackageInitializationCallbacks callbacks)
    {
        Status = status;
        callbacks.OnStatusUpdate?.Invoke(status);
    }
}
