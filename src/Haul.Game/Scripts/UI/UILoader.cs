using Haul.Engine.Assets;
using Haul.Engine.Templates;

namespace UI;

/// <summary>A finished template load: the asset (only a <see cref="Template"/> is shown), the failure text, and the handle to keep.</summary>
public readonly record struct UILoadResult(object? Asset, string? Error, AssetHandle? Handle);

/// <summary>Where <see cref="UIMgr"/> gets panel templates: the asset package, or a test's controllable source.</summary>
public interface IUILoader
{
    /// <summary>Loads the template at <paramref name="address"/>; the task ends on the main thread.</summary>
    Task<UILoadResult> Load(string address);
}

/// <summary>Loads panel templates asynchronously from <see cref="AssetPackage.Default"/>.</summary>
public sealed class PackageUILoader : IUILoader
{
    public async Task<UILoadResult> Load(string address)
    {
        var handle = AssetPackage.Default.LoadAsync<Template>(address);
        var template = await handle;
        if (template != null) return new UILoadResult(template, null, handle);
        var error = handle.Error ?? "not loaded";
        handle.Release();
        return new UILoadResult(null, error, null);
    }
}
