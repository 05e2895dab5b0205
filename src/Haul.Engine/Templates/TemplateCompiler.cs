/*
 * Builds the replayable form of a template in two passes over shared lists. The first pass,
 * through AddNode, AddChild and AddUse, numbers nodes and component slots, appends the steps and
 * queues attribute work in _pending. Run then copies those lists into the output and starts the
 * second pass, where CompileMember and CompileText turn the queued attributes into value plans and
 * Asset collects what they load. The order matters because node references are looked up in the
 * output's finished arrays. Node, slot and asset numbers given out here are the array positions
 * that CompiledTemplate.Replay reads, so both sides must count alike.
 */
using System.Reflection;
using Haul.Engine.Assets;
using Haul.Engine.Rendering;
using static Haul.Engine.Templates.CompiledTemplate;

namespace Haul.Engine.Templates;

/// <summary>
/// Turns a parsed <see cref="Template"/> into a <see cref="CompiledTemplate"/>: lays out every node of an
/// instance (used templates in full, with their overrides and added nodes), resolves component types
/// and converts every attribute once. Problems are collected with file and line; the faulty part is
/// left out and the rest compiles.
/// </summary>
internal sealed class TemplateCompiler
{
    /// <summary>
    /// Limits the length of a chain of nested uses, counting the outermost template: with 16 names
    /// on the stack, a further use is refused.
    /// </summary>
    const int MaxDepth = 16;

    // addresses being compiled on this thread, outermost first: a use of one of them is a cycle
    [ThreadStatic] static List<string>? _compiling;

    readonly Template _template;
    readonly AssetPackage? _package;
    readonly CompiledTemplate _out;
    readonly List<TemplateError> _errors = new();
    /// <summary>
    /// _names and _parents run in parallel, one entry per node, and the position is the node's
    /// index. _slotTypes and _slotNodes do the same for component slots, so each pair must grow
    /// together.
    /// </summary>
    readonly List<string> _names = new();
    readonly List<int> _parents = new();
    readonly List<Type> _slotTypes = new();
    readonly List<int> _slotNodes = new();
    readonly List<Step> _steps = new();
    /// <summary>
    /// Declarations whose attributes wait for the second pass. Slot is already absolute within this
    /// template, also for overrides inside a used one.
    /// </summary>
    readonly List<(int Slot, Type Type, ComponentNode Decl)> _pending = new();
    /// <summary>
    /// Maps an asset to its position, which is the same in _warm and in the output's Assets;
    /// AssetValue and SpriteValue store that number.
    /// </summary>
    readonly Dictionary<AssetKey, int> _assets = new();
    readonly List<AssetHandle> _warm = new();

    /// <summary>
    /// The types version is read before any component type is resolved, so the result carries the
    /// version that was current when compilation began.
    /// </summary>
    TemplateCompiler(Template template, AssetPackage? package)
    {
        _template = template;
        _package = package;
        _out = new CompiledTemplate(template.Name, template.File, package) { TypesVersion = TemplateTypes.Version };
    }

    string File => _template.File;

    public static CompiledTemplate Compile(Template template, AssetPackage? package)
    {
        var compiling = _compiling ??= new List<string>();
        compiling.Add(template.Name);
        // The name is popped even when compiling throws; left behind, it would make later uses of
        // this template on the thread look like cycles.
        try { return new TemplateCompiler(template, package).Run(); }
        finally { compiling.RemoveAt(compiling.Count - 1); }
    }

