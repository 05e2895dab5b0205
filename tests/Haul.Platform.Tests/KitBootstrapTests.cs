/*
 * Starts the kit as the desktop does and follows the ad handler and the analytics client together,
 * from start-up to the events the services store. The constructor points the analytics settings at
 * the in-process services before any test calls KitBootstrap.Run. StartedHandler then runs the
 * kit, publishes an ad handler and steps frames until it is ready. Time moves only when a test
 * steps or advances the scene, so videos and their callbacks play out under the test's control.
 */
using Haul.Engine;
using Haul.Engine.Platform;
using Haul.Platform.Tests.Support;
using Lumaro.Dirichlet;
using Lumaro.PostHog;
using Lumaro.Tarvik;

namespace Haul.Platform.Tests;

/// <summary>The kit as the desktop starts it, against the development services.</summary>
public sealed class KitBootstrapTests : IDisposable
{
    readonly GameSceneHost scene = new();
    readonly Services services = new();
    readonly List<string> answers = new();

    public KitBootstrapTests()
    {
        BuildSettings.SetOverride(PostHogConfig.ApiKeySetting, Services.Key);
        BuildSettings.SetOverride(PostHogConfig.HostSetting, services.AnalyticsHost);
        FrameLoop.AddHook(FrameStage.PreRender, AdHandler.Tick); // what boot does every frame
    }

    public void Dispose()
    {
        // The client goes first, while the services can still take what its shutdown sends. It may
        // be null if a test ended before one was made.
        DesktopKit.AnalyticsClient?.Shutdown();
        services.Dispose();
        scene.Dispose();
    }

    static void Wait(Task task) => Assert.True(task.Wait(TimeSpan.FromSeconds(30)), "the analytics worker did not finish");

    DirichletAdHandler StartedHandler()
    {
        KitBootstrap.Run();
        var handler = new DirichletAdHandler();
        // The handler is published before Init, and Init does not finish at once: frames have to
        // run until Check turns true.
        AdHandler.Ins = handler;
        handler.Init();
        scene.RunUntil(handler.Check, "the ad service did not become ready");
        return handler;
    }

    [Fact]
    public void Start_up_installs_the_two_modules_and_the_desktop_stand_ins()
    {
        KitBootstrap.Run();

        Assert.Equal(["dirichlet", "posthog"], TarvikSDK.InstalledModules);
        Assert.True(TvDirichletSDK.Instance.IsSupported);
        Assert.IsType<DesktopFailureDialog>(DirichletPlatform.FailureDialog);
        // Run only installs the modules; neither is ready at this point.
        Assert.False(TarvikSDK.IsReady("dirichlet") || TarvikSDK.IsReady("posthog"));
        Assert.True(Preferences.HasKey(InitialPreloadEnvironment.LaunchMarker));
    }

    [Fact]
    public void After_Init_the_services_receive_the_days_activity_and_the_impression_of_a_rewarded_video()
    {
        // The day is reckoned at UTC+8, matching the Asia/Shanghai zone the event reports. It is
        // taken before start-up and again at the check, so a run that crosses midnight still
        // passes.
        var day = DateTimeOffset.UtcNow.ToOffset(TimeSpan.FromHours(8)).ToString("yyyy-MM-dd");
        StartedHandler();
        Assert.Contains(scene.Host.Logs.Lines, l => l.Message == "[Dirichlet] 初始化成功，SDK 5.3.1.8");
        Assert.Contains(scene.Host.Logs.Lines, l => l.Message == "[Analytics] PostHog initialized");
        var client = DesktopKit.AnalyticsClient!;

        Wait(client.FlushAsync());
        // Single also proves that start-up reports the activity once and nothing else.
        var active = Assert.Single(services.Events).Properties;
        Assert.Equal((Application.productName, Application.version, Application.platform, Application.engineVersion, false, "Asia/Shanghai"),
            ((string)active["game_title"]!, (string)active["app_version"]!, (string)active["platform"]!,
             (string)active["orvex_version"]!, (bool)active["is_editor"]!, (string)active["analytics_timezone"]!));
        Assert.Equal((1, Application.identifier, true), ((int)active["tv_metrics_schema"]!, (string)active["app_id"]!, (bool)active["ad_source_connected"]!));
        Assert.Contains((string)active["metrics_day"]!, new[] { day, DateTimeOffset.UtcNow.ToOffset(TimeSpan.FromHours(8)).ToString("yyyy-MM-dd") });
        Assert.Equal(client.DistinctId, (string)active["distinct_id"]!);

        // The two callbacks are the possible answers, reward and no reward; recording both in one
        // list shows a double or contradictory answer.
        AdHandler.Ins.Show("AdBox3", () => answers.Add("reward"), () => answers.Add("no reward"));
        var video = DesktopAdVideoUI.Ins;
        scene.RunUntil(() => video.IsActive, "the video did not open");
        // 5.2 seconds are enough for the reward, while the 2 seconds of the early-close test are
        // not.
        scene.Host.Advance(5.2);
        Assert.Equal(["reward"], answers);      // granted while the video still shows
        scene.Ui.Click(scene.Ui.Get(video.Go!, "@BtnClose"));
        scene.Host.Step(2);
        // Closing after the reward must add no second answer.
        Assert.Equal(["reward"], answers);

        Wait(client.FlushAsync());
        // Picked by name, because the activity event is in the store as well.
        var impression = services.Events.Single(e => e.Event == "ad_impression").Properties;
        Assert.Matches("^rv1-[0-9a-f]{32}$", (string)impression["impression_id"]!);
        Assert.Equal(("tapadn", "rewarded", "1000101", "AdBox3"), ((string)impression["ad_provider"]!, (string)impression["ad_type"]!,
            (string)impression["placement_id"]!, (string)impression["ad_scenario"]!));

        // Neither the analytics key nor the ad media key may show up in any log line of the whole
        // run.
        var secrets = new[] { Services.Key, BuildSettings.Get(DirichletConfig.MediaKeySetting) };
        Assert.DoesNotContain(scene.Host.Logs.Lines, l => secrets.Any(s => l.Message.Contains(s, StringComparison.Ordinal)));
    }

    [Fact]
    public void Closing_the_video_early_answers_no_reward_and_nothing_but_the_activity_is_reported()
    {
        StartedHandler();
        AdHandler.Ins.Show("AdBox3", () => answers.Add("reward"), () => answers.Add("no reward"));
        var video = DesktopAdVideoUI.Ins;
        scene.RunUntil(() => video.IsActive, "the video did not open");
        // Closed before the reward is due, so only the no-reward callback may run.
        scene.Host.Advance(2);
        scene.Ui.Click(scene.Ui.Get(video.Go!, "@BtnClose"));
        scene.Host.Step(2);

        Assert.Equal(["no reward"], answers);
        Wait(DesktopKit.AnalyticsClient!.FlushAsync());
        // An impression is not reported for a video closed early, so the start-up activity stays
        // the only event.
        Assert.Equal(["app_active"], services.Events.Select(e => e.Event));
    }
}
