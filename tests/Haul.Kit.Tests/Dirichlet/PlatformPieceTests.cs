/*
 * Tests the parts around the ad service on their own: the permission step and its batch, the
 * failure dialog's text and where it is shown, the choice of backend, and the callback that
 * carries vendor reports to the main thread. PlatformPieceTests uses fakes and calls everything on
 * the test's thread. InitializationCallbackTests reports from a real worker thread, and the host
 * delivers those reports only when it is stepped.
 */
using Haul.Engine;
using Haul.Engine.Testing;
using Haul.Kit.Tests.Support;
using Lumaro.Dirichlet;

namespace Haul.Kit.Tests.Dirichlet;

public class PlatformPieceTests : KitTest
{
    const string Phone = "android.permission.READ_PHONE_STATE";
    const string Location = "android.permission.ACCESS_COARSE_LOCATION";

    /// <summary>
    /// Stands in for the system's permission prompt. It keeps the answer callback so that a test
    /// can answer one permission at a time, in any order and more than once.
    /// </summary>
    sealed class FakePermissions(params string[] granted) : IRuntimePermissions
    {
        public readonly List<string[]> Requests = new();
        public Action<string>? Answer;
        public Exception? Throws;

        public bool IsGranted(string permission) => granted.Contains(permission);

        public void Request(IReadOnlyList<string> permissions, Action<string> answered)
        {
            // Recorded before the throw, so the failing test can still check what was asked for.
            Requests.Add(permissions.ToArray());
            if (Throws != null) throw Throws;
            Answer = answered;
        }
    }

    [Fact]
    public void Granted_permissions_complete_inside_the_call()
    {
        var permissions = new FakePermissions(Phone, Location);
        int done = 0;

        // With nothing missing the callback runs before the method returns, so a caller must be
        // ready for completion inside its own call.
        new AdvertisingPermissionStep(permissions).RequestPermissionsIfNeeded(() => done++, _ => Assert.Fail("no failure"));

        Assert.Equal(1, done);
        Assert.Empty(permissions.Requests);
    }

    [Fact]
    public void Only_missing_permissions_are_asked_and_any_answer_completes_the_step()
    {
        var permissions = new FakePermissions(Phone);
        var step = new AdvertisingPermissionStep(permissions);
        int done = 0;

        step.RequestPermissionsIfNeeded(() => done++, _ => { });
        Assert.Equal([Location], Assert.Single(permissions.Requests));
        Assert.True(step.IsRunning);

        // A second call while the first is open throws instead of replacing the callbacks; the
        // first caller still gets its completion below.
        var again = Assert.Throws<InvalidOperationException>(() => step.RequestPermissionsIfNeeded(() => { }, _ => { }));
        Assert.Equal("权限申请已在进行中", again.Message);

        // Phone was already granted and so was never asked for; an answer for it must not complete
        // the step. Location is the one outstanding answer, and its repeat afterwards does
        // nothing.
        permissions.Answer!(Phone);
        Assert.Equal(0, done);
        permissions.Answer(Location); // denied counts as answered
        permissions.Answer(Location);
        Assert.Equal(1, done);
        Assert.False(step.IsRunning);
    }

    [Fact]
    public void A_request_that_throws_reports_and_frees_the_step()
    {
        var permissions = new FakePermissions { Throws = new InvalidOperationException("no activity") };
        var step = new AdvertisingPermissionStep(permissions);
        AdError? failure = null;

        step.RequestPermissionsIfNeeded(() => Assert.Fail("not completed"), e => failure = e);

        Assert.Equal("Plugin / permission_request_exception: no activity", failure!.ToString());
        // The step must be free again after the exception, or each later request would be refused
        // as already running.
        Assert.False(step.IsRunning);
        Assert.Equal([Phone, Location], permissions.Requests[0]);
    }

