using Haul.Engine.Rendering;

namespace Haul.Engine.UI;

/// <summary>
/// Root of a UI tree. A canvas without a parent covers the screen (the host's reference canvas,
/// which the backend letterboxes into the window). Its subtree is laid out before drawing and
/// drawn in sibling order, so later siblings cover earlier ones; canvases draw by
/// <see cref="sortingOrder"/>.
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>The canvas size the host's screen is laid out in (<see cref="Platform.HostProfile.CanvasReferenceSize"/>).</summary>
    public static Vector2 ReferenceResolution => Platform.HostProfile.Current.CanvasReferenceSize;

    /// <summary>Draw order of this canvas against others (higher draws later, on top).</summary>
    public int sortingOrder;

    static readonly List<Canvas> Enabled = new();
    static readonly List<Rect> Clips = new();
    static bool _hooked;

    static Canvas() => Statics.OnReset(() =>
    {
        Enabled.Clear();
        _hooked = false;
    });

    /// <summary>Enabled root canvases in draw order.</summary>
    public static IReadOnlyList<Canvas> All => Enabled;

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>True when no canvas lies above this one (nested canvases draw with their root).</summary>
    public bool isRootCanvas => transform.parent?.sceneObject.GetComponentInParent<Canvas>() == null;

    protected override void Awake()
    {
        if (transform is not RectTransform) sceneObject.AddComponent<RectTransform>();
    }

    protected override void OnEnable()
    {
        Enabled.Add(this);
        Sort();
        EnsureHooks();
        FitScreen();
    }

    protected override void OnDisable() => Enabled.Remove(this);

    static void Sort()
    {
        // insertion sort: stable and allocation-free
        for (int i = 1; i < Enabled.Count; i++)
        {
            var c = Enabled[i];
            int j = i - 1;
            while (j >= 0 && Enabled[j].sortingOrder > c.sortingOrder)
            {
                Enabled[j + 1] = Enabled[j];
                j--;
            }
            Enabled[j + 1] = c;
        }
    }

    static void EnsureHooks()
    {
        if (_hooked) return;
        _hooked = true;
        FrameLoop.AddHook(FrameStage.PreRender, LayoutAll, 100);
        FrameLoop.AddHook(FrameStage.Render, () => DrawAll(Graphics.Renderer), 1000);
    }

    /// <summary>A root canvas takes the screen's size with its centre at the screen's centre.</summary>
    void FitScreen()
    {
        if (!isRootCanvas) return;
        var rt = rectTransform;
        var size = Graphics.ScreenSize;
        if (size.x <= 0 || size.y <= 0) size = ReferenceResolution;
        var centre = new Vector2(0.5f, 0.5f);
        if (rt.anchorMin != centre || rt.anchorMax != centre || rt.pivot != centre) rt.anchorMin = rt.anchorMax = rt.pivot = centre;
        if (rt.sizeDelta != size) rt.sizeDelta = size;
        var at = new Vector3(size.x / 2, size.y / 2, 0);
        if ((Vector2)rt.position != (Vector2)at) rt.position = at;
    }

    /// <summary>Runs layout groups and size fitters under every canvas (children before parents).</summary>
    public static void LayoutAll()
    {
        for (int i = 0; i < Enabled.Count; i++)
        {
            var c = Enabled[i];
            if (!c.isRootCanvas) continue;
            c.FitScreen();
            LayoutRebuilder.Layout(c.transform);
        }
    }

    /// <summary>Draws every root canvas in sorting order.</summary>
    public static void DrawAll(Renderer renderer)
    {
        for (int i = 0; i < Enabled.Count; i++)
            if (Enabled[i].isRootCanvas) Enabled[i].Draw(renderer);
        renderer.Scissor = null;
        renderer.Transform = System.Numerics.Matrix3x2.Identity;
    }

    /// <summary>Draws this canvas's subtree.</summary>
    public void Draw(Renderer renderer)
    {
        Clips.Clear();
        DrawNode(transform, 1f, renderer);
    }

    static void DrawNode(Transform t, float alpha, Renderer renderer)
    {
        var obj = t.sceneObject;
        if (!obj.activeInHierarchy) return;
        var group = obj.GetComponent<CanvasGroup>();
        if (group != null && group.enabled)
        {
            alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
            if (alpha <= 0) return;
        }
        var mask = obj.GetComponent<RectMask>();
        bool clip = mask != null && mask.enabled;
        if (clip)
        {
            var r = mask!.ScreenRect;
            if (Clips.Count > 0) r = UIUtility.Intersection(Clips[^1], r);
            Clips.Add(r);
            renderer.Scissor = r;
        }
        var g = obj.GetComponent<Graphic>();
        if (g != null && g.enabled) g.Draw(renderer, alpha);
        for (int i = 0; i < t.childCount; i++) DrawNode(t.GetChild(i), alpha, renderer);
        if (clip)
        {
            Clips.RemoveAt(Clips.Count - 1);
            renderer.Scissor = Clips.Count > 0 ? Clips[^1] : null;
        }
    }

    /// <summary>
    /// Every graphic under the screen point that catches rays, top-most first: shown, enabled,
    /// a raycast target, inside every mask above it, and not under a group that passes rays through.
    /// </summary>
    public static void RaycastAll(Vector2 screenPoint, List<Graphic> results)
    {
        results.Clear();
        for (int i = 0; i < Enabled.Count; i++)
            if (Enabled[i].isRootCanvas) RaycastNode(Enabled[i].transform, screenPoint, results);
        results.Reverse();
    }

    static void RaycastNode(Transform t, Vector2 p, List<Graphic> results)
    {
        var obj = t.sceneObject;
        if (!obj.activeInHierarchy) return;
        var group = obj.GetComponent<CanvasGroup>();
        if (group != null && group.enabled && !group.blocksRaycasts) return;
        var mask = obj.GetComponent<RectMask>();
        if (mask != null && mask.enabled && !UIUtility.RectangleContainsScreenPoint((RectTransform)t, p)) return;
        var g = obj.GetComponent<Graphic>();
        if (g != null && g.enabled && g.raycastTarget && g.Raycast(p)) results.Add(g);
        for (int i = 0; i < t.childCount; i++) RaycastNode(t.GetChild(i), p, results);
    }
}
