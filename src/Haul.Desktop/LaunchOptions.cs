/*
 * Turns the command line into one read-only LaunchOptions, or into an error text. Parse walks the
 * arguments once, checking each value as it is read, and stops at the first bad one. Rules between
 * options are checked after that loop, because options may come in any order. Parse prints nothing
 * and opens no file; Program.Main prints the error with Usage and exits with code 2.
 */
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

    /// <summary>
    /// Null leaves the data folder alone, as Main calls AppFolders.Configure only for a value.
    /// Parse refuses it together with Fixture or ShotsDir, which bring a temporary folder.
    /// </summary>
    public string? DataDir { get; init; }
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    public string Scene { get; init; } = SceneRegistry.DefaultScene;

    /// <summary>No vsync and no frame cap (benchmarks).</summary>
    public bool Uncapped { get; init; }

    /// <summary>Quit after the first frame drawn with the home screen open, saying how long it took (the start-up benchmark).</summary>
    public bool UntilHome { get; init; }

    /// <summary>Development: the panel class to open after start-up.</summary>
    public string? Open { get; init; }

    /// <summary>Development: the generated save to start from, in a temporary data folder.</summary>
    public string? Fixture { get; init; }

    /// <summary>Development: the folder to write a picture of every panel into.</summary>
    public string? ShotsDir { get; init; }

    /// <summary>
    /// Kept by hand next to the switch in Parse, so a new option has to be added in both places.
    /// </summary>
    public const string Usage =
        "usage: Haul [--frames N] [--screenshot PATH] [--data-dir DIR] [--size WxH] [--scene NAME] [--uncapped] [--until-home]\n" +
        "            [--open PANEL] [--fixture NAME] [--shots DIR]   (development: game scene, generated save)";

    /// <summary>Parses the arguments; on a bad one returns null and sets <paramref name="error"/>.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Stays null on success, so a caller sees either options or an error, not both.
        error = null;
        int frames = 0, width = DefaultWidth, height = DefaultHeight;
        string? shot = null, dataDir = null, open = null, fixture = null, shots = null;
        string? scene = null;
        bool uncapped = false, untilHome = false;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the next argument by moving the loop's own i, so the loop then steps past it:
            // in "--frames 60 --uncapped", i goes from 0 to 1 here and the loop goes on at 2.
            // Returns null when the option is last, which each case below turns into its error.
            string? Value()
            {
                if (i + 1 < args.Count) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--frames":
                    // NumberStyles.None accepts digits only, so a sign, a space, an overflow or a
                    // missing value fails. A typed 0 is refused too; run until closed is asked for
                    // by leaving the option out.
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
                case "--until-home":
                    untilHome = true;
                    break;
                case "--open":
                    open = Value();
                    // The name kept is the one in the registry entry, not the text as typed.
                    if (open == null || Dev.PanelRegistry.Find(open) is not { } entry) { error = $"--open needs a panel class: {string.Join(", ", Dev.PanelRegistry.All.Select(e => e.Name))}"; return null; }
                    open = entry.Name;
                    break;
                case "--fixture":
                    fixture = Value();
                    if (fixture == null || !Dev.SaveFixtures.Names.Contains(fixture)) { error = $"--fixture needs one of: {string.Join(", ", Dev.SaveFixtures.Names)}"; return null; }
                    break;
                case "--shots":
                    shots = Value();
                    if (string.IsNullOrWhiteSpace(shots)) { error = "--shots needs a folder"; return null; }
                    break;
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        // Any development option forces the Game scene. With --open alone, --data-dir is still
        // allowed and Fixture stays null, so no save is generated.
        if (open != null || fixture != null || shots != null)
        {
            // the development options look at the game's own scene, on a generated save
            if (scene != null && !string.Equals(scene, Dev.GameStart.SceneName, StringComparison.OrdinalIgnoreCase)) { error = "--open, --fixture and --shots run in the Game scene"; return null; }
            if (dataDir != null && (fixture != null || shots != null)) { error = "--fixture and --shots use a temporary data folder; leave out --data-dir"; return null; }
            if (shots != null && (frames > 0 || open != null)) { error = "--shots opens every panel and quits by itself; leave out --frames and --open"; return null; }
            scene = Dev.GameStart.SceneName;
            // --shots needs a save, so without --fixture it takes "rich" if there is one and
            // otherwise the first name; an explicit --fixture is kept.
            if (shots != null) fixture ??= Dev.SaveFixtures.Names.Contains("rich") ? "rich" : Dev.SaveFixtures.Names[0];
        }
        return new LaunchOptions
        {
            Frames = frames, ScreenshotPath = shot, DataDir = dataDir, Width = width, Height = height,
            Scene = scene ?? SceneRegistry.DefaultScene, Uncapped = uncapped, UntilHome = untilHome, Open = open, Fixture = fixture, ShotsDir = shots,
        };
    }

    /// <summary>
    /// Reads "450x975" as 450 and 975, with either case of x and both sides from 16 to 8192. Null,
    /// "450" and "450x" return false.
    /// </summary>
    static bool TryParseSize(string? text, out int w, out int h)
    {
        // Both outs need a value first, because the && chain can stop before either TryParse has
        // run.
        w = h = 0;
        var parts = text?.Split('x', 'X');
        return parts is { Length: 2 }
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w is >= 16 and <= 8192 && h is >= 16 and <= 8192;
    }
}
