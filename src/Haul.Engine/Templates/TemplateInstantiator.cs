using System.Reflection;
using Haul.Engine.Assets;

namespace Haul.Engine.Templates;

/// <summary>
/// Component types that templates may name, found by class name in registered assemblies
/// (the engine's own is always registered). Nested types are named "Outer.Inner", and any type
/// by its full name. When a simple name is taken by the engine and by another assembly, the
/// engine's type wins, so engine templates keep their meaning; other clashes need a longer name.
/// </summary>
public static class TemplateTypes
{
    static readonly HashSet<Assembly> Assemblies = new();
    static Dictionary<string, Type?>? _byName; // null value: ambiguous

    static TemplateTypes() => Statics.OnReset(() =>
    {
        lock (Assemblies)
        {
            Assemblies.RemoveWhere(a => a != typeof(TemplateTypes).Assembly);
            _byName = null;
        }
    });

    public static void Register(Assembly assembly)
    {
        lock (Assemblies)
            if (Assemblies.Add(assembly)) _byName = null;
    }

    public static Type? Resolve(string name, out string? error)
    {
        error = null;
        Dictionary<string, Type?> map;
        lock (Assemblies)
        {
            Assemblies.Add(typeof(TemplateTypes).Assembly);
            map = _byName ??= Build();
        }
        if (!map.TryGetValue(name, out var type))
        {
            error = $"unknown component <{name}>";
            return null;
        }
        if (type == null) error = $"<{name}> names several component types; write it as Outer.Inner";
        return type;
    }

    static Dictionary<string, Type?> Build()
    {
        var map = new Dictionary<string, Type?>(StringComparer.Ordinal);
        var engine = typeof(TemplateTypes).Assembly;
        void Add(string key, Type t)
        {
            if (!map.TryGetValue(key, out var existing) || existing == t) map[key] = t;
            else if (existing?.Assembly == engine && t.Assembly != engine) { }
            else if (t.Assembly == engine && existing?.Assembly != engine) map[key] = t;
            else map[key] = null;
        }
        foreach (var asm in Assemblies)
        {
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
            {
                if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t)) continue;
                Add(t.Name, t);
                if (t.DeclaringType != null) Add(t.DeclaringType.Name + "." + t.Name, t);
                if (t.FullName != null) Add(t.FullName.Replace('+', '.'), t);
            }
        }
        return map;
    }
}

/// <summary>
/// Turns templates into scene objects: one object (with a rect transform) per node, components
/// added by class name, members set from attributes, nested templates by name. The tree is built
/// inactive and switched on at the end, so components wake with their members already set.
/// Problems are reported with file, line and attribute; the faulty part is left out.
/// </summary>
public sealed class TemplateInstantiator : ITemplateContext
{
    const int MaxDepth = 16;

    readonly AssetPackage? _package;
    readonly List<TemplateError> _errors;
    readonly Stack<string> _using = new();

    // node references resolve against the root of the template being instantiated
    SceneObject? _scopeRoot;

    TemplateInstantiator(AssetPackage? package, List<TemplateError> errors)
    {
        _package = package;
        _errors = errors;
    }

    /// <summary>
    /// Instantiates <paramref name="template"/> under <paramref name="parent"/> (or as a root of the
    /// scene being built or the active scene). Returns null when the template has no usable root.
    /// Every problem is logged as a warning and added to <paramref name="errors"/> when given.
    /// </summary>
    public static SceneObject? Instantiate(Template template, Transform? parent = null, AssetPackage? package = null,
        List<TemplateError>? errors = null)
    {
        var list = errors ?? new List<TemplateError>();
        int before = list.Count;
        list.AddRange(template.Errors);
        var inst = new TemplateInstantiator(package ?? AssetPackage.Default, list);
        SceneObject? root = null;
        if (template.Root != null)
        {
            inst._using.Push(template.Name);
            root = inst.Build(template, template.Root, parent, null);
        }
        // reported in file order, whatever pass found them
        var found = list.Skip(before).Select((e, i) => (e, i))
            .OrderBy(x => x.e.File == template.File ? 0 : 1).ThenBy(x => x.e.Line).ThenBy(x => x.i).Select(x => x.e).ToList();
        list.RemoveRange(before, list.Count - before);
        list.AddRange(found);
        for (int i = before; i < list.Count; i++) Log.Warning("[Template] " + list[i]);
        return root;
    }

    /// <summary>Loads the template at <paramref name="address"/> from the package and instantiates it.</summary>
    public static SceneObject? Instantiate(string address, Transform? parent = null, AssetPackage? package = null,
        List<TemplateError>? errors = null)
    {
        package ??= AssetPackage.Default;
        var h = package.Load<Template>(address);
        try
        {
            if (h.Asset == null)
            {
                Log.Error($"[Template] cannot load {address}: {h.Error}");
                errors?.Add(new TemplateError(address, 0, null, h.Error ?? "not loaded"));
                return null;
            }
            return Instantiate(h.Asset, parent, package, errors);
        }
        finally { h.Release(); }
    }

    // Builds one template's tree (root inactive), applies its members, then activates the root.
    SceneObject Build(Template template, TemplateNode rootNode, Transform? parent, TemplateNode? useSite)
    {
        var root = new SceneObject(useSite?.Name is { Length: > 0 } n ? n : rootNode.Name, parent, rect: true);
        root.SetActive(false);
        var pending = new List<(Component, ComponentNode)>();
        Fill(template, rootNode, root, pending);
        if (useSite != null) ApplyRect((RectTransform)root.transform, useSite.Rect);

        var outerScope = _scopeRoot;
        _scopeRoot = root;
        foreach (var (component, decl) in pending)
        {
            try { TemplateValues.Apply(component, decl, this, template.File, _errors); }
            catch (Exception e) { _errors.Add(new TemplateError(template.File, decl.Line, null, e.Message)); }
        }
        _scopeRoot = outerScope;

        bool active = useSite?.Active ?? rootNode.Active ?? true;
        if (active) root.SetActive(true);
        return root;
    }

