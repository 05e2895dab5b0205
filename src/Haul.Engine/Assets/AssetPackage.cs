using System.Text;
using System.Text.Json.Nodes;
using Haul.Engine.Templates;

namespace Haul.Engine.Assets;

/// <summary>What a loader gets: the file's bytes and where they came from.</summary>
public sealed class AssetLoadContext(AssetPackage package, string address, string path, byte[] bytes)
{
    /// <summary>What the loader's preparation step made of the bytes off the main thread, or null.</summary>
    public object? Prepared { get; init; }

    public AssetPackage Package { get; } = package;
    public string Address { get; } = address;
    /// <summary>Path of the file inside the package ('/' separators).</summary>
    public string Path { get; } = path;
    public byte[] Bytes { get; } = bytes;
    public string Text => Encoding.UTF8.GetString(Bytes.AsSpan().StartsWith("\uFEFF"u8) ? Bytes.AsSpan(3) : Bytes);
}

/// <summary>
/// An asset package in offline mode: the files shipped under one folder, indexed by the manifest,
/// loaded by address synchronously or asynchronously into shared, reference-counted assets.
/// Only data is loaded; a loader exists per asset type (text, JSON, templates, and whatever the
/// backends register: textures, atlases, sounds, fonts).
/// </summary>
public sealed partial class AssetPackage
{
    internal sealed class Entry(string address, Type type)
    {
        public readonly string Address = address;
        public readonly Type Type = type;
        public readonly TaskCompletionSource<object> Source = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public int Refs;
        public Task<object> Task => Source.Task;
    }

    sealed record Loader(Func<AssetLoadContext, object> Load, Action<object>? Unload, Func<AssetLoadContext, object?>? Prepare);

    static readonly Dictionary<Type, Loader> SharedLoaders = new();
    static AssetPackage? _default;

    readonly Dictionary<string, ManifestEntry> _byAddress = new(StringComparer.Ordinal);
    readonly Dictionary<string, ManifestEntry> _byPath = new(StringComparer.Ordinal);
    readonly Dictionary<(string, Type), Entry> _loaded = new();
    readonly Dictionary<Type, Loader> _loaders = new();
    readonly Dictionary<string, AssetHandle<Rendering.SpriteAtlas>> _atlases = new(StringComparer.Ordinal);

    static AssetPackage()
    {
        RegisterSharedLoader(c => c.Text);
        RegisterSharedLoader(c => new TextAsset(c.Address, c.Text));
        RegisterSharedLoader(c => c.Bytes);
        RegisterSharedLoader(c => JsonNode.Parse(c.Text) ?? throw new InvalidDataException("empty JSON"));
        // Reading a template is pure (XML to its node model): an asynchronous load reads it off the main thread.
        RegisterSharedLoader(c => c.Prepared as Template ?? SharedDecodes.ReadTemplate(c.Text, c.Path, c.Address),
            prepare: c => SharedDecodes.ReadTemplate(c.Text, c.Path, c.Address));
        EngineAssets.Register();
        Statics.OnReset(() => _default = null);
    }

    /// <summary>Opens the package under <paramref name="root"/>, reading its manifest.</summary>
    public AssetPackage(string root)
    {
        Root = Path.GetFullPath(root);
        var manifestPath = Path.Combine(Root, AssetManifest.FileName);
        if (File.Exists(manifestPath))
        {
            Manifest = AssetManifest.Parse(File.ReadAllText(manifestPath), Problems);
        }
        else
        {
            // No manifest yet (a fresh checkout before the builder ran): index the files by the same rules.
            Problems.Add("no manifest; files indexed from disk");
            Manifest = new AssetManifest { Package = Path.GetFileName(Root), Version = "0", Files = ScanFiles(Root) };
        }
        foreach (var p in Problems) Log.Warning("[Assets] " + p);
        Shipped = Manifest;
        Index(Manifest);
    }

    /// <summary>Makes <paramref name="manifest"/> the one addresses are looked up in.</summary>
    void Index(AssetManifest manifest)
    {
        Manifest = manifest;
        _byAddress.Clear();
        _byPath.Clear();
        foreach (var e in manifest.Files)
        {
            _byAddress[e.Address] = e;
            _byPath[e.Path] = e;
        }
    }

    /// <summary>The package used by <see cref="Templates"/> and screens unless told otherwise; opened from <see cref="Platform.AppFolders.PackageRoot"/> on first use.</summary>
    public static AssetPackage Default
    {
        get => _default ??= new AssetPackage(Platform.AppFolders.PackageRoot);
        set => _default = value;
    }

    /// <summary>The folder of the shipped files.</summary>
    public string Root { get; }

    /// <summary>The manifest in use: the shipped one, or in host mode the one brought from the content server.</summary>
    public AssetManifest Manifest { get; private set; }

    /// <summary>The manifest of the files shipped under <see cref="Root"/>.</summary>
    public AssetManifest Shipped { get; private set; }
    public string Name => Manifest.Package;
    public string Version => Manifest.Version;
    /// <summary>What was wrong with the manifest when it was read.</summary>
    public List<string> Problems { get; } = new();

