/*
 * Checks which object receives pointer events, and in what order, when simulated moves, presses,
 * drags and wheel turns run over a full-screen canvas. A test builds its screen from template
 * text, moves the pointer through Ui, and compares either button clicks gathered in a local list
 * or the handler calls recorded by Probe. The Probe log is static, so events of different objects
 * form one sequence; the constructor empties it before each test and Take empties it on reading.
 * Node positions in the templates are offsets from the centre, (540, 960).
 */
using Haul.Engine.UI;

namespace Haul.Engine.Tests;

public sealed class UIEventTests : UITest
{
    sealed class Probe : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
        IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
    {
        public static readonly List<string> Log = new();
        string N => sceneObject.name;
        public void OnPointerEnter(PointerEventData e) => Log.Add(N + ".enter");
        public void OnPointerExit(PointerEventData e) => Log.Add(N + ".exit");
        public void OnPointerDown(PointerEventData e) => Log.Add(N + ".down");
        public void OnPointerUp(PointerEventData e) => Log.Add(N + ".up");
        public void OnPointerClick(PointerEventData e) => Log.Add(N + ".click");
        /// <summary>
        /// Begin records both the press point and the current point, so a test can see how far the
        /// pointer had moved when the drag started. Invariant formatting keeps the numbers in the
        /// expected strings independent of the machine's culture.
        /// </summary>
        public void OnBeginDrag(PointerEventData e) => Log.Add(FormattableString.Invariant($"{N}.begin {e.pressPosition} {e.position}"));
        public void OnDrag(PointerEventData e) => Log.Add(FormattableString.Invariant($"{N}.drag {e.position}"));
        public void OnEndDrag(PointerEventData e) => Log.Add(FormattableString.Invariant($"{N}.end {e.position}"));
        public void OnScroll(PointerEventData e) => Log.Add(FormattableString.Invariant($"{N}.scroll {e.scrollDelta}"));
    }

    public UIEventTests()
    {
        Templates.TemplateTypes.Register(typeof(Probe).Assembly);
        Probe.Log.Clear();
    }

    /// <summary>
    /// Copies the log before clearing it, so the returned array keeps its events and the next call
    /// sees only later ones.
    /// </summary>
    static string[] Take()
    {
        var a = Probe.Log.ToArray();
        Probe.Log.Clear();
        return a;
    }

    int Clicks(string path)
    {
        int n = 0;
        Ui.Get<Button>(path).onClick.AddListener(() => n++);
        return n;
    }

    [Theory]
    // the front button covers the back one
    [InlineData("", "Front")]
    // a group that lets rays through uncovers what is below
    [InlineData("<CanvasGroup blocksRaycasts=\"false\"/>", "Back")]
    // a group that is only non-interactable still blocks, and its button does not click
    [InlineData("<CanvasGroup interactable=\"false\"/>", "")]
    // a fully transparent group still blocks (alpha is looks only)
    [InlineData("<CanvasGroup alpha=\"0\"/>", "Front")]
    public void ClickGoesToTheTopMostTargetThatCatchesRays(string frontGroup, string clicked)
    {
        // Holder follows Back in the tree, so Front lies on top of Back at the centre. The group
        // sits on Holder, not on Front, so each case also shows that its setting reaches a child.
        Screen($"""
            <Node name="Back" size="400,400"><Image/><Button/></Node>
            <Node name="Holder" anchor="stretch">{frontGroup}
              <Node name="Front" size="200,200"><Image/><Button/></Node>
            </Node>
            """);
        var log = new List<string>();
        Ui.Get<Button>("Canvas/Back").onClick.AddListener(() => log.Add("Back"));
        Ui.Get<Button>("Canvas/Holder/Front").onClick.AddListener(() => log.Add("Front"));
        Ui.Click(Center);
        // Joining the names checks count and target at once: no click gives an empty string, and a
        // click that reached both buttons would give both names.
        Assert.Equal(clicked, string.Concat(log));
    }

