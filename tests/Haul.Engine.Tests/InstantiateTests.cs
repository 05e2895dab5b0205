/*
 * Checks what SceneObject.Instantiate carries over from a template: references, containers, plain
 * records, flags and placement. Each test builds a small tree, copies it, and compares the copy
 * with the template. References to things inside the tree must lead to their copies, while those
 * to outside objects stay as they are. Templates made with CreateDetached run no hooks while being
 * built, so the hook log shows what the copy alone triggers.
 */
namespace Haul.Engine.Tests;

public class InstantiateTests : EngineTest
{
    /// <summary>
    /// Each member stands for one copying case: single references, a list and an array of them,
    /// plain values, and members that must stay at their defaults.
    /// </summary>
    public class Panel : Behaviour
    {
        public SceneObject? item;
        public Transform? itemTransform;
        public Label? label;
        public Label? outside;
        public List<Label> labels = new();
        public Label[] labelArray = [];
        public List<int> numbers = new();
        public int count;
        public string title = "";
        /// <summary>
        /// Private, but marked SerializeField, so it is copied; the unmarked private field below is
        /// not.
        /// </summary>
        [SerializeField] int _kept;
        int _notCopied;
        public Dictionary<string, int> notCopiedMap = new();
        public Action? notCopiedCallback;
        public int Kept => _kept;
        public int NotCopied => _notCopied;
        public void SetPrivate(int kept, int notCopied) { _kept = kept; _notCopied = notCopied; }
        public Color Tint { get; set; }
    }

    public class Label : Behaviour
    {
        public string text = "";
        /// <summary>
        /// Points back up to the panel, which makes a cycle: the copied label must find the copied
        /// panel although each refers to the other.
        /// </summary>
        public Panel? owner;
    }

    [Fact]
    public void ReferencesIntoTheCopiedTreePointToTheCopiesAndOthersAreKept()
    {
        var outsider = new SceneObject("outsider").AddComponent<Label>();
        var template = SceneObject.CreateDetached("Panel", rect: true);
        var panel = template.AddComponent<Panel>();
        var row = new SceneObject("Row", template.transform, rect: true);
        var label = row.AddComponent<Label>();
        label.text = "hello";
        label.owner = panel;
        panel.item = row;
        panel.itemTransform = row.transform;
        panel.label = label;
        panel.outside = outsider;
        panel.labels.Add(label);
        // The list mixes an inner and an outer reference, so remapping has to be decided for each
        // element.
        panel.labels.Add(outsider);
        panel.labelArray = [label];
        panel.numbers.Add(7);
        panel.count = 3;
        panel.title = "t";
        panel.SetPrivate(11, 12);
        panel.notCopiedMap["x"] = 1;
        panel.notCopiedCallback = () => { };
        panel.Tint = Color.red;

        var parent = new SceneObject("Canvas", rect: true);
        // Passing a component copies its whole object tree and returns the matching component on
        // the copy.
        var copy = SceneObject.Instantiate(panel, parent.transform);

        Assert.NotSame(panel, copy);
        Assert.Same(parent.transform, copy.transform.parent);
        var copiedRow = copy.transform.Find("Row")!.sceneObject;
        var copiedLabel = copiedRow.GetComponent<Label>()!;
        Assert.Same(copiedRow, copy.item);
        Assert.Same(copiedRow.transform, copy.itemTransform);
        Assert.Same(copiedLabel, copy.label);
        Assert.Same(copy, copiedLabel.owner);
        Assert.Equal("hello", copiedLabel.text);
        Assert.Same(outsider, copy.outside);
        Assert.Equal([copiedLabel, outsider], copy.labels);
        // The containers must be new objects as well, or a change to the copy's list would also
        // change the template's.
        Assert.NotSame(panel.labels, copy.labels);
        Assert.Equal([copiedLabel], copy.labelArray);
        Assert.NotSame(panel.numbers, copy.numbers);
        Assert.Equal([7], copy.numbers);
        // SetPrivate gave the template 11 and 12; the copy has 11 and 0, since the unmarked field
        // keeps its default.
        Assert.Equal((3, "t", 11, 0), (copy.count, copy.title, copy.Kept, copy.NotCopied));
        Assert.Empty(copy.notCopiedMap);
        Assert.Null(copy.notCopiedCallback);
        Assert.Equal(Color.red, copy.Tint);

        // The template is untouched and its references still point into itself.
        Assert.Same(label, panel.label);
        // Remapping must write to the copy alone; a template altered here would spoil the next
        // copy made from it.
        Assert.Same(row, panel.item);
    }

    /// <summary>A plain record on a component, like an animation step naming a child to move.</summary>
    [Serializable]
    public sealed class Step
    {
        public Transform? target;
        public float value;
        /// <summary>
        /// Lets two records be linked, so a test can see whether a record reached by two paths is
        /// copied once or twice.
        /// </summary>
        public Step? next;
    }

    public class Steps : Behaviour
    {
        public List<Step> steps = new();
        public Step? first;
    }

