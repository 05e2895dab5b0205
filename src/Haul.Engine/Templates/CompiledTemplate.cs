using System.Collections;
using System.Reflection;
using Haul.Engine.Assets;
using Haul.Engine.Rendering;

namespace Haul.Engine.Templates;

/// <summary>
/// A template turned into steps once — nodes to create, component types resolved, attribute values
/// converted, node references resolved to node indices, used templates linked — that every
/// instantiation replays. Assets its attributes name (textures, atlases of sprites, fonts, clips, …)
/// are loaded for each instance and held by the instance's root until it is destroyed.
/// Made by <see cref="TemplateInstantiator.Compile(string, AssetPackage?, List{TemplateError}?)"/>.
/// </summary>
public sealed class CompiledTemplate
{
    internal CompiledTemplate(string name, string file, AssetPackage? package)
    {
        Name = name;
        File = file;
        Package = package;
    }

    public string Name { get; }
    public string File { get; }
    public AssetPackage? Package { get; }

    /// <summary>What was wrong in this template and the ones it uses, in file order; reported again by every instantiation.</summary>
    public IReadOnlyList<TemplateError> Errors { get; internal set; } = [];

    /// <summary>False when the file has no usable root node (instantiation gives null).</summary>
    public bool HasRoot => Steps.Length > 0;

    /// <summary>Nodes an instance has, nested templates included.</summary>
    public int NodeCount => NodeNames.Length;

    // The shape of an instance, node by node in creation order: names and parent indices (-1 for the root),
    // and the component slots with the node each is on. Nested templates are laid out in full.
    internal string[] NodeNames = [];
    internal int[] NodeParents = [];
    internal Type[] SlotTypes = [];
    internal int[] SlotNodes = [];

    internal Step[] Steps = [];
    internal Assignment[] Assignments = [];
    internal AssetKey[] Assets = [];
    internal bool? RootActive;
    internal int TypesVersion;

    // Assets loaded while compiling (to check them), kept until the first instance holds its own.
    internal List<AssetHandle>? Warm;

