using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Haul.AssetBuilder.Package;

/// <summary>One manifest row.</summary>
internal sealed record ManifestEntry(string Address, string Path, long Size, string Sha256);

/// <summary>Writes manifest.json over every file of the package.</summary>
/// <remarks>
/// Address rule: templates and scenes (any .xml) and sounds (.wav) are addressed by their file name without
/// extension; every other file by its path relative to the package root, with '/' separators. Two files with one
/// address fail the build. The version is a fixed prefix plus a digest of all paths and hashes, so it changes
/// exactly when the content does.
/// </remarks>
internal static class Manifest
{
    public const string FileName = "manifest.json";
    public const string PackageName = "DefaultPackage";
    public const string VersionPrefix = "2026.12.27";

    public static string AddressOf(string relativePath)
    {
        var ext = System.IO.Path.GetExtension(relativePath).ToLowerInvariant();
        return ext is ".xml" or ".wav"
            ? System.IO.Path.GetFileNameWithoutExtension(relativePath)
            : relativePath;
    }

    public static List<ManifestEntry> Scan(string packageRoot)
    {
        var root = System.IO.Path.GetFullPath(packageRoot);
        var entries = new List<ManifestEntry>();
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            var rel = System.IO.Path.GetRelativePath(root, file).Replace('\\', '/');
            if (rel == FileName) continue;
            var bytes = File.ReadAllBytes(file);
            entries.Add(new ManifestEntry(AddressOf(rel), rel, bytes.LongLength, Convert.ToHexStringLower(SHA256.HashData(bytes))));
        }
        entries.Sort((a, b) => string.CompareOrdinal(a.Path, b.Path));

        var dupes = entries.GroupBy(e => e.Address, StringComparer.Ordinal).Where(g => g.Count() > 1).ToList();
        if (dupes.Count > 0)
            throw new InvalidOperationException("duplicate package addresses: " + string.Join("; ",
                dupes.Select(g => $"'{g.Key}' = {string.Join(", ", g.Select(e => e.Path))}")));
        return entries;
    }

    public static string VersionOf(IEnumerable<ManifestEntry> entries)
    {
        var sb = new StringBuilder();
        foreach (var e in entries) sb.Append(e.Path).Append('\n').Append(e.Sha256).Append('\n');
        var digest = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString())));
        return VersionPrefix + "." + digest[..8];
    }

    /// <summary>Scans the package and writes its manifest; returns the rows written.</summary>
    public static List<ManifestEntry> Write(string packageRoot)
    {
        var entries = Scan(packageRoot);
        var files = new JArray();
        foreach (var e in entries)
            files.Add(new JObject { ["address"] = e.Address, ["path"] = e.Path, ["size"] = e.Size, ["sha256"] = e.Sha256 });
        var json = new JObject { ["package"] = PackageName, ["version"] = VersionOf(entries), ["files"] = files };
        Text.WriteLf(System.IO.Path.Combine(packageRoot, FileName), json.ToString(Formatting.Indented));
        return entries;
    }
}
