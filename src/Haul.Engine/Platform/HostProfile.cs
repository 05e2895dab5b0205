namespace Haul.Engine.Platform;

/// <summary>
/// What the host tells the engine about the application it runs: the product name (window title, app folder),
/// the environment variables that move the data folder and the package folder, and the size of the UI
/// canvas the screen is letterboxed to. The engine has none of its own: the desktop host installs the
/// game's, the headless host its own (<see cref="Testing.HeadlessHost.DefaultProfile"/>), which also
/// stands until a host speaks.
/// </summary>
public sealed record HostProfile(string ProductName, Vector2 CanvasReferenceSize)
{
    static HostProfile? _current;

    static HostProfile() => Statics.OnReset(() => _current = null);

    /// <summary>The application's reverse-domain identifier (<see cref="Application.identifier"/>).</summary>
    public string Identifier { get; init; } = "";

    /// <summary>Environment variable naming the app folder root (overridden by a "--data-dir" given to <see cref="AppFolders"/>); none when null.</summary>
    public string? DataDirVariable { get; init; }

    /// <summary>Environment variable naming the shipped asset package folder; none when null.</summary>
    public string? PackageDirVariable { get; init; }

    /// <summary>The profile of the running host.</summary>
    public static HostProfile Current => _current ?? Testing.HeadlessHost.DefaultProfile;

    /// <summary>Installs <paramref name="profile"/>; folders derived from the old one are found again on next use.</summary>
    public static void Use(HostProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        if (string.IsNullOrWhiteSpace(profile.ProductName)) throw new ArgumentException("A host profile needs a product name.", nameof(profile));
        if (!(profile.CanvasReferenceSize.x > 0 && profile.CanvasReferenceSize.y > 0))
            throw new ArgumentException("A host profile needs a positive canvas size.", nameof(profile));
        _current = profile;
        AppFolders.ForgetDefaults();
    }
}
