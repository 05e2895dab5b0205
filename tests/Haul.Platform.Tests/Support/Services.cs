using Haul.DevServices;
using Haul.DevServices.PostHog;

namespace Haul.Platform.Tests.Support;

/// <summary>The development services in process (memory database) with one analytics project token.</summary>
public sealed class Services : IDisposable
{
    public const string Key = "phc_PlatformTestToken42";

    public Services() => Host = DevServicesHost.StartAsync(new DevServicesOptions { AnalyticsKeys = { Key } }).GetAwaiter().GetResult();

    public DevServicesHost Host { get; }

    /// <summary>"http://127.0.0.1:PORT", as the analytics host setting holds it.</summary>
    public string AnalyticsHost => Host.Bases[PostHogRoutes.Name].TrimEnd('/');

    public IReadOnlyList<StoredEvent> Events => Host.Find<AnalyticsStore>()!.Events();

    /// <summary>The batch requests that reached the services (sent or refused).</summary>
    public int Batches => Host.Requests.For("/batch/").Count;

    public void Dispose() => Host.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
