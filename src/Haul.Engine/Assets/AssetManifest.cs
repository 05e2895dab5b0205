using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Haul.Engine.Assets;

/// <summary>One file of a package: its address, its path inside the package, size and SHA-256.</summary>
public sealed record ManifestEntry(
    [property: JsonPropertyName("address")] string Address,
    [property: JsonPropertyName("path")] string Path,
    [property: JsonPropertyName("size")] long Size,
    [property: JsonPropertyName("sha256")] string Sha256);

/// <summary>The package manifest (manifest.json): package name, version and every file.</summary>
public sealed class AssetManifest
{
    public const string FileName = "manifest.json";

    [JsonPropertyName("package")] public string Package { get; init; } = "";
    [JsonPropertyName("version")] public string Version { get; init; } = "";
    [JsonPropertyName("files")] public List<ManifestEntry> Files { get; init; } = new();

    /// <summary>
    /// Parses a manifest. Rows with an empty address, an unsafe path or a duplicate address are
    /// dropped and reported in <paramref name="problems"/>; the rest stays usable.
    /// </summary>
    public static AssetManifest Parse(string json, List<string> problems)
    {
        var m = JsonSerializer.Deserialize<AssetManifest>(json) ?? throw new InvalidDataException("empty manifest");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var kept = new List<ManifestEntry>(m.Files.Count);
        foreach (var e in m.Files)
        {
            if (e == null) continue;
            if (string.IsNullOrEmpty(e.Address)) problems.Add($"entry without address ({e.Path})");
            else if (!AssetNames.IsSafeRelativePath(e.Path)) problems.Add($"{e.Address}: unsafe path \"{e.Path}\"");
            else if (!seen.Add(e.Address)) problems.Add($"{e.Address}: duplicate address");
            else kept.Add(e);
        }
        m.Files.Clear();
        m.Files.AddRange(kept);
        return m;
    }

    /// <summary>
    /// Checks the files under <paramref name="root"/> against the manifest: every entry exists with
    /// its size and hash, and every file on disk (but the manifest) is listed. Returns the problems.
    /// </summary>
    public List<string> Verify(string root)
    {
        var problems = new List<string>();
        var listed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in Files)
        {
            listed.Add(e.Path);
            var full = System.IO.Path.Combine(root, e.Path);
            if (!File.Exists(full)) { problems.Add($"{e.Path}: missing"); continue; }
            var bytes = File.ReadAllBytes(full);
            if (bytes.LongLength != e.Size) problems.Add($"{e.Path}: size {bytes.LongLength}, manifest says {e.Size}");
            var hash = Convert.ToHexStringLower(SHA256.HashData(bytes));
            if (!string.Equals(hash, e.Sha256, StringComparison.OrdinalIgnoreCase)) problems.Add($"{e.Path}: hash differs");
        }
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            var rel = System.IO.Path.GetRelativePath(root, file).Replace('\\', '/');
            if (rel != FileName && !listed.Contains(rel)) problems.Add($"{rel}: not in the manifest");
        }
        return problems;
    }
}

/// <summary>Rules for names that end up in file paths.</summary>
public static class AssetNames
{
    /// <summary>A single path segment: no separators, not "." or "..", no control or reserved characters.</summary>
    public static bool IsSingleSegment(string? name)
    {
        if (string.IsNullOrEmpty(name) || name == "." || name == ".." || name.Length > 255) return false;
        foreach (char c in name)
            if (c < 32 || c is '/' or '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|') return false;
        return name[^1] != '.' && name[^1] != ' ';
    }

    /// <summary>A relative path of single segments joined by '/'; it cannot leave the folder it is combined with.</summary>
    public static bool IsSafeRelativePath(string? path) =>
        !string.IsNullOrEmpty(path) && path.Split('/').All(IsSingleSegment);
}
