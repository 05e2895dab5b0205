using System.Runtime.CompilerServices;
using Haul.Engine.Assets;

namespace Haul.Engine.Templates;

/// <summary>
/// Turns templates into scene objects: one object (with a rect transform) per node, components
/// added by class name, members set from attributes, nested templates by name. A template is
/// compiled once (per package and address, or per parsed <see cref="Template"/>) and every
/// instantiation replays the compiled steps. The tree is built inactive and switched on at the end,
/// so components wake with their members already set. Problems are reported with file, line and
/// attribute; the faulty part is left out.
/// </summary>
public static class TemplateInstantiator
{
    /// <summary>
    /// Instantiates <paramref name="template"/> under <paramref name="parent"/> (or as a root of the
    /// scene being built or the active scene). Returns null when the template has no usable root.
    /// Every problem is logged as a warning and added to <paramref name="errors"/> when given.
    /// The template is compiled on its first instantiation; later edits to its nodes are not seen.
    /// </summary>
    public static SceneObject? Instantiate(Template template, Transform? parent = null, AssetPackage? package = null,
        List<TemplateError>? errors = null) =>
        Instantiate(TemplateCache.Get(template, package ?? AssetPackage.Default), parent, errors);

    /// <summary>Instantiates the template at <paramref name="address"/> in the package, compiling it on first use.</summary>
    public static SceneObject? Instantiate(string address, Transform? parent = null, AssetPackage? package = null,
        List<TemplateError>? errors = null)
    {
        var compiled = Compile(address, package, errors);
        return compiled == null ? null : Instantiate(compiled, parent, errors);
    }

    /// <summary>Instantiates a compiled template (see <see cref="Instantiate(Template, Transform?, AssetPackage?, List{TemplateError}?)"/>).</summary>
    public static SceneObject? Instantiate(CompiledTemplate template, Transform? parent = null, List<TemplateError>? errors = null)
    {
        var found = new List<TemplateError>(template.Errors);
        SceneObject? root = null;
        if (template.HasRoot)
        {
            var objects = new SceneObject[template.NodeCount];
            var slots = new Component?[template.SlotTypes.Length];
            root = template.Replay(parent, null, objects, slots, 0, 0, found);
        }
        // reported in file order, whatever pass found them
        if (found.Count > template.Errors.Count) found = InFileOrder(found, template.File);
        foreach (var e in found) Log.Warning("[Template] " + e);
        errors?.AddRange(found);
        return root;
    }

    /// <summary>
    /// The compiled template at <paramref name="address"/>: read and compiled on first use, then kept for
    /// the package's life. Null (logged, and added to <paramref name="errors"/>) when it does not load.
    /// </summary>
    public static CompiledTemplate? Compile(string address, AssetPackage? package = null, List<TemplateError>? errors = null)
    {
        package ??= AssetPackage.Default;
        var compiled = TemplateCache.Get(package, address, out var error);
        if (compiled != null) return compiled;
        Log.Error($"[Template] cannot load {address}: {error}");
        errors?.Add(new TemplateError(address, 0, null, error ?? "not loaded"));
        return null;
    }

    /// <summary>
    /// Like <see cref="Compile"/>, but a template not compiled yet is read off the main thread first
    /// (templates it uses are read when it is compiled, where the caller awaits from).
    /// </summary>
    public static async Task<CompiledTemplate?> CompileAsync(string address, AssetPackage? package = null,
        List<TemplateError>? errors = null)
    {
        package ??= AssetPackage.Default;
        if (TemplateCache.TryGet(package, address) is { } ready) return ready;
        var h = package.LoadAsync<Template>(address);
        try
        {
            await h;
            return Compile(address, package, errors); // the loaded file is shared, not read again
        }
        finally { h.Release(); }
    }

    internal static List<TemplateError> InFileOrder(List<TemplateError> errors, string file) =>
        errors.Select((e, i) => (e, i)).OrderBy(x => x.e.File == file ? 0 : 1).ThenBy(x => x.e.Line).ThenBy(x => x.i)
            .Select(x => x.e).ToList();
}

/// <summary>Compiled templates by package and address, and by parsed template object.</summary>
internal static class TemplateCache
{
    static ConditionalWeakTable<AssetPackage, Dictionary<string, CompiledTemplate>> _byAddress = new();
    static ConditionalWeakTable<Template, CompiledTemplate> _byTemplate = new();

    static TemplateCache() => Statics.OnReset(() =>
    {
        _byAddress = new();
        _byTemplate = new();
    });

    /// <summary>Forgets the templates compiled from <paramref name="package"/> (its manifest changed).</summary>
    public static void Forget(AssetPackage package) => _byAddress.Remove(package);

    public static CompiledTemplate? TryGet(AssetPackage package, string address) =>
        _byAddress.TryGetValue(package, out var map) && map.TryGetValue(address, out var c) && c.TypesVersion == TemplateTypes.Version
            ? c : null;

    public static CompiledTemplate? Get(AssetPackage package, string address, out string? error)
    {
        error = null;
        if (TryGet(package, address) is { } cached) return cached;
        var h = package.Load<Template>(address);
        try
        {
            if (h.Asset == null)
            {
                error = h.Error ?? "not loaded";
                return null;
            }
            var compiled = TemplateCompiler.Compile(h.Asset, package);
            _byAddress.GetOrCreateValue(package)[address] = compiled;
            return compiled;
        }
        finally { h.Release(); }
    }

    public static CompiledTemplate Get(Template template, AssetPackage package)
    {
        if (_byTemplate.TryGetValue(template, out var c) && c.Package == package && c.TypesVersion == TemplateTypes.Version) return c;
        c = TemplateCompiler.Compile(template, package);
        _byTemplate.AddOrUpdate(template, c);
        return c;
    }
}