    /// <summary>Index of the node at a '/'-separated path of child names below the root ("" and "." are the root); -1 when none.</summary>
    internal int Find(string path)
    {
        if (NodeNames.Length == 0) return -1;
        if (path == ".") return 0;
        int current = 0;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            int next = -1;
            for (int j = current + 1; j < NodeNames.Length; j++)
                if (NodeParents[j] == current && NodeNames[j] == part) { next = j; break; }
            if (next < 0) return -1;
            current = next;
        }
        return current;
    }

    /// <summary>First component slot on <paramref name="node"/> whose type is <paramref name="type"/> or derives from it; -1 when none.</summary>
    internal int FindSlot(int node, Type type)
    {
        for (int j = 0; j < SlotTypes.Length; j++)
            if (SlotNodes[j] == node && type.IsAssignableFrom(SlotTypes[j])) return j;
        return -1;
    }

    /// <summary>
    /// Builds one instance: objects of this template go to <paramref name="objects"/> from
    /// <paramref name="nodeBase"/>, its components to <paramref name="slots"/> from <paramref name="slotBase"/>.
    /// The root is built inactive, members are set, and the root is switched on last.
    /// </summary>
    internal SceneObject Replay(Transform? parent, UseStep? site, SceneObject[] objects, Component?[] slots, int nodeBase,
        int slotBase, List<TemplateError> errors)
    {
        SceneObject root = null!;
        foreach (var step in Steps)
        {
            var under = step.Parent < 0 ? parent : objects[nodeBase + step.Parent].transform;
            if (step is UseStep use)
            {
                use.Inner.Replay(under, use, objects, slots, nodeBase + use.Index, slotBase + use.SlotBase, errors);
                continue;
            }
            var node = (NodeStep)step;
            SceneObject obj;
            if (node.Index == 0)
            {
                root = obj = new SceneObject(site?.Name ?? node.Name, under, rect: true);
                obj.SetActive(false);
            }
            else
            {
                obj = new SceneObject(node.Name, under, rect: true);
                if (node.Inactive) obj.SetActive(false);
            }
            objects[nodeBase + node.Index] = obj;
            ApplyRect((RectTransform)obj.transform, node.Rect);
            for (int k = 0; k < node.Components.Length; k++)
            {
                var (type, line) = node.Components[k];
                try { slots[slotBase + node.FirstSlot + k] = obj.AddComponent(type); }
                catch (Exception e) { errors.Add(new TemplateError(File, line, null, $"cannot add {type.Name}: {e.Message}")); }
            }
        }
        if (site != null) ApplyRect((RectTransform)root.transform, site.Rect);

        var scope = new Scope(objects, nodeBase, HoldAssets(root), errors, File);
        foreach (var a in Assignments)
        {
            var target = slots[slotBase + a.Slot];
            if (target is null) continue; // could not be added; reported above
            if (!a.Value.TryMake(scope, out var value, out var error))
            {
                errors.Add(new TemplateError(File, a.Line, a.Attribute, error!));
                continue;
            }
            try { TemplateValues.SetMember(target, a.Member, value); }
            catch (Exception e) { errors.Add(new TemplateError(File, a.Line, a.Attribute, (e.InnerException ?? e).Message)); }
        }

        if (site?.Active ?? RootActive ?? true) root.SetActive(true);
        return root;
    }

    AssetHandle[] HoldAssets(SceneObject root)
    {
        if (Assets.Length == 0) return [];
        var handles = new AssetHandle[Assets.Length];
        for (int i = 0; i < handles.Length; i++)
        {
            handles[i] = Package!.Load(Assets[i].Type, Assets[i].Address);
            root.Hold(handles[i]);
        }
        if (Warm != null)
        {
            foreach (var h in Warm) h.Release();
            Warm = null;
        }
        return handles;
    }

    internal static void ApplyRect(RectTransform rt, RectValues r)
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

    // ---- the compiled form ----

    /// <summary>One step of building an instance: a node, or a used template, under the node at <see cref="Parent"/>.</summary>
    internal abstract class Step(int index, int parent)
    {
        public readonly int Index = index;
        /// <summary>Index of the parent node; -1 for the root, which goes under the given parent.</summary>
        public readonly int Parent = parent;
    }

    internal sealed class NodeStep(int index, int parent, string name, RectValues rect, bool inactive, int firstSlot,
        (Type Type, int Line)[] components) : Step(index, parent)
    {
        public readonly string Name = name;
        public readonly RectValues Rect = rect;
        public readonly bool Inactive = inactive;
        public readonly int FirstSlot = firstSlot;
        public readonly (Type Type, int Line)[] Components = components;
    }

    /// <summary>A used template: its nodes take the indices from <see cref="Step.Index"/>, its slots from <see cref="SlotBase"/>.</summary>
    internal sealed class UseStep(int index, int parent, CompiledTemplate inner, string? name, RectValues rect, bool? active,
        int slotBase) : Step(index, parent)
    {
        public readonly CompiledTemplate Inner = inner;
        public readonly string? Name = name;
        public readonly RectValues Rect = rect;
        public readonly bool? Active = active;
        public readonly int SlotBase = slotBase;
    }

    /// <summary>A member set on the component in <see cref="Slot"/>, in document order.</summary>
    internal readonly record struct Assignment(int Slot, MemberInfo Member, ValuePlan Value, int Line, string Attribute);

    /// <summary>An asset an instance loads and holds.</summary>
    internal readonly record struct AssetKey(Type Type, string Address);

    /// <summary>What a value needs from the instance being built.</summary>
    internal readonly record struct Scope(SceneObject[] Objects, int NodeBase, AssetHandle[] Assets, List<TemplateError> Errors, string File);

    /// <summary>A converted attribute value; mutable values (lists, objects) and references are made per instance.</summary>
    internal abstract class ValuePlan
    {
        public abstract bool TryMake(in Scope scope, out object? value, out string? error);
    }

    internal sealed class ConstValue(object? value) : ValuePlan
    {
        public override bool TryMake(in Scope scope, out object? value1, out string? error)
        {
            value1 = value;
            error = null;
            return true;
        }
    }

    /// <summary>A node of the instance, or its first component of <paramref name="component"/>.</summary>
    internal sealed class NodeValue(int node, Type? component, string path) : ValuePlan
    {
        public override bool TryMake(in Scope scope, out object? value, out string? error)
        {
            var obj = scope.Objects[scope.NodeBase + node];
            value = component == null ? obj : obj.GetComponent(component);
            error = value == null ? $"node \"{path}\" has no {component!.Name}" : null;
            return value != null;
        }
    }

    internal sealed class AssetValue(int asset) : ValuePlan
    {
        public override bool TryMake(in Scope scope, out object? value, out string? error)
        {
            var h = scope.Assets[asset];
            value = h.AssetObject;
            error = value == null ? $"cannot load {h.Address}: {h.Error}" : null;
            return value != null;
        }
    }

    internal sealed class SpriteValue(int atlas, string sprite) : ValuePlan
    {
        public override bool TryMake(in Scope scope, out object? value, out string? error)
        {
            var h = scope.Assets[atlas];
            value = (h.AssetObject as SpriteAtlas)?.GetSprite(sprite);
            error = value == null ? $"no sprite \"{sprite}\" in {h.Address}{(h.Error == null ? "" : ": " + h.Error)}" : null;
            return value != null;
        }
    }

    /// <summary>A fresh <c>List&lt;T&gt;</c> or <c>T[]</c> per instance.</summary>
    internal sealed class ListValue(Type type, Type element, ValuePlan[] items) : ValuePlan
    {
        public override bool TryMake(in Scope scope, out object? value, out string? error)
        {
            value = null;
            var list = type.IsArray ? (IList)Array.CreateInstance(element, items.Length) : (IList)Activator.CreateInstance(type, items.Length)!;
            for (int i = 0; i < items.Length; i++)
            {
                if (!items[i].TryMake(scope, out var item, out error)) return false;
                if (type.IsArray) list[i] = item;
                else list.Add(item);
            }
            value = list;
            error = null;
            return true;
        }
    }

    /// <summary>An object given as an element: made fresh, then its members set (a failing member is reported and skipped).</summary>
    internal sealed class ObjectValue(Type type, (MemberInfo Member, ValuePlan Value, int Line, string Name)[] members) : ValuePlan
    {
        public override bool TryMake(in Scope scope, out object? value, out string? error)
        {
            value = Activator.CreateInstance(type)!;
            error = null;
            foreach (var (member, plan, line, name) in members)
            {
                if (!plan.TryMake(scope, out var v, out var e))
                {
                    scope.Errors.Add(new TemplateError(scope.File, line, name, e!));
                    continue;
                }
                try { TemplateValues.SetMember(value, member, v); }
                catch (Exception x) { scope.Errors.Add(new TemplateError(scope.File, line, name, (x.InnerException ?? x).Message)); }
            }
            return true;
        }
    }
}
