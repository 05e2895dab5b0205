namespace Haul.Engine.Assets;

/// <summary>
/// A configuration asset: a plain object whose serialized fields (see <see cref="JsonUtility"/>) are read
/// from a JSON file of the asset package.
/// </summary>
public interface IConfigAsset
{
    /// <summary>The file name without extension; empty for an asset made in code.</summary>
    string name { get; set; }

    /// <summary>Made at run time and never to be saved (session copies, test objects).</summary>
    bool dontSave { get; set; }

    /// <summary>Runs once after the fields were read from the package.</summary>
    void OnLoaded() { }
}

/// <summary>
/// The configuration assets loaded in this process, by type. An asset gets in when it is loaded from the
/// package (a scene component that references it, or a start-up preload) or registered by code, and stays
/// for the life of the process.
/// </summary>
public static class ConfigAssets
{
    static readonly List<IConfigAsset> Loaded = new();
    static readonly Dictionary<(string Root, string Address, Type Type), IConfigAsset> ByAddress = new();

    static ConfigAssets() => Statics.OnReset(() =>
    {
        Loaded.Clear();
        ByAddress.Clear();
    });

    /// <summary>Adds an asset to the loaded ones (once).</summary>
    public static void Register(IConfigAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (!Loaded.Contains(asset)) Loaded.Add(asset);
    }

    public static bool Unregister(IConfigAsset asset) => Loaded.Remove(asset);

    /// <summary>Every loaded asset that is a <typeparamref name="T"/>, in the order they were loaded.</summary>
    public static T[] FindAll<T>() where T : class => Loaded.OfType<T>().ToArray();

    /// <summary>
    /// The asset at <paramref name="address"/> read as a <typeparamref name="T"/>, loaded and registered on the
    /// first call and shared afterwards; null (and a logged error) when the file is missing or unreadable.
    /// </summary>
    public static T? Load<T>(string address, AssetPackage? package = null) where T : class, IConfigAsset, new() =>
        (T?)Load(typeof(T), address, package, out _);

    /// <summary>The untyped form of <see cref="Load{T}"/>; <paramref name="error"/> says why it gave null.</summary>
    public static IConfigAsset? Load(Type type, string address, AssetPackage? package, out string? error)
    {
        if (!typeof(IConfigAsset).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null)
            throw new ArgumentException($"{type.Name} is not a configuration asset type with a public parameterless constructor.", nameof(type));
        package ??= AssetPackage.Default;
        error = null;
        var key = (package.Root, address, type);
        if (ByAddress.TryGetValue(key, out var existing)) return existing;

        var handle = package.Load<string>(address);
        try
        {
            if (handle.Asset == null)
            {
                error = handle.Error;
                Log.Error($"[ConfigAssets] cannot load {address}: {error}");
                return null;
            }
            var asset = (IConfigAsset)Activator.CreateInstance(type)!;
            JsonUtility.FromJsonOverwrite(handle.Asset, asset);
            asset.name = Path.GetFileNameWithoutExtension(address);
            asset.OnLoaded();
            ByAddress[key] = asset;
            Register(asset);
            return asset;
        }
        catch (Exception e)
        {
            error = e.Message;
            Log.Error($"[ConfigAssets] cannot read {address} as {type.Name}: {e.Message}");
            return null;
        }
        finally
        {
            handle.Release();
        }
    }
}
