/*
 * Compares what a canvas keeps between frames with what it would draw from scratch, and counts the
 * work done on the way. A test builds a screen, runs three frames so that it settles, takes a
 * snapshot of the UIStats counters or of the triangles returned by Frame, then changes one thing
 * and looks again. The theories draw their changes from tables of named actions that receive the
 * test object. For the drawing theories the reference is a frame in which each canvas has been
 * marked changed. UIStats is static and keeps counting, so tests compare differences, never
 * totals.
 */
using Haul.Engine.Rendering;
using Haul.Engine.UI;

namespace Haul.Engine.Tests;

/// <summary>
/// The canvas does work only for what changed: a static frame lays out nothing, builds no mesh and replays its
/// batches, layout visits only changed subtrees, and whatever changes is drawn exactly as a full redraw draws it.
/// </summary>
public sealed class UIRetainedTests : UITest
{
    /// <summary>Counts how often the layout pass ran the layout of its object.</summary>
    public sealed class LayoutProbe : Behaviour, ILayoutController
    {
        /// <summary>
        /// Compared only as before and after, since building and settling the screen already run
        /// the layout.
        /// </summary>
        public int runs;
        public void SetLayout() => runs++;
    }

    /// <summary>A rounded rectangle drawn by its material's routine, with its radius handed over in the mesh.</summary>
    public sealed class RoundProbe : Graphic
    {
        float _radius = 20;

        /// <summary>
        /// The radius travels inside the vertices, so a new value must dirty them; otherwise the
        /// old mesh, with the old radius, would go on being drawn.
        /// </summary>
        public float radius { get => _radius; set { _radius = value; SetVerticesDirty(); } }

        public override Material defaultMaterial => Material;
        /// <summary>
        /// One material serves all probes that have none of their own. MarkedScreen assigns a
        /// separate one because its tests change the material in place.
        /// </summary>
        static readonly Material Material = new(Shader.Find(UIShaders.RoundedRect));

        protected override void OnPopulateMesh(MeshBuilder mesh)
        {
            var r = rectTransform.rect;
            // The first texture coordinate is the corner's offset from the rectangle's centre,
            // whatever the pivot: the lower left corner of a 300 by 120 probe gets (-150, -60).
            // The radius goes into uv1, where the material's routine can read it.
            UIVertex V(float x, float y) => new(new Vector2(x, y), new Vector2(x - r.center.x, y - r.center.y), color) { uv1 = new Vector2(_radius, 4), color1 = Color.black };
            mesh.AddQuad(V(r.xMin, r.yMin), V(r.xMin, r.yMax), V(r.xMax, r.yMax), V(r.xMax, r.yMin));
        }
    }

    readonly WorldTestBackend _backend = new();

    public UIRetainedTests()
    {
        Templates.TemplateTypes.Register(typeof(LayoutProbe).Assembly);
        Graphics.Use(_backend);
    }

    /// <summary>
    /// ColA and ColB are siblings with a probe each, so that a change in one can be seen not to
    /// reach the other. Only ColA controls its children's sizes, which lets a label's text affect
    /// its layout; in ColB the children's own sizes count. The remaining nodes give the mutations
    /// text, plain images, a button and a clipped child to act on.
    /// </summary>
    const string Panel = """
        <Node name="Panel" size="700,1000"><Image color="#336699"/><CanvasGroup/>
          <Node name="Title" anchor="top" pivot="0.5,1" size="600,80"><Label text="背包 标题" fontSize="40"/></Node>
          <Node name="Icon" pos="-150,0" size="100,100"><Image color="#00FF00"/></Node>
          <Node name="Btn" pos="150,0" size="200,100"><Image/><Button/></Node>
          <Node name="Clip" pos="0,-250" size="300,100"><RectMask/><Node name="Wide" size="600,60"><Image color="#FF0000"/></Node></Node>
          <Node name="ColA" pos="-170,300" size="300,300"><VerticalLayoutGroup spacing="10" childControlSize="true"/><LayoutProbe/>
            <Node name="A1" size="300,50"><Label text="甲" fontSize="30"/></Node>
            <Node name="A2" size="300,50"><Image/></Node>
          </Node>
          <Node name="ColB" pos="170,300" size="300,300"><VerticalLayoutGroup spacing="10"/><LayoutProbe/>
            <Node name="B1" size="300,50"><Image/></Node>
            <Node name="B2" size="300,50"><Image/></Node>
          </Node>
        </Node>
        """;