    [Fact]
    public void A_batch_completes_once_and_not_after_cancel()
    {
        int done = 0;
        var batch = new PermissionRequestBatch([Phone, Location], () => done++);
        // CAMERA is not in the batch and the second Phone answer is a repeat, so neither counts:
        // Location is still open and done stays 0.
        batch.Resolve("android.permission.CAMERA");
        batch.Resolve(Phone);
        batch.Resolve(Phone);
        Assert.Equal(0, done);
        batch.Resolve(Location);
        Assert.Equal(1, done);
        Assert.False(batch.IsArmed);

        var cancelled = new PermissionRequestBatch([Phone], () => done++);
        cancelled.Cancel();
        // This answer would complete the one-item batch; after Cancel the count stays at the 1
        // left by the first batch.
        cancelled.Resolve(Phone);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// Rows give the error, the retried flag, the expected opening and the reason block. Texts are
    /// trimmed, and a blank reason or code gets a default. A time-out is recognised from the code
    /// or the message, whatever the case: "-8" with "socket TIMEOUT" counts because of its message,
    /// Init_TimeOut because of its code.
    /// </summary>
    public static TheoryData<AdError?, bool, string, string> Dialogs => new()
    {
        { new AdError("init_fail", "  网络错误  ", AdErrorSource.Sdk), true, "已自动重试一次，广告服务仍未初始化成功。", "原因：网络错误\n错误码：init_fail" },
        { new AdError("init_fail", "网络错误", AdErrorSource.Sdk), false, "广告服务未初始化成功。", "原因：网络错误\n错误码：init_fail" },
        { new AdError(" ", " ", AdErrorSource.Sdk), false, "广告服务未初始化成功。", "原因：SDK 未提供具体原因\n错误码：init_error" },
        { null, false, "广告服务未初始化成功。", "原因：SDK 未提供具体原因\n错误码：init_error" },
        { new AdError("Init_TimeOut", "", AdErrorSource.Sdk), true, "已自动重试", "原因：初始化超时（SDK 未提供具体原因）\n错误码：Init_TimeOut" },
        { new AdError("-8", "request Timed Out", AdErrorSource.Sdk), true, "已自动重试", "原因：初始化超时（request Timed Out）\n错误码：-8" },
        { new AdError("-8", "socket TIMEOUT", AdErrorSource.Sdk), true, "已自动重试", "原因：初始化超时（socket TIMEOUT）\n错误码：-8" },
        { new AdError("-9", "请求超时", AdErrorSource.Sdk), true, "已自动重试", "原因：初始化超时（请求超时）\n错误码：-9" },
    };

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void The_failure_dialog_names_the_reason_and_code(AdError? error, bool retried, string start, string middle)
    {
        var text = InitializationFailureDialog.BuildText(error, retried);

        Assert.StartsWith(start, text);
        // The reason block must stand between blank lines, apart from the opening and the closing
        // advice.
        Assert.Contains("\n\n" + middle + "\n\n", text);
        Assert.EndsWith("当前无法观看广告获取奖励（可截图并加入 Q 群联系管理员反馈），但仍可继续游戏。", text);
    }

    sealed class RecordingView : IFailureDialogView
    {
        public readonly List<string> Calls = new();
        public void Show(string text) => Calls.Add("show " + text);
        public void Dismiss() => Calls.Add("dismiss");
    }

    [Fact]
    public void The_dialog_shows_in_the_installed_view_or_else_in_the_log()
    {
        var dialog = new InitializationFailureDialog();
        var error = new AdError("x", "y", AdErrorSource.Sdk);

        dialog.Show(error, false);
        dialog.Dismiss();
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("[TvDirichlet] 广告服务未初始化成功。", StringComparison.Ordinal));

        var view = new RecordingView();
        // Installed after the dialog object was made, yet the next Show uses it: the view is
        // looked up on each call, not in the constructor.
        DirichletPlatform.FailureDialog = view;
        dialog.Show(error, true);
        dialog.Dismiss();
        Assert.Equal(["show " + InitializationFailureDialog.BuildText(error, true), "dismiss"], view.Calls);
    }

    [Fact]
    public void The_service_runs_over_the_installed_backend_or_reports_unsupported()
    {
        Assert.False(TvDirichletSDK.Instance.IsSupported);

        var backend = new Haul.Testing.ScriptedAdBackend();
        DirichletPlatform.BackendFactory = () => backend;
        // Taken before the reset so that the test can see what becomes of it: Reset ends the old
        // service, and the next Instance is a new one over the installed backend.
        var old = TvDirichletSDK.Instance;
        TvDirichletSDK.Reset();

        Assert.NotSame(old, TvDirichletSDK.Instance);
        Assert.Equal("会话已结束", old.Status);
        Assert.True(TvDirichletSDK.Instance.IsSupported);
    }
}

/// <summary>The initialization listener, with a real main thread and a worker.</summary>
public class InitializationCallbackTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    static void OnWorker(Action report)
    {
        // Join waits until the report has been made, so the checks that follow do not race with
        // the worker.
        var worker = new Thread(() => report());
        worker.Start();
        worker.Join();
    }

    [Fact]
    public void Reports_from_a_worker_are_delivered_once_on_the_main_thread()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        var delivered = new List<string>();
        var callback = new InitializationCallback(SynchronizationContext.Current!,
            () => delivered.Add("success on " + (Environment.CurrentManagedThreadId == mainThread ? "main" : "worker")),
            e => delivered.Add("failure " + e.Code));

        OnWorker(() =>
        {
            // The first report settles the callback; the error after it and the success from
            // another worker are dropped.
            callback.onSuccess();
            callback.onError("late", "second report");
        });
        OnWorker(callback.onSuccess);

        Assert.True(callback.IsCompleted);
        // Completion is recorded at the report itself, but the receiver waits for the main thread
        // to be stepped.
        Assert.Empty(delivered);
        host.Step();
        // Further steps give a wrongly queued second delivery the chance to show up.
        host.Step(3);
        Assert.Equal(["success on main"], delivered);
    }

    [Fact]
    public void An_error_report_is_an_sdk_error_and_a_throwing_receiver_is_logged()
    {
        AdError? received = null;
        var callback = new InitializationCallback(SynchronizationContext.Current!, () => { }, e =>
        {
            // Stored before the throw, so the test can check the error that arrived. The exception
            // must end in the log and not come out of host.Step.
            received = e;
            throw new InvalidOperationException("receiver broke");
        });

        OnWorker(() => callback.onError("init_timeout", "timed out"));
        host.Step();

        Assert.Equal("Sdk / init_timeout: timed out", received!.ToString());
        Assert.Contains(host.Logs.Lines, l => l.Message.Contains("receiver broke"));
    }
}
