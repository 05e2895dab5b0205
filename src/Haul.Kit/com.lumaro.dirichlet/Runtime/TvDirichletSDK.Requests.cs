/*
 * Runs one rewarded video at a time. ShowRewarded asks CanRequest for a refusal, stores the new
 * request in active and gives the backend callbacks bound to that request. Those callbacks pass
 * through IsActive first, so reports for an ended request, or after Retire, are dropped. Closed
 * and Fail both end the request through Finish, which sets the state back to Idle before the
 * listener hears its last call. The stage and its start times are shared with the initialization
 * code, and GetDiagnostics turns them into waiting times.
 */
using System.Globalization;

namespace Lumaro.Dirichlet;

public sealed partial class TvDirichletSDK
{
    /// <summary>One running rewarded request.</summary>
    public sealed class Request(DirichletImpression impression, IRewardVideoAdListener listener)
    {
        public DirichletImpression Impression { get; } = impression;

        /// <summary>The caller's listener; null once it got its final call or was detached.</summary>
        public IRewardVideoAdListener? Listener { get; internal set; } = listener;

        /// <summary>
        /// Set by the first show report, so that a repeated one changes nothing; Verified does the
        /// same for rewards.
        /// </summary>
        public bool Shown { get; internal set; }
        public bool Verified { get; internal set; }
    }

    /// <summary>
    /// The request whose callbacks still count, compared by reference; null when nothing runs.
    /// </summary>
    Request? active;

    /// <summary>A rewarded video is loading or showing.</summary>
    public bool IsBusy => Rewarded != RewardedState.Idle;

    /// <summary>Raised when a requested video was shown.</summary>
    public event Action<DirichletImpression>? ImpressionShown;

    /// <summary>Raised once per request at its first verified reward; for kit bridges, not for games.</summary>
    internal event Action<DirichletImpression>? RewardVerified;

    /// <summary>
    /// Starts one rewarded video, or refuses at once through <paramref name="listener"/>'s OnError. The
    /// listener then hears OnAdShow at most once, clicks and reward reports, and exactly one OnAdClose or OnError.
    /// </summary>
    public void ShowRewarded(IRewardVideoAdListener listener, string? adScenario)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var refusal = CanRequest();
        if (refusal != null)
        {
            LastRewardedError = refusal;
            LastCallMessage = refusal.Message;
            Guard(() => listener.OnError(refusal));
            return;
        }

