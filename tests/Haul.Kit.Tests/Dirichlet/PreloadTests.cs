/*
 * Checks the startup preload of the rewarded placement, from the launch facts to the backend
 * calls. PreloadTests sets launch values on a ServiceFixture, lets the service initialize, then
 * reads the order of backend calls and the diagnostics; the launch facts must be set before
 * MakeReady or Start, because the service uses them while starting. Its middle tests call the
 * static functions of InitialPreloadEnvironment directly. PreloadEnvironmentTests then runs the
 * launch marker and the timer object on a HeadlessHost, where time moves when the test advances
 * it.
 */
using System.Reflection;
using Haul.Engine;
using Haul.Engine.Platform;
using Haul.Engine.Testing;
using Haul.Kit.Tests.Support;
using Lumaro.Dirichlet;

namespace Haul.Kit.Tests.Dirichlet;

public class PreloadTests : KitTest
{
    /// <summary>
    /// Must equal the build time in this test assembly's own metadata, since one test reads that
    /// metadata back and compares it.
    /// </summary>
    const long Built = 1798329600; // 2026-12-27 00:00:00 UTC

    /// <summary>
    /// xUnit makes a new test class instance for each case, so no launch fact or backend call
    /// carries over from one theory row to the next.
    /// </summary>
    readonly ServiceFixture f = new();
    TvDirichletSDK Service => f.Service;

    /// <summary>
    /// Returns a delegate, so a test can hand it to the fixture as it is or run it inside a larger
    /// one. The two parameters choose between the ten-second delay and the recent-build guard; the
    /// permission request and the preload are switched on in both cases.
    /// </summary>
    static Action<DirichletOptions> Preload(bool delay = true, bool guard = false) => o =>
    {
        o.requestPermissionsBeforeInitialization = true;
        o.rewarded[0].preloadAfterInitialization = true;
        o.rewarded[0].delayPreloadOnFirstLaunch = delay;
        o.rewarded[0].skipPreloadForRecentBuild = guard;
    };

    /// <summary>
    /// Places the launch relative to the build; a negative value puts the launch before the build,
    /// as a device with a slow clock would.
    /// </summary>
    void FirstLaunchAfter(long seconds)
    {
        f.Environment.IsFirstLaunch = true;
        f.Environment.BuildUtcSeconds = Built;
        f.Environment.LaunchUtcSeconds = Built + seconds;
    }

