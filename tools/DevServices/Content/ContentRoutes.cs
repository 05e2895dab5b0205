using Haul.Engine.Assets;

namespace Haul.DevServices.Content;

/// <summary>
/// The content server: one package folder served under a main and a fallback path. "{package}.version" answers the
/// version, "{package}_{version}.json" the manifest with each file's name on the server, and that name the file.
/// A file's name is its SHA-256 plus its extension, so a changed file is a new name and no cache serves it stale.
/// </summary>
public static class ContentRoutes
{
    public const string Name = "content";
    public const string FallbackName = "content-fallback";
    public const string Prefix = "/CDN/Android/v1.0/";
    public const string FallbackPrefix = "/CDN-Fallback/Android/v1.0/";

    public static void MapContent(this IEndpointRouteBuilder app, DevServiceContext services)
    {
        services.AddBase(Name, Prefix);
        services.AddBase(FallbackName, FallbackPrefix);
        foreach (var prefix in new[] { Prefix, FallbackPrefix })
            app.MapGet(prefix + "{file}", (string file) => Serve(services.Options.ContentRoot, file));
    }

    /// <summary>A served file's name: its SHA-256, then its extension when that is plain letters and digits.</summary>
    public static string RemoteName(ManifestEntry entry)
    {
        var ext = Path.GetExtension(entry.Path).ToLowerInvariant();
        bool plain = ext.Length > 1 && ext.Skip(1).All(char.IsAsciiLetterOrDigit);
        return entry.Sha256.ToLowerInvariant() + (plain ? ext : "");
    }

    static IResult Serve(string? root, string file)
    {
        if (root == null || !File.Exists(Path.Combine(root, AssetManifest.FileName))) return NotFound("no package is served");
        // Read on every request: tests change the folder while the services run.
        var manifest = AssetManifest.Parse(File.ReadAllText(Path.Combine(root, AssetManifest.FileName)), new List<string>());
        var files = manifest.Files.Select(e => e with { Name = RemoteName(e) }).ToList();

        if (file == PackageRemoteFiles.VersionFile(manifest.Package))
            return Results.Text(manifest.Version, "text/plain");
        if (file == PackageRemoteFiles.ManifestFile(manifest.Package, manifest.Version))
        {
            var served = new AssetManifest { Package = manifest.Package, Version = manifest.Version, Files = files };
            return Results.Text(served.ToJson(), "application/json");
        }
        var entry = files.FirstOrDefault(e => e.Name == file);
        if (entry == null) return NotFound("no such file");
        return Results.Bytes(File.ReadAllBytes(Path.Combine(root, entry.Path)), "application/octet-stream");
    }

    static IResult NotFound(string why) => Results.Text(why, "text/plain", statusCode: StatusCodes.Status404NotFound);
}