        CancelPendingPreload();
        LastRewardedError = null;
        // CanRequest let only the Ready state through, and that state is reached only after a
        // configuration was stored.
        var placement = configuration!.Reward!;
        var request = new Request(new DirichletImpression(
            Guid.NewGuid().ToString("N"),
            placement.spaceId.ToString(CultureInfo.InvariantCulture),
            string.IsNullOrWhiteSpace(adScenario) ? "default" : adScenario), listener);
        // State must be in place before Show: a backend that calls back from inside it would
        // otherwise fail IsActive and lose the report.
        active = request;
        Rewarded = RewardedState.Loading;
        stage = OperationStage.LoadingReward;
        // Both clocks start together. Only stageStarted moves when the video appears, so 5 s of
        // loading and 20 s of showing give a stage time of 20 and an operation time of 25.
        stageStarted = operationStarted = now();
        LastCallMessage = "已调用自动展示，结果以 SDK 回调为准";
        try
        {
            backend.Show(placement, userId, CallbacksFor(request));
        }
        catch (Exception e)
        {
            // If a callback ended the request before the throw, Fail finds it inactive and the
            // listener gets no second final call.
            Fail(request, new AdError("show_exception", e.Message, AdErrorSource.Plugin));
        }
    }

    AdError? CanRequest()
    {
        // Tested first because Retire also resets Initialization, which would otherwise be
        // reported as not_initialized.
        if (retired) return new AdError("session_retired", RetiredText, AdErrorSource.Plugin);
        if (!IsSupported) return new AdError("unsupported_platform", "当前环境不调用真实广告 SDK", AdErrorSource.Plugin);
        if (Initialization == InitializationState.Ready && Rewarded != RewardedState.Idle)
            return new AdError("ad_busy", "广告正在加载或展示，请勿重复请求", AdErrorSource.Plugin);
        if (Initialization != InitializationState.Ready) return new AdError("not_initialized", "SDK 尚未初始化成功", AdErrorSource.Plugin);
        return null;
    }

    bool IsActive(Request request) => !retired && ReferenceEquals(active, request);

    BackendCallbacks CallbacksFor(Request request) => new()
    {
        Shown = () =>
        {
            if (!IsActive(request) || request.Shown) return;
            request.Shown = true;
            Rewarded = RewardedState.Showing;
            stage = OperationStage.ShowingReward;
            stageStarted = now();
            Raise(ImpressionShown, request.Impression);
            // Listener is read only now: an ImpressionShown handler may have retired the service,
            // which clears it.
            Guard(() => request.Listener?.OnAdShow());
        },
        Clicked = () =>
        {
            if (IsActive(request)) Guard(() => request.Listener?.OnAdClick());
        },
        Reward = (verified, name, amount, code, message) =>
        {
            // Unverified reports pass until a verified one arrives, and later ones are dropped.
            // The sequence false, true, true gives two OnRewardVerify calls and one
            // RewardVerified.
            if (!IsActive(request) || request.Verified) return;
            if (verified)
            {
                request.Verified = true;
                Raise(RewardVerified, request.Impression);
            }
            var args = new RewardVerifyArgs(verified, amount, name, code, message);
            Guard(() => request.Listener?.OnRewardVerify(args));
        },
        Closed = () =>
        {
            if (!IsActive(request)) return;
            // Finish clears request.Listener, so the last call needs the returned reference.
            var listener = Finish(request);
            Guard(() => listener?.OnAdClose());
        },
        Failed = error => Fail(request, error),
    };

    void Fail(Request request, AdError? error)
    {
        if (!IsActive(request)) return;
        error ??= new AdError("show_error", "SDK 未提供广告错误详情", AdErrorSource.Sdk);
        LastRewardedError = error;
        LastCallMessage = error.ToString();
        var listener = Finish(request);
        Guard(() => listener?.OnError(error));
    }

    /// <summary>Frees the service before the final listener call, so that call may start the next request.</summary>
    IRewardVideoAdListener? Finish(Request request)
    {
        var listener = request.Listener;
        request.Listener = null;
        active = null;
        Rewarded = RewardedState.Idle;
        stage = OperationStage.Idle;
        stageStarted = now();
        return listener;
    }

    /// <summary>What the service waits for now and for how long.</summary>
    public ServiceDiagnostics GetDiagnostics()
    {
        bool busy = stage != OperationStage.Idle;
        // Clamped at 0 in case the supplied clock steps back.
        double stageSeconds = busy ? Math.Max(0, now() - stageStarted) : 0;
        // Limits in seconds, 30 for stages other than showing. After 45 s of loading IsLongWaiting
        // is true with 15 s past the limit; after 45 s of showing it is false with 0.
        double threshold = stage == OperationStage.ShowingReward ? 120 : 30;
        return new ServiceDiagnostics
        {
            Stage = busy ? stage : OperationStage.Idle,
            StageElapsedSeconds = stageSeconds,
            OperationElapsedSeconds = busy ? Math.Max(0, now() - operationStarted) : 0,
            Placement = active?.Impression.PlacementId ?? "",
            AdScenario = active?.Impression.Scenario ?? "",
            InitializationAttempt = attempt,
            IsLongWaiting = busy && stageSeconds >= threshold,
            SecondsPastLongWait = busy ? Math.Max(0, stageSeconds - threshold) : 0,
        };
    }
}
