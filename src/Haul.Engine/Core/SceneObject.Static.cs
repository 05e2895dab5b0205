namespace Haul.Engine;

public sealed partial class SceneObject
{
    /// <summary>
    /// Copies <paramref name="template"/> and its whole subtree under <paramref name="parent"/> (or as a
    /// root of the active scene). Component fields that point into the copied tree (objects,
    /// components, transforms and arrays or lists of them) point to the copies; references outside
    /// the tree are kept. Copied fields are the public ones and those marked
    /// <see cref="SerializeFieldAttribute"/> (plus auto-property backing fields), except readonly,
    /// <see cref="NonSerializedAttribute"/>, delegate and non-list collection fields. Hooks of the copy
    /// (Awake, OnEnable) run before this returns when it is active.
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null, bool worldPositionStays = false)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template._destroyed) throw new ArgumentException("Cannot copy a destroyed object.", nameof(template));
        return Cloner.Clone(template, parent, worldPositionStays);
    }

    /// <summary>Copies the object of <paramref name="component"/> and returns the matching component of the copy.</summary>
    public static T Instantiate<T>(T component, Transform? parent = null, bool worldPositionStays = false) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        var source = component.sceneObject;
        int index = source._components.IndexOf(component);
        var copy = Instantiate(source, parent, worldPositionStays);
        return (T)copy._components[index];
    }

    /// <summary>Destroys the object and its subtree at the end of the current frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj is null || obj._destroyed || obj._destroyPending) return;
        obj._destroyPending = true;
        Runtime.QueueDestroy(obj);
    }

    /// <summary>Removes a component at the end of the current frame; destroying a transform destroys its object.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component._destroyed) return;
        if (component is Transform t) { Destroy(t._owner); return; }
        Runtime.QueueDestroy(component);
    }

    /// <summary>Destroys now, running OnDisable and OnDestroy before returning.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj is null || obj._destroyed) return;
        Runtime.Teardown(obj);
    }

    /// <summary>Keeps the object's root alive across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj) => SceneManager.DontDestroyOnLoad(obj);

    /// <summary>The first component of type <typeparamref name="T"/> on an active object of the loaded scenes, in hierarchy order.</summary>
    public static T? FindFirstObjectByType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in SceneManager.ScenesInSearchOrder())
            foreach (var root in scene._roots)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found != null) return found;
            }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> in the loaded scenes, in hierarchy order.</summary>
    public static T[] FindObjectsByType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in SceneManager.ScenesInSearchOrder())
            foreach (var root in scene._roots)
                root.GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>The first active object named <paramref name="name"/> in the loaded scenes, or a path "Root/Child" from a root.</summary>
    public static SceneObject? Find(string name)
    {
        name = name.TrimStart('/');
        int slash = name.IndexOf('/');
        foreach (var scene in SceneManager.ScenesInSearchOrder())
            foreach (var root in scene._roots)
            {
                if (slash >= 0)
                {
                    if (root._name != name[..slash]) continue;
                    var t = root._transform.Find(name[(slash + 1)..]);
                    if (t != null && t._owner!._activeInHierarchy) return t._owner;
                    continue;
                }
                var found = FindByName(root, name);
                if (found != null) return found;
            }
        return null;
    }

    static SceneObject? FindByName(SceneObject obj, string name)
    {
        if (!obj._activeInHierarchy) return null;
        if (obj._name == name) return obj;
        foreach (var child in obj._transform._children)
        {
            var found = FindByName(child._owner!, name);
            if (found != null) return found;
        }
        return null;
    }
}
