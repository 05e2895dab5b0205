using System.Diagnostics;
using System.Globalization;

namespace Haul.Bench;

/// <summary>
/// Cold start: a fresh process on a fresh data folder, from its start to the first frame drawn with the home screen
/// open (boot, package check against the in-process content server, game scene, login gate), against an empty
/// MonoGame window's first frame measured the same way in the same run. Both are child processes; the time is
/// from starting one to reading its "ready" line.
/// </summary>
public static class StartBench
{
    const int Runs = 5;
    public const string EmptyWindowArg = "--empty-window";

    public static void Run()
    {
        var haul = Path.Combine(AppContext.BaseDirectory, "Haul.dll");
        var self = Path.Combine(AppContext.BaseDirectory, "Haul.Bench.dll");
        var empty = new List<double>();
        var home = new List<double>();
        Measure(self, [EmptyWindowArg], "first frame"); // warms the file cache for both
        Measure(haul, ["--until-home", "--data-dir", FreshDir()], "home screen drawn");
        for (int i = 0; i < Runs; i++)
        {
            empty.Add(Measure(self, [EmptyWindowArg], "first frame"));
            home.Add(Measure(haul, ["--until-home", "--data-dir", FreshDir()], "home screen drawn"));
        }
        double e = Median(empty), h = Median(home);
        Console.WriteLine($"start (median of {Runs}, fresh data folder each)");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  empty MonoGame window, first frame   {e,7:0} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  Haul, home screen drawn              {h,7:0} ms   (goal 1000 ms)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ratio                                {h / e,7:0.00}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  Haul beyond the empty window         {h - e,7:0} ms"));
    }

    static string FreshDir() => Directory.CreateTempSubdirectory("haul-start-").FullName;

    static double Median(List<double> v)
    {
        var s = v.Order().ToList();
        return s[s.Count / 2];
    }

    /// <summary>Milliseconds from starting <paramref name="dll"/> to the line that contains <paramref name="ready"/>.</summary>
    static double Measure(string dll, string[] args, string ready)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        // No display: SDL's offscreen driver, as the game itself picks.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) start.Environment["SDL_VIDEODRIVER"] = "offscreen";
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        double at = -1;
        while (process.StandardOutput.ReadLine() is { } line)
            if (at < 0 && line.Contains(ready, StringComparison.Ordinal)) at = clock.Elapsed.TotalMilliseconds;
        process.WaitForExit();
        if (at < 0) throw new InvalidOperationException($"{Path.GetFileName(dll)} never said \"{ready}\" (exit {process.ExitCode})");
        return at;
    }

    /// <summary>The baseline child: an empty MonoGame window of the game's size that says so at its first frame and quits.</summary>
    public static int EmptyWindow()
    {
        using var game = new EmptyGame();
        game.Run();
        return 0;
    }

    sealed class EmptyGame : Microsoft.Xna.Framework.Game
    {
        readonly Microsoft.Xna.Framework.GraphicsDeviceManager _graphics;
        bool _shown;

        public EmptyGame()
        {
            _graphics = new Microsoft.Xna.Framework.GraphicsDeviceManager(this)
            {
                PreferredBackBufferWidth = Desktop.LaunchOptions.DefaultWidth,
                PreferredBackBufferHeight = Desktop.LaunchOptions.DefaultHeight,
            };
        }

        protected override void Draw(Microsoft.Xna.Framework.GameTime gameTime)
        {
            GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.Black);
            base.Draw(gameTime);
            if (_shown) return;
            _shown = true;
            Console.WriteLine("first frame");
            Exit();
        }
    }
}
