namespace Haul.Engine.UI;

/// <summary>
/// The canvas's cached view of one scene object: its graphic, mask and canvas group, looked up again only when
/// the object's components change, and whether anything in its subtree can catch rays, worked out again only
/// after the UI changed. Made on first use and kept on the object.
/// </summary>
internal sealed class UINode
{
    int _version = -1;
    long _rayStamp = -1;
    bool _rayTargets;

    public Graphic? Graphic { get; private set; }
    public RectMask? Mask { get; private set; }
    public CanvasGroup? Group { get; private set; }

    /// <summary>The node of <paramref name="obj"/>, refreshed when its components changed.</summary>
    public static UINode Of(SceneObject obj)
    {
        var node = obj._uiNode ??= new UINode();
        if (node._version != obj._componentVersion)
        {
            node._version = obj._componentVersion;
            node.Graphic = obj.GetComponent<Graphic>();
            node.Mask = obj.GetComponent<RectMask>();
            node.Group = obj.GetComponent<CanvasGroup>();
        }
        return node;
    }

    /// <summary>
    /// True when the object or one below it has a graphic that is a ray target, whether shown or not: subtrees
    /// without one are skipped by raycasts. Worked out again after the subtree changed.
    /// </summary>
    public static bool HasRayTargets(Transform t)
    {
        var node = Of(t.sceneObject);
        if (node._rayStamp == t._changed) return node._rayTargets;
        bool any = node.Graphic is { raycastTarget: true };
        for (int i = 0; i < t.childCount; i++)
            any |= HasRayTargets(t.GetChild(i)); // every child, so each one's answer is cached too
        node._rayStamp = t._changed;
        node._rayTargets = any;
        return any;
    }
}

/// <summary>
/// Counts of the canvas work done since the last reset (<see cref="Statics.ResetAll"/>), for tests and
/// benchmarks: a frame in which nothing changed lays out nothing, builds no mesh and replays its canvases.
/// </summary>
public static class UIStats
{
    static UIStats() => Statics.OnReset(() =>
    {
        layoutNodes = meshBuilds = canvasesDrawn = canvasesReplayed = raycasts = 0;
    });

    /// <summary>Nodes visited by the layout pass (their layout groups and fitters run).</summary>
    public static long layoutNodes { get; internal set; }

    /// <summary>Graphic meshes built and label texts laid out.</summary>
    public static long meshBuilds { get; internal set; }

    /// <summary>Canvases drawn by walking their tree (and recorded for replay).</summary>
    public static long canvasesDrawn { get; internal set; }

    /// <summary>Canvases drawn by sending their recorded batches again.</summary>
    public static long canvasesReplayed { get; internal set; }

    /// <summary>Raycasts that walked the canvases (the rest reused the previous answer).</summary>
    public static long raycasts { get; internal set; }
}
