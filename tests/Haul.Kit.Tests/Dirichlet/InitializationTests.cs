/*
 * Drives the ad service through start-up, retry and failure with a scripted backend that answers
 * only when a test tells it to. A start goes to Initializing and a vendor success to Ready; a
 * first vendor failure begins one automatic retry without an event, and a second one ends in
 * Failed. Configuration faults reach Failed without calling the backend. The fixture f holds the
 * service together with the recorded state changes, failures, diagnostics and dialogs that the
 * tests compare.
 */
using Haul.Engine.Assets;
using Haul.Kit.Tests.Support;
using Lumaro.Dirichlet;

namespace Haul.Kit.Tests.Dirichlet;

public class InitializationTests : KitTest
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the recorded lists and counts
    /// start afresh each time.
    /// </summary>
    readonly ServiceFixture f = new();
    TvDirichletSDK Service => f.Service;

    static AdError Vendor(string code = "init_fail") => new(code, "vendor says no", AdErrorSource.Sdk);

    [Fact]
    public void A_valid_configuration_initializes_once_and_refuses_a_second_start()
    {
        Assert.Equal("等待游戏初始化", Service.Status);
        // True only means that the attempt began. The state stays Initializing until the backend
        // reports.
        Assert.True(f.Start());

        Assert.Equal(InitializationState.Initializing, Service.Initialization);
        Assert.Equal("等待官方 SDK 初始化结果", Service.Status);
        Assert.Equal(["Initialize"], f.Backend.Calls);
        Assert.Equal(OperationStage.InitializingSdk, Service.GetDiagnostics().Stage);

        // While initializing: refused, no new attempt, no event.
        Assert.False(Service.Initialize());
        Assert.Equal("正在初始化，请等待回调", Service.LastCallMessage);
        Assert.Single(f.Backend.Initializations);
        Assert.Equal([InitializationState.Initializing], f.Changes);

        f.Backend.SucceedInitialize();
        Assert.Equal(InitializationState.Ready, Service.Initialization);
        Assert.Equal("设备 SDK 已初始化", Service.Status);
        Assert.Equal([InitializationState.Initializing, InitializationState.Ready], f.Changes);
        Assert.Equal(OperationStage.Idle, Service.GetDiagnostics().Stage);

        Assert.False(Service.Initialize());
        Assert.Equal("SDK 已初始化，不能在运行中切换媒体配置", Service.LastCallMessage);
        Assert.False(Service.RetryInitialization());
        Assert.Equal("仅在初始化流程失败后可以重试", Service.LastCallMessage);
        Assert.Empty(f.Dialog.Shown);
        // One dismissal in total: the success and the three refused calls must not add to the one
        // belonging to the start.
        Assert.Equal(1, f.Dialog.Dismissed);
    }

    [Fact]
    public void A_vendor_failure_is_retried_once_then_fails_with_one_event_and_a_dialog()
    {
        f.Start();
        // The first failure uses up the automatic retry. From outside only the diagnostics tell:
        // the state stays Initializing, and neither a failure event nor a dialog appears.
        f.Backend.FailInitialize(Vendor());

        Assert.Equal(InitializationState.Initializing, Service.Initialization);
        // The retry's status is logged, then the new attempt waits for the vendor again.
        Assert.Contains("初始化失败，正在自动重试（1/1）：Sdk / init_fail: vendor says no", f.Diagnostics);
        Assert.Equal("等待官方 SDK 初始化结果", Service.Status);
        Assert.Equal(2, f.Backend.Initializations.Count);
        Assert.Empty(f.Failures);
        Assert.Empty(f.Dialog.Shown);

        f.Backend.FailInitialize(Vendor("second"));

        Assert.Equal(InitializationState.Failed, Service.Initialization);
        Assert.Equal("初始化失败：Sdk / second: vendor says no", Service.Status);
        Assert.Equal("second", Service.LastInitializationError!.Code);
        Assert.Equal([InitializationState.Initializing, InitializationState.Failed], f.Changes);
        Assert.Equal("second", Assert.Single(f.Failures).Code);
        var (error, retried) = Assert.Single(f.Dialog.Shown);
        Assert.Equal("second", error.Code);
        // The flag tells the dialog that the automatic retry was already spent, which changes its
        // wording.
        Assert.True(retried);
        Assert.Equal(2, Service.GetDiagnostics().InitializationAttempt);
        Assert.True(Service.CanRetry);

        // A stale report of either attempt changes nothing now.
        f.Backend.SucceedInitialize(0);
        f.Backend.FailInitialize(Vendor(), 1);
        Assert.Equal(InitializationState.Failed, Service.Initialization);
        Assert.Single(f.Failures);

        // A later Initialize is a manual retry with its own automatic retry.
        Assert.True(Service.Initialize());
        Assert.Equal("已启动初始化流程，结果以回调为准", Service.LastCallMessage);
        Assert.Null(Service.LastInitializationError);
        Assert.Equal(2, f.Dialog.Dismissed);
        // This failure would end in Failed if the manual start had not been given a new automatic
        // retry.
        f.Backend.FailInitialize(Vendor());
        Assert.Equal(InitializationState.Initializing, Service.Initialization);
        f.Backend.SucceedInitialize();
        Assert.Equal(InitializationState.Ready, Service.Initialization);
    }

    [Fact]
    public void A_success_on_the_automatic_retry_is_ready_without_dialog_and_a_late_first_success_is_ignored()
    {
        f.Start();
        f.Backend.FailInitialize(Vendor());

        // Attempt 0 was given up when the retry began, so even its success must not make the
        // service ready; only attempt 1 counts now.
        f.Backend.SucceedInitialize(0);
        Assert.Equal(InitializationState.Initializing, Service.Initialization);

        f.Backend.SucceedInitialize(1);
        Assert.Equal(InitializationState.Ready, Service.Initialization);
        Assert.Empty(f.Dialog.Shown);
        Assert.Empty(f.Failures);
        Assert.Equal([InitializationState.Initializing, InitializationState.Ready], f.Changes);
    }

    [Fact]
    public void A_missing_configuration_fails_at_once_without_dialog_or_retry()
    {
        // No asset is registered, so the service goes straight to Failed without passing through
        // Initializing. The attempt is still counted, as 1.
        Assert.False(Service.Initialize());

        Assert.Equal(InitializationState.Failed, Service.Initialization);
        Assert.Equal("初始化失败：Plugin / configuration_missing: 缺少广告插件配置。", Service.LastCallMessage);
        Assert.Equal([InitializationState.Failed], f.Changes);
        Assert.Single(f.Failures);
        Assert.Empty(f.Backend.Calls);
        Assert.Empty(f.Dialog.Shown);
        Assert.Equal(1, Service.GetDiagnostics().InitializationAttempt);
        // There is no configuration to retry with, so RetryInitialization refuses; Initialize
        // remains the way forward because it looks for an asset anew.
        Assert.False(Service.CanRetry);
        Assert.False(Service.RetryInitialization());

        // Failed without a configuration: the next Initialize looks for one again.
        ConfigAssets.Register(Project(_ => { }));
        Assert.True(Service.Initialize());
        Assert.Equal(InitializationState.Initializing, Service.Initialization);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_invalid_configuration_shows_the_dialog_only_when_it_asks_for_it(bool dialog)
    {
        ConfigAssets.Register(Project(c =>
        {
            // One above the limit of 30, so validation fails before the backend is called. That is
            // why the dialog, if shown, says that nothing was retried.
            c.initializationTimeoutSeconds = 31;
            c.showInitializationFailureDialog = dialog;
        }));

        Assert.False(Service.Initialize());

        Assert.Equal("project_config_invalid", Service.LastInitializationError!.Code);
        Assert.Equal("初始化超时必须为 5–30 秒的整数", Service.LastInitializationError.Message);
        Assert.Equal(dialog ? 1 : 0, f.Dialog.Shown.Count);
        if (dialog) Assert.False(f.Dialog.Shown[0].Retried);
        Assert.Empty(f.Backend.Calls);
    }

    [Fact]
    public void Two_project_configurations_fail_to_load()
    {
        ConfigAssets.Register(Project(_ => { }));
        ConfigAssets.Register(Project(_ => { }));

        Assert.False(Service.Initialize());

        // The lookup throws when it finds two candidates. The service turns that into an error
        // with its own code, distinct from project_config_invalid, and returns false.
        Assert.Equal("project_config_load_failed", Service.LastInitializationError!.Code);
        Assert.StartsWith("已加载多份 Dirichlet 项目配置", Service.LastInitializationError.Message);
        Assert.Empty(f.Dialog.Shown);
    }

    [Fact]
    public void The_project_configuration_reaches_the_backend_as_a_session_copy()
    {
        var project = Project(c => c.rewarded[0].rewardAmount = 0);
        ConfigAssets.Register(project);

        Assert.True(Service.Initialize());

        var used = Assert.Single(f.Backend.Initialized);
        Assert.NotSame(project, used);
        Assert.True(used.isSessionSnapshot);
        // The amount of 0 becomes 1 in the copy given to the backend, while the registered asset
        // keeps its 0.
        Assert.Equal(1, used.Reward!.rewardAmount);
        Assert.Equal(0, project.Reward!.rewardAmount);
    }

    [Fact]
    public void A_handler_that_retries_during_the_failed_event_cuts_the_rest_off()
    {
        var later = new List<InitializationState>();
        // Handlers run in the order they subscribed: the fixture's, this one, then later.Add.
        // Retrying here moves the service back to Initializing while Failed is still being
        // announced, so the remaining handlers and InitializationFailed would be reporting a state
        // that is over.
        Service.InitializationChanged += s =>
        {
            if (s == InitializationState.Failed) Service.RetryInitialization();
        };
        Service.InitializationChanged += later.Add;
        f.Start();
        f.Backend.FailInitialize(Vendor());
        f.Backend.FailInitialize(Vendor());

        // The fixture's own handler ran first and saw both; the one after the retrying handler never saw Failed.
        Assert.Equal(InitializationState.Initializing, Service.Initialization);
        Assert.DoesNotContain(InitializationState.Failed, later);
        Assert.Empty(f.Failures);
        // Three attempts: the start, its automatic retry, and the retry made by the handler.
        Assert.Equal(3, f.Backend.Initializations.Count);
    }

    [Fact]
    public void The_permission_step_runs_before_the_vendor_and_is_kept_for_the_automatic_retry()
    {
        f.Start(o => o.requestPermissionsBeforeInitialization = true);

        Assert.Equal(["Permissions"], f.Backend.Calls);
        Assert.Equal(OperationStage.WaitingPermissions, Service.GetDiagnostics().Stage);
        Assert.Equal([InitializationState.Initializing], f.Changes);

        // The vendor start hangs on this callback. Until it comes the service already counts as
        // Initializing, but the backend has seen no Initialize call.
        f.Backend.CompletePermissions();
        Assert.Equal(["Permissions", "Initialize"], f.Backend.Calls);
        Assert.Equal("等待官方 SDK 初始化结果", Service.Status);
        Assert.Contains("权限步骤结束，开始初始化官方 SDK", f.Diagnostics);

        // A second completion of the same step starts nothing more.
        f.Backend.CompletePermissions();
        Assert.Single(f.Backend.Initializations);

        f.Backend.FailInitialize(Vendor());
        // The automatic retry repeats only the vendor call; a permission step that has completed
        // is not run again.
        Assert.Equal(["Permissions", "Initialize", "Initialize"], f.Backend.Calls);
    }

    [Fact]
    public void Permission_failures_and_backend_exceptions_become_initialization_errors()
    {
        // An exception thrown by the permission call must end as an error on the service, not
        // escape from Start; its text becomes the error's message.
        f.Backend.PermissionsThrow = new InvalidOperationException("权限申请已在进行中");
        f.Start(o => o.requestPermissionsBeforeInitialization = true);
        Assert.Equal(InitializationState.Failed, Service.Initialization);
        Assert.Equal("permission_request_exception", Service.LastInitializationError!.Code);
        Assert.Equal("权限申请已在进行中", Service.LastInitializationError.Message);

        var other = new ServiceFixture();
        other.Backend.InitializeThrows = new Exception("boom");
        // The backend throws inside the call, so the service has already failed when Start
        // returns, and the result is false.
        Assert.False(other.Start());
        Assert.Equal("init_exception", other.Service.LastInitializationError!.Code);
        Assert.Equal("初始化失败：Plugin / init_exception: boom", other.Service.Status);

        var third = new ServiceFixture();
        third.Start(o => o.requestPermissionsBeforeInitialization = true);
        // A failed permission step also gets the automatic retry, and there the step is asked
        // again, hence two requests. The null error is tolerated, and the error of the second
        // failure is the one kept.
        third.Backend.FailPermissions(null!);
        third.Backend.FailPermissions(Vendor("denied"));
        Assert.Equal("denied", third.Service.LastInitializationError!.Code);
        Assert.Equal(2, third.Backend.PermissionRequests.Count);
    }

    [Fact]
    public void A_failure_without_an_error_gets_a_default_one()
    {
        f.Start(o => o.showInitializationFailureDialog = false);
        // Null is given for both attempts, since the first merely starts the retry and the default
        // error shows only after the second.
        f.Backend.FailInitialize(null!);
        f.Backend.FailInitialize(null!);

        Assert.Equal("Plugin / init_error: SDK 未提供初始化错误详情", Service.LastInitializationError!.ToString());
        Assert.Empty(f.Dialog.Shown);
        Assert.Single(f.Failures);
    }

    [Fact]
    public void An_unsupported_backend_refuses_and_says_why()
    {
        f.Backend.IsSupported = false;

        Assert.False(Service.Initialize());

        Assert.Equal("当前环境仅预览；本版仅支持 Android 设备 SDK", Service.LastCallMessage);
        Assert.Equal(Service.LastCallMessage, Service.Status);
        // A refusal is not a failure: the state does not move and no event is raised, only the
        // message and status change.
        Assert.Equal(InitializationState.NotInitialized, Service.Initialization);
        Assert.Empty(f.Changes);
    }

    [Fact]
    public void A_retired_service_refuses_everything_silently()
    {
        f.Start();
        Service.Retire();
        // Cleared after retiring, so the emptiness check below covers just the calls made on the
        // ended service.
        f.Diagnostics.Clear();

        Assert.False(Service.Initialize());
        Assert.Equal("会话已结束", Service.LastCallMessage);
        Assert.Equal("会话已结束", Service.Status);
        Assert.Equal(InitializationState.NotInitialized, Service.Initialization);
        // The vendor may still answer an attempt begun before the end; that answer must not bring
        // the service back to Ready.
        f.Backend.SucceedInitialize();
        Assert.Equal(InitializationState.NotInitialized, Service.Initialization);
        Assert.Empty(f.Diagnostics);
        Assert.Empty(Logs.Lines);
    }

    [Fact]
    public void Throwing_handlers_and_dialogs_are_logged_and_do_not_reach_the_caller()
    {
        var reached = new List<string>();
        Service.InitializationChanged += _ => throw new InvalidOperationException("handler one");
        Service.InitializationChanged += s => reached.Add(s.ToString());
        Service.Diagnostic += _ => throw new InvalidOperationException("log handler");
        Service.InitializationFailed += _ => throw new InvalidOperationException("failed handler");
        // A second service on the same backend, with a dialog that throws from both methods. The
        // first service finishes its two attempts before this one starts, so the later failures
        // reach this one's attempts.
        var service = new TvDirichletSDK(f.Backend, null, f.Environment, new ThrowingDialog());
        service.InitializationChanged += s => reached.Add("other " + s);

        Assert.True(f.Start());
        f.Backend.FailInitialize(Vendor());
        f.Backend.FailInitialize(Vendor());
        Assert.True(service.InitializeOptions(ServiceFixture.Options(), out _, null));
        f.Backend.FailInitialize(Vendor());
        f.Backend.FailInitialize(Vendor());

        // Each service announces two states; the automatic retry adds none. The handler after the
        // throwing one is still called, which shows that handlers are run one by one, not as a
        // single delegate call.
        Assert.Equal(["Initializing", "Failed", "other Initializing", "other Failed"], reached);
        Assert.Equal(InitializationState.Failed, service.Initialization);
        Assert.Contains(Logs.Lines, l => l.Message.Contains("handler one"));
        Assert.Contains(Logs.Lines, l => l.Message.Contains("dialog broke"));
    }

    sealed class ThrowingDialog : IInitializationFailureDialog
    {
        public void Show(AdError error, bool retried) => throw new InvalidOperationException("dialog broke");
        public void Dismiss() => throw new InvalidOperationException("dialog broke");
    }

    /// <summary>
    /// Builds a valid asset but does not register it. The braces after rewarded call Add on the
    /// list a new config already has, so that list must start empty for the result to hold exactly
    /// one placement. The change comes last and can override any field.
    /// </summary>
    static DirichletConfig Project(Action<DirichletConfig> change)
    {
        var config = new DirichletConfig
        {
            unifiedConfig = true,
            mediaId = 1001,
            mediaName = "Haul",
            mediaKey = ServiceFixture.MediaKey,
            rewarded = { new RewardPlacement { spaceId = ServiceFixture.SpaceId, preloadAfterInitialization = false } },
        };
        change(config);
        return config;
    }
}