    CompiledTemplate Run()
    {
        _errors.AddRange(_template.Errors);
        if (_template.Root != null)
        {
            AddNode(_template.Root, -1);
            _out.RootActive = _template.Root.Active;
        }
        // CompileNodeReference searches these arrays through Find and FindSlot, so they must be
        // filled before any member is compiled.
        _out.NodeNames = _names.ToArray();
        _out.NodeParents = _parents.ToArray();
        _out.SlotTypes = _slotTypes.ToArray();
        _out.SlotNodes = _slotNodes.ToArray();
        _out.Steps = _steps.ToArray();

        // members last: node references may point anywhere in the finished tree
        var assignments = new List<Assignment>();
        // Queue order becomes assignment order, so when two declarations set the same member of a
        // slot, the later one wins at replay.
        foreach (var (slot, type, decl) in _pending)
            foreach (var p in decl.Properties)
            {
                var member = TemplateValues.FindMember(type, p.Name);
                if (member == null)
                {
                    Error(p.Line, p.Name, $"{type.Name} has no settable member of this name");
                    continue;
                }
                if (CompileMember(member, p) is { } plan) assignments.Add(new Assignment(slot, member, plan, p.Line, p.Name));
            }
        _out.Assignments = assignments.ToArray();
        // Sized only now, because compiling the members above is what adds assets. Positions run
        // from 0 without gaps, so the loop fills each entry.
        _out.Assets = new AssetKey[_assets.Count];
        foreach (var (key, i) in _assets) _out.Assets[i] = key;
        // The handles pass to the compiled template, which releases them once its first instance
        // has loaded its own.
        if (_warm.Count > 0) _out.Warm = _warm;
        _out.Errors = TemplateInstantiator.InFileOrder(_errors, File);
        return _out;
    }

    void Error(int line, string? attribute, string message) => _errors.Add(new TemplateError(File, line, attribute, message));

    int AddShape(string name, int parent)
    {
        _names.Add(name);
        _parents.Add(parent);
        return _names.Count - 1;
    }

    /// <summary>
    /// Numbers the node before its children, so a parent has a lower index than its descendants.
    /// Find relies on this when it scans forward from the current node.
    /// </summary>
    void AddNode(TemplateNode node, int parent)
    {
        int index = AddShape(node.Name, parent);
        // A node's components take consecutive slots, and Replay computes each as FirstSlot + k.
        // An unresolved type takes no slot: with 3 slots in use, declarations A, unknown, B give A
        // slot 3 and B slot 4.
        int firstSlot = _slotTypes.Count;
        var components = new List<(Type, int)>();
        foreach (var decl in node.Components)
        {
            var type = TemplateTypes.Resolve(decl.TypeName, out var error);
            if (type == null)
            {
                Error(decl.Line, null, error!);
                continue;
            }
            // Queued before the type is added, while the count still equals the new slot's index.
            _pending.Add((_slotTypes.Count, type, decl));
            _slotTypes.Add(type);
            _slotNodes.Add(index);
            components.Add((type, decl.Line));
        }
        // The step precedes those of the children, since Replay needs the parent object to exist.
        // Only an explicit false marks the node inactive; an absent value counts as active.
        _steps.Add(new NodeStep(index, parent, node.Name, node.Rect, node.Active == false, firstSlot, components.ToArray()));
        foreach (var child in node.Children) AddChild(child, index);
    }

    void AddChild(TemplateNode child, int parent)
    {
        if (child.Use != null) AddUse(child, parent);
        else AddNode(child, parent);
    }

