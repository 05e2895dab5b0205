using Haul.Engine;
using Haul.Engine.Assets;
using Haul.Engine.Rendering;
using Haul.Engine.Platform;
using Haul.Platform;

namespace Haul.Desktop;

/// <summary>Entry point of the desktop build.</summary>
public static class Program
{
    /// <summary>What this host tells the engine: the product's name and identifier, its folder variables and its portrait canvas.</summary>
    public static readonly HostProfile Profile = new("Haul", new Vector2(1080, 1920))
    {
        Identifier = "com.haul.game",
        DataDirVariable = "HAUL_DATA_DIR",
        PackageDirVariable = "HAUL_PACKAGE_DIR",
    };

    /// <summary>The atlases of the boot screen and the home base, decoded while the window opens.</summary>
    static readonly string[] StartAtlases = ["Atlases/ui.png", "Atlases/world.png"];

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
        if (options.Fixture != null && !StartFromFixture(options.Fixture)) return 1;
        using var fileLog = OpenFileLog();

        // No display: SDL's offscreen driver renders without an X server, and screenshots still work.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER")))
            Environment.SetEnvironmentVariable("SDL_VIDEODRIVER", "offscreen");

        // While the window opens on this thread, a worker does what the first scene needs: the development services
        // (they start on a worker of their own), the package's manifest and the first atlases' decodes, the kit's
        // start-up hooks, the store and the sound device. The first scene waits for it (HaulGame.LoadContent), so the hooks still run
        // before it. None of it touches the window, the device or the frame loop.
        DevServicesLaunch? services = null;
        Exception? fatal = null;
        var launch = Task.Run(() =>
        {
            services = DevServicesLaunch.Start();
            foreach (var atlas in StartAtlases) AssetPackage.Default.Prefetch<Texture>(atlas);
            KitBootstrap.Run();
            TapHandler.Store = FakeTapStore.FromSettings();
            DesktopAudio.OpenDevice();
        });
        try
        {
            using var game = new HaulGame(options, launch: launch);
            game.Run();
            return game.ScreenshotError == null ? 0 : 1;
        }
        catch (Exception e)
        {
            fatal = e;
            Log.Exception(e, "[Haul] fatal:");
            return 1;
        }
        finally
        {
            // A launch failure the first scene never waited for (the window did not open) is reported here.
            try { launch.Wait(); }
            catch (AggregateException e) when (e.GetBaseException() != fatal) { Log.Exception(e.GetBaseException(), "[Haul] fatal:"); }
            catch (AggregateException) { }
            services?.Stop();
        }
    }

    /// <summary>Writes the generated save into a fresh temporary data folder and runs the game on it.</summary>
    static bool StartFromFixture(string name)
    {
        var dir = Path.Combine(Path.GetTempPath(), "haul-fixture-" + name + "-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            Directory.CreateDirectory(dir);
            Dev.SaveFixtures.Write(name, dir);
            Console.Error.WriteLine($"[Haul] save fixture '{name}' in {dir}");
            return true;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"[Haul] cannot write the save fixture '{name}': {e.Message}");
            return false;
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
