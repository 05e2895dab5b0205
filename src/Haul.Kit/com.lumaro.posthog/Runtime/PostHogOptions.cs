namespace Lumaro.PostHog;

/// <summary>The analytics settings of a project, serialized under their field names.</summary>
[Serializable]
public class PostHogOptions
{
    public const int CurrentSchema = 2;

    public int schemaVersion = CurrentSchema;

    /// <summary>The project token issued by the service; never shipped in the asset, never logged.</summary>
    public string apiKey = "";

    /// <summary>The service's root address (http or https).</summary>
    public string host = "";

    public bool captureInEditor = true;

    // Kept in the asset; the client gets fixed queue rules instead.
    public int flushAt = 1;
    public int flushIntervalSeconds = 30;
    public int maxQueueSize = 1000;
    public int maxBatchSize = 1;

    public PersonProfiles personProfiles = PersonProfiles.IdentifiedOnly;
    public PostHogLogLevel logLevel = PostHogLogLevel.Warning;
    public bool reuseAnonymousId;
}
