namespace Haul.Engine.UI;

/// <summary>Fades and gates a subtree: alpha multiplies down nested groups; interactable and raycast blocking apply to everything below.</summary>
public sealed class CanvasGroup : Behaviour
{
    [SerializeField] float _alpha = 1;
    [SerializeField] bool _interactable = true;
    [SerializeField] bool _blocksRaycasts = true;
    [SerializeField] bool _ignoreParentGroups;

    public float alpha
    {
        get => _alpha;
        set { if (Change(ref _alpha, Mathf.Clamp01(value))) MarkChanged(); }
    }

    /// <summary>Controls below react to input only while every group above them is interactable.</summary>
    public bool interactable
    {
        get => _interactable;
        set { if (Change(ref _interactable, value)) InteractionChanged(); }
    }

    /// <summary>When false, nothing below catches pointer rays (they pass to what lies beneath).</summary>
    public bool blocksRaycasts
    {
        get => _blocksRaycasts;
        set { if (Change(ref _blocksRaycasts, value)) MarkChanged(); }
    }

    /// <summary>Ignore the groups above this one.</summary>
    public bool ignoreParentGroups
    {
        get => _ignoreParentGroups;
        set
        {
            if (!Change(ref _ignoreParentGroups, value)) return;
            MarkChanged();
            InteractionChanged();
        }
    }

    static bool Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return false;
        field = value;
        return true;
    }

    protected override void OnEnable() => InteractionChanged();
    protected override void OnDisable() => InteractionChanged();

    /// <summary>The controls below show their state again (greyed out or not).</summary>
    void InteractionChanged()
    {
        if (_owner != null && sceneObject.activeInHierarchy) Selectable.RefreshTints(transform);
    }

    /// <summary>False when a group on <paramref name="t"/> or above it turns interaction off.</summary>
    public static bool AllowsInteraction(Transform t)
    {
        for (var p = t; p != null; p = p.parent)
        {
            var g = UINode.Of(p.sceneObject).Group;
            if (g == null || !g.enabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) return true;
        }
        return true;
    }
}
