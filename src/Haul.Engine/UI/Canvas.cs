using Haul.Engine.Rendering;

namespace Haul.Engine.UI;

/// <summary>
/// Root of a UI tree. A canvas without a parent covers the screen (the host's reference canvas,
/// which the backend letterboxes into the window). Its subtree is laid out before drawing and
/// drawn in sibling order, so later siblings cover earlier ones; canvases draw by
/// <see cref="sortingOrder"/>.
/// </summary>
/// <remarks>
/// The canvas is retained: layout visits only subtrees that changed, a drawn canvas keeps the batches it
/// sent (<see cref="DrawRecording"/>) and sends them again while nothing in its tree changed, and a raycast
/// at the same point over an unchanged scene reuses its answer. "Changed" is any change the engine stamps
/// (<see cref="Changes"/>); a graphic that draws by its own rules each frame (a custom <see cref="Graphic.Draw"/>,
/// a material effect) keeps its canvas drawing every frame.
/// </remarks>
public sealed class Canvas : Behaviour
{
    /// <summary>The canvas size the host's screen is laid out in (<see cref="Platform.HostProfile.CanvasReferenceSize"/>).</summary>
    public static Vector2 ReferenceResolution => Platform.HostProfile.Current.CanvasReferenceSize;

    [SerializeField] int _sortingOrder;

    /// <summary>Draw order of this canvas against others (higher draws later, on top).</summary>
    public int sortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            MarkChanged(); // rays meet the canvases in their new order
            Sort();
        }
    }

    static readonly List<Canvas> Enabled = new();
    static readonly List<Rect> Clips = new();
    static readonly List<Graphic> LastHits = new();
    static Vector2 _lastRayPoint;
    static long _lastRayKey = -1;
    static SceneObject? _lastRayExclude;
    static bool _hooked;
    static readonly Action DrawHook = () => DrawAll(Graphics.Renderer);

    static Canvas() => Statics.OnReset(() =>
    {
        Enabled.Clear();
        LastHits.Clear();
        _lastRayKey = -1;
        _lastRayExclude = null;
        _hooked = false;
    });

    static readonly Material DefaultMaterial = new((Shader?)null) { name = "Default UI Material" };

    /// <summary>The material graphics draw with unless they name another: plain drawing of their mesh.</summary>
    public static Material GetDefaultCanvasMaterial() => DefaultMaterial;

    readonly DrawRecording _recording = new();
    long _recordedStamp = -1;
    System.Numerics.Matrix3x2 _recordedWorld;
    bool _recordLive;
    long _rootStamp = -1;
    bool _isRoot;

    /// <summary>Enabled root canvases in draw order.</summary>
    public static IReadOnlyList<Canvas> All => Enabled;

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>True when no canvas lies above this one (nested canvases draw with their root).</summary>
    public bool isRootCanvas
    {
        get
        {
            if (_rootStamp != Transform.HierarchyVersion)
            {
                _rootStamp = Transform.HierarchyVersion;
                _isRoot = transform.parent?.sceneObject.GetComponentInParent<Canvas>() == null;
            }
            return _isRoot;
        }
    }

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

    protected override void OnDisable()
    {
        Enabled.Remove(this);
        _recording.Clear();
    }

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
        FrameLoop.AddHook(FrameStage.Render, DrawHook, 1000);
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

    /// <summary>Runs layout groups and size fitters in the parts of every canvas that changed (children before parents).</summary>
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
    }

    /// <summary>
    /// Draws this canvas's subtree, starting from a clean renderer state and leaving the state as it found it.
    /// Replays the batches of the last draw when nothing in the subtree changed since (and the canvas did not move).
    /// </summary>
    public void Draw(Renderer renderer)
    {
        renderer.PushState();
        renderer.Transform = System.Numerics.Matrix3x2.Identity;
        renderer.Blend = BlendMode.Alpha;
        renderer.Scissor = null;
        long stamp = transform._changed;
        var world = UIUtility.WorldMatrix(transform); // moved by something above it, which does not stamp it
        if (stamp == _recordedStamp && world == _recordedWorld && !_recordLive && renderer.Replay(_recording)) UIStats.canvasesReplayed++;
        else
        {
            UIStats.canvasesDrawn++;
            Clips.Clear();
            _drawsLive = false;
            renderer.BeginRecording(_recording);
            try { DrawNode(transform, 1f, renderer); }
            finally { renderer.EndRecording(); }
            _recordedStamp = stamp;
            _recordedWorld = world;
            _recordLive = _drawsLive;
        }
        renderer.PopState();
    }

    // set while drawing when a graphic draws by its own rules, so the canvas cannot replay
    static bool _drawsLive;

    static void DrawNode(Transform t, float alpha, Renderer renderer)
    {
        var obj = t.sceneObject;
        if (!obj.activeInHierarchy) return;
        var node = UINode.Of(obj);
        var group = node.Group;
        if (group != null && group.enabled)
        {
            alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
            if (alpha <= 0) return;
        }
        var mask = node.Mask;
        bool clip = mask != null && mask.enabled;
        if (clip)
        {
            var r = mask!.ScreenRect;
            if (Clips.Count > 0) r = UIUtility.Intersection(Clips[^1], r);
            Clips.Add(r);
            renderer.Scissor = r;
        }
        var g = node.Graphic;
        if (g != null && g.enabled)
        {
            if (g.DrawsLive) _drawsLive = true;
            // a graphic that changes the renderer's state and forgets it cannot affect the next one
            renderer.PushState();
            try { g.Draw(renderer, alpha); }
            catch (Exception e) { Log.Exception(e, $"[UI] drawing {obj.name} failed:"); }
            renderer.PopState();
        }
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
    /// Subtrees without ray targets are skipped, and the same point over an unchanged UI reuses the last answer.
    /// </summary>
    public static void RaycastAll(Vector2 screenPoint, List<Graphic> results) => RaycastAll(screenPoint, results, null);

    /// <summary>As <see cref="RaycastAll(Vector2, List{Graphic})"/>, with the subtree of <paramref name="exclude"/> left out (a dragged ghost).</summary>
    public static void RaycastAll(Vector2 screenPoint, List<Graphic> results, SceneObject? exclude)
    {
        long key = Changes.Clock;
        if (key != _lastRayKey || screenPoint != _lastRayPoint || !ReferenceEquals(exclude, _lastRayExclude))
        {
            UIStats.raycasts++;
            LastHits.Clear();
            for (int i = 0; i < Enabled.Count; i++)
                if (Enabled[i].isRootCanvas) RaycastNode(Enabled[i].transform, screenPoint, LastHits, exclude);
            LastHits.Reverse();
            _lastRayKey = key;
            _lastRayPoint = screenPoint;
            _lastRayExclude = exclude;
        }
        results.Clear();
        results.AddRange(LastHits);
    }

    static void RaycastNode(Transform t, Vector2 p, List<Graphic> results, SceneObject? exclude)
    {
        var obj = t.sceneObject;
        if (!obj.activeInHierarchy || ReferenceEquals(obj, exclude) || !UINode.HasRayTargets(t)) return;
        var node = UINode.Of(obj);
        var group = node.Group;
        if (group != null && group.enabled && !group.blocksRaycasts) return;
        var mask = node.Mask;
        if (mask != null && mask.enabled && !UIUtility.RectangleContainsScreenPoint((RectTransform)t, p)) return;
        var g = node.Graphic;
        if (g != null && g.enabled && g.raycastTarget && g.Raycast(p)) results.Add(g);
        for (int i = 0; i < t.childCount; i++) RaycastNode(t.GetChild(i), p, results, exclude);
    }
}
