using Haul.Engine.UI;

namespace Haul.Engine.Tests;

public class UIRectLayoutTests
{
    static Vector2 V(float x, float y) => new(x, y);

    // parent (0,0,1080,1920) unless noted; columns: anchorMin, anchorMax, pivot, pos, size → rect x,y,w,h
    public static TheoryData<Rect, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Cases => new()
    {
        // centred, centre pivot
        { new Rect(0, 0, 1080, 1920), V(.5f, .5f), V(.5f, .5f), V(.5f, .5f), V(0, 0), V(200, 100), new Rect(440, 910, 200, 100) },
        // centred, moved
        { new Rect(0, 0, 1080, 1920), V(.5f, .5f), V(.5f, .5f), V(.5f, .5f), V(100, -50), V(200, 100), new Rect(540, 860, 200, 100) },
        // top-left anchor with top-left pivot: pos is measured from the parent's top-left corner
        { new Rect(0, 0, 1080, 1920), V(0, 1), V(0, 1), V(0, 1), V(20, -30), V(100, 50), new Rect(20, 1840, 100, 50) },
        // bottom-right anchor, centre pivot
        { new Rect(0, 0, 1080, 1920), V(1, 0), V(1, 0), V(.5f, .5f), V(-60, 60), V(100, 100), new Rect(970, 10, 100, 100) },
        // full stretch: size is added to the parent span
        { new Rect(0, 0, 1080, 1920), V(0, 0), V(1, 1), V(.5f, .5f), V(0, 0), V(0, 0), new Rect(0, 0, 1080, 1920) },
        { new Rect(0, 0, 1080, 1920), V(0, 0), V(1, 1), V(.5f, .5f), V(0, 0), V(-40, -40), new Rect(20, 20, 1040, 1880) },
        // horizontal stretch along the top, pivot at the top: a 120-high bar
        { new Rect(0, 0, 1080, 1920), V(0, 1), V(1, 1), V(.5f, 1), V(0, 0), V(0, 120), new Rect(0, 1800, 1080, 120) },
        // stretch with a pivot off centre moves the rect by pos, not by pivot
        { new Rect(0, 0, 1080, 1920), V(0, 0), V(1, 1), V(0, 0), V(10, 10), V(0, 0), new Rect(10, 10, 1080, 1920) },
        // anchors spanning half the parent
        { new Rect(0, 0, 1080, 1920), V(.25f, .25f), V(.75f, .75f), V(.5f, .5f), V(0, 0), V(0, 0), new Rect(270, 480, 540, 960) },
        // parent not at the origin (a parent rect around its own centre pivot)
        { new Rect(-430, -260, 860, 520), V(.5f, .5f), V(.5f, .5f), V(.5f, .5f), V(190, -170), V(300, 110), new Rect(40, -225, 300, 110) },
        { new Rect(-430, -260, 860, 520), V(0, 0), V(1, 1), V(.5f, .5f), V(0, 0), V(0, 0), new Rect(-430, -260, 860, 520) },
        // negative size delta larger than the span gives a negative width (no clamping)
        { new Rect(0, 0, 100, 100), V(0, 0), V(1, 1), V(.5f, .5f), V(0, 0), V(-150, 0), new Rect(75, 0, -50, 100) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ChildRectFromAnchorsPivotPositionAndSize(Rect parent, Vector2 aMin, Vector2 aMax, Vector2 pivot,
        Vector2 pos, Vector2 size, Rect expected)
    {
        var r = RectLayout.ChildRect(parent, aMin, aMax, pivot, pos, size);
        Assert.Equal(expected, r);

        // the pivot position plus the local rect describes the same rect
        var p = RectLayout.PivotPosition(parent, aMin, aMax, pivot, pos);
        var local = RectLayout.LocalRect(RectLayout.Size(parent.size, aMin, aMax, size), pivot);
        Assert.Equal(expected, new Rect(p.x + local.x, p.y + local.y, local.width, local.height));

        // offsets round-trip back to the same anchored position and size delta
        var (omin, omax) = RectLayout.Offsets(pivot, pos, size);
        Assert.Equal(expected, RectLayout.ChildRect(parent, aMin, aMax, omin, omax));
        var (pos2, size2) = RectLayout.FromOffsets(pivot, omin, omax);
        Assert.True(pos2 == pos && size2 == size);

        // the scene's rect transforms place the same rect
        var parentObj = SceneObject.CreateDetached("parent", rect: true);
        var prt = (RectTransform)parentObj.transform;
        prt.sizeDelta = parent.size;
        prt.pivot = new Vector2(-parent.x / parent.width, -parent.y / parent.height);
        var c = new SceneObject("child", parentObj.transform, rect: true);
        var crt = (RectTransform)c.transform;
        crt.anchorMin = aMin;
        crt.anchorMax = aMax;
        crt.pivot = pivot;
        crt.sizeDelta = size;
        crt.anchoredPosition = pos;
        var world = UIUtility.ScreenBounds(crt);
        Assert.Equal(MathF.Min(expected.xMin, expected.xMax), world.xMin, 3); // bounds of a flipped rect
        Assert.Equal(expected.yMin, world.yMin, 3);
        Assert.Equal(MathF.Abs(expected.width), world.width, 3);
        Assert.Equal(expected.height, world.height, 3);
    }

    [Fact]
    public void OffsetsInsetAStretchedChild()
    {
        var r = RectLayout.ChildRect(new Rect(0, 0, 1080, 1920), V(0, 0), V(1, 1), V(10, 20), V(-30, -40));
        Assert.Equal(new Rect(10, 20, 1040, 1860), r);
    }
}