    void Fill(Template template, TemplateNode node, SceneObject obj, List<(Component, ComponentNode)> pending)
    {
        ApplyRect((RectTransform)obj.transform, node.Rect);
        foreach (var decl in node.Components)
        {
            var type = TemplateTypes.Resolve(decl.TypeName, out var error);
            if (type == null)
            {
                _errors.Add(new TemplateError(template.File, decl.Line, null, error!));
                continue;
            }
            try
            {
                var c = obj.AddComponent(type);
                pending.Add((c, decl));
            }
            catch (Exception e)
            {
                _errors.Add(new TemplateError(template.File, decl.Line, null, $"cannot add {decl.TypeName}: {e.Message}"));
            }
        }
        foreach (var child in node.Children)
        {
            if (child.Use != null)
            {
                UseTemplate(template, child, obj.transform);
                continue;
            }
            var c = new SceneObject(child.Name, obj.transform, rect: true);
            if (child.Active == false) c.SetActive(false);
            Fill(template, child, c, pending);
        }
    }

    void UseTemplate(Template outer, TemplateNode site, Transform parent)
    {
        string name = site.Use!;
        if (_using.Contains(name) || _using.Count >= MaxDepth)
        {
            _errors.Add(new TemplateError(outer.File, site.Line, "template", $"\"{name}\" uses itself"));
            return;
        }
        if (_package == null || !_package.Contains(name))
        {
            _errors.Add(new TemplateError(outer.File, site.Line, "template", $"no template \"{name}\" in the package"));
            return;
        }
        var h = _package.Load<Template>(name);
        try { UseLoaded(outer, site, parent, name, h.Asset, h.Error); }
        finally { h.Release(); }
    }

    void UseLoaded(Template outer, TemplateNode site, Transform parent, string name, Template? inner, string? loadError)
    {
        if (inner?.Root == null)
        {
            _errors.Add(new TemplateError(outer.File, site.Line, "template", $"template \"{name}\" does not load: {loadError ?? "no root node"}"));
            _errors.AddRange(inner?.Errors ?? []);
            return;
        }
        _errors.AddRange(inner.Errors);
        _using.Push(name);
        try { Build(inner, inner.Root, parent, site); }
        finally { _using.Pop(); }
    }

    static void ApplyRect(RectTransform rt, RectValues r)
    {
        if (r.AnchorMin is { } amin) rt.anchorMin = amin;
        if (r.AnchorMax is { } amax) rt.anchorMax = amax;
        if (r.Pivot is { } pivot) rt.pivot = pivot;
        // a stretched axis fills its parent unless a size says otherwise
        if (r.Size == null && (r.AnchorMin != null || r.AnchorMax != null))
        {
            var d = rt.sizeDelta;
            if (rt.anchorMin.x != rt.anchorMax.x) d.x = 0;
            if (rt.anchorMin.y != rt.anchorMax.y) d.y = 0;
            rt.sizeDelta = d;
        }
        if (r.Size is { } size) rt.sizeDelta = size;
        if (r.Pos is { } pos) rt.anchoredPosition = pos;
        if (r.OffsetMin is { } omin) rt.offsetMin = omin;
        if (r.OffsetMax is { } omax) rt.offsetMax = omax;
        if (r.Scale is { } scale) rt.localScale = scale;
        if (r.Rot is { } rot) rt.localEulerZ = rot;
    }

    /// <summary>Sprites ("atlas/sprite"), node references (paths from the template root) and package assets by address.</summary>
    public bool TryResolve(Type type, string text, out object? value, out string? error)
    {
        value = null;
        error = null;
        if (type == typeof(Rendering.Sprite))
        {
            if (text.Length == 0) return true;
            if (_package == null) { error = "no package to take sprites from"; return false; }
            value = EngineAssets.FindSprite(_package, text, out error);
            return value != null;
        }
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type))
        {
            if (text.Length == 0) return true;
            var node = FindNode(text);
            if (node == null) { error = $"no node at path \"{text}\""; return false; }
            if (type == typeof(SceneObject)) value = node;
            else
            {
                value = node.GetComponent(type);
                if (value == null) { error = $"node \"{text}\" has no {type.Name}"; return false; }
            }
            return true;
        }
        if (typeof(IConfigAsset).IsAssignableFrom(type))
        {
            if (text.Length == 0) return true;
            if (_package == null) { error = "no package to load from"; return false; }
            value = ConfigAssets.Load(type, text, _package, out error);
            return value != null;
        }
        if (type == typeof(Rendering.Texture) || type == typeof(Rendering.Text.Font) || type == typeof(Template))
        {
            if (text.Length == 0) return true;
            if (_package == null) { error = "no package to load from"; return false; }
            var h = type == typeof(Rendering.Texture) ? (AssetHandle)_package.Load<Rendering.Texture>(text)
                : type == typeof(Template) ? _package.Load<Template>(text) : _package.Load<Rendering.Text.Font>(text);
            value = h.AssetObject;
            error = h.Error;
            return value != null;
        }
        return false;
    }

    /// <summary>"." is the template root; otherwise a '/'-separated path of child names below it.</summary>
    SceneObject? FindNode(string path)
    {
        if (_scopeRoot == null) return null;
        if (path == ".") return _scopeRoot;
        return _scopeRoot.transform.Find(path)?.sceneObject;
    }
}
