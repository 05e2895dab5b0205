/*
 * Runs the analytics from start to disposal. Initialize goes through Start, which checks a copy of
 * the options, sets the client up, creates the lifetime object and makes the first activity check.
 * A failed start goes through Cleanup and may be tried again, while Dispose is final. Custom
 * events, activity checks and ad impressions pass only while CanCapture holds; StandardMetrics,
 * working on the same client, decides whether a standard event is due.
 */
using Haul.Engine;
using Haul.Engine.Platform;

namespace Lumaro.PostHog;

/// <summary>
/// The analytics behind the facade: validates the options, sets the client up with the kit's fixed queue and
/// send rules, registers the default super properties, keeps the daily activity alive and checks custom events.
/// Every capture path swallows its exceptions: analytics never stops the game.
/// </summary>
public sealed class PostHogModule : IDisposable
{
    public const string ModuleId = "posthog";
    public const string TimeZoneName = "Asia/Shanghai";

    static readonly string[] PersonProperties = ["$set", "$set_once", "$unset", "$groups"];

    const string HostMessage = "Host 必须是 PostHog 服务的 HTTP/HTTPS 根地址，不含账号、查询参数或片段。";

    readonly IPostHogClient client;
    readonly StandardMetrics metrics;
    readonly Func<bool> isEditor;
    PostHogOptions? options;
    /// <summary>
    /// ownsSdk limits Shutdown to a client this module set up; skipEditor lets the module be ready
    /// while CanCapture stays false.
    /// </summary>
    bool ready, disposed, ownsSdk, skipEditor;
    PostHogLifetime? lifetime;

    public PostHogModule(IPostHogClient client, StandardMetrics? metrics = null) : this(client, metrics, null) { }

    /// <param name="isEditor">Whether the game runs in an editor; the engine's answer when null.</param>
    internal PostHogModule(IPostHogClient client, StandardMetrics? metrics, Func<bool>? isEditor)
    {
        this.client = client ?? throw new ArgumentNullException(nameof(client));
        this.metrics = metrics ?? new StandardMetrics(client);
        this.isEditor = isEditor ?? (static () => Application.isEditor);
    }

    public string Id => ModuleId;
    public bool IsReady => ready;
    public bool IsDisposed => disposed;

    /// <summary>Not disposed, ready, not skipped in the editor, the client set up and not opted out.</summary>
    public bool CanCapture => !disposed && ready && !skipEditor && client.IsInitialized && !client.IsOptedOut;

    internal StandardMetrics Metrics => metrics;
    internal PostHogLifetime? Lifetime => lifetime;

    /// <summary>Starts the analytics from <paramref name="configuration"/>; <paramref name="completed"/> runs exactly once, inside this call.</summary>
    public void Initialize(PostHogOptions configuration, Action<PostHogError?> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        // Start turns its exceptions into errors, a null configuration included. The callback runs
        // outside that try, so a throwing callback does not undo a successful start.
        var error = Start(configuration);
        completed(error);
    }

