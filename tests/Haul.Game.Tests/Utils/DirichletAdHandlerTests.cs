/*
 * Runs the game's ad handler over the ad service while the test plays the vendor and moves the
 * clock by hand. The constructor sets the backend factory, clock, configuration and modules before
 * any test calls Init, and Ready then brings the handler to the point where Check is true. Show
 * hands over a request, the test reports on it through backend.LastShow, and the callbacks write
 * to the answers list only when Frame runs AdHandler.Tick. A scenario is therefore a sequence of
 * vendor reports and frames, checked through the answers, the visible toasts and the log.
 */
using Haul.Engine;
using Haul.Engine.Assets;
using Haul.Testing;
using Haul.Tests.Support;
using Lumaro.Dirichlet;
using Lumaro.PostHog;
using Lumaro.Tarvik;

namespace Haul.Tests.Utils;

/// <summary>The game's ad handler over the real ad service and a scripted backend, answered through <see cref="AdHandler.Tick"/>.</summary>
public sealed class DirichletAdHandlerTests : PanelTest
{
    readonly ScriptedAdBackend backend = new();
    readonly CountingModule counter = new();
    readonly DirichletAdHandler handler = new();
    readonly List<string> answers = new();
    readonly TextUI toasts;
    /// <summary>
    /// Time in seconds as the service reads it; it stands still until a test adds to it.
    /// </summary>
    double clock = 100;

    public DirichletAdHandlerTests()
    {
        toasts = OpenLoaded<TextUI>();
        DirichletPlatform.BackendFactory = () => backend;
        // The lambda reads the field at each call, so a later change to clock reaches the service
        // without registering it again.
        DirichletPlatform.Clock = () => clock;
        TvDirichletSDK.Reset();
        ConfigAssets.Register(new DirichletConfig
        {
            name = "DirichletTvconfig", unifiedConfig = true, mediaId = 1001, mediaName = "Haul", mediaKey = "K3yLettersAndDigits9",
            rewarded = { new RewardPlacement { spaceId = 2002, preloadAfterInitialization = false } },
        });
        DirichletBridge.Register();
        ModuleRegistry.Register(counter);
        AdHandler.Ins = handler;
    }

    /// <summary>
    /// Counts its starts and never turns ready, so a count of 1 after two Init calls cannot come
    /// from the module reporting itself as done.
    /// </summary>
    sealed class CountingModule : ITarvikModule
    {
        public int Starts;
        public string Id => "counter";
        public bool IsReady => false;
        public bool IsSuspended => false;
        public void Initialize() => Starts++;
    }

    /// <summary>
    /// Init leaves the backend's initialization pending; Check turns true only once the backend
    /// reports success. Tests that report through backend.LastShow need this first, followed by a
    /// show.
    /// </summary>
    void Ready()
    {
        handler.Init();
        backend.SucceedInitialize();
        Assert.True(handler.Check());
    }

    /// <summary>
    /// Both callbacks write to one list, so a test sees a second or contradictory answer as well as
    /// a missing one.
    /// </summary>
    void Show(string scenario = "AdBox3") =>
        AdHandler.Ins.Show(scenario, () => answers.Add("reward"), () => answers.Add("no reward"));

    /// <summary>One frame: the handler's tick (as boot runs it), then the toasts' frame.</summary>
    void Frame()
    {
        // The tick goes first: toasts raised while it delivers answers are then on screen after
        // the host step of the same frame.
        AdHandler.Tick();
        Host.Step();
    }

    /// <summary>
    /// Collects hidden items too and then filters by each item's own active flag, so a toast that
    /// has ended but still exists is not counted.
    /// </summary>
    List<string> Toasts() => toasts.Transform!.GetComponentsInChildren<TextUI.ListItem>(includeInactive: true)
        .Where(i => i.sceneObject.activeSelf)
        .Select(i => i.transform.Find("@Rect/@Text")!.sceneObject.GetComponent<Haul.Engine.UI.Label>()!.text).ToList();

    [Fact]
    public void Before_Init_every_show_is_refused_on_the_next_frame_with_the_unavailable_toast()
    {
        Assert.False(handler.Check());
        Show();
        Assert.Empty(answers);                  // never inside Show

        Frame();
        Assert.Equal(["no reward"], answers);
        Assert.Equal(["广告暂不可用，请稍后重试"], Toasts());
        // The handler refuses by itself here; the request does not reach the backend.
        Assert.Empty(backend.Calls);
    }

    [Fact]
    public void Init_starts_the_kit_once_and_logs_the_ready_service()
    {
        handler.Init();
        // The second call must neither start the modules again nor send another Initialize to the
        // backend.
        handler.Init();
        Assert.Equal(1, counter.Starts);
        Assert.Equal(["Initialize"], backend.Calls);

        backend.SucceedInitialize();
        Assert.Contains(Host.Logs.Lines, l => l.Message == "[Dirichlet] 初始化成功，SDK 5.3.1.8");
    }

    [Fact]
    public void The_log_lines_tell_final_failures_of_ads_and_analytics()
    {
        PostHogBridge.Register();               // no analytics configuration is loaded
        handler.Init();
        // One failure is not yet final: the service takes a second report, and the final log line
        // carries e2 rather than e1.
        backend.FailInitialize(new AdError("e1", "first", AdErrorSource.Sdk));
        backend.FailInitialize(new AdError("e2", "second", AdErrorSource.Sdk));

        Assert.Contains(Host.Logs.Lines, l => l.Level == LogLevel.Error && l.Message == "[Dirichlet] 初始化最终失败: Sdk / e2: second");
        Assert.Contains(Host.Logs.Lines, l => l.Level == LogLevel.Warning && l.Message == "[Analytics] PostHog initialization failed: configuration_missing");
        Assert.False(handler.Check());
    }

