namespace Haul.Engine;

/// <summary>A piece of data or behaviour attached to a <see cref="SceneObject"/>.</summary>
/// <remarks>
/// Like a scene object, a destroyed component compares equal to null (<c>c == null</c> is true
/// once it was torn down), so game code can test references to objects that may have gone.
/// </remarks>
public abstract class Component
{
    internal SceneObject? _owner;
    internal bool _destroyed;
    internal readonly long _seq = Runtime.NextSequence();

    /// <summary>The object this component is attached to.</summary>
    public SceneObject sceneObject => _owner ?? throw new InvalidOperationException("The component is not attached to a scene object.");

    public Transform transform => sceneObject.transform;

    public string name
    {
        get => sceneObject.name;
        set => sceneObject.name = value;
    }

    /// <summary>True once the component (or its object) was destroyed.</summary>
    public bool IsDestroyed => _destroyed;

    /// <summary>Stamps the object's subtree as changed, for the UI's retained views (see <see cref="Changes"/>).</summary>
    internal void MarkChanged()
    {
        if (_owner != null) Changes.Mark(_owner._transform);
    }

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => sceneObject.TryGetComponent(out component!);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInParent<T>(includeInactive);

    public override string ToString() => _owner == null ? GetType().Name : $"{_owner.name} ({GetType().Name})";

    public static bool operator ==(Component? a, Component? b)
    {
        bool aGone = a is null || a._destroyed;
        bool bGone = b is null || b._destroyed;
        if (aGone || bGone) return aGone && bGone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(Component? a, Component? b) => !(a == b);

    /// <summary>True for a live component, false for null or destroyed.</summary>
    public static implicit operator bool(Component? c) => c is not null && !c._destroyed;

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override int GetHashCode() => base.GetHashCode();
}