    PostHogError? Start(PostHogOptions configuration)
    {
        if (disposed) return Fail(new PostHogError("session_retired", "统计会话已结束。"));
        // A repeated call after a successful start reports success again and ignores the new
        // configuration.
        if (ready) return null;
        try
        {
            if (configuration.schemaVersion != PostHogOptions.CurrentSchema)
                return Fail(new PostHogError("configuration_upgrade_required", "请升级统计插件配置。"));
            // The JSON round trip makes a separate copy, so later changes to the caller's object
            // do not reach the running analytics.
            options = JsonUtility.FromJson<PostHogOptions>(JsonUtility.ToJson(configuration));
            if (!Validate(options, out var invalid)) return Fail(new PostHogError("invalid_configuration", invalid!));
            if (isEditor() && !options.captureInEditor)
            {
                ready = true;
                skipEditor = true;
                return null;
            }
            // ownsSdk is still false here, so Fail leaves the client running for whoever started
            // it.
            if (client.IsInitialized)
                return Fail(new PostHogError("sdk_already_initialized", "PostHog 已由其他入口启动，请通过统计插件初始化。"));

            // Set before Setup, so that a Setup that throws halfway is still shut down by Cleanup.
            ownsSdk = true;
            var config = ToOfficialConfig(options, isEditor());
            // Must precede the first activity: the stored activity key hashes Scope with the user
            // id, and StandardMetrics caches that key.
            metrics.Scope = config.EventQueueNamespace;
            client.Setup(config);
            // Catches a client whose Setup returns without effect, such as the one used when no
            // client factory is installed.
            if (!client.IsInitialized) throw new InvalidOperationException("PostHog Setup did not initialize.");
            if (Application.isPlaying)
            {
                var holder = new SceneObject(PostHogLifetime.ObjectName);
                SceneObject.DontDestroyOnLoad(holder);
                lifetime = holder.AddComponent<PostHogLifetime>();
                // The lifetime calls Release both on quit and on destruction; the disposed flag
                // makes the second call do nothing.
                lifetime.Release = Dispose;
                lifetime.Active = CheckActivity;
            }
            // The order matters: the properties are registered before the first event goes out,
            // and ready must be true or CanCapture would block that event.
            RegisterDefaultProperties();
            ready = true;
            // In the background the first check is left to the lifetime, which runs it when focus
            // or the foreground returns.
            if (lifetime == null || lifetime.Foreground) CheckActivity();
            return null;
        }
        catch (Exception)
        {
            return Fail(new PostHogError("initialization_exception", "PostHog 本地初始化失败，游戏和广告可以继续。"));
        }
    }

    PostHogError Fail(PostHogError error)
    {
        // disposed stays untouched, so a later Initialize runs all the checks again.
        Cleanup();
        return error;
    }

    /// <summary>The first failing check's message, in order: token, host, enumerations.</summary>
    public static bool Validate(PostHogOptions options, out string? message)
    {
        message = null;
        if (string.IsNullOrWhiteSpace(options.apiKey)) message = "请填写当前游戏的 PostHog Project token。";
        else if (!IsRootAddress(options.host)) message = HostMessage;
        else if (!Enum.IsDefined(options.personProfiles) || !Enum.IsDefined(options.logLevel)) message = "PostHog 枚举配置无效。";
        return message == null;
    }

