/*
 * Drives the interface controls as a user would and checks what they report and show. Each test
 * builds a tree from markup with Screen, finds parts by their path under Canvas, moves or presses
 * the pointer through Ui, and reads listeners' logs, tints, values or rectangles. Positions are in
 * a 1080 by 1920 space with y pointing up, and a node without an anchor sits relative to the
 * centre. Several asserts follow a change with no frame in between, since those updates have to be
 * immediate. The last test installs a recording render backend to see what is really drawn.
 */
using Haul.Engine.Rendering;
using Haul.Engine.Rendering.Text;
using Haul.Engine.UI;

namespace Haul.Engine.Tests;

public sealed class UIControlTests : UITest
{
    [Fact]
    public void ButtonListenersRunInOrderAndCanBeRemoved()
    {
        Screen("""<Node name="B" size="200,100"><Image/><Button/></Node>""");
        var b = Ui.Get<Button>("Canvas/B");
        var log = new List<string>();
        // Kept in a variable because RemoveListener needs the same delegate again; a second lambda
        // with the same body would not match.
        Action one = () => log.Add("1");
        b.onClick.AddListener(one);
        b.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        b.onClick.AddListener(() => log.Add("3"));
        Ui.Click(Center);
        Assert.Equal(new[] { "1", "3" }, log); // a throwing listener does not stop the others
        b.onClick.RemoveListener(one);
        Ui.Click(Center);
        Assert.Equal(new[] { "1", "3", "3" }, log);
        b.onClick.RemoveAllListeners();
        Ui.Click(Center);
        // Still the three earlier entries, so the last click reached no listener.
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void PressedTintShowsWhileHeldInsideAndDisabledTintWhenOff()
    {
        Screen("""<Node name="B" size="200,100"><Image/><Button/></Node>""");
        var b = Ui.Get<Button>("Canvas/B");
        var img = Ui.Get<Image>("Canvas/B");
        Ui.MoveTo(Center);
        Ui.Press();
        Assert.Equal(b.pressedColor, img.tint);
        // The button covers x 440 to 640 and y 910 to 1010, so (10,10) is outside it. The pointer
        // is still down, yet the pressed look has to go.
        Ui.MoveTo(new Vector2(10, 10));
        Assert.Equal(b.normalColor, img.tint);
        Ui.Release();
        b.interactable = false;
        Assert.Equal(b.disabledColor, img.tint);
        Assert.Equal(Color.white, img.color); // the tint leaves the colour alone
    }

    [Fact]
    public void TintFollowsTheGroupsAboveWithoutWaitingForAFrame()
    {
        // The groups start out apart so the button can be moved between them: Off is never
        // interactable, Group is switched during the test.
        Screen("""
            <Node name="Off" size="10,10"><CanvasGroup interactable="false"/></Node>
            <Node name="Group" size="400,400"><CanvasGroup/><Node name="B" size="200,100"><Image/><Button/></Node></Node>
            """);
        var b = Ui.Get<Button>("Canvas/Group/B");
        var img = Ui.Get<Image>("Canvas/Group/B");
        var group = Ui.Get<CanvasGroup>("Canvas/Group");
        // The button's own flag is untouched; the tint has to react to a change on an ancestor.
        group.interactable = false;
        Assert.Equal(b.disabledColor, img.tint);
        group.interactable = true;
        Assert.Equal(b.normalColor, img.tint);
        group.enabled = false;
        b.transform.SetParent(Ui.Get("Canvas/Off").transform); // under a group that is off
        Assert.Equal(b.disabledColor, img.tint);
        // Changed while the button shows its disabled tint. Yellow after the move back proves that
        // the tint is worked out again from current settings and not restored from an earlier
        // value.
        b.normalColor = Color.yellow;
        b.transform.SetParent(group.transform);
        Assert.Equal(Color.yellow, img.tint);
    }

    [Fact]
    public void ToggleGroupKeepsOneOnAndSetWithoutNotifyStaysQuiet()
    {
        Screen("""
            <Node name="G" size="600,100"><ToggleGroup/>
              <Node name="A" pos="-200,0" size="100,100"><Image/><Toggle isOn="true" group="G"/></Node>
              <Node name="B" pos="0,0" size="100,100"><Image/><Toggle group="G"/></Node>
              <Node name="C" pos="200,0" size="100,100"><Image/><Toggle group="G"/></Node>
            </Node>
            """);
        Toggle T(string n) => Ui.Get<Toggle>("Canvas/G/" + n);
        var changes = new List<string>();
        // Listeners are added after the screen is built, so A's starting state is not in the log.
        foreach (var n in new[] { "A", "B", "C" }) T(n).onValueChanged.AddListener(on => changes.Add(n + (on ? "+" : "-")));

        Ui.Click(Center);                           // B
        // The old toggle is switched off and reported before the new one, so a listener sees both
        // changes, in that order.
        Assert.Equal(new[] { "A-", "B+" }, changes);
        Ui.Click(Center);                           // clicking the one that is on: stays on
        Assert.True(T("B").isOn);
        Assert.Equal(2, changes.Count);

        // Silent does not mean outside the group: B still has to go off, without either of them
        // raising an event.
        T("C").SetIsOnWithoutNotify(true);
        Assert.Equal((false, false, true), (T("A").isOn, T("B").isOn, T("C").isOn));
        Assert.Equal(2, changes.Count);

        // Until this is set, the group keeps the last toggle on; now none at all is a legal state.
        Ui.Get<ToggleGroup>("Canvas/G").allowSwitchOff = true;
        T("C").isOn = false;
        Assert.False(Ui.Get<ToggleGroup>("Canvas/G").AnyTogglesOn());
        Assert.Equal("C-", changes[^1]);
    }

    [Fact]
    public void SliderFollowsThePointerAndClampsAndRounds()
    {
        Screen("""
            <Node name="S" size="1000,60"><Image/>
              <Slider minValue="0" maxValue="10" fillRect="S/Fill" handleRect="S/Area/Handle"/>
              <Node name="Fill" anchor="stretch"/>
              <Node name="Area" anchor="stretch"><Node name="Handle" size="40,40"/></Node>
            </Node>
            """);
        var s = Ui.Get<Slider>("Canvas/S");
        var values = new List<float>();
        s.onValueChanged.AddListener(values.Add);
        Ui.Click(Center + new Vector2(250, 0));     // three quarters along
        // The bar runs from 500 left of the centre to 500 right of it, so +250 is (500 + 250) /
        // 1000 = 0.75 of the range 0 to 10. Fill and handle show that fraction through their
        // anchors and so keep it if the bar is resized.
        Assert.Equal(7.5f, s.value, 3);
        Assert.Equal(new Vector2(0.75f, 1), s.fillRect!.anchorMax);
        Assert.Equal(0.75f, s.handleRect!.anchorMin.x, 3);
        // 900 is well past the right end at 500, so the value stops at the maximum.
        Ui.Drag(Center, Center + new Vector2(900, 0), 4); // past the end
        Assert.Equal(10, s.value);
        s.wholeNumbers = true;
        s.value = 3.4f;
        Assert.Equal(3, s.value);
        int n = values.Count;
        // Out of range and silent: the value is clamped to 0 and the fill redrawn, but no listener
        // hears of it.
        s.SetValueWithoutNotify(-5);
        Assert.Equal(0, s.value);
        Assert.Equal(n, values.Count);
        Assert.Equal(new Vector2(0, 1), s.fillRect.anchorMax);
    }

    [Fact]
    public void LayoutGroupsPlaceChildrenAndFittersSizeToThem()
    {
        Screen("""
            <Node name="Col" anchor="top-left" pivot="0,1" size="300,10">
              <VerticalLayoutGroup spacing="10" paddingTop="20" paddingLeft="5" childControlCross="true" paddingRight="5"/>
              <ContentSizeFitter verticalFit="PreferredSize"/>
              <Node name="A" size="100,50"/>
              <Node name="Hidden" size="100,500" active="false"/>
              <Node name="B" size="100,70"/>
            </Node>
            <Node name="Grid" size="330,1000">
              <GridLayoutGroup cellSize="100,100" spacing="15,15" constraint="Flexible"/>
              <Node name="G0"/><Node name="G1"/><Node name="G2"/><Node name="G3"/>
            </Node>
            <Node name="Row" size="1000,100">
              <HorizontalLayoutGroup spacing="20" childAlignment="MiddleCenter"/>
              <Node name="R0" size="200,40"/><Node name="R1" size="100,80"/>
            </Node>
            """);
        RectTransform R(string p) => (RectTransform)Ui.Get("Canvas/" + p).transform;
        Rect World(string p) => UIUtility.ScreenBounds(R(p));

        // The 150 leaves out the inactive child, which takes neither its 500 of height nor a gap.
        // The fitter replaces the 10 given in the markup.
        Assert.Equal(20 + 50 + 10 + 70, R("Col").rect.height);       // fitted: padding + children + spacing
        // Width is 300 less 5 of padding on both sides. The column hangs from the top at 1920, so
        // A's lower edge is 1920 - 20 - 50, and B's is a gap of 10 and a height of 70 below that.
        Assert.Equal(new Rect(5, 1920 - 70, 290, 50), World("Col/A"));  // stretched across, below the padding
        Assert.Equal(new Rect(5, 1920 - 150, 290, 70), World("Col/B"));

        // 330 wide fits 3 cells of 100 with 15 between; the fourth wraps
        var g = World("Grid");
        // 3 * 100 + 2 * 15 = 330 fits exactly, so a test for strictly less would wrap too early.
        // The third cell starts at 2 * 115 = 230, and the second row's lower edge is 100 + 15 +
        // 100 = 215 below the top.
        Assert.Equal(new Vector2(g.xMin, g.yMax - 100), World("Grid/G0").min);
        Assert.Equal(new Vector2(g.xMin + 230, g.yMax - 100), World("Grid/G2").min);
        Assert.Equal(new Vector2(g.xMin, g.yMax - 215), World("Grid/G3").min);

        // a child added at run time is placed at once by an immediate rebuild, before any frame
        var c = new SceneObject("C", R("Col"), rect: true);
        ((RectTransform)c.transform).sizeDelta = new Vector2(10, 30);
        LayoutRebuilder.ForceRebuild(R("Col"));
        // C asked for a width of 10 but is stretched to 290 like the others. Its lower edge is 150
        // + 10 + 30 = 190 below the top, which is also the new fitted height.
        Assert.Equal(new Rect(5, 1920 - 190, 290, 30), World("Col/C"));
        Assert.Equal(190, R("Col").rect.height);

        // 320 of children centred in 1000, each centred on the row's middle
        var row = World("Row");
        // 200 + 20 + 100 = 320, so (1000 - 320) / 2 = 340 is left free on both sides, and R1
        // starts at 340 + 200 + 20 = 560.
        Assert.Equal(new Rect(row.xMin + 340, row.center.y - 20, 200, 40), World("Row/R0"));
        Assert.Equal(new Rect(row.xMin + 560, row.center.y - 40, 100, 80), World("Row/R1"));
    }

    [Fact]
    public void LabelsLayOutRichTextAndShowTagsInPlainMode()
    {
        // The tags are escaped for the markup's sake and reach the label as <b> and <color=red>.
        Screen("""
            <Node name="Rich" size="800,100"><Label text="&lt;b&gt;金&lt;/b&gt;&lt;color=red&gt;币&lt;/color&gt;" fontSize="40" color="#00FF00"/></Node>
            <Node name="Plain" size="800,100"><Label text="&lt;b&gt;金&lt;/b&gt;" richText="false" fontSize="40"/></Node>
            <Node name="Wrap" size="100,100"><Label text="一二三四五六七八九十" fontSize="40" wrap="true"/></Node>
            """);
        var rich = Ui.Get<Label>("Canvas/Rich").Layout();
        // Just the two characters become glyphs; tags change the font and colour of what they
        // enclose. The first has no colour tag and takes the label's green.
        Assert.Equal(2, rich.Glyphs.Length);
        Assert.Equal(Color.green, rich.Glyphs[0].Color);
        Assert.Equal(Color.red, rich.Glyphs[1].Color);
        Assert.Equal(Fonts.Default.Bold, rich.Glyphs[0].Font);
        Assert.Equal(8, Ui.Get<Label>("Canvas/Plain").Layout().Glyphs.Length); // "<b>金</b>" as typed
        var wrap = Ui.Get<Label>("Canvas/Wrap");
        // Ten characters of about 40 each do not fit a width of 100, so about two go on a line.
        // The preferred height is that of the wrapped text, while the preferred width is that of
        // the text on one line, at least 10 * 40.
        Assert.True(wrap.Layout().LineCount >= 4);
        Assert.True(wrap.preferredHeight > 100);
        Assert.True(wrap.preferredWidth >= 400 - 1e-3f);

        Ui.Get<Label>("Canvas/Rich").color = Color.blue; // untagged runs follow the colour, tagged keep theirs
        var again = Ui.Get<Label>("Canvas/Rich").Layout();
        Assert.Equal((Color.blue, Color.red), (again.Glyphs[0].Color, again.Glyphs[1].Color));
    }

    /// <summary>Keeps the alpha and scissor of every vertex batch drawn.</summary>
    sealed class RecordingBackend : IRenderBackend
    {
        public readonly List<(byte Alpha, PixelRect? Scissor)> Draws = new();
        /// <summary>
        /// One pixel per unit at this size makes recorded scissors directly comparable with layout
        /// positions.
        /// </summary>
        public Vector2 ScreenSize => new(1080, 1920);
        public float PixelsPerUnit => 1;
        public void WriteTexture(Texture texture, PixelRect region, ReadOnlySpan<byte> premultipliedRgba) { }
        public void CreateRenderTarget(RenderTexture target) { }
        public void DestroyTexture(Texture texture) { }
        public void SetTarget(RenderTexture? target) { }
        public void Clear(Color color) { }
        public void Draw(in DrawState state, ReadOnlySpan<BatchVertex> vertices, ReadOnlySpan<ushort> indices)
        {
            // Alpha is the top byte of the packed vertex colour. One entry per vertex means that a
            // plain image adds four.
            foreach (var v in vertices) Draws.Add(((byte)(v.Color >> 24), state.Scissor));
        }
        public void ReadPixels(RenderTexture target, Span<byte> rgba) { }
    }

    [Fact]
    public void CanvasGroupsMultiplyAlphaDownTheTreeAndMasksClipTheirSubtree()
    {
        var backend = new RecordingBackend();
        Graphics.Use(backend);
        Screen("""
            <Node name="Outer" size="400,400"><CanvasGroup alpha="0.5"/>
              <Node name="Inner" size="300,300"><CanvasGroup alpha="0.5"/><Image color="#FF000080"/></Node>
              <Node name="Reset" size="300,300"><CanvasGroup alpha="0.8" ignoreParentGroups="true"/><Image/></Node>
              <Node name="Gone" size="300,300"><CanvasGroup alpha="0"/><Image/></Node>
            </Node>
            <Node name="Clip" pos="0,-500" size="200,100"><RectMask/>
              <Node name="Big" size="800,800"><Image/></Node>
            </Node>
            """);
        // Drops whatever was drawn while the screen was built, so the list holds just the draws
        // that follow.
        backend.Draws.Clear();
        Ui.Frames();
        var alphas = backend.Draws.Select(d => d.Alpha).ToList();
        // Inner's image has alpha 0x80 = 128, and 128 * 0.5 * 0.5 = 32. Reset ignores Outer, so it
        // is 255 * 0.8 = 204. Gone has alpha 0 and adds no vertices at all. The masked image is
        // opaque at 255. Four entries each for three images make twelve, in tree order.
        Assert.Equal(new byte[] { 32, 32, 32, 32, 204, 204, 204, 204, 255, 255, 255, 255 }, alphas);
        // the masked image is cut to the mask's rect (pixels, y down): x 440..640, y from the top 1410..1510
        Assert.Equal(new PixelRect(440, 1410, 200, 100), backend.Draws[^1].Scissor);
        // Clip's centre is 500 below the middle, 960 + 500 = 1460 from the top, and half its
        // height of 100 on either side gives the 1410 to 1510 above. Images outside the mask must
        // be drawn with no scissor at all.
        Assert.Null(backend.Draws[0].Scissor);
    }
}
