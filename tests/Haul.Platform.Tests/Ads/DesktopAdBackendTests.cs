/*
 * Runs the desktop ad backend under TvDirichletSDK in a headless host, without a video panel.
 * Initialization does its work on a worker thread, but the service learns the result only when the
 * host steps a frame, so tests wait for the worker first and then step. After that the host's
 * simulated time drives the video, and a listener records the callbacks as text in the order they
 * arrive. Other tests cover a call from the wrong thread and the setting that makes initialization
 * fail.
 */
using Haul.Engine.Input;
using Haul.Engine.Testing;
using Lumaro.Dirichlet;

namespace Haul.Platform.Tests.Ads;

public class DesktopAdBackendTests : IDisposable
{
    /// <summary>
    /// A frame is 0.1 s of simulated time, so Advance(4.8) covers about 48 frames.
    /// </summary>
    readonly HeadlessHost host = new(frameSeconds: 0.1);
    readonly DesktopAdBackend backend = new(null, TimeSpan.Zero);
    readonly Dialog dialog = new();
    readonly Listener listener = new();
    readonly TvDirichletSDK service;

    public DesktopAdBackendTests() =>
        service = new TvDirichletSDK(backend, null, new LaterLaunch(), dialog);

    public void Dispose()
    {
        // Environment variables belong to the whole process; left set, this one would make
        // initialization fail in later tests.
        Environment.SetEnvironmentVariable("HAUL_FAKE_AD", null);
        host.Dispose();
    }

    static DirichletOptions Options() => new()
    {
        mediaId = 1000001,
        mediaName = "Haul",
        mediaKey = "DesktopKey0000",
        rewarded = { new RewardPlacement { spaceId = 1000101, rewardName = "金币", rewardAmount = 3 } },
    };

    /// <summary>
    /// Call it after initialization has started, since the worker is null before that. The 30
    /// seconds only bound a hang.
    /// </summary>
    void WaitForWorker()
    {
        var worker = backend.InitializationWorker!;
        Assert.True(worker.Wait(TimeSpan.FromSeconds(30)), "the initialization worker did not finish");
    }

    void MakeReady()
    {
        Assert.True(service.InitializeOptions(Options(), out _, ""));
        WaitForWorker();
        // A finished worker alone must not change the state; the success callback waits for the
        // next frame.
        Assert.Equal(InitializationState.Initializing, service.Initialization);
        host.Step();
        Assert.Equal(InitializationState.Ready, service.Initialization);
    }

    [Fact]
    public void Initialization_is_ready_on_the_next_frame_and_names_no_key()
    {
        MakeReady();

        // The placement leaves preloading at its default and LaterLaunch reports a later launch,
        // so the preload needs no delay; its Delay method throws if one is requested.
        Assert.True(service.WasPreloadInvoked);
        Assert.Contains(host.Logs.Lines, l => l.Message == "[TvDirichlet] 桌面广告 SDK 初始化：媒体 ID 1000001，媒体名称 Haul");
        Assert.DoesNotContain(host.Logs.Lines, l => l.Message.Contains("DesktopKey0000"));
    }

    [Fact]
    public void The_video_rewards_after_five_seconds_and_ends_when_closed()
    {
        MakeReady();
        service.ShowRewarded(listener, "AdExtras");
        Assert.Empty(listener.Calls);

        // The request returns before the video opens, and the show callback comes with the next
        // frame.
        host.Step();
        Assert.Equal(["show"], listener.Calls);
        Assert.Equal(RewardedState.Showing, service.Rewarded);
        Assert.Equal("激励视频 · 广告位 1000101", backend.Playback!.Title);
        // With the step above this makes about 4.9 s of the 5, so no reward is due yet; the range
        // allows for frame rounding. Another 0.3 s crosses the mark.
        host.Advance(4.8);
        Assert.Equal(["show"], listener.Calls);
        Assert.InRange(backend.Playback.SecondsLeft, 0.01, 0.3);

        host.Advance(0.3);
        Assert.Equal(["show", "reward True 金币 3"], listener.Calls);
        Assert.True(backend.Playback.IsRewarded);
        backend.Playback.Close();
        // Closing twice must report close once.
        backend.Playback.Close();

        Assert.Equal(["show", "reward True 金币 3", "close"], listener.Calls);
        Assert.False(service.IsBusy);
        host.Step();
        Assert.Null(Haul.Engine.SceneObject.Find(DesktopAdPlayback.ObjectName));
    }

