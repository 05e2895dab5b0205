namespace Haul.Engine.Assets;

/// <summary>Where a package in host mode fetches a file: the main content host, and the fallback tried when it fails.</summary>
public interface IRemoteServices
{
    string GetRemoteMainURL(string fileName);
    string GetRemoteFallbackURL(string fileName);
}

/// <summary>How a package finds its files.</summary>
public enum PackagePlayMode
{
    /// <summary>The package folder as it is on disk, indexed afresh (development only).</summary>
    EditorSimulate,

    /// <summary>Only the files shipped with the application.</summary>
    Offline,

    /// <summary>Brought up to date from a content server; downloaded files live in the cache folder and win over the shipped ones.</summary>
    Host,
}

/// <summary>The end of a package operation: success, or the reason it failed.</summary>
public readonly record struct PackageResult(bool Succeeded, string Error)
{
    public static readonly PackageResult Ok = new(true, "");
    public static PackageResult Fail(string error) => new(false, error);
}

/// <summary>The package version a content server announced, or the reason there is none.</summary>
public readonly record struct PackageVersionResult(bool Succeeded, string Version, string Error);

/// <summary>The names a content server gives a package's version file and manifests.</summary>
public static class PackageRemoteFiles
{
    /// <summary>The plain-text file holding the current version: "DefaultPackage.version".</summary>
    public static string VersionFile(string package) => package + ".version";

    /// <summary>The manifest of one version: "DefaultPackage_2026.12.27.1.json".</summary>
    public static string ManifestFile(string package, string version) => package + "_" + version + ".json";
}
