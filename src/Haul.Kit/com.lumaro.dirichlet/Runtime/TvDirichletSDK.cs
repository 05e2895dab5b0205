using System.Diagnostics;
using Haul.Engine;

namespace Lumaro.Dirichlet;

/// <summary>
/// The kit's rewarded-video service, one per process (<see cref="Instance"/>): reads the project's ad
/// configuration, runs the initialization state machine (optional permission step, one automatic retry,
/// a failure dialog), then serves one rewarded request at a time and a preload. It reaches the vendor SDK
/// only through its <see cref="IAdBackend"/>. Main thread only.
/// </summary>
public sealed partial class TvDirichletSDK
{
    /// <summary>Configuration release, also stamped into configurations.</summary>
    public const string Release = "5318.v3.3";

    /// <summary>The vendor SDK version the kit is built against.</summary>
    public const string BundledSdkVersion = "5.3.1.8";

    const string LogPrefix = "[Dirichlet Integration] ";
    const string RetiredText = "会话已结束";

    static TvDirichletSDK? instance;

    static TvDirichletSDK() => Statics.OnReset(() =>
    {
        instance?.Retire();
        instance = null;
    });

    /// <summary>The current service; built over the installed platform backend on first use.</summary>
    public static TvDirichletSDK Instance => instance ??= new TvDirichletSDK(DirichletPlatform.CreateBackend(), DirichletPlatform.Clock, null, null);

    /// <summary>Retires the current service and installs a new one over the installed platform backend.</summary>
    public static void Reset()
    {
        instance?.Retire();
        instance = new TvDirichletSDK(DirichletPlatform.CreateBackend(), DirichletPlatform.Clock, null, null);
    }

    /// <summary>One initialization attempt; its token is the value of <see cref="attempt"/> when it began.</summary>
    sealed class Attempt(int token)
    {
        public readonly int Token = token;
        public bool OfficialStarted;
    }

    public InitializationState Initialization { get; private set; } = InitializationState.NotInitialized;
    public RewardedState Rewarded { get; private set; } = RewardedState.Idle;

    /// <summary>The last status text for people.</summary>
    public string Status { get; private set; } = "等待游戏初始化";

    /// <summary>Raised by every state change; a handler that starts a new attempt or retires the service cuts the rest off.</summary>
    public event Action<InitializationState>? InitializationChanged;

    /// <summary>Raised after a final initialization failure.</summary>
    public event Action<AdError>? InitializationFailed;

    /// <summary>The error of the last final failure; cleared when an attempt begins.</summary>
    public AdError? LastInitializationError { get; private set; }

    /// <summary>Outcome text of the last Initialize, RetryInitialization or ShowRewarded call.</summary>
    public string? LastCallMessage { get; private set; }

    public AdError? LastRewardedError { get; private set; }

    /// <summary>Every log text of the service.</summary>
    public event Action<string>? Diagnostic;

    readonly IAdBackend backend;
    DirichletOptions? configuration;
    string? userId;
    int attempt;
    bool retired;
    bool permissionsResolved;
    bool automaticRetryUsed;
    readonly IInitializationFailureDialog initializationFailureDialog;
    readonly Func<double> now;
    OperationStage stage = OperationStage.Idle;
    double stageStarted, operationStarted;

    internal TvDirichletSDK(IAdBackend backend, Func<double>? clock, IInitialPreloadEnvironment? preloadEnvironment,
        IInitializationFailureDialog? initializationFailureDialog)
    {
        this.backend = backend ?? throw new ArgumentNullException(nameof(backend));
        now = clock ?? (static () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency);
        this.preloadEnvironment = preloadEnvironment ?? new InitialPreloadEnvironment();
        this.initializationFailureDialog = initializationFailureDialog ?? new InitializationFailureDialog();
    }

    public bool IsSupported => backend.IsSupported;

    /// <summary>A manual retry is possible: failed while holding a configuration.</summary>
    public bool CanRetry => !retired && IsSupported && Initialization == InitializationState.Failed && configuration != null;

    /// <summary>Starts initialization from the project configuration (or retries a failed one).</summary>
    /// <returns>True when an attempt was started and has not failed yet; the outcome text is in <see cref="LastCallMessage"/>.</returns>
    public bool Initialize()
    {
        bool started = TryInitialize(out var message);
        LastCallMessage = message;
        return started;
    }

