using Haul.DevServices;
using Haul.DevServices.PostHog;
using Haul.Engine;
using Haul.Engine.Platform;
using Lumaro.PostHog;

namespace Haul.Desktop;

/// <summary>
/// Starts the loopback development services beside the game unless the backend and the content hosts are
/// configured, and points the game at the ones that are not through in-process setting overrides (nothing is
/// written to a file). The content server serves the shipped package.
/// </summary>
internal sealed class DevServicesLaunch
{
    static readonly TimeSpan StopWait = TimeSpan.FromSeconds(5);

    readonly Task<DevServicesHost?>? _starting;

    DevServicesLaunch(Task<DevServicesHost?>? starting) => _starting = starting;

    /// <summary>
    /// Starts the services on a worker thread and returns at once, unless both the backend and the content hosts
    /// are configured; <see cref="Env.Ready"/> completes once the overrides for the ones that are not are set.
    /// </summary>
    public static DevServicesLaunch Start()
    {
        bool ownBackend = !GameSettings.IsSet(nameof(Env.ServerUrl));
        bool ownItemApi = ownBackend && !GameSettings.IsSet(nameof(Env.ItemApiUrl));
        bool ownContent = GameSetup.DefaultHostServer == GameSetup.PlaceholderHost;
        if (!ownBackend) Log.Info("[DevServices] the backend is " + Env.ServerUrl + ", the item API " + Env.ItemApiUrl);
        if (!ownContent) Log.Info("[DevServices] the content hosts are configured");
        if (!ownBackend && !ownContent)
        {
            Log.Info("[DevServices] not started");
            return new DevServicesLaunch(null);
        }

        // Seeded players fill the leaderboards with names, avatars and scores.
        var options = new DevServicesOptions { DataDir = AppFolders.PersistentDataPath, ContentRoot = AppFolders.PackageRoot, Seed = true };
        options.Apps[Env.AppId] = Env.AppKey;
        options.AnalyticsKeys.Add(GameSettings.Get(PostHogConfig.ApiKeySetting));
        bool ownStorePage = ownBackend && !GameSettings.IsSet(nameof(Env.StoreLinkPrefix));
        bool ownAnalytics = ownBackend && !GameSettings.IsSet(PostHogConfig.HostSetting);
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Env.Ready = ready.Task;

        var starting = Task.Run(async () =>
        {
            try
            {
                var host = await DevServicesHost.StartAsync(options);
                // Logged at once (the sinks take lines from any thread); settings change on the main thread only.
                foreach (var (name, url) in host.Bases) Log.Info("[DevServices] " + name + " " + url);
                MainThread.Post(() =>
                {
                    if (ownBackend) GameSettings.SetOverride(nameof(Env.ServerUrl), host.KorvoBase);
                    if (ownItemApi) GameSettings.SetOverride(nameof(Env.ItemApiUrl), host.NuboBase);
                    if (ownContent)
                    {
                        GameSettings.SetOverride(nameof(GameSetup.DefaultHostServer), host.ContentHost);
                        GameSettings.SetOverride(nameof(GameSetup.FallbackHostServer), host.ContentFallbackHost);
                    }
                    if (ownStorePage) GameSettings.SetOverride(nameof(Env.StoreLinkPrefix), host.StoreLinkPrefix);
                    if (ownAnalytics) GameSettings.SetOverride(PostHogConfig.HostSetting, host.Bases[PostHogRoutes.Name].TrimEnd('/'));
                    ready.TrySetResult();
                });
                // While the game's first frames draw: its first requests then find the services warm.
                await host.WarmUpAsync();
                return host;
            }
            catch (Exception e)
            {
                Log.Error("[DevServices] could not start: " + e.Message);
                MainThread.Post(() => ready.TrySetResult());
                return null;
            }
        });
        return new DevServicesLaunch(starting);
    }

    /// <summary>Stops the services, waiting a few seconds at most.</summary>
    public void Stop()
    {
        if (_starting == null) return;
        try
        {
            var stop = Task.Run(async () =>
            {
                if (await _starting is { } host) await host.DisposeAsync();
            });
            if (!stop.Wait(StopWait)) Log.Warning("[DevServices] still stopping; leaving them to the process exit");
        }
        catch (AggregateException e)
        {
            Log.Warning("[DevServices] stop failed: " + e.InnerException?.Message);
        }
    }
}