    /// <summary>
    /// Registers the loader of <typeparamref name="T"/> for every package. <paramref name="prepare"/>, when given, runs
    /// off the main thread on the file's bytes for asynchronous loads and prefetches (decoding, parsing); its result
    /// reaches <paramref name="load"/> as <see cref="AssetLoadContext.Prepared"/>. It must not touch engine state.
    /// </summary>
    public static void RegisterSharedLoader<T>(Func<AssetLoadContext, T> load, Action<T>? unload = null,
        Func<AssetLoadContext, object?>? prepare = null) where T : class
    {
        lock (SharedLoaders) SharedLoaders[typeof(T)] = MakeLoader(load, unload, prepare);
    }

    /// <summary>Registers the loader of <typeparamref name="T"/> for this package only (<paramref name="prepare"/> as for shared ones).</summary>
    public void RegisterLoader<T>(Func<AssetLoadContext, T> load, Action<T>? unload = null, Func<AssetLoadContext, object?>? prepare = null)
        where T : class =>
        _loaders[typeof(T)] = MakeLoader(load, unload, prepare);

    static Loader MakeLoader<T>(Func<AssetLoadContext, T> load, Action<T>? unload, Func<AssetLoadContext, object?>? prepare = null) where T : class =>
        new(c => load(c), unload == null ? null : o => unload((T)o), prepare);

    public bool Contains(string address) => _byAddress.ContainsKey(address);

    public ManifestEntry? Find(string address) => _byAddress.GetValueOrDefault(address);

    /// <summary>Address of the file at <paramref name="path"/> inside the package, or null.</summary>
    public string? AddressOfPath(string path) => _byPath.GetValueOrDefault(path)?.Address;

    /// <summary>True when a loader for <paramref name="type"/> is registered (for this package or all).</summary>
    public bool CanLoad(Type type) => LoaderOf(type) != null;

    /// <summary>How many files this package has read from disk so far.</summary>
    public long FilesRead => Interlocked.Read(ref _filesRead);

    long _filesRead;

    /// <summary>Loads synchronously; the handle is done when this returns.</summary>
    public AssetHandle<T> Load<T>(string address) where T : class
    {
        if (!TryBegin(address, typeof(T), out var entry, out var loader, out var file, out var error))
            return new AssetHandle<T>(address ?? "", error!);
        LoadNow(entry!, loader!, file!);
        return new AssetHandle<T>(this, entry!, address!);
    }

    /// <summary>Loads an asset of a type known only at run time, synchronously.</summary>
    public AssetHandle Load(Type type, string address)
    {
        if (!TryBegin(address, type, out var entry, out var loader, out var file, out var error))
            return new AssetHandle(address ?? "", type, error!);
        LoadNow(entry!, loader!, file!);
        return new AssetHandle(this, entry, address!, type);
    }

    void LoadNow(Entry entry, Loader loader, ManifestEntry file)
    {
        if (entry.Task.IsCompleted) return;
        try
        {
            // A prefetch under way is waited for (it needs nothing of this thread) rather than done twice.
            var (bytes, prepared) = TakePrefetch(entry.Address, entry.Type) is { } early ? early.GetAwaiter().GetResult() : (ReadFile(file), null);
            Complete(entry, loader, file, bytes, prepared);
        }
        catch (Exception e) { Fail(entry, file, e); }
    }

    byte[] ReadFile(ManifestEntry file)
    {
        Interlocked.Increment(ref _filesRead);
        return ReadBytes(file);
    }

    /// <summary>Reads the file and runs the loader's preparation step on it (any thread); a failing step leaves the work to the load.</summary>
    (byte[] Bytes, object? Prepared) ReadPrepared(ManifestEntry file, Loader loader)
    {
        var bytes = ReadFile(file);
        if (loader.Prepare == null) return (bytes, null);
        try { return (bytes, loader.Prepare(new AssetLoadContext(this, file.Address, file.Path, bytes))); }
        catch (Exception) { return (bytes, null); }
    }

    readonly Dictionary<(string, Type), Task<(byte[], object?)>> _prefetch = new();

    /// <summary>
    /// Starts reading (and preparing, e.g. decoding) the asset at <paramref name="address"/> off the main thread, so
    /// that its first load, sync or async, finds the work done or under way. Nothing is loaded or held.
    /// </summary>
    public void Prefetch<T>(string address) where T : class
    {
        if (!_byAddress.TryGetValue(address, out var file) || LoaderOf(typeof(T)) is not { } loader) return;
        if (_loaded.TryGetValue((address, typeof(T)), out var entry) && entry.Task.IsCompleted) return;
        lock (_prefetch)
        {
            if (_prefetch.ContainsKey((address, typeof(T)))) return;
            // On the global queue: a load that waits for it from a pool thread (a test's main thread) cannot run it inline.
            _prefetch[(address, typeof(T))] = System.Threading.Tasks.Task.Factory.StartNew(() => ReadPrepared(file, loader),
                CancellationToken.None, TaskCreationOptions.PreferFairness, TaskScheduler.Default);
        }
    }