    /// <summary>Manual retry after a failed initialization; the outcome text is in <see cref="LastCallMessage"/>.</summary>
    public bool RetryInitialization()
    {
        bool started = TryRetryInitialization(out var message);
        LastCallMessage = message;
        return started;
    }

    bool TryInitialize(out string message)
    {
        if (retired || !IsSupported || Initialization is InitializationState.Initializing or InitializationState.Ready)
            return InitializeInternal(null, out message, null, isRetry: false);
        if (CanRetry) return TryRetryInitialization(out message);

        DirichletOptions? options;
        try
        {
            options = DirichletOptions.FromLegacy(DirichletConfigSource.Load());
        }
        catch (Exception e)
        {
            return FailProjectConfiguration("project_config_load_failed", e.Message, out message, showDialog: false);
        }
        if (options == null) return FailProjectConfiguration("configuration_missing", "缺少广告插件配置。", out message, showDialog: false);
        if (!options.Validate(out var invalid))
            return FailProjectConfiguration("project_config_invalid", invalid!, out message, options.showInitializationFailureDialog);
        return InitializeInternal(options, out message, "", isRetry: false);
    }

    /// <summary>Initialization from given options and player id, as a first attempt.</summary>
    internal bool InitializeOptions(DirichletOptions? options, out string message, string? playerId) =>
        InitializeInternal(options, out message, playerId, isRetry: false);

    internal bool TryRetryInitialization(out string message)
    {
        if (CanRetry) return InitializeInternal(configuration, out message, userId, isRetry: true);
        message = "仅在初始化流程失败后可以重试";
        return false;
    }

    bool InitializeInternal(DirichletOptions? options, out string message, string? playerId, bool isRetry)
    {
        if (!IsSupported)
        {
            message = Status = "当前环境仅预览；本版仅支持 Android 设备 SDK";
            return false;
        }
        string? refusal = retired ? RetiredText
            : Initialization == InitializationState.Ready ? "SDK 已初始化，不能在运行中切换媒体配置"
            : Initialization == InitializationState.Initializing ? "正在初始化，请等待回调"
            : options == null ? "请先在Tarvik SDK 设置中填写广告参数"
            : !options.Validate(out var invalid) ? invalid
            : null;
        if (refusal != null)
        {
            message = refusal;
            return false;
        }

        configuration = options!.Snapshot();
        userId = playerId ?? "";
        string? restriction = null;
        if (!isRetry)
        {
            restriction = ApplyStartupRestrictions();
            permissionsResolved = false;
        }
        automaticRetryUsed = false;
        Guard(initializationFailureDialog.Dismiss);
        BeginInitializationAttempt(newOperation: true, previousFailure: null, restriction);
        message = Initialization == InitializationState.Failed ? Status : "已启动初始化流程，结果以回调为准";
        return !retired && Initialization != InitializationState.Failed;
    }

    void BeginInitializationAttempt(bool newOperation, AdError? previousFailure, string? restrictionText)
    {
        if (retired) return;
        var current = new Attempt(++attempt);
        LastInitializationError = null;
        bool waitForPermissions = configuration!.requestPermissionsBeforeInitialization && !permissionsResolved;
        stage = waitForPermissions ? OperationStage.WaitingPermissions : OperationStage.InitializingSdk;
        stageStarted = now();
        if (newOperation)
        {
            operationStarted = stageStarted;
            SetInitialization(InitializationState.Initializing, waitForPermissions ? "等待权限申请流程结束" : "初始化中");
            if (restrictionText != null) Log(restrictionText);
        }
        else
        {
            Status = "初始化失败，正在自动重试（1/1）：" + previousFailure;
            Log(Status);
        }
        if (!IsCurrent(current)) return;

        try
        {
            if (!waitForPermissions)
            {
                StartOfficial(current);
                return;
            }
            backend.RequestPermissionsIfNeeded(
                () =>
                {
                    if (!IsCurrent(current) || current.OfficialStarted) return;
                    permissionsResolved = true;
                    StartOfficial(current);
                },
                error =>
                {
                    if (!current.OfficialStarted) FailInitialization(current.Token, error, showDialog: true);
                });
        }
        catch (Exception e)
        {
            FailInitialization(current.Token, new AdError("permission_request_exception", e.Message, AdErrorSource.Plugin), showDialog: true);
        }
    }

