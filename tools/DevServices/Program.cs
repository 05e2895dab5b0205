using System.Globalization;
using System.Runtime.InteropServices;
using Haul.Engine.Platform;

namespace Haul.DevServices;

/// <summary>
/// Runs the development services on their own: "dotnet run --project tools/DevServices [-- --port N] [--data-dir DIR]".
/// Prints the bases and the settings that point the game at them; stops on Ctrl+C. The content server serves the
/// shipped package (HAUL_PACKAGE_DIR names another folder). The app id and key are the
/// game's settings (HAUL_APP_ID, HAUL_APP_KEY or the package's settings file).
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        AppFolders.ApplyCommandLine(args);
        var options = new DevServicesOptions { DataDir = AppFolders.PersistentDataPath, ContentRoot = AppFolders.PackageRoot, ConsoleLog = true };
        if (!TryPort(args, out int port))
        {
            Console.Error.WriteLine("usage: DevServices [--port N] [--data-dir DIR]");
            return 2;
        }
        options.Port = port;
        options.Apps[BuildSettings.Get("AppId")] = BuildSettings.Get("AppKey");
        options.AnalyticsKeys.Add(BuildSettings.Get("AnalyticsApiKey"));

        await using var host = await DevServicesHost.StartAsync(options);
        foreach (var (name, url) in host.Bases) Console.WriteLine(name + " " + url);
        Console.WriteLine("HAUL_SERVER_URL=" + host.KorvoBase);
        Console.WriteLine("HAUL_ITEM_API_URL=" + host.NuboBase);
        Console.WriteLine("HAUL_STORE_LINK_PREFIX=" + host.StoreLinkPrefix);
        Console.WriteLine("HAUL_ANALYTICS_HOST=" + host.Bases[PostHog.PostHogRoutes.Name].TrimEnd('/'));
        Console.WriteLine("HAUL_DEFAULT_HOST_SERVER=" + host.ContentHost);
        Console.WriteLine("HAUL_FALLBACK_HOST_SERVER=" + host.ContentFallbackHost);
        Console.WriteLine("package " + options.ContentRoot);
        Console.WriteLine("database " + Path.Combine(options.DataDir, Korvo.KorvoStore.FileName));

        var stop = new TaskCompletionSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.TrySetResult();
        };
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
        {
            c.Cancel = true;
            stop.TrySetResult();
        });
        await stop.Task;
        return 0;
    }

    static bool TryPort(string[] args, out int port)
    {
        port = 0;
        int i = Array.IndexOf(args, "--port");
        if (i < 0) return true;
        return i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out port) && port <= 65535;
    }
}
