using Haul.Engine;

namespace Lumaro.PostHog;

/// <summary>
/// The analytics client the facade runs on, installed by the host before the kit starts
/// (<see cref="TvPostHogSDK.Reset"/> builds the facade over it). Nothing installed: a client that never
/// initializes, so the analytics fails to start and nothing is captured.
/// </summary>
public static class PostHogPlatform
{
    static PostHogPlatform() => Statics.OnReset(() => ClientFactory = null);

    /// <summary>Makes the client of a new facade.</summary>
    public static Func<IPostHogClient>? ClientFactory { get; set; }

    internal static IPostHogClient CreateClient() => ClientFactory?.Invoke() ?? new AbsentClient();

    sealed class AbsentClient : IPostHogClient
    {
        public bool IsInitialized => false;
        public bool IsOptedOut => false;
        public string DistinctId => "";
        public void Setup(PostHogClientConfig config) { }
        public void Capture(string name, Dictionary<string, object?>? properties) { }
        public void Register(string name, object value) { }
        public void Shutdown() { }
    }
}
