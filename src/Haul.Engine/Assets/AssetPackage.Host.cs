using System.Globalization;

namespace Haul.Engine.Assets;

// Host mode: the package brought up to date from a content server. The manifest in use may then be a newer one
// than the shipped; each of its files is read from the cache folder (checked against the manifest's size and
// SHA-256 on every read) or, when the shipped package holds the same bytes, from the shipped folder.
public sealed partial class AssetPackage
{
    public const int DefaultTimeoutSeconds = 60;

    PackageCache? _cache;
    IRemoteServices? _remote;
    Dictionary<string, ManifestEntry> _shippedBySha = new(StringComparer.OrdinalIgnoreCase);
    Dictionary<string, ManifestEntry> _shippedByPath = new(StringComparer.Ordinal);

    /// <summary>How the package finds its files; <see cref="PackagePlayMode.Offline"/> until initialised otherwise.</summary>
    public PackagePlayMode PlayMode { get; private set; } = PackagePlayMode.Offline;

    /// <summary>The cache folder in host mode, else null.</summary>
    public string? CacheRoot => _cache?.Root;

    /// <summary>
    /// Sets the package up for <paramref name="mode"/>. Host mode needs <paramref name="remote"/>; its cache folder
    /// is <paramref name="cacheRoot"/> (default: the package's name under the app's cache folder), and a complete
    /// set of files cached by an earlier update is taken into use at once.
    /// </summary>
    public async Task<PackageResult> InitializeAsync(PackagePlayMode mode, IRemoteServices? remote = null, string? cacheRoot = null)
    {
        try
        {
            switch (mode)
            {
                case PackagePlayMode.Offline:
                    PlayMode = mode;
                    return PackageResult.Ok;
                case PackagePlayMode.EditorSimulate:
                    var scanned = new AssetManifest { Package = Name, Version = "simulated", Files = ScanFiles(Root) };
                    Shipped = scanned;
                    Index(scanned);
                    PlayMode = mode;
                    return PackageResult.Ok;
                case PackagePlayMode.Host:
                    if (remote == null) return PackageResult.Fail("host mode needs remote services");
                    var cache = new PackageCache(cacheRoot ?? Path.Combine(Platform.AppFolders.TemporaryCachePath, Name));
                    IndexShipped();
                    var cached = await System.Threading.Tasks.Task.Run(() => cache.LoadManifest(Name, Shipped.Version));
                    _cache = cache;
                    _remote = remote;
                    PlayMode = mode;
                    if (cached != null && cached.Files.All(IsPresent)) Activate(cached, persist: false);
                    return PackageResult.Ok;
                default:
                    return PackageResult.Fail("unknown play mode " + mode);
            }
        }
        catch (Exception e)
        {
            return PackageResult.Fail(e.Message);
        }
    }