    void AddUse(TemplateNode site, int parent)
    {
        string name = site.Use!;
        var compiling = _compiling!;
        if (compiling.Contains(name) || compiling.Count >= MaxDepth)
        {
            Error(site.Line, "template", $"\"{name}\" uses itself");
            return;
        }
        if (_package == null || !_package.Contains(name))
        {
            Error(site.Line, "template", $"no template \"{name}\" in the package");
            return;
        }
        var inner = TemplateCache.Get(_package, name, out var loadError);
        if (inner is not { HasRoot: true })
        {
            Error(site.Line, "template", $"template \"{name}\" does not load: {loadError ?? "no root node"}");
            // A template without a root still explains why: its own errors are passed on with
            // their own file names.
            if (inner != null) _errors.AddRange(inner.Errors);
            return;
        }
        _errors.AddRange(inner.Errors);

        // the used template's nodes and slots, laid out from here
        int index = _names.Count, slotBase = _slotTypes.Count;
        // Shifts the inner indices by the nodes already laid out. With index 5, inner parents -1,
        // 0, 1 become the given parent, 5 and 6. A name at the use site replaces the inner root's
        // name, so paths here must use the new one.
        for (int i = 0; i < inner.NodeCount; i++)
            AddShape(i == 0 && site.Name.Length > 0 ? site.Name : inner.NodeNames[i], i == 0 ? parent : index + inner.NodeParents[i]);
        for (int j = 0; j < inner.SlotTypes.Length; j++)
        {
            _slotTypes.Add(inner.SlotTypes[j]);
            _slotNodes.Add(index + inner.SlotNodes[j]);
        }
        // One step stands for the whole used template, whose own steps Replay runs at these
        // offsets. An empty site name becomes null so that the inner root's name is kept.
        _steps.Add(new UseStep(index, parent, inner, site.Name.Length > 0 ? site.Name : null, site.Rect, site.Active, slotBase));

        // overrides: members of components inside the used template, by node path
        foreach (var decl in site.Components)
        {
            var type = TemplateTypes.Resolve(decl.TypeName, out var error);
            if (type == null)
            {
                Error(decl.Line, null, error!);
                continue;
            }
            // The path is resolved in the used template alone, where an absent path means its
            // root; nodes added at this use site cannot be reached.
            int node = FindIn(inner, name, decl.Path ?? "", decl.Line);
            if (node < 0) continue;
            int slot = inner.FindSlot(node, type);
            if (slot < 0)
            {
                Error(decl.Line, null, $"node \"{decl.Path}\" of template \"{name}\" has no {decl.TypeName}");
                continue;
            }
            // Members are looked up on the slot's actual type, which may derive from the declared
            // one. These assignments run after the inner template's own, so they override its
            // values.
            _pending.Add((slotBase + slot, inner.SlotTypes[slot], decl));
        }
        // nodes added inside the used template
        foreach (var child in site.Children)
        {
            int node = FindIn(inner, name, child.Path ?? "", child.Line);
            // Added nodes get indices after the whole inner block, which keeps that block
            // contiguous. When the path is not found, the child is dropped with its subtree.
            if (node >= 0) AddChild(child, index + node);
        }
    }

    int FindIn(CompiledTemplate inner, string name, string path, int line)
    {
        int node = inner.Find(path);
        if (node < 0) Error(line, TemplateReader.PathAttribute, $"no node \"{path}\" in template \"{name}\"");
        return node;
    }

    // ---- values ----

    ValuePlan? CompileMember(MemberInfo member, MemberNode p)
    {
        var type = TemplateValues.MemberType(member);
        if (p.Value != null)
        {
            if (CompileText(p.Value, type, out var error) is { } plan) return plan;
            Error(p.Line, p.Name, $"{error} (got \"{p.Value}\")");
            return null;
        }

        // Given as child elements: a list of objects, or one object.
        var element = TemplateValues.ListElement(type);
        var itemType = element ?? type;
        // ObjectValue creates items through Activator.CreateInstance, so a class needs a public
        // parameterless constructor, while a struct needs none declared.
        if (itemType.IsAbstract || itemType.IsInterface || (!itemType.IsValueType && itemType.GetConstructor(Type.EmptyTypes) == null))
        {
            Error(p.Line, p.Name, $"{itemType.Name} cannot be written as elements");
            return null;
        }
        var items = new List<ValuePlan>();
        foreach (var item in p.Items)
        {
            if (item.TypeName != itemType.Name && item.TypeName != "Item")
            {
                Error(item.Line, null, $"expected <{itemType.Name}>, got <{item.TypeName}>");
                continue;
            }
            var members = new List<(MemberInfo, ValuePlan, int, string)>();
            foreach (var ip in item.Properties)
            {
                var m = TemplateValues.FindMember(itemType, ip.Name);
                if (m == null) Error(ip.Line, ip.Name, $"{itemType.Name} has no settable member of this name");
                else if (CompileMember(m, ip) is { } plan) members.Add((m, plan, ip.Line, ip.Name));
            }
            // Members that failed are missing from the plan, but the object itself is still made.
            items.Add(new ObjectValue(itemType, members.ToArray()));
        }
        if (element != null) return new ListValue(ListType(type, element), element, items.ToArray());
        // Only accepted elements are counted: one misnamed element and one valid one still yield
        // the valid one, with the other reported.
        if (items.Count == 1) return items[0];
        Error(p.Line, p.Name, "expected exactly one object element");
        return null;
    }

    /// <summary>
    /// Arrays keep their type; for other list types ListValue gets a concrete List of the element
    /// type, which it can create with a capacity.
    /// </summary>
    static Type ListType(Type type, Type element) => type.IsArray ? type : typeof(List<>).MakeGenericType(element);

