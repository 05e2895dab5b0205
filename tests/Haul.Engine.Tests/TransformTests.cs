/*
 * Exercises the transform tree and the anchored rectangles layered on it, building small trees of
 * scene objects and comparing positions, order and lookups with values worked out by hand. The
 * first class covers parenting, sibling order, activity and component lookup; the second covers
 * how anchors, pivot and offsets turn a parent's size into a child's rectangle. Several tests read
 * a value, change an ancestor and read again, so a stale cached result would show. No test depends
 * on another, since each builds its own objects.
 */
namespace Haul.Engine.Tests;

public class TransformTests : EngineTest
{
    /// <summary>
    /// Compares by distance with an absolute tolerance of 1e-4, because rotation leaves float noise
    /// that exact equality would reject. Vectors that involve no rotation can use Assert.Equal
    /// instead.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).magnitude < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldPointsComposeParentPositionRotationAndScale()
    {
        var parent = new SceneObject("p").transform;
        parent.localPosition = new Vector3(10, 0, 1);
        parent.localEulerZ = 90;
        parent.localScale = new Vector3(2, 2, 1);
        var child = new SceneObject("c", parent).transform;
        child.localPosition = new Vector3(1, 0, 0);

        // Scale is applied first, then rotation, then the offset: (1,0,0) doubles to (2,0,0),
        // turns 90 degrees to (0,2,0), and moves by (10,0,1) to (10,2,1). Another order would give
        // a different point.
        Near(new Vector3(10, 2, 1), child.position);
        Near(new Vector3(10, 2, 1), parent.TransformPoint(new Vector3(1, 0)));
        Near(new Vector3(1, 0, 0), parent.InverseTransformPoint(new Vector3(10, 2, 1)));
        Assert.Equal(90, child.eulerZ, 4);

        // Writing the world position runs the same steps backwards: subtracting the parent's
        // offset leaves (0,4,0), turning back 90 degrees gives (4,0,0), and halving gives the
        // local (2,0,0).
        child.position = new Vector3(10, 4, 1);
        Near(new Vector3(2, 0, 0), child.localPosition);

        // The cached world map follows a change of an ancestor.
        parent.localPosition = new Vector3(0, 0, 1);
        Near(new Vector3(0, 4, 1), child.position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParentKeepsWorldOrLocalPlacement(bool worldPositionStays)
    {
        var a = new SceneObject("a").transform;
        a.localPosition = new Vector3(5, 5);
        var b = new SceneObject("b").transform;
        b.localPosition = new Vector3(-3, 0);
        b.localEulerZ = 30;
        b.localScale = new Vector3(2, 2, 1);
        var c = new SceneObject("c", a).transform;
        c.localPosition = new Vector3(1, 1);
        // Taken before the move, as (5,5) + (1,1) = (6,6); afterwards it could no longer be
        // derived from c's new parent.
        var world = c.position;

        c.SetParent(b, worldPositionStays);
        Assert.Same(b, c.parent);
        if (worldPositionStays)
        {
            // To stay put under a parent turned 30 degrees and scaled by 2, the child's local
            // rotation and scale must be rewritten too, so world angle 0 and world scale 1 are
            // checked along with the position.
            Near(world, c.position);
            Assert.Equal(0, c.eulerZ, 4);
            Near(Vector3.one, c.lossyScale);
        }
        else Near(new Vector3(1, 1), c.localPosition);
    }

    [Fact]
    public void ParentingIntoOwnSubtreeIsRefused()
    {
        var a = new SceneObject("a").transform;
        var b = new SceneObject("b", a).transform;
        // A parent loop would leave walks up or down the tree without an end. Both the indirect
        // case (under a child) and the direct one (under itself) throw, and the last assert checks
        // that the existing link survives the refusal.
        Assert.Throws<ArgumentException>(() => a.SetParent(b));
        Assert.Throws<ArgumentException>(() => a.SetParent(a));
        Assert.Same(a, b.parent);
    }

    [Fact]
    public void SiblingOrderFindAndRoots()
    {
        var root = new SceneObject("root").transform;
        var names = new[] { "a", "b", "c", "d" };
        foreach (var n in names) new SceneObject(n, root);
        // Reads the children afresh on each call, so the string shows the order at that moment.
        string Order() => string.Concat(Enumerable.Range(0, root.childCount).Select(i => root.GetChild(i).name));

        root.GetChild(0).SetAsLastSibling();
        Assert.Equal("bcda", Order());
        root.GetChild(2).SetAsFirstSibling();
        Assert.Equal("dbca", Order());
        // An index past the end is clamped to the last place: "dbca" with d sent to 99 becomes
        // "bcad".
        root.GetChild(0).SetSiblingIndex(99);
        Assert.Equal("bcad", Order());
        Assert.Equal(2, root.Find("a")!.GetSiblingIndex());

        var deep = new SceneObject("deep", root.Find("c"));
        deep.SetActive(false);
        // A path lookup from a transform does reach inactive children, unlike the search by name
        // on SceneObject below, which returns null for the same object.
        Assert.Same(deep.transform, root.Find("c/deep"));
        Assert.Null(root.Find("c/missing"));
        Assert.Same(root, deep.transform.root);
        Assert.Null(SceneObject.Find("deep")); // inactive objects are not found by name
        Assert.Same(root.Find("c")!.sceneObject, SceneObject.Find("root/c"));
    }

    [Fact]
    public void ReparentingUnderAnInactiveParentDisablesBehaviours()
    {
        var off = new SceneObject("off");
        off.SetActive(false);
        var r = new SceneObject("r").AddComponent<Recorder>();
        // Discards what adding the component logged, so the next Take holds just what the
        // reparenting caused.
        Take();
        r.transform.SetParent(off.transform);
        // r itself was never switched off. Its state follows the ancestors, so moving under an
        // inactive parent disables it and moving out enables it again.
        Assert.Equal(["r.OnDisable"], Take());
        r.transform.SetParent(null);
        Assert.Equal(["r.OnEnable"], Take());
        Assert.Same(SceneManager.GetActiveScene(), r.sceneObject.scene);
    }

    [Fact]
    public void ComponentLookupsWalkChildrenAndParentsAndSkipInactive()
    {
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root.transform);
        var leaf = new SceneObject("leaf", mid.transform);
        var rec = leaf.AddComponent<Recorder>();
        // Added after the leaf's recorder on purpose: the array results below list the root's
        // first, so order comes from the tree and not from when a component was added.
        var rootRec = root.AddComponent<Recorder>();

        Assert.Same(rootRec, root.GetComponentInChildren<Recorder>());
        Assert.Same(rec, mid.GetComponentInChildren<Recorder>());
        Assert.Same(rec, leaf.GetComponentInParent<Recorder>());
        Assert.Same(rootRec, mid.GetComponentInParent<Recorder>());
        Assert.Equal([rootRec, rec], root.GetComponentsInChildren<Recorder>());

        // Leaf keeps its own active flag but is now inactive through mid. Lookups skip it unless
        // told to include inactive objects, even when the search starts at mid itself.
        mid.SetActive(false);
        Assert.Equal([rootRec], root.GetComponentsInChildren<Recorder>());
        Assert.Equal([rootRec, rec], root.GetComponentsInChildren<Recorder>(includeInactive: true));
        Assert.Null(mid.GetComponentInChildren<Recorder>());
        Assert.Same(rec, mid.GetComponentInChildren<Recorder>(true));
        Assert.Same(rootRec, SceneObject.FindFirstObjectByType<Recorder>());
        // A lookup by base type matches a derived component.
        Assert.Same(rec, leaf.GetComponent<Behaviour>());
        Assert.Same(leaf.transform, leaf.GetComponent<Transform>());
    }

    [Fact]
    public void AddingARectTransformReplacesThePlainOneInPlace()
    {
        var parent = new SceneObject("p");
        var obj = new SceneObject("o", parent.transform);
        var child = new SceneObject("c", obj.transform);
        obj.transform.localPosition = new Vector3(3, 4);

        // The swap has to relink both directions: the child's parent, the object's own parent and
        // its sibling slot all have to point at the new transform. A reference to the old
        // transform taken before this call is no longer obj.transform.
        var rt = obj.AddComponent<RectTransform>();
        Assert.Same(rt, obj.transform);
        Assert.Same(rt, child.transform.parent);
        Assert.Same(parent.transform, rt.parent);
        Assert.Equal(0, rt.GetSiblingIndex());
        Assert.Equal(new Vector2(3, 4), rt.anchoredPosition);
    }
}

public class RectTransformTests : EngineTest
{
    /// <summary>
    /// The cast holds because rect: true gives the object a RectTransform from the start.
    /// </summary>
    static RectTransform Rect(string name, Transform? parent = null) =>
        (RectTransform)new SceneObject(name, parent, rect: true).transform;