    /// <summary>
    /// Asks the content server for the package's current version; <paramref name="appendTimeTicks"/> stamps the
    /// request so that no cache on the way answers it. Outside host mode the version is the one in use.
    /// </summary>
    public async Task<PackageVersionResult> RequestPackageVersionAsync(bool appendTimeTicks = true, int timeoutSeconds = DefaultTimeoutSeconds)
    {
        if (_remote == null) return new PackageVersionResult(true, Version, "");
        string query = appendTimeTicks
            ? "?t=" + DateTimeOffset.UtcNow.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture)
            : "";
        try
        {
            var text = await ContentTransfer.GetTextAsync(_remote, PackageRemoteFiles.VersionFile(Name), query, TimeSpan.FromSeconds(timeoutSeconds));
            var version = text.Trim();
            // The version becomes part of a file name.
            if (!AssetNames.IsRemoteFileName(version)) return new PackageVersionResult(false, "", "the server's version is not a version");
            return new PackageVersionResult(true, version, "");
        }
        catch (Exception e)
        {
            return new PackageVersionResult(false, "", e.Message);
        }
    }

    /// <summary>
    /// Fetches the manifest of <paramref name="version"/>. It is taken into use once every file it names is
    /// here: at once when nothing needs downloading, else when a downloader made from it has finished.
    /// </summary>
    public async Task<PackageResult> UpdatePackageManifestAsync(string version, int timeoutSeconds = DefaultTimeoutSeconds)
    {
        if (_remote == null) return PackageResult.Ok;
        if (!AssetNames.IsRemoteFileName(version)) return PackageResult.Fail($"\"{version}\" is not a version");
        try
        {
            var remote = _remote;
            var timeout = TimeSpan.FromSeconds(timeoutSeconds);
            var manifest = await System.Threading.Tasks.Task.Run(async () =>
            {
                var text = await ContentTransfer.GetTextAsync(remote, PackageRemoteFiles.ManifestFile(Name, version), "", timeout).ConfigureAwait(false);
                return AssetManifest.ParseRemote(text, Name, version);
            });
            Pending = manifest;
            if (manifest.Files.All(IsPresent)) Activate(manifest, persist: true);
            return PackageResult.Ok;
        }
        catch (Exception e)
        {
            return PackageResult.Fail(e.Message);
        }
    }

    /// <summary>The newest manifest fetched, in use or still waiting for its files; null before any.</summary>
    public AssetManifest? Pending { get; private set; }

    /// <summary>
    /// A downloader for every file of the newest manifest that is not here yet, fetching at most
    /// <paramref name="downloadingMaxNumber"/> at once and trying a failed file <paramref name="failedTryAgain"/> more times.
    /// </summary>
    public ResourceDownloader CreateResourceDownloader(int downloadingMaxNumber, int failedTryAgain)
    {
        var target = Pending ?? Manifest;
        var missing = new List<ManifestEntry>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        if (_cache != null)
            foreach (var e in target.Files)
                if (!IsPresent(e) && names.Add(e.Name!)) missing.Add(e);
        return new ResourceDownloader(this, target, missing, Math.Max(1, downloadingMaxNumber), Math.Max(0, failedTryAgain));
    }

    internal PackageCache Cache => _cache ?? throw new InvalidOperationException("not in host mode");

    internal IRemoteServices Remote => _remote ?? throw new InvalidOperationException("not in host mode");

    /// <summary>A file of the manifest is here: the shipped package has its bytes, or the cache has a copy of its size.</summary>
    bool IsPresent(ManifestEntry e) => ShippedCopy(e) != null || (_cache != null && _cache.Has(e));

    ManifestEntry? ShippedCopy(ManifestEntry e) =>
        _shippedBySha.TryGetValue(e.Sha256, out var shipped) && shipped.Size == e.Size ? shipped : null;

    void IndexShipped()
    {
        _shippedBySha = new(StringComparer.OrdinalIgnoreCase);
        _shippedByPath = new(StringComparer.Ordinal);
        foreach (var e in Shipped.Files)
        {
            _shippedByPath[e.Path] = e;
            if (e.Sha256.Length > 0) _shippedBySha.TryAdd(e.Sha256, e);
        }
    }

    /// <summary>
    /// Takes <paramref name="manifest"/> into use: addresses resolve through it from now on, assets loaded from files
    /// it changed are detached (their holders keep them; the next load reads the new file), compiled templates are
    /// made again, and (when <paramref name="persist"/>) it is written to the cache for the next start.
    /// </summary>
    internal void Activate(AssetManifest manifest, bool persist)
    {
        var before = new Dictionary<string, ManifestEntry>(_byAddress, StringComparer.Ordinal);
        Index(manifest);
        foreach (var key in _loaded.Keys.ToList())
            if (!before.TryGetValue(key.Item1, out var old) || !_byAddress.TryGetValue(key.Item1, out var now) || !SameFile(old, now))
                _loaded.Remove(key);
        foreach (var name in _atlases.Keys.ToList())
        {
            var address = EngineAssets.AtlasAddress(name);
            if (before.TryGetValue(address, out var old) && _byAddress.TryGetValue(address, out var now) && SameFile(old, now)) continue;
            _atlases[name].Release();
            _atlases.Remove(name);
        }
        Templates.TemplateCache.Forget(this);
        ForgetPrefetches();
        if (!persist || _cache == null) return;
        try
        {
            _cache.SaveManifest(manifest, Shipped.Version);
            _cache.Prune(manifest);
        }
        catch (Exception e) { Log.Warning($"[Assets] manifest {manifest.Version} of {Name} not cached: {e.Message}"); }
    }

    static bool SameFile(ManifestEntry a, ManifestEntry b) =>
        a.Size == b.Size && a.Sha256.Equals(b.Sha256, StringComparison.OrdinalIgnoreCase) && (a.Sha256.Length > 0 || a.Path == b.Path);

    /// <summary>The bytes of <paramref name="file"/>: the verified cached copy, else the shipped one (any thread).</summary>
    byte[] ReadBytes(ManifestEntry file)
    {
        var cache = _cache;
        if (cache == null || file.Name == null) return File.ReadAllBytes(Path.Combine(Root, file.Path));
        if (ShippedCopy(file) is { } same) return File.ReadAllBytes(Path.Combine(Root, same.Path));
        if (cache.Has(file))
        {
            var path = cache.PathOf(file);
            var bytes = File.ReadAllBytes(path);
            if (PackageCache.Matches(bytes, file)) return bytes;
            Log.Error($"[Assets] cached {file.Name} ({file.Address}) does not match the manifest; deleted");
            PackageCache.TryDelete(path);
        }
        if (_shippedByPath.TryGetValue(file.Path, out var older))
        {
            Log.Warning($"[Assets] {file.Address} of version {Manifest.Version} is not in the cache; the shipped copy is used");
            return File.ReadAllBytes(Path.Combine(Root, older.Path));
        }
        throw new FileNotFoundException($"{file.Address} is neither in the cache nor shipped");
    }
}
