namespace Lumaro.PostHog;

/// <summary>The product-analytics client the module drives.</summary>
public interface IPostHogClient
{
    bool IsInitialized { get; }
    bool IsOptedOut { get; }
    string DistinctId { get; }
    void Setup(PostHogClientConfig config);
    void Capture(string name, Dictionary<string, object?>? properties);

    /// <summary>Adds a super property, sent with every later event.</summary>
    void Register(string name, object value);

    void Shutdown();
}
