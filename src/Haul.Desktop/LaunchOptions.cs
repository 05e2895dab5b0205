using System.Globalization;

namespace Haul.Desktop;

/// <summary>Command-line options of the desktop executable.</summary>
public sealed class LaunchOptions
{
    public const int DefaultWidth = 450;
    public const int DefaultHeight = 975;

    /// <summary>Quit after this many frames (0 = run until closed).</summary>
    public int Frames { get; init; }

    /// <summary>Write a PNG of the last frame here before quitting.</summary>
    public string? ScreenshotPath { get; init; }

    public string? DataDir { get; init; }
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    public string Scene { get; init; } = SceneRegistry.DefaultScene;

    /// <summary>No vsync and no frame cap (benchmarks).</summary>
    public bool Uncapped { get; init; }

    public const string Usage =
        "usage: Haul [--frames N] [--screenshot PATH] [--data-dir DIR] [--size WxH] [--scene NAME] [--uncapped]";

    /// <summary>Parses the arguments; on a bad one returns null and sets <paramref name="error"/>.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        int frames = 0, width = DefaultWidth, height = DefaultHeight;
        string? shot = null, dataDir = null;
        string scene = SceneRegistry.DefaultScene;
        bool uncapped = false;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 < args.Count) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--frames":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames < 1) { error = "--frames needs a positive whole number"; return null; }
                    break;
                case "--screenshot":
                    shot = Value();
                    if (string.IsNullOrWhiteSpace(shot)) { error = "--screenshot needs a file path"; return null; }
                    break;
                case "--data-dir":
                    dataDir = Value();
                    if (string.IsNullOrWhiteSpace(dataDir)) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--size":
                    if (!TryParseSize(Value(), out width, out height)) { error = "--size needs WxH, e.g. 450x975"; return null; }
                    break;
                case "--scene":
                    var name = Value();
                    if (name == null || !SceneRegistry.Contains(name)) { error = $"--scene needs one of: {string.Join(", ", SceneRegistry.Names)}"; return null; }
                    scene = name;
                    break;
                case "--uncapped":
                    uncapped = true;
                    break;
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        return new LaunchOptions { Frames = frames, ScreenshotPath = shot, DataDir = dataDir, Width = width, Height = height, Scene = scene, Uncapped = uncapped };
    }

    static bool TryParseSize(string? text, out int w, out int h)
    {
        w = h = 0;
        var parts = text?.Split('x', 'X');
        return parts is { Length: 2 }
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w is >= 16 and <= 8192 && h is >= 16 and <= 8192;
    }
}
