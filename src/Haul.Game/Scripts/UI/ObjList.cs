namespace Haul;

/// <summary>Copies of a template component under a root, shown by count; copies are kept and reused, never destroyed.</summary>
public sealed class ObjList<T> : List<T> where T : Component
{
    readonly T _template;
    readonly Transform _root;

    /// <summary>Hides the template, which is not an entry of the list.</summary>
    public ObjList(T template, Transform root)
    {
        _template = template;
        _root = root;
        template.sceneObject.SetActive(false);
    }

    /// <summary>Makes entries 0 … count − 1 exist and be shown; later entries are hidden.</summary>
    public void ShowCount(int count)
    {
        while (Count < count) Add(SceneObject.Instantiate(_template, _root));
        for (int i = 0; i < Count; i++) this[i].sceneObject.SetActive(i < count);
    }
}
