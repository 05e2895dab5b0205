using System.Security.Cryptography;
using System.Text.Json;

namespace Haul.Engine.Assets;

/// <summary>
/// The cache folder of one package in host mode: the manifest in use ("manifest.json"), the shipped version it
/// was taken over ("shipped.version"), downloaded files under "files/" by their remote name, and downloads in
/// progress under "tmp/". Every path is built from a checked single-segment name and checked to lie inside the folder.
/// </summary>
internal sealed class PackageCache
{
    const string ManifestName = "manifest.json";
    const string ShippedName = "shipped.version";

    public PackageCache(string root)
    {
        Root = Path.GetFullPath(root);
        FilesDir = Path.Combine(Root, "files");
        TempDir = Path.Combine(Root, "tmp");
    }

    public string Root { get; }
    public string FilesDir { get; }
    public string TempDir { get; }

    /// <summary>Where the cached copy of <paramref name="entry"/> lives; throws for a name that is not one safe segment.</summary>
    public string PathOf(ManifestEntry entry) => Inside(FilesDir, entry.Name);

    /// <summary>True when a cached copy of <paramref name="entry"/> with its size is there (its hash is checked when it is read).</summary>
    public bool Has(ManifestEntry entry)
    {
        if (!AssetNames.IsRemoteFileName(entry.Name)) return false;
        var info = new FileInfo(PathOf(entry));
        return info.Exists && info.Length == entry.Size;
    }

    /// <summary>A fresh file to download <paramref name="entry"/> into.</summary>
    public string NewTempPath(ManifestEntry entry)
    {
        Directory.CreateDirectory(TempDir);
        return Inside(TempDir, entry.Name + "." + Guid.NewGuid().ToString("N") + ".part");
    }

    /// <summary>Moves a finished download into place when its size and SHA-256 are the manifest's; else deletes it and throws.</summary>
    public void Commit(string tempPath, ManifestEntry entry)
    {
        try
        {
            using (var stream = File.OpenRead(tempPath))
            {
                if (stream.Length != entry.Size) throw new InvalidDataException($"{stream.Length} bytes, the manifest gives {entry.Size}");
                if (!HashMatches(SHA256.HashData(stream), entry)) throw new InvalidDataException("SHA-256 differs from the manifest");
            }
            Directory.CreateDirectory(FilesDir);
            File.Move(tempPath, PathOf(entry), overwrite: true);
        }
        finally { TryDelete(tempPath); }
    }

    /// <summary>True when <paramref name="bytes"/> are exactly <paramref name="entry"/>'s file.</summary>
    public static bool Matches(byte[] bytes, ManifestEntry entry) =>
        bytes.LongLength == entry.Size && HashMatches(SHA256.HashData(bytes), entry);

    static bool HashMatches(byte[] hash, ManifestEntry entry) =>
        Convert.ToHexStringLower(hash).Equals(entry.Sha256, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The cached manifest, or null when there is none, it does not read, or it was taken over another shipped
    /// version (the application was updated since, and its own files are newer than that cache).
    /// </summary>
    public AssetManifest? LoadManifest(string package, string shippedVersion)
    {
        try
        {
            var manifestPath = Path.Combine(Root, ManifestName);
            var shippedPath = Path.Combine(Root, ShippedName);
            if (!File.Exists(manifestPath) || !File.Exists(shippedPath)) return null;
            if (File.ReadAllText(shippedPath).Trim() != shippedVersion) return null;
            var text = File.ReadAllText(manifestPath);
            var version = JsonDocument.Parse(text).RootElement.GetProperty("version").GetString() ?? "";
            return AssetManifest.ParseRemote(text, package, version);
        }
        catch (Exception e)
        {
            Log.Warning($"[Assets] cached manifest of {package} not used: {e.Message}");
            return null;
        }
    }

    /// <summary>Writes <paramref name="manifest"/> as the one in use (replacing the file whole).</summary>
    public void SaveManifest(AssetManifest manifest, string shippedVersion)
    {
        Directory.CreateDirectory(Root);
        WriteWhole(Path.Combine(Root, ManifestName), manifest.ToJson());
        WriteWhole(Path.Combine(Root, ShippedName), shippedVersion);
    }

    /// <summary>Deletes cached files that <paramref name="manifest"/> does not name, and downloads left half-way.</summary>
    public void Prune(AssetManifest manifest)
    {
        var keep = new HashSet<string>(manifest.Files.Select(f => f.Name ?? ""), StringComparer.Ordinal);
        try
        {
            if (Directory.Exists(FilesDir))
                foreach (var file in new DirectoryInfo(FilesDir).EnumerateFiles())
                    if (!keep.Contains(file.Name)) TryDelete(file.FullName);
            if (Directory.Exists(TempDir))
                foreach (var file in new DirectoryInfo(TempDir).EnumerateFiles()) TryDelete(file.FullName);
        }
        catch (IOException e) { Log.Warning("[Assets] cache not pruned: " + e.Message); }
        catch (UnauthorizedAccessException e) { Log.Warning("[Assets] cache not pruned: " + e.Message); }
    }

    public static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    static void WriteWhole(string path, string text)
    {
        var temp = path + ".tmp";
        File.WriteAllText(temp, text);
        File.Move(temp, path, overwrite: true);
    }

    string Inside(string folder, string? name)
    {
        if (!AssetNames.IsRemoteFileName(name)) throw new InvalidDataException($"\"{name}\" is not a file name");
        var full = Path.GetFullPath(Path.Combine(folder, name!));
        if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new InvalidDataException($"\"{name}\" leaves the cache folder");
        return full;
    }
}
