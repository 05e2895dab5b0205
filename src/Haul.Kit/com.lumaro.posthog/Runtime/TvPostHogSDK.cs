using Haul.Engine;

namespace Lumaro.PostHog;

/// <summary>
/// The kit's analytics facade, one per process (<see cref="Instance"/>): starts the analytics from the project
/// configuration, forwards custom events and the ad metrics to its module, and reports how the start went.
/// Main thread only.
/// </summary>
public sealed class TvPostHogSDK
{
    static TvPostHogSDK? instance;

    static TvPostHogSDK() => Statics.OnReset(() =>
    {
        instance?.module.Dispose();
        instance = null;
    });

    readonly PostHogModule module;

    internal TvPostHogSDK(PostHogModule module) => this.module = module ?? throw new ArgumentNullException(nameof(module));

    /// <summary>The current facade; built over the installed platform client on first use.</summary>
    public static TvPostHogSDK Instance => instance ??= Create();

    /// <summary>Disposes the current facade's analytics and installs a fresh facade.</summary>
    public static void Reset()
    {
        if (instance is { } old && !old.module.IsDisposed) old.module.Dispose();
        instance = Create();
    }

    static TvPostHogSDK Create()
    {
        var client = PostHogPlatform.CreateClient();
        return new TvPostHogSDK(new PostHogModule(client, new StandardMetrics(client)));
    }

    public event Action? Initialized;
    public event Action<PostHogError>? InitializationFailed;

    internal PostHogModule Module => module;

    public bool IsReady => module.IsReady;
    public bool CanCapture => module.CanCapture;

    /// <summary>Starts the analytics once from the project configuration; the outcome is raised as an event.</summary>
    /// <exception cref="InvalidOperationException">More than one project configuration is loaded.</exception>
    public void Initialize()
    {
        if (module.IsReady) return;
        var config = PostHogConfig.Project;
        if (config == null)
        {
            RaiseFailed(new PostHogError("configuration_missing", "缺少统计插件配置。"));
            return;
        }
        module.Initialize(config.options, error =>
        {
            if (error != null) RaiseFailed(error);
            else Raise(Initialized, static h => h());
        });
    }

    void RaiseFailed(PostHogError error) => Raise(InitializationFailed, h => h(error));

    // Handler by handler, each guarded: one throwing handler does not silence the others.
    static void Raise<T>(T? handlers, Action<T> call) where T : Delegate
    {
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                call((T)handler);
            }
            catch (Exception e)
            {
                Log.Exception(e, "[TvPostHog] an event handler threw:");
            }
        }
    }

    public bool UpData(string eventName, IReadOnlyDictionary<string, object?>? properties) => module.TrackEvent(eventName, properties);

    public bool Capture(string eventName, IReadOnlyDictionary<string, object?>? properties) => module.TrackEvent(eventName, properties);

    /// <summary>A custom event whose only property "args" holds <paramref name="args"/>; no properties for none.</summary>
    public bool UpData(string eventName, string[]? args) =>
        module.TrackEvent(eventName, args is { Length: > 0 } ? new Dictionary<string, object?> { ["args"] = args } : null);

    public void RegisterAdProvider(string provider) => module.RegisterAdProvider(provider);

    public bool ReportAdImpression(string provider, string format, string placement, string impressionId, string? scenario) =>
        module.ReportAdImpression(provider, format, placement, impressionId, scenario);
}
