using Haul.Engine.UI;

namespace Haul.Engine.Tests;

/// <summary>Items dragged out of grids and lists inside scroll views, and dropped on what lies under the pointer.</summary>
public sealed class UIDragDropTests : UITest
{
    /// <summary>An item that is dragged as a ghost copy of its icon; the ghost may let rays through.</summary>
    public sealed class DragItem : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public static readonly List<string> Log = new();
        public static bool GhostLetsRaysThrough = true;
        SceneObject? _ghost;

        public void OnBeginDrag(PointerEventData e)
        {
            Log.Add(name + ".begin");
            _ghost = new SceneObject("Ghost", transform.root, rect: true);
            ((RectTransform)_ghost.transform).sizeDelta = new Vector2(120, 120);
            _ghost.AddComponent<Image>();
            _ghost.transform.position = e.position;
            if (GhostLetsRaysThrough) e.dragGhost = _ghost;
        }

        public void OnDrag(PointerEventData e) => _ghost!.transform.position = e.position;

        public void OnEndDrag(PointerEventData e)
        {
            Log.Add(name + ".end");
            SceneObject.Destroy(_ghost);
        }
    }

    public sealed class DropSlot : Behaviour, IDropHandler
    {
        public void OnDrop(PointerEventData e) => DragItem.Log.Add($"{name}.drop {e.pointerDrag?.name}");
    }

    public UIDragDropTests()
    {
        Templates.TemplateTypes.Register(typeof(DragItem).Assembly);
        DragItem.Log.Clear();
        DragItem.GhostLetsRaysThrough = true;
    }

    /// <summary>A vertical list of 8 rows of 4 slots, each holding an item, in a 400 × 600 view; a drop zone on the right, <paramref name="over"/> on top of it.</summary>
    void Bag(string over = "")
    {
        var rows = string.Concat(Enumerable.Range(0, 32).Select(i => $"""
            <Node name="S{i}"><Image/><DropSlot/><Node name="I{i}" size="80,80"><Image/><DragItem/></Node></Node>
            """));
        Screen($"""
            <Node name="View" pos="-200,0" size="400,600"><Image/><RectMask/><ScrollView content="View/Content"/>
              <Node name="Content" anchor="top-stretch" pivot="0.5,1" size="0,800">
                <GridLayoutGroup cellSize="100,100" constraint="FixedColumnCount" constraintCount="4"/>
                {rows}
              </Node>
            </Node>
            <Node name="Zone" pos="300,0" size="300,600"><Image/><DropSlot/></Node>
            {over}
            """);
    }

    Vector2 At(string slot) => Ui.CenterOf("Canvas/View/Content/" + slot);
    float Scrolled => Ui.Get<ScrollView>("Canvas/View").scrollPosition;

    [Fact]
    public void ADragAlongTheScrollAxisScrollsAndADragAcrossItMovesTheItemToTheTargetUnderThePointer()
    {
        Bag();
        Ui.Drag(At("S5"), At("S5") + new Vector2(10, 150));
        Assert.Equal(Array.Empty<string>(), DragItem.Log); // the list took it: no item moved, nothing dropped
        Assert.InRange(Scrolled, 100, 200); // followed the finger (plus a frame of inertia)

        Ui.Advance(2);
        float settled = Scrolled;
        Ui.Drag(At("S13"), At("S14") + new Vector2(0, 20)); // row 3, in view after the scroll
        Assert.Equal(["I13.begin", "S14.drop I13", "I13.end"], DragItem.Log);
        Assert.Equal(settled, Scrolled);
        DragItem.Log.Clear();

        Ui.Drag(At("S10"), Center + new Vector2(300, 0));
        Assert.Equal(["I10.begin", "Zone.drop I10", "I10.end"], DragItem.Log);
        Ui.Frames();
        Assert.Null(Ui.Find("Canvas/Ghost"));
    }

    [Theory]
    // the ghost under the pointer lets the drop through to the zone
    [InlineData(true, "", "Zone.drop I1")]
    // a ghost that catches rays takes the drop itself, and it is no drop target
    [InlineData(false, "", "")]
    // a panel over the zone catches the ray: only a drop target on top gets the drop
    [InlineData(true, """<Node name="Over" pos="300,0" size="300,600"><Image/></Node>""", "")]
    [InlineData(true, """<Node name="Pocket" pos="300,0" size="300,600"><Image/><DropSlot/></Node>""", "Pocket.drop I1")]
    // an icon on a drop target passes the drop to it
    [InlineData(true, """<Node name="Pocket" pos="300,0" size="300,600"><DropSlot/><Node name="Icon" size="200,200"><Image/></Node></Node>""", "Pocket.drop I1")]
    public void TheDropGoesToTheTopMostDropTargetUnderThePointer(bool ghostLetsRaysThrough, string over, string drop)
    {
        Bag(over);
        DragItem.GhostLetsRaysThrough = ghostLetsRaysThrough;
        Ui.Drag(At("S1"), Center + new Vector2(300, 0));
        Assert.Equal(["I1.begin", .. drop.Length > 0 ? new[] { drop } : [], "I1.end"], DragItem.Log);
    }

    [Fact]
    public void ANestedViewPassesADragAcrossItsAxisToTheViewAroundIt()
    {
        var rows = string.Concat(Enumerable.Range(0, 10).Select(i => $"""<Node name="R{i}" size="0,100"><Image/><Button/></Node>"""));
        Screen($"""
            <Node name="Pages" size="400,600"><Image/><RectMask/><ScrollView horizontal="true" vertical="false" content="Pages/Strip"/>
              <Node name="Strip" anchor="left-stretch" pivot="0,0.5" size="1200,0">
                <Node name="List" anchor="left-stretch" pivot="0,0.5" size="400,0"><Image/><ScrollView content="Pages/Strip/List/Rows"/>
                  <Node name="Rows" anchor="top-stretch" pivot="0.5,1" size="0,1000"><VerticalLayoutGroup childControlCross="true"/>{rows}</Node>
                </Node>
              </Node>
            </Node>
            """);
        var pages = Ui.Get<ScrollView>("Canvas/Pages");
        var list = Ui.Get<ScrollView>("Canvas/Pages/Strip/List");
        Ui.Drag(Center, Center + new Vector2(0, 200));
        Assert.Equal((0f, true), (pages.scrollPosition, list.scrollPosition > 150));
        Ui.Drag(Center, Center + new Vector2(-200, 10));
        Assert.InRange(pages.scrollPosition, 150, 250);
    }
}