    [Fact]
    public void DisabledButtonStillCatchesTheRayButDoesNotClick()
    {
        Screen("""
            <Node name="Back" size="400,400"><Image/><Button/></Node>
            <Node name="Front" size="200,200"><Image/><Button interactable="false"/></Node>
            """);
        var log = new List<string>();
        Ui.Get<Button>("Canvas/Back").onClick.AddListener(() => log.Add("Back"));
        Ui.Get<Button>("Canvas/Front").onClick.AddListener(() => log.Add("Front"));
        Ui.Click(Center);
        Assert.Empty(log);
        // The empty log alone would also fit a ray that hit nothing. The hovered object shows that
        // the ray stopped at Front, and the second click shows that the interactable flag alone
        // held the click back.
        Assert.Equal("Front", EventSystem.current!.currentInputModule is PointerInputModule m ? m.currentPointerEnter?.name : null);
        Ui.Get<Button>("Canvas/Front").interactable = true;
        Ui.Click(Center);
        Assert.Equal(new[] { "Front" }, log);
    }

    [Fact]
    public void MaskHidesRaysOutsideItsRectAndNonTargetsLetRaysThrough()
    {
        // Big reaches 300 units from the centre but Clip only 50, so a point 200 to the right is
        // on Big yet outside the mask. Deco is last in the tree and covers both click points, so
        // both clicks must pass through it.
        Screen("""
            <Node name="Back" anchor="stretch"><Image/><Button/></Node>
            <Node name="Clip" size="100,100"><RectMask/>
              <Node name="Big" size="600,600"><Image/><Button/></Node>
            </Node>
            <Node name="Deco" size="1000,1000"><Image raycastTarget="false"/></Node>
            """);
        var log = new List<string>();
        Ui.Get<Button>("Canvas/Back").onClick.AddListener(() => log.Add("Back"));
        Ui.Get<Button>("Canvas/Clip/Big").onClick.AddListener(() => log.Add("Big"));
        Ui.Click(Center);                       // inside the mask
        Ui.Click(Center + new Vector2(200, 0)); // on Big, but outside the mask
        Assert.Equal(new[] { "Big", "Back" }, log);
    }

    [Fact]
    public void ARayTargetSwitchedOnInASubtreeWithoutTargetsIsHitAndAnUnchangedUIReusesTheLastRay()
    {
        Screen("""
            <Node name="Back" anchor="stretch"><Image/><Button/></Node>
            <Node name="Deco" size="400,400"><Image raycastTarget="false"/>
              <Node name="Deep" anchor="stretch"><Node name="Target" size="100,100"><Image raycastTarget="false"/><Button/></Node></Node>
            </Node>
            """);
        var log = new List<string>();
        Ui.Get<Button>("Canvas/Back").onClick.AddListener(() => log.Add("Back"));
        Ui.Get<Button>("Canvas/Deco/Deep/Target").onClick.AddListener(() => log.Add("Target"));
        Ui.Click(Center);
        Ui.Frames(); // the release's tint is seen by this frame's ray
        // The counter is read once the UI has settled. An unchanged value after five frames proves
        // that no new ray was cast, which a check of the hovered object could not show.
        long rays = UIStats.raycasts;
        Ui.Frames(5); // the pointer rests: the same point over the same UI
        Assert.Equal(rays, UIStats.raycasts);
        // The pointer stays at the centre, so a ray result kept from before this change, or a
        // subtree still skipped as having no targets, would send the second click to Back again.
        Ui.Get<Image>("Canvas/Deco/Deep/Target").raycastTarget = true;
        Ui.Click(Center);
        Assert.Equal(new[] { "Back", "Target" }, log);
    }