    /// <summary>
    /// Vendor reports in order, each followed by a frame, and the one answer they must lead to. A
    /// verified reward holds even if an error follows; after a close, a second close or an error
    /// adds nothing.
    /// </summary>
    public static TheoryData<string, string[]> Endings => new()
    {
        { "verified, close", ["reward"] },
        { "unverified, close", ["no reward"] },
        { "verified, verified, close", ["reward"] },
        { "close, close", ["no reward"] },
        { "close, error", ["no reward"] },
        { "verified, error", ["reward"] },
        { "error", ["no reward"] },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Each_show_ends_in_exactly_one_callback(string script, string[] expected)
    {
        Ready();
        Show();
        backend.LastShow.Shown();
        foreach (var step in script.Split(", "))
        {
            switch (step)
            {
                case "verified": backend.LastShow.Reward(true, "coin", 1, 0, ""); break;
                case "unverified": backend.LastShow.Reward(false, "coin", 1, 0, ""); break;
                case "close": backend.LastShow.Closed(); break;
                case "error": backend.LastShow.Failed(new AdError("vendor", "no fill", AdErrorSource.Sdk)); break;
            }
            // A frame after each report lets its answer out before the next report arrives, so
            // later reports meet a show that may already be answered.
            Frame();
        }
        Frame();

        Assert.Equal(expected, answers);
        // True for "error" and "verified, error": the latter grants the reward and still shows the
        // failure toast. In "close, error" the show has already ended, so the error raises no
        // toast.
        bool failed = script.EndsWith("error") && !script.StartsWith("close");
        Assert.Equal(failed ? ["广告加载或展示失败，请稍后重试"] : [], Toasts());
        Assert.True(handler.Check());
    }

    [Fact]
    public void A_verified_reward_is_granted_on_the_next_frame_while_the_video_still_plays()
    {
        Ready();
        var offer = new RewardedAdOffer(() => answers.Add("granted"), null);
        Assert.True(offer.TryShow("AdExtras"));
        backend.LastShow.Shown();
        backend.LastShow.Reward(true, "coin", 1, 0, "");
        Assert.Empty(answers);

        // No close is sent in this test, so the grant depends on the verified report alone.
        Frame();
        Assert.Equal(["granted"], answers);
        Assert.True(offer.IsClaimed);
        Assert.Contains(Host.Logs.Lines, l => l.Message == "[Dirichlet] Ad shown: AdExtras");
        Assert.Contains(Host.Logs.Lines, l => l.Message == "[Dirichlet] Reward verified: AdExtras");
    }

    [Fact]
    public void The_loading_toast_shows_only_while_the_video_has_not_come_up()
    {
        Ready();
        Show();
        backend.LastShow.Shown();               // on screen before the next frame
        Frame();
        Assert.Empty(Toasts());
        // Ends the first show, so the second starts with no request pending.
        backend.LastShow.Closed();
        Frame();

        Show();
        Frame();
        Assert.Equal(["广告加载中，请稍候"], Toasts());
        backend.LastShow.Shown();
        // Steps the host without AdHandler.Tick: the toast must leave with the loading state and
        // not wait for the handler's next tick.
        Host.Step();
        Assert.Empty(Toasts());                 // gone with the loading state
    }

    [Fact]
    public void A_request_the_service_refuses_answers_no_reward_with_the_failure_toast()
    {
        Ready();
        // The exception must not escape from Show; it comes back as a Plugin error with the code
        // show_exception and is answered on the next frame like other failures.
        backend.ShowThrows = new InvalidOperationException("vendor crashed");
        Show();
        Assert.Empty(answers);

        Frame();
        Assert.Equal(["no reward"], answers);
        Assert.Equal(["广告加载或展示失败，请稍后重试"], Toasts());
        Assert.Contains(Host.Logs.Lines, l => l.Level == LogLevel.Warning
            && l.Message == "[Dirichlet] 激励视频加载/展示失败: Plugin / show_exception: vendor crashed");
    }

    [Fact]
    public void After_Dispose_queued_answers_and_toasts_are_dropped_and_shows_do_nothing()
    {
        Ready();
        Show();
        backend.LastShow.Shown();
        backend.LastShow.Reward(true, "coin", 1, 0, "");
        // The verified reward is still queued, since no frame has run after it; Dispose has to
        // discard it.
        handler.Dispose();
        Frame();
        Show();
        backend.LastShow.Closed();
        Frame();

        Assert.Empty(answers);
        Assert.Empty(Toasts());
        Assert.False(handler.Check());
    }

    [Theory]
    [InlineData(false, 30 + 30)]
    [InlineData(true, 120 + 30)]
    public void A_request_the_service_never_ends_is_given_up_30_s_after_its_long_wait(bool shown, double giveUp)
    {
        Ready();
        Show();
        if (shown) backend.LastShow.Shown();
        // Stops half a second short of the limit. For a video that never came up the limit is 60
        // s: at 59.5 s the request is still pending and blocks Check, and at exactly 60 s it is
        // given up.
        clock += giveUp - 0.5;
        Frame();
        Assert.Empty(answers);
        Assert.False(handler.Check());

        clock += 0.5;
        Frame();
        Assert.Equal(["no reward"], answers);
        Assert.Equal(["广告加载或展示失败，请稍后重试"], Toasts());
        Assert.Contains(Host.Logs.Lines, l => l.Message.StartsWith("[Dirichlet] 激励视频加载/展示失败: 等待超时", StringComparison.Ordinal));

        backend.LastShow.Reward(true, "coin", 1, 0, "");  // a late report changes nothing
        backend.LastShow.Closed();
        Frame();
        Assert.Equal(["no reward"], answers);
    }
}
