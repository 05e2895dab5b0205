using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Haul.Engine.Assets;

/// <summary>
/// One file of a package: its address, its path inside the package, size and SHA-256, and in a manifest from a
/// content server the file's name there (one path segment), which is also its name in the cache.
/// </summary>
public sealed record ManifestEntry(
    [property: JsonPropertyName("address")] string Address,
    [property: JsonPropertyName("path")] string Path,
    [property: JsonPropertyName("size")] long Size,
    [property: JsonPropertyName("sha256")] string Sha256,
    [property: JsonPropertyName("name"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] string? Name = null);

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
        var m = JsonSerializer.Deserialize(json, ManifestJson.Default.AssetManifest) ?? throw new InvalidDataException("empty manifest");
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

    /// <summary>The manifest as JSON text (what <see cref="Parse"/> reads).</summary>
    public string ToJson() => JsonSerializer.Serialize(this, ManifestJson.Default.AssetManifest);

    /// <summary>
    /// Parses a manifest that came from a content server. Unlike a shipped one it is all or nothing: the package
    /// and version must be the expected ones, and every row needs an address, a safe path, a file name that is one
    /// segment of <see cref="AssetNames.IsRemoteFileName"/>, a size and a SHA-256; one bad row rejects the manifest.
    /// </summary>
    public static AssetManifest ParseRemote(string json, string package, string version)
    {
        AssetManifest? m;
        try { m = JsonSerializer.Deserialize(json, ManifestJson.Default.AssetManifest); }
        catch (JsonException e) { throw new InvalidDataException("manifest is not valid JSON: " + e.Message); }
        if (m == null) throw new InvalidDataException("empty manifest");
        if (m.Package != package) throw new InvalidDataException($"manifest of package \"{m.Package}\", expected \"{package}\"");
        if (m.Version != version) throw new InvalidDataException($"manifest of version \"{m.Version}\", expected \"{version}\"");
        var addresses = new HashSet<string>(StringComparer.Ordinal);
        var names = new Dictionary<string, ManifestEntry>(StringComparer.Ordinal);
        foreach (var e in m.Files)
        {
            if (e == null) throw new InvalidDataException("manifest has an empty row");
            if (string.IsNullOrEmpty(e.Address) || !addresses.Add(e.Address)) throw new InvalidDataException($"missing or duplicate address \"{e.Address}\"");
            if (!AssetNames.IsSafeRelativePath(e.Path)) throw new InvalidDataException($"{e.Address}: unsafe path");
            if (!AssetNames.IsRemoteFileName(e.Name)) throw new InvalidDataException($"{e.Address}: bad file name");
            if (e.Size < 0 || !IsSha256(e.Sha256)) throw new InvalidDataException($"{e.Address}: bad size or hash");
            // Two rows may share a file only when they are the same file.
            if (names.TryGetValue(e.Name!, out var other) && (other.Size != e.Size || !other.Sha256.Equals(e.Sha256, StringComparison.OrdinalIgnoreCase)))
                throw new InvalidDataException($"{e.Address}: file name {e.Name} names two different files");
            names[e.Name!] = e;
        }
        return m;
    }

    static bool IsSha256(string? hex) => hex is { Length: 64 } && hex.All(Uri.IsHexDigit);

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

    /// <summary>
    /// A file name on a content server and in the cache: one path segment of letters, digits, '.', '_' and '-'
    /// (ASCII only), not "." or "..".
    /// </summary>
    public static bool IsRemoteFileName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name == "." || name == ".." || name.Length > 255) return false;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-')) return false;
        return true;
    }

    /// <summary>A relative path of single segments joined by '/'; it cannot leave the folder it is combined with.</summary>
    public static bool IsSafeRelativePath(string? path) =>
        !string.IsNullOrEmpty(path) && path.Split('/').All(IsSingleSegment);
}

/// <summary>The manifest's JSON metadata made at compile time: a start reads the manifest before anything else, without reflection.</summary>
[JsonSerializable(typeof(AssetManifest))]
internal sealed partial class ManifestJson : JsonSerializerContext;