    Task<(byte[], object?)>? TakePrefetch(string address, Type type)
    {
        lock (_prefetch) return _prefetch.Remove((address, type), out var task) ? task : null;
    }

    void ForgetPrefetches()
    {
        lock (_prefetch) _prefetch.Clear();
    }

    /// <summary>Starts an asynchronous load. The file is read off the main thread; the asset is built where the caller awaits from.</summary>
    public AssetHandle<T> LoadAsync<T>(string address) where T : class
    {
        if (!TryBegin(address, typeof(T), out var entry, out var loader, out var file, out var error))
            return new AssetHandle<T>(address ?? "", error!);
        if (entry!.Refs == 1 && !entry.Task.IsCompleted) _ = ReadAsync(entry, loader!, file!);
        return new AssetHandle<T>(this, entry, address!);
    }

    async Task ReadAsync(Entry entry, Loader loader, ManifestEntry file)
    {
        try
        {
            var (bytes, prepared) = await (TakePrefetch(entry.Address, entry.Type) ?? System.Threading.Tasks.Task.Run(() => ReadPrepared(file, loader)));
            if (!entry.Task.IsCompleted) Complete(entry, loader, file, bytes, prepared);
        }
        catch (Exception e) { Fail(entry, file, e); }
    }

    bool TryBegin(string address, Type type, out Entry? entry, out Loader? loader, out ManifestEntry? file, out string? error)
    {
        entry = null;
        loader = null;
        error = null;
        if (!_byAddress.TryGetValue(address ?? "", out file))
        {
            error = $"no asset at address \"{address}\" in package {Name}";
            return false;
        }
        loader = LoaderOf(type);
        if (loader == null)
        {
            error = $"no loader for {type.Name}";
            return false;
        }
        var key = (address!, type);
        if (!_loaded.TryGetValue(key, out entry))
        {
            entry = new Entry(address!, type);
            _loaded[key] = entry;
        }
        entry.Refs++;
        return true;
    }

    Loader? LoaderOf(Type type)
    {
        if (_loaders.TryGetValue(type, out var l)) return l;
        lock (SharedLoaders) return SharedLoaders.GetValueOrDefault(type);
    }

    void Complete(Entry entry, Loader loader, ManifestEntry file, byte[] bytes, object? prepared)
    {
        try
        {
            var asset = loader.Load(new AssetLoadContext(this, file.Address, file.Path, bytes) { Prepared = prepared });
            if (!entry.Source.TrySetResult(asset)) loader.Unload?.Invoke(asset);
        }
        catch (Exception e) { Fail(entry, file, e); }
    }

    void Fail(Entry entry, ManifestEntry file, Exception e)
    {
        if (entry.Source.TrySetException(new InvalidDataException($"{file.Path}: {e.Message}", e)))
            Log.Error($"[Assets] cannot load {file.Address} ({file.Path}): {e.Message}");
    }

    internal void ReleaseEntry(Entry entry)
    {
        if (--entry.Refs > 0) return;
        // An entry detached by a manifest change is no longer the one under its key.
        if (_loaded.TryGetValue((entry.Address, entry.Type), out var current) && current == entry) _loaded.Remove((entry.Address, entry.Type));
        if (entry.Task.IsCompletedSuccessfully) LoaderOf(entry.Type)?.Unload?.Invoke(entry.Task.Result);
        else entry.Source.TrySetException(new ObjectDisposedException(entry.Address, "released while loading"));
    }

    /// <summary>The atlas "Atlases/{name}.json", loaded once and kept; null with an error when it does not load.</summary>
    public Rendering.SpriteAtlas? GetAtlas(string name, out string? error)
    {
        if (!_atlases.TryGetValue(name, out var h))
            _atlases[name] = h = Load<Rendering.SpriteAtlas>(EngineAssets.AtlasAddress(name));
        error = h.Error;
        return h.Asset;
    }

    /// <summary>The sprite "atlas/sprite", or null.</summary>
    public Rendering.Sprite? GetSprite(string reference) => EngineAssets.FindSprite(this, reference, out _);

    /// <summary>Reference count of a loaded asset (0 when not loaded).</summary>
    public int RefCount<T>(string address) => _loaded.TryGetValue((address, typeof(T)), out var e) ? e.Refs : 0;

    /// <summary>Indexes files by the builder's address rule: .xml and .wav by file name, others by path.</summary>
    public static List<ManifestEntry> ScanFiles(string root)
    {
        var list = new List<ManifestEntry>();
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (rel == AssetManifest.FileName || !AssetNames.IsSafeRelativePath(rel)) continue;
            var ext = Path.GetExtension(rel).ToLowerInvariant();
            var address = ext is ".xml" or ".wav" ? Path.GetFileNameWithoutExtension(rel) : rel;
            list.Add(new ManifestEntry(address, rel, new FileInfo(file).Length, ""));
        }
        list.Sort((a, b) => string.CompareOrdinal(a.Path, b.Path));
        return list;
    }
}
