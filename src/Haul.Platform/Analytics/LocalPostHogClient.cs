using System.Text.Json;
using Haul.Engine;
using Haul.Engine.Platform;
using Lumaro.PostHog;

namespace Haul.Platform;

/// <summary>
/// The desktop's analytics client. Events get the super properties and the installation's distinct id (kept
/// in the preferences); send-once events go out at once and are never stored, the others are appended to
/// "&lt;data&gt;/posthog/&lt;namespace&gt;/queue.jsonl" and sent in batches by count and timer, the file keeping
/// whatever was not sent yet. Sending and storage run on one worker; the main thread only hands events over.
/// With no host, or a plain-http host that is not loopback, nothing leaves the machine.
/// </summary>
public sealed class LocalPostHogClient : IPostHogClient
{
    public const string DistinctIdKey = "posthog.distinct_id";
    public const string OptOutKey = "posthog.opt_out";
    public const string FolderName = "posthog";
    public const string QueueFileName = "queue.jsonl";

    /// <summary>How long one POST may take.</summary>
    public static readonly TimeSpan SendTimeout = TimeSpan.FromSeconds(20);

    /// <summary>How long <see cref="Shutdown"/> waits for its last flush.</summary>
    public static readonly TimeSpan ShutdownWait = TimeSpan.FromSeconds(3);

    readonly OrderedDictionary<string, object?> superProperties = new(StringComparer.Ordinal);
    PostHogClientConfig? config;
    AnalyticsWorker? worker;
    bool optedOut;

    public bool IsInitialized { get; private set; }
    public bool IsOptedOut => optedOut;
    public string DistinctId { get; private set; } = "";

    /// <summary>The queue file of the last setup; null before it.</summary>
    public string? QueueFile { get; private set; }

    public void Setup(PostHogClientConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (IsInitialized) return;
        if (config.EventQueueNamespace.Length != 64 || !config.EventQueueNamespace.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f'))
            throw new ArgumentException("The event-queue namespace must be 64 lower-case hexadecimal characters.", nameof(config));

        optedOut = Preferences.GetInt(OptOutKey) == 1;
        DistinctId = Preferences.GetString(DistinctIdKey);
        if (DistinctId.Length == 0)
        {
            DistinctId = Guid.NewGuid().ToString();
            Preferences.SetString(DistinctIdKey, DistinctId);
            SavePreferences();
        }

        var folder = Path.Combine(AppFolders.PersistentDataPath, FolderName, config.EventQueueNamespace);
        worker = new AnalyticsWorker(folder, config, Endpoint(config.Host)) { Paused = optedOut };
        QueueFile = worker.QueueFile;
        this.config = config;
        IsInitialized = true;
    }

    /// <summary>Where batches go: host + "/batch/" over https, or plain http on loopback only; null sends nothing.</summary>
    internal static Uri? Endpoint(string host)
    {
        if (string.IsNullOrWhiteSpace(host)) return null;
        if (!Uri.TryCreate(host.TrimEnd('/') + "/batch/", UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback)) return uri;
        Log.Warning("[TvPostHog] 统计服务地址只能是 HTTPS（本机回环地址除外），事件只保存在本机，不会发送。");
        return null;
    }

    /// <summary>
    /// Writes one event line of every plain property kind and throws it away (any thread): the serializer's metadata for
    /// them is made there, so the first event (at login, on the main thread) does not wait for it.
    /// </summary>
    public static void WarmUp() => JsonSerializer.Serialize(new Dictionary<string, object?>
    {
        ["event"] = "",
        ["properties"] = new Dictionary<string, object?> { ["s"] = "", ["b"] = true, ["i"] = 1, ["l"] = 1L, ["d"] = 1.0, ["f"] = 1f, ["n"] = null, ["a"] = new object?[] { "" } },
        ["timestamp"] = "",
    });

    public void Capture(string name, Dictionary<string, object?>? properties)
    {
        if (!IsInitialized || optedOut || worker == null || config == null) return;
        var all = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (key, value) in superProperties) all[key] = value;
        if (properties != null)
            foreach (var (key, value) in properties) all[key] = value;
        all["distinct_id"] = DistinctId;

        var e = new PostHogEvent(name, all);
        if (config.BeforeSend != null)
        {
            var kept = config.BeforeSend(e);
            if (kept == null) return;
            e = kept;
        }
        var line = JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["event"] = e.Name,
            ["properties"] = e.Properties,
            ["timestamp"] = DateTimeOffset.UtcNow.ToString("o", System.Globalization.CultureInfo.InvariantCulture),
        });
        if (config.SendOnce?.Invoke(e.Name) == true) worker.SendNow(line);
        else worker.Enqueue(line);
    }

    public void Register(string name, object value) => superProperties[name] = value;

    /// <summary>Sends what is queued now; completes once every event handed over before it was dealt with.</summary>
    public Task FlushAsync() => worker?.Flush() ?? Task.CompletedTask;

    /// <summary>Completes once every event handed over so far was dealt with (queued, sent or dropped).</summary>
    internal Task WhenIdle() => worker?.Idle() ?? Task.CompletedTask;

    /// <summary>Flushes once and stops the worker, waiting a few seconds at most; unsent events stay in the queue file.</summary>
    public void Shutdown()
    {
        if (!IsInitialized) return;
        IsInitialized = false;
        var stopping = worker!.Stop();
        worker = null;
        try
        {
            if (!stopping.Wait(ShutdownWait)) Log.Warning("[TvPostHog] 统计队列仍在发送，未发送的事件留在本机队列中。");
        }
        catch (AggregateException e)
        {
            Log.Warning("[TvPostHog] 统计队列停止失败：" + e.InnerException?.Message);
        }
    }

    /// <summary>Stops capturing and sending for this installation, and forgets what was queued.</summary>
    public void OptOut() => SetOptOut(true);

    public void OptIn() => SetOptOut(false);

    void SetOptOut(bool value)
    {
        optedOut = value;
        Preferences.SetInt(OptOutKey, value ? 1 : 0);
        SavePreferences();
        if (worker == null) return;
        worker.Paused = value;
        if (value) worker.Clear();
    }

    static void SavePreferences()
    {
        try
        {
            Preferences.Save();
        }
        catch (Exception e)
        {
            Log.Warning("[TvPostHog] 偏好设置未保存：" + e.Message);
        }
    }
}
