namespace Haul.Engine.Platform;

/// <summary>
/// The application's own folders. Everything the game writes lives below <see cref="Root"/>: the per-user
/// data folder of the host's product, unless "--data-dir" or the host's data-dir variable names another.
/// </summary>
public static class AppFolders
{
    static string? _root;
    static string? _packageRoot;
    static bool _rootGiven, _packageRootGiven;

    static AppFolders() => Statics.OnReset(() =>
    {
        _root = _packageRoot = null;
        _rootGiven = _packageRootGiven = false;
    });

    /// <summary>Drops the folders found from the host profile (not ones set explicitly), so a new profile applies.</summary>
    internal static void ForgetDefaults()
    {
        if (!_rootGiven) _root = null;
        if (!_packageRootGiven) _packageRoot = null;
    }

    /// <summary>The app-owned root folder.</summary>
    public static string Root => _root ??= DefaultRoot();

    /// <summary>Persistent data (records, preferences, logs).</summary>
    public static string PersistentDataPath => Ensure(Path.Combine(Root, "data"));

    /// <summary>Temporary cache (downloaded package files, images).</summary>
    public static string TemporaryCachePath => Ensure(Path.Combine(Root, "cache"));

    /// <summary>Uses <paramref name="root"/> as the app folder from now on (the "--data-dir" option, tests).</summary>
    public static void Configure(string root)
    {
        _root = Path.GetFullPath(root);
        _rootGiven = true;
    }

    /// <summary>Applies "--data-dir PATH" or "--data-dir=PATH" from the command line; true when one was given.</summary>
    public static bool ApplyCommandLine(IReadOnlyList<string> args)
    {
        const string option = "--data-dir";
        for (int i = 0; i < args.Count; i++)
        {
            string? value = null;
            if (args[i] == option && i + 1 < args.Count) value = args[i + 1];
            else if (args[i].StartsWith(option + "=", StringComparison.Ordinal)) value = args[i][(option.Length + 1)..];
            if (string.IsNullOrWhiteSpace(value)) continue;
            Configure(value);
            return true;
        }
        return false;
    }

    /// <summary>
    /// The folder of the shipped asset package: the host's package variable, else "assets/DefaultPackage"
    /// beside the executable or in the nearest parent folder that has one.
    /// </summary>
    public static string PackageRoot
    {
        get => _packageRoot ??= FindPackageRoot();
        set
        {
            _packageRoot = Path.GetFullPath(value);
            _packageRootGiven = true;
        }
    }

    static string? FromVariable(string? name) =>
        string.IsNullOrEmpty(name) ? null : Environment.GetEnvironmentVariable(name) is { Length: > 0 } value ? Path.GetFullPath(value) : null;

    static string DefaultRoot()
    {
        var profile = HostProfile.Current;
        if (FromVariable(profile.DataDirVariable) is { } fromEnv) return fromEnv;
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Path.GetTempPath(), profile.ProductName.ToLowerInvariant() + "-user");
        return Path.Combine(baseDir, profile.ProductName);
    }

    static string FindPackageRoot()
    {
        if (FromVariable(HostProfile.Current.PackageDirVariable) is { } fromEnv) return fromEnv;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "DefaultPackage");
            if (Directory.Exists(candidate)) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "assets", "DefaultPackage");
    }

    static string Ensure(string path)
    {
        Directory.CreateDirectory(path);
        return path;
    }
}
