using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Haul.Engine.Platform;

namespace Haul.DevServices;

/// <summary>
/// Runs the development services on their own: "dotnet run --project tools/DevServices [-- --port N] [--data-dir DIR]".
/// Prints the bases and the settings that point the game at them; stops on Ctrl+C.
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        AppFolders.ApplyCommandLine(args);
        var options = new DevServicesOptions { DataDir = AppFolders.PersistentDataPath, ConsoleLog = true };
        if (!TryPort(args, out int port))
        {
            Console.Error.WriteLine("usage: DevServices [--port N] [--data-dir DIR]");
            return 2;
        }
        options.Port = port;
        options.Apps[Setting("AppId")] = Setting("AppKey");

        await using var host = await DevServicesHost.StartAsync(options);
        foreach (var (name, url) in host.Bases) Console.WriteLine(name + " " + url);
        Console.WriteLine("HAUL_SERVER_URL=" + host.KorvoBase);
        Console.WriteLine("HAUL_ITEM_API_URL=" + host.NuboBase);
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

    /// <summary>A setting as the game reads it: the HAUL_ environment variable, else the package's settings file.</summary>
    static string Setting(string key)
    {
        var env = Environment.GetEnvironmentVariable(EnvironmentName(key));
        if (!string.IsNullOrEmpty(env)) return env;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppFolders.PackageRoot, "Config", "Settings.json")));
            return doc.RootElement.TryGetProperty(key, out var value) ? value.ToString() : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Console.Error.WriteLine("no settings file: " + e.GetType().Name);
            return "";
        }
    }

    static string EnvironmentName(string key) => key switch
    {
        "AppId" => "HAUL_APP_ID",
        "AppKey" => "HAUL_APP_KEY",
        _ => throw new ArgumentOutOfRangeException(nameof(key)),
    };
}
