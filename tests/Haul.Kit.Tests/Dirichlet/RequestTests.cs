/*
 * Checks one rewarded request from ShowRewarded to its final callback. Each test brings the
 * ServiceFixture to a state, makes the request, then plays the vendor's part by calling Shown,
 * Clicked, Reward, Closed or Failed on the recorded show. Assertions compare what the ListenerLog
 * heard with the service's own state, error and diagnostics. The rules under test are that one
 * request runs at a time, that it ends once, and that callbacks arriving after its end are
 * ignored.
 */
using Haul.Kit.Tests.Support;
using Lumaro.Dirichlet;

namespace Haul.Kit.Tests.Dirichlet;

public class RequestTests : KitTest
{
    readonly ServiceFixture f = new();
    readonly ListenerLog listener = new();
    TvDirichletSDK Service => f.Service;

    /// <summary>
    /// Pairs a situation with its error code. The row that is both retired and unsupported expects
    /// session_retired, which fixes the order of the checks: retirement is looked at before
    /// platform support.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "retired", "session_retired" },
        { "retired and unsupported", "session_retired" },
        { "unsupported", "unsupported_platform" },
        { "not started", "not_initialized" },
        { "initializing", "not_initialized" },
        { "failed", "not_initialized" },
        { "busy", "ad_busy" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_request_hears_one_error_inside_the_call(string situation, string code)
    {
        // "not started" has no case on purpose of its own: the untouched fixture already is that
        // situation.
        switch (situation)
        {
            case "retired": f.MakeReady(); Service.Retire(); break;
            case "retired and unsupported": Service.Retire(); f.Backend.IsSupported = false; break;
            case "unsupported": f.Backend.IsSupported = false; break;
            case "initializing": f.Start(); break;
            // Two failures are needed, as the first sets off the automatic retry. Null errors are
            // accepted here.
            case "failed": f.Start(); f.Backend.FailInitialize(null!); f.Backend.FailInitialize(null!); break;
            case "busy": f.MakeReady(); Service.ShowRewarded(new ListenerLog(), "first"); break;
        }
        // Taken before the call, to show that a refusal changes neither the initialization state
        // nor the number of backend shows.
        var stateBefore = Service.Initialization;
        int showsBefore = f.Backend.Shows.Count;

        Service.ShowRewarded(listener, "AdExtras");

        // Nothing advances the clock or the backend after the request, so the error must have been
        // delivered before ShowRewarded returned.
        Assert.Equal(["error " + code], listener.Calls);
        Assert.Equal(code, Service.LastRewardedError!.Code);
        // A refusal is the plugin's own, so its source is Plugin; errors reported by the vendor
        // carry Sdk.
        Assert.Equal(AdErrorSource.Plugin, Service.LastRewardedError.Source);
        Assert.Equal(Service.LastRewardedError.Message, Service.LastCallMessage);
        Assert.Equal(stateBefore, Service.Initialization);
        Assert.Equal(showsBefore, f.Backend.Shows.Count);
    }

    [Fact]
    public void A_busy_refusal_leaves_the_running_request_alone()
    {
        f.MakeReady();
        Service.ShowRewarded(listener, "first");
        var second = new ListenerLog();
        Service.ShowRewarded(second, "second");

        // Callbacks after the refusal still go to the first listener, so the refused one has not
        // replaced it.
        f.Backend.LastShow.Shown();
        f.Backend.LastShow.Closed();

        Assert.Equal(["error ad_busy"], second.Calls);
        Assert.Equal(["show", "close"], listener.Calls);
        Assert.Single(f.Backend.Shows);
    }

    [Fact]
    public void The_request_carries_a_fresh_id_the_placement_and_the_scenario()
    {
        var impressions = new List<DirichletImpression>();
        f.MakeReady();
        Service.ImpressionShown += impressions.Add;

        // A blank scenario is accepted and reported as "default".
        Service.ShowRewarded(listener, "  ");
        Assert.Equal(RewardedState.Loading, Service.Rewarded);
        Assert.True(Service.IsBusy);
        Assert.Equal("已调用自动展示，结果以 SDK 回调为准", Service.LastCallMessage);
        Assert.Equal("", f.Backend.UserIds[^1]);
        f.Backend.LastShow.Shown();
        // The second Shown of the same request is dropped: two requests give two impressions
        // although Shown arrives three times.
        f.Backend.LastShow.Shown();
        Assert.Equal(RewardedState.Showing, Service.Rewarded);
        f.Backend.LastShow.Closed();

        Service.ShowRewarded(listener, "AdBox3");
        f.Backend.LastShow.Shown();

        Assert.Equal(["show", "close", "show"], listener.Calls);
        Assert.Equal(2, impressions.Count);
        // The id is 32 lower-case hex digits without dashes, and it differs between the two
        // requests.
        Assert.Matches("^[0-9a-f]{32}$", impressions[0].Id);
        Assert.NotEqual(impressions[0].Id, impressions[1].Id);
        Assert.Equal("2002", impressions[0].PlacementId);
        Assert.Equal("default", impressions[0].Scenario);
        Assert.Equal("AdBox3", impressions[1].Scenario);
    }

    [Fact]
    public void Rewards_reach_the_listener_up_to_the_first_verified_one()
    {
        var verified = new List<DirichletImpression>();
        f.MakeReady();
        Service.RewardVerified += verified.Add;
        Service.ShowRewarded(listener, "AdExtras");
        // Keeps hold of this request's callbacks, so the test can go on calling them after the
        // close.
        var show = f.Backend.LastShow;

        show.Shown();
        show.Clicked!();
        // An unverified reward is passed on and does not use up the verified one. After the first
        // verified reward the later ones are dropped, while clicks still get through until the
        // close.
        show.Reward(false, "deflaut", 1, 5, "not yet");
        show.Reward(true, "deflaut", 1, 0, "");
        show.Reward(true, "deflaut", 1, 0, "again");
        show.Clicked();
        show.Closed();
        // From here on the request is over. The reward, the second close and the error are
        // ignored, so ten vendor calls leave six listener calls and no last error.
        show.Reward(true, "deflaut", 1, 0, "after close");
        show.Closed();
        show.Failed(new AdError("late", "late", AdErrorSource.Sdk));

        Assert.Equal(["show", "click", "reward unverified", "reward verified", "click", "close"], listener.Calls);
        Assert.Single(verified);
        Assert.Null(Service.LastRewardedError);
    }

    [Fact]
    public void The_service_is_idle_when_the_final_call_runs_and_may_take_the_next_request()
    {
        f.MakeReady();
        var next = new ListenerLog();
        // Runs inside the close callback. The service must have cleared its state before calling
        // the listener, or the nested request would be refused as busy.
        listener.OnCall = call =>
        {
            if (call != "close") return;
            Assert.False(Service.IsBusy);
            Assert.Equal(RewardedState.Idle, Service.Rewarded);
            Assert.Equal(OperationStage.Idle, Service.GetDiagnostics().Stage);
            Service.ShowRewarded(next, "again");
        };
        Service.ShowRewarded(listener, "first");
        // A close without an earlier Shown still ends the request.
        f.Backend.LastShow.Closed();

        Assert.Equal(2, f.Backend.Shows.Count);
        Assert.Empty(next.Calls);
        // Loading belongs to the nested request; finishing the outer one must not reset it to Idle
        // when the listener returns.
        Assert.Equal(RewardedState.Loading, Service.Rewarded);
    }

    [Fact]
    public void Vendor_errors_end_the_request_once()
    {
        f.MakeReady();
        Service.ShowRewarded(listener, "a");
        // A null vendor error is turned into show_error with a default text, so the listener still
        // gets an error object. The later failure and close find the request ended.
        f.Backend.LastShow.Failed(null);
        f.Backend.LastShow.Failed(new AdError("second", "x", AdErrorSource.Sdk));
        f.Backend.LastShow.Closed();
        Assert.Equal(["error show_error"], listener.Calls);
        Assert.Equal("Sdk / show_error: SDK 未提供广告错误详情", Service.LastCallMessage);

        // A backend that throws inside the show call ends the request as show_exception, carrying
        // the exception's message, and leaves the service free for the next one.
        f.Backend.ShowThrows = new InvalidOperationException("no activity");
        var thrown = new ListenerLog();
        Service.ShowRewarded(thrown, "b");
        Assert.Equal(["error show_exception"], thrown.Calls);
        Assert.Equal("no activity", Service.LastRewardedError!.Message);
        Assert.False(Service.IsBusy);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_request_goes_on()
    {
        var throwing = new ThrowingListener();
        f.MakeReady();
        Service.ShowRewarded(throwing, "a");
        f.Backend.LastShow.Shown();
        f.Backend.LastShow.Reward(true, "r", 1, 0, "");
        f.Backend.LastShow.Closed();

        // The reward and the close arrive although each earlier callback threw, so an exception in
        // game code neither stops the sequence nor leaves the service busy.
        Assert.Equal(["show", "reward", "close"], throwing.Calls);
        Assert.Contains(Logs.Lines, l => l.Message.Contains("listener show"));
        Assert.False(Service.IsBusy);
    }

    [Fact]
    public void Diagnostics_flag_long_waits_by_stage()
    {
        f.MakeReady();
        Assert.Equal("空闲 · 阶段 0s / 总计 0s", Service.GetDiagnostics().ToString());

        Service.ShowRewarded(listener, "AdFastGet");
        // 31 seconds counts as a long wait while loading but not while showing, where the ad
        // itself takes time. The flag informs and does not unlock: the request keeps running.
        f.Clock.Advance(31);
        var loading = Service.GetDiagnostics();
        Assert.Equal(OperationStage.LoadingReward, loading.Stage);
        Assert.True(loading.IsLongWaiting);
        Assert.Equal("等待广告加载/展示 · 阶段 31s / 总计 31s / 2002 / AdFastGet · 等待较久，请检查设备日志（未自动解锁）", loading.ToString());

        f.Backend.LastShow.Shown();
        // Shown restarts the stage time but not the total, hence 31 s in the stage and 31 + 31 =
        // 62 s in all.
        f.Clock.Advance(31);
        var showing = Service.GetDiagnostics();
        Assert.False(showing.IsLongWaiting);
        Assert.Equal("广告展示中，等待关闭 · 阶段 31s / 总计 62s / 2002 / AdFastGet", showing.ToString());
        // Brings the showing stage to 31 + 89 = 120 seconds, which is flagged.
        f.Clock.Advance(89);
        Assert.True(Service.GetDiagnostics().IsLongWaiting);

        // A clock that went back reports no negative times.
        f.Clock.Now = 0;
        Assert.Equal(0, Service.GetDiagnostics().StageElapsedSeconds);
    }

    [Fact]
    public void Retiring_during_a_request_silences_it()
    {
        f.MakeReady();
        Service.ShowRewarded(listener, "a");
        var show = f.Backend.LastShow;

        // Retiring drops the request without a word to its listener: no close and no error. The
        // callbacks held in show are then ignored, and the placement and last message are cleared.
        Service.Retire();
        show.Shown();
        show.Reward(true, "r", 1, 0, "");
        show.Closed();

        Assert.Empty(listener.Calls);
        Assert.Equal(OperationStage.Idle, Service.GetDiagnostics().Stage);
        Assert.Equal("", Service.GetDiagnostics().Placement);
        Assert.Equal(RewardedState.Idle, Service.Rewarded);
        Assert.Null(Service.LastCallMessage);
        // A request made after retirement is answered with an error, unlike the one that was cut
        // off.
        Service.ShowRewarded(listener, "b");
        Assert.Equal(["error session_retired"], listener.Calls);
    }

    [Fact]
    public void A_null_listener_is_a_caller_error()
    {
        // The service has not been started here, yet the call throws instead of reporting
        // not_initialized: without a listener there is nobody to hear an error.
        var e = Assert.Throws<ArgumentNullException>(() => Service.ShowRewarded(null!, "a"));
        Assert.Equal("listener", e.ParamName);
    }

    /// <summary>
    /// Show, close and reward are recorded before the throw, so Calls proves that the callback
    /// arrived even though it failed.
    /// </summary>
    sealed class ThrowingListener : IRewardVideoAdListener
    {
        public List<string> Calls { get; } = new();
        public void OnAdShow() { Calls.Add("show"); throw new InvalidOperationException("listener show"); }
        public void OnAdClick() => throw new InvalidOperationException("listener click");
        public void OnAdClose() { Calls.Add("close"); throw new InvalidOperationException("listener close"); }
        public void OnRewardVerify(RewardVerifyArgs args) { Calls.Add("reward"); throw new InvalidOperationException("listener reward"); }
        public void OnError(AdError error) => throw new InvalidOperationException("listener error");
    }
}
