using Lumaro.Dirichlet;
using Lumaro.PostHog;
using Lumaro.Tarvik;

namespace Haul;

/// <summary>
/// The game's working ad handler over the kit's rewarded-ad service: one <see cref="Show"/> becomes one
/// rewarded request, and the service's reports become exactly one game callback, reward or no reward,
/// delivered through the queue on a later frame. It shows the ad toasts, writes the ad log lines and starts
/// the kit after login.
/// </summary>
public class DirichletAdHandler : AdHandler
{
    public const string UnavailableText = "广告暂不可用，请稍后重试";
    public const string LoadingText = "广告加载中，请稍候";
    public const string FailedText = "广告加载或展示失败，请稍后重试";

    /// <summary>How long a stage may stay past the service's long-wait mark before the handler gives the request up.</summary>
    public const double GiveUpAfterLongWaitSeconds = 30;

    TvPostHogSDK? _analytics;
    TvDirichletSDK? _service;
    RewardRequest? _active;
    bool _startedAfterCompliance;
    bool _disposed;

    /// <summary>Subscribes the log lines to the ad service and the analytics, then starts the kit; once.</summary>
    public override void Init()
    {
        if (_disposed || _startedAfterCompliance) return;
        _startedAfterCompliance = true;
        _service = TvDirichletSDK.Instance;
        _service.InitializationChanged += OnAdsChanged;
        _service.InitializationFailed += OnAdsFailed;
        _analytics = TvPostHogSDK.Instance;
        _analytics.Initialized += OnAnalyticsReady;
        _analytics.InitializationFailed += OnAnalyticsFailed;
        TarvikSDK.Initialize();
    }

    public override bool Check() =>
        !_disposed && _active == null && _startedAfterCompliance
        && _service is { IsSupported: true, Initialization: InitializationState.Ready, IsBusy: false };

    public override void Show(string showingScenario, Action? callback, Action? onNoReward)
    {
        if (_disposed) return;
        if (!Check())
        {
            Notify(UnavailableText);
            Enqueue(onNoReward);
            return;
        }
        var request = new RewardRequest(this, callback, onNoReward, showingScenario);
        _active = request;
        try
        {
            _service!.ShowRewarded(request, showingScenario);
            if (IsLoading(request)) Enqueue(() => TextUI.Ins.Add(LoadingText, () => IsLoading(request)));
        }
        catch (Exception e)
        {
            EndRequest(request, e.Message);
        }
    }

    public override void Dispose()
    {
        _active = null;
        _disposed = true;
        if (_analytics != null)
        {
            _analytics.Initialized -= OnAnalyticsReady;
            _analytics.InitializationFailed -= OnAnalyticsFailed;
        }
        if (_service != null)
        {
            _service.InitializationChanged -= OnAdsChanged;
            _service.InitializationFailed -= OnAdsFailed;
        }
    }

    /// <summary>
    /// A request the service never ends would keep its offer pending for good: once its stage has been
    /// long-waiting for <see cref="GiveUpAfterLongWaitSeconds"/> more, it ends with no reward.
    /// </summary>
    protected override void Update()
    {
        if (_disposed || _active == null || _service == null) return;
        var diagnostics = _service.GetDiagnostics();
        if (diagnostics.Stage is OperationStage.LoadingReward or OperationStage.ShowingReward
            && diagnostics.IsLongWaiting && diagnostics.SecondsPastLongWait >= GiveUpAfterLongWaitSeconds)
            EndRequest(_active, "等待超时：" + diagnostics);
    }

    void Notify(string message) => Enqueue(() => TextUI.Ins.Add(message));

    void Enqueue(Action? callback)
    {
        if (callback == null) return;
        AddEvent(() =>
        {
            if (!_disposed) callback();
        });
    }

    bool IsLoading(RewardRequest request) =>
        !_disposed && ReferenceEquals(_active, request) && !request.Shown && !request.Ended && !request.RewardQueued
        && !request.FailureReported && _service?.Rewarded == RewardedState.Loading;

    void EndRequest(RewardRequest request, string? failure)
    {
        if (_disposed || request.Ended) return;
        request.Ended = true;
        if (ReferenceEquals(_active, request)) _active = null;
        if (failure != null && !request.FailureReported)
        {
            request.FailureReported = true;
            Log.Warning("[Dirichlet] 激励视频加载/展示失败: " + failure);
            Notify(FailedText);
        }
        if (request.RewardQueued || request.NoRewardReported) return;
        request.NoRewardReported = true;
        Enqueue(() =>
        {
            if (!request.RewardQueued) request.NoReward?.Invoke();
        });
    }

    static void OnAdsChanged(InitializationState state)
    {
        if (state == InitializationState.Ready) Log.Info("[Dirichlet] 初始化成功，SDK " + TvDirichletSDK.BundledSdkVersion);
    }

    static void OnAdsFailed(AdError error) => Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[Dirichlet] 初始化最终失败: {0}", error));

    static void OnAnalyticsReady() => Log.Info("[Analytics] PostHog initialized");

    static void OnAnalyticsFailed(PostHogError error) => Log.Warning("[Analytics] PostHog initialization failed: " + error.Code);

    /// <summary>One accepted <see cref="Show"/>: the service's listener, mapped to one game callback.</summary>
    public sealed class RewardRequest : IRewardVideoAdListener
    {
        readonly DirichletAdHandler _owner;
        readonly string _scenario;

        internal RewardRequest(DirichletAdHandler owner, Action? reward, Action? noReward, string scenario)
        {
            _owner = owner;
            Reward = reward;
            NoReward = noReward;
            _scenario = scenario;
        }

        public Action? Reward { get; }
        public Action? NoReward { get; }
        public bool RewardQueued { get; internal set; }
        public bool NoRewardReported { get; internal set; }
        public bool FailureReported { get; internal set; }
        public bool Shown { get; internal set; }
        public bool Ended { get; internal set; }

        public void OnAdShow()
        {
            if (_owner._disposed || Ended) return;
            Shown = true;
            Log.Info("[Dirichlet] Ad shown: " + _scenario);
        }

        public void OnAdClick() { }

        public void OnAdClose() => _owner.EndRequest(this, null);

        public void OnRewardVerify(RewardVerifyArgs args)
        {
            if (_owner._disposed || Ended || RewardQueued || !args.IsVerified) return;
            RewardQueued = true;
            Log.Info("[Dirichlet] Reward verified: " + _scenario);
            _owner.Enqueue(Reward);
        }

        public void OnError(AdError error) => _owner.EndRequest(this, error.ToString());
    }
}
