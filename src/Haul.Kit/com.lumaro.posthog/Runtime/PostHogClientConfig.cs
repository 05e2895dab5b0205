namespace Lumaro.PostHog;

/// <summary>
/// How the module sets the analytics client up: the project, the queue and send rules, and the features it
/// switches off. Holds the project token, so it has no text form of its members.
/// </summary>
public sealed class PostHogClientConfig
{
    public string ApiKey { get; init; } = "";

    /// <summary>Root address without trailing "/".</summary>
    public string Host { get; init; } = "";

    public bool FlushTimer { get; init; }
    public bool SendAllEventsOnce { get; init; }
    public int FlushAt { get; init; }
    public int FlushIntervalSeconds { get; init; }
    public int MaxQueueSize { get; init; }
    public int MaxBatchSize { get; init; }

    /// <summary>Events for which this holds are sent once, at once, and never stored.</summary>
    public Func<string, bool>? SendOnce { get; init; }

    /// <summary>64 lower-case hexadecimal characters naming the client's persisted queue.</summary>
    public string EventQueueNamespace { get; init; } = "";

    public bool CaptureApplicationLifecycleEvents { get; init; }
    public bool PreloadFeatureFlags { get; init; }
    public bool SendFeatureFlagEvent { get; init; }
    public bool SendDefaultPersonPropertiesForFlags { get; init; }
    public bool CaptureExceptions { get; init; }
    public bool CaptureExceptionsInEditor { get; init; }
    public bool SessionReplay { get; init; }

    public PersonProfiles PersonProfiles { get; init; }
    public PostHogLogLevel LogLevel { get; init; }
    public bool ReuseAnonymousId { get; init; }

    /// <summary>Runs on every event before it is queued or sent; null drops the event.</summary>
    public Func<PostHogEvent?, PostHogEvent?>? BeforeSend { get; init; }

    public override string ToString() => "PostHogClientConfig";
}