    [Fact]
    public void AnchorsPivotAndOffsetsPlaceTheRectangle()
    {
        var canvas = Rect("canvas");
        canvas.sizeDelta = new Vector2(1080, 1920);
        var panel = Rect("panel", canvas);
        panel.anchorMin = Vector2.zero;
        panel.anchorMax = Vector2.one;
        panel.offsetMin = new Vector2(40, 100);
        panel.offsetMax = new Vector2(-40, -100);

        // The insets take 40 + 40 off 1080 and 100 + 100 off 1920, leaving 1000 by 1720. The
        // rectangle is measured from the central pivot, hence -500 and -860. sizeDelta is
        // offsetMax minus offsetMin, so a stretched rectangle smaller than its parent has a
        // negative one.
        Assert.Equal(new Rect(-500, -860, 1000, 1720), panel.rect);
        Assert.Equal(new Vector2(-80, -200), panel.sizeDelta);
        Assert.Equal(Vector2.zero, panel.anchoredPosition);

        var corner = Rect("corner", panel);
        corner.anchorMin = corner.anchorMax = new Vector2(1, 1);
        corner.pivot = new Vector2(1, 1);
        corner.sizeDelta = new Vector2(100, 50);
        corner.anchoredPosition = new Vector2(-10, -10);
        // The anchor is the panel's upper right corner at (500,860), and the offset of -10 on both
        // axes gives (490,850). With pivot (1,1) that point is also the upper right corner of the
        // 100 by 50 rectangle, so its lower left is (390,800).
        Assert.Equal(new Vector3(490, 850), corner.localPosition);

        var corners = new Vector3[4];
        corner.GetWorldCorners(corners);
        Assert.Equal(new Vector3(390, 800), corners[0]);
        Assert.Equal(new Vector3(490, 850), corners[2]);

        // Resizing the parent moves anchored children with it.
        canvas.sizeDelta = new Vector2(1000, 1920);
        // The panel is now 1000 - 80 = 920 wide, its right edge lies at 460, and 460 - 10 = 450.
        Assert.Equal(new Vector3(450, 850), corner.localPosition);
        corner.GetWorldCorners(corners);
        Assert.Equal(new Vector3(450, 850), corners[2]);
    }

