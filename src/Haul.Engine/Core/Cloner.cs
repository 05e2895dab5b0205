/*
 * Copies a scene object with its components and children in two passes. CopyTree first builds the
 * new objects and records each source and its copy in a map; CopyFields then fills the components,
 * with Remap turning references inside the tree into references to the copies. Clone runs both,
 * places the result under a parent or in a scene, and activates it last. FieldsOf decides by
 * reflection which fields count as copied state and caches the answer per type.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Haul.Engine;

/// <summary>Deep copies of object trees for <see cref="SceneObject.Instantiate(SceneObject, Transform?, bool)"/>.</summary>
internal static class Cloner
{
    static readonly Dictionary<Type, FieldInfo[]> Fields = new();

    static Cloner() => Statics.OnReset(() => { lock (Fields) Fields.Clear(); });

    public static SceneObject Clone(SceneObject template, Transform? parent, bool worldPositionStays)
    {
        // Compares by reference, so a type with its own Equals cannot make two distinct objects
        // share one copy.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        var copy = CopyTree(template, map, pairs);
        // Waits until the whole tree exists: a field of the first component may point to the last
        // child, whose copy must already be in the map.
        foreach (var (source, target) in pairs) CopyFields(source, target, map);

        if (parent != null)
        {
            var source = template._transform;
            var worldPos = source.position;
            var worldRot = source.eulerZ;
            var lossy = source.lossyScale;
            parent.AttachChild(copy._transform, -1);
            // Without this the copy keeps the template's local placement under its new parent.
            // With it the local scale is worked out again: a world scale of 2 under a parent
            // scaled by 4 becomes 0.5.
            if (worldPositionStays)
            {
                var ps = parent.lossyScale;
                copy._transform.localScale = new Vector3(Div(lossy.x, ps.x), Div(lossy.y, ps.y), Div(lossy.z, ps.z));
                copy._transform.eulerZ = worldRot;
                copy._transform.position = worldPos;
            }
        }
        else SceneManager.SceneForNewObjects().AddRoot(copy);
        // Comes last because the copies stay marked inactive in the hierarchy until their fields,
        // references and parent are set.
        Runtime.RefreshActive(copy);
        return copy;
    }

    /// <summary>
    /// A parent axis scaled to zero has no ratio, so the world scale is used as it is instead of
    /// infinity.
    /// </summary>
    static float Div(float a, float b) => b == 0 ? a : a / b;

    static SceneObject CopyTree(SceneObject source, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = SceneObject.CreateDetached(source.name, source._transform is RectTransform);
        copy._activeSelf = source._activeSelf;
        copy._activeInHierarchy = false;
        if (copy._transform.GetType() != source._transform.GetType())
            copy.AddComponent(source._transform.GetType());
        copy._transform.CopyPlacementFrom(source._transform);
        // the copy keeps the assets it shows alive on its own
        if (source._heldAssets != null)
            foreach (var h in source._heldAssets) copy.Hold(h.Share());
        map[source] = copy;
        map[source._transform] = copy._transform;
        // Placement is already copied, and FieldsOf finds nothing on the two built-in transform
        // types, so only other transform types need the field pass.
        if (source._transform.GetType() != typeof(Transform) && source._transform.GetType() != typeof(RectTransform))
            pairs.Add((source._transform, copy._transform));

        foreach (var c in source._components)
        {
            // The transform was handled above. A destroyed component gets no map entry, so a field
            // that refers to it keeps pointing to the source's one.
            if (c is Transform || c._destroyed) continue;
            // Runs the parameterless constructor, which may be non-public; a component type
            // without one makes the copy throw.
            var clone = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            // Set by hand because FieldsOf stops at Behaviour and would miss this field.
            if (c is Behaviour sb) ((Behaviour)clone)._enabled = sb._enabled;
            copy.AttachComponent(clone);
            map[c] = clone;
            pairs.Add((c, clone));
        }

        foreach (var child in source._transform._children)
        {
            if (child._owner!._destroyed) continue;
            var childCopy = CopyTree(child._owner, map, pairs);
            // Both directions of the link are written directly; the parent of the topmost copy is
            // set later by Clone.
            childCopy._transform._parent = copy._transform;
            copy._transform._children.Add(childCopy._transform);
        }
        return copy;
    }

    static void CopyFields(Component source, Component target, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(source.GetType()))
            field.SetValue(target, Remap(field.GetValue(source), map));
    }

    /// <summary>
    /// Gives the value a copy's field should hold. A reference to an object in the copied tree
    /// becomes its copy, while one to an object outside stays as it is. Arrays and lists are not
    /// recorded in the map, so two fields sharing one list end up with a list each.
    /// </summary>
    static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Array array when IsSceneRefType(array.GetType().GetElementType()!):
            {
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (int i = 0; i < array.Length; i++) copy.SetValue(Remap(array.GetValue(i), map), i);
                return copy;
            }
            // A shallow clone: elements that are references still point to the same objects as in
            // the source.
            case Array array:
                return array.Clone();
            case IList list when IsList(value.GetType()):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(Remap(item, map));
                return copy;
            }
            case not null when IsData(value.GetType()):
            {
                // a [Serializable] record of our own is copied member by member, so its references follow the copy too
                if (map.TryGetValue(value, out var done)) return done;
                var copy = Activator.CreateInstance(value.GetType(), nonPublic: true)!;
                // Recorded before its fields are filled, so records that refer to each other in a
                // circle end at the map lookup instead of recursing without end.
                map[value] = copy;
                foreach (var field in FieldsOf(value.GetType())) field.SetValue(copy, Remap(field.GetValue(value), map));
                return copy;
            }
            // Strings, numbers, structs and assets such as textures are taken over as they are, so
            // an asset is shared with the source.
            default:
                return value;
        }
    }

    /// <summary>
    /// Arrays of plain object count too, since their elements may be scene objects or components.
    /// </summary>
    static bool IsSceneRefType(Type t) => typeof(SceneObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t)
        || t == typeof(object);

    static bool IsData(Type t) => t.IsClass && t.IsDefined(typeof(SerializableAttribute), false) && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null
        && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true && t.Namespace?.StartsWith("Microsoft", StringComparison.Ordinal) != true;

    static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>
    /// Climbs from the type to the first engine base. DeclaredOnly takes one level at a time, which
    /// also reaches private fields of base classes that a single query on the derived type would
    /// leave out.
    /// </summary>
    static FieldInfo[] FieldsOf(Type type)
    {
        lock (Fields)
        {
            if (Fields.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && !IsEngineBase(t); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (IsCopied(f)) list.Add(f);
            return Fields[type] = list.ToArray();
        }
    }

    /// <summary>
    /// The walk stops here so that engine bookkeeping, such as a behaviour's owner or its started
    /// flag, is not carried over to the copy.
    /// </summary>
    static bool IsEngineBase(Type t) =>
        t == typeof(Component) || t == typeof(Behaviour) || t == typeof(Transform) || t == typeof(RectTransform) || t == typeof(object);

    static bool IsCopied(FieldInfo f)
    {
        // Readonly fields keep what the copy's constructor gave them, and so do get-only
        // auto-properties, whose hidden field is readonly.
        if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute))) return false;
        // A settable auto-property stores its value in a private field with this name ending, so
        // it is copied without being marked.
        bool backing = f.IsDefined(typeof(CompilerGeneratedAttribute)) && f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal);
        if (!f.IsPublic && !backing && !f.IsDefined(typeof(SerializeFieldAttribute))) return false;
        var type = f.FieldType;
        // Copied handlers would still call into the source's listeners.
        if (typeof(Delegate).IsAssignableFrom(type)) return false;
        // Dictionaries, sets and other collections are left as the constructor made them. Strings
        // are enumerable too, hence their exception.
        if (type != typeof(string) && !type.IsArray && !IsList(type) && typeof(IEnumerable).IsAssignableFrom(type)) return false;
        return true;
    }
}