    [Fact]
    public void SerializableRecordsAreCopiedSoTheirReferencesFollowTheCopy()
    {
        var template = SceneObject.CreateDetached("Row", rect: true);
        var icon = new SceneObject("Icon", template.transform, rect: true);
        var outsider = new SceneObject("Outsider");
        var owner = template.AddComponent<Steps>();
        // This record is reachable three ways: as steps[0], as b.next and as first. The copy must
        // hold one new record in all three places.
        var a = new Step { target = icon.transform, value = 2 };
        var b = new Step { target = outsider.transform, value = 3, next = a };
        owner.steps.AddRange([a, b]);
        owner.first = a;

        var copy = SceneObject.Instantiate(owner);
        var copiedIcon = copy.transform.Find("Icon");
        Assert.NotSame(a, copy.steps[0]);
        Assert.Same(copiedIcon, copy.steps[0].target);
        Assert.Equal(2, copy.steps[0].value);
        Assert.Same(outsider.transform, copy.steps[1].target);   // outside the copied tree: kept
        Assert.Same(copy.steps[0], copy.steps[1].next);          // one record stays one record
        Assert.Same(copy.steps[0], copy.first);
        // The template's record still targets the template's icon, so remapping was not done on
        // the shared original.
        Assert.Same(icon.transform, a.target);
    }

    [Fact]
    public void CopyRunsAwakeAfterFieldsAreSetAndKeepsActiveAndEnabledFlags()
    {
        var template = SceneObject.CreateDetached("t");
        template.AddComponent<Recorder>();
        var hidden = new SceneObject("hidden", template.transform);
        hidden.AddComponent<Recorder>();
        hidden.SetActive(false);
        var off = new SceneObject("off", template.transform).AddComponent<Recorder>();
        off.enabled = false;
        // Adding components and changing flags on a detached tree has called no hooks, so what
        // Take returns next comes from the copy.
        Assert.Empty(Take());

        var copy = SceneObject.Instantiate(template);
        // The inactive child gets no Awake at all, while the disabled component on an active
        // object gets Awake but no OnEnable. The parent's hooks come before the child's.
        Assert.Equal(["t.Awake", "t.OnEnable", "off.Awake"], Take());
        Assert.False(copy.transform.Find("hidden")!.sceneObject.activeSelf);
        Assert.False(copy.transform.Find("off")!.sceneObject.GetComponent<Recorder>()!.enabled);
        // With no parent given, the copy of a detached template joins the active scene.
        Assert.Same(SceneManager.GetActiveScene(), copy.scene);
    }

    [Fact]
    public void CopyKeepsLocalPlacementAndRectValues()
    {
        var template = SceneObject.CreateDetached("t", rect: true);
        var rt = (RectTransform)template.transform;
        rt.anchorMin = new Vector2(0, 0);
        rt.anchorMax = new Vector2(1, 1);
        rt.offsetMin = new Vector2(10, 20);
        rt.offsetMax = new Vector2(-30, -40);
        rt.localScale = new Vector3(2, 2, 1);
        rt.localEulerZ = 45;
        var parent = new SceneObject("p", rect: true);
        ((RectTransform)parent.transform).sizeDelta = new Vector2(200, 100);

        var copy = (RectTransform)SceneObject.Instantiate(template, parent.transform).transform;
        Assert.Equal(rt.offsetMin, copy.offsetMin);
        Assert.Equal(rt.offsetMax, copy.offsetMax);
        // The anchors span the 200 by 100 parent, so the width is 200 - 10 - 30 = 160 and the
        // height 100 - 20 - 40 = 40. Around a centred pivot the rect starts at (-80, -20); scale
        // and rotation do not enter into it.
        Assert.Equal(new Rect(-80, -20, 160, 40), copy.rect);
        Assert.Equal(45, copy.localEulerZ);
        Assert.Equal(new Vector3(2, 2, 1), copy.localScale);
    }

    [Fact]
    public void CopyCanKeepTheTemplatesWorldPlacementUnderANewParent()
    {
        var template = new SceneObject("t");
        template.transform.localPosition = new Vector3(10, 5);
        template.transform.localEulerZ = 30;
        var parent = new SceneObject("p").transform;
        parent.localPosition = new Vector3(4, 1);
        parent.localScale = new Vector3(2, 2, 1);

        // To stay at world (10, 5) under a parent at (4, 1) with scale 2, the local position
        // becomes (3, 2) and the local scale 0.5. The parent is not rotated, so the angle stays
        // 30.
        var kept = SceneObject.Instantiate(template, parent, worldPositionStays: true).transform;
        Assert.True((kept.position - new Vector3(10, 5)).magnitude < 1e-4f);
        Assert.Equal(30, kept.eulerZ, 3);
        Assert.Equal(0.5f, kept.localScale.x, 4);

        // By default the local values are kept instead, so under this parent the copy appears at
        // world (24, 11).
        var local = SceneObject.Instantiate(template, parent).transform;
        Assert.Equal(new Vector3(10, 5), local.localPosition);
    }
}
