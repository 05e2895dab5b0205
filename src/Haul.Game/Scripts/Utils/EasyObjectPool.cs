namespace Haul;

/// <summary>
/// Pools copies of a template under a root: the template is the root's first child with a <typeparamref name="T"/>.
/// Released instances beyond the maximum are destroyed.
/// </summary>
public class EasyObjectPool<T> where T : Component
{
    readonly Transform _root;
    readonly T _template;
    readonly int _maxSize;
    readonly Stack<T> _free = new();

    public EasyObjectPool(Transform root, int minSize, int maxSize)
    {
        _root = root;
        _maxSize = maxSize;
        _template = FirstChildWith(root) ?? throw new ArgumentException($"no child of {root.sceneObject.name} has a {typeof(T).Name}", nameof(root));
        _template.sceneObject.SetActive(false);
        for (int i = 0; i < minSize; i++) _free.Push(Create());
    }

    /// <summary>Released instances waiting to be reused.</summary>
    public int FreeCount => _free.Count;

    /// <summary>A pooled instance, or a new copy of the template; active.</summary>
    public T Get()
    {
        var item = _free.Count > 0 ? _free.Pop() : Create();
        item.sceneObject.SetActive(true);
        return item;
    }

    /// <summary>Returns an instance: kept inactive while the pool is below its maximum, destroyed otherwise.</summary>
    public void Release(T item)
    {
        if (_free.Count >= _maxSize)
        {
            SceneObject.Destroy(item.sceneObject);
            return;
        }
        item.sceneObject.SetActive(false);
        _free.Push(item);
    }

    T Create()
    {
        var item = SceneObject.Instantiate(_template, _root);
        item.sceneObject.SetActive(false);
        return item;
    }

    static T? FirstChildWith(Transform root)
    {
        for (int i = 0; i < root.childCount; i++)
            if (root.GetChild(i).GetComponent<T>() is { } found) return found;
        return null;
    }
}
