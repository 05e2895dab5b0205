/*
 * Drives the desktop ad video through its real panel in the game scene, and the failure dialog
 * through the shared popup. The constructor brings the service to Ready, waiting for the worker
 * and then stepping one frame to deliver the result. Play then requests a video and steps frames
 * until the panel is active; from there tests advance time, click or press keys, and compare the
 * labels with the calls the listener recorded. A second class runs the dialog on a bare host,
 * where its text can only go to the log.
 */
using Haul.Engine;
using Haul.Engine.Input;
using Haul.Engine.UI;
using Haul.Platform.Tests.Support;
using Lumaro.Dirichlet;
using UI;

namespace Haul.Platform.Tests.Ads;

/// <summary>The fake video's panel and the failure dialog, in the game scene.</summary>
public sealed class DesktopAdPanelsTests : IDisposable
{
    /// <summary>
    /// Field initializers run in textual order, so the scene exists before the backend takes the
    /// panel instance.
    /// </summary>
    readonly GameSceneHost scene = new();
    readonly DesktopAdBackend backend = new(DesktopAdVideoUI.Ins, TimeSpan.Zero);
    readonly List<string> calls = new();
    readonly TvDirichletSDK service;

    public DesktopAdPanelsTests()
    {
        // Preloading is switched off in the options, so the service gets by without a preload
        // environment.
        service = new TvDirichletSDK(backend, null, null, null);
        Assert.True(service.InitializeOptions(new DirichletOptions
        {
            mediaId = 1000001, mediaName = "Haul", mediaKey = "DesktopKey0000",
            rewarded = { new RewardPlacement { spaceId = 1000101, preloadAfterInitialization = false } },
        }, out _, ""));
        Assert.True(backend.InitializationWorker!.Wait(TimeSpan.FromSeconds(30)));
        scene.Host.Step();
        Assert.Equal(InitializationState.Ready, service.Initialization);
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Writes into the test's own list, so videos played in one test share it unless it is cleared.
    /// </summary>
    sealed class Listener(List<string> calls) : IRewardVideoAdListener
    {
        public void OnAdShow() => calls.Add("show");
        public void OnAdClick() { }
        public void OnAdClose() => calls.Add("close");
        public void OnRewardVerify(RewardVerifyArgs a) => calls.Add("reward");
        public void OnError(AdError e) => calls.Add("error " + e.Code);
    }

    DesktopAdVideoUI Play()
    {
        service.ShowRewarded(new Listener(calls), "AdBox3");
        var panel = DesktopAdVideoUI.Ins;
        scene.RunUntil(() => panel.IsActive, "the video panel did not open");
        return panel;
    }

    /// <summary>
    /// The path is relative to the panel's root object, so the panel must already be open.
    /// </summary>
    T Node<T>(UIPanel panel, string path) where T : Component => scene.Ui.Get(panel.Go!, path).GetComponent<T>()!;

    string Label(string node) => Node<Label>(DesktopAdVideoUI.Ins, node).text;

    [Fact]
    public void The_video_counts_down_to_the_reward_and_its_close_button_ends_it()
    {
        var panel = Play();
        Assert.Equal(["show"], calls);
        Assert.Equal("激励视频 · 广告位 1000101", Label("@Title"));
        Assert.Equal("5 秒后获得奖励", Label("@Countdown"));

        // The panel's template loads off the main thread, so a varying number of frames passed since the
        // video opened; count from the video's own start.
        scene.Host.Advance(2.05 - (DesktopAdBackend.RewardSeconds - panel.Playback!.SecondsLeft));
        // At 2.05 s there are 2.95 s left, which the label rounds up to 3. The bar shows the
        // elapsed share, 2.05 / 5 = 0.41, with some room for frame steps.
        Assert.Equal("3 秒后获得奖励", Label("@Countdown"));
        Assert.InRange(Node<Image>(panel, "Bar/@Progress").fillAmount, 0.38f, 0.46f);

        // 2.05 + 3.1 = 5.15 s, just past the reward.
        scene.Host.Advance(3.1);
        Assert.Equal(["show", "reward"], calls);
        Assert.Equal("奖励已到账，可以关闭", Label("@Countdown"));

        scene.Ui.Click(scene.Ui.Get(panel.Go!, "@BtnClose"));
        scene.Host.Step();
        Assert.Equal(["show", "reward", "close"], calls);
        Assert.False(panel.Active);
        Assert.False(service.IsBusy);
    }

    [Fact]
    public void Closing_the_panel_early_closes_the_video_without_a_reward_and_F_fails_it()
    {
        var panel = Play();
        scene.Host.Advance(1);
        panel.Close();
        // Seven seconds in total would have earned the reward had the video kept running behind
        // the closed panel.
        scene.Host.Advance(6);
        Assert.Equal(["show", "close"], calls);
        Assert.Null(panel.Playback);

        // The second video reports into the same list, so the first one's calls have to go.
        calls.Clear();
        Play();
        scene.Ui.PressKey(KeyCode.F);
        scene.Host.Step(2);
        Assert.Equal(["show", "error desktop_video_failed"], calls);
        Assert.False(panel.Active);
    }

    [Fact]
    public void The_failure_dialog_shows_in_the_confirm_dialog_and_is_dismissed_only_while_it_shows_its_text()
    {
        var dialog = new DesktopFailureDialog();
        var text = InitializationFailureDialog.BuildText(new AdError("init_timeout", "timed out", AdErrorSource.Sdk), retried: true);
        dialog.Show(text);
        scene.RunUntil(() => PopupUI.Ins.IsActive, "the dialog did not open");

        Assert.Equal("广告服务", Node<Label>(PopupUI.Ins, "Dialog/@Title").text);
        Assert.Contains(text, Node<Label>(PopupUI.Ins, "Dialog/@Content").text);
        dialog.Dismiss();
        Assert.False(PopupUI.Ins.Active);

        dialog.Show(text);
        // The popup is shared, and another message now occupies it. Dismiss must notice that the
        // text is no longer its own and leave the popup open.
        PopupUI.Ins.Set("提示", "另一个问题", null);
        dialog.Dismiss();
        Assert.True(PopupUI.Ins.Active);
    }
}

/// <summary>Without a panel manager the dialog text goes to the warning log.</summary>
public sealed class DesktopFailureDialogWithoutUITests : IDisposable
{
    /// <summary>
    /// A plain host without the game scene, so the dialog finds no panel manager.
    /// </summary>
    readonly Haul.Engine.Testing.HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_text_is_logged_as_a_warning()
    {
        new DesktopFailureDialog().Show("广告服务未初始化成功。");
        Assert.Contains(host.Logs.Lines, l => l.Level == LogLevel.Warning && l.Message == "[TvDirichlet] 广告服务未初始化成功。");
    }
}
