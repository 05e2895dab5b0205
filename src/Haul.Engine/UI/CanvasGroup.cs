namespace Haul.Engine.UI;

/// <summary>Fades and gates a subtree: alpha multiplies down nested groups; interactable and raycast blocking apply to everything below.</summary>
public sealed class CanvasGroup : Behaviour
{
    [SerializeField] float _alpha = 1;

    public float alpha
    {
        get => _alpha;
        set => _alpha = Mathf.Clamp01(value);
    }

    /// <summary>Controls below react to input only while every group above them is interactable.</summary>
    public bool interactable = true;

    /// <summary>When false, nothing below catches pointer rays (they pass to what lies beneath).</summary>
    public bool blocksRaycasts = true;

    /// <summary>Ignore the groups above this one.</summary>
    public bool ignoreParentGroups;

    /// <summary>False when a group on <paramref name="t"/> or above it turns interaction off.</summary>
    public static bool AllowsInteraction(Transform t)
    {
        for (var p = t; p != null; p = p.parent)
        {
            var g = p.sceneObject.GetComponent<CanvasGroup>();
            if (g == null || !g.enabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) return true;
        }
        return true;
    }
}
