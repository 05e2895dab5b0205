namespace Haul.Engine;

/// <summary>
/// A node of a scene: a name, an active flag, a <see cref="Transform"/> (or <see cref="RectTransform"/>)
/// and components. A destroyed object compares equal to null.
/// </summary>
public sealed partial class SceneObject
{
    string _name;
    internal bool _activeSelf = true;
    internal bool _activeInHierarchy;
    internal Transform _transform;
    internal readonly List<Component> _components = new(2);
    internal Scene? _scene;
    internal bool _destroyed;
    internal bool _destroyPending;
    internal bool _tearingDown;
    /// <summary>Grows whenever a component joins or leaves this object (for caches of component lookups).</summary>
    internal int _componentVersion;
    /// <summary>The UI's cached lookups on this object, made on first use.</summary>
    internal UI.UINode? _uiNode;
    // assets this object keeps loaded (a template instance's textures, atlases, …); released when it is destroyed
    internal List<Assets.AssetHandle>? _heldAssets;

    /// <summary>
    /// Creates an object under <paramref name="parent"/>, or as a root of the active scene (the scene
    /// being built during a scene load). <paramref name="rect"/> gives it a <see cref="RectTransform"/>.
    /// </summary>
    public SceneObject(string name = "SceneObject", Transform? parent = null, bool rect = false)
        : this(name, rect, detached: false, parent)
    {
    }

    SceneObject(string name, bool rect, bool detached, Transform? parent)
    {
        _name = name ?? "";
        _transform = rect ? new RectTransform() : new Transform();
        _transform._owner = this;
        _components.Add(_transform);
        if (parent != null) parent.AttachChild(_transform, -1);
        else if (!detached) SceneManager.SceneForNewObjects().AddRoot(this);
        _activeInHierarchy = ComputeActiveInHierarchy();
    }

    /// <summary>
    /// Creates an object outside every scene (a template): it and its children are never active in
    /// the hierarchy and get no hooks until copied or parented into a scene.
    /// </summary>
    public static SceneObject CreateDetached(string name, bool rect = false) => new(name, rect, detached: true, null);

    /// <summary>Keeps <paramref name="handle"/> until this object is destroyed, then releases it.</summary>
    internal void Hold(Assets.AssetHandle handle) => (_heldAssets ??= new List<Assets.AssetHandle>()).Add(handle);

    /// <summary>Releases the handles this object holds.</summary>
    internal void ReleaseHeld()
    {
        if (_heldAssets == null) return;
        foreach (var h in _heldAssets) h.Release();
        _heldAssets = null;
    }

    public string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public Transform transform => _transform;

    /// <summary>The scene holding this object, or null for detached templates.</summary>
    public Scene? scene => _scene;

    /// <summary>The object's own active flag.</summary>
    public bool activeSelf => _activeSelf;

    /// <summary>Active itself, with every ancestor active and its scene loaded.</summary>
    public bool activeInHierarchy => _activeInHierarchy;

    /// <summary>True once the object was destroyed (at the end of the frame <see cref="Destroy(SceneObject?)"/> was called in).</summary>
    public bool IsDestroyed => _destroyed;

    /// <summary>Switches the object on or off; behaviours below get OnEnable/OnDisable as their state changes.</summary>
    public void SetActive(bool value)
    {
        if (_destroyed || _activeSelf == value) return;
        _activeSelf = value;
        _transform.MarkLayoutPending(); // its parent's layout counts active children
        Runtime.RefreshActive(this);
    }

    internal void ComponentsChanged()
    {
        _componentVersion++;
        _transform.MarkChanged();
        _transform.MarkLayoutPending();
    }

    internal bool ComputeActiveInHierarchy()
    {
        if (!_activeSelf || _destroyed || _tearingDown) return false;
        var parent = _transform._parent;
        if (parent != null) return parent._owner!._activeInHierarchy;
        return _scene != null && _scene.isLoaded;
    }

    // ---- components ----

    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i]._destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (!c._destroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class => (component = GetComponent<T>()) != null;

    /// <summary>Adds every component of type <typeparamref name="T"/> on this object to <paramref name="results"/> (which is not cleared).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c._destroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Adds a component; on an active object its Awake and OnEnable run before this returns.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (_destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{_name}'.");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type)) return ReplaceTransform(type);
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AttachComponent(component);
        if (component is Behaviour b && _activeInHierarchy) Runtime.ActivateSingle(b);
        return component;
    }

    internal void AttachComponent(Component component)
    {
        component._owner = this;
        _components.Add(component);
        ComponentsChanged();
    }

    /// <summary>Swaps the transform for one of <paramref name="type"/> (a plain transform becoming a rect), keeping place and children.</summary>
    Transform ReplaceTransform(Type type)
    {
        if (type.IsInstanceOfType(_transform)) return _transform;
        var old = _transform;
        var fresh = (Transform)Activator.CreateInstance(type, nonPublic: true)!;
        fresh._owner = this;
        fresh.CopyPlacementFrom(old);
        fresh._parent = old._parent;
        fresh._children.AddRange(old._children);
        foreach (var child in fresh._children) child._parent = fresh;
        if (old._parent != null) old._parent._children[old._parent._children.IndexOf(old)] = fresh;
        old._children.Clear();
        old._parent = null;
        old._destroyed = true;
        old._owner = null;
        _components[_components.IndexOf(old)] = fresh;
        _transform = fresh;
        fresh.MarkSubtreeDirty();
        ComponentsChanged();
        return fresh;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in _transform._children)
        {
            var found = child._owner!.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Adds the components of this object and its descendants, depth first in sibling order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        foreach (var child in _transform._children)
            child._owner!.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or its nearest ancestor.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = _transform; t != null; t = t._parent)
        {
            var obj = t._owner!;
            if (!includeInactive && !obj._activeInHierarchy) continue;
            var found = obj.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    public override string ToString() => _name;

    public static bool operator ==(SceneObject? a, SceneObject? b)
    {
        bool aGone = a is null || a._destroyed;
        bool bGone = b is null || b._destroyed;
        if (aGone || bGone) return aGone && bGone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(SceneObject? a, SceneObject? b) => !(a == b);

    /// <summary>True for a live object, false for null or destroyed.</summary>
    public static implicit operator bool(SceneObject? o) => o is not null && !o._destroyed;

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override int GetHashCode() => base.GetHashCode();
}
