/*
 * Checks ScrollView inside a running UI, through its properties and through simulated pointer and
 * wheel input. Make builds a 400 unit view over 2000 units of content, which leaves 1600 to
 * scroll. scrollPosition grows from 0 at the top, while verticalNormalizedPosition runs the other
 * way, from 1 at the top to 0 at the bottom.
 */
using Haul.Engine.UI;

namespace Haul.Engine.Tests;

public sealed class UIScrollTests : UITest
{
    ScrollView Make(string attrs = "")
    {
        Screen($"""
            <Node name="View" size="400,400">
              <Image/>
              <RectMask/>
              <ScrollView content="View/Content" {attrs}/>
              <Node name="Content" anchor="top" pivot="0.5,1" size="400,2000"/>
            </Node>
            """);
        return Ui.Get<ScrollView>("Canvas/View");
    }

    [Fact]
    public void NormalizedPositionAndVelocityMoveTheContent()
    {
        var s = Make();
        Assert.Equal(1, s.verticalNormalizedPosition, 3);
        s.verticalNormalizedPosition = 0;
        Assert.Equal(1600, s.scrollPosition, 2);
        Assert.Equal(1600, s.content!.anchoredPosition.y, 2);
        s.verticalNormalizedPosition = 0.5f;
        Assert.Equal(800, s.scrollPosition, 2);
        Assert.Equal(new Vector2(400, 2000), s.contentSize);
        Assert.Equal(new Vector2(400, 400), s.viewportSize);

        var values = new List<Vector2>();
        s.onValueChanged.AddListener(values.Add);
        // Upward velocity raises scrollPosition and so lowers the normalized value, which is why
        // the last reported y must be under 0.5.
        s.velocity = new Vector2(0, 1000);   // content moving up
        Ui.Frames(10);
        Assert.True(s.scrollPosition > 800);
        Assert.True(s.velocity.y is > 0 and < 1000);
        Assert.NotEmpty(values);
        Assert.True(values[^1].y < 0.5f);
    }

    [Fact]
    public void FlingKeepsGoingThenStopsAndOverscrollSpringsBack()
    {
        var s = Make();
        var c = new Vector2(540, 960);
        Ui.MoveTo(c);
        Ui.Press();
        for (int i = 1; i <= 5; i++) Ui.MoveTo(c + new Vector2(0, 30 * i)); // 30 units a frame
        Ui.Release();
        // Taken at release, so the later check measures only the distance covered by inertia.
        float released = s.scrollPosition;
        Assert.True(s.velocity.y > 100, $"velocity {s.velocity.y}");
        Ui.Advance(6);
        Assert.True(s.scrollPosition > released + 50);
        Assert.Equal(0, s.velocity.y);

        // pull down past the top: resisted, then back to the edge
        s.scrollPosition = 0;
        Ui.Drag(c, c - new Vector2(0, 300), 5);
        Ui.Frames();
        // The pointer travelled 300, so a result above -300 shows resistance and one below 0 shows
        // that overscroll happened.
        Assert.InRange(s.scrollPosition, -299f, -1f);
        Ui.Advance(2);
        Assert.Equal(0, s.scrollPosition, 2);
    }

    [Fact]
    public void ClampedViewStopsAtTheEdgesAndTheWheelScrolls()
    {
        var s = Make("movementType=\"Clamped\"");
        var c = new Vector2(540, 960);
        Ui.Drag(c, c - new Vector2(0, 300), 5);
        Assert.Equal(0, s.scrollPosition, 3);
        Ui.Scroll(c, new Vector2(0, -3));
        // Three wheel units gave 180, or 60 each. The next 100 would add 6000, so the view stops
        // at 1600.
        Assert.Equal(180, s.scrollPosition, 2);
        Ui.Scroll(c, new Vector2(0, -100));
        Assert.Equal(1600, s.scrollPosition, 2);
    }
}