    [Fact]
    public void SettingLocalPositionMovesTheAnchoredPositionAndSizeFollowsAnchors()
    {
        var parent = Rect("p");
        parent.sizeDelta = new Vector2(200, 100);
        var child = Rect("c", parent);
        child.anchorMin = new Vector2(0, 0.5f);
        child.anchorMax = new Vector2(0, 0.5f);
        child.localPosition = new Vector3(0, 0);
        // The anchor sits on the parent's left edge, 100 left of its centre, so standing at the
        // centre means an anchored x of 100.
        Assert.Equal(new Vector2(100, 0), child.anchoredPosition);

        child.anchorMax = new Vector2(1, 0.5f);
        child.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 50);
        Assert.Equal(50, child.rect.width, 4);
        // The anchors now span the full 200, and sizeDelta is what is added to that span: 50 - 200
        // = -150.
        Assert.Equal(-150, child.sizeDelta.x, 4);
    }

    [Fact]
    public void CachedLayoutFollowsReparentingAndGrandparentResizes()
    {
        var small = Rect("small");
        small.sizeDelta = new Vector2(100, 100);
        var big = Rect("big");
        big.sizeDelta = new Vector2(400, 200);
        var mid = Rect("mid", small);
        mid.anchorMin = Vector2.zero;
        mid.anchorMax = Vector2.one;
        mid.sizeDelta = Vector2.zero;
        var leaf = Rect("leaf", mid);
        leaf.anchorMin = Vector2.zero;
        leaf.anchorMax = Vector2.one;
        leaf.sizeDelta = new Vector2(-10, -10);
        // Reading the width here lets any cache fill before the parent changes; without it the
        // later asserts could pass with no invalidation at all.
        Assert.Equal(90, leaf.rect.width, 4);

        mid.SetParent(big, worldPositionStays: false);
        // Mid stretches to the new 400 by 200 parent, and leaf is 10 smaller on both axes: 390 by
        // 190, starting at minus half of that.
        Assert.Equal(new Rect(-195, -95, 390, 190), leaf.rect);

        // The change is two levels up, so it must reach leaf through mid, which is not touched
        // itself.
        big.sizeDelta = new Vector2(1000, 200);
        Assert.Equal(990, leaf.rect.width, 4);
        var corners = new Vector3[4];
        leaf.GetWorldCorners(corners);
        Assert.Equal(new Vector3(-495, -95), corners[0]);
    }
}