    /// <summary>Plain values become constants; sprites, node references, package assets and lists become plans made per instance.</summary>
    ValuePlan? CompileText(string text, Type type, out string? error)
    {
        // The unwrapped type picks the branch, so int? is treated as int, while TryConvert still
        // receives the declared type.
        var t = Nullable.GetUnderlyingType(type) ?? type;
        if (TemplateValues.IsPlain(t))
            return TemplateValues.TryConvert(text, type, null, out var value, out error) ? new ConstValue(value) : null;
        error = null;
        var s = text.Trim();
        if (t == typeof(Sprite)) return s.Length == 0 ? new ConstValue(null) : CompileSprite(s, out error);
        if (t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t))
            return s.Length == 0 ? new ConstValue(null) : CompileNodeReference(s, t, out error);
        if (typeof(IConfigAsset).IsAssignableFrom(t) && _package != null)
        {
            // One shared object per asset, registered with the loaded configuration assets.
            if (s.Length == 0) return new ConstValue(null);
            // The loaded object becomes a constant, so instances share it, unlike the assets
            // below, which are loaded and held per instance.
            var config = ConfigAssets.Load(t, s, _package, out error);
            return config == null ? null : new ConstValue(config);
        }
        if (!t.IsValueType && _package != null && _package.CanLoad(t))
        {
            if (s.Length == 0) return new ConstValue(null);
            int asset = Asset(t, s, out error);
            return asset < 0 ? null : new AssetValue(asset);
        }
        if (TemplateValues.ListElement(t) is { } element)
        {
            // Empty text gives an empty list, and "a;b;" gives three parts, the last one empty.
            // One part that fails rejects the whole list.
            var parts = s.Length == 0 ? [] : s.Split(';');
            var items = new ValuePlan[parts.Length];
            for (int i = 0; i < parts.Length; i++)
                if ((items[i] = CompileText(parts[i], element, out error)!) == null) return null;
            return new ListValue(ListType(t, element), element, items);
        }
        error = _package == null ? "no package to load from" : $"no conversion to {t.Name}";
        return null;
    }

    ValuePlan? CompileSprite(string reference, out string? error)
    {
        if (_package == null)
        {
            error = "no package to take sprites from";
            return null;
        }
        if (!EngineAssets.TryParseSpriteReference(reference, out var atlasName, out var spriteName, out error)) return null;
        int atlas = Asset(typeof(SpriteAtlas), EngineAssets.AtlasAddress(atlasName), out error);
        if (atlas < 0) return null;
        // The index from Asset is valid in _warm too, so the sprite can be checked against the
        // atlas already loaded. The plan keeps only index and name, and looks the sprite up again
        // through each instance's handle.
        if (((SpriteAtlas)_warm[atlas].AssetObject!).GetSprite(spriteName) == null)
        {
            error = $"atlas {atlasName} has no sprite \"{spriteName}\"";
            return null;
        }
        return new SpriteValue(atlas, spriteName);
    }

    ValuePlan? CompileNodeReference(string path, Type type, out string? error)
    {
        error = null;
        int node = _out.Find(path);
        if (node < 0)
        {
            error = $"no node at path \"{path}\"";
            return null;
        }
        if (type == typeof(SceneObject)) return new NodeValue(node, null, path);
        // Replay gives each node a RectTransform without a slot, so a type that RectTransform
        // satisfies needs no slot check.
        if (!type.IsAssignableFrom(typeof(RectTransform)) && _out.FindSlot(node, type) < 0)
        {
            error = $"node \"{path}\" has no {type.Name}";
            return null;
        }
        return new NodeValue(node, type, path);
    }

    /// <summary>Index of the asset in this template's list; it is loaded now to check it. -1 with an error when it does not load.</summary>
    int Asset(Type type, string address, out string? error)
    {
        error = null;
        var key = new AssetKey(type, address);
        // The same address under another type is a separate entry. Failed loads are not recorded,
        // so another mention tries again and reports its own error.
        if (_assets.TryGetValue(key, out int index)) return index;
        var h = _package!.Load(type, address);
        if (h.AssetObject == null)
        {
            error = h.Error;
            h.Release();
            return -1;
        }
        _warm.Add(h);
        _assets[key] = _warm.Count - 1;
        return _warm.Count - 1;
    }
}