    [Fact]
    public void Closing_early_gives_no_reward_and_F_makes_the_video_fail()
    {
        MakeReady();
        service.ShowRewarded(listener, "AdExtras");
        host.Advance(2);
        backend.Playback!.Close();
        // Runs past the reward time to prove that a closed video pays nothing late.
        host.Advance(5);
        Assert.Equal(["show", "close"], listener.Calls);

        var second = new Listener();
        service.ShowRewarded(second, "AdFastGet");
        var ui = new UiDriver(host);
        // The video has to be open before F is pressed. The 6 s that follow show that neither a
        // reward nor a close comes after the error.
        host.Step();
        ui.PressKey(KeyCode.F);
        host.Advance(6);
        Assert.Equal(["show", "error desktop_video_failed"], second.Calls);
        Assert.False(backend.Playback.IsPlaying);
    }

    [Fact]
    public void Initialization_off_the_main_thread_is_refused()
    {
        AdError? failure = null;
        var worker = new Thread(() => backend.Initialize(Options(), () => Assert.Fail("no success"), e => failure = e));
        worker.Start();
        worker.Join();

        // No frame is stepped here: the refusal arrives without the host, and no worker was
        // started.
        Assert.Equal("Plugin / orvex_thread_required: 请在 Orvex 主线程调用初始化。", failure!.ToString());
        Assert.Null(backend.InitializationWorker);
    }

    [Fact]
    public void The_initfail_setting_times_out_twice_and_shows_the_dialog()
    {
        Environment.SetEnvironmentVariable("HAUL_FAKE_AD", DesktopAdBackend.InitFailValue);

        Assert.True(service.InitializeOptions(Options(), out _, ""));
        // Each round is one attempt: the first timeout makes the service retry, which starts a new
        // worker, and the second one ends in Failed.
        WaitForWorker();
        host.Step();
        WaitForWorker();
        host.Step();

        Assert.Equal(InitializationState.Failed, service.Initialization);
        Assert.Equal("Sdk / init_timeout: initialization timed out after 5000 ms", service.LastInitializationError!.ToString());
        // Single also proves that the dialog was shown once for the two timeouts, with the retried
        // flag that adds the opening sentence about the retry.
        var text = InitializationFailureDialog.BuildText(dialog.Shown.Single().Error, dialog.Shown[0].Retried);
        Assert.Contains("原因：初始化超时（initialization timed out after 5000 ms）", text);
        Assert.StartsWith("已自动重试一次", text);
    }

    sealed class Listener : IRewardVideoAdListener
    {
        public readonly List<string> Calls = new();
        public void OnAdShow() => Calls.Add("show");
        public void OnAdClick() => Calls.Add("click");
        public void OnAdClose() => Calls.Add("close");
        /// <summary>
        /// Reward details go into the text, so a verified reward of 3 reads "reward True 金币 3".
        /// </summary>
        public void OnRewardVerify(RewardVerifyArgs a) => Calls.Add($"reward {a.IsVerified} {a.RewardName} {a.RewardAmount}");
        public void OnError(AdError e) => Calls.Add("error " + e.Code);
    }

    sealed class Dialog : IInitializationFailureDialog
    {
        public readonly List<(AdError Error, bool Retried)> Shown = new();
        public void Show(AdError error, bool retried) => Shown.Add((error, retried));
        public void Dismiss() { }
    }

    /// <summary>Not the first launch: the preload runs at once.</summary>
    sealed class LaterLaunch : IInitialPreloadEnvironment
    {
        public bool IsFirstLaunch => false;
        public string AppVersion => "1.0.0";
        public long BuildUtcSeconds => 0;
        public long LaunchUtcSeconds => 0;
        public IDisposable Delay(double seconds, Action completed) => throw new InvalidOperationException("no delay expected");
    }
}
