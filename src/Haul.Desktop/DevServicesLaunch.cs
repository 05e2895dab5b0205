using Haul.DevServices;
using Haul.DevServices.PostHog;
using Haul.Engine;
using Haul.Engine.Platform;
using Lumaro.PostHog;

namespace Haul.Desktop;

/// <summary>
/// Starts the loopback development services beside the game unless a backend URL is configured, and points
/// the game at them through in-process setting overrides (nothing is written to a file).
/// </summary>
internal sealed class DevServicesLaunch
{
    static readonly TimeSpan StopWait = TimeSpan.FromSeconds(5);

    readonly Task<DevServicesHost?>? _starting;

    DevServicesLaunch(Task<DevServicesHost?>? starting) => _starting = starting;

    /// <summary>Starts the services on a worker thread and returns at once; <see cref="Env.Ready"/> completes once the overrides are set.</summary>
    public static DevServicesLaunch Start()
    {
        if (GameSettings.IsSet(nameof(Env.ServerUrl)))
        {
            Log.Info("[DevServices] not started: the backend is " + Env.ServerUrl + ", the item API " + Env.ItemApiUrl);
            return new DevServicesLaunch(null);
        }

        var options = new DevServicesOptions { DataDir = AppFolders.PersistentDataPath };
        options.Apps[Env.AppId] = Env.AppKey;
        options.AnalyticsKeys.Add(GameSettings.Get(PostHogConfig.ApiKeySetting));
        bool ownItemApi = !GameSettings.IsSet(nameof(Env.ItemApiUrl));
        bool ownStorePage = !GameSettings.IsSet(nameof(Env.StoreLinkPrefix));
        bool ownAnalytics = !GameSettings.IsSet(PostHogConfig.HostSetting);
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
                    GameSettings.SetOverride(nameof(Env.ServerUrl), host.KorvoBase);
                    if (ownItemApi) GameSettings.SetOverride(nameof(Env.ItemApiUrl), host.NuboBase);
                    if (ownStorePage) GameSettings.SetOverride(nameof(Env.StoreLinkPrefix), host.StoreLinkPrefix);
                    if (ownAnalytics) GameSettings.SetOverride(PostHogConfig.HostSetting, host.Bases[PostHogRoutes.Name].TrimEnd('/'));
                    ready.TrySetResult();
                });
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
