using System.Runtime.CompilerServices;

namespace Haul.Engine.Assets;

/// <summary>Where a load stands.</summary>
public enum AssetStatus { Loading, Succeeded, Failed, Released }

/// <summary>
/// A reference to a loaded (or loading) asset. Every handle holds one reference on the shared
/// asset; <see cref="Release"/> gives it back, and the asset is unloaded when the last one goes.
/// </summary>
public class AssetHandle
{
    readonly AssetPackage? _package;
    readonly AssetPackage.Entry? _entry;

    internal AssetHandle(AssetPackage? package, AssetPackage.Entry? entry, string address, Type type)
    {
        _package = package;
        _entry = entry;
        Address = address;
        AssetType = type;
    }

    public string Address { get; }
    public Type AssetType { get; }

    public AssetStatus Status => _released ? AssetStatus.Released
        : _entry == null ? AssetStatus.Failed
        : !_entry.Task.IsCompleted ? AssetStatus.Loading
        : _entry.Task.IsCompletedSuccessfully ? AssetStatus.Succeeded : AssetStatus.Failed;

    public bool IsDone => Status != AssetStatus.Loading;

    /// <summary>The failure text, null unless <see cref="Status"/> is Failed.</summary>
    public string? Error => _entry == null ? _error
        : _entry.Task.IsFaulted ? (_entry.Task.Exception!.InnerException ?? _entry.Task.Exception).Message
        : null;

    readonly string? _error;
    bool _released;

    internal AssetHandle(string address, Type type, string error) : this(null, null, address, type) => _error = error;

    /// <summary>The loaded asset; null while loading, after a failure or after release.</summary>
    public object? AssetObject => !_released && _entry is { Task.IsCompletedSuccessfully: true } ? _entry.Task.Result : null;

    /// <summary>Completes when the load has finished, successfully or not (never throws).</summary>
    public Task Task => _entry == null ? Task.CompletedTask : _entry.Task.ContinueWith(static _ => { },
        CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    /// <summary>Gives this handle's reference back. Safe to call twice.</summary>
    public void Release()
    {
        if (_released) return;
        _released = true;
        if (_entry != null) _package!.ReleaseEntry(_entry);
    }

    /// <summary>Another handle on the same asset, holding a reference of its own (a failed one copies the failure).</summary>
    internal AssetHandle Share()
    {
        if (_released || _entry == null) return new AssetHandle(Address, AssetType, Error ?? "released");
        _entry.Refs++;
        return new AssetHandle(_package, _entry, Address, AssetType);
    }

    internal Task<object> EntryTask => _entry?.Task ?? Task.FromException<object>(new InvalidOperationException(_error));
}

/// <summary>A typed asset handle; awaiting it gives the asset (null when the load failed).</summary>
public sealed class AssetHandle<T> : AssetHandle where T : class
{
    internal AssetHandle(AssetPackage package, AssetPackage.Entry entry, string address) : base(package, entry, address, typeof(T)) { }
    internal AssetHandle(string address, string error) : base(address, typeof(T), error) { }

    public T? Asset => AssetObject as T;

    public TaskAwaiter<T?> GetAwaiter() => AwaitAsset().GetAwaiter();

    async Task<T?> AwaitAsset()
    {
        await Task;
        return Asset;
    }
}