    /// <summary>
    /// The restricted window runs from 0 up to but not including 7200 seconds: 7199 is inside, 7200
    /// is outside, and -60 is outside because the launch precedes the build.
    /// </summary>
    [Theory]
    [InlineData(7199, true)]
    [InlineData(0, true)]
    [InlineData(7200, false)]
    [InlineData(-60, false)]
    public void A_first_launch_soon_after_the_build_skips_permissions_and_preload(long afterBuild, bool restricted)
    {
        FirstLaunchAfter(afterBuild);
        f.Backend.GrantPermissionsAtOnce = true;

        // The delay is off, so a missing preload can come from the guard alone and not from a
        // timer still waiting.
        f.MakeReady(Preload(delay: false, guard: true));

        // Order counts here: permissions are asked before initialization, and the preload follows
        // success. Under restriction Initialize is the sole call.
        Assert.Equal(restricted ? ["Initialize"] : ["Permissions", "Initialize", "Preload 2002"], f.Backend.Calls);
        Assert.Equal(restricted, f.Backend.Initialized[0].restrictStartupPrivacy);
        Assert.Equal(!restricted, Service.WasPreloadInvoked);
        Assert.Equal(restricted, f.Diagnostics.Any(d => d.StartsWith("当前版本 1.2.3：打包 ", StringComparison.Ordinal)
            && d.EndsWith("；本次不主动预加载或申请权限，alist/isCanUsePhoneState 关闭", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_restriction_lasts_through_manual_retries()
    {
        FirstLaunchAfter(60);
        f.Start(Preload(delay: false, guard: true));
        // The first failure uses up the automatic retry and the second ends the attempt, which is
        // what makes a manual retry possible.
        f.Backend.FailInitialize(new AdError("x", "y", AdErrorSource.Sdk));
        f.Backend.FailInitialize(new AdError("x", "y", AdErrorSource.Sdk));
        // Moves the launch far outside the window. The retry must still be restricted, so the
        // decision is taken once and kept, not worked out again from the environment.
        FirstLaunchAfter(99999);

        Assert.True(Service.RetryInitialization());
        f.Backend.SucceedInitialize();

        Assert.True(f.Backend.Initialized[^1].restrictStartupPrivacy);
        Assert.DoesNotContain("Permissions", f.Backend.Calls);
        Assert.False(Service.WasPreloadInvoked);
    }

    /// <summary>
    /// The guard switch is on in both rows. The first row turns the preload off and the second
    /// makes it a later launch; either one is enough to lift the restriction, although the launch
    /// is 60 seconds after the build.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_guard_needs_both_switches_and_a_first_launch(bool preloadOn, bool firstLaunch)
    {
        FirstLaunchAfter(60);
        f.Environment.IsFirstLaunch = firstLaunch;
        f.Backend.GrantPermissionsAtOnce = true;

        f.MakeReady(o =>
        {
            // Runs first because it switches the preload on; the next line would otherwise be
            // overwritten.
            Preload(delay: false, guard: true)(o);
            o.rewarded[0].preloadAfterInitialization = preloadOn;
        });

        Assert.False(f.Backend.Initialized[0].restrictStartupPrivacy);
        Assert.Contains("Permissions", f.Backend.Calls);
    }

    /// <summary>
    /// Accepts the exact lower-case prefix followed by digits alone. Signs, spaces, a missing
    /// number and a value too large for a long (the 20-digit row) give 0 instead of an exception,
    /// so 0 also stands for an unknown build time.
    /// </summary>
    [Theory]
    [InlineData("utc:1798329600", 1798329600)]
    [InlineData("utc:0", 0)]
    [InlineData("utc:-5", 0)]
    [InlineData("utc:+5", 0)]
    [InlineData("utc: 5", 0)]
    [InlineData("utc:5 ", 0)]
    [InlineData("UTC:1798329600", 0)]
    [InlineData("1798329600", 0)]
    [InlineData("utc:", 0)]
    [InlineData("utc:99999999999999999999", 0)]
    [InlineData(null, 0)]
    public void Build_times_are_read_from_the_prefixed_metadata(string? text, long expected) =>
        Assert.Equal(expected, InitialPreloadEnvironment.ParseBuildTime(text));

    [Fact]
    public void The_build_time_comes_from_the_assembly_metadata()
    {
        Assert.Equal(Built, InitialPreloadEnvironment.ReadBuildTime(typeof(PreloadTests).Assembly));
        // An assembly without the metadata and a null assembly both read as 0.
        Assert.Equal(0, InitialPreloadEnvironment.ReadBuildTime(typeof(object).Assembly));
        Assert.Equal(0, InitialPreloadEnvironment.ReadBuildTime((Assembly?)null));
    }

    [Fact]
    public void The_reason_shows_both_times_in_Beijing_time()
    {
        // The reason adds eight hours for display: midnight UTC is shown as 08:00, and 1800
        // seconds later as 08:30.
        Assert.True(InitialPreloadEnvironment.IsRestrictedEntry(Built, Built + 1800, out var reason));
        Assert.Equal("打包 2026-12-27 08:00:00，进入 2026-12-27 08:30:00（北京时间 UTC+08:00）；首次启动处于打包后两小时内", reason);

        Assert.False(InitialPreloadEnvironment.IsRestrictedEntry(0, Built, out reason));
        Assert.Null(reason);
        // The gap is just 10 seconds, but these values lie beyond what DateTimeOffset can
        // represent, so the answer must be false and not an exception.
        Assert.False(InitialPreloadEnvironment.IsRestrictedEntry(long.MaxValue - 10, long.MaxValue, out _));
    }

    [Fact]
    public void A_later_launch_preloads_at_once_after_ready()
    {
        f.Backend.GrantPermissionsAtOnce = true;
        // The delay switch is on, yet no delay is scheduled, because it applies to a first launch.
        f.MakeReady(Preload(delay: true));

        Assert.Equal(["Permissions", "Initialize", "Preload 2002"], f.Backend.Calls);
        Assert.True(Service.WasPreloadInvoked);
        Assert.Empty(f.Environment.Delays);
        Assert.Contains("2002 / 初始化成功后：已调用预加载接口；提交结果及缓存是否就绪未知", f.Diagnostics);
    }

    [Fact]
    public void A_first_launch_waits_ten_seconds_and_a_request_cancels_the_wait()
    {
        f.Environment.IsFirstLaunch = true;
        f.Backend.GrantPermissionsAtOnce = true;
        f.MakeReady(Preload(delay: true));

        var delay = Assert.Single(f.Environment.Delays);
        Assert.Equal(10, delay.Seconds);
        Assert.Contains("首次启动：初始化预加载延迟 10 秒，SDK 已就绪，可直接播放广告", f.Diagnostics);

        // The user's own request takes the place of the waiting preload, so the timer is disposed.
        Service.ShowRewarded(new ListenerLog(), "AdExtras");
        Assert.True(delay.Disposed);
        // Firing by hand after the disposal shows that a late timer brings no preload.
        delay.Fire();

        Assert.DoesNotContain(f.Backend.Calls, c => c.StartsWith("Preload", StringComparison.Ordinal));
        Assert.False(Service.WasPreloadInvoked);
    }

    [Fact]
    public void The_delayed_preload_runs_when_its_time_is_up_and_reports_a_throwing_backend()
    {
        f.Environment.IsFirstLaunch = true;
        f.Backend.GrantPermissionsAtOnce = true;
        f.MakeReady(Preload(delay: true));
        // Set after MakeReady, since the backend is not asked to preload until the delay fires.
        f.Backend.PreloadThrows = new InvalidOperationException("no network");

        f.Environment.Delays[0].Fire();

        // A call that threw does not count as invoked; its message goes to the diagnostics and the
        // exception does not leave Fire.
        Assert.False(Service.WasPreloadInvoked);
        Assert.Contains("2002 / 首次启动延迟 10 秒后：预加载调用异常：no network", f.Diagnostics);
    }
}

/// <summary>The launch facts and the real-time delay object, on the headless engine.</summary>
public class PreloadEnvironmentTests : IDisposable
{
    readonly HeadlessHost host = new(frameSeconds: 0.5);

    public void Dispose() => host.Dispose();

    [Fact]
    public void Only_the_first_process_of_an_installation_is_a_first_launch()
    {
        var environment = new InitialPreloadEnvironment();
        Assert.True(environment.IsFirstLaunch);
        Assert.InRange(environment.LaunchUtcSeconds, DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 60, DateTimeOffset.UtcNow.ToUnixTimeSeconds());

        // The next process start reads the marker from disk.
        InitialPreloadEnvironment.ResetLaunch();
        Preferences.Reload();
        Assert.False(environment.IsFirstLaunch);
        Assert.Equal(1, Preferences.GetInt(InitialPreloadEnvironment.LaunchMarker));
    }

    [Fact]
    public void The_delay_waits_real_time_and_a_disposed_one_never_runs()
    {
        int ran = 0, cancelled = 0;
        // Stops scaled game time; a delay that counted it would never end.
        Time.timeScale = 0;
        var delay = InitialPreloadDelay.Schedule(10, () => ran++);
        var other = InitialPreloadDelay.Schedule(10, () => cancelled++);
        Assert.NotNull(SceneObject.Find(InitialPreloadDelay.ObjectName));

        // 9.5 seconds is just short of the limit, and the further second takes the total to 10.5,
        // past it.
        host.Advance(9.5);
        Assert.Equal(0, ran);
        other.Dispose();
        host.Advance(1);

        Assert.Equal(1, ran);
        Assert.Equal(0, cancelled);
        // With one delay run and the other disposed, the scene object that carried them is gone
        // too.
        Assert.Null(SceneObject.Find(InitialPreloadDelay.ObjectName));
        // Disposing a delay that has already run is harmless and does not run it again.
        delay.Dispose();
        host.Advance(20);
        Assert.Equal(1, ran);
    }
}