    bool IsCurrent(Attempt a) => !retired && attempt == a.Token && Initialization == InitializationState.Initializing;

    void StartOfficial(Attempt current)
    {
        if (!IsCurrent(current) || current.OfficialStarted) return;
        current.OfficialStarted = true;
        stage = OperationStage.InitializingSdk;
        stageStarted = now();
        Status = "等待官方 SDK 初始化结果";
        Log("权限步骤结束，开始初始化官方 SDK");
        if (!IsCurrent(current)) return;
        try
        {
            backend.Initialize(configuration!,
                () =>
                {
                    if (!IsCurrent(current)) return;
                    Initialization = InitializationState.Ready;
                    stage = OperationStage.Idle;
                    stageStarted = now();
                    PrepareInitialPreload();
                    SetInitialization(InitializationState.Ready, "设备 SDK 已初始化");
                },
                error => FailInitialization(current.Token, error, showDialog: true));
        }
        catch (Exception e)
        {
            FailInitialization(current.Token, new AdError("init_exception", e.Message, AdErrorSource.Plugin), showDialog: true);
        }
    }

    void FailInitialization(int token, AdError? error, bool showDialog)
    {
        if (retired || token != attempt || Initialization != InitializationState.Initializing) return;
        error ??= new AdError("init_error", "SDK 未提供初始化错误详情", AdErrorSource.Plugin);
        if (configuration != null && !automaticRetryUsed)
        {
            automaticRetryUsed = true;
            BeginInitializationAttempt(newOperation: false, error, null);
            return;
        }
        LastInitializationError = error;
        stage = OperationStage.Idle;
        stageStarted = now();
        if (showDialog && (configuration == null || configuration.showInitializationFailureDialog))
            Guard(() => initializationFailureDialog.Show(error, automaticRetryUsed));
        SetInitialization(InitializationState.Failed, "初始化失败：" + error);
        Raise(InitializationFailed, error, () => !retired && attempt == token && Initialization == InitializationState.Failed);
    }

    bool FailProjectConfiguration(string code, string description, out string message, bool showDialog)
    {
        attempt++;
        automaticRetryUsed = false;
        Initialization = InitializationState.Initializing;
        FailInitialization(attempt, new AdError(code, description, AdErrorSource.Plugin), showDialog);
        message = Status;
        return false;
    }

    void SetInitialization(InitializationState state, string text)
    {
        if (retired) return;
        int token = attempt;
        Initialization = state;
        Status = text;
        Log(text);
        Raise(InitializationChanged, state, () => !retired && attempt == token && Initialization == state);
    }

    void Log(string text)
    {
        if (configuration is { debugLogging: true }) Haul.Engine.Log.Debug(LogPrefix + text);
        Raise(Diagnostic, text);
    }

    /// <summary>Raises an event handler by handler over a snapshot, each guarded; stops once <paramref name="stillCurrent"/> fails.</summary>
    static void Raise<T>(Action<T>? handlers, T arg, Func<bool>? stillCurrent = null)
    {
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            if (stillCurrent != null && !stillCurrent()) return;
            var h = (Action<T>)handler;
            Guard(() => h(arg));
        }
    }

    /// <summary>Runs a call into code outside the service; an exception is logged and swallowed.</summary>
    static void Guard(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Haul.Engine.Log.Exception(e, "[TvDirichlet] a callback threw:");
        }
    }

    /// <summary>
    /// Ends the service for good: cancels the preload, dismisses the dialog, drops the configuration, the
    /// running request and every event handler. Later calls do nothing.
    /// </summary>
    internal void Retire()
    {
        if (retired) return;
        retired = true;
        CancelPendingPreload();
        Guard(initializationFailureDialog.Dismiss);
        configuration = null;
        if (active != null)
        {
            active.Listener = null;
            active = null;
        }
        preloadInvoked = false;
        userId = null;
        InitializationChanged = null;
        InitializationFailed = null;
        Diagnostic = null;
        ImpressionShown = null;
        RewardVerified = null;
        LastInitializationError = null;
        LastRewardedError = null;
        LastCallMessage = null;
        Initialization = InitializationState.NotInitialized;
        Rewarded = RewardedState.Idle;
        stage = OperationStage.Idle;
        Status = RetiredText;
    }
}
