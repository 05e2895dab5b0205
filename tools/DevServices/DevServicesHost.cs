using System.Net;
using Haul.DevServices.Content;
using Haul.DevServices.Images;
using Haul.DevServices.Korvo;
using Haul.DevServices.Nubo;
using Haul.DevServices.PostHog;
using Haul.DevServices.Store;
using Haul.DevServices.Traffic;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Haul.DevServices;

/// <summary>
/// The loopback development services: one web app on 127.0.0.1 whose route groups stand in for the studio's
/// backend and item API. Every group sits behind the shared request log and fault switches.
/// </summary>
public sealed class DevServicesHost : IAsyncDisposable
{
    readonly WebApplication _app;

    readonly DevServiceContext _services;

    DevServicesHost(WebApplication app, DevServiceContext services, Uri origin, IReadOnlyDictionary<string, string> bases, RequestLog requests, FaultSwitches faults)
    {
        _app = app;
        _services = services;
        Origin = origin;
        Bases = bases;
        Requests = requests;
        Faults = faults;
    }

    /// <summary>"http://127.0.0.1:PORT/".</summary>
    public Uri Origin { get; }

    /// <summary>Base URL of each route group by name ("korvo", "nubo", "store", "content", "content-fallback"), each ending in "/".</summary>
    public IReadOnlyDictionary<string, string> Bases { get; }

    /// <summary>The backend's base URL.</summary>
    public string KorvoBase => Bases[KorvoRoutes.Name];

    /// <summary>The item API's base URL.</summary>
    public string NuboBase => Bases[NuboRoutes.Name];

    /// <summary>The content server's main host, without the trailing "/" (a file's URL is this + "/" + its name).</summary>
    public string ContentHost => Bases[ContentRoutes.Name].TrimEnd('/');

    /// <summary>The content server's fallback host, without the trailing "/".</summary>
    public string ContentFallbackHost => Bases[ContentRoutes.FallbackName].TrimEnd('/');

    /// <summary>The start of a store-page link: the store page's URL up to its app id.</summary>
    public string StoreLinkPrefix => Bases[StoreRoutes.Name] + StoreRoutes.AppPage;

    public RequestLog Requests { get; }

    public FaultSwitches Faults { get; }

    public int Port => Origin.Port;

    /// <summary>The first object of type <typeparamref name="T"/> a route group owns (its store), or null.</summary>
    public T? Find<T>() where T : class => _services.Find<T>();

    /// <summary>Starts the services and returns once they listen.</summary>
    /// <remarks>
    /// The web host runs off the caller's context (a game's main thread has one that runs only between frames),
    /// so a caller that blocks on start or stop cannot deadlock it.
    /// </remarks>
    public static Task<DevServicesHost> StartAsync(DevServicesOptions? options = null, CancellationToken cancel = default) =>
        Task.Run(() => Start(options ?? new DevServicesOptions(), cancel), cancel);

    static async Task<DevServicesHost> Start(DevServicesOptions options, CancellationToken cancel)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ApplicationName = typeof(DevServicesHost).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Logging.ClearProviders();
        if (options.ConsoleLog) builder.Logging.AddSimpleConsole().SetMinimumLevel(LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, options.Port));
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(2));
        // The services live inside other processes (the game, tests): Ctrl+C and SIGTERM belong to those.
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        builder.Services.ConfigureHttpJsonOptions(o => o.SerializerOptions.PropertyNamingPolicy = null);

        var app = builder.Build();
        var requests = new RequestLog();
        var faults = new FaultSwitches();
        var services = new DevServiceContext(options, app.Lifetime.ApplicationStopping);
        app.UseTraffic(requests, faults, app.Lifetime.ApplicationStopping);

        // One line per route group.
        app.MapKorvo(services);
        app.MapNubo(services);
        app.MapStore(services);
        app.MapPostHog(services);
        app.MapContent(services);
        app.MapImages(services);
        services.MappingDone();

        try
        {
            await app.StartAsync(cancel);
        }
        catch
        {
            await app.DisposeAsync();
            services.Dispose();
            throw;
        }
        app.Lifetime.ApplicationStopped.Register(services.Dispose);

        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var origin = new Uri(new Uri(address.Replace("[::]", "127.0.0.1", StringComparison.Ordinal)), "/");
        var bases = services.Prefixes.ToDictionary(p => p.Key, p => new Uri(origin, p.Value).AbsoluteUri, StringComparer.Ordinal);
        return new DevServicesHost(app, services, origin, bases, requests, faults);
    }

    /// <summary>
    /// Builds every endpoint's request handler and sends one request to each route group, so the first requests of
    /// a client that starts with the services (the game at launch) do not pay for that. Failures are ignored.
    /// </summary>
    public Task WarmUpAsync() => Task.Run(async () =>
    {
        foreach (var source in ((IEndpointRouteBuilder)_app).DataSources) _ = source.Endpoints;
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        foreach (var url in Bases.Values.Distinct())
        {
            try { using var _ = await client.GetAsync(url + "warm-up"); }
            catch (Exception) { }
        }
    });

    public Task StopAsync() => Task.Run(async () =>
    {
        try { await _app.StopAsync(); }
        catch (OperationCanceledException) { }
    });

    public async ValueTask DisposeAsync() => await Task.Run(async () =>
    {
        await StopAsync();
        await _app.DisposeAsync();
    }).ConfigureAwait(false);
}

/// <summary>A host lifetime that leaves the process's signals alone; whoever started the services stops them.</summary>
sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}

/// <summary>What a route group gets from the host: the options, its base registration and things to dispose at stop.</summary>
public sealed class DevServiceContext(DevServicesOptions options, CancellationToken stopping) : IDisposable
{
    readonly List<IDisposable> _owned = new();
    readonly List<Action> _afterMapping = new();

    public DevServicesOptions Options { get; } = options;

    /// <summary>Signalled when the services stop.</summary>
    public CancellationToken Stopping { get; } = stopping;

    internal Dictionary<string, string> Prefixes { get; } = new(StringComparer.Ordinal);

    /// <summary>Announces a route group's base path ("/korvo/") under its name.</summary>
    public void AddBase(string name, string prefix) => Prefixes[name] = prefix;

    /// <summary>
    /// Runs <paramref name="start"/> once every route group is mapped, before the services listen: work that may run
    /// on beside the start (a store's seed) begins once every store has opened its database.
    /// </summary>
    public void AfterMapping(Action start) => _afterMapping.Add(start);

    internal void MappingDone()
    {
        foreach (var start in _afterMapping) start();
    }

    /// <summary>Disposes <paramref name="item"/> when the services stop.</summary>
    public T Own<T>(T item) where T : IDisposable
    {
        lock (_owned) _owned.Add(item);
        return item;
    }

    internal T? Find<T>() where T : class
    {
        lock (_owned) return _owned.OfType<T>().FirstOrDefault();
    }

    public void Dispose()
    {
        IDisposable[] items;
        lock (_owned)
        {
            items = _owned.ToArray();
            _owned.Clear();
        }
        foreach (var item in items) item.Dispose();
    }
}