    SceneObject Node(string path) => Ui.Get("Canvas/Panel/" + path);
    T Get<T>(string path) where T : class => Node(path).GetComponent<T>()!;

    /// <summary>
    /// Runs one frame and returns its triangles. The list is cleared first so that it holds this
    /// frame alone, and copied because the next call clears it again. A replayed canvas sends its
    /// triangles to the backend too, so replayed and redrawn frames can be compared directly.
    /// </summary>
    List<WorldTestBackend.Tri> Frame()
    {
        _backend.Triangles.Clear();
        Ui.Frames();
        return _backend.Triangles.ToList();
    }

    [Fact]
    public void AStaticFrameLaysOutNothingBuildsNoMeshAndReplaysItsCanvas()
    {
        Screen(Panel);
        // Without a pointer over the screen, an unchanged raycast count would prove little.
        Ui.MoveTo(Ui.CenterOf("Canvas/Panel/Btn")); // a pointer resting over the screen
        Ui.Frames(3);
        var before = (UIStats.layoutNodes, UIStats.meshBuilds, UIStats.canvasesDrawn, UIStats.canvasesReplayed, UIStats.raycasts);
        var first = Frame();
        for (int i = 0; i < 9; i++) Assert.Equal(first, Frame());
        Assert.NotEmpty(first);
        // Ten frames were run, the first and nine in the loop, with one canvas on screen: ten
        // replays and no change in the other counters.
        Assert.Equal((before.layoutNodes, before.meshBuilds, before.canvasesDrawn, before.canvasesReplayed + 10, before.raycasts),
            (UIStats.layoutNodes, UIStats.meshBuilds, UIStats.canvasesDrawn, UIStats.canvasesReplayed, UIStats.raycasts));
    }

    [Fact]
    public void AChangeRedrawsOnlyTheCanvasItIsIn()
    {
        Screen(Panel);
        Build("""<Node name="Over"><Canvas sortingOrder="1"/><Node name="Cover" size="200,200"><Image color="#FFFFFF80"/></Node></Node>""");
        Ui.Frames(3);
        var (drawn, replayed) = (UIStats.canvasesDrawn, UIStats.canvasesReplayed);
        Ui.Get<Image>("Over/Cover").color = Color.red;
        Ui.Frames();
        // One frame ran with two canvases: the one holding Cover is drawn, the other replayed.
        Assert.Equal((drawn + 1, replayed + 1), (UIStats.canvasesDrawn, UIStats.canvasesReplayed));
    }

    /// <summary>
    /// Each action must alter the recorded triangles, in content or in order, because the theory
    /// rejects a change that doesn't show. Some act indirectly: the spacing of ColB moves its
    /// second child, and a sorting order of -1 puts the Over canvas behind the panel.
    /// </summary>
    public static TheoryData<string, Action<UIRetainedTests>> Mutations => new()
    {
        { "label text", t => t.Get<Label>("Title").text = "新的标题" },
        { "label colour", t => t.Get<Label>("Title").color = Color.red },
        { "label clipped", t => t.Get<Label>("Title").overflow = LabelOverflow.Clip },
        { "image colour", t => t.Get<Image>("Icon").color = Color.blue },
        { "tint", t => t.Get<Image>("Btn").tint = Color.gray },
        { "hidden", t => t.Node("Icon").SetActive(false) },
        { "moved to the back", t => t.Node("Btn").transform.SetAsFirstSibling() },
        { "moved", t => ((RectTransform)t.Node("Icon").transform).anchoredPosition = new Vector2(-150, 40) },
        { "scaled", t => t.Node("Title").transform.localScale = new Vector3(1.5f, 1.5f, 1) },
        { "turned", t => t.Node("Icon").transform.localEulerZ = 30 },
        { "resized parent", t => ((RectTransform)t.Node("Clip").transform).sizeDelta = new Vector2(200, 100) },
        { "group alpha", t => t.Get<CanvasGroup>("").alpha = 0.5f },
        { "mask off", t => t.Get<RectMask>("Clip").enabled = false },
        { "graphic off", t => t.Get<Image>("Icon").enabled = false },
        { "layout input", t => t.Get<VerticalLayoutGroup>("ColB").spacing = 40 },
        { "new graphic", t => new SceneObject("New", t.Node("").transform, rect: true).AddComponent<Image>() },
        { "destroyed", t => SceneObject.Destroy(t.Node("Icon")) },
        { "reparented", t => t.Node("Icon").transform.SetParent(t.Node("ColB").transform, false) },
        { "canvas order", t => t.Ui.Get<Canvas>("Over").sortingOrder = -1 },
    };

