using System.Diagnostics;
using System.Globalization;
using Haul.DevServices;
using Haul.Engine;
using Haul.Engine.Testing;
using KorvoSDK;

namespace Haul.Bench;

/// <summary>
/// The development services: what starting them costs the main thread (they start on a worker, as the
/// desktop build does), how long until they listen, and the game client's signed round trips against them.
/// </summary>
public static class ServicesBench
{
    const string AppId = "qmvtr";
    const string AppKey = "bench_key_ab";

    public static void Run()
    {
        using var host = new HeadlessHost();
        var options = new DevServicesOptions();
        options.Apps[AppId] = AppKey;

        // Frames of a headless loop while the services start beside it, as at the desktop build's launch.
        long t0 = Stopwatch.GetTimestamp();
        var starting = Task.Run(() => DevServicesHost.StartAsync(options));
        double launchUs = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        var frames = new List<double>();
        while (!starting.IsCompleted)
        {
            long f = Stopwatch.GetTimestamp();
            host.Step();
            frames.Add(Stopwatch.GetElapsedTime(f).TotalMilliseconds);
            Thread.Sleep(1);
        }
        double readyMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        var services = starting.Result;
        try
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"services/start: main thread {launchUs:F0} µs, listening after {readyMs:F0} ms (cold), {frames.Count} frames meanwhile, longest {frames.DefaultIfEmpty(0).Max():F2} ms"));

            KorvoCore.Init(services.KorvoBase, AppId, AppKey);
            var user = Drive(host, KorvoCore.TapOAuthLogin("c", "bench", "m", "k"))!;
            for (int i = 0; i < 50; i++) Drive(host, Korvo.UpdateScore("bench_list", 1000 - i));

            Report("timestamp", host, () => KorvoCore.Http!.GetServerTimestamp());
            Report("rank page", host, () => Korvo.GetByRank("bench_list", 0, 20));
            int n = 0;
            Report("score upload", host, () => Korvo.UpdateScore("bench_list", user.Id, n++ % 500, "00000000"));
        }
        finally
        {
            services.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>One call at a time, frames running with no pause: round trip from call to the awaiting code's resumption.</summary>
    static void Report<T>(string name, HeadlessHost host, Func<Task<T>> call)
    {
        for (int i = 0; i < 50; i++) Drive(host, call());
        const int rounds = 300;
        var times = new double[rounds];
        for (int i = 0; i < rounds; i++)
        {
            long t = Stopwatch.GetTimestamp();
            Drive(host, call());
            times[i] = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
        }
        Array.Sort(times);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"services/{name}: p50 {times[rounds / 2]:F0} µs, p99 {times[rounds * 99 / 100]:F0} µs ({rounds} sequential calls)"));
    }

    static T Drive<T>(HeadlessHost host, Task<T> task)
    {
        while (!task.IsCompleted) host.Step();
        return task.GetAwaiter().GetResult();
    }
}
