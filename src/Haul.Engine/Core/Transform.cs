namespace Haul.Engine;

/// <summary>
/// Position, rotation and scale of a scene object, and its place in the hierarchy (parent and
/// ordered children). Rotation is 2D: degrees about z (<see cref="localEulerZ"/>, <see cref="eulerZ"/>).
/// World values compose parent by parent; the world map is cached and refreshed when a local value
/// of the object or of an ancestor changes.
/// </summary>
public class Transform : Component
{
    internal Transform? _parent;
    internal readonly List<Transform> _children = new();
    internal Vector3 _localPosition;
    internal float _localEulerZ;
    internal Vector3 _localScale = Vector3.one;
    Affine _world = Affine.Identity;
    bool _worldDirty = true;
    private protected bool _layoutDirty = true;
    /// <summary>Something in this subtree needs the UI layout pass (a size, an active flag, a layout input changed).</summary>
    internal bool _layoutPending = true;
    /// <summary>The rect size the last layout pass saw (NaN before the first).</summary>
    internal Vector2 _laidOutSize = new(float.NaN, float.NaN);
    /// <summary>The <see cref="Changes.Clock"/> value of the last change in this subtree.</summary>
    internal long _changed;

    /// <summary>Grows on every change of parent, sibling order, active state or destruction anywhere (for caches of hierarchy walks).</summary>
    public static long HierarchyVersion { get; internal set; }

    /// <summary>Raised with the moved transform after <see cref="SetParent"/> gave it a new parent (the UI re-reads what it inherits).</summary>
    internal static event Action<Transform>? ParentChanged;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    /// <summary>The topmost ancestor (this when it has no parent).</summary>
    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>Enumerates the children in sibling order (do not reparent while enumerating).</summary>
    public List<Transform>.Enumerator GetEnumerator() => _children.GetEnumerator();

    public virtual Vector3 localPosition
    {
        get => _localPosition;
        set { if (_localPosition.Equals(value)) return; _localPosition = value; MarkDirty(); }
    }

    /// <summary>Rotation about z in degrees, relative to the parent.</summary>
    public float localEulerZ
    {
        get => _localEulerZ;
        set { if (_localEulerZ.Equals(value)) return; _localEulerZ = value; MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { if (_localScale.Equals(value)) return; _localScale = value; MarkDirty(); }
    }

    /// <summary>(0, 0, <see cref="localEulerZ"/>); setting uses only z.</summary>
    public Vector3 localEulerAngles
    {
        get => new(0, 0, _localEulerZ);
        set => localEulerZ = value.z;
    }

    /// <summary>(0, 0, <see cref="eulerZ"/>); setting uses only z.</summary>
    public Vector3 eulerAngles
    {
        get => new(0, 0, eulerZ);
        set => eulerZ = value.z;
    }

    public Vector3 position
    {
        get => World.MultiplyPoint(Vector3.zero);
        set => localPosition = _parent == null ? value : _parent.World.Inverse().MultiplyPoint(value);
    }

    /// <summary>World rotation about z in degrees: the sum of the local rotations up the hierarchy.</summary>
    public float eulerZ
    {
        get
        {
            float z = 0;
            for (var t = this; t != null; t = t._parent) z += t._localEulerZ;
            return z;
        }
        set => localEulerZ = value - (_parent?.eulerZ ?? 0);
    }

    /// <summary>Product of the local scales up the hierarchy.</summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = Vector3.one;
            for (var t = this; t != null; t = t._parent) s = Vector3.Scale(s, t._localScale);
            return s;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => World.MultiplyPoint(local);
    public Vector3 InverseTransformPoint(Vector3 world) => World.Inverse().MultiplyPoint(world);

    /// <summary>A local vector to world space, with rotation and scale.</summary>
    public Vector3 TransformVector(Vector3 local) => World.MultiplyVector(local);
    public Vector3 InverseTransformVector(Vector3 world) => World.Inverse().MultiplyVector(world);

    /// <summary>A local direction to world space, rotation only.</summary>
    public Vector3 TransformDirection(Vector3 local) => Rotate(local, eulerZ);
    public Vector3 InverseTransformDirection(Vector3 world) => Rotate(world, -eulerZ);

    static Vector3 Rotate(Vector3 v, float degrees)
    {
        float rad = degrees * Mathf.Deg2Rad, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        return new Vector3(cos * v.x - sin * v.y, sin * v.x + cos * v.y, v.z);
    }

    internal Affine World
    {
        get
        {
            if (_worldDirty)
            {
                var local = Affine.FromTrs(localPosition, _localEulerZ, _localScale);
                _world = _parent == null ? local : _parent.World.Then(local);
                _worldDirty = false;
            }
            return _world;
        }
    }

    /// <summary>Asks the UI layout pass to visit this transform and every ancestor (whose layout may depend on it).</summary>
    internal void MarkLayoutPending()
    {
        for (var t = this; t != null; t = t._parent) t._layoutPending = true;
    }

    /// <summary>Marks the cached world map (and rect layout) of this transform and its descendants stale.</summary>
    internal void MarkDirty()
    {
        MarkChanged();
        MarkStale();
    }

    void MarkStale()
    {
        // A cache is only refreshed after the ancestors' caches are, so a stale transform always has
        // stale descendants and the walk can stop there.
        if (_worldDirty && _layoutDirty) return;
        _worldDirty = true;
        _layoutDirty = true;
        foreach (var child in _children) child.MarkStale();
    }

    internal void MarkSubtreeDirty()
    {
        MarkChanged();
        MarkSubtreeStale();
    }

    void MarkSubtreeStale()
    {
        _worldDirty = true;
        _layoutDirty = true;
        foreach (var child in _children) child.MarkSubtreeStale();
    }

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (null: a root of its scene) as the last
    /// child. With <paramref name="worldPositionStays"/> the world position, rotation and scale are kept;
    /// otherwise the local values are.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (_destroyed || ReferenceEquals(newParent, _parent)) return;
        if (newParent is { _destroyed: true }) throw new ArgumentException("Cannot parent to a destroyed transform.", nameof(newParent));
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new ArgumentException("A transform cannot be parented to itself or its descendant.", nameof(newParent));

        Vector3 worldPos = default, lossy = default;
        float worldRot = 0;
        if (worldPositionStays)
        {
            worldPos = position;
            worldRot = eulerZ;
            lossy = lossyScale;
        }

        var obj = _owner!;
        var oldScene = obj._scene;
        Detach();
        if (newParent != null) newParent.AttachChild(this, -1);
        else oldScene?.AddRoot(obj);

        if (worldPositionStays)
        {
            var parentScale = newParent?.lossyScale ?? Vector3.one;
            _localScale = new Vector3(Div(lossy.x, parentScale.x), Div(lossy.y, parentScale.y), Div(lossy.z, parentScale.z));
            _localEulerZ = worldRot - (newParent?.eulerZ ?? 0);
            MarkSubtreeDirty();
            position = worldPos;
        }
        MarkSubtreeDirty();
        Runtime.RefreshActive(obj);
        ParentChanged?.Invoke(this);
    }