    [Fact]
    public void ClickNeedsDownAndUpOnTheSameTarget()
    {
        Screen("""
            <Node name="A" pos="-200,0" size="200,200"><Image/><Probe/></Node>
            <Node name="B" pos="200,0" size="200,200"><Image/><Probe/>
              <Node name="Child" size="10,100"><Image/></Node>
            </Node>
            """);
        var a = Center + new Vector2(-200, 0);
        var b = Center + new Vector2(200, 0);
        Ui.MoveTo(a);
        Ui.Press();
        Ui.MoveTo(b);
        Ui.Release();
        // The move from x 340 to 740 passes the threshold in one step, so begin and the first drag
        // come from the same move. Drag, up and end stay with A, the object pressed, while B under
        // the pointer gets only the enter.
        Assert.Equal(new[]
        {
            "A.enter", "A.down", "A.exit", "B.enter", "A.begin (340, 960) (740, 960)", "A.drag (740, 960)",
            "A.up", "A.end (740, 960)", // no click: released over B
        }, Take());

        // press on the child, release on the parent (within the drag threshold): the parent that handles clicks gets it
        Ui.MoveTo(b);
        // Child is 10 wide, so the press at its centre hits it and the release 8 units away is
        // past its edge at 5, on B itself. B.enter is missing from the result because the pointer
        // has been inside B since the first half.
        Ui.Press();
        Ui.MoveTo(b + new Vector2(8, 0));
        Ui.Release();
        Assert.Equal(new[] { "B.down", "B.up", "B.click" }, Take());
    }

    [Fact]
    public void EnterAndExitFollowTheHierarchy()
    {
        Screen("""
            <Node name="Outer" size="400,400"><Image/><Probe/>
              <Node name="Inner" size="100,100"><Image/><Probe/></Node>
            </Node>
            """);
        Ui.MoveTo(Center + new Vector2(150, 0));
        Ui.MoveTo(Center);
        Ui.MoveTo(Center + new Vector2(150, 0));
        Ui.MoveTo(new Vector2(10, 10));
        // Moving onto Inner sends no Outer.exit, since the pointer is still within Outer's
        // subtree, and moving back sends no second Outer.enter. The last point, (10, 10), is
        // outside Outer, which starts at (340, 760).
        Assert.Equal(new[] { "Outer.enter", "Inner.enter", "Inner.exit", "Outer.exit" }, Take());
        Assert.False(EventSystem.current!.IsPointerOverGameObject());
    }

    [Fact]
    public void DragStartsPastTheThresholdAndCarriesPositions()
    {
        Screen("""<Node name="P" size="600,600"><Image/><Probe/></Node>""");
        var start = Center;
        Ui.MoveTo(start);
        Ui.Press();
        Ui.MoveTo(start + new Vector2(6, 0));   // under the 10-unit threshold
        // Take also removes the enter and down events here, so the list compared at the end starts
        // with the begin event.
        Assert.DoesNotContain(Take(), s => s.Contains("drag") || s.Contains("begin"));
        Ui.MoveTo(start + new Vector2(30, 0));
        Ui.MoveTo(start + new Vector2(60, 0));
        Ui.Release();
        // The object dragged is also the one pressed and released on, so the click still arrives,
        // between up and end.
        Assert.Equal(new[]
        {
            "P.begin (540, 960) (570, 960)", "P.drag (570, 960)", "P.drag (600, 960)",
            "P.up", "P.click", "P.end (600, 960)",
        }, Take());
    }

    [Fact]
    public void DragByAParentCancelsTheClickOfTheControlPressed()
    {
        Screen("""
            <Node name="P" size="600,600"><Image/><Probe/>
              <Node name="Btn" size="100,100"><Image/><Button/></Node>
            </Node>
            """);
        int clicks = 0;
        Ui.Get<Button>("Canvas/P/Btn").onClick.AddListener(() => clicks++);
        // The pointer ends 40 units up, still over Btn, whose edge is at 50. So the click is lost
        // to the parent's drag and not to leaving the button; the plain click at the end shows
        // that the button works again afterwards.
        Ui.Drag(Center, Center + new Vector2(0, 40), 4);
        Assert.Equal(0, clicks);
        Assert.Contains("P.end (540, 1000)", Take());
        Ui.Click(Center);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void WheelScrollsTheObjectUnderThePointer()
    {
        Screen("""<Node name="P" size="600,600"><Image/><Probe/></Node>""");
        Ui.Scroll(Center, new Vector2(0, -2));
        // Looks for one entry instead of the whole log, which may also hold the enter event of the
        // pointer arriving.
        Assert.Contains("P.scroll (0, -2)", Take());
    }
}
