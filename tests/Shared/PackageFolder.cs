using System.Security.Cryptography;
using System.Text.Json;
using Haul.Engine.Assets;

namespace Haul.Testing;

/// <summary>
/// A package folder for tests: files written under a temporary root, listed with their size and SHA-256 in its
/// manifest. Rows may also list files that live in another folder (a served package that shares the shipped files).
/// Shared by the engine's, the services' and the game's tests.
/// </summary>
public sealed class PackageFolder : IDisposable
{
    readonly List<ManifestEntry> _rows = new();

    public PackageFolder(string package = "DefaultPackage")
    {
        Package = package;
        Root = Directory.CreateTempSubdirectory("haul-package-").FullName;
    }

    public string Root { get; }
    public string Package { get; }

    /// <summary>Writes <paramref name="bytes"/> at <paramref name="path"/> and lists it (addressed by its path unless given).</summary>
    public PackageFolder Add(string path, byte[] bytes, string? address = null)
    {
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return List(new ManifestEntry(address ?? path, path, bytes.LongLength, Convert.ToHexStringLower(SHA256.HashData(bytes))));
    }

    public PackageFolder Add(string path, string text, string? address = null) => Add(path, System.Text.Encoding.UTF8.GetBytes(text), address);

    /// <summary>Lists rows without writing their files.</summary>
    public PackageFolder List(params IEnumerable<ManifestEntry> rows)
    {
        foreach (var row in rows)
        {
            _rows.RemoveAll(r => r.Address == row.Address);
            _rows.Add(row);
        }
        return this;
    }

    /// <summary>Writes manifest.json with <paramref name="version"/>; returns the folder for chaining.</summary>
    public PackageFolder Write(string version)
    {
        var manifest = new AssetManifest { Package = Package, Version = version, Files = _rows.ToList() };
        File.WriteAllText(Path.Combine(Root, AssetManifest.FileName), JsonSerializer.Serialize(manifest));
        return this;
    }

    public static byte[] Bytes(int length, int seed)
    {
        var bytes = new byte[length];
        new System.Random(seed).NextBytes(bytes);
        return bytes;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