    static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>Adds <paramref name="child"/> (already detached) at <paramref name="index"/> (-1: last), taking it into this scene.</summary>
    internal void AttachChild(Transform child, int index)
    {
        child._parent = this;
        if (index < 0 || index > _children.Count) _children.Add(child);
        else _children.Insert(index, child);
        var scene = _owner!._scene;
        if (child._owner!._scene != scene) SetSceneRecursive(child._owner, scene);
        child.MarkSubtreeDirty();
        child.MarkLayoutPending();
        HierarchyVersion++;
    }

    /// <summary>Takes this transform out of its parent's children or its scene's roots.</summary>
    internal void Detach()
    {
        if (_parent != null)
        {
            _parent._children.Remove(this);
            _parent.MarkLayoutPending();
            _parent.MarkChanged();
            _parent = null;
        }
        else _owner!._scene?.RemoveRoot(_owner);
        HierarchyVersion++;
    }

    internal static void SetSceneRecursive(SceneObject obj, Scene? scene)
    {
        obj._scene = scene;
        foreach (var child in obj._transform._children) SetSceneRecursive(child._owner!, scene);
    }

    public int GetSiblingIndex()
    {
        if (_parent != null) return _parent._children.IndexOf(this);
        return _owner!._scene?._roots.IndexOf(_owner) ?? 0;
    }

    /// <summary>Moves this transform to <paramref name="index"/> among its siblings (clamped).</summary>
    public void SetSiblingIndex(int index)
    {
        var list = _parent?._children;
        if (list != null)
        {
            Move(list, this, index);
            _parent!.MarkLayoutPending();
        }
        else if (_owner!._scene is { } scene)
        {
            Move(scene._roots, _owner, index);
        }
        MarkChanged();
        HierarchyVersion++;
    }

    static void Move<T>(List<T> list, T item, int index) where T : class
    {
        int from = list.IndexOf(item);
        if (from < 0) return;
        index = Math.Clamp(index, 0, list.Count - 1);
        if (from == index) return;
        list.RemoveAt(from);
        list.Insert(index, item);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>The descendant at a "Child/Grandchild" path of names (inactive ones included), or null.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var child in current._children)
                if (child._owner!.name == part) { next = child; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>True when this transform is <paramref name="other"/> or lies below it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Takes the local placement of <paramref name="other"/>.</summary>
    internal virtual void CopyPlacementFrom(Transform other)
    {
        _localPosition = other.localPosition;
        _localEulerZ = other._localEulerZ;
        _localScale = other._localScale;
    }
}
