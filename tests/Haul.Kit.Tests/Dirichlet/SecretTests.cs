/*
 * Takes one service through failed starts, a manual retry and a failed ad, gathering the text it
 * gives out, then looks for the media key in it. Diagnostics, status, messages and the failure
 * view write to one list, which is searched together with the log lines.
 */
using Haul.Engine;
using Haul.Kit.Tests.Support;
using Lumaro.Dirichlet;

namespace Haul.Kit.Tests.Dirichlet;

public class SecretTests : KitTest
{
    [Fact]
    public void The_media_key_reaches_no_log_status_message_or_dialog()
    {
        var f = new ServiceFixture();
        var texts = new List<string>();
        // Shares the texts list, so words meant for the failure view are searched as well.
        var view = new CapturingView(texts);
        DirichletPlatform.FailureDialog = view;
        var service = new TvDirichletSDK(f.Backend, () => f.Clock.Now, f.Environment, new InitializationFailureDialog());
        // Both handlers are attached before initialization, so the texts of the start are caught
        // too.
        service.Diagnostic += texts.Add;
        service.InitializationChanged += _ => texts.Add(service.Status);
        f.Environment.IsFirstLaunch = true;
        f.Environment.BuildUtcSeconds = 1798329600;
        // 100 seconds after the build, inside the two-hour window, so the restriction's diagnostic
        // is among the texts.
        f.Environment.LaunchUtcSeconds = 1798329700;
        var options = ServiceFixture.Options(o =>
        {
            // Debug logging is on so that its output is part of the search.
            o.debugLogging = true;
            o.rewarded[0].preloadAfterInitialization = true;
            o.rewarded[0].skipPreloadForRecentBuild = true;
        });

        Assert.True(service.InitializeOptions(options, out var message, "player"));
        texts.Add(message);
        f.Backend.FailInitialize(new AdError("e1", "first", AdErrorSource.Sdk));
        f.Backend.FailInitialize(new AdError("e2", "second", AdErrorSource.Sdk));
        service.RetryInitialization();
        f.Backend.SucceedInitialize();
        var listener = new ListenerLog();
        service.ShowRewarded(listener, "AdExtras");
        f.Backend.LastShow.Failed(null);
        texts.Add(service.LastCallMessage!);
        texts.Add(service.GetDiagnostics().ToString());

        // This check and the next prove that logs and retry texts were really collected; with
        // empty lists the search for the key would pass without testing anything.
        Assert.Contains(Logs.Lines, l => l.Message.StartsWith("[Dirichlet Integration] ", StringComparison.Ordinal));
        Assert.Contains(texts, t => t.Contains("已自动重试一次"));
        var leaks = Logs.Lines.Select(l => l.Message).Concat(texts).Where(t => t.Contains(ServiceFixture.MediaKey)).ToList();
        Assert.Empty(leaks);
    }

    sealed class CapturingView(List<string> texts) : IFailureDialogView
    {
        public void Show(string text) => texts.Add(text);
        public void Dismiss() { }
    }
}
