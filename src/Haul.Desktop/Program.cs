using Haul.Engine;
using Haul.Engine.Platform;

namespace Haul.Desktop;

/// <summary>Entry point of the desktop build.</summary>
public static class Program
{
    /// <summary>What this host tells the engine: the product's name, its folder variables and its portrait canvas.</summary>
    public static readonly HostProfile Profile = new("Haul", new Vector2(1080, 1920))
    {
        DataDirVariable = "HAUL_DATA_DIR",
        PackageDirVariable = "HAUL_PACKAGE_DIR",
    };

    public static int Main(string[] args)
    {
        HostProfile.Use(Profile);
        var options = LaunchOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        if (options.DataDir != null) AppFolders.Configure(options.DataDir);
        using var fileLog = OpenFileLog();

        // No display: SDL's offscreen driver renders without an X server, and screenshots still work.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER")))
            Environment.SetEnvironmentVariable("SDL_VIDEODRIVER", "offscreen");

        try
        {
            using var game = new HaulGame(options);
            game.Run();
            return game.ScreenshotError == null ? 0 : 1;
        }
        catch (Exception e)
        {
            Log.Exception(e, "[Haul] fatal:");
            return 1;
        }
    }

    /// <summary>The rolling log in the data folder; the game runs on without it when the folder is not writable.</summary>
    static FileLogSink? OpenFileLog()
    {
        try
        {
            var sink = FileLogSink.InDataFolder();
            Log.AddSink(sink);
            return sink;
        }
        catch (Exception e)
        {
            Log.Warning("[Haul] no log file: " + e.Message);
            return null;
        }
    }
}