    [Theory]
    [MemberData(nameof(Mutations))]
    public void WhatChangedIsDrawnAsAFullRedrawDrawsIt(string change, Action<UIRetainedTests> mutate)
    {
        Screen(Panel);
        Build("""<Node name="Over"><Canvas sortingOrder="1"/><Node name="Cover" size="200,200"><Image color="#FFFFFF80"/></Node></Node>""");
        Ui.Frames(3);
        var before = Frame();
        mutate(this);
        // Extra frames let the change settle, so what is compared is the state the canvas goes on
        // replaying and not just the first redraw.
        Ui.Frames(3);
        var kept = Frame();
        // Guards against an empty proof: if the mutation had no visible effect, kept and redrawn
        // frames would match even when the change was missed. The name tells which table row
        // failed.
        Assert.True(!kept.SequenceEqual(before), change + " shows");
        foreach (var canvas in Canvas.All) canvas.sceneObject.transform.MarkChanged(); // every canvas draws from its tree
        Assert.Equal(Frame(), kept);
    }

    /// <summary>
    /// The two flags say whether the layouts of ColA and ColB must run. Moving ColA runs neither,
    /// since its inner size stays the same; nor does widening the panel, because both columns are
    /// anchored to a point and keep their size. Widening ColA itself does run its layout.
    /// </summary>
    public static TheoryData<string, Action<UIRetainedTests>, bool, bool> LayoutChanges => new()
    {
        { "text in A", t => t.Get<Label>("ColA/A1").text = "甲乙丙\n丁", true, false },
        { "child of B hidden", t => t.Node("ColB/B1").SetActive(false), false, true },
        { "child of B resized", t => ((RectTransform)t.Node("ColB/B2").transform).sizeDelta = new Vector2(300, 90), false, true },
        { "B's spacing", t => t.Get<VerticalLayoutGroup>("ColB").spacing = 30, false, true },
        { "A moved", t => ((RectTransform)t.Node("ColA").transform).anchoredPosition = new Vector2(-170, 200), false, false },
        { "panel resized", t => ((RectTransform)t.Node("").transform).sizeDelta = new Vector2(720, 1000), false, false },
        { "ColA stretched", t => ((RectTransform)t.Node("ColA").transform).sizeDelta = new Vector2(320, 300), true, false },
    };

    [Theory]
    [MemberData(nameof(LayoutChanges))]
    public void LayoutVisitsOnlyTheSubtreesThatChanged(string change, Action<UIRetainedTests> mutate, bool aRuns, bool bRuns)
    {
        Screen(Panel);
        Ui.Frames(3);
        var (a, b) = (Get<LayoutProbe>("ColA"), Get<LayoutProbe>("ColB"));
        var (a0, b0) = (a.runs, b.runs);
        mutate(this);
        Ui.Frames(3);
        // Only whether a probe ran matters, not how often, as three frames pass. The change's name
        // is in both tuples so that a failure message shows it.
        Assert.Equal((change, aRuns, bRuns), (change, a.runs > a0, b.runs > b0));
    }

    // a hole marked in the stencil, a cover drawn where the mark is absent, and a routine-drawn rounded rectangle
    const string Marked = """
        <Node name="Panel" size="800,1200"><Image color="#336699"/>
          <Node name="Hole" pos="0,200" size="200,200"><Image sprite="ui/circle_white"/></Node>
          <Node name="Cover" size="800,800"><Image color="#000000B0"/></Node>
          <Node name="Round" pos="0,-500" size="300,120"><RoundProbe color="#FFCC00"/></Node>
        </Node>
        """;

    /// <summary>
    /// Writes id into the stencil wherever the graphic covers and leaves the colours alone, so the
    /// graphic itself stays invisible.
    /// </summary>
    static Material Writer(int id) =>
        StencilMaterial.Add(Canvas.GetDefaultCanvasMaterial(), id, StencilOp.Replace, CompareFunction.Always, ColorWriteMask.None);

    /// <summary>
    /// Draws colour only where the stencil doesn't hold id, and leaves the stencil as it is. It
    /// pairs with a Writer of the same id.
    /// </summary>
    static Material Reader(int id) =>
        StencilMaterial.Add(Canvas.GetDefaultCanvasMaterial(), id, StencilOp.Keep, CompareFunction.NotEqual, ColorWriteMask.All);

