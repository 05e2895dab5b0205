/*
 * Checks the analytics module and the facade over it against a RecordingPostHogClient, which keeps
 * setups, registered properties and captures in place of sending them. PostHogModuleTests drives
 * PostHogModule directly: options are validated, turned into the client's configuration, set up,
 * and followed by the day's activity event and a lifetime object in the scene. TvPostHogSDKTests
 * goes through the static facade, which gets its client from PostHogPlatform.ClientFactory and its
 * options from registered configuration assets. Scene objects are created and destroyed on a
 * headless host, so some checks need a step first.
 */
using Haul.Engine;
using Haul.Engine.Assets;
using Haul.Engine.Platform;
using Haul.Engine.Testing;
using Haul.Kit.Tests.Support;
using Lumaro.PostHog;
using Lumaro.Tarvik;

namespace Haul.Kit.Tests.PostHog;

public sealed class PostHogModuleTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly RecordingPostHogClient client = new();
    readonly PostHogModule module;
    /// <summary>
    /// Gathers each completion of Initialize in order; null means success.
    /// </summary>
    readonly List<PostHogError?> completions = new();

    public PostHogModuleTests() => module = new PostHogModule(client);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Pads the key and the host with spaces and a trailing slash, so tests that start from these
    /// options also exercise the trimming. The change runs last and can replace either value.
    /// </summary>
    static PostHogOptions Options(Action<PostHogOptions>? change = null)
    {
        var o = new PostHogOptions { apiKey = " " + ConfigAssetsFixture.ApiKey + " ", host = " " + ConfigAssetsFixture.Host + "/ " };
        change?.Invoke(o);
        return o;
    }

    /// <summary>
    /// Reads the completion straight after the call, so Initialize must complete before it returns.
    /// If it did not, a first start would fail here on an empty list.
    /// </summary>
    PostHogError? Start(PostHogOptions options, PostHogModule? on = null)
    {
        (on ?? module).Initialize(options, completions.Add);
        return completions[^1];
    }

    const string HostMessage = "Host 必须是 PostHog 服务的 HTTP/HTTPS 根地址，不含账号、查询参数或片段。";

    /// <summary>
    /// A null message marks accepted input. Trailing slashes, plain HTTP and a port pass; a query,
    /// account, fragment, other scheme or missing scheme does not. The last row has a bad host and
    /// an empty token and expects the token message, which proves that the token is checked first.
    /// </summary>
    public static TheoryData<string, string, string?> Hosts => new()
    {
        { "https://ph.example.com//", "phc", null },
        { "http://10.1.2.3:8000", "phc", null },
        { "https://ph.example.com/?a=1", "phc", HostMessage },
        { "https://user:pw@ph.example.com", "phc", HostMessage },
        { "https://ph.example.com/#top", "phc", HostMessage },
        { "ftp://ph.example.com", "phc", HostMessage },
        { "ph.example.com", "phc", HostMessage },
        { "", "phc", HostMessage },
        { "https://ph.example.com", " ", "请填写当前游戏的 PostHog Project token。" },
        { "https://ph.example.com?x", "", "请填写当前游戏的 PostHog Project token。" },
    };

    [Theory]
    [MemberData(nameof(Hosts))]
    public void Options_are_checked_in_order_token_host_enumerations(string hostText, string key, string? message)
    {
        var options = Options(o => (o.host, o.apiKey) = (hostText, key));
        Assert.Equal(message == null, PostHogModule.Validate(options, out var text));
        Assert.Equal(message, text);
    }

    [Fact]
    public void Undefined_enumeration_values_are_refused()
    {
        // C# lets a cast produce an enumeration value that is not defined, as a damaged
        // configuration could, so Validate has to test for it.
        Assert.False(PostHogModule.Validate(Options(o => o.personProfiles = (PersonProfiles)7), out var text));
        Assert.Equal("PostHog 枚举配置无效。", text);
        Assert.False(PostHogModule.Validate(Options(o => o.logLevel = (PostHogLogLevel)(-1)), out _));
    }

    [Fact]
    public void The_client_gets_trimmed_key_and_host_the_fixed_rules_and_a_namespace_per_project()
    {
        Assert.Null(Start(Options()));

        var config = Assert.Single(client.Setups);
        // The padding from Options is gone: outer spaces are cut from both values and the slash
        // from the host.
        Assert.Equal((ConfigAssetsFixture.ApiKey, "https://ph.example.com"), (config.ApiKey, config.Host));
        Assert.Equal((true, false, 10, 10, 1000, 50), (config.FlushTimer, config.SendAllEventsOnce, config.FlushAt,
            config.FlushIntervalSeconds, config.MaxQueueSize, config.MaxBatchSize));
        Assert.False(config.CaptureApplicationLifecycleEvents || config.PreloadFeatureFlags || config.SendFeatureFlagEvent
            || config.SendDefaultPersonPropertiesForFlags || config.CaptureExceptions || config.CaptureExceptionsInEditor || config.SessionReplay);
        Assert.Equal((PersonProfiles.IdentifiedOnly, PostHogLogLevel.Warning), (config.PersonProfiles, config.LogLevel));
        // No filter is installed with this profile setting; it appears when person profiles are
        // set to Never, as a later test shows.
        Assert.Null(config.BeforeSend);
        // The answer depends on the event name: the two standard events get false, a custom one
        // true.
        Assert.False(config.SendOnce!("app_active") || config.SendOnce("ad_impression"));
        Assert.True(config.SendOnce("level_up"));
        // The module's metrics use the same namespace as the client's event queue, so both are
        // kept apart per project.
        Assert.Equal(config.EventQueueNamespace, module.Metrics.Scope);
        // ToString gives the type name alone, without the key or the host.
        Assert.Equal("PostHogClientConfig", config.ToString());

        // SHA-256 of "https://ph.example.com\nphc_key\ncom.haul.game\nFalse", worked out once.
        Application.identifier = "com.haul.game";
        // Pins the namespace recipe: trimmed host, key, application identifier and editor flag,
        // joined by line feeds. A change to the recipe gives existing projects another queue
        // namespace, so this value should not be updated lightly.
        var fixedCase = PostHogModule.ToOfficialConfig(new PostHogOptions { apiKey = "phc_key", host = "https://ph.example.com/" }, editor: false);
        Assert.Equal("c9c155bb667cbaeb95c2c54319ac4049d18172223af0db78a73946e2aba681a8", fixedCase.EventQueueNamespace);
        // Nothing but the editor flag differs, and that is enough to keep the editor's queue apart
        // from the player's.
        Assert.NotEqual(fixedCase.EventQueueNamespace,
            PostHogModule.ToOfficialConfig(new PostHogOptions { apiKey = "phc_key", host = "https://ph.example.com/" }, editor: true).EventQueueNamespace);
    }

    [Fact]
    public void A_started_module_registers_the_super_properties_keeps_a_lifetime_and_sends_the_days_activity()
    {
        Assert.Null(Start(Options()));

        Assert.True(module.IsReady && module.CanCapture);
        // The order matters to the checks below, which pick is_editor by index 4 and the time zone
        // as the last entry.
        Assert.Equal(["game_title", "app_version", "platform", "orvex_version", "is_editor", "analytics_timezone"],
            client.Registered.Select(r => r.Name));
        Assert.Equal("Asia/Shanghai", client.Registered[^1].Value);
        Assert.Equal(false, client.Registered[4].Value);
        // Starting sends the activity event by itself, so other tests find app_active ahead of
        // their own captures.
        Assert.Equal(["app_active"], client.Names);
        var lifetime = SceneObject.Find(PostHogLifetime.ObjectName)!.GetComponent<PostHogLifetime>()!;
        Assert.Same(module.Lifetime, lifetime);

        Assert.Null(Start(Options()));          // ready: nothing new
        Assert.Single(client.Setups);

        module.Dispose();
        // The lifetime object is looked for after a frame has passed, once its removal has taken
        // effect.
        host.Step();
        Assert.Equal(1, client.Shutdowns);
        Assert.Null(SceneObject.Find(PostHogLifetime.ObjectName));
        Assert.False(module.CanCapture);
        // Disposal is final: the same module refuses another start, unlike one whose start merely
        // failed.
        Assert.Equal("session_retired", Start(Options())!.Code);
    }

    /// <summary>
    /// Covers the stages of a start in turn: schema version, validation, a client already set up by
    /// other code, a setup that leaves the client uninitialized, and an exception after the setup.
    /// The last two share one code and message, so the text "disk full" does not reach the caller.
    /// </summary>
    public static TheoryData<string, string, string> Failures => new()
    {
        { "schema", "configuration_upgrade_required", "请升级统计插件配置。" },
        { "invalid", "invalid_configuration", "请填写当前游戏的 PostHog Project token。" },
        { "set up elsewhere", "sdk_already_initialized", "PostHog 已由其他入口启动，请通过统计插件初始化。" },
        { "setup does nothing", "initialization_exception", "PostHog 本地初始化失败，游戏和广告可以继续。" },
        { "register throws", "initialization_exception", "PostHog 本地初始化失败，游戏和广告可以继续。" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_start_completes_once_with_its_error_and_leaves_nothing_behind(string situation, string code, string message)
    {
        var options = Options();
        switch (situation)
        {
            case "schema": options.schemaVersion = 1; break;
            case "invalid": options.apiKey = ""; break;
            case "set up elsewhere": client.IsInitialized = true; break;
            case "setup does nothing": client.SetupInitializes = false; break;
            case "register throws": client.RegisterThrows = new IOException("disk full"); break;
        }

        var error = Start(options);

        // One completion in all, even where the setup had been done and had to be undone.
        Assert.Single(completions);
        Assert.Equal(code + ": " + message, error!.ToString());
        Assert.False(module.IsReady);
        host.Step();
        Assert.Null(SceneObject.Find(PostHogLifetime.ObjectName));
        // The module shuts the client down only when it set it up itself.
        Assert.Equal(situation is "setup does nothing" or "register throws" ? 1 : 0, client.Shutdowns);

        client.RegisterThrows = null;           // a failed start may be tried again
        // Tries again on the same module once the cause is gone; it must not be left half started
        // or retired.
        if (situation is "register throws") Assert.Null(Start(options));
    }

    [Fact]
    public void Running_in_the_editor_with_capture_off_is_ready_without_sending()
    {
        // The client is untouched in this mode: the module reports ready so the game can go on,
        // while events are refused with false.
        var editor = new PostHogModule(client, null, isEditor: () => true);
        Assert.Null(Start(Options(o => o.captureInEditor = false), editor));

        Assert.True(editor.IsReady);
        Assert.False(editor.CanCapture);
        Assert.Empty(client.Setups);
        Assert.False(editor.TrackEvent("level_up", null));
    }

    /// <summary>
    /// The flag says whether the event survives and the array which properties stay. A null name
    /// stands for a null event. "$pageview" shows that a leading dollar sign alone does not get an
    /// event dropped.
    /// </summary>
    public static TheoryData<string?, bool, string[]?> Identities => new()
    {
        { "$identify", false, null },
        { "$create_alias", false, null },
        { "$groupidentify", false, null },
        { null, false, null },
        { "level_up", true, ["keep"] },
        { "$pageview", true, ["keep"] },
    };

    [Theory]
    [MemberData(nameof(Identities))]
    public void Without_person_profiles_identify_events_are_dropped_and_person_data_stripped(string? name, bool kept, string[]? left)
    {
        var config = PostHogModule.ToOfficialConfig(Options(o => o.personProfiles = PersonProfiles.Never), editor: false);
        var e = name == null ? null : new PostHogEvent(name, new Dictionary<string, object?>
        {
            ["$set"] = 1, ["$set_once"] = 2, ["$unset"] = 3, ["$groups"] = 4, ["keep"] = 5,
        });

        // BeforeSend is the filter that Never installs. It returns null to drop an event, or the
        // event without its person and group properties.
        var result = config.BeforeSend!(e);

        Assert.Equal(kept, result != null);
        if (result == null) return;
        // A surviving event is also marked so that no person profile is processed for it.
        Assert.Equal(false, result.Properties!["$process_person_profile"]);
        Assert.Equal([.. left!, "$process_person_profile"], result.Properties.Keys);
        // An event without properties gets a dictionary to hold the mark.
        Assert.Equal(false, PostHogModule.SuppressPersonProfiles(new PostHogEvent("x", null))!.Properties!["$process_person_profile"]);
    }

    /// <summary>
    /// Refuses the two events that the plugin sends itself, a reserved dollar name, the empty name,
    /// outer spaces and a control character inside the name.
    /// </summary>
    public static TheoryData<string> RefusedNames => new() { "app_active", "ad_impression", "$set", "", " lead", "trail ", "tab\tbed" };

    [Theory]
    [MemberData(nameof(RefusedNames))]
    public void Custom_events_may_not_use_the_standard_or_reserved_names(string name)
    {
        // The module has to be running, because before the start TrackEvent returns false for any
        // name and the test would prove nothing.
        Start(Options());
        Assert.False(module.TrackEvent(name, null));
        Assert.Equal(["app_active"], client.Names);
    }

    [Fact]
    public void Custom_events_are_copied_refused_or_swallowed()
    {
        Assert.False(module.TrackEvent("level_up", null)); // not started
        Start(Options());

        var properties = new Dictionary<string, object?> { ["level"] = (byte)3 };
        Assert.True(module.TrackEvent("level_up", properties));
        // The caller changes its dictionary after the call; the captured event still holds 3, so
        // the properties were copied.
        properties["level"] = 4;
        Assert.Equal(3, client.Captures[^1].Properties!["level"]);
        // One reserved property name refuses the whole event, although the event name itself is
        // fine.
        Assert.False(module.TrackEvent("level_up", new Dictionary<string, object?> { ["app_id"] = "x" }));

        // An exception from the client becomes false and a warning in the log, so analytics
        // trouble does not reach game code.
        client.CaptureThrows = new IOException("disk full");
        Assert.False(module.TrackEvent("level_up", null));
        Assert.Contains(host.Logs.Lines, l => l.Message == "[TvPostHog] 本地事件提交失败。" && l.Level == LogLevel.Warning);

        client.CaptureThrows = null;
        // The client's opt-out is respected at the time of the call, without a new start.
        client.IsOptedOut = true;
        Assert.False(module.TrackEvent("level_up", null));
    }

    [Fact]
    public void The_lifetime_checks_every_15_seconds_in_the_foreground_and_once_when_focus_returns()
    {
        var holder = new SceneObject("lifetime");
        var lifetime = holder.AddComponent<PostHogLifetime>();
        int checks = 0, releases = 0;
        // Both callbacks are set before the first frame, since the first check runs in that frame.
        lifetime.Active = () => checks++;
        lifetime.Release = () => releases++;

        host.Step();
        Assert.Equal(1, checks);                // the first frame
        // 14.5 seconds after the first check is too early; the next second crosses the 15-second
        // mark.
        host.Advance(14.5);
        Assert.Equal(1, checks);
        host.Advance(1);
        Assert.Equal(2, checks);

        AppEvents.RaiseFocus(false);
        // 40 seconds without focus bring no check, though more than two intervals pass.
        host.Advance(40);
        Assert.Equal(2, checks);
        AppEvents.RaiseFocus(true);
        Assert.Equal(3, checks);                // at once

        AppEvents.RaisePause(true);
        // Coming back from a pause checks at once, just as regained focus does, without waiting
        // for a frame.
        AppEvents.RaisePause(false);
        Assert.Equal(4, checks);
        // Checks made on return do not restart the interval. The last timed check was over 40
        // seconds ago, so the next frame makes another one.
        host.Step();
        Assert.Equal(5, checks);                // its 15 s were long over

        AppEvents.RaiseQuit();
        Assert.Equal(1, releases);
    }

    [Fact]
    public void A_new_ad_source_upgrades_the_activity_only_in_the_foreground()
    {
        Start(Options());
        // Lets the lifetime make its first-frame check now. It sends nothing new, so app_active is
        // still there once.
        host.Step();
        AppEvents.RaiseFocus(false);

        // Registering an ad source in the background is remembered but not sent.
        module.RegisterAdProvider("tapadn");
        Assert.Equal(["app_active"], client.Names);

        AppEvents.RaiseFocus(true);             // the check that comes back with focus sends the upgrade
        Assert.Equal(["app_active", "app_active"], client.Names);
        Assert.Equal(true, client.Captures[^1].Properties!["ad_source_connected"]);
    }
}

/// <summary>The facade: configuration selection, events and custom-event forms.</summary>
public sealed class TvPostHogSDKTests : KitTest
{
    readonly RecordingPostHogClient client = new();

    /// <summary>
    /// The factory is set before the reset, so the facade built next takes the recording client and
    /// nothing left by an earlier test.
    /// </summary>
    public TvPostHogSDKTests()
    {
        PostHogPlatform.ClientFactory = () => client;
        TvPostHogSDK.Reset();
    }

    [Fact]
    public void A_missing_configuration_fails_and_a_second_one_fails_through_the_registry_log()
    {
        var failures = new List<string>();
        TvPostHogSDK.Instance.InitializationFailed += e => failures.Add(e.ToString());
        // With no asset registered, the facade reports the failure through its event.
        TvPostHogSDK.Instance.Initialize();
        Assert.Equal(["configuration_missing: 缺少统计插件配置。"], failures);

        ConfigAssetsFixture.RegisterPostHog();
        ConfigAssets.Register(new PostHogConfig { name = "Other" });
        ConfigAssets.Register(new PostHogConfig { dontSave = true }); // runtime copies never count
        PostHogBridge.Register();
        // This start goes through the registered bridge. Two configurations count, and the failure
        // is written to the log under the module's name; the facade's event is not raised again,
        // so the list keeps its single entry.
        TarvikSDK.Initialize();

        Assert.Contains(Logs.Lines, l => l.Message == "[Tarvik] posthog: 已加载多份 PostHogConfig。");
        Assert.False(TvPostHogSDK.Instance.IsReady);
        Assert.Single(failures);
    }

    [Fact]
    public void Every_handler_hears_the_outcome_even_after_one_throws()
    {
        ConfigAssetsFixture.RegisterPostHog();
        var heard = new List<string>();
        var sdk = TvPostHogSDK.Instance;
        // The throwing handler is added first on purpose. A plain multicast call would stop there,
        // so the second handler is heard only if each one is called on its own.
        sdk.Initialized += () => throw new InvalidOperationException("first handler");
        sdk.Initialized += () => heard.Add("second");

        sdk.Initialize();
        sdk.Initialize();                       // ready: raised once

        Assert.Equal(["second"], heard);
        Assert.Contains(Logs.Lines, l => l.Message.Contains("first handler"));

        TvPostHogSDK.Reset();
        Assert.Equal(1, client.Shutdowns);      // the old facade's analytics was disposed
        // The query makes the host invalid, so the new facade fails validation and the failure
        // event gets the same test of a throwing first handler.
        BuildSettings.SetOverride(PostHogConfig.HostSetting, "https://ph.example.com/?q");
        PostHogConfig.ResetSession();
        var fresh = TvPostHogSDK.Instance;
        fresh.InitializationFailed += _ => throw new InvalidOperationException("first failure handler");
        fresh.InitializationFailed += e => heard.Add(e.Code);
        fresh.Initialize();
        Assert.Equal(["second", "invalid_configuration"], heard);
    }

    [Fact]
    public void The_project_token_and_host_come_from_the_settings_not_the_file()
    {
        // The file's values are replaced inside the loaded asset itself, so code reading
        // config.options sees the settings' values.
        var config = ConfigAssetsFixture.RegisterPostHog(o => (o.apiKey, o.host) = ("phc_from_file", "https://file.example.com"));
        Assert.Same(config, PostHogConfig.Project);
        Assert.Equal((ConfigAssetsFixture.ApiKey, ConfigAssetsFixture.Host), (config.options.apiKey, config.options.host));
    }

    [Fact]
    public void UpData_with_arguments_sends_them_as_args_and_with_none_sends_no_properties()
    {
        ConfigAssetsFixture.RegisterPostHog();
        var sdk = TvPostHogSDK.Instance;
        sdk.Initialize();

        Assert.True(sdk.UpData("shop_open", ["gold", "7"]));
        // An empty array leaves the property set empty; no "args" entry with an empty list is
        // sent.
        Assert.True(sdk.UpData("shop_close", Array.Empty<string>()));
        Assert.True(sdk.Capture("shop_buy", new Dictionary<string, object?> { ["item"] = 3 }));

        // Counted from the end because the start has already captured app_active; the three calls
        // above are the last three entries, in order.
        Assert.Equal(["gold", "7"], (List<object?>)client.Captures[^3].Properties!["args"]!);
        Assert.Empty(client.Captures[^2].Properties!);
        Assert.Equal(3, client.Captures[^1].Properties!["item"]);
    }
}