    static bool IsRootAddress(string? host)
    {
        // A null host reaches TryCreate as null and is refused there.
        if (!Uri.TryCreate(host?.Trim(), UriKind.Absolute, out var uri)) return false;
        return (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
            && uri.Host.Length > 0 && uri.UserInfo.Length == 0 && uri.Query.Length == 0 && uri.Fragment.Length == 0;
    }

    /// <summary>The client configuration: the kit's fixed queue rules, the options' modes, and a queue namespace per host, key, app and editor.</summary>
    public static PostHogClientConfig ToOfficialConfig(PostHogOptions options, bool editor)
    {
        // Expects validated options, as a null key or host would throw. Trimming first means stray
        // spaces or trailing slashes do not change the queue namespace hashed below.
        var key = options.apiKey.Trim();
        var host = options.host.Trim().TrimEnd('/');
        return new PostHogClientConfig
        {
            ApiKey = key,
            Host = host,
            FlushTimer = true,
            SendAllEventsOnce = false,
            FlushAt = 10,
            FlushIntervalSeconds = 10,
            MaxQueueSize = 1000,
            MaxBatchSize = 50,
            SendOnce = static name => name != StandardMetrics.ActivityEvent && name != StandardMetrics.ImpressionEvent,
            EventQueueNamespace = StandardMetrics.Hash(host + "\n" + key + "\n" + Application.identifier + "\n" + (editor ? "True" : "False")),
            PersonProfiles = options.personProfiles,
            LogLevel = options.logLevel,
            ReuseAnonymousId = options.reuseAnonymousId,
            BeforeSend = options.personProfiles == PersonProfiles.Never ? SuppressPersonProfiles : null,
        };
    }

    /// <summary>Drops identify-type events and strips person data from the rest.</summary>
    public static PostHogEvent? SuppressPersonProfiles(PostHogEvent? e)
    {
        // Returning null drops the event. Of the others, an event with "$set" and "level" keeps
        // "level", loses "$set" and gains "$process_person_profile" = false.
        if (e == null || e.Name is "$identify" or "$create_alias" or "$groupidentify") return null;
        e.Properties ??= new Dictionary<string, object?>(StringComparer.Ordinal);
        e.Properties["$process_person_profile"] = false;
        foreach (var name in PersonProperties) e.Properties.Remove(name);
        return e;
    }

    void RegisterDefaultProperties()
    {
        client.Register("game_title", Application.productName);
        client.Register("app_version", Application.version);
        client.Register("platform", Application.platform);
        client.Register("orvex_version", Application.engineVersion);
        client.Register("is_editor", isEditor());
        // Names the zone whose UTC+08:00 day StandardMetrics writes into "metrics_day".
        client.Register("analytics_timezone", TimeZoneName);
    }

    /// <summary>A custom event: false when it cannot be captured, its name is not allowed or its properties are refused.</summary>
    public bool TrackEvent(string eventName, IReadOnlyDictionary<string, object?>? properties)
    {
        try
        {
            // The two standard names are refused so that a custom call cannot get round their
            // once-a-day and once-per-impression rules.
            if (!CanCapture || !CustomEventData.IsValidName(eventName) || eventName.StartsWith('$')
                || eventName is StandardMetrics.ActivityEvent or StandardMetrics.ImpressionEvent)
                return false;
            if (!CustomEventData.TryCopy(properties, out var copy, out _)) return false;
            client.Capture(eventName, copy);
            // True means handed to the client, not delivered to the service.
            return true;
        }
        catch (Exception)
        {
            Log.Warning("[TvPostHog] 本地事件提交失败。");
            return false;
        }
    }

    /// <summary>Records the daily activity when the module can capture.</summary>
    public void CheckActivity()
    {
        try
        {
            // Cheap to repeat: StandardMetrics compares the day's stamp and sends nothing if it is
            // already covered.
            if (CanCapture) metrics.Activity();
        }
        catch (Exception)
        {
            Log.Warning("[TvPostHog] 本地活跃事件提交失败。");
        }
    }

    /// <summary>A newly connected ad source upgrades today's activity at once while in the foreground.</summary>
    public void RegisterAdProvider(string provider)
    {
        // The provider is remembered even before the start, so the first activity can already
        // report a connected source. Once ready, a first provider turns the day's stamp from "-"
        // to "+", which allows one more "app_active".
        if (disposed || !metrics.AddProvider(provider)) return;
        if (lifetime != null && !lifetime.Foreground) return;
        CheckActivity();
    }

    public bool ReportAdImpression(string provider, string format, string placement, string impressionId, string? scenario)
    {
        // Refused before StandardMetrics sees the id, so the same impression can still be reported
        // once capture is possible.
        if (!CanCapture) return false;
        try
        {
            return metrics.Impression(provider, format, placement, impressionId, scenario);
        }
        catch (Exception)
        {
            Log.Warning("[TvPostHog] 本地广告展示事件提交失败。");
            return false;
        }
    }

    void Cleanup()
    {
        ready = false;
        if (lifetime != null)
        {
            var holder = lifetime.sceneObject;
            // Unhooked before the holder is destroyed; otherwise its OnDestroy would call Dispose,
            // and a merely failed start would retire the module for good.
            lifetime.Release = null;
            lifetime.Active = null;
            if (holder != null)
            {
                if (Application.isPlaying) SceneObject.Destroy(holder);
                else SceneObject.DestroyImmediate(holder);
            }
            lifetime = null;
        }
        if (!ownsSdk) return;
        // Cleared before Shutdown, so a Shutdown that throws is not tried again by a later
        // Cleanup.
        ownsSdk = false;
        try
        {
            client.Shutdown();
        }
        catch (Exception)
        {
            Log.Warning("[TvPostHog] 统计清理未完成。");
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        // Set before Cleanup, so a nested call returns at once; from here on Initialize answers
        // "session_retired".
        disposed = true;
        Cleanup();
    }
}