    void MarkedScreen()
    {
        Screen(Marked);
        // Hole comes before Cover among the siblings, so its mark is in place when Cover is drawn.
        // Both use id 2; with different ids Cover would not be cut.
        Get<Image>("Hole").material = Writer(2);
        Get<Image>("Cover").material = Reader(2);
        Get<RoundProbe>("Round").material = new Material(Shader.Find(UIShaders.RoundedRect)); // its own, to change in place
    }

    [Fact]
    public void ACanvasWithMarksAndDrawRoutinesReplaysWhatItDrewWhileNothingChanges()
    {
        MarkedScreen();
        Ui.Frames(3);
        var (drawn, replayed, builds) = (UIStats.canvasesDrawn, UIStats.canvasesReplayed, UIStats.meshBuilds);
        var first = Frame();
        for (int i = 0; i < 4; i++) Assert.Equal(first, Frame());
        Assert.Contains(first, t => t.Stencil == StencilMode.Mark && t.StencilLevel == 2);
        Assert.Contains(first, t => t.Stencil == StencilMode.Unmarked && t.StencilLevel == 2);
        // Five frames were run, the first and four in the loop. Marks and routine output are
        // replayed like plain triangles, without a new mesh build.
        Assert.Equal((drawn, replayed + 5, builds), (UIStats.canvasesDrawn, UIStats.canvasesReplayed, UIStats.meshBuilds));
    }

    /// <summary>
    /// The rows changed in place keep the same material object, so comparing references would miss
    /// them; the canvas has to notice that the contents differ. The id changes show up as another
    /// stencil level on the triangles, and the quarter-unit move checks that small shifts aren't
    /// lost.
    /// </summary>
    public static TheoryData<string, Action<UIRetainedTests>> MarkedMutations => new()
    {
        { "writer's stencil id", t => t.Get<Image>("Hole").material = Writer(3) },
        { "reader's stencil id", t => t.Get<Image>("Cover").material = Reader(5) },
        { "reader's material changed in place", t => t.Get<Image>("Cover").material.stencil = new StencilSettings(4, StencilOp.Keep, CompareFunction.NotEqual, ColorWriteMask.All) },
        { "writer's material taken away", t => t.Get<Image>("Hole").material = null },
        { "routine's parameter", t => t.Get<RoundProbe>("Round").radius = 50 },
        { "routine's material swapped", t => t.Get<RoundProbe>("Round").material = Canvas.GetDefaultCanvasMaterial() },
        { "routine's effect changed in place", t => t.Get<RoundProbe>("Round").material.shader = Shader.Find(UIShaders.GridRect) },
        { "routine graphic moved", t => ((RectTransform)t.Node("Round").transform).anchoredPosition = new Vector2(0.25f, -500) },
        { "hole moved", t => ((RectTransform)t.Node("Hole").transform).anchoredPosition = new Vector2(100, 200) },
    };

    [Theory]
    [MemberData(nameof(MarkedMutations))]
    public void WhatChangedInACanvasWithMarksAndDrawRoutinesIsDrawnAsAFullRedrawDrawsIt(string change, Action<UIRetainedTests> mutate)
    {
        MarkedScreen();
        Ui.Frames(3);
        var before = Frame();
        mutate(this);
        Ui.Frames(3);
        var kept = Frame();
        Assert.True(!kept.SequenceEqual(before), change + " shows");
        // kept was captured before this marking, so it holds what the canvas produced by itself;
        // the next Frame supplies the reference.
        foreach (var canvas in Canvas.All) canvas.sceneObject.transform.MarkChanged(); // every canvas draws from its tree
        Assert.Equal(Frame(), kept);
    }

    [Fact]
    public void AMaterialChangedInPlaceStopsTheReplay()
    {
        MarkedScreen();
        Ui.Frames(3);
        var material = Get<Image>("Cover").material;
        Frame();
        var drawn = UIStats.canvasesDrawn;
        // The name is arbitrary: setting a float on a material in use is enough to cost one
        // redraw, whatever the property is.
        material.SetFloat("_Anything", 1);
        Frame();
        Assert.Equal(drawn + 1, UIStats.canvasesDrawn);
        // A second frame shows that the change is consumed once and doesn't keep the canvas
        // redrawing.
        Frame();
        Assert.Equal(drawn + 1, UIStats.canvasesDrawn); // and replays again from then on
    }
}
