using System.Globalization;
using Haul.Engine;
using Haul.Engine.Platform;
using Lumaro.Dirichlet;

namespace Haul.Platform;

/// <summary>
/// The desktop stand-in for the vendor ad SDK. Initialization answers from a worker thread through
/// <see cref="InitializationCallback"/>, as the device SDK does, so the service hears it on the next frame;
/// the setting "FakeAd" = "initfail" makes it time out instead. Every permission counts as granted; a show
/// plays a fake rewarded video (<see cref="DesktopAdPlayback"/>).
/// </summary>
public sealed class DesktopAdBackend : IAdBackend
{
    public const string FakeAdSetting = "FakeAd";
    public const string InitFailValue = "initfail";
    public const double RewardSeconds = 5;

    readonly AdvertisingPermissionStep permissions = new(new GrantedPermissions());
    readonly IDesktopAdView? view;
    readonly TimeSpan? initFailDelay;

    public DesktopAdBackend() : this(null, null) { }

    /// <param name="view">Shows the video; null plays it unseen.</param>
    /// <param name="initFailDelay">How long a failing initialization hangs; the configured time-out when null.</param>
    internal DesktopAdBackend(IDesktopAdView? view, TimeSpan? initFailDelay)
    {
        this.view = view;
        this.initFailDelay = initFailDelay;
    }

    /// <summary>The worker of the last initialization (tests wait for it).</summary>
    internal Task? InitializationWorker { get; private set; }

    /// <summary>The video of the last show.</summary>
    public DesktopAdPlayback? Playback { get; private set; }

    public bool IsSupported => true;

    public void Initialize(DirichletOptions options, Action success, Action<AdError> failure)
    {
        var context = SynchronizationContext.Current;
        if (context == null || !MainThread.IsCurrent)
        {
            failure(new AdError("orvex_thread_required", "请在 Orvex 主线程调用初始化。", AdErrorSource.Plugin));
            return;
        }
        // The media key stays out of the log: id and name are enough to tell configurations apart.
        Log.Info("[TvDirichlet] 桌面广告 SDK 初始化：媒体 ID " + options.mediaId.ToString(CultureInfo.InvariantCulture) + "，媒体名称 " + options.mediaName);
        var callback = new InitializationCallback(context, success, failure);
        int timeoutMs = options.initializationTimeoutSeconds * 1000;
        bool fail = BuildSettings.Get(FakeAdSetting) == InitFailValue;
        var hang = initFailDelay ?? TimeSpan.FromMilliseconds(timeoutMs);
        InitializationWorker = Task.Run(async () =>
        {
            if (!fail)
            {
                callback.onSuccess();
                return;
            }
            await Task.Delay(hang);
            callback.onError("init_timeout", "initialization timed out after " + timeoutMs.ToString(CultureInfo.InvariantCulture) + " ms");
        });
    }

    public void RequestPermissionsIfNeeded(Action completed, Action<AdError> failure) =>
        permissions.RequestPermissionsIfNeeded(completed, failure);

    public void Preload(RewardPlacement placement, string? userId) =>
        Log.Info("[TvDirichlet] 桌面广告预加载：广告位 " + placement.spaceId.ToString(CultureInfo.InvariantCulture));

    public void Show(RewardPlacement placement, string? userId, BackendCallbacks callbacks) =>
        Playback = DesktopAdPlayback.Start(placement, callbacks, view);

    /// <summary>A desktop has no runtime permissions to ask for.</summary>
    sealed class GrantedPermissions : IRuntimePermissions
    {
        public bool IsGranted(string permission) => true;
        public void Request(IReadOnlyList<string> permissions, Action<string> answered) { }
    }
}
